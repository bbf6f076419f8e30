namespace Engine;

/// <summary>
/// One member or element as read, in 16 bytes: nothing (null), a primitive (its code's tag and its bits), a string,
/// a reference to a record by id (the reference tag and the id), a record written in place, or a key and value
/// pair written in place of which only the place of its values is kept (its metadata and their offset).
/// </summary>
internal readonly struct NrbfSlot
{
    /// <summary>Marks a slot whose bits are the id of the record it refers to.</summary>
    public static readonly object ReferenceTag = new();

    private static readonly NrbfPrimitiveTag[] Tags = Enumerable.Range(0, 19).Select(c => new NrbfPrimitiveTag((NrbfPrimitive)c)).ToArray();

    private NrbfSlot(object? item, long bits)
    {
        Item = item;
        Bits = bits;
    }

    /// <summary>null, a <see cref="NrbfPrimitiveTag"/>, a string, <see cref="ReferenceTag"/>, a <see cref="NrbfRaw"/> or the <see cref="NrbfClassInfo"/> of a kept pair.</summary>
    public object? Item { get; }

    public long Bits { get; }

    public bool IsNull => Item is null;

    public static NrbfSlot Primitive(NrbfPrimitive code, long bits) => new(Tags[(int)code], bits);

    public static NrbfSlot Reference(int id) => new(ReferenceTag, id);

    public static NrbfSlot Of(object record) => new(record, 0);

    /// <summary>A pair record whose member values start at byte <paramref name="offset"/> of the stream.</summary>
    public static NrbfSlot Pair(NrbfClassInfo info, int offset) => new(info, offset);

    /// <summary>True for a primitive of exactly this code.</summary>
    public bool Is(NrbfPrimitive code) => Item is NrbfPrimitiveTag tag && tag.Code == code;
}
