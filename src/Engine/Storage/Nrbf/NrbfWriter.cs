namespace Engine;

/// <summary>
/// Writes an object graph as an MS-NRBF stream: the layout the platform's binary object serializer gives such
/// classes, so that files stay readable by it and by any reader of the format. Record classes are named by their
/// full type name in one library (the game's), with one member per stored field in declaration order; lists and
/// maps take the platform library's own stored forms. Objects are written once, breadth first, and referenced by
/// id afterwards, so shared references and cycles survive. Each class's metadata is written once, with its first
/// object, and equal strings once; the image is built in a pooled buffer and primitive fields are read unboxed, so a
/// write allocates little beyond the bytes it returns, and nothing beyond them with a <see cref="NrbfWorkspace"/>.
/// </summary>
/// <remarks>
/// Supported members: bool, byte, sbyte, short, ushort, int, uint, long, ulong, float, double, DateTime, TimeSpan,
/// string, record classes (plain classes deriving from object), List&lt;T&gt;, Dictionary&lt;int or long, V&gt;,
/// one-dimensional arrays of those, and object (holding a primitive, a string or a record). Fields marked
/// [NonSerialized] are skipped.
/// Anything else throws <see cref="NotSupportedException"/>. A writer keeps nothing between calls but the encoded
/// class metadata, and is safe to share between threads.
/// </remarks>
public sealed class NrbfWriter
{
    private readonly NrbfTypeNames names;

    /// <param name="libraryName">The library the record classes are named in, e.g. "Game, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null".</param>
    public NrbfWriter(string libraryName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(libraryName);
        names = new NrbfTypeNames(libraryName);
    }

    /// <summary>
    /// Does ahead of the first write what that write would do first: the shapes of <paramref name="recordType"/> and
    /// of everything it can hold, and their metadata. Safe on any thread; a start-up can do it in the background.
    /// </summary>
    public void Prepare(Type recordType)
    {
        var shape = NrbfShape.Of(recordType);
        names.Prepare(shape);
        foreach (var reachable in shape.Reachable()) reachable.PrimitiveFields?.Compile(reachable.Type, reachable.Fields.Length);
    }

    /// <summary>The name this writer gives a shape's class record in a stream.</summary>
    internal string NameOf(NrbfShape shape) => names.FullName(shape);

    public byte[] Write(object root) => Write(root, null);

    /// <summary>
    /// The stream of <paramref name="root"/>, built in the buffers of <paramref name="workspace"/> when it is free:
    /// then the write allocates nothing but the array it returns.
    /// </summary>
    public byte[] Write(object root, NrbfWorkspace? workspace)
    {
        ArgumentNullException.ThrowIfNull(root);
        var shape = NrbfShape.Of(root.GetType());
        if (!shape.IsReference)
            throw new ArgumentException($"The root must be a record, list, map or array, not {root.GetType()}.", nameof(root));
        if (workspace is null || !workspace.TryEnter())
        {
            using var output = new NrbfOutput();
            new NrbfWriteSession(names, output).Run(root, shape);
            return output.ToArray();
        }
        try
        {
            var output = workspace.Output ??= new NrbfOutput();
            output.Clear();
            var session = workspace.WriteSession ??= new NrbfWriteSession(names, output);
            session.Reset(names, output);
            try
            {
                session.Run(root, shape);
                return output.ToArray();
            }
            finally
            {
                // The tables would otherwise hold the record's objects and texts until the next save.
                session.Reset(names, output);
            }
        }
        finally
        {
            workspace.Leave();
        }
    }
}
