using Google.FlatBuffers;

/// <summary>A hero level and the experience needed to rise from it. File "Configs/HeroLevel.bin".</summary>
public sealed class HeroLevelCfg : ConfigRow
{
    public short Id => Short(0);
    public short NeedExp => Short(1);

    public static bool Verify(Verifier v, uint pos) => v.VerifyTableStart(pos)
        && v.ShortField(pos, 0)
        && v.ShortField(pos, 1)
        && v.VerifyTableEnd(pos);
}
