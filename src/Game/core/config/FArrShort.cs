using Google.FlatBuffers;

/// <summary>A list of 16-bit integers (kept with the schema; no table uses it).</summary>
public struct FArrShort : IFlatbufferObject
{
    private Table __p;

    public ByteBuffer ByteBuffer => __p.bb;

    public void __init(int _i, ByteBuffer _bb) => __p = new Table(_i, _bb);

    public short Val(int j) => Fields.ShortAt(__p, 0, j);
    public int ValLength => Fields.Length(__p, 0);

    public static bool Verify(Verifier v, uint pos) => v.VerifyTableStart(pos)
        && v.ShortVector(pos, 0)
        && v.VerifyTableEnd(pos);
}
