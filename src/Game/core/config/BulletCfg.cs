/*
 * Exposes the timing, movement and placement values of one ground-warning attack, decoded from the
 * row's slots on each read.
 */
using Google.FlatBuffers;

/// <summary>A ground-warning attack: a marked zone that moves, warns, then strikes. File "Configs/Bullet.bin".</summary>
public sealed class BulletCfg : ConfigRow
{
    public short Id => Short(0);
    public short Speed => Short(1);
    public float BeginDelay => Float(2);
    public float DamageDelay => Float(3);
    public float WarningTime => Float(4);
    public short Range => Short(5);
    public short Position => Short(6);
    public float MoveTime => Float(7);
    public short MoveSpeed => Short(8);
    /// <summary>
    /// Null when the row has no text here; otherwise decoded once and kept by ConfigRow.
    /// </summary>
    public string? Diseffect => String(9);

    /// <summary>
    /// Shorts and floats alternate, so keep each check on the type its accessor reads: slot 6 is
    /// short, slot 7 float.
    /// </summary>
    public static bool Verify(Verifier v, uint pos) => v.VerifyTableStart(pos)
        && v.ShortField(pos, 0)
        && v.ShortField(pos, 1)
        && v.FloatField(pos, 2)
        && v.FloatField(pos, 3)
        && v.FloatField(pos, 4)
        && v.ShortField(pos, 5)
        && v.ShortField(pos, 6)
        && v.FloatField(pos, 7)
        && v.ShortField(pos, 8)
        && v.StringField(pos, 9)
        && v.VerifyTableEnd(pos);
}
