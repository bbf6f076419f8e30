namespace Engine;

/// <summary>
/// A class record as read: its metadata (perhaps another record's) and its member values in order. Most records
/// of a save are map entries of two members, so up to two values are kept in the record itself.
/// </summary>
internal sealed class NrbfRawClass : NrbfRaw
{
    private readonly NrbfSlot[]? rest;
    private NrbfSlot first;
    private NrbfSlot second;

    public NrbfRawClass(NrbfClassInfo info)
    {
        Info = info;
        int count = info.Members.Length;
        if (count > 2) rest = new NrbfSlot[count - 2];
    }

    public NrbfClassInfo Info { get; }

    public NrbfSlot Slot(int index) => index switch
    {
        0 => first,
        1 => second,
        _ => rest![index - 2],
    };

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
