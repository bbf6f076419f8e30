/*
 * Gives typed access to one skill-book row, each property reading a fixed slot through ConfigRow,
 * and Verify checks those same slots in a buffer.
 */
using Google.FlatBuffers;

/// <summary>A skill book, which grants one skill. File "Configs/Book.bin".</summary>
public sealed class BookCfg : ConfigRow
{
    public short Id => Short(0);
    public short SkillId => Short(1);
    public FLang? GetName(FLang? obj = null) => Sub<FLang>(2);
    public string? Res => String(3);
    public FLang? GetDesc(FLang? obj = null) => Sub<FLang>(4);
    public FLang? GetShortDesc(FLang? obj = null) => Sub<FLang>(5);
    public short Icon => Short(6);

    /// <summary>
    /// Each check must match its accessor's slot and type; the chain stops at the first failure.
    /// </summary>
    public static bool Verify(Verifier v, uint pos) => v.VerifyTableStart(pos)
        && v.ShortField(pos, 0)
        && v.ShortField(pos, 1)
        && v.TableField(pos, 2, FLang.Verify)
        && v.StringField(pos, 3)
        && v.TableField(pos, 4, FLang.Verify)
        && v.TableField(pos, 5, FLang.Verify)
        && v.ShortField(pos, 6)
        && v.VerifyTableEnd(pos);
}
