using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// The primitives of the stream as 64 bits each, and typed access to them without boxing: the checks on
/// <c>typeof(T)</c> are resolved when a generic is compiled for a value type, so each use is one branch-free move.
/// </summary>
internal static class NrbfValues
{
    public static bool IsPrimitive<T>() =>
        typeof(T) == typeof(int) || typeof(T) == typeof(long) || typeof(T) == typeof(bool) || typeof(T) == typeof(double)
        || typeof(T) == typeof(float) || typeof(T) == typeof(DateTime) || typeof(T) == typeof(TimeSpan) || typeof(T) == typeof(byte)
        || typeof(T) == typeof(sbyte) || typeof(T) == typeof(short) || typeof(T) == typeof(ushort) || typeof(T) == typeof(uint)
        || typeof(T) == typeof(ulong);

    /// <summary>Writes a primitive <typeparamref name="T"/> as the stream stores it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Write<T>(NrbfOutput o, T value)
    {
        if (typeof(T) == typeof(int)) o.Int32(Unsafe.As<T, int>(ref value));
        else if (typeof(T) == typeof(long)) o.Int64(Unsafe.As<T, long>(ref value));
        else if (typeof(T) == typeof(bool)) o.Byte(Unsafe.As<T, bool>(ref value) ? (byte)1 : (byte)0);
        else if (typeof(T) == typeof(double)) o.Int64(BitConverter.DoubleToInt64Bits(Unsafe.As<T, double>(ref value)));
        else if (typeof(T) == typeof(float)) o.Int32(BitConverter.SingleToInt32Bits(Unsafe.As<T, float>(ref value)));
        // The date's own 64 bits: ticks below, kind (with the local time's daylight flag) in the top two bits.
        else if (typeof(T) == typeof(DateTime)) o.Int64(Unsafe.As<T, long>(ref value));
        else if (typeof(T) == typeof(TimeSpan)) o.Int64(Unsafe.As<T, TimeSpan>(ref value).Ticks);
        else if (typeof(T) == typeof(byte)) o.Byte(Unsafe.As<T, byte>(ref value));
        else if (typeof(T) == typeof(sbyte)) o.Byte((byte)Unsafe.As<T, sbyte>(ref value));
        else if (typeof(T) == typeof(short)) o.Int16(Unsafe.As<T, short>(ref value));
        else if (typeof(T) == typeof(ushort)) o.Int16((short)Unsafe.As<T, ushort>(ref value));
        else if (typeof(T) == typeof(uint)) o.Int32((int)Unsafe.As<T, uint>(ref value));
        else if (typeof(T) == typeof(ulong)) o.Int64((long)Unsafe.As<T, ulong>(ref value));
        else throw new InvalidOperationException(typeof(T).ToString());
    }

    /// <summary>Writes a boxed primitive of the given code.</summary>
    public static void Write(NrbfOutput o, NrbfPrimitive code, object value)
    {
        switch (code)
        {
            case NrbfPrimitive.Boolean: Write(o, (bool)value); break;
            case NrbfPrimitive.Byte: Write(o, (byte)value); break;
            case NrbfPrimitive.SByte: Write(o, (sbyte)value); break;
            case NrbfPrimitive.Int16: Write(o, (short)value); break;
            case NrbfPrimitive.UInt16: Write(o, (ushort)value); break;
            case NrbfPrimitive.Int32: Write(o, (int)value); break;
            case NrbfPrimitive.UInt32: Write(o, (uint)value); break;
            case NrbfPrimitive.Int64: Write(o, (long)value); break;
            case NrbfPrimitive.UInt64: Write(o, (ulong)value); break;
            case NrbfPrimitive.Single: Write(o, (float)value); break;
            case NrbfPrimitive.Double: Write(o, (double)value); break;
            case NrbfPrimitive.DateTime: Write(o, (DateTime)value); break;
            case NrbfPrimitive.TimeSpan: Write(o, (TimeSpan)value); break;
            default: throw new InvalidOperationException(code.ToString());
        }
    }

    /// <summary>Writes a primitive of the given code from the reader's bits (<see cref="ToBits{T}"/>), without boxing it.</summary>
    public static void WriteBits(NrbfOutput o, NrbfPrimitive code, long bits)
    {
        switch (code)
        {
            case NrbfPrimitive.Boolean: o.Byte(bits != 0 ? (byte)1 : (byte)0); break;
            case NrbfPrimitive.Byte:
            case NrbfPrimitive.SByte: o.Byte((byte)bits); break;
            case NrbfPrimitive.Int16:
            case NrbfPrimitive.UInt16: o.Int16((short)bits); break;
            case NrbfPrimitive.Int32:
            case NrbfPrimitive.UInt32:
            case NrbfPrimitive.Single: o.Int32((int)bits); break;
            case NrbfPrimitive.Int64:
            case NrbfPrimitive.UInt64:
            case NrbfPrimitive.Double:
            case NrbfPrimitive.DateTime:
            case NrbfPrimitive.TimeSpan: o.Int64(bits); break;
            default: throw new InvalidOperationException(code.ToString());
        }
    }

    /// <summary>A primitive <typeparamref name="T"/> as the 64 bits the reader keeps for it (the inverse of <see cref="FromBits{T}"/>).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static long ToBits<T>(T value)
    {
        if (typeof(T) == typeof(int)) return Unsafe.As<T, int>(ref value);
        if (typeof(T) == typeof(long)) return Unsafe.As<T, long>(ref value);
        if (typeof(T) == typeof(bool)) return Unsafe.As<T, bool>(ref value) ? 1 : 0;
        if (typeof(T) == typeof(double)) return BitConverter.DoubleToInt64Bits(Unsafe.As<T, double>(ref value));
        if (typeof(T) == typeof(float)) return BitConverter.SingleToInt32Bits(Unsafe.As<T, float>(ref value));
        if (typeof(T) == typeof(DateTime)) return Unsafe.As<T, long>(ref value);
        if (typeof(T) == typeof(TimeSpan)) return Unsafe.As<T, TimeSpan>(ref value).Ticks;
        if (typeof(T) == typeof(byte)) return Unsafe.As<T, byte>(ref value);
        if (typeof(T) == typeof(sbyte)) return Unsafe.As<T, sbyte>(ref value);
        if (typeof(T) == typeof(short)) return Unsafe.As<T, short>(ref value);
        if (typeof(T) == typeof(ushort)) return Unsafe.As<T, ushort>(ref value);
        if (typeof(T) == typeof(uint)) return Unsafe.As<T, uint>(ref value);
        if (typeof(T) == typeof(ulong)) return Unsafe.As<T, long>(ref value);
        throw new InvalidOperationException(typeof(T).ToString());
    }

    /// <summary>
    /// One stored primitive as 64 bits, read from the start of <paramref name="bytes"/>: sign- or zero-extended as its
    /// type is, floating values and dates as their raw bits. The caller has checked that the bytes are there.
    /// </summary>
    public static long ReadBits(NrbfPrimitive code, ReadOnlySpan<byte> bytes) => code switch
    {
        NrbfPrimitive.Int32 or NrbfPrimitive.Single => BinaryPrimitives.ReadInt32LittleEndian(bytes),
        NrbfPrimitive.UInt32 => BinaryPrimitives.ReadUInt32LittleEndian(bytes),
        NrbfPrimitive.Int64 or NrbfPrimitive.UInt64 or NrbfPrimitive.Double or NrbfPrimitive.TimeSpan or NrbfPrimitive.DateTime
            => BinaryPrimitives.ReadInt64LittleEndian(bytes),
        NrbfPrimitive.Boolean => bytes[0] != 0 ? 1 : 0,
        NrbfPrimitive.Byte => bytes[0],
        NrbfPrimitive.SByte => (sbyte)bytes[0],
        NrbfPrimitive.Int16 => BinaryPrimitives.ReadInt16LittleEndian(bytes),
        NrbfPrimitive.UInt16 => BinaryPrimitives.ReadUInt16LittleEndian(bytes),
        _ => throw new InvalidOperationException(code.ToString()),
    };

    /// <summary>
    /// The elements of a stored primitive array of <typeparamref name="T"/>'s own code into <paramref name="target"/>:
    /// one block move where memory holds the stream's bytes (booleans are normalised one by one).
    /// </summary>
    public static void CopyTo<T>(ReadOnlySpan<byte> bytes, Span<T> target)
    {
        var code = Code<T>();
        if (BitConverter.IsLittleEndian && code != NrbfPrimitive.Boolean)
        {
            bytes.CopyTo(MemoryMarshal.CreateSpan(ref Unsafe.As<T, byte>(ref MemoryMarshal.GetReference(target)), target.Length * Size(code)));
            return;
        }
        int size = Size(code);
        for (int i = 0; i < target.Length; i++) target[i] = FromBits<T>(ReadBits(code, bytes[(i * size)..]));
    }

    /// <summary>The code of a primitive <typeparamref name="T"/>.</summary>
    public static NrbfPrimitive Code<T>()
    {
        if (typeof(T) == typeof(int)) return NrbfPrimitive.Int32;
        if (typeof(T) == typeof(long)) return NrbfPrimitive.Int64;
        if (typeof(T) == typeof(bool)) return NrbfPrimitive.Boolean;
        if (typeof(T) == typeof(double)) return NrbfPrimitive.Double;
        if (typeof(T) == typeof(float)) return NrbfPrimitive.Single;
        if (typeof(T) == typeof(DateTime)) return NrbfPrimitive.DateTime;
        if (typeof(T) == typeof(TimeSpan)) return NrbfPrimitive.TimeSpan;
        if (typeof(T) == typeof(byte)) return NrbfPrimitive.Byte;
        if (typeof(T) == typeof(sbyte)) return NrbfPrimitive.SByte;
        if (typeof(T) == typeof(short)) return NrbfPrimitive.Int16;
        if (typeof(T) == typeof(ushort)) return NrbfPrimitive.UInt16;
        if (typeof(T) == typeof(uint)) return NrbfPrimitive.UInt32;
        if (typeof(T) == typeof(ulong)) return NrbfPrimitive.UInt64;
        throw new InvalidOperationException(typeof(T).ToString());
    }

    /// <summary>A primitive <typeparamref name="T"/> from the bits the reader keeps (<see cref="NrbfInput.Primitive"/>).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T FromBits<T>(long bits)
    {
        if (typeof(T) == typeof(int)) { int v = (int)bits; return Unsafe.As<int, T>(ref v); }
        if (typeof(T) == typeof(long)) return Unsafe.As<long, T>(ref bits);
        if (typeof(T) == typeof(bool)) { bool v = bits != 0; return Unsafe.As<bool, T>(ref v); }
        if (typeof(T) == typeof(double)) { double v = BitConverter.Int64BitsToDouble(bits); return Unsafe.As<double, T>(ref v); }
        if (typeof(T) == typeof(float)) { float v = BitConverter.Int32BitsToSingle((int)bits); return Unsafe.As<float, T>(ref v); }
        if (typeof(T) == typeof(DateTime)) return Unsafe.As<long, T>(ref bits);
        if (typeof(T) == typeof(TimeSpan)) { var v = new TimeSpan(bits); return Unsafe.As<TimeSpan, T>(ref v); }
        if (typeof(T) == typeof(byte)) { byte v = (byte)bits; return Unsafe.As<byte, T>(ref v); }
        if (typeof(T) == typeof(sbyte)) { sbyte v = (sbyte)bits; return Unsafe.As<sbyte, T>(ref v); }
        if (typeof(T) == typeof(short)) { short v = (short)bits; return Unsafe.As<short, T>(ref v); }
        if (typeof(T) == typeof(ushort)) { ushort v = (ushort)bits; return Unsafe.As<ushort, T>(ref v); }
        if (typeof(T) == typeof(uint)) { uint v = (uint)bits; return Unsafe.As<uint, T>(ref v); }
        if (typeof(T) == typeof(ulong)) return Unsafe.As<long, T>(ref bits);
        throw new InvalidOperationException(typeof(T).ToString());
    }

    /// <summary>A boxed primitive of the given code from the reader's bits.</summary>
    public static object Box(NrbfPrimitive code, long bits) => code switch
    {
        NrbfPrimitive.Boolean => bits != 0,
        NrbfPrimitive.Byte => (byte)bits,
        NrbfPrimitive.SByte => (sbyte)bits,
        NrbfPrimitive.Int16 => (short)bits,
        NrbfPrimitive.UInt16 => (ushort)bits,
        NrbfPrimitive.Int32 => (int)bits,
        NrbfPrimitive.UInt32 => (uint)bits,
        NrbfPrimitive.Int64 => bits,
        NrbfPrimitive.UInt64 => (ulong)bits,
        NrbfPrimitive.Single => BitConverter.Int32BitsToSingle((int)bits),
        NrbfPrimitive.Double => BitConverter.Int64BitsToDouble(bits),
        NrbfPrimitive.DateTime => Unsafe.BitCast<long, DateTime>(bits),
        NrbfPrimitive.TimeSpan => new TimeSpan(bits),
        _ => throw new InvalidOperationException(code.ToString()),
    };

    /// <summary>Bytes a primitive of the code takes in the stream; 0 for codes the records never use.</summary>
    public static int Size(NrbfPrimitive code) => code switch
    {
        NrbfPrimitive.Boolean or NrbfPrimitive.Byte or NrbfPrimitive.SByte => 1,
        NrbfPrimitive.Int16 or NrbfPrimitive.UInt16 => 2,
        NrbfPrimitive.Int32 or NrbfPrimitive.UInt32 or NrbfPrimitive.Single => 4,
        NrbfPrimitive.Int64 or NrbfPrimitive.UInt64 or NrbfPrimitive.Double or NrbfPrimitive.DateTime or NrbfPrimitive.TimeSpan => 8,
        _ => 0,
    };
}
