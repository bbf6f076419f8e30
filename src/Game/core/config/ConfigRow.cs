using Google.FlatBuffers;

/// <summary>
/// Base of the table rows: a read-only view of one row table, holding only its position and the buffer.
/// Fields are decoded when they are read; copying a row copies the view, never the data. Accessors: a scalar or
/// text field by its name, a list as <c>Name(j)</c> with <c>NameLength</c>, a sub-table as an optional view, and a
/// text reference as <c>GetName(FLang?)</c>, whose argument only lets the accessor stand for a language lookup
/// callback (the text reference returned is the row's own).
/// </summary>
public abstract class ConfigRow : IFlatbufferObject
{
    private protected Table __p;

    public ByteBuffer ByteBuffer => __p.bb;

    public void __init(int _i, ByteBuffer _bb) => __p = new Table(_i, _bb);

    private protected short Short(int slot) => Fields.Short(__p, slot);
    private protected int Int(int slot) => Fields.Int(__p, slot);
    private protected float Float(int slot) => Fields.Float(__p, slot);
    private protected string? String(int slot) => Fields.String(__p, slot);
    private protected T? Sub<T>(int slot) where T : struct, IFlatbufferObject => Fields.Sub<T>(__p, slot);
    private protected int Length(int slot) => Fields.Length(__p, slot);
    private protected short ShortAt(int slot, int j) => Fields.ShortAt(__p, slot, j);
    private protected int IntAt(int slot, int j) => Fields.IntAt(__p, slot, j);
    private protected float FloatAt(int slot, int j) => Fields.FloatAt(__p, slot, j);
    private protected string? StringAt(int slot, int j) => Fields.StringAt(__p, slot, j);
    private protected T TableAt<T>(int slot, int j) where T : struct, IFlatbufferObject => Fields.TableAt<T>(__p, slot, j);
}
