using System.Collections;
using System.Collections.Concurrent;
using System.Formats.Nrbf;
using System.Reflection;
using System.Reflection.Metadata;

namespace Engine;

/// <summary>
/// Reads an MS-NRBF stream back into the caller's record classes. The records are decoded by System.Formats.Nrbf;
/// this class maps them onto CLR types it was given and never onto a type the file names: a class record whose
/// name is not in the allow-list is an error, and so are collections other than List&lt;T&gt;, Dictionary&lt;int or
/// long, V&gt; (with their pairs) and arrays, of supported element types.
/// </summary>
/// <remarks>
/// Record objects are made with their parameterless constructor, so a member the file lacks keeps its initial value;
/// members the file has and the class does not are ignored. A member stored with another primitive type than the
/// field's is an error. Every problem with the bytes (truncation, damage, a limit of <see cref="NrbfLimits"/>, a
/// root of another type) is reported as <see cref="NrbfFormatException"/>. A reader is safe to share between threads.
/// </remarks>
public sealed class NrbfReader
{
    private readonly Dictionary<string, Type> classes = new(StringComparer.Ordinal);
    private readonly HashSet<Type> allowed = new();
    private readonly ConcurrentDictionary<Type, NrbfShape> roots = new();
    private readonly PayloadOptions options = new()
    {
        TypeNameParseOptions = new TypeNameParseOptions { MaxNodes = 32 },
    };

    /// <param name="recordClasses">Full class name in the stream (e.g. "vx.PlayerData") to the CLR type it is read into.</param>
    public NrbfReader(IReadOnlyDictionary<string, Type> recordClasses, NrbfLimits? limits = null)
    {
        ArgumentNullException.ThrowIfNull(recordClasses);
        Limits = limits ?? NrbfLimits.Default;
        Limits.Validate();
        foreach (var (name, type) in recordClasses)
        {
            if (NrbfShape.Of(type).Kind != NrbfShapeKind.Class)
                throw new ArgumentException($"{name}: {type} is not a record class.", nameof(recordClasses));
            if (type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is null)
                throw new ArgumentException($"{name}: {type} has no parameterless constructor.", nameof(recordClasses));
            classes[name] = type;
            allowed.Add(type);
        }
        foreach (var type in allowed) CheckReachable(NrbfShape.Of(type), new HashSet<NrbfShape>());
    }

    public NrbfLimits Limits { get; }

    public T Read<T>(byte[] data) where T : class => (T)Read(data, typeof(T));

    /// <summary>Reads a stream whose root object must be a <paramref name="rootType"/>.</summary>
    public object Read(byte[] data, Type rootType)
    {
        ArgumentNullException.ThrowIfNull(data);
        var shape = RootShape(rootType);
        if (data.Length > Limits.MaxBytes)
            throw new NrbfFormatException($"The stream has {data.Length} bytes, more than the limit of {Limits.MaxBytes}.");
        try
        {
            using var stream = new MemoryStream(data, writable: false);
            var root = NrbfDecoder.Decode(stream, out var records, options);
            if (records.Count > Limits.MaxRecords)
                throw new NrbfFormatException($"The stream has {records.Count} records, more than the limit of {Limits.MaxRecords}.");
            return new Session(this).Run(root, shape);
        }
        catch (NrbfFormatException)
        {
            throw;
        }
        catch (Exception e) when (e is not (OutOfMemoryException or TargetInvocationException))
        {
            // Whatever the decoder trips over in damaged bytes, the caller sees one kind of error.
            throw new NrbfFormatException($"The stream is not a readable record stream: {e.Message}", e);
        }
    }

    private NrbfShape RootShape(Type rootType)
    {
        ArgumentNullException.ThrowIfNull(rootType);
        return roots.GetOrAdd(rootType, t =>
        {
            var shape = NrbfShape.Of(t);
            if (!shape.IsReference)
                throw new ArgumentException($"The root must be a record class, list, map or array, not {t}.", nameof(rootType));
            CheckReachable(shape, new HashSet<NrbfShape>());
            return shape;
        });
    }

    // Every record class a root can lead to must be in the allow-list: found here, not halfway through a file.
    private void CheckReachable(NrbfShape shape, HashSet<NrbfShape> seen)
    {
        if (!seen.Add(shape)) return;
        if (shape.Kind == NrbfShapeKind.Class)
        {
            if (!allowed.Contains(shape.Type))
                throw new ArgumentException($"{shape.Type} is held by a record but is not in the allow-list.");
            foreach (var f in shape.Fields) CheckReachable(f.Shape, seen);
        }
        if (shape.Element is { } element) CheckReachable(element, seen);
        if (shape.Key is { } key) CheckReachable(key, seen);
    }

    private bool Matches(TypeName name, NrbfShape shape) => shape.Kind switch
    {
        NrbfShapeKind.Primitive or NrbfShapeKind.String or NrbfShapeKind.Object =>
            name.IsSimple && name.FullName == shape.Type.FullName,
        NrbfShapeKind.Class => name.IsSimple && classes.TryGetValue(name.FullName, out var type) && type == shape.Type,
        NrbfShapeKind.List => IsGeneric(name, NrbfShape.ListName, shape.Element!),
        NrbfShapeKind.Dictionary => IsGeneric(name, NrbfShape.DictionaryName, shape.Key!, shape.Element!),
        NrbfShapeKind.Pair => IsGeneric(name, NrbfShape.PairName, shape.Key!, shape.Element!),
        NrbfShapeKind.Array => name.IsSZArray && Matches(name.GetElementType(), shape.Element!),
        _ => false,
    };

    private bool IsGeneric(TypeName name, string definition, params NrbfShape[] arguments)
    {
        if (!name.IsConstructedGenericType || name.GetGenericTypeDefinition().FullName != definition) return false;
        var actual = name.GetGenericArguments();
        if (actual.Length != arguments.Length) return false;
        for (int i = 0; i < actual.Length; i++)
            if (!Matches(actual[i], arguments[i])) return false;
        return true;
    }

    private static NrbfFormatException Format(string message) => new(message);

    private static string Describe(object raw) => raw switch
    {
        ClassRecord c => $"a record of class '{c.TypeName.FullName}'",
        SerializationRecord r => $"a {r.RecordType} record",
        _ => $"a {raw.GetType().Name} value",
    };

    private readonly record struct Fill(SerializationRecord Record, NrbfShape Shape, object Target, Array? Raw, string Where);

    /// <summary>One read. Objects are made when first met and filled from a queue, so deep or cyclic graphs never recurse.</summary>
    private sealed class Session(NrbfReader owner)
    {
        private readonly NrbfLimits limits = owner.Limits;
        private readonly Dictionary<SerializationRecord, object> objects = new(ReferenceEqualityComparer.Instance);
        private readonly HashSet<SerializationRecord> backingArrays = new(ReferenceEqualityComparer.Instance);
        private readonly Queue<Fill> fills = new();
        private long elements;

        public object Run(SerializationRecord root, NrbfShape shape)
        {
            var result = Resolve(root, shape, "root");
            while (fills.TryDequeue(out var fill)) Populate(fill);
            return result;
        }

        private object? Convert(object? raw, NrbfShape shape, string where)
        {
            if (raw is null)
            {
                if (shape.Kind == NrbfShapeKind.Primitive) throw Format($"{where}: null where a {shape.Type.Name} is stored.");
                return null;
            }
            switch (shape.Kind)
            {
                case NrbfShapeKind.Primitive:
                    if (raw is PrimitiveTypeRecord typed) raw = typed.Value;
                    if (raw.GetType() != shape.Type) throw Format($"{where}: {Describe(raw)} where a {shape.Type.Name} is stored.");
                    return raw;
                case NrbfShapeKind.String:
                    if (raw is PrimitiveTypeRecord<string> record) raw = record.Value;
                    if (raw is not string text) throw Format($"{where}: {Describe(raw)} where a string is stored.");
                    return CheckString(text, where);
                case NrbfShapeKind.Object:
                    return ConvertObject(raw, where);
                default:
                    if (raw is not SerializationRecord reference) throw Format($"{where}: {Describe(raw)} where a {shape.Type} is stored.");
                    return Resolve(reference, shape, where);
            }
        }

        private object ConvertObject(object raw, string where)
        {
            if (raw is PrimitiveTypeRecord typed) raw = typed.Value;
            if (raw is string text) return CheckString(text, where);
            if (raw is ClassRecord record && owner.classes.TryGetValue(record.TypeName.FullName, out var type))
                return Resolve(record, NrbfShape.Of(type), where);
            if (raw is SerializationRecord || !NrbfShape.TryPrimitive(raw.GetType(), out _))
                throw Format($"{where}: an object member holds {Describe(raw)}, which is not an allowed record.");
            return raw;
        }

        private string CheckString(string text, string where)
        {
            if (text.Length > limits.MaxStringLength)
                throw Format($"{where}: a string of {text.Length} characters, more than the limit of {limits.MaxStringLength}.");
            return text;
        }

        private object Resolve(SerializationRecord record, NrbfShape shape, string where)
        {
            if (objects.TryGetValue(record, out var known))
            {
                if (known.GetType() != shape.Type) throw Format($"{where}: one object read as both {known.GetType()} and {shape.Type}.");
                return known;
            }

            object created;
            Array? raw = null;
            switch (shape.Kind)
            {
                case NrbfShapeKind.Class:
                    if (record is not ClassRecord named) throw Format($"{where}: {Describe(record)} where a {shape.Type} is stored.");
                    string name = named.TypeName.FullName;
                    if (!owner.classes.TryGetValue(name, out var type)) throw Format($"{where}: class '{name}' is not an allowed record class.");
                    if (type != shape.Type) throw Format($"{where}: class '{name}' where a {shape.Type} is stored.");
                    created = Activator.CreateInstance(type, nonPublic: true)!;
                    break;
                case NrbfShapeKind.List:
                case NrbfShapeKind.Dictionary:
                    if (record is not ClassRecord collection || !owner.Matches(collection.TypeName, shape))
                        throw Format($"{where}: {Describe(record)} where a {shape.Type} is stored.");
                    created = Activator.CreateInstance(shape.Type)!;
                    break;
                case NrbfShapeKind.Array:
                    if (record is not ArrayRecord array) throw Format($"{where}: {Describe(record)} where a {shape.Type} is stored.");
                    raw = RawElements(array, shape.Element!, where);
                    if (shape.Element!.Kind is NrbfShapeKind.Primitive or NrbfShapeKind.String)
                    {
                        // Values only: nothing in it refers to other objects, so it is complete at once.
                        return objects[record] = CompleteArray(raw, shape.Element, where);
                    }
                    created = Array.CreateInstance(shape.Element.Type, raw.Length);
                    break;
                default:
                    throw new InvalidOperationException(shape.ToString());
            }
            objects[record] = created;
            fills.Enqueue(new Fill(record, shape, created, raw, where));
            return created;
        }

        private void Populate(Fill fill)
        {
            switch (fill.Shape.Kind)
            {
                case NrbfShapeKind.Class:
                    var record = (ClassRecord)fill.Record;
                    foreach (var field in fill.Shape.Fields)
                    {
                        if (!record.HasMember(field.Name)) continue; // keeps the constructor's value
                        field.Info.SetValue(fill.Target, Convert(record.GetRawValue(field.Name), field.Shape, field.Where));
                    }
                    break;
                case NrbfShapeKind.List:
                    PopulateList((ClassRecord)fill.Record, fill.Shape, (IList)fill.Target, fill.Where);
                    break;
                case NrbfShapeKind.Dictionary:
                    PopulateMap((ClassRecord)fill.Record, fill.Shape, (IDictionary)fill.Target, fill.Where);
                    break;
                case NrbfShapeKind.Array:
                    var target = (IList)fill.Target;
                    for (int i = 0; i < target.Count; i++)
                        target[i] = Convert(fill.Raw!.GetValue(i), fill.Shape.Element!, fill.Where);
                    break;
            }
        }

        private void PopulateList(ClassRecord record, NrbfShape shape, IList list, string where)
        {
            if (!record.HasMember("_items") || !record.HasMember("_size")) throw Format($"{where}: a list without _items or _size.");
            if (record.GetRawValue("_size") is not int size) throw Format($"{where}: the list's _size is not an int.");
            var items = record.GetRawValue("_items");
            if (items is null)
            {
                if (size != 0) throw Format($"{where}: a list of {size} without a backing array.");
                return;
            }
            if (items is not ArrayRecord array) throw Format($"{where}: the list's _items is {Describe(items)}.");
            var raw = BackingElements(array, shape.Element!, where);
            // The backing array may be longer than the list; what lies past _size is not part of it.
            if (size < 0 || size > raw.Length) throw Format($"{where}: _size {size} outside a backing array of {raw.Length}.");
            for (int i = 0; i < size; i++) list.Add(Convert(raw.GetValue(i), shape.Element!, where));
        }

        private void PopulateMap(ClassRecord record, NrbfShape shape, IDictionary map, string where)
        {
            // A map that never held an entry is stored without pairs.
            if (!record.HasMember("KeyValuePairs") || record.GetRawValue("KeyValuePairs") is not { } pairs) return;
            if (pairs is not ArrayRecord array) throw Format($"{where}: the map's KeyValuePairs is {Describe(pairs)}.");
            var raw = BackingElements(array, shape.Pair!, where);
            for (int i = 0; i < raw.Length; i++)
            {
                if (raw.GetValue(i) is not ClassRecord pair || !owner.Matches(pair.TypeName, shape.Pair!)
                    || !pair.HasMember("key") || !pair.HasMember("value"))
                    throw Format($"{where}: entry {i} is not a key and value pair of the map's types.");
                var key = Convert(pair.GetRawValue("key"), shape.Key!, where)!;
                if (map.Contains(key)) throw Format($"{where}: key {key} is stored twice.");
                map.Add(key, Convert(pair.GetRawValue("value"), shape.Element!, where));
            }
        }

        // A list's or map's own array belongs to it alone; only empty ones are shared, as the platform shares its
        // empty array. Refusing the rest keeps a small file from making one big array count many times.
        private Array BackingElements(ArrayRecord array, NrbfShape element, string where)
        {
            if (array.Rank == 1 && array.Lengths[0] > 0 && !backingArrays.Add(array))
                throw Format($"{where}: one backing array is shared by two collections.");
            return RawElements(array, element, where);
        }

        /// <summary>The elements as the decoder gives them: typed for primitives and strings, records otherwise.</summary>
        private Array RawElements(ArrayRecord array, NrbfShape element, string where)
        {
            if (array.Rank != 1) throw Format($"{where}: an array of rank {array.Rank}.");
            int length = array.Lengths[0];
            if (length > limits.MaxArrayLength)
                throw Format($"{where}: an array of {length} elements, more than the limit of {limits.MaxArrayLength}.");
            elements += length;
            if (elements > limits.MaxElements)
                throw Format($"The stream's arrays hold more elements together than the limit of {limits.MaxElements}.");

            if (array is SZArrayRecord<SerializationRecord> records) return records.GetArray();
            if (element.Kind == NrbfShapeKind.String && array is SZArrayRecord<string> strings) return strings.GetArray();
            if (element.Kind == NrbfShapeKind.Primitive && PrimitiveArray(array, element.Primitive) is { } values) return values;
            throw Format($"{where}: {Describe(array)} where an array of {element.Type} is stored.");
        }

        private Array CompleteArray(Array raw, NrbfShape element, string where)
        {
            if (raw.GetType().GetElementType() == element.Type)
            {
                if (element.Kind == NrbfShapeKind.String)
                    foreach (string? s in (string?[])raw) if (s is not null) CheckString(s, where);
                return raw;
            }
            var result = Array.CreateInstance(element.Type, raw.Length);
            for (int i = 0; i < raw.Length; i++) result.SetValue(Convert(raw.GetValue(i), element, where), i);
            return result;
        }

        private static Array? PrimitiveArray(ArrayRecord array, NrbfPrimitive code) => code switch
        {
            NrbfPrimitive.Boolean => (array as SZArrayRecord<bool>)?.GetArray(),
            NrbfPrimitive.Byte => (array as SZArrayRecord<byte>)?.GetArray(),
            NrbfPrimitive.SByte => (array as SZArrayRecord<sbyte>)?.GetArray(),
            NrbfPrimitive.Int16 => (array as SZArrayRecord<short>)?.GetArray(),
            NrbfPrimitive.UInt16 => (array as SZArrayRecord<ushort>)?.GetArray(),
            NrbfPrimitive.Int32 => (array as SZArrayRecord<int>)?.GetArray(),
            NrbfPrimitive.UInt32 => (array as SZArrayRecord<uint>)?.GetArray(),
            NrbfPrimitive.Int64 => (array as SZArrayRecord<long>)?.GetArray(),
            NrbfPrimitive.UInt64 => (array as SZArrayRecord<ulong>)?.GetArray(),
            NrbfPrimitive.Single => (array as SZArrayRecord<float>)?.GetArray(),
            NrbfPrimitive.Double => (array as SZArrayRecord<double>)?.GetArray(),
            NrbfPrimitive.DateTime => (array as SZArrayRecord<DateTime>)?.GetArray(),
            NrbfPrimitive.TimeSpan => (array as SZArrayRecord<TimeSpan>)?.GetArray(),
            _ => null,
        };
    }
}
