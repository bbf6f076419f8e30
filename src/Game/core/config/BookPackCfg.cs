/*
 * Exposes one book-offer row as six short values read by slot, with Verify checking the same six
 * slots.
 */
using Google.FlatBuffers;

/// <summary>One entry of a skill-book offer. File "Configs/BookPack.bin".</summary>
public sealed class BookPackCfg : ConfigRow
{
    public short Id => Short(0);
    public short PackId => Short(1);
    public short BookId => Short(2);
    public short DoubleBookId => Short(3);
    public short MaxNum => Short(4);
    public short Queue => Short(5);

    /// <summary>
    /// A new property needs its slot checked here too, before VerifyTableEnd closes the table.
    /// </summary>
    public static bool Verify(Verifier v, uint pos) => v.VerifyTableStart(pos)
        && v.ShortField(pos, 0)
        && v.ShortField(pos, 1)
        && v.ShortField(pos, 2)
        && v.ShortField(pos, 3)
        && v.ShortField(pos, 4)
        && v.ShortField(pos, 5)
        && v.VerifyTableEnd(pos);
}
