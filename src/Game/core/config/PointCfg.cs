/*
 * Maps one product row to slots 0 to 7, four ints and four strings. Verify checks the strings only
 * as strings, not what Reward or Price says.
 */
using Google.FlatBuffers;

/// <summary>A paid product. File "Configs/Point.bin".</summary>
public sealed class PointCfg : ConfigRow
{
    public int Id => Int(0);
    /// <summary>
    /// A bare int, where RankCfg and others use an FLang reference.
    /// </summary>
    public int NameKey => Int(1);
    public int Type => Int(2);
    public string? PointAndroid => String(3);
    public string? PointIos => String(4);
    public string? Reward => String(5);
    public int Time => Int(6);
    public string? Price => String(7);

    public static bool Verify(Verifier v, uint pos) => v.VerifyTableStart(pos)
        && v.IntField(pos, 0)
        && v.IntField(pos, 1)
        && v.IntField(pos, 2)
        && v.StringField(pos, 3)
        && v.StringField(pos, 4)
        && v.StringField(pos, 5)
        && v.IntField(pos, 6)
        && v.StringField(pos, 7)
        && v.VerifyTableEnd(pos);
}
