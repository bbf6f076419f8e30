using System.Collections.Concurrent;

namespace Engine;

/// <summary>
/// A reader's class metadata by its bytes: one writer writes a class's name, members and types the same way in
/// every stream, so the reader looks up those bytes instead of making the strings and arrays again. Only the
/// reader's own record classes and the platform's collections are kept, and only so many and so large, so that
/// hostile streams cannot make it grow.
/// </summary>
internal sealed class NrbfClassInfoCache
{
    public const int MaxEntries = 256;
    public const int MaxEntryBytes = 16 * 1024;
    private const string CollectionsNamespace = "System.Collections.Generic.";

    private readonly ConcurrentDictionary<byte[], NrbfClassInfo> known = new(Bytes.Instance);
    private readonly ConcurrentDictionary<byte[], NrbfClassInfo>.AlternateLookup<ReadOnlySpan<byte>> lookup;
    private readonly IReadOnlyDictionary<string, Type> classes;

    public NrbfClassInfoCache(IReadOnlyDictionary<string, Type> classes)
    {
        this.classes = classes;
        lookup = known.GetAlternateLookup<ReadOnlySpan<byte>>();
    }

    public bool TryGet(ReadOnlySpan<byte> metadata, out NrbfClassInfo info) => lookup.TryGetValue(metadata, out info!);

    public void Offer(ReadOnlySpan<byte> metadata, NrbfClassInfo info)
    {
        if (metadata.Length > MaxEntryBytes || known.Count >= MaxEntries) return;
        if (!classes.ContainsKey(info.Name) && !info.Name.StartsWith(CollectionsNamespace, StringComparison.Ordinal)) return;
        known.TryAdd(metadata.ToArray(), info);
    }

    private sealed class Bytes : IEqualityComparer<byte[]>, IAlternateEqualityComparer<ReadOnlySpan<byte>, byte[]>
    {
        public static readonly Bytes Instance = new();

        public bool Equals(byte[]? x, byte[]? y) => x.AsSpan().SequenceEqual(y);

        public int GetHashCode(byte[] obj) => GetHashCode((ReadOnlySpan<byte>)obj);

        public bool Equals(ReadOnlySpan<byte> alternate, byte[] other) => alternate.SequenceEqual(other);

        public int GetHashCode(ReadOnlySpan<byte> alternate)
        {
            var hash = new HashCode();
            hash.AddBytes(alternate);
            return hash.ToHashCode();
        }

        public byte[] Create(ReadOnlySpan<byte> alternate) => alternate.ToArray();
    }
}
