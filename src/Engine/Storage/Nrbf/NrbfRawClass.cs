namespace Engine;

/// <summary>
/// A class record as read: its metadata (perhaps another record's) and its member values in order. Most records
/// of a save are map entries of two members, so up to two values are kept in the record itself. A record whose
/// values are all primitives, references or nulls is kept in place instead: only where its values start, each
/// decoded when it is asked for; such records are used again by the parser for the next stream.
/// </summary>
internal sealed class NrbfRawClass : NrbfRaw
{
    private readonly NrbfSlot[]? rest;
    private NrbfSlot first;
    private NrbfSlot second;
    private NrbfParser? source;
    private int offset;

    public NrbfRawClass(NrbfClassInfo info)
    {
        Info = info;
        int count = info.Members.Length;
        if (count > 2) rest = new NrbfSlot[count - 2];
    }

    private NrbfRawClass() => Info = null!;

    /// <summary>A record to be kept in place (see <see cref="Keep"/>).</summary>
    public static NrbfRawClass InPlace() => new();

    public NrbfClassInfo Info { get; private set; }

    /// <summary>Makes this a fresh record of <paramref name="info"/> whose values start at byte <paramref name="at"/> of <paramref name="stream"/>.</summary>
    public void Keep(NrbfClassInfo info, NrbfParser stream, int at)
    {
        Info = info;
        source = stream;
        offset = at;
        Made = null;
    }

    public NrbfSlot Slot(int index)
    {
        if (source is not null) return source.KeptMember(Info, offset, index);
        return index switch
        {
            0 => first,
            1 => second,
            _ => rest![index - 2],
        };
    }

    public void Set(int index, NrbfSlot value)
    {
        switch (index)
        {
            case 0: first = value; break;
            case 1: second = value; break;
            default: rest![index - 2] = value; break;
        }
    }
}
