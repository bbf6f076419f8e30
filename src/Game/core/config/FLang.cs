using Google.FlatBuffers;

/// <summary>A text reference inside a row: a Language table id and the format arguments filled into its text.</summary>
public struct FLang : IFlatbufferObject
{
    private Table __p;

    public ByteBuffer ByteBuffer => __p.bb;

    public void __init(int _i, ByteBuffer _bb) => __p = new Table(_i, _bb);

    public int Id => Fields.Int(__p, 0);
    public string? Param(int j) => Fields.StringAt(__p, 1, j);
    public int ParamLength => Fields.Length(__p, 1);

    public static bool Verify(Verifier v, uint pos) => v.VerifyTableStart(pos)
        && v.IntField(pos, 0)
        && v.StringVector(pos, 1)
        && v.VerifyTableEnd(pos);
}
