/*
 * Maps one tier row to slots 0 to 7: ints in 0, 2 and 4, a name reference in 1 and strings in the
 * rest. The rewards are returned as raw text, so interpreting them is left to the caller.
 */
using Google.FlatBuffers;

/// <summary>A ranking tier and its tower run. File "Configs/Rank.bin".</summary>
public sealed class RankCfg : ConfigRow
{
    public int Id => Int(0);
    public FLang? GetName(FLang? obj = null) => Sub<FLang>(1);
    public int Type => Int(2);
    public string? Icon => String(3);
    public int Npclevel => Int(4);
    public string? Playreward => String(5);
    public string? Settlementreward1 => String(6);
    public string? Settlementreward2 => String(7);

    public static bool Verify(Verifier v, uint pos) => v.VerifyTableStart(pos)
        && v.IntField(pos, 0)
        && v.TableField(pos, 1, FLang.Verify)
        && v.IntField(pos, 2)
        && v.StringField(pos, 3)
        && v.IntField(pos, 4)
        && v.StringField(pos, 5)
        && v.StringField(pos, 6)
        && v.StringField(pos, 7)
        && v.VerifyTableEnd(pos);
}
