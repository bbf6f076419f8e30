using System.Collections;
using System.Runtime.CompilerServices;
using System.Text;

namespace Engine;

/// <summary>
/// Writes an object graph as an MS-NRBF stream: the layout the platform's binary object serializer gives such
/// classes, so that files stay readable by it and by any reader of the format. Record classes are named by their
/// full type name in one library (the game's), with one member per stored field in declaration order; lists and
/// maps take the platform library's own stored forms. Objects are written once, breadth first, and referenced by
/// id afterwards, so shared references and cycles survive.
/// </summary>
/// <remarks>
/// Supported members: bool, byte, sbyte, short, ushort, int, uint, long, ulong, float, double, DateTime, TimeSpan,
/// string, record classes (plain classes deriving from object), List&lt;T&gt;, Dictionary&lt;int or long, V&gt;,
/// one-dimensional arrays of those, and object (holding a primitive, a string or a record). Fields marked
/// [NonSerialized] are skipped.
/// Anything else throws <see cref="NotSupportedException"/>. A writer keeps no state between calls.
/// </remarks>
public sealed class NrbfWriter
{
    private static readonly NrbfShape Int32Shape = NrbfShape.Of(typeof(int));

    private readonly NrbfTypeNames names;

    /// <param name="libraryName">The library the record classes are named in, e.g. "Game, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null".</param>
    public NrbfWriter(string libraryName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(libraryName);
        names = new NrbfTypeNames(libraryName);
    }

    public string LibraryName => names.Library;

    public byte[] Write(object root)
    {
        var stream = new MemoryStream();
        Write(stream, root);
        return stream.ToArray();
    }

    public void Write(Stream output, object root)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(root);
        var shape = NrbfShape.Of(root.GetType());
        if (!shape.IsReference)
            throw new ArgumentException($"The root must be a record, list, map or array, not {root.GetType()}.", nameof(root));
        using var writer = new BinaryWriter(output, Encoding.UTF8, leaveOpen: true);
        new Session(names, writer).Run(root, shape);
    }

    private enum Source { Self, ListItems, MapPairs }

    private readonly record struct Pending(int Id, object Value, NrbfShape Shape, Source Source);

    private sealed class Session(NrbfTypeNames names, BinaryWriter w)
    {
        private readonly Dictionary<object, int> ids = new(ReferenceEqualityComparer.Instance);
        private readonly Dictionary<NrbfShape, int> metadata = new();
        private readonly Queue<Pending> queue = new();
        private int lastId;
        private int libraryId;

        public void Run(object root, NrbfShape shape)
        {
            int rootId = Register(root);
            w.Write((byte)NrbfRecord.SerializedStreamHeader);
            w.Write(rootId);
            w.Write(-1); // header id
            w.Write(1);  // major version
            w.Write(0);  // minor version

            libraryId = ++lastId;
            w.Write((byte)NrbfRecord.BinaryLibrary);
            w.Write(libraryId);
            w.Write(names.Library);

            queue.Enqueue(new Pending(rootId, root, shape, Source.Self));
            while (queue.TryDequeue(out var next)) WriteRecord(next);
            w.Write((byte)NrbfRecord.MessageEnd);
        }

        private int Register(object value) => ids[value] = ++lastId;

        private void WriteRecord(Pending p)
        {
            switch (p.Source)
            {
                case Source.ListItems: WriteArray(p.Id, p.Shape, (IList)p.Value); return;
                case Source.MapPairs: WritePairs(p.Id, p.Shape, (IDictionary)p.Value); return;
            }
            switch (p.Shape.Kind)
            {
                case NrbfShapeKind.Class: WriteClass(p.Id, p.Shape, p.Value); break;
                case NrbfShapeKind.List: WriteList(p.Id, p.Shape, (IList)p.Value); break;
                case NrbfShapeKind.Dictionary: WriteMap(p.Id, p.Shape, (IDictionary)p.Value); break;
                case NrbfShapeKind.Array: WriteArray(p.Id, p.Shape, (IList)p.Value); break;
                case NrbfShapeKind.Comparer: WriteSystemClass(p.Id, p.Shape, reuse: false, [], []); break;
                default: throw new InvalidOperationException(p.Shape.ToString());
            }
        }

        private void WriteClass(int id, NrbfShape shape, object value)
        {
            var fields = shape.Fields;
            if (metadata.TryGetValue(shape, out int metadataId))
            {
                w.Write((byte)NrbfRecord.ClassWithId);
                w.Write(id);
                w.Write(metadataId);
            }
            else
            {
                metadata[shape] = id;
                w.Write((byte)NrbfRecord.ClassWithMembersAndTypes);
                w.Write(id);
                w.Write(names.FullName(shape));
                w.Write(fields.Count);
                foreach (var f in fields) w.Write(f.Name);
                WriteTypes(fields.Select(f => f.Shape).ToArray());
                w.Write(libraryId);
            }
            foreach (var f in fields) WriteValue(f.Info.GetValue(value), f.Shape);
        }

        private void WriteList(int id, NrbfShape shape, IList list)
        {
            WriteSystemClass(id, shape, reuse: true, ["_items", "_size", "_version"], [shape.Items!, Int32Shape, Int32Shape]);
            // The backing array is written as long as the list, not as its capacity: the tail is never read.
            int itemsId = ++lastId;
            queue.Enqueue(new Pending(itemsId, list, shape.Items!, Source.ListItems));
            WriteReferenceTo(itemsId);
            w.Write(list.Count);
            w.Write(0); // _version: a change counter, meaningless once stored
        }

        private void WriteMap(int id, NrbfShape shape, IDictionary map)
        {
            // The platform leaves the pairs out of a map that never had a table; HashSize 0 then tells readers so.
            int hashSize = shape.HashSize!(map);
            bool pairs = hashSize > 0;
            WriteSystemClass(id, shape, reuse: false,
                pairs ? ["Version", "Comparer", "HashSize", "KeyValuePairs"] : ["Version", "Comparer", "HashSize"],
                pairs ? [Int32Shape, shape.Comparer!, Int32Shape, shape.Items!] : [Int32Shape, shape.Comparer!, Int32Shape]);
            w.Write(0); // Version: a change counter, meaningless once stored

            // One comparer record per key type, shared by every map, as the platform's default comparer is one object.
            if (!ids.TryGetValue(shape.Comparer!, out int comparerId))
            {
                comparerId = Register(shape.Comparer!);
                queue.Enqueue(new Pending(comparerId, shape.Comparer!, shape.Comparer!, Source.Self));
            }
            WriteReferenceTo(comparerId);
            w.Write(hashSize);
            if (pairs)
            {
                int pairsId = ++lastId;
                queue.Enqueue(new Pending(pairsId, map, shape.Items!, Source.MapPairs));
                WriteReferenceTo(pairsId);
            }
        }

        private void WritePairs(int id, NrbfShape arrayShape, IDictionary map)
        {
            var pair = arrayShape.Element!;
            WriteBinaryArrayHeader(id, map.Count, pair);
            foreach (DictionaryEntry entry in map)
            {
                // Pairs are values written inline; the platform numbers such records negatively.
                WriteSystemClass(-(++lastId), pair, reuse: true, ["key", "value"], [pair.Key!, pair.Element!]);
                WritePrimitive(pair.Key!.Primitive, entry.Key);
                WriteValue(entry.Value, pair.Element!);
            }
        }

        private void WriteArray(int id, NrbfShape shape, IList items)
        {
            var element = shape.Element!;
            int count = items.Count;
            switch (element.Kind)
            {
                case NrbfShapeKind.Primitive:
                    w.Write((byte)NrbfRecord.ArraySinglePrimitive);
                    w.Write(id);
                    w.Write(count);
                    w.Write((byte)element.Primitive);
                    if (items is byte[] bytes) w.Write(bytes);
                    else for (int i = 0; i < count; i++) WritePrimitive(element.Primitive, items[i]!);
                    return;
                case NrbfShapeKind.String:
                    w.Write((byte)NrbfRecord.ArraySingleString);
                    w.Write(id);
                    w.Write(count);
                    break;
                case NrbfShapeKind.Object:
                    w.Write((byte)NrbfRecord.ArraySingleObject);
                    w.Write(id);
                    w.Write(count);
                    break;
                default:
                    WriteBinaryArrayHeader(id, count, element);
                    break;
            }

            int nulls = 0;
            for (int i = 0; i < count; i++)
            {
                var item = items[i];
                if (item is null)
                {
                    nulls++;
                    continue;
                }
                WriteNulls(ref nulls);
                WriteValue(item, element);
            }
            WriteNulls(ref nulls);
        }

        private void WriteBinaryArrayHeader(int id, int count, NrbfShape element)
        {
            w.Write((byte)NrbfRecord.BinaryArray);
            w.Write(id);
            w.Write((byte)0); // single-dimensional
            w.Write(1);       // rank
            w.Write(count);
            WriteTypes([element]);
        }

        private void WriteNulls(ref int count)
        {
            if (count == 1)
            {
                w.Write((byte)NrbfRecord.ObjectNull);
            }
            else if (count > 1 && count < 256)
            {
                w.Write((byte)NrbfRecord.ObjectNullMultiple256);
                w.Write((byte)count);
            }
            else if (count >= 256)
            {
                w.Write((byte)NrbfRecord.ObjectNullMultiple);
                w.Write(count);
            }
            count = 0;
        }

        private void WriteSystemClass(int id, NrbfShape shape, bool reuse, string[] members, NrbfShape[] types)
        {
            if (reuse && metadata.TryGetValue(shape, out int metadataId))
            {
                w.Write((byte)NrbfRecord.ClassWithId);
                w.Write(id);
                w.Write(metadataId);
                return;
            }
            if (reuse) metadata[shape] = id;
            w.Write((byte)NrbfRecord.SystemClassWithMembersAndTypes);
            w.Write(id);
            w.Write(names.FullName(shape));
            w.Write(members.Length);
            foreach (var m in members) w.Write(m);
            WriteTypes(types);
        }

        private void WriteTypes(NrbfShape[] types)
        {
            foreach (var t in types) w.Write((byte)BinaryTypeOf(t));
            foreach (var t in types)
            {
                switch (BinaryTypeOf(t))
                {
                    case NrbfBinaryType.Primitive: w.Write((byte)t.Primitive); break;
                    case NrbfBinaryType.PrimitiveArray: w.Write((byte)t.Element!.Primitive); break;
                    case NrbfBinaryType.SystemClass: w.Write(names.FullName(t)); break;
                    case NrbfBinaryType.Class:
                        w.Write(names.FullName(t));
                        w.Write(libraryId);
                        break;
                }
            }
        }

        private static NrbfBinaryType BinaryTypeOf(NrbfShape shape) => shape.Kind switch
        {
            NrbfShapeKind.Primitive => NrbfBinaryType.Primitive,
            NrbfShapeKind.String => NrbfBinaryType.String,
            NrbfShapeKind.Object => NrbfBinaryType.Object,
            NrbfShapeKind.Class => NrbfBinaryType.Class,
            NrbfShapeKind.Array => shape.Element!.Kind switch
            {
                NrbfShapeKind.Primitive => NrbfBinaryType.PrimitiveArray,
                NrbfShapeKind.String => NrbfBinaryType.StringArray,
                NrbfShapeKind.Object => NrbfBinaryType.ObjectArray,
                _ => NrbfTypeNames.InGameLibrary(shape) ? NrbfBinaryType.Class : NrbfBinaryType.SystemClass,
            },
            _ => NrbfBinaryType.SystemClass,
        };

        private void WriteValue(object? value, NrbfShape shape)
        {
            switch (shape.Kind)
            {
                case NrbfShapeKind.Primitive: WritePrimitive(shape.Primitive, value!); break;
                case NrbfShapeKind.String: WriteString((string?)value); break;
                case NrbfShapeKind.Object: WriteObject(value); break;
                default: WriteReference(value, shape); break;
            }
        }

        private void WriteReference(object? value, NrbfShape shape)
        {
            if (value is null)
            {
                w.Write((byte)NrbfRecord.ObjectNull);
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
            w.Write((byte)NrbfRecord.MemberReference);
            w.Write(id);
        }

        private void WriteString(string? value)
        {
            if (value is null)
            {
                w.Write((byte)NrbfRecord.ObjectNull);
            }
            else if (ids.TryGetValue(value, out int id))
            {
                WriteReferenceTo(id);
            }
            else
            {
                w.Write((byte)NrbfRecord.BinaryObjectString);
                w.Write(Register(value));
                w.Write(value);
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
                    w.Write((byte)NrbfRecord.MemberPrimitiveTyped);
                    w.Write((byte)shape.Primitive);
                    WritePrimitive(shape.Primitive, value);
                    break;
                case NrbfShapeKind.Class:
                    WriteReference(value, shape);
                    break;
                default:
                    // A reader knows a collection's element types only from a typed member, never from an object one.
                    throw new NotSupportedException($"An object member holds a {value.GetType()}; only primitives, strings and records are stored there.");
            }
        }

        private void WritePrimitive(NrbfPrimitive code, object value)
        {
            switch (code)
            {
                case NrbfPrimitive.Boolean: w.Write((bool)value); break;
                case NrbfPrimitive.Byte: w.Write((byte)value); break;
                case NrbfPrimitive.SByte: w.Write((sbyte)value); break;
                case NrbfPrimitive.Int16: w.Write((short)value); break;
                case NrbfPrimitive.UInt16: w.Write((ushort)value); break;
                case NrbfPrimitive.Int32: w.Write((int)value); break;
                case NrbfPrimitive.UInt32: w.Write((uint)value); break;
                case NrbfPrimitive.Int64: w.Write((long)value); break;
                case NrbfPrimitive.UInt64: w.Write((ulong)value); break;
                case NrbfPrimitive.Single: w.Write((float)value); break;
                case NrbfPrimitive.Double: w.Write((double)value); break;
                // The date's own 64 bits: ticks below, kind (with the local time's daylight flag) in the top two bits.
                case NrbfPrimitive.DateTime: w.Write(Unsafe.BitCast<DateTime, ulong>((DateTime)value)); break;
                case NrbfPrimitive.TimeSpan: w.Write(((TimeSpan)value).Ticks); break;
                default: throw new InvalidOperationException(code.ToString());
            }
        }
    }
}
