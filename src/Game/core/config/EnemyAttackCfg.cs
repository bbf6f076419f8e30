/*
 * Reads one animation row, with slot 2 holding a list of number pairs; Verify passes
 * FTwoShort.Verify down so that those nested tables are checked too.
 */
using Google.FlatBuffers;

/// <summary>An enemy animation row: id = model id × 100 + k (1..9 attacks, 11 and 12 deaths, 16 hurt). File "Configs/EnemyAttack.bin".</summary>
public sealed class EnemyAttackCfg : ConfigRow
{
    /// <summary>
    /// Model 12 with k = 2 gives 1202; as a signed 16-bit value the id cannot go past 32767, which
    /// limits model ids to 327.
    /// </summary>
    public short Id => Short(0);
    public short Frame => Short(1);
    public FTwoShort AtkCheck(int j) => TableAt<FTwoShort>(2, j);
    public int AtkCheckLength => Length(2);
    public short AtkMove => Short(3);
    public short MoveBegin => Short(4);
    public short MoveTime => Short(5);
    public short Repulse => Short(6);

    public static bool Verify(Verifier v, uint pos) => v.VerifyTableStart(pos)
        && v.ShortField(pos, 0)
        && v.ShortField(pos, 1)
        && v.TableVector(pos, 2, FTwoShort.Verify)
        && v.ShortField(pos, 3)
        && v.ShortField(pos, 4)
        && v.ShortField(pos, 5)
        && v.ShortField(pos, 6)
        && v.VerifyTableEnd(pos);
}
