namespace vx;

/// <summary>One weapon (or skin) set of a model: the slots that show it.</summary>
public sealed class WeaponInfo
{
    public string WeaponName = "";
    public List<SlotAttachment> Attachments = new();
}
