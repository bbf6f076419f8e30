/*
 * Views a table whose slot 0 is an int list; __init must bind it to a buffer before elements can
 * be read.
 */
using Google.FlatBuffers;

/// <summary>A list of 32-bit integers.</summary>
public struct FArrInt : IFlatbufferObject
{
    private Table __p;

    public ByteBuffer ByteBuffer => __p.bb;

    public void __init(int _i, ByteBuffer _bb) => __p = new Table(_i, _bb);

    /// <summary>
    /// An index outside 0 to ValLength - 1 throws.
    /// </summary>
    public int Val(int j) => Fields.IntAt(__p, 0, j);
    public int ValLength => Fields.Length(__p, 0);

    public static bool Verify(Verifier v, uint pos) => v.VerifyTableStart(pos)
        && v.IntVector(pos, 0)
        && v.VerifyTableEnd(pos);
}
