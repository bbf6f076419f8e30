/*
 * Views a table with two ints in slots 0 and 1, read on access from the buffer given to __init.
 */
using Google.FlatBuffers;

/// <summary>A pair of 32-bit values.</summary>
public struct FTwoInt : IFlatbufferObject
{
    private Table __p;

    public ByteBuffer ByteBuffer => __p.bb;

    public void __init(int _i, ByteBuffer _bb) => __p = new Table(_i, _bb);

    /// <summary>
    /// An absent field reads as 0.
    /// </summary>
    public int Val1 => Fields.Int(__p, 0);
    public int Val2 => Fields.Int(__p, 1);

    public static bool Verify(Verifier v, uint pos) => v.VerifyTableStart(pos)
        && v.IntField(pos, 0)
        && v.IntField(pos, 1)
        && v.VerifyTableEnd(pos);
}
