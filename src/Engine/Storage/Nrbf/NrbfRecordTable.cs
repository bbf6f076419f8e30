namespace Engine;

/// <summary>
/// The records of one stream by id. Writers number records from 1 up (and value records from -1 down), so ids near
/// the count of records sit in two arrays indexed by the id; any other id goes to a map. The arrays never grow past
/// a few times the count, whatever ids a damaged stream names.
/// </summary>
internal sealed class NrbfRecordTable
{
    private object?[] positive = new object?[256];
    private object?[] negative = new object?[256];
    private Dictionary<int, object>? far;

    public int Count { get; private set; }

    /// <summary>Empties the table for the next stream; the arrays keep their size.</summary>
    public void Clear()
    {
        if (Count == 0) return;
        Array.Clear(positive);
        Array.Clear(negative);
        far = null;
        Count = 0;
    }

    public bool TryAdd(int id, object record)
    {
        if (TryGetValue(id, out _)) return false;
        long magnitude = Math.Abs((long)id);
        if (magnitude < 2L * Count + 1024)
        {
            ref var table = ref id >= 0 ? ref positive : ref negative;
            if (magnitude >= table.Length) Array.Resize(ref table, (int)Math.Max(table.Length * 2L, magnitude + 1));
            table[magnitude] = record;
        }
        else
        {
            (far ??= new Dictionary<int, object>()).Add(id, record);
        }
        Count++;
        return true;
    }

    public bool TryGetValue(int id, out object record)
    {
        object? found = null;
        if (id >= 0)
        {
            if (id < positive.Length) found = positive[id];
        }
        else if (id > -negative.Length)
        {
            found = negative[-id];
        }
        if (found is null && far is not null) far.TryGetValue(id, out found);
        record = found!;
        return found is not null;
    }
}
