/*
 * Maps one row to slots 0 to 8, with numbers read directly and the three texts as references into
 * the Language table. The references sit in slots 1, 6 and 8 between the numbers, so Verify hands
 * FLang.Verify to those slots only.
 */
using Google.FlatBuffers;

/// <summary>A blacksmith tool or chapter buff. File "Configs/Func.bin".</summary>
public sealed class FuncCfg : ConfigRow
{
    public short Id => Short(0);
    /// <summary>
    /// Null is possible here, so check before using Id or Param.
    /// </summary>
    public FLang? GetDesc(FLang? obj = null) => Sub<FLang>(1);
    public short LimitTimes => Short(2);
    public short ViewAdsDouble => Short(3);
    public short ChangeWapon => Short(4);
    public short SkillId => Short(5);
    public FLang? GetName(FLang? obj = null) => Sub<FLang>(6);
    public short Icon => Short(7);
    public FLang? GetShortDesc(FLang? obj = null) => Sub<FLang>(8);

    public static bool Verify(Verifier v, uint pos) => v.VerifyTableStart(pos)
        && v.ShortField(pos, 0)
        && v.TableField(pos, 1, FLang.Verify)
        && v.ShortField(pos, 2)
        && v.ShortField(pos, 3)
        && v.ShortField(pos, 4)
        && v.ShortField(pos, 5)
        && v.TableField(pos, 6, FLang.Verify)
        && v.ShortField(pos, 7)
        && v.TableField(pos, 8, FLang.Verify)
        && v.VerifyTableEnd(pos);
}
