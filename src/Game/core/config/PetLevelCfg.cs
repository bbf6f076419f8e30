/*
 * Maps one level row to slots 0 to 14, combining plain numbers, two strings, two nested tables and
 * two lists. The lists differ in element type: GoldAdd holds floats and UnlockSkillId shorts, so
 * their Verify lines use FloatVector and ShortVector.
 */
using Google.FlatBuffers;

/// <summary>One pet level of the merge board. File "Configs/PetLevel.bin".</summary>
public sealed class PetLevelCfg : ConfigRow
{
    public short Id => Short(0);
    /// <summary>
    /// Can be null, so check it before reading the pair.
    /// </summary>
    public FTwoShort? Modelid => Sub<FTwoShort>(1);
    public FLang? GetPetName(FLang? obj = null) => Sub<FLang>(2);
    /// <summary>
    /// Text, not a number, as is GoldIncome; Verify checks both only as strings, so whoever parses
    /// them must still handle malformed digits.
    /// </summary>
    public string? Gold => String(3);
    public float GoldAdd(int j) => FloatAt(4, j);
    public int GoldAddLength => Length(4);
    public int Atk => Int(5);
    public int Def => Int(6);
    public int Hp => Int(7);
    public short ButtonIcon => Short(8);
    public short FreePetLevel => Short(9);
    public short MaxBuyPetLevel => Short(10);
    public short UnlockLevel => Short(11);
    public string? GoldIncome => String(12);
    public short UnlockSkillId(int j) => ShortAt(13, j);
    public int UnlockSkillIdLength => Length(13);
    public short UpgradeChance => Short(14);

    public static bool Verify(Verifier v, uint pos) => v.VerifyTableStart(pos)
        && v.ShortField(pos, 0)
        && v.TableField(pos, 1, FTwoShort.Verify)
        && v.TableField(pos, 2, FLang.Verify)
        && v.StringField(pos, 3)
        && v.FloatVector(pos, 4)
        && v.IntField(pos, 5)
        && v.IntField(pos, 6)
        && v.IntField(pos, 7)
        && v.ShortField(pos, 8)
        && v.ShortField(pos, 9)
        && v.ShortField(pos, 10)
        && v.ShortField(pos, 11)
        && v.StringField(pos, 12)
        && v.ShortVector(pos, 13)
        && v.ShortField(pos, 14)
        && v.VerifyTableEnd(pos);
}
