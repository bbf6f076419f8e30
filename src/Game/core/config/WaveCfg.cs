using Google.FlatBuffers;

/// <summary>A wave table: the successive waves of a stage, as lists of enemy groups. File "Configs/Wave.bin".</summary>
public sealed class WaveCfg : ConfigRow
{
    public short Id => Short(0);
    public FArrInt Group(int j) => TableAt<FArrInt>(1, j);
    public int GroupLength => Length(1);
    public float Interval => Float(2);

    public static bool Verify(Verifier v, uint pos) => v.VerifyTableStart(pos)
        && v.ShortField(pos, 0)
        && v.TableVector(pos, 1, FArrInt.Verify)
        && v.FloatField(pos, 2)
        && v.VerifyTableEnd(pos);
}
