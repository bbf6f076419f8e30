using System.Formats.Nrbf;
using System.Runtime.Serialization.Formatters.Binary;

/// <summary>The package serializer's side of the peer checks, and a walk over the class records of a stream.</summary>
internal static class PeerStreams
{
    public static byte[] PlatformWrite(object record)
    {
        using var stream = new MemoryStream();
        new BinaryFormatter().Serialize(stream, record);
        return stream.ToArray();
    }

    /// <summary>Every class record the stream reaches, as "type: members in order"; with its library when asked.</summary>
    public static SortedSet<string> ClassesAndMembers(byte[] bytes, bool withLibrary)
    {
        var found = new SortedSet<string>(StringComparer.Ordinal);
        var seen = new HashSet<SerializationRecord>(ReferenceEqualityComparer.Instance);
        var pending = new Stack<SerializationRecord>();
        pending.Push(NrbfDecoder.Decode(new MemoryStream(bytes)));
        while (pending.TryPop(out var record))
        {
            if (!seen.Add(record)) continue;
            if (record is ClassRecord c)
            {
                var name = withLibrary ? c.TypeName.AssemblyQualifiedName : c.TypeName.FullName;
                found.Add($"{name}: {string.Join(", ", c.MemberNames)}");
                foreach (var member in c.MemberNames)
                    if (c.GetRawValue(member) is SerializationRecord child) pending.Push(child);
            }
            else if (record is SZArrayRecord<SerializationRecord> array)
            {
                foreach (var element in array.GetArray())
                    if (element is not null) pending.Push(element);
            }
        }
        return found;
    }
}
