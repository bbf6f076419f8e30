namespace vx;

/// <summary>Where an equipment cell stands: in the page's list or in a worn slot.</summary>
public enum EquipItemUITYPE
{
    ITEMUI = 1,
    EQUIPITEMUI = 2,
}
