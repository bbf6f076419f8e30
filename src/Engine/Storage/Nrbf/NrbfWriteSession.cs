using System.Collections;

namespace Engine;

/// <summary>
/// One write of an object graph. Objects are written once, breadth first, and referenced by id afterwards, so
/// shared references and cycles survive. Each class's metadata (name, members, their types) is written with its
/// first object only; later objects of the class point at it (ClassWithId), as the format allows.
/// </summary>
internal sealed class NrbfWriteSession
{
    public const int RootId = 1;
    public const int LibraryId = 2;

    private enum Source { Self, ListItems, MapPairs, Empty }

    private readonly record struct Pending(int Id, object Value, NrbfShape Shape, Source Source);

    private NrbfTypeNames names;
    private NrbfOutput o;
    private readonly Dictionary<object, int> ids = new(ReferenceEqualityComparer.Instance);
    // Equal strings are one string to every reader, so each text is written once.
    private readonly Dictionary<string, int> strings = new(StringComparer.Ordinal);
    private readonly Dictionary<NrbfShape, int> metadata = new();
    private readonly Dictionary<NrbfShape, int> emptyMapMetadata = new();
    // Empty backing arrays hold nothing to tell apart, so lists and maps of one type share one, as the platform's do.
    private readonly Dictionary<NrbfShape, int> emptyArrays = new();
    private readonly Queue<Pending> queue = new();
    private int lastId = LibraryId;
    // A record's primitive fields as bits, read all at once (see NrbfPrimitiveFields); one record is written at a time.
    private long[] bits = new long[16];

    public NrbfWriteSession(NrbfTypeNames names, NrbfOutput output)
    {
        this.names = names;
        o = output;
    }

    public NrbfOutput Output => o;

    /// <summary>Forgets the last write, keeping the tables' room, for a write of <paramref name="writerNames"/> into <paramref name="output"/>.</summary>
    public void Reset(NrbfTypeNames writerNames, NrbfOutput output)
    {
        names = writerNames;
        o = output;
        ids.Clear();
        strings.Clear();
        metadata.Clear();
        emptyMapMetadata.Clear();
        emptyArrays.Clear();
        queue.Clear();
        lastId = LibraryId;
    }

    public void Run(object root, NrbfShape shape)
    {
        ids[root] = RootId;
        o.Byte((byte)NrbfRecord.SerializedStreamHeader);
        o.Int32(RootId);
        o.Int32(-1); // header id
        o.Int32(1);  // major version
        o.Int32(0);  // minor version

        o.Byte((byte)NrbfRecord.BinaryLibrary);
        o.Int32(LibraryId);
        o.String(names.Library);

        queue.Enqueue(new Pending(RootId, root, shape, Source.Self));
        while (queue.TryDequeue(out var next)) WriteRecord(next);
        o.Byte((byte)NrbfRecord.MessageEnd);
    }

    private int Register(object value) => ids[value] = ++lastId;

    private void WriteRecord(Pending p)
    {
        switch (p.Source)
        {
            case Source.ListItems: WriteArray(p.Id, p.Shape, p.Value, p.Shape.Sequence!.Count(p.Value)); return;
            case Source.MapPairs: WritePairs(p.Id, p.Shape, p.Value); return;
            case Source.Empty: WriteArray(p.Id, p.Shape, p.Value, 0); return;
        }
        switch (p.Shape.Kind)
        {
            case NrbfShapeKind.Class: WriteClass(p.Id, p.Shape, p.Value); break;
            case NrbfShapeKind.List: WriteList(p.Id, p.Shape, p.Value); break;
            case NrbfShapeKind.Dictionary: WriteMap(p.Id, p.Shape, p.Value); break;
            case NrbfShapeKind.Array: WriteArray(p.Id, p.Shape, p.Value, p.Shape.Sequence!.Count(p.Value)); break;
            case NrbfShapeKind.Comparer: WriteClassHeader(p.Id, p.Shape, NrbfMetadataKind.Comparer, null); break;
            default: throw new InvalidOperationException(p.Shape.ToString());
        }
    }

    /// <summary>A class record's start: its metadata the first time, a reference to that metadata afterwards.</summary>
    private void WriteClassHeader(int id, NrbfShape shape, NrbfMetadataKind kind, Dictionary<NrbfShape, int>? known)
    {
        if (known is not null && known.TryGetValue(shape, out int metadataId))
        {
            o.ClassWithId(id, metadataId);
            return;
        }
        known?.Add(shape, id);
        o.Byte(kind == NrbfMetadataKind.Class ? (byte)NrbfRecord.ClassWithMembersAndTypes : (byte)NrbfRecord.SystemClassWithMembersAndTypes);
        o.Int32(id);
        o.Bytes(names.Metadata(shape, kind));
    }

    private void WriteClass(int id, NrbfShape shape, object value)
    {
        WriteClassHeader(id, shape, NrbfMetadataKind.Class, metadata);
        var fields = shape.Fields;
        var primitives = shape.PrimitiveFields;
        if (primitives is not null)
        {
            if (bits.Length < fields.Length) bits = new long[fields.Length];
            primitives.Get(value, bits);
        }
        for (int i = 0; i < fields.Length; i++)
        {
            var f = fields[i];
            if (f.Shape.Kind != NrbfShapeKind.Primitive) WriteValue(f.Info.GetValue(value), f.Shape);
            else if (primitives is not null) NrbfValues.WriteBits(o, f.Shape.Primitive, bits[i]);
            else NrbfValues.Write(o, f.Shape.Primitive, f.Info.GetValue(value)!);
        }
    }

    private void WriteList(int id, NrbfShape shape, object list)
    {
        WriteClassHeader(id, shape, NrbfMetadataKind.List, metadata);
        // The backing array is written as long as the list, not as its capacity: the tail is never read.
        int count = shape.Sequence!.Count(list);
        WriteReferenceTo(count == 0 ? EmptyArray(shape.Items!) : Enqueue(list, shape.Items!, Source.ListItems));
        o.Int32(count);
        o.Int32(0); // _version: a change counter, meaningless once stored
    }

    private void WriteMap(int id, NrbfShape shape, object map)
    {
        // The platform leaves the pairs out of a map that never had a table; HashSize 0 then tells readers so.
        var codec = shape.Map!;
        int hashSize = codec.HashSize(map);
        bool pairs = hashSize > 0;
        WriteClassHeader(id, shape, pairs ? NrbfMetadataKind.Map : NrbfMetadataKind.EmptyMap, pairs ? metadata : emptyMapMetadata);
        o.Int32(0); // Version: a change counter, meaningless once stored

        // One comparer record per key type, shared by every map, as the platform's default comparer is one object.
        if (!ids.TryGetValue(shape.Comparer!, out int comparerId))
        {
            comparerId = Register(shape.Comparer!);
            queue.Enqueue(new Pending(comparerId, shape.Comparer!, shape.Comparer!, Source.Self));
        }
        WriteReferenceTo(comparerId);
        o.Int32(hashSize);
        if (pairs) WriteReferenceTo(codec.Count(map) == 0 ? EmptyArray(shape.Items!) : Enqueue(map, shape.Items!, Source.MapPairs));
    }

    private int Enqueue(object value, NrbfShape shape, Source source)
    {
        int id = ++lastId;
        queue.Enqueue(new Pending(id, value, shape, source));
        return id;
    }

    private int EmptyArray(NrbfShape arrayShape)
    {
        if (!emptyArrays.TryGetValue(arrayShape, out int id))
        {
            id = ++lastId;
            emptyArrays[arrayShape] = id;
            queue.Enqueue(new Pending(id, Array.Empty<object>(), arrayShape, Source.Empty));
        }
        return id;
    }

    private void WritePairs(int id, NrbfShape arrayShape, object map)
    {
        var pair = arrayShape.Element!;
        var codec = pair.Map!;
        WriteBinaryArrayHeader(id, codec.Count(map), pair);
        codec.WritePairs(this, map, pair);
    }

    /// <summary>
    /// The start of one key and value pair: a value written inline, numbered negatively as the platform does.
    /// <paramref name="metadataId"/> starts at 0 and then keeps the id of the pair's metadata for the next pairs.
    /// </summary>
    public void BeginPair(NrbfShape pair, ref int metadataId)
    {
        int id = -(++lastId);
        if (metadataId != 0)
        {
            o.ClassWithId(id, metadataId);
            return;
        }
        WriteClassHeader(id, pair, NrbfMetadataKind.Pair, metadata);
        metadataId = metadata[pair];
    }

    private void WriteArray(int id, NrbfShape shape, object items, int count)
    {
        var element = shape.Element!;
        switch (element.Kind)
        {
            case NrbfShapeKind.Primitive:
                o.Byte((byte)NrbfRecord.ArraySinglePrimitive);
                o.Int32(id);
                o.Int32(count);
                o.Byte((byte)element.Primitive);
                break;
            case NrbfShapeKind.String:
                o.Byte((byte)NrbfRecord.ArraySingleString);
                o.Int32(id);
                o.Int32(count);
                break;
            case NrbfShapeKind.Object:
                o.Byte((byte)NrbfRecord.ArraySingleObject);
                o.Int32(id);
                o.Int32(count);
                break;
            default:
                WriteBinaryArrayHeader(id, count, element);
                break;
        }
        if (count > 0) shape.Sequence!.WriteItems(this, items, element);
    }

    private void WriteBinaryArrayHeader(int id, int count, NrbfShape element)
    {
        o.Byte((byte)NrbfRecord.BinaryArray);
        o.Int32(id);
        o.Byte(0); // single-dimensional
        o.Int32(1); // rank
        o.Int32(count);
        o.Bytes(names.Metadata(element, NrbfMetadataKind.ElementType));
    }

    /// <summary>A run of null elements, in the shortest of the format's three forms.</summary>
    public void WriteNulls(int count)
    {
        if (count == 1)
        {
            o.Byte((byte)NrbfRecord.ObjectNull);
        }
        else if (count > 1 && count < 256)
        {
            o.Byte((byte)NrbfRecord.ObjectNullMultiple256);
            o.Byte((byte)count);
        }
        else if (count >= 256)
        {
            o.Byte((byte)NrbfRecord.ObjectNullMultiple);
            o.Int32(count);
        }
    }

    /// <summary>A member or element of a string, object or reference type.</summary>
    public void WriteValue(object? value, NrbfShape shape)
    {
        switch (shape.Kind)
        {
            case NrbfShapeKind.Primitive: NrbfValues.Write(o, shape.Primitive, value!); break;
            case NrbfShapeKind.String: WriteString((string?)value); break;
            case NrbfShapeKind.Object: WriteObject(value); break;
            default: WriteReference(value, shape); break;
        }
    }

    private void WriteReference(object? value, NrbfShape shape)
    {
        if (value is null)
        {
            o.Byte((byte)NrbfRecord.ObjectNull);
            return;
        }
        if (!ids.TryGetValue(value, out int id))
        {
            if (value.GetType() != shape.Type)
                throw new NotSupportedException($"A {shape.Type} member holds a {value.GetType()}; derived types are not stored.");
            id = Register(value);
            queue.Enqueue(new Pending(id, value, shape, Source.Self));
        }
        WriteReferenceTo(id);
    }

    private void WriteReferenceTo(int id)
    {
        o.Byte((byte)NrbfRecord.MemberReference);
        o.Int32(id);
    }

    private void WriteString(string? value)
    {
        if (value is null)
        {
            o.Byte((byte)NrbfRecord.ObjectNull);
        }
        else if (strings.TryGetValue(value, out int id))
        {
            WriteReferenceTo(id);
        }
        else
        {
            id = ++lastId;
            strings[value] = id;
            o.Byte((byte)NrbfRecord.BinaryObjectString);
            o.Int32(id);
            o.String(value);
        }
    }

    private void WriteObject(object? value)
    {
        if (value is null or string)
        {
            WriteString((string?)value);
            return;
        }
        var shape = NrbfShape.Of(value.GetType());
        switch (shape.Kind)
        {
            case NrbfShapeKind.Primitive:
                o.Byte((byte)NrbfRecord.MemberPrimitiveTyped);
                o.Byte((byte)shape.Primitive);
                NrbfValues.Write(o, shape.Primitive, value);
                break;
            case NrbfShapeKind.Class:
                WriteReference(value, shape);
                break;
            default:
                // A reader knows a collection's element types only from a typed member, never from an object one.
                throw new NotSupportedException($"An object member holds a {value.GetType()}; only primitives, strings and records are stored there.");
        }
    }
}
