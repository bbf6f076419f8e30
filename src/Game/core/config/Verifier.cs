using Google.FlatBuffers;

/// <summary>Checks one table at <paramref name="tablePos"/>: its start, its fields, its end.</summary>
public delegate bool VerifyTableAction(Verifier verifier, uint tablePos);

/// <summary>
/// Checks a table file before any row view reads it: every offset a view follows must land inside the buffer,
/// aligned, with the data it names wholly inside too. All positions are worked out in 64-bit arithmetic from the
/// 32-bit offsets, so a file of any size is checked the same way, and garbage gives false, never an exception.
/// It writes nothing anywhere. One instance checks one buffer once.
/// </summary>
public sealed class Verifier
{
    public const int DefaultMaxDepth = 64;
    public const int DefaultMaxTables = 1_000_000;

    private readonly ByteBuffer bb;
    private readonly long length;
    private readonly int maxDepth;
    private readonly int maxTables;
    private int depth;
    private int tables;

    public Verifier(ByteBuffer bb, int maxDepth = DefaultMaxDepth, int maxTables = DefaultMaxTables)
    {
        this.bb = bb;
        length = bb.Length;
        this.maxDepth = maxDepth;
        this.maxTables = maxTables;
    }

    /// <summary>Checks the root offset at the start of the buffer, then the root table with <paramref name="root"/>.</summary>
    public bool VerifyBuffer(VerifyTableAction root)
    {
        if (!ReadOffset(0, out long rootPos)) return false;
        return root(this, (uint)rootPos);
    }

    /// <summary>
    /// Checks a table's header: its offset to its vtable (which may lie anywhere in the buffer, before or after
    /// it), the vtable's own size and the table's inline size. Counts the table against the depth and count limits.
    /// </summary>
    public bool VerifyTableStart(uint tablePos)
    {
        if (++depth > maxDepth || ++tables > maxTables) return false;
        if (!Fits(tablePos, 4, 4)) return false;
        long vtable = tablePos - (long)bb.GetInt((int)tablePos);
        if (!Fits(vtable, 4, 2)) return false;
        int vsize = bb.GetUshort((int)vtable);
        int tsize = bb.GetUshort((int)vtable + 2);
        return vsize >= 4 && (vsize & 1) == 0 && Fits(vtable, vsize, 2)
            && tsize >= 4 && Fits(tablePos, tsize, 1);
    }

    public bool VerifyTableEnd(uint tablePos)
    {
        depth--;
        return true;
    }

    /// <summary>Checks a scalar field: inside the table's inline data, in the buffer and aligned.</summary>
    public bool VerifyField(uint tablePos, short vOffset, ulong elementSize, ulong align, bool required)
    {
        if (!FieldPos(tablePos, vOffset, out long pos, out int tsize)) return false;
        if (pos < 0) return !required;
        return pos - tablePos + (long)elementSize <= tsize && Fits(pos, (long)elementSize, (long)align);
    }

    /// <summary>Checks a text field: its length, its bytes and the 0 that ends them, all in the buffer.</summary>
    public bool VerifyString(uint tablePos, short vOffset, bool required)
    {
        if (!Target(tablePos, vOffset, out long target)) return false;
        if (target < 0) return !required;
        return StringAt(target);
    }

    /// <summary>Checks a vector of scalars of <paramref name="elementSize"/> bytes each.</summary>
    public bool VerifyVectorOfData(uint tablePos, short vOffset, ulong elementSize, bool required)
    {
        if (!Target(tablePos, vOffset, out long target)) return false;
        if (target < 0) return !required;
        return VectorAt(target, (long)elementSize, out _);
    }

    /// <summary>Checks a vector of texts: the vector, then every text it points to.</summary>
    public bool VerifyVectorOfStrings(uint tablePos, short vOffset, bool required)
    {
        if (!Target(tablePos, vOffset, out long target)) return false;
        if (target < 0) return !required;
        if (!VectorAt(target, 4, out int count)) return false;
        for (int i = 0; i < count; i++)
            if (!ReadOffset(target + 4 + 4L * i, out long text) || !StringAt(text)) return false;
        return true;
    }

    /// <summary>Checks a sub-table field with <paramref name="verify"/>.</summary>
    public bool VerifyTable(uint tablePos, short vOffset, VerifyTableAction verify, bool required)
    {
        if (!Target(tablePos, vOffset, out long target)) return false;
        if (target < 0) return !required;
        return verify(this, (uint)target);
    }

    /// <summary>Checks a vector of sub-tables: the vector, then every table it points to with <paramref name="verify"/>.</summary>
    public bool VerifyVectorOfTables(uint tablePos, short vOffset, VerifyTableAction verify, bool required)
    {
        if (!Target(tablePos, vOffset, out long target)) return false;
        if (target < 0) return !required;
        if (!VectorAt(target, 4, out int count)) return false;
        for (int i = 0; i < count; i++)
            if (!ReadOffset(target + 4 + 4L * i, out long table) || !verify(this, (uint)table)) return false;
        return true;
    }

    // The field's absolute position, or -1 when the vtable does not hold it (absent). False when the table's
    // header is not readable (a caller that skipped VerifyTableStart) or the vtable slot is not a slot.
    private bool FieldPos(uint tablePos, short vOffset, out long pos, out int tsize)
    {
        pos = -1;
        tsize = 0;
        if (vOffset < 4 || (vOffset & 1) != 0 || !Fits(tablePos, 4, 4)) return false;
        long vtable = tablePos - (long)bb.GetInt((int)tablePos);
        if (!Fits(vtable, 4, 2)) return false;
        int vsize = bb.GetUshort((int)vtable);
        tsize = bb.GetUshort((int)vtable + 2);
        if (vOffset >= vsize) return true;
        if (!Fits(vtable, vsize, 2)) return false;
        int field = bb.GetUshort((int)vtable + vOffset);
        if (field == 0) return true;
        if (field < 4 || field >= tsize) return false;
        pos = tablePos + (long)field;
        return true;
    }

    // Where an offset field points, or -1 when the field is absent.
    private bool Target(uint tablePos, short vOffset, out long target)
    {
        target = -1;
        if (!FieldPos(tablePos, vOffset, out long pos, out int tsize)) return false;
        if (pos < 0) return true;
        if (pos - tablePos + 4 > tsize) return false;
        return ReadOffset(pos, out target);
    }

    // An unsigned 32-bit offset at pos, relative to pos; the place it names must be in the buffer.
    private bool ReadOffset(long pos, out long target)
    {
        target = -1;
        if (!Fits(pos, 4, 4)) return false;
        uint offset = bb.GetUint((int)pos);
        if (offset == 0) return false;
        target = pos + offset;
        return target < length;
    }

    private bool StringAt(long pos)
    {
        if (!VectorAt(pos, 1, out int count)) return false;
        long end = pos + 4 + count;
        return end < length && bb.Get((int)end) == 0;
    }

    // A vector: its 32-bit length aligned and in the buffer, its elements aligned and wholly in the buffer.
    private bool VectorAt(long pos, long elementSize, out int count)
    {
        count = 0;
        if (elementSize < 1 || !Fits(pos, 4, 4)) return false;
        uint n = bb.GetUint((int)pos);
        long align = (elementSize & (elementSize - 1)) == 0 ? Math.Min(elementSize, 8) : 1;
        if (!Fits(pos + 4, n * elementSize, align)) return false;
        count = (int)n;
        return true;
    }

    private bool Fits(long pos, long size, long align) =>
        pos >= 0 && size >= 0 && pos <= length - size && (align <= 1 || pos % align == 0);
}
