using Google.FlatBuffers;

/// <summary>
/// Reads the fields of one FlatBuffers table by slot number. Every read checks the vtable first, so an absent
/// field gives 0 or nothing; a view without a buffer (an empty reference) reads as all absent.
/// </summary>
internal static class Fields
{
    private static int Offset(in Table t, int slot) => t.bb == null ? 0 : t.__offset(4 + 2 * slot);

    public static short Short(in Table t, int slot)
    {
        int o = Offset(t, slot);
        return o != 0 ? t.bb.GetShort(o + t.bb_pos) : (short)0;
    }

    public static int Int(in Table t, int slot)
    {
        int o = Offset(t, slot);
        return o != 0 ? t.bb.GetInt(o + t.bb_pos) : 0;
    }

    public static float Float(in Table t, int slot)
    {
        int o = Offset(t, slot);
        return o != 0 ? t.bb.GetFloat(o + t.bb_pos) : 0f;
    }

    public static string? String(in Table t, int slot)
    {
        int o = Offset(t, slot);
        return o != 0 ? t.__string(o + t.bb_pos) : null;
    }

    public static T? Sub<T>(in Table t, int slot) where T : struct, IFlatbufferObject
    {
        int o = Offset(t, slot);
        if (o == 0) return null;
        var view = default(T);
        view.__init(t.__indirect(o + t.bb_pos), t.bb);
        return view;
    }

    public static int Length(in Table t, int slot)
    {
        int o = Offset(t, slot);
        return o != 0 ? t.__vector_len(o) : 0;
    }

    public static short ShortAt(in Table t, int slot, int j) => t.bb.GetShort(Element(t, slot, j, 2));

    public static int IntAt(in Table t, int slot, int j) => t.bb.GetInt(Element(t, slot, j, 4));

    public static float FloatAt(in Table t, int slot, int j) => t.bb.GetFloat(Element(t, slot, j, 4));

    public static string? StringAt(in Table t, int slot, int j) => t.__string(Element(t, slot, j, 4));

    public static T TableAt<T>(in Table t, int slot, int j) where T : struct, IFlatbufferObject
    {
        var view = default(T);
        view.__init(t.__indirect(Element(t, slot, j, 4)), t.bb);
        return view;
    }

    // Past the end of a vector the buffer holds other data, so an index out of range is refused rather than read.
    private static int Element(in Table t, int slot, int j, int size)
    {
        int o = Offset(t, slot);
        int length = o != 0 ? t.__vector_len(o) : 0;
        if ((uint)j >= (uint)length)
            throw new ArgumentOutOfRangeException(nameof(j), j, $"index {j} is outside a list of {length}");
        return t.__vector(o) + j * size;
    }
}
