using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// Reads an MS-NRBF stream back into the caller's record classes. The bytes are read here, bounded by
/// <see cref="NrbfLimits"/>, and the records are mapped onto CLR types it was given, never onto a type the file
/// names: a class record whose name is not in the allow-list is an error, and so are collections other than
/// List&lt;T&gt;, Dictionary&lt;int or long, V&gt; (with their pairs) and arrays, of supported element types. Streams of
/// other writers of the format are read too: objects before or after their references, metadata once per class or
/// repeated, libraries named anything; class records without member types are refused.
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
    // One entry per collection shape, so hostile streams cannot make it grow.
    private readonly ConcurrentDictionary<NrbfShape, string> matchedNames = new();
    private readonly NrbfClassInfoCache infos;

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
        infos = new NrbfClassInfoCache(classes);
    }

    public NrbfLimits Limits { get; }

    /// <summary>
    /// Does ahead of the first read what that read would do first for streams <paramref name="writer"/> wrote: the
    /// shapes of <paramref name="recordType"/> and of what it holds, and the names that writer gives them, parsed
    /// and matched once. Safe on any thread; a start-up can do it in the background.
    /// </summary>
    public void Prepare(Type recordType, NrbfWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        foreach (var shape in RootShape(recordType).Reachable())
        {
            if (shape.Kind is NrbfShapeKind.Class or NrbfShapeKind.List or NrbfShapeKind.Dictionary or NrbfShapeKind.Pair)
                NrbfReadSession.Learn(writer.NameOf(shape), shape, classes, matchedNames);
            _ = shape.PrimitiveFields;
        }
    }

    public T Read<T>(byte[] data) where T : class => (T)Read(data, typeof(T));

    /// <summary>Reads a stream whose root object must be a <paramref name="rootType"/>.</summary>
    public object Read(byte[] data, Type rootType) => Read(data, rootType, out _);

    /// <summary>
    /// Reads a stream whose root object must be a <paramref name="rootType"/>, and tells which stored fields of a
    /// record class root the stream does not list: they kept a new object's values.
    /// </summary>
    public object Read(byte[] data, Type rootType, out NrbfRootFields rootFields) => Read(data, rootType, null, out rootFields);

    /// <summary>
    /// As <see cref="Read(byte[], Type, out NrbfRootFields)"/>, in the buffers of <paramref name="workspace"/> when it
    /// is free: then the read allocates little besides the objects it makes.
    /// </summary>
    public object Read(byte[] data, Type rootType, NrbfWorkspace? workspace, out NrbfRootFields rootFields)
    {
        ArgumentNullException.ThrowIfNull(data);
        var shape = RootShape(rootType);
        if (data.Length > Limits.MaxBytes)
            throw new NrbfFormatException($"The stream has {data.Length} bytes, more than the limit of {Limits.MaxBytes}.");
        bool reuse = workspace is not null && workspace.TryEnter();
        NrbfParser? parser = null;
        try
        {
            if (reuse)
            {
                parser = workspace!.Parser ??= new NrbfParser([], Limits);
                parser.Reset(data, Limits, infos);
            }
            else
            {
                parser = new NrbfParser(data, Limits, infos);
            }
            parser.Parse();
            NrbfReadSession session;
            if (reuse)
            {
                session = workspace!.ReadSession ??= new NrbfReadSession(classes, matchedNames, parser);
                session.Reset(classes, matchedNames, parser);
            }
            else
            {
                session = new NrbfReadSession(classes, matchedNames, parser);
            }
            var root = session.Run(parser.RootId, shape);
            rootFields = RootFields(shape, parser.Records.TryGetValue(parser.RootId, out var raw) && raw is NrbfRawClass rc ? rc.Info.Members : []);
            return root;
        }
        catch (NrbfFormatException)
        {
            throw;
        }
        catch (Exception e) when (e is not (OutOfMemoryException or TargetInvocationException))
        {
            // Whatever else damaged bytes trip over, the caller sees one kind of error.
            throw new NrbfFormatException($"The stream is not a readable record stream: {e.Message}", e);
        }
        finally
        {
            if (reuse)
            {
                // The tables would otherwise hold the stream and what was read from it until the next load.
                parser?.Release();
                workspace!.ReadSession?.Reset(classes, matchedNames, parser!);
                workspace.Leave();
            }
        }
    }

    private static NrbfRootFields RootFields(NrbfShape shape, string[] listed)
    {
        if (shape.Kind != NrbfShapeKind.Class) return new NrbfRootFields(0, []);
        List<string>? missing = null;
        foreach (var f in shape.Fields)
            if (Array.IndexOf(listed, f.Name) < 0) (missing ??= new List<string>()).Add(f.Name);
        return new NrbfRootFields(shape.Fields.Length, (IReadOnlyList<string>?)missing ?? Array.Empty<string>());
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
}

/// <summary>A record class root's stored fields: how many the class has, and those its stream did not list, in declaration order.</summary>
public sealed record NrbfRootFields(int Stored, IReadOnlyList<string> Missing);
