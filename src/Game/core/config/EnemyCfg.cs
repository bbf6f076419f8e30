/*
 * Maps one enemy row to slots 0 to 12, mixing 16-bit, 32-bit, float and text fields. A property
 * and its line in Verify must name the same slot and type, since Verify checks the layout that the
 * property relies on.
 */
using Google.FlatBuffers;

/// <summary>One enemy: its kind, stats, model and kind parameters. File "Configs/Enemy.bin".</summary>
public sealed class EnemyCfg : ConfigRow
{
    public short Id => Short(0);
    public int AlartLong => Int(1);
    public short Type => Short(2);
    /// <summary>
    /// An int because a short tops out at 32767; reading this slot with Short would keep only the
    /// low 16 bits and turn 70000 into 4464.
    /// </summary>
    public int Hp => Int(3);
    public short Speed => Short(4);
    public short Attack => Short(5);
    public short AtkRange => Short(6);
    public short MoveRange => Short(7);
    public float Interval => Float(8);
    public short Model => Short(9);
    public string? Skill => String(10);
    public string? Param => String(11);
    public string? Posx => String(12);

    public static bool Verify(Verifier v, uint pos) => v.VerifyTableStart(pos)
        && v.ShortField(pos, 0)
        && v.IntField(pos, 1)
        && v.ShortField(pos, 2)
        && v.IntField(pos, 3)
        && v.ShortField(pos, 4)
        && v.ShortField(pos, 5)
        && v.ShortField(pos, 6)
        && v.ShortField(pos, 7)
        && v.FloatField(pos, 8)
        && v.ShortField(pos, 9)
        && v.StringField(pos, 10)
        && v.StringField(pos, 11)
        && v.StringField(pos, 12)
        && v.VerifyTableEnd(pos);
}
