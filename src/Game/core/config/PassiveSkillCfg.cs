/*
 * Maps one row to slots 0 to 12: strings in 1, 2 and 12, shorts in 0, 4 and 5, ints elsewhere.
 * Verify repeats that pattern, so the two have to be edited together.
 */
using Google.FlatBuffers;

/// <summary>A row of the PassiveSkill table, which is loaded and never read. File "Configs/PassiveSkill.bin".</summary>
public sealed class PassiveSkillCfg : ConfigRow
{
    public short Id => Short(0);
    /// <summary>
    /// Name and Desc are plain strings in the row, not FLang references as in FuncCfg.
    /// </summary>
    public string? Name => String(1);
    public string? Desc => String(2);
    public int UnlockContribution => Int(3);
    public short UnlockChapter => Short(4);
    public short MaxLevel => Short(5);
    /// <summary>
    /// Base and Extra values come in pairs on neighbouring slots, from 6 to 11.
    /// </summary>
    public int GoldBase => Int(6);
    public int GoldExtra => Int(7);
    public int AtkBase => Int(8);
    public int AtkExtra => Int(9);
    public int HpBase => Int(10);
    public int HpExtra => Int(11);
    public string? FuncPara => String(12);

    public static bool Verify(Verifier v, uint pos) => v.VerifyTableStart(pos)
        && v.ShortField(pos, 0)
        && v.StringField(pos, 1)
        && v.StringField(pos, 2)
        && v.IntField(pos, 3)
        && v.ShortField(pos, 4)
        && v.ShortField(pos, 5)
        && v.IntField(pos, 6)
        && v.IntField(pos, 7)
        && v.IntField(pos, 8)
        && v.IntField(pos, 9)
        && v.IntField(pos, 10)
        && v.IntField(pos, 11)
        && v.StringField(pos, 12)
        && v.VerifyTableEnd(pos);
}
