using System.Buffers.Binary;
using System.Text;

namespace Engine;

/// <summary>
/// Reads the records of an MS-NRBF stream into <see cref="NrbfRaw"/> records by id, checking the layout and the
/// limits as it goes: every count is checked against the limits and the bytes left before anything is made for it,
/// records nest in place only to a fixed depth, and ids, metadata and libraries must be defined before use where
/// the format says so. It knows no CLR type: what the records become is <see cref="NrbfReadSession"/>'s business.
/// Primitive arrays and runs of key and value pairs are checked here but left in the bytes, and names that no reader
/// needs (libraries, member types) are checked and skipped, so a read makes little besides what it returns. One
/// parser reads one stream at a time and can be used again for the next (<see cref="Reset"/>).
/// </summary>
internal sealed class NrbfParser
{
    /// <summary>Records written in place inside others (pairs in arrays, say) nest no deeper than this.</summary>
    public const int MaxDepth = 32;

    // Marks the id of a pair kept in place: it is taken, but no object stands for it.
    private static readonly object KeptPair = new();

    private byte[] data = [];
    private NrbfLimits limits = NrbfLimits.Default;
    private NrbfClassInfoCache? cache;
    private readonly NrbfRecordTable records = new();
    private readonly Dictionary<int, NrbfClassInfo> metadata = new();
    private readonly HashSet<int> libraries = new();
    private int[] pairOffsets = new int[64];
    private int pairCount;
    private readonly List<NrbfRawClass> inPlace = new();
    private int inPlaceUsed;
    private int at;
    private long elements;
    private int lastMetadataId;
    private NrbfClassInfo? lastMetadata;

    public NrbfParser(byte[] data, NrbfLimits limits, NrbfClassInfoCache? cache = null) => Reset(data, limits, cache);

    /// <summary>Starts over on another stream, keeping the tables' room.</summary>
    public void Reset(byte[] data, NrbfLimits limits, NrbfClassInfoCache? cache)
    {
        this.data = data;
        this.limits = limits;
        this.cache = cache;
        records.Clear();
        metadata.Clear();
        libraries.Clear();
        pairCount = 0;
        // The objects made from the last stream's records are let go of with them.
        for (int i = 0; i < inPlaceUsed; i++) inPlace[i].Made = null;
        inPlaceUsed = 0;
        at = 0;
        elements = 0;
        lastMetadataId = 0;
        lastMetadata = null;
        RootId = 0;
    }

    /// <summary>Lets go of the stream and its records once they are read.</summary>
    public void Release() => Reset([], limits, null);

    public int RootId { get; private set; }

    /// <summary>The stream's bytes.</summary>
    public byte[] Data => data;

    /// <summary>Strings and <see cref="NrbfRaw"/> records by id.</summary>
    public NrbfRecordTable Records => records;

    /// <summary>Where the values of kept pair <paramref name="index"/> start (see <see cref="NrbfRawArray.Pairs"/>).</summary>
    public int PairOffset(int index) => pairOffsets[index];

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
        SkipString();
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
                return ClassValues(id, TakenMetadata(id, Int32()), depth);
            }
            case NrbfRecord.ClassWithMembersAndTypes:
            case NrbfRecord.SystemClassWithMembersAndTypes:
            {
                int id = Int32();
                return ClassValues(id, DefinedMetadata(id, tag), depth);
            }
            case NrbfRecord.ArraySinglePrimitive:
            {
                int id = Int32();
                int length = Length(id);
                var code = (NrbfPrimitive)Byte();
                return Register(id, Primitives(code, length));
            }
            case NrbfRecord.ArraySingleObject:
            {
                int id = Int32();
                int length = Length(id);
                return Register(id, Elements(NrbfBinaryType.Object, length, depth));
            }
            case NrbfRecord.ArraySingleString:
            {
                int id = Int32();
                int length = Length(id);
                return Register(id, Elements(NrbfBinaryType.String, length, depth));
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

    /// <summary>The metadata a ClassWithId record takes.</summary>
    private NrbfClassInfo TakenMetadata(int id, int metadataId)
    {
        // Runs of map entries take one metadata record after another.
        if (metadataId != lastMetadataId || lastMetadata is null)
        {
            if (!metadata.TryGetValue(metadataId, out var found))
                throw Error($"Object {id} takes the metadata of record {metadataId}, which is not a class record read before it.");
            lastMetadataId = metadataId;
            lastMetadata = found;
        }
        return lastMetadata;
    }

    /// <summary>The metadata a class record with members and types defines.</summary>
    private NrbfClassInfo DefinedMetadata(int id, byte tag)
    {
        var info = ClassInfo();
        if (tag == (byte)NrbfRecord.ClassWithMembersAndTypes) KnownLibrary(Int32());
        if (!metadata.TryAdd(id, info)) throw Error($"Id {id} is used twice.");
        return info;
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
        if (type == NrbfBinaryType.Primitive) return Register(id, Primitives(code, length));
        // Elements of the other types are records; the element type's name is checked on each element's record.
        return Register(id, Elements(type, length, depth));
    }

    /// <summary>
    /// A class's metadata: checked without making anything, then taken from the reader's cache when the same bytes
    /// were met before, and only otherwise read into strings.
    /// </summary>
    private NrbfClassInfo ClassInfo()
    {
        int start = at;
        SkipClassInfo();
        var bytes = data.AsSpan(start, at - start);
        if (cache is not null && cache.TryGet(bytes, out var known)) return known;
        int end = at;
        at = start;
        var info = ReadClassInfo();
        at = end;
        cache?.Offer(bytes, info);
        return info;
    }

    private void SkipClassInfo()
    {
        int nameAt = at;
        SkipString();
        int count = Int32();
        // Each member takes a name and a type byte at least; and no more may exist than the element limit lets objects hold.
        if (count < 0 || count > (data.Length - at) / 2) throw Error($"Class '{NameAt(nameAt)}' claims {count} members, more than the stream can hold.");
        if (count > limits.MaxElements) throw Error($"Class '{NameAt(nameAt)}' has {count} members, more than the element limit of {limits.MaxElements}.");
        for (int i = 0; i < count; i++) SkipString();
        int typesAt = at;
        for (int i = 0; i < count; i++) BinaryType();
        for (int i = 0; i < count; i++) TypeInfo((NrbfBinaryType)data[typesAt + i]);
    }

    private string NameAt(int offset)
    {
        at = offset;
        return String();
    }

    private NrbfClassInfo ReadClassInfo()
    {
        string name = String();
        int count = Int32();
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
                SkipString();
                break;
            case NrbfBinaryType.Class:
                SkipString();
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
        if (Whole(info, out int end))
        {
            var kept = InPlace(info, at);
            Register(id, kept);
            at = end;
            return kept;
        }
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

    /// <summary>
    /// The elements of an array of records. A run of key and value pairs of one metadata whose values are primitives,
    /// references or nulls (a map's entries) is kept as the places of the pairs' values; anything else in the array
    /// makes it an array of slots, the pairs before it kept in place in theirs.
    /// </summary>
    private NrbfRawArray Elements(NrbfBinaryType type, int length, int depth)
    {
        int first = pairCount;
        NrbfClassInfo? pairs = null;
        NrbfSlot[]? slots = null;
        for (int i = 0; i < length;)
        {
            byte tag = Peek();
            if (tag is (byte)NrbfRecord.ObjectNullMultiple256 or (byte)NrbfRecord.ObjectNullMultiple)
            {
                at++;
                int run = tag == (byte)NrbfRecord.ObjectNullMultiple256 ? Byte() : Int32();
                if (run < 1 || run > length - i) throw Error($"A run of {run} nulls with {length - i} elements left.");
                slots ??= Spread(length, first, i, pairs);
                i += run; // the slots are null already
                continue;
            }
            if (depth < MaxDepth && tag is (byte)NrbfRecord.ClassWithId or (byte)NrbfRecord.ClassWithMembersAndTypes or (byte)NrbfRecord.SystemClassWithMembersAndTypes)
            {
                at++;
                int id = Int32();
                var info = tag == (byte)NrbfRecord.ClassWithId ? TakenMetadata(id, Int32()) : DefinedMetadata(id, tag);
                if (info.IsPair && id < 0 && (slots is not null || pairs is null || pairs == info) && KeepPair(id, info, out int offset))
                {
                    if (slots is not null)
                    {
                        slots[i++] = NrbfSlot.Pair(info, offset);
                        continue;
                    }
                    pairs = info;
                    AddPairOffset(offset);
                    i++;
                    continue;
                }
                slots ??= Spread(length, first, i, pairs);
                slots[i++] = NrbfSlot.Of(ClassValues(id, info, depth + 1));
                continue;
            }
            slots ??= Spread(length, first, i, pairs);
            slots[i++] = Member(type, depth);
        }
        if (slots is not null) return new NrbfRawArray(slots);
        if (pairs is not null) return new NrbfRawArray(this, pairs, first, length);
        return new NrbfRawArray(length == 0 ? [] : new NrbfSlot[length]);
    }

    /// <summary>Slots for an array whose first <paramref name="kept"/> elements were pairs kept in place.</summary>
    private NrbfSlot[] Spread(int length, int first, int kept, NrbfClassInfo? pairs)
    {
        var slots = new NrbfSlot[length];
        for (int k = 0; k < kept; k++) slots[k] = NrbfSlot.Pair(pairs!, pairOffsets[first + k]);
        pairCount = first;
        return slots;
    }

    private void AddPairOffset(int offset)
    {
        if (pairCount == pairOffsets.Length) Array.Resize(ref pairOffsets, pairOffsets.Length * 2);
        pairOffsets[pairCount++] = offset;
    }

    /// <summary>
    /// Takes the pair whose values start here, if they are all primitives, references or nulls and whole: its id
    /// is registered and its members counted as any record's. Otherwise nothing is read and the pair is read as a record.
    /// </summary>
    private bool KeepPair(int id, NrbfClassInfo info, out int offset)
    {
        offset = at;
        if (!Whole(info, out int end)) return false;
        elements += info.Types.Length;
        if (elements > limits.MaxElements)
            throw Error($"The stream's arrays and objects hold more elements together than the limit of {limits.MaxElements}.");
        Register(id, KeptPair);
        at = end;
        return true;
    }

    private NrbfRawClass InPlace(NrbfClassInfo info, int offset)
    {
        if (inPlaceUsed == inPlace.Count) inPlace.Add(NrbfRawClass.InPlace());
        var record = inPlace[inPlaceUsed++];
        record.Keep(info, this, offset);
        return record;
    }

    /// <summary>
    /// Whether the values of a record of <paramref name="info"/> starting here are all primitives (dates that can
    /// exist), references or nulls, and all there; <paramref name="end"/> is where they end. Reads nothing.
    /// </summary>
    private bool Whole(NrbfClassInfo info, out int end)
    {
        end = at;
        int pos = at;
        var types = info.Types;
        for (int i = 0; i < types.Length; i++)
        {
            if (types[i] == NrbfBinaryType.Primitive)
            {
                var code = info.Codes[i];
                int size = NrbfValues.Size(code);
                if (data.Length - pos < size) return false;
                if (code == NrbfPrimitive.DateTime && (BinaryPrimitives.ReadInt64LittleEndian(data.AsSpan(pos)) & 0x3FFF_FFFF_FFFF_FFFFL) > DateTime.MaxValue.Ticks)
                    return false;
                pos += size;
                continue;
            }
            if (pos >= data.Length) return false;
            byte tag = data[pos];
            if (tag == (byte)NrbfRecord.ObjectNull) pos++;
            else if (tag == (byte)NrbfRecord.MemberReference && data.Length - pos >= 5) pos += 5;
            else return false;
        }
        end = pos;
        return true;
    }

    /// <summary>Member <paramref name="index"/> of a record kept in place whose values start at <paramref name="offset"/>.</summary>
    public NrbfSlot KeptMember(NrbfClassInfo info, int offset, int index)
    {
        int pos = offset;
        for (int i = 0; ; i++)
        {
            if (info.Types[i] == NrbfBinaryType.Primitive)
            {
                var code = info.Codes[i];
                if (i == index) return NrbfSlot.Primitive(code, NrbfValues.ReadBits(code, data.AsSpan(pos)));
                pos += NrbfValues.Size(code);
                continue;
            }
            bool reference = data[pos] == (byte)NrbfRecord.MemberReference;
            if (i == index) return reference ? NrbfSlot.Reference(BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(pos + 1))) : default;
            pos += reference ? 5 : 1;
        }
    }

    /// <summary>A pair kept in place as the record it would have been read as.</summary>
    public NrbfRawClass Unpack(NrbfClassInfo info, int offset)
    {
        var record = new NrbfRawClass(info);
        for (int i = 0; i < info.Types.Length; i++) record.Set(i, KeptMember(info, offset, i));
        return record;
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

    /// <summary>A primitive array, checked (dates) and left in the bytes.</summary>
    private NrbfRawArray Primitives(NrbfPrimitive code, int length)
    {
        int size = NrbfValues.Size(code);
        if (size == 0) throw Error($"Primitive type {(byte)code} is not read.");
        if ((long)length * size > data.Length - at) throw Error($"An array of {length} elements runs past the end of the stream.");
        int start = at;
        at += length * size;
        if (code == NrbfPrimitive.DateTime)
            for (int i = 0; i < length; i++) Date(BinaryPrimitives.ReadInt64LittleEndian(data.AsSpan(start + i * 8)));
        return new NrbfRawArray(this, code, start, length);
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
        int count = StringLength();
        var text = count == 0 ? "" : Encoding.UTF8.GetString(data, at, count);
        at += count;
        return text;
    }

    private int StringLength()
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
        return count;
    }

    /// <summary>A length-prefixed string that nobody needs: checked like <see cref="String"/>, not decoded.</summary>
    private void SkipString()
    {
        int count = StringLength();
        at += count;
    }

    private NrbfFormatException Ended() => new($"The stream ends inside a record (at byte {at} of {data.Length}).");

    private static NrbfFormatException Error(string message) => new(message);
}
