/*
 * Reads one talent row by slot number, and Verify checks the same twelve slots before the row is
 * used. Short and int fields are mixed, so a changed width must be changed in both lists.
 */
using Google.FlatBuffers;

/// <summary>A talent of the training page. File "Configs/Talent.bin".</summary>
public sealed class TalentCfg : ConfigRow
{
    public short Id => Short(0);
    public short UnlockChapter => Short(1);
    public string? OpenCost => String(2);
    public int BaseCost => Int(3);
    public int ExtraCost => Int(4);
    public short MaxLevel => Short(5);
    public int BaseHp => Int(6);
    public int ExtraHp => Int(7);
    public int BaseAtk => Int(8);
    public int ExtraAtk => Int(9);
    public FLang? GetName(FLang? obj = null) => Sub<FLang>(10);
    public int Icon => Int(11);

    /// <summary>
    /// A short is checked as 2 bytes and an int as 4; checking an int slot as short could pass data
    /// that ends too early.
    /// </summary>
    public static bool Verify(Verifier v, uint pos) => v.VerifyTableStart(pos)
        && v.ShortField(pos, 0)
        && v.ShortField(pos, 1)
        && v.StringField(pos, 2)
        && v.IntField(pos, 3)
        && v.IntField(pos, 4)
        && v.ShortField(pos, 5)
        && v.IntField(pos, 6)
        && v.IntField(pos, 7)
        && v.IntField(pos, 8)
        && v.IntField(pos, 9)
        && v.TableField(pos, 10, FLang.Verify)
        && v.IntField(pos, 11)
        && v.VerifyTableEnd(pos);
}
