/*
 * Turns shapes into the type names and metadata bytes that a write puts in the stream. Metadata
 * serves blocks from a cache and falls back to Encode on a miss, which takes names from FullName
 * and member lists from Members, then has WriteTypes append the type information. Prepare walks a
 * root shape's graph and fills both caches ahead of use; skipping it costs time later but changes
 * no output. Names are composed recursively, because a collection's name contains the qualified
 * names of its arguments.
 */
using System.Collections.Concurrent;

namespace Engine;

/// <summary>
/// The type names and class metadata the writer puts in the stream. Record classes live in the game's library;
/// everything else is named as the platform's core library, the way the platform's own serializer names it, so
/// other readers resolve the collections to their own. Each block is encoded once per writer and copied after.
/// </summary>
internal sealed class NrbfTypeNames
{
    public const string CoreLibrary = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";

    private static readonly string[] ListMembers = ["_items", "_size", "_version"];
    /// <summary>
    /// KeyValuePairs must stay last: the empty map's block takes only the first three names.
    /// </summary>
    private static readonly string[] MapMembers = ["Version", "Comparer", "HashSize", "KeyValuePairs"];
    private static readonly string[] PairMembers = ["key", "value"];
    private static readonly NrbfShape Int32Shape = NrbfShape.Of(typeof(int));

    private readonly ConcurrentDictionary<NrbfShape, string> names = new();
    /// <summary>
    /// Keyed by kind as well as shape, since one shape can need several blocks: a map has a full
    /// and an empty form, and a list may also be an array's element type. The arrays are shared by
    /// later calls, so callers must not modify them.
    /// </summary>
    private readonly ConcurrentDictionary<(NrbfShape, NrbfMetadataKind), byte[]> blocks = new();

    public NrbfTypeNames(string library) => Library = library;

    /// <summary>
    /// Fixed for the life of the instance, because cached names and blocks embed it.
    /// </summary>
    public string Library { get; }

    /// <summary>True when the type is named with the game's library: record classes and arrays of them.</summary>
    public static bool InGameLibrary(NrbfShape shape) => shape.Kind switch
    {
        NrbfShapeKind.Class => true,
        NrbfShapeKind.Array => InGameLibrary(shape.Element!),
        _ => false,
    };

    public string FullName(NrbfShape shape) => names.GetOrAdd(shape, Compose);

    /// <summary>Encodes every metadata block a write of <paramref name="root"/> and what it holds can ask for.</summary>
    public void Prepare(NrbfShape root)
    {
        foreach (var shape in root.Reachable())
        {
            switch (shape.Kind)
            {
                case NrbfShapeKind.Class: Metadata(shape, NrbfMetadataKind.Class); break;
                case NrbfShapeKind.List: Metadata(shape, NrbfMetadataKind.List); break;
                case NrbfShapeKind.Dictionary:
                    Metadata(shape, NrbfMetadataKind.Map);
                    Metadata(shape, NrbfMetadataKind.EmptyMap);
                    break;
                case NrbfShapeKind.Pair: Metadata(shape, NrbfMetadataKind.Pair); break;
                case NrbfShapeKind.Comparer: Metadata(shape, NrbfMetadataKind.Comparer); break;
                case NrbfShapeKind.Array:
                    // The block belongs to the element's shape, so arrays and other users of that
                    // element share it.
                    Metadata(shape.Element!, NrbfMetadataKind.ElementType);
                    FullName(shape);
                    break;
            }
        }
    }

    /// <summary>
    /// A class record's metadata after its id (name, members, their types, the library of a record class), or for
    /// <see cref="NrbfMetadataKind.ElementType"/> an array's element type.
    /// </summary>
    public byte[] Metadata(NrbfShape shape, NrbfMetadataKind kind) =>
        blocks.TryGetValue((shape, kind), out var block) ? block : blocks.GetOrAdd((shape, kind), Encode);

    /// <summary>
    /// For a list of int this gives the list's name, the count 3, the three member names, three
    /// type bytes (primitive array, primitive, primitive) and then the Int32 code three times.
    /// </summary>
    private byte[] Encode((NrbfShape Shape, NrbfMetadataKind Kind) key)
    {
        var (shape, kind) = key;
        using var o = new NrbfOutput(256);
        if (kind == NrbfMetadataKind.ElementType)
        {
            WriteTypes(o, [shape]);
        }
        else
        {
            var (members, types) = Members(shape, kind);
            o.String(FullName(shape));
            o.Int32(members.Length);
            foreach (var m in members) o.String(m);
            WriteTypes(o, types);
            // Only record classes end with a library id; the platform's collections carry none.
            if (kind == NrbfMetadataKind.Class) o.Int32(NrbfWriteSession.LibraryId);
        }
        return o.Written.ToArray();
    }

    /// <summary>
    /// Names and types run in parallel: the one count written by Encode covers both, so a change to
    /// either array needs the same change in the other.
    /// </summary>
    private static (string[] Members, NrbfShape[] Types) Members(NrbfShape shape, NrbfMetadataKind kind) => kind switch
    {
        NrbfMetadataKind.Class => (shape.Fields.Select(f => f.Name).ToArray(), shape.Fields.Select(f => f.Shape).ToArray()),
        NrbfMetadataKind.List => (ListMembers, [shape.Items!, Int32Shape, Int32Shape]),
        NrbfMetadataKind.Map => (MapMembers, [Int32Shape, shape.Comparer!, Int32Shape, shape.Items!]),
        NrbfMetadataKind.EmptyMap => (MapMembers[..3], [Int32Shape, shape.Comparer!, Int32Shape]),
        NrbfMetadataKind.Pair => (PairMembers, [shape.Key!, shape.Element!]),
        NrbfMetadataKind.Comparer => ([], []),
        _ => throw new InvalidOperationException(kind.ToString()),
    };

    /// <summary>
    /// Two passes, because the stream lists every type byte first and the details after them in the
    /// same order. Strings, objects and arrays of these add no details.
    /// </summary>
    private void WriteTypes(NrbfOutput o, NrbfShape[] types)
    {
        foreach (var t in types) o.Byte((byte)BinaryTypeOf(t));
        foreach (var t in types)
        {
            switch (BinaryTypeOf(t))
            {
                case NrbfBinaryType.Primitive: o.Byte((byte)t.Primitive); break;
                case NrbfBinaryType.PrimitiveArray: o.Byte((byte)t.Element!.Primitive); break;
                case NrbfBinaryType.SystemClass: o.String(FullName(t)); break;
                case NrbfBinaryType.Class:
                    o.String(FullName(t));
                    o.Int32(NrbfWriteSession.LibraryId);
                    break;
            }
        }
    }

    /// <summary>
    /// An array of lists or pairs counts as a system class, an array of record classes as a class.
    /// </summary>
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
            _ => InGameLibrary(shape) ? NrbfBinaryType.Class : NrbfBinaryType.SystemClass,
        },
        _ => NrbfBinaryType.SystemClass,
    };

    /// <summary>
    /// A comparer is named from its kind, not its Type, which is only the interface. A class
    /// contributes its name without its fields, so a class that holds itself does not recurse.
    /// </summary>
    private string Compose(NrbfShape shape) => shape.Kind switch
    {
        NrbfShapeKind.Primitive or NrbfShapeKind.String or NrbfShapeKind.Object or NrbfShapeKind.Class => shape.Type.FullName!,
        NrbfShapeKind.List => $"{NrbfShape.ListName}[[{Qualified(shape.Element!)}]]",
        NrbfShapeKind.Dictionary => $"{NrbfShape.DictionaryName}[[{Qualified(shape.Key!)}],[{Qualified(shape.Element!)}]]",
        NrbfShapeKind.Pair => $"{NrbfShape.PairName}[[{Qualified(shape.Key!)}],[{Qualified(shape.Element!)}]]",
        NrbfShapeKind.Comparer => $"{NrbfShape.ComparerName}[[{Qualified(shape.Key!)}]]",
        NrbfShapeKind.Array => FullName(shape.Element!) + "[]",
        _ => throw new InvalidOperationException(shape.ToString()),
    };

    /// <summary>
    /// For a list of lists of a record class, the inner list is qualified with the core library and
    /// the class inside it with the game's.
    /// </summary>
    private string Qualified(NrbfShape shape) => FullName(shape) + ", " + (InGameLibrary(shape) ? Library : CoreLibrary);
}
