using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;

namespace Engine;

/// <summary>
/// Reads the records of an MS-NRBF stream into <see cref="NrbfRaw"/> records by id, checking the layout and the
/// limits as it goes: every count is checked against the limits and the bytes left before anything is made for it,
/// records nest in place only to a fixed depth, and ids, metadata and libraries must be defined before use where
/// the format says so. It knows no CLR type: what the records become is <see cref="NrbfReadSession"/>'s business.
/// </summary>
internal sealed class NrbfParser
{
    /// <summary>Records written in place inside others (pairs in arrays, say) nest no deeper than this.</summary>
    public const int MaxDepth = 32;

    private readonly byte[] data;
    private readonly NrbfLimits limits;
    private readonly NrbfRecordTable records = new();
    private readonly Dictionary<int, NrbfClassInfo> metadata = new();
    private readonly HashSet<int> libraries = new();
    private int at;
    private long elements;
    private int lastMetadataId;
    private NrbfClassInfo? lastMetadata;

    public NrbfParser(byte[] data, NrbfLimits limits)
    {
        this.data = data;
        this.limits = limits;
    }

    public int RootId { get; private set; }

    /// <summary>Strings and <see cref="NrbfRaw"/> records by id.</summary>
    public NrbfRecordTable Records => records;

    public void Parse()
    {
        if (Byte() != (byte)NrbfRecord.SerializedStreamHeader) throw Error("The stream does not start with a stream header.");
        RootId = Int32();
        Int32(); // header id
        int major = Int32(), minor = Int32();
        if (major != 1 || minor != 0) throw Error($"Version {major}.{minor} of the format is not read.");
        while (true)
        {
            byte tag = Byte();
            switch ((NrbfRecord)tag)
            {
                case NrbfRecord.MessageEnd:
                    return;
                case NrbfRecord.BinaryLibrary:
                    Library();
                    break;
                case NrbfRecord.ClassWithId or NrbfRecord.SystemClassWithMembersAndTypes or NrbfRecord.ClassWithMembersAndTypes
                    or NrbfRecord.BinaryObjectString or NrbfRecord.BinaryArray or NrbfRecord.ArraySinglePrimitive
                    or NrbfRecord.ArraySingleObject or NrbfRecord.ArraySingleString:
                    Record(tag, 0);
                    break;
                default:
                    throw Error($"A record of kind {tag} at byte {at - 1} is not allowed between objects.");
            }
        }
    }

    private void Library()
    {
        int id = Int32();
        String();
        if (!libraries.Add(id)) throw Error($"Library id {id} is defined twice.");
    }

    /// <summary>A record with an id: a class, an array or a string.</summary>
    private object Record(byte tag, int depth)
    {
        if (depth > MaxDepth) throw Error($"Records nest deeper than {MaxDepth} levels.");
        switch ((NrbfRecord)tag)
        {
            case NrbfRecord.BinaryObjectString:
            {
                int id = Int32();
                var text = String();
                if (text.Length > limits.MaxStringLength)
                    throw Error($"A string of {text.Length} characters, more than the limit of {limits.MaxStringLength}.");
                Register(id, text);
                return text;
            }
            case NrbfRecord.ClassWithId:
            {
                int id = Int32();
                int metadataId = Int32();
                // Runs of map entries take one metadata record after another.
                if (metadataId != lastMetadataId || lastMetadata is null)
                {
                    if (!metadata.TryGetValue(metadataId, out var found))
                        throw Error($"Object {id} takes the metadata of record {metadataId}, which is not a class record read before it.");
                    lastMetadataId = metadataId;
                    lastMetadata = found;
                }
                return ClassValues(id, lastMetadata, depth);
            }
            case NrbfRecord.ClassWithMembersAndTypes:
            case NrbfRecord.SystemClassWithMembersAndTypes:
            {
                int id = Int32();
                var info = ClassInfo();
                if (tag == (byte)NrbfRecord.ClassWithMembersAndTypes) KnownLibrary(Int32());
                if (!metadata.TryAdd(id, info)) throw Error($"Id {id} is used twice.");
                return ClassValues(id, info, depth);
            }
            case NrbfRecord.ArraySinglePrimitive:
            {
                int id = Int32();
                int length = Length(id);
                var code = (NrbfPrimitive)Byte();
                return Register(id, new NrbfRawArray(Primitives(code, length), code));
            }
            case NrbfRecord.ArraySingleObject:
            {
                int id = Int32();
                int length = Length(id);
                return Register(id, new NrbfRawArray(Elements(NrbfBinaryType.Object, length, depth)));
            }
            case NrbfRecord.ArraySingleString:
            {
                int id = Int32();
                int length = Length(id);
                return Register(id, new NrbfRawArray(Elements(NrbfBinaryType.String, length, depth)));
            }
            case NrbfRecord.BinaryArray:
                return BinaryArray(depth);
            case NrbfRecord.ClassWithMembers:
            case NrbfRecord.SystemClassWithMembers:
                // The platform's serializer writes member types unless told otherwise; streams without them are not read.
                throw Error($"A class record without member types at byte {at - 1}; such streams are not read.");
            default:
                throw Error($"A record of kind {tag} at byte {at - 1} where an object is stored.");
        }
    }

    private NrbfRaw BinaryArray(int depth)
    {
        int id = Int32();
        byte arrayKind = Byte();
        int rank = Int32();
        // Only single-dimensional arrays with a zero lower bound: the only ones a record holds.
        if (arrayKind != 0 || rank != 1) throw Error($"Array {id}: an array of rank {rank} and kind {arrayKind}; only single-dimensional ones are read.");
        int length = Length(id);
        var type = BinaryType();
        var code = TypeInfo(type);
        if (type == NrbfBinaryType.Primitive) return Register(id, new NrbfRawArray(Primitives(code, length), code));
        // Elements of the other types are records; the element type's name is checked on each element's record.
        return Register(id, new NrbfRawArray(Elements(type, length, depth)));
    }

    private NrbfClassInfo ClassInfo()
    {
        string name = String();
        int count = Int32();
        // Each member takes a name and a type byte at least; and no more may exist than the element limit lets objects hold.
        if (count < 0 || count > (data.Length - at) / 2) throw Error($"Class '{name}' claims {count} members, more than the stream can hold.");
        if (count > limits.MaxElements) throw Error($"Class '{name}' has {count} members, more than the element limit of {limits.MaxElements}.");
        var members = new string[count];
        for (int i = 0; i < count; i++) members[i] = String();
        var types = new NrbfBinaryType[count];
        var codes = new NrbfPrimitive[count];
        for (int i = 0; i < count; i++) types[i] = BinaryType();
        for (int i = 0; i < count; i++) codes[i] = TypeInfo(types[i]);
        return new NrbfClassInfo(name, members, types, codes);
    }

    private NrbfBinaryType BinaryType()
    {
        byte type = Byte();
        if (type > (byte)NrbfBinaryType.PrimitiveArray) throw Error($"Member type {type} at byte {at - 1} does not exist.");
        return (NrbfBinaryType)type;
    }

    /// <summary>The extra information of a member type; the primitive code where it has one.</summary>
    private NrbfPrimitive TypeInfo(NrbfBinaryType type)
    {
        switch (type)
        {
            case NrbfBinaryType.Primitive:
            case NrbfBinaryType.PrimitiveArray:
                var code = (NrbfPrimitive)Byte();
                if (NrbfValues.Size(code) == 0) throw Error($"Primitive type {(byte)code} is not read.");
                return code;
            case NrbfBinaryType.SystemClass:
                String();
                break;
            case NrbfBinaryType.Class:
                String();
                KnownLibrary(Int32());
                break;
        }
        return 0;
    }

    private void KnownLibrary(int id)
    {
        if (!libraries.Contains(id)) throw Error($"Library id {id} is used before it is defined.");
    }

    private NrbfRawClass ClassValues(int id, NrbfClassInfo info, int depth)
    {
        // Members cost memory like elements do, and one metadata record can be taken by any number of objects.
        elements += info.Members.Length;
        if (elements > limits.MaxElements)
            throw Error($"The stream's arrays and objects hold more elements together than the limit of {limits.MaxElements}.");
        var record = new NrbfRawClass(info);
        Register(id, record);
        var types = info.Types;
        for (int i = 0; i < types.Length; i++)
        {
            var type = types[i];
            record.Set(i, type == NrbfBinaryType.Primitive
                ? NrbfSlot.Primitive(info.Codes[i], Primitive(info.Codes[i]))
                : Member(type, depth));
        }
        return record;
    }

    /// <summary>A member or element that is not an inline primitive: a record, a reference or a null.</summary>
    private NrbfSlot Member(NrbfBinaryType type, int depth)
    {
        while (true)
        {
            byte tag = Byte();
            switch ((NrbfRecord)tag)
            {
                case NrbfRecord.ObjectNull:
                    return default;
                case NrbfRecord.MemberReference:
                    return NrbfSlot.Reference(Int32());
                case NrbfRecord.BinaryLibrary:
                    Library(); // may stand before the record that needs it
                    continue;
                case NrbfRecord.MemberPrimitiveTyped:
                    // A primitive in a record of its own belongs only where the type says nothing more than object.
                    if (type != NrbfBinaryType.Object) throw Error($"A typed primitive at byte {at - 1} where a member of type {type} is stored.");
                    var code = (NrbfPrimitive)Byte();
                    if (NrbfValues.Size(code) == 0) throw Error($"Primitive type {(byte)code} is not read.");
                    return NrbfSlot.Primitive(code, Primitive(code));
                default:
                    return NrbfSlot.Of(Record(tag, depth + 1));
            }
        }
    }

    private NrbfSlot[] Elements(NrbfBinaryType type, int length, int depth)
    {
        var slots = length == 0 ? [] : new NrbfSlot[length];
        for (int i = 0; i < length;)
        {
            byte tag = Peek();
            if (tag is (byte)NrbfRecord.ObjectNullMultiple256 or (byte)NrbfRecord.ObjectNullMultiple)
            {
                at++;
                int run = tag == (byte)NrbfRecord.ObjectNullMultiple256 ? Byte() : Int32();
                if (run < 1 || run > length - i) throw Error($"A run of {run} nulls with {length - i} elements left.");
                i += run; // the slots are null already
                continue;
            }
            slots[i++] = Member(type, depth);
        }
        return slots;
    }

    private int Length(int id)
    {
        int length = Int32();
        if (length < 0) throw Error($"Array {id} has a negative length.");
        if (length > limits.MaxArrayLength)
            throw Error($"Array {id} has {length} elements, more than the limit of {limits.MaxArrayLength}.");
        elements += length;
        if (elements > limits.MaxElements)
            throw Error($"The stream's arrays hold more elements together than the limit of {limits.MaxElements}.");
        return length;
    }

    private Array Primitives(NrbfPrimitive code, int length)
    {
        int size = NrbfValues.Size(code);
        if (size == 0) throw Error($"Primitive type {(byte)code} is not read.");
        if ((long)length * size > data.Length - at) throw Error($"An array of {length} elements runs past the end of the stream.");
        var bytes = data.AsSpan(at, length * size);
        at += length * size;
        switch (code)
        {
            case NrbfPrimitive.Int32: return Copy<int>(bytes);
            case NrbfPrimitive.Int64: return Copy<long>(bytes);
            case NrbfPrimitive.Byte: return bytes.ToArray();
            case NrbfPrimitive.Double: return Copy<double>(bytes);
            case NrbfPrimitive.Single: return Copy<float>(bytes);
            case NrbfPrimitive.UInt32: return Copy<uint>(bytes);
            case NrbfPrimitive.UInt64: return Copy<ulong>(bytes);
            case NrbfPrimitive.Int16: return Copy<short>(bytes);
            case NrbfPrimitive.UInt16: return Copy<ushort>(bytes);
            case NrbfPrimitive.SByte: return Copy<sbyte>(bytes);
            case NrbfPrimitive.Boolean:
            {
                var values = new bool[length];
                for (int i = 0; i < length; i++) values[i] = bytes[i] != 0;
                return values;
            }
            case NrbfPrimitive.TimeSpan:
            {
                var values = new TimeSpan[length];
                for (int i = 0; i < length; i++) values[i] = new TimeSpan(BinaryPrimitives.ReadInt64LittleEndian(bytes[(i * 8)..]));
                return values;
            }
            default:
            {
                var values = new DateTime[length];
                for (int i = 0; i < length; i++) values[i] = System.Runtime.CompilerServices.Unsafe.BitCast<long, DateTime>(Date(BinaryPrimitives.ReadInt64LittleEndian(bytes[(i * 8)..])));
                return values;
            }
        }
    }

    private static T[] Copy<T>(ReadOnlySpan<byte> bytes) where T : unmanaged
    {
        var values = new T[bytes.Length / System.Runtime.CompilerServices.Unsafe.SizeOf<T>()];
        var target = MemoryMarshal.AsBytes(values.AsSpan());
        bytes.CopyTo(target);
        if (!BitConverter.IsLittleEndian)
        {
            int size = System.Runtime.CompilerServices.Unsafe.SizeOf<T>();
            for (int i = 0; i < target.Length; i += size) target.Slice(i, size).Reverse();
        }
        return values;
    }

    /// <summary>One inline primitive as 64 bits (see <see cref="NrbfValues.FromBits{T}"/>).</summary>
    private long Primitive(NrbfPrimitive code)
    {
        switch (code)
        {
            case NrbfPrimitive.Int32: return Int32();
            case NrbfPrimitive.Int64:
            case NrbfPrimitive.UInt64:
            case NrbfPrimitive.Double:
            case NrbfPrimitive.TimeSpan:
                return Int64();
            case NrbfPrimitive.DateTime: return Date(Int64());
            case NrbfPrimitive.Boolean: return Byte() != 0 ? 1 : 0;
            case NrbfPrimitive.Byte: return Byte();
            case NrbfPrimitive.SByte: return (sbyte)Byte();
            case NrbfPrimitive.Single: return Int32();
            case NrbfPrimitive.UInt32: return (uint)Int32();
            case NrbfPrimitive.Int16: return (short)UInt16();
            case NrbfPrimitive.UInt16: return UInt16();
            default: throw Error($"Primitive type {(byte)code} is not read.");
        }
    }

    // Ticks in the low 62 bits, the kind above; ticks past the last date would make a date that cannot exist.
    private long Date(long bits)
    {
        if ((bits & 0x3FFF_FFFF_FFFF_FFFFL) > DateTime.MaxValue.Ticks) throw Error($"A date of {bits & 0x3FFF_FFFF_FFFF_FFFFL} ticks, past the last date.");
        return bits;
    }

    private T Register<T>(int id, T record) where T : notnull
    {
        if (!records.TryAdd(id, record)) throw Error($"Id {id} is used twice.");
        if (records.Count > limits.MaxRecords)
            throw Error($"The stream has more than {limits.MaxRecords} records, the limit.");
        return record;
    }

    private byte Peek()
    {
        if (at >= data.Length) throw Ended();
        return data[at];
    }

    private byte Byte()
    {
        if (at >= data.Length) throw Ended();
        return data[at++];
    }

    private ushort UInt16()
    {
        if (data.Length - at < 2) throw Ended();
        var v = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(at));
        at += 2;
        return v;
    }

    private int Int32()
    {
        if (data.Length - at < 4) throw Ended();
        int v = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(at));
        at += 4;
        return v;
    }

    private long Int64()
    {
        if (data.Length - at < 8) throw Ended();
        long v = BinaryPrimitives.ReadInt64LittleEndian(data.AsSpan(at));
        at += 8;
        return v;
    }

    /// <summary>A length-prefixed UTF-8 string: the byte count in 7-bit groups, low group first, at most five.</summary>
    private string String()
    {
        int count = 0;
        for (int shift = 0; ; shift += 7)
        {
            if (shift > 28) throw Error($"A string length at byte {at} is longer than five bytes.");
            byte b = Byte();
            count |= (b & 0x7F) << shift;
            if (b < 0x80) break;
        }
        if (count < 0 || count > data.Length - at) throw Error($"A string of {count} bytes runs past the end of the stream.");
        var text = count == 0 ? "" : Encoding.UTF8.GetString(data, at, count);
        at += count;
        return text;
    }

    private NrbfFormatException Ended() => new($"The stream ends inside a record (at byte {at} of {data.Length}).");

    private static NrbfFormatException Error(string message) => new(message);
}
