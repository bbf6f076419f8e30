using Google.FlatBuffers;

/// <summary>A day (1 to 7) or a streak reward (101 to 103) of the seven-day sign-in. File "Configs/SevenDays.bin".</summary>
public sealed class SevenDaysCfg : ConfigRow
{
    public int Id => Int(0);
    public string? RewardID1 => String(1);
    public string? RewardID2 => String(2);

    public static bool Verify(Verifier v, uint pos) => v.VerifyTableStart(pos)
        && v.IntField(pos, 0)
        && v.StringField(pos, 1)
        && v.StringField(pos, 2)
        && v.VerifyTableEnd(pos);
}
