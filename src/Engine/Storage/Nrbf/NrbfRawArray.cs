namespace Engine;

/// <summary>
/// An array record as read. Arrays of primitives and runs of key and value pairs are not copied: they keep where
/// their elements lie in the stream's bytes, and each element is decoded when it is used. All others are slots
/// (null runs already spread out).
/// </summary>
internal sealed class NrbfRawArray : NrbfRaw
{
    private readonly NrbfSlot[]? slots;
    private readonly NrbfParser? source;
    // Primitives: the byte offset of the first element. Pairs: the index of the first element's offset in the source's list.
    private readonly int start;

    /// <summary>Primitive elements of <paramref name="code"/> from byte <paramref name="start"/> of the stream on.</summary>
    public NrbfRawArray(NrbfParser source, NrbfPrimitive code, int start, int length)
    {
        this.source = source;
        this.start = start;
        Code = code;
        Length = length;
        IsPrimitive = true;
    }

    /// <summary>Pairs of one metadata, whose value offsets are <paramref name="length"/> entries of the source's list from <paramref name="start"/> on.</summary>
    public NrbfRawArray(NrbfParser source, NrbfClassInfo pairs, int start, int length)
    {
        this.source = source;
        this.start = start;
        Pairs = pairs;
        Length = length;
    }

    public NrbfRawArray(NrbfSlot[] slots)
    {
        this.slots = slots;
        Length = slots.Length;
    }

    public int Length { get; }

    /// <summary>True for an array of primitives of <see cref="Code"/>.</summary>
    public bool IsPrimitive { get; }

    public NrbfPrimitive Code { get; }

    /// <summary>The metadata every element shares when the array is a run of pairs kept in place; null otherwise.</summary>
    public NrbfClassInfo? Pairs { get; }

    /// <summary>Set once a list or map has taken this array as its own.</summary>
    public bool Backing { get; set; }

    /// <summary>The stored bytes of a primitive array's elements.</summary>
    public ReadOnlySpan<byte> PrimitiveBytes => source!.Data.AsSpan(start, Length * NrbfValues.Size(Code));

    public NrbfSlot Slot(int index)
    {
        if (slots is not null) return slots[index];
        if (Pairs is not null) return NrbfSlot.Pair(Pairs, source!.PairOffset(start + index));
        int size = NrbfValues.Size(Code);
        return NrbfSlot.Primitive(Code, NrbfValues.ReadBits(Code, source!.Data.AsSpan(start + index * size, size)));
    }
}
