/*
 * Maps one dialogue row to slots 0 to 4; each property reads its slot on access, and Verify checks
 * the same slots with the same types, so both must change together.
 */
using Google.FlatBuffers;

/// <summary>One line of a dialogue. File "Configs/Dialogue.bin".</summary>
public sealed class DialogueCfg : ConfigRow
{
    public short Id => Short(0);
    public short GroupId => Short(1);
    public short Order => Short(2);
    public short Image => Short(3);
    public FLang? GetContent(FLang? obj = null) => Sub<FLang>(4);

    public static bool Verify(Verifier v, uint pos) => v.VerifyTableStart(pos)
        && v.ShortField(pos, 0)
        && v.ShortField(pos, 1)
        && v.ShortField(pos, 2)
        && v.ShortField(pos, 3)
        && v.TableField(pos, 4, FLang.Verify)
        && v.VerifyTableEnd(pos);
}
