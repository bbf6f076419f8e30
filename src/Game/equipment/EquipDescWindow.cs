namespace vx;

/// <summary>A window of the equipment screens with no content or behaviour of its own.</summary>
public sealed class EquipDescWindow : UIWindow
{
}
