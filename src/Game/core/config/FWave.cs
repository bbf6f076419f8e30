using Google.FlatBuffers;

/// <summary>Groups of a wave with its rates (kept with the schema; no table uses it).</summary>
public struct FWave : IFlatbufferObject
{
    private Table __p;

    public ByteBuffer ByteBuffer => __p.bb;

    public void __init(int _i, ByteBuffer _bb) => __p = new Table(_i, _bb);

    public FTwoShort Groups(int j) => Fields.TableAt<FTwoShort>(__p, 0, j);
    public int GroupsLength => Fields.Length(__p, 0);
    public short AtkRate => Fields.Short(__p, 1);
    public short HpRate => Fields.Short(__p, 2);

    public static bool Verify(Verifier v, uint pos) => v.VerifyTableStart(pos)
        && v.TableVector(pos, 0, FTwoShort.Verify)
        && v.ShortField(pos, 1)
        && v.ShortField(pos, 2)
        && v.VerifyTableEnd(pos);
}
