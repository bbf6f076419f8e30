/*
 * Reads one wheel slot by field number, while Verify checks the same twelve slots, 0 to 11, in the
 * file before any read. The two lists must agree in number and kind.
 */
using Google.FlatBuffers;

/// <summary>A slot of a chapter's lucky wheel. File "Configs/Spin.bin".</summary>
public sealed class SpinCfg : ConfigRow
{
    public short Id => Short(0);
    public short ChapterId => Short(1);
    public short Icon => Short(2);
    public short QualityKEY => Short(3);
    public short TypeKEY => Short(4);
    public short NameKEY => Short(5);
    public short IteminfoKEY => Short(6);
    public int RewardType => Int(7);
    /// <summary>
    /// Text, unlike the numeric type and count around it, so Verify uses StringField for slot 8; an
    /// absent field still passes there.
    /// </summary>
    public string? RewardId => String(8);
    public int RewardNum => Int(9);
    public int Droprate => Int(10);
    public int Isvideo => Int(11);

    public static bool Verify(Verifier v, uint pos) => v.VerifyTableStart(pos)
        && v.ShortField(pos, 0)
        && v.ShortField(pos, 1)
        && v.ShortField(pos, 2)
        && v.ShortField(pos, 3)
        && v.ShortField(pos, 4)
        && v.ShortField(pos, 5)
        && v.ShortField(pos, 6)
        && v.IntField(pos, 7)
        && v.StringField(pos, 8)
        && v.IntField(pos, 9)
        && v.IntField(pos, 10)
        && v.IntField(pos, 11)
        && v.VerifyTableEnd(pos);
}
