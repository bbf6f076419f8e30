using Google.FlatBuffers;

/// <summary>A group of enemies spawned together or one after another. File "Configs/Group.bin".</summary>
public sealed class GroupCfg : ConfigRow
{
    public int Id => Int(0);
    public short Type => Short(1);
    public short Enemy(int j) => ShortAt(2, j);
    public int EnemyLength => Length(2);
    public float Interval => Float(3);

    public static bool Verify(Verifier v, uint pos) => v.VerifyTableStart(pos)
        && v.IntField(pos, 0)
        && v.ShortField(pos, 1)
        && v.ShortVector(pos, 2)
        && v.FloatField(pos, 3)
        && v.VerifyTableEnd(pos);
}
