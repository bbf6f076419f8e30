using System.Buffers;
using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Text;

namespace Engine;

/// <summary>
/// The bytes of one stream being written, little-endian as the format wants, in a buffer borrowed from the shared
/// pool: a save then allocates little more than the finished image. Dispose gives the buffer back.
/// </summary>
internal sealed class NrbfOutput : IDisposable
{
    private byte[] buffer;
    private int length;

    public NrbfOutput(int capacity = 16 * 1024) => buffer = ArrayPool<byte>.Shared.Rent(capacity);

    public ReadOnlySpan<byte> Written => buffer.AsSpan(0, length);

    /// <summary>Starts the next stream in the same buffer.</summary>
    public void Clear() => length = 0;

    public void Dispose()
    {
        var rented = buffer;
        buffer = [];
        length = 0;
        if (rented.Length > 0) ArrayPool<byte>.Shared.Return(rented);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Byte(byte value)
    {
        if (length >= buffer.Length) Grow(1);
        buffer[length++] = value;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Int32(int value)
    {
        if (buffer.Length - length < 4) Grow(4);
        BinaryPrimitives.WriteInt32LittleEndian(buffer.AsSpan(length), value);
        length += 4;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Int64(long value)
    {
        if (buffer.Length - length < 8) Grow(8);
        BinaryPrimitives.WriteInt64LittleEndian(buffer.AsSpan(length), value);
        length += 8;
    }

    /// <summary>A ClassWithId record's whole header, in one go: the one record a map writes per entry.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void ClassWithId(int id, int metadataId)
    {
        if (buffer.Length - length < 9) Grow(9);
        var span = buffer.AsSpan(length, 9);
        span[0] = (byte)NrbfRecord.ClassWithId;
        BinaryPrimitives.WriteInt32LittleEndian(span[1..], id);
        BinaryPrimitives.WriteInt32LittleEndian(span[5..], metadataId);
        length += 9;
    }

    /// <summary>A copy of the bytes written, in an array of their size that is not cleared before it is filled.</summary>
    public byte[] ToArray()
    {
        var copy = GC.AllocateUninitializedArray<byte>(length);
        Written.CopyTo(copy);
        return copy;
    }

    public void Int16(short value)
    {
        if (buffer.Length - length < 2) Grow(2);
        BinaryPrimitives.WriteInt16LittleEndian(buffer.AsSpan(length), value);
        length += 2;
    }

    public void Bytes(ReadOnlySpan<byte> bytes)
    {
        if (buffer.Length - length < bytes.Length) Grow(bytes.Length);
        bytes.CopyTo(buffer.AsSpan(length));
        length += bytes.Length;
    }

    /// <summary>Values of a primitive array as they lie in memory, which is the stream's order on little-endian machines.</summary>
    public void Raw<T>(ReadOnlySpan<T> values) where T : unmanaged
    {
        if (BitConverter.IsLittleEndian)
        {
            Bytes(System.Runtime.InteropServices.MemoryMarshal.AsBytes(values));
            return;
        }
        foreach (var v in values) NrbfValues.Write(this, v);
    }

    /// <summary>A length-prefixed UTF-8 string: the length in 7-bit groups, low group first.</summary>
    public void String(string value)
    {
        int count = Encoding.UTF8.GetByteCount(value);
        if (buffer.Length - length < count + 5) Grow(count + 5);
        uint rest = (uint)count;
        while (rest >= 0x80)
        {
            buffer[length++] = (byte)(rest | 0x80);
            rest >>= 7;
        }
        buffer[length++] = (byte)rest;
        length += Encoding.UTF8.GetBytes(value, buffer.AsSpan(length));
    }

    private void Grow(int needed)
    {
        var larger = ArrayPool<byte>.Shared.Rent(Math.Max(buffer.Length * 2, length + needed));
        buffer.AsSpan(0, length).CopyTo(larger);
        if (buffer.Length > 0) ArrayPool<byte>.Shared.Return(buffer);
        buffer = larger;
    }
}
