namespace vx;

/// <summary>A slot of a weapon set, by name; its index in the skeleton is found when the model is made.</summary>
public sealed class SlotAttachment
{
    public string slot = "";
    public int slotIndex = -1;
}
