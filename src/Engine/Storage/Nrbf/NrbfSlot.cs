namespace Engine;

/// <summary>
/// One member or element as read, in 16 bytes: nothing (null), a primitive (its code's tag and its bits), a string,
/// a reference to a record by id (the reference tag and the id), or a record written in place.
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

    /// <summary>null, a <see cref="NrbfPrimitiveTag"/>, a string, <see cref="ReferenceTag"/> or a <see cref="NrbfRaw"/>.</summary>
    public object? Item { get; }

    public long Bits { get; }

    public bool IsNull => Item is null;

    public static NrbfSlot Primitive(NrbfPrimitive code, long bits) => new(Tags[(int)code], bits);

    public static NrbfSlot Reference(int id) => new(ReferenceTag, id);

    public static NrbfSlot Of(object record) => new(record, 0);

    /// <summary>True for a primitive of exactly this code.</summary>
    public bool Is(NrbfPrimitive code) => Item is NrbfPrimitiveTag tag && tag.Code == code;
}
