namespace vx;

/// <summary>
/// The element properties of one jewel, saved inside its piece. Each entry packs a skill id (low 16 bits) and an
/// element (the bits above).
/// </summary>
[Serializable]
public class JewelData
{
    private List<int> data = new(4);

    /// <summary>Scale of the jewel's value: a multiple of 0.01 between the "JEWELR_RANDOM" percent and 1.00.</summary>
    public float basicPropertyPecent;

    // A file may hold the jewel without its list; it then has no properties.
    public int Count => data?.Count ?? 0;

    public void AddProperty(int skillId, int property) => (data ??= new List<int>(4)).Add(skillId + (property << 16));

    /// <summary>The entry at <paramref name="index"/>; 0 and 0 for an index outside the list.</summary>
    public void GetProperty(int index, out int skillId, out int property)
    {
        if (index < 0 || index >= Count)
        {
            skillId = 0;
            property = 0;
            return;
        }
        int entry = data[index];
        skillId = entry & 0xFFFF;
        property = entry >> 16;
    }
}
