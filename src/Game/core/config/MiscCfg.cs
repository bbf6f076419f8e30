using Google.FlatBuffers;

/// <summary>A named tuning value: its key and its value as text. File "Configs/Misc.bin".</summary>
public sealed class MiscCfg : ConfigRow
{
    public short Id => Short(0);
    public string? Key => String(1);
    public string? Para1 => String(2);

    public static bool Verify(Verifier v, uint pos) => v.VerifyTableStart(pos)
        && v.ShortField(pos, 0)
        && v.StringField(pos, 1)
        && v.StringField(pos, 2)
        && v.VerifyTableEnd(pos);
}
