using System.Reflection;

namespace Engine;

internal enum NrbfShapeKind { Primitive, String, Object, Class, List, Dictionary, Array, Pair, Comparer }

/// <summary>One stored field of a record class, in the order the stream lists it.</summary>
internal sealed record NrbfField(FieldInfo Info, NrbfShape Shape)
{
    public string Name => Info.Name;

    /// <summary>"Class.field", for messages about this member.</summary>
    public string Where { get; } = $"{Info.DeclaringType!.FullName}.{Info.Name}";
}

/// <summary>
/// What the stream makes of a CLR type: the writer and the reader both walk these instead of asking reflection
/// again for every object. Only the types a save record may hold have a shape; asking for any other type fails
/// with a message naming the field that holds it.
/// </summary>
internal sealed class NrbfShape
{
    public const string ListName = "System.Collections.Generic.List`1";
    public const string DictionaryName = "System.Collections.Generic.Dictionary`2";
    public const string PairName = "System.Collections.Generic.KeyValuePair`2";
    public const string ComparerName = "System.Collections.Generic.GenericEqualityComparer`1";

    private static readonly Dictionary<Type, NrbfPrimitive> PrimitiveCodes = new()
    {
        [typeof(bool)] = NrbfPrimitive.Boolean,
        [typeof(byte)] = NrbfPrimitive.Byte,
        [typeof(sbyte)] = NrbfPrimitive.SByte,
        [typeof(short)] = NrbfPrimitive.Int16,
        [typeof(ushort)] = NrbfPrimitive.UInt16,
        [typeof(int)] = NrbfPrimitive.Int32,
        [typeof(uint)] = NrbfPrimitive.UInt32,
        [typeof(long)] = NrbfPrimitive.Int64,
        [typeof(ulong)] = NrbfPrimitive.UInt64,
        [typeof(float)] = NrbfPrimitive.Single,
        [typeof(double)] = NrbfPrimitive.Double,
        [typeof(DateTime)] = NrbfPrimitive.DateTime,
        [typeof(TimeSpan)] = NrbfPrimitive.TimeSpan,
    };

    private static readonly object Gate = new();
    private static readonly Dictionary<Type, NrbfShape> Cache = new();
    private static readonly Dictionary<Type, NrbfShape> Comparers = new();

    private NrbfField[] fields = Array.Empty<NrbfField>();
    private NrbfPrimitiveFields? primitiveFields;
    private volatile bool primitiveFieldsMade;

    private NrbfShape(NrbfShapeKind kind, Type type)
    {
        Kind = kind;
        Type = type;
    }

    public NrbfShapeKind Kind { get; }

    public Type Type { get; }

    /// <summary>The code of a primitive.</summary>
    public NrbfPrimitive Primitive { get; private init; }

    /// <summary>List and array: the element. Map and pair: the value.</summary>
    public NrbfShape? Element { get; private init; }

    /// <summary>Map, pair and comparer: the key (int or long).</summary>
    public NrbfShape? Key { get; private init; }

    /// <summary>List: its backing array. Map: its array of pairs.</summary>
    public NrbfShape? Items { get; private init; }

    /// <summary>Map: the pair record of its entries.</summary>
    public NrbfShape? Pair { get; private init; }

    /// <summary>Map: the key comparer record, one per key type like the platform's default comparer.</summary>
    public NrbfShape? Comparer { get; private init; }

    /// <summary>List and array: the element-typed reading and writing of the items.</summary>
    public NrbfSequence? Sequence { get; private init; }

    /// <summary>Map and pair: the key- and value-typed reading and writing of the entries.</summary>
    public NrbfMap? Map { get; private init; }

    /// <summary>Record class: the stored fields in declaration order (an array, so loops over it allocate nothing).</summary>
    public NrbfField[] Fields => fields;

    /// <summary>Record class: its primitive fields read and set at once, unboxed; null where that cannot be made. Made on first use.</summary>
    public NrbfPrimitiveFields? PrimitiveFields
    {
        get
        {
            if (primitiveFieldsMade) return primitiveFields;
            lock (this)
            {
                if (!primitiveFieldsMade)
                {
                    primitiveFields = Kind == NrbfShapeKind.Class ? NrbfPrimitiveFields.For(Type, fields) : null;
                    primitiveFieldsMade = true;
                }
            }
            return primitiveFields;
        }
    }

    /// <summary>0, 1, 2 ... for each field: where a stream lists the members as the class declares them. Never changed.</summary>
    public int[] IdentityFieldMap { get; private set; } = [];

    /// <summary>Objects that the stream writes once and references by id.</summary>
    public bool IsReference => Kind is NrbfShapeKind.Class or NrbfShapeKind.List or NrbfShapeKind.Dictionary or NrbfShapeKind.Array;

    /// <summary>The shape of <paramref name="type"/>; throws <see cref="NotSupportedException"/> for a type a save cannot hold.</summary>
    public static NrbfShape Of(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        lock (Gate)
        {
            if (Cache.TryGetValue(type, out var known)) return known;
            // Built aside and published whole, so a type that fails halfway leaves nothing behind.
            var pending = new Dictionary<Type, NrbfShape>();
            var shape = Build(type, pending, type.FullName ?? type.Name);
            foreach (var (t, s) in pending) Cache[t] = s;
            return shape;
        }
    }

    /// <summary>This shape and every shape it leads to (fields, elements, keys, pairs, comparers, item arrays), each once.</summary>
    public IEnumerable<NrbfShape> Reachable()
    {
        var seen = new HashSet<NrbfShape>();
        var pending = new Stack<NrbfShape>();
        pending.Push(this);
        while (pending.Count > 0)
        {
            var shape = pending.Pop();
            if (!seen.Add(shape)) continue;
            yield return shape;
            foreach (var f in shape.fields) pending.Push(f.Shape);
            foreach (var next in (ReadOnlySpan<NrbfShape?>)[shape.Element, shape.Key, shape.Items, shape.Pair, shape.Comparer])
                if (next != null) pending.Push(next);
        }
    }

    public override string ToString() => $"{Kind} {Type}";

    private static NrbfShape Build(Type type, Dictionary<Type, NrbfShape> pending, string where)
    {
        if (Cache.TryGetValue(type, out var known) || pending.TryGetValue(type, out known)) return known;

        if (PrimitiveCodes.TryGetValue(type, out var code))
            return pending[type] = new NrbfShape(NrbfShapeKind.Primitive, type) { Primitive = code };
        if (type == typeof(string)) return pending[type] = new NrbfShape(NrbfShapeKind.String, type);
        if (type == typeof(object)) return pending[type] = new NrbfShape(NrbfShapeKind.Object, type);

        if (type.IsSZArray)
        {
            var element = Build(type.GetElementType()!, pending, where + "[]");
            if (element.Kind == NrbfShapeKind.Array)
                throw Unsupported(where, type, "arrays of arrays are not stored");
            return pending[type] = new NrbfShape(NrbfShapeKind.Array, type) { Element = element, Sequence = NrbfSequence.For(element.Type) };
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var element = Build(type.GetGenericArguments()[0], pending, where + "<>");
            var items = Build(element.Type.MakeArrayType(), pending, where);
            return pending[type] = new NrbfShape(NrbfShapeKind.List, type) { Element = element, Items = items, Sequence = items.Sequence };
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
            return pending[type] = BuildDictionary(type, pending, where);

        if (IsRecordClass(type))
        {
            var shape = new NrbfShape(NrbfShapeKind.Class, type);
            pending[type] = shape; // before the fields, so a class may hold itself
            shape.fields = StoredFields(type)
                .Select(f => new NrbfField(f, Build(f.FieldType, pending, $"{type.FullName}.{f.Name}")))
                .ToArray();
            shape.IdentityFieldMap = Enumerable.Range(0, shape.fields.Length).ToArray();
            return shape;
        }

        throw Unsupported(where, type, "only primitives, strings, record classes, lists, maps with int or long keys and arrays are stored");
    }

    private static NrbfShape BuildDictionary(Type type, Dictionary<Type, NrbfShape> pending, string where)
    {
        var args = type.GetGenericArguments();
        if (args[0] != typeof(int) && args[0] != typeof(long))
            throw Unsupported(where, type, "map keys must be int or long");
        var key = Build(args[0], pending, where);
        var value = Build(args[1], pending, where + "<>");
        var pairType = typeof(KeyValuePair<,>).MakeGenericType(args);
        var codec = NrbfMap.For(args[0], args[1]);
        var pair = new NrbfShape(NrbfShapeKind.Pair, pairType) { Key = key, Element = value, Map = codec };
        if (!Comparers.TryGetValue(args[0], out var comparer))
        {
            comparer = new NrbfShape(NrbfShapeKind.Comparer, typeof(IEqualityComparer<>).MakeGenericType(args[0])) { Key = key };
            Comparers[args[0]] = comparer;
        }
        return new NrbfShape(NrbfShapeKind.Dictionary, type)
        {
            Key = key,
            Element = value,
            Pair = pair,
            Items = new NrbfShape(NrbfShapeKind.Array, pairType.MakeArrayType()) { Element = pair },
            Comparer = comparer,
            Map = codec,
        };
    }

    private static bool IsRecordClass(Type type) =>
        type.IsClass && !type.IsAbstract && !type.IsGenericType && !type.IsArray
        && type.BaseType == typeof(object) && type.Assembly != typeof(object).Assembly;

    // [NonSerialized] is the records' own marker for derived state; the flag is marked obsolete only because the
    // platform's serializer is, and this format is that serializer's.
#pragma warning disable SYSLIB0050
    private static IEnumerable<FieldInfo> StoredFields(Type type)
    {
        var fields = type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
            .Where(f => !f.IsNotSerialized)
            .ToArray();
        return HasTokens(fields) ? fields.OrderBy(f => f.MetadataToken) : fields; // metadata order is declaration order
    }
#pragma warning restore SYSLIB0050

    // A natively compiled host has no metadata tokens; its reflection lists the fields in declaration order already.
    private static bool HasTokens(FieldInfo[] fields)
    {
        if (fields.Length == 0) return false;
        try { _ = fields[0].MetadataToken; return true; }
        catch (InvalidOperationException) { return false; }
    }

    private static NotSupportedException Unsupported(string where, Type type, string why) =>
        new($"{where}: {type} cannot be stored ({why}).");
}
