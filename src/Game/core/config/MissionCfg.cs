/*
 * Maps one task row to slots 0 to 14, with numbers, one short list and two text references. Widths
 * do not follow from a field's role: Cooldown is an int in slot 4 while MaxTimes beside it is a
 * short, so keep each reader's type in step with its line in Verify.
 */
using Google.FlatBuffers;

/// <summary>A timed task. File "Configs/Mission.bin".</summary>
public sealed class MissionCfg : ConfigRow
{
    public short Id => Short(0);
    public short UnlockChapter => Short(1);
    public int WorkTime => Int(2);
    public short MaxTimes => Short(3);
    public int Cooldown => Int(4);
    public int RewardGold => Int(5);
    public short RewardContribution => Short(6);
    public short AdRate => Short(7);
    public short AdExtra => Short(8);
    /// <summary>
    /// Valid for j from 0 to DropIpLength - 1; the list may be empty.
    /// </summary>
    public short DropIp(int j) => ShortAt(9, j);
    public int DropIpLength => Length(9);
    public FLang? GetName(FLang? obj = null) => Sub<FLang>(10);
    public FLang? GetDesc(FLang? obj = null) => Sub<FLang>(11);
    /// <summary>
    /// An int here, though EquipmentCfg and FuncCfg store Icon as a short.
    /// </summary>
    public int Icon => Int(12);
    public int Cuttime => Int(13);
    public int Adtimes => Int(14);

    public static bool Verify(Verifier v, uint pos) => v.VerifyTableStart(pos)
        && v.ShortField(pos, 0)
        && v.ShortField(pos, 1)
        && v.IntField(pos, 2)
        && v.ShortField(pos, 3)
        && v.IntField(pos, 4)
        && v.IntField(pos, 5)
        && v.ShortField(pos, 6)
        && v.ShortField(pos, 7)
        && v.ShortField(pos, 8)
        && v.ShortVector(pos, 9)
        && v.TableField(pos, 10, FLang.Verify)
        && v.TableField(pos, 11, FLang.Verify)
        && v.IntField(pos, 12)
        && v.IntField(pos, 13)
        && v.IntField(pos, 14)
        && v.VerifyTableEnd(pos);
}
