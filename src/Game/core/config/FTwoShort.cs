/*
 * Views a table of two shorts, bound by __init and used as a nested value or list element in other
 * rows.
 */
using Google.FlatBuffers;

/// <summary>A pair of 16-bit values.</summary>
public struct FTwoShort : IFlatbufferObject
{
    private Table __p;

    public ByteBuffer ByteBuffer => __p.bb;

    public void __init(int _i, ByteBuffer _bb) => __p = new Table(_i, _bb);

    /// <summary>
    /// Without a buffer this reads as 0.
    /// </summary>
    public short Val1 => Fields.Short(__p, 0);
    public short Val2 => Fields.Short(__p, 1);

    public static bool Verify(Verifier v, uint pos) => v.VerifyTableStart(pos)
        && v.ShortField(pos, 0)
        && v.ShortField(pos, 1)
        && v.VerifyTableEnd(pos);
}
