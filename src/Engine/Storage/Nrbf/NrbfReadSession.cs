using System.Collections.Concurrent;
using System.Reflection.Metadata;

namespace Engine;

/// <summary>
/// One read: makes the parsed records into objects of the shapes the caller's types give, never of a type the
/// stream names. Objects are made when first met and filled from a queue, so deep or cyclic graphs never recurse.
/// A session can be used again for the next stream (<see cref="Reset"/>), keeping its queue's and buffers' room.
/// </summary>
internal sealed class NrbfReadSession
{
    private const int MaxRememberedName = 2048;

    private IReadOnlyDictionary<string, Type> classes;
    private ConcurrentDictionary<NrbfShape, string> names;
    private NrbfParser parser;
    private NrbfRecordTable records;
    private readonly Queue<Fill> fills = new();
    // A record's primitive fields as bits, set all at once (see NrbfPrimitiveFields); one record is filled at a time.
    private long[] bits = new long[16];

    private readonly record struct Fill(NrbfRaw Record, NrbfShape Shape, object Target, string Where);

    /// <param name="names">The reader's memory of the name each collection shape was last matched by.</param>
    public NrbfReadSession(IReadOnlyDictionary<string, Type> classes, ConcurrentDictionary<NrbfShape, string> names, NrbfParser parsed)
    {
        this.classes = classes;
        this.names = names;
        parser = parsed;
        records = parsed.Records;
    }

    public void Reset(IReadOnlyDictionary<string, Type> classes, ConcurrentDictionary<NrbfShape, string> names, NrbfParser parsed)
    {
        this.classes = classes;
        this.names = names;
        parser = parsed;
        records = parsed.Records;
        fills.Clear();
    }

    public object Run(int rootId, NrbfShape shape)
    {
        if (!records.TryGetValue(rootId, out var root) || root is not NrbfRaw raw)
            throw Format($"The root object {rootId} is not in the stream.");
        var result = Resolve(raw, shape, "root");
        while (fills.TryDequeue(out var fill)) Populate(fill);
        return result;
    }

    private static NrbfFormatException Format(string message) => new(message);

    private static string Describe(in NrbfSlot slot) => slot.Item switch
    {
        null => "null",
        NrbfPrimitiveTag tag => $"a {tag.Code} value",
        string => "a string",
        NrbfRaw raw => Describe(raw),
        NrbfClassInfo pair => $"a record of class '{pair.Name}'",
        _ => $"a reference to object {slot.Bits}",
    };

    private static string Describe(object record) => record switch
    {
        NrbfRawClass c => $"a record of class '{c.Info.Name}'",
        NrbfRawArray => "an array",
        string => "a string",
        _ => record.GetType().Name,
    };

    /// <summary>What a slot refers to: a string or a record, in place or by id.</summary>
    private object Target(in NrbfSlot slot, string where)
    {
        if (slot.Item is NrbfRaw raw) return raw;
        if (slot.Item is string text) return text;
        if (slot.Item is NrbfClassInfo pair) return parser.Unpack(pair, (int)slot.Bits);
        if (!ReferenceEquals(slot.Item, NrbfSlot.ReferenceTag)) throw Format($"{where}: {Describe(slot)} where an object is stored.");
        int id = (int)slot.Bits;
        if (!records.TryGetValue(id, out var record)) throw Format($"{where}: a reference to object {id}, which the stream does not hold.");
        return record;
    }

    /// <summary>A slot as a value of <typeparamref name="T"/>: primitives without boxing, everything else through <see cref="Convert"/>.</summary>
    public T Item<T>(in NrbfSlot slot, NrbfShape shape, string where)
    {
        if (NrbfValues.IsPrimitive<T>())
        {
            if (slot.Item is NrbfPrimitiveTag tag && tag.Code == NrbfValues.Code<T>()) return NrbfValues.FromBits<T>(slot.Bits);
            throw Format($"{where}: {Describe(slot)} where a {typeof(T).Name} is stored.");
        }
        return (T)Convert(slot, shape, where)!;
    }

    public object? Convert(in NrbfSlot slot, NrbfShape shape, string where)
    {
        if (slot.IsNull)
        {
            if (shape.Kind == NrbfShapeKind.Primitive) throw Format($"{where}: null where a {shape.Type.Name} is stored.");
            return null;
        }
        switch (shape.Kind)
        {
            case NrbfShapeKind.Primitive:
                if (slot.Item is NrbfPrimitiveTag tag && tag.Code == shape.Primitive) return NrbfValues.Box(tag.Code, slot.Bits);
                throw Format($"{where}: {Describe(slot)} where a {shape.Type.Name} is stored.");
            case NrbfShapeKind.String:
                if (slot.Item is not NrbfPrimitiveTag && Target(slot, where) is string text) return text;
                throw Format($"{where}: {Describe(slot)} where a string is stored.");
            case NrbfShapeKind.Object:
                return ConvertObject(slot, where);
            default:
                if (slot.Item is NrbfPrimitiveTag || Target(slot, where) is not NrbfRaw raw)
                    throw Format($"{where}: {Describe(slot)} where a {shape.Type} is stored.");
                return Resolve(raw, shape, where);
        }
    }

    private object ConvertObject(in NrbfSlot slot, string where)
    {
        if (slot.Item is NrbfPrimitiveTag tag) return NrbfValues.Box(tag.Code, slot.Bits);
        var target = Target(slot, where);
        if (target is string text) return text;
        if (target is NrbfRawClass record && classes.TryGetValue(record.Info.Name, out var type))
            return Resolve(record, NrbfShape.Of(type), where);
        throw Format($"{where}: an object member holds {Describe(target)}, which is not an allowed record.");
    }

    private object Resolve(NrbfRaw record, NrbfShape shape, string where)
    {
        if (record.Made is { } known)
        {
            if (known.GetType() != shape.Type) throw Format($"{where}: one object read as both {known.GetType()} and {shape.Type}.");
            return known;
        }

        object created;
        switch (shape.Kind)
        {
            case NrbfShapeKind.Class:
                if (record is not NrbfRawClass named) throw Format($"{where}: {Describe(record)} where a {shape.Type} is stored.");
                string name = named.Info.Name;
                if (!classes.TryGetValue(name, out var type)) throw Format($"{where}: class '{name}' is not an allowed record class.");
                if (type != shape.Type) throw Format($"{where}: class '{name}' where a {shape.Type} is stored.");
                created = Activator.CreateInstance(type, nonPublic: true)!;
                break;
            case NrbfShapeKind.List:
            case NrbfShapeKind.Dictionary:
                if (record is not NrbfRawClass collection || !Matches(collection.Info, shape))
                    throw Format($"{where}: {Describe(record)} where a {shape.Type} is stored.");
                created = Activator.CreateInstance(shape.Type)!;
                break;
            case NrbfShapeKind.Array:
                if (record is not NrbfRawArray array) throw Format($"{where}: {Describe(record)} where a {shape.Type} is stored.");
                var sequence = shape.Sequence!;
                var made = sequence.NewArray(array.Length);
                record.Made = made;
                if (shape.Element!.Kind is NrbfShapeKind.Primitive or NrbfShapeKind.String)
                {
                    // Values only: nothing in it refers to other objects, so it is complete at once.
                    sequence.FillArray(this, array, shape.Element, made, where);
                    return made;
                }
                fills.Enqueue(new Fill(record, shape, made, where));
                return made;
            default:
                throw new InvalidOperationException(shape.ToString());
        }
        record.Made = created;
        fills.Enqueue(new Fill(record, shape, created, where));
        return created;
    }

    private void Populate(Fill fill)
    {
        switch (fill.Shape.Kind)
        {
            case NrbfShapeKind.Class:
                PopulateClass((NrbfRawClass)fill.Record, fill.Shape, fill.Target);
                break;
            case NrbfShapeKind.List:
                PopulateList((NrbfRawClass)fill.Record, fill.Shape, fill.Target, fill.Where);
                break;
            case NrbfShapeKind.Dictionary:
                PopulateMap((NrbfRawClass)fill.Record, fill.Shape, fill.Target, fill.Where);
                break;
            case NrbfShapeKind.Array:
                fill.Shape.Sequence!.FillArray(this, (NrbfRawArray)fill.Record, fill.Shape.Element!, (Array)fill.Target, fill.Where);
                break;
        }
    }

    private void PopulateClass(NrbfRawClass record, NrbfShape shape, object target)
    {
        var fields = shape.Fields;
        var map = FieldMap(record.Info, shape);
        var primitives = shape.PrimitiveFields;
        if (primitives is not null)
        {
            // The primitives go in together and unboxed; those the stream lacks keep the constructor's values.
            if (bits.Length < fields.Length) bits = new long[fields.Length];
            primitives.Get(target, bits);
        }
        for (int i = 0; i < fields.Length; i++)
        {
            if (map[i] < 0) continue; // keeps the constructor's value
            var field = fields[i];
            if (primitives is not null && field.Shape.Kind == NrbfShapeKind.Primitive)
                bits[i] = PrimitiveBits(record.Slot(map[i]), field.Shape, field.Where);
            else
                field.Info.SetValue(target, Convert(record.Slot(map[i]), field.Shape, field.Where));
        }
        primitives?.Set(target, bits);
    }

    private static long PrimitiveBits(in NrbfSlot slot, NrbfShape shape, string where)
    {
        if (slot.Item is NrbfPrimitiveTag tag && tag.Code == shape.Primitive) return slot.Bits;
        if (slot.IsNull) throw Format($"{where}: null where a {shape.Type.Name} is stored.");
        throw Format($"{where}: {Describe(slot)} where a {shape.Type.Name} is stored.");
    }

    private static int[] FieldMap(NrbfClassInfo info, NrbfShape shape)
    {
        if (info.FieldMapFor(shape) is { } known) return known;
        var fields = shape.Fields;
        var members = info.Members;
        int[] map;
        if (members.Length == fields.Length && SameNames(members, fields))
        {
            // Written with the class as it is now: member i is field i.
            map = shape.IdentityFieldMap;
        }
        else
        {
            var index = new Dictionary<string, int>(members.Length, StringComparer.Ordinal);
            for (int i = 0; i < members.Length; i++)
                if (!index.TryAdd(members[i], i)) throw Format($"Class '{info.Name}' stores member '{members[i]}' twice.");
            map = new int[fields.Length];
            for (int i = 0; i < fields.Length; i++) map[i] = index.TryGetValue(fields[i].Name, out int at) ? at : -1;
        }
        info.RememberFieldMap(shape, map);
        return map;
    }

    private static bool SameNames(string[] members, NrbfField[] fields)
    {
        for (int i = 0; i < members.Length; i++)
            if (!string.Equals(members[i], fields[i].Name, StringComparison.Ordinal)) return false;
        return true;
    }

    private void PopulateList(NrbfRawClass record, NrbfShape shape, object list, string where)
    {
        int itemsAt = record.Info.IndexOf("_items"), sizeAt = record.Info.IndexOf("_size");
        if (itemsAt < 0 || sizeAt < 0) throw Format($"{where}: a list without _items or _size.");
        var sizeSlot = record.Slot(sizeAt);
        if (!sizeSlot.Is(NrbfPrimitive.Int32)) throw Format($"{where}: the list's _size is not an int.");
        int size = (int)sizeSlot.Bits;
        var itemsSlot = record.Slot(itemsAt);
        if (itemsSlot.IsNull)
        {
            if (size != 0) throw Format($"{where}: a list of {size} without a backing array.");
            return;
        }
        if (itemsSlot.Item is NrbfPrimitiveTag || Target(itemsSlot, where) is not NrbfRawArray array)
            throw Format($"{where}: the list's _items is {Describe(itemsSlot)}.");
        TakeBacking(array, where);
        // The backing array may be longer than the list; what lies past _size is not part of it.
        if (size < 0 || size > array.Length) throw Format($"{where}: _size {size} outside a backing array of {array.Length}.");
        shape.Sequence!.FillList(this, array, size, shape.Element!, list, where);
    }

    private void PopulateMap(NrbfRawClass record, NrbfShape shape, object map, string where)
    {
        // A map that never held an entry is stored without pairs.
        int pairsAt = record.Info.IndexOf("KeyValuePairs");
        if (pairsAt < 0 || record.Slot(pairsAt).IsNull) return;
        var pairsSlot = record.Slot(pairsAt);
        if (pairsSlot.Item is NrbfPrimitiveTag || Target(pairsSlot, where) is not NrbfRawArray array)
            throw Format($"{where}: the map's KeyValuePairs is {Describe(pairsSlot)}.");
        TakeBacking(array, where);
        shape.Map!.Fill(this, array, shape, map, where);
    }

    /// <summary>The key and value of entry <paramref name="index"/> of a map's pairs, a pair record of the map's types.</summary>
    public void PairMembers(in NrbfSlot slot, NrbfShape pairShape, int index, string where, out NrbfSlot key, out NrbfSlot value)
    {
        if (slot.Item is NrbfClassInfo kept && Matches(kept, pairShape))
        {
            key = parser.KeptMember(kept, (int)slot.Bits, kept.KeyIndex);
            value = parser.KeptMember(kept, (int)slot.Bits, kept.ValueIndex);
            return;
        }
        if (slot.Item is not (NrbfPrimitiveTag or NrbfClassInfo) && !slot.IsNull && Target(slot, where) is NrbfRawClass pair
            && pair.Info.KeyIndex >= 0 && pair.Info.ValueIndex >= 0 && Matches(pair.Info, pairShape))
        {
            key = pair.Slot(pair.Info.KeyIndex);
            value = pair.Slot(pair.Info.ValueIndex);
            return;
        }
        throw Format($"{where}: entry {index} is not a key and value pair of the map's types.");
    }

    // A list's or map's own array belongs to it alone; only empty ones are shared, as the platform shares its
    // empty array. Refusing the rest keeps a small file from making one big array count many times.
    private static void TakeBacking(NrbfRawArray array, string where)
    {
        if (array.Length > 0 && array.Backing) throw Format($"{where}: one backing array is shared by two collections.");
        array.Backing = true;
    }

    /// <summary>Whether a collection record's class name is the shape's type, whatever libraries the name gives.</summary>
    private bool Matches(NrbfClassInfo info, NrbfShape shape)
    {
        if (info.MatchedWith(shape) is { } answer) return answer;
        bool matched = names.TryGetValue(shape, out var known) && string.Equals(known, info.Name, StringComparison.Ordinal);
        if (!matched)
        {
            matched = info.Parsed(Parse) is { } name && Matches(name, shape, classes);
            // Streams of one writer name a type the same way every time; the next stream is matched on the text.
            if (matched && info.Name.Length <= MaxRememberedName) names[shape] = info.Name;
        }
        info.RememberMatch(shape, matched);
        return matched;
    }

    private static TypeName? Parse(string text) => TypeName.TryParse(text.AsSpan(), out var parsed, new TypeNameParseOptions { MaxNodes = 32 }) ? parsed : null;

    /// <summary>
    /// Learns the name a writer gives a shape ahead of any stream, so that streams naming it so are matched on the
    /// text; a name that does not name the shape is not learnt.
    /// </summary>
    public static void Learn(string text, NrbfShape shape, IReadOnlyDictionary<string, Type> classes, ConcurrentDictionary<NrbfShape, string> names)
    {
        if (text.Length <= MaxRememberedName && Parse(text) is { } parsed && Matches(parsed, shape, classes))
            names[shape] = text;
    }

    private static bool Matches(TypeName name, NrbfShape shape, IReadOnlyDictionary<string, Type> classes) => shape.Kind switch
    {
        NrbfShapeKind.Primitive or NrbfShapeKind.String or NrbfShapeKind.Object =>
            name.IsSimple && name.FullName == shape.Type.FullName,
        NrbfShapeKind.Class => name.IsSimple && classes.TryGetValue(name.FullName, out var type) && type == shape.Type,
        NrbfShapeKind.List => IsGeneric(name, NrbfShape.ListName, classes, shape.Element!),
        NrbfShapeKind.Dictionary => IsGeneric(name, NrbfShape.DictionaryName, classes, shape.Key!, shape.Element!),
        NrbfShapeKind.Pair => IsGeneric(name, NrbfShape.PairName, classes, shape.Key!, shape.Element!),
        NrbfShapeKind.Array => name.IsSZArray && Matches(name.GetElementType(), shape.Element!, classes),
        _ => false,
    };

    private static bool IsGeneric(TypeName name, string definition, IReadOnlyDictionary<string, Type> classes, params NrbfShape[] arguments)
    {
        if (!name.IsConstructedGenericType || name.GetGenericTypeDefinition().FullName != definition) return false;
        var actual = name.GetGenericArguments();
        if (actual.Length != arguments.Length) return false;
        for (int i = 0; i < actual.Length; i++)
            if (!Matches(actual[i], arguments[i], classes)) return false;
        return true;
    }
}
