using Google.FlatBuffers;

/// <summary>
/// Base of the table rows: a read-only view of one row table, holding its position and the buffer.
/// Fields are decoded when they are read (a text field once, then kept); copying a row copies the view, never the data. Accessors: a scalar or
/// text field by its name, a list as <c>Name(j)</c> with <c>NameLength</c>, a sub-table as an optional view, and a
/// text reference as <c>GetName(FLang?)</c>, whose argument only lets the accessor stand for a language lookup
/// callback (the text reference returned is the row's own).
/// </summary>
public abstract class ConfigRow : IFlatbufferObject
{
    private protected Table __p;

    public ByteBuffer ByteBuffer => __p.bb;

    public void __init(int _i, ByteBuffer _bb)
    {
        __p = new Table(_i, _bb);
        texts = null;
        textLists = null;
    }

    // The text fields read so far: a battle reads a skill's prompt or an effect's name on every firing, and the
    // buffer never changes under a view, so each is decoded once.
    private string?[]? texts;
    // The same for the texts of list fields (an enemy's attack effects are read on every attack), by field and index.
    private string?[]?[]? textLists;

    private protected short Short(int slot) => Fields.Short(__p, slot);
    private protected int Int(int slot) => Fields.Int(__p, slot);
    private protected float Float(int slot) => Fields.Float(__p, slot);
    private protected string? String(int slot)
    {
        // Read through a local: rows are shared with other threads, and a lost entry is only decoded again.
        var cache = texts;
        if (cache != null && slot < cache.Length && cache[slot] is { } kept) return kept;
        var text = Fields.String(__p, slot);
        if (text == null) return null;
        if (cache == null || slot >= cache.Length)
        {
            var grown = new string?[Math.Max(slot + 1, 8)];
            cache?.CopyTo(grown, 0);
            texts = cache = grown;
        }
        cache[slot] = text;
        return text;
    }
    private protected T? Sub<T>(int slot) where T : struct, IFlatbufferObject => Fields.Sub<T>(__p, slot);
    private protected int Length(int slot) => Fields.Length(__p, slot);
    private protected short ShortAt(int slot, int j) => Fields.ShortAt(__p, slot, j);
    private protected int IntAt(int slot, int j) => Fields.IntAt(__p, slot, j);
    private protected float FloatAt(int slot, int j) => Fields.FloatAt(__p, slot, j);
    private protected string? StringAt(int slot, int j)
    {
        // Through locals, as String: a lost entry is only decoded again.
        var lists = textLists;
        if (lists != null && slot < lists.Length && lists[slot] is { } list && (uint)j < (uint)list.Length && list[j] is { } kept)
            return kept;
        var text = Fields.StringAt(__p, slot, j);
        if (text == null) return null;
        if (lists == null || slot >= lists.Length)
        {
            var grown = new string?[]?[Math.Max(slot + 1, 8)];
            lists?.CopyTo(grown, 0);
            textLists = lists = grown;
        }
        var entries = lists[slot];
        if (entries == null || (uint)j >= (uint)entries.Length) lists[slot] = entries = new string?[Length(slot)];
        entries[j] = text;
        return text;
    }
    private protected T TableAt<T>(int slot, int j) where T : struct, IFlatbufferObject => Fields.TableAt<T>(__p, slot, j);
}
