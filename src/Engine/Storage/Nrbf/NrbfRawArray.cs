namespace Engine;

/// <summary>
/// An array record as read: arrays of primitives as a typed array of the stream's element type, all others as
/// slots (null runs already spread out).
/// </summary>
internal sealed class NrbfRawArray : NrbfRaw
{
    private readonly NrbfSlot[]? slots;

    public NrbfRawArray(Array values, NrbfPrimitive code)
    {
        Values = values;
        Code = code;
        Length = values.Length;
    }

    public NrbfRawArray(NrbfSlot[] slots)
    {
        this.slots = slots;
        Length = slots.Length;
    }

    public int Length { get; }

    /// <summary>The elements of a primitive array; null otherwise.</summary>
    public Array? Values { get; }

    public NrbfPrimitive Code { get; }

    /// <summary>Set once a list or map has taken this array as its own.</summary>
    public bool Backing { get; set; }

    public NrbfSlot Slot(int index)
    {
        if (slots is not null) return slots[index];
        long bits = Values switch
        {
            int[] a => a[index],
            long[] a => a[index],
            bool[] a => a[index] ? 1 : 0,
            byte[] a => a[index],
            sbyte[] a => a[index],
            short[] a => a[index],
            ushort[] a => a[index],
            uint[] a => a[index],
            ulong[] a => (long)a[index],
            float[] a => BitConverter.SingleToInt32Bits(a[index]),
            double[] a => BitConverter.DoubleToInt64Bits(a[index]),
            DateTime[] a => System.Runtime.CompilerServices.Unsafe.BitCast<DateTime, long>(a[index]),
            TimeSpan[] a => a[index].Ticks,
            _ => throw new InvalidOperationException(Values!.GetType().ToString()),
        };
        return NrbfSlot.Primitive(Code, bits);
    }
}
