namespace vx;

/// <summary>
/// One piece of equipment (<see cref="level"/> 1 and up, keyed by <see cref="uid"/>) or the chip stack of one
/// equipment row (level 0, keyed by <see cref="configId"/>). Its saved members and their order are the file's.
/// </summary>
[Serializable]
public class EquipItem
{
    public long uid;
    public int configId;
    public int level;
    public int basicProperty;

    /// <summary>Element properties of a jewel piece; null for everything else, chip stacks included.</summary>
    public JewelData? jewelData;

    public bool isEquiped;
    public bool isNew;
    public bool isVideo;

    /// <summary>The item's table row, attached after loading and on creation.</summary>
    [NonSerialized] public EquipmentCfg? CfgData;

    /// <summary>For a piece: the chip stack of the same row, which pays its upgrades. Null for chip stacks.</summary>
    [NonSerialized] public EquipItem? chipData;

    /// <summary>Chips in a chip stack; -1 while the chip was never obtained; 0 for pieces.</summary>
    public int count;
}
