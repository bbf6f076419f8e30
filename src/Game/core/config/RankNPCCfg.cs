/*
 * Maps one rival row to slots 0 to 9, with one string per day and the name last. Verify checks the
 * day slots as strings and follows the name with FLang.Verify.
 */
using Google.FlatBuffers;

/// <summary>A simulated rival of the weekly ranking. File "Configs/RankNPC.bin".</summary>
public sealed class RankNPCCfg : ConfigRow
{
    public int Id => Int(0);
    public int Type => Int(1);
    /// <summary>
    /// Day n is in slot n + 1, so Day1 is slot 2 and Day7 is slot 8.
    /// </summary>
    public string? Day1 => String(2);
    public string? Day2 => String(3);
    public string? Day3 => String(4);
    public string? Day4 => String(5);
    public string? Day5 => String(6);
    public string? Day6 => String(7);
    public string? Day7 => String(8);
    public FLang? GetName(FLang? obj = null) => Sub<FLang>(9);

    public static bool Verify(Verifier v, uint pos) => v.VerifyTableStart(pos)
        && v.IntField(pos, 0)
        && v.IntField(pos, 1)
        && v.StringField(pos, 2)
        && v.StringField(pos, 3)
        && v.StringField(pos, 4)
        && v.StringField(pos, 5)
        && v.StringField(pos, 6)
        && v.StringField(pos, 7)
        && v.StringField(pos, 8)
        && v.TableField(pos, 9, FLang.Verify)
        && v.VerifyTableEnd(pos);
}
