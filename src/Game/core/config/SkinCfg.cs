/*
 * Reads one skin row by slot number, and Verify checks those same slots, with the same kinds,
 * before the row is read. A slot that changes number or kind must change in both places.
 */
using Google.FlatBuffers;

/// <summary>A hero skin. File "Configs/Skin.bin".</summary>
public sealed class SkinCfg : ConfigRow
{
    public short Id => Short(0);
    public short Icon => Short(1);
    public short BigIcon => Short(2);
    public short Quality => Short(3);
    public short Skill => Short(4);
    public FLang? GetSkillName(FLang? obj = null) => Sub<FLang>(5);
    public FLang? GetName(FLang? obj = null) => Sub<FLang>(6);
    public FLang? GetDesc(FLang? obj = null) => Sub<FLang>(7);

    /// <summary>
    /// VerifyTableStart raises the verifier's depth and VerifyTableEnd lowers it, so both must stay
    /// in the chain.
    /// </summary>
    public static bool Verify(Verifier v, uint pos) => v.VerifyTableStart(pos)
        && v.ShortField(pos, 0)
        && v.ShortField(pos, 1)
        && v.ShortField(pos, 2)
        && v.ShortField(pos, 3)
        && v.ShortField(pos, 4)
        && v.TableField(pos, 5, FLang.Verify)
        && v.TableField(pos, 6, FLang.Verify)
        && v.TableField(pos, 7, FLang.Verify)
        && v.VerifyTableEnd(pos);
}
