/*
 * Reads three shorts and a string from slots 0 to 3, and Verify checks those slots with the same
 * types in the same order.
 */
using Google.FlatBuffers;

/// <summary>A pet row type that has no table file.</summary>
public sealed class PetCfg : ConfigRow
{
    public short Id => Short(0);
    public short Type => Short(1);
    public short Level => Short(2);
    public string? Model => String(3);

    public static bool Verify(Verifier v, uint pos) => v.VerifyTableStart(pos)
        && v.ShortField(pos, 0)
        && v.ShortField(pos, 1)
        && v.ShortField(pos, 2)
        && v.StringField(pos, 3)
        && v.VerifyTableEnd(pos);
}
