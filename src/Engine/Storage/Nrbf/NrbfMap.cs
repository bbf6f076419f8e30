namespace Engine;

/// <summary>The key- and value-typed work on a Dictionary&lt;K, V&gt;: one instance per map type, made once with its shape.</summary>
internal abstract class NrbfMap
{
    public static NrbfMap For(Type key, Type value) =>
        Common(key, value) ?? (NrbfMap)Activator.CreateInstance(typeof(NrbfMap<,>).MakeGenericType(key, value))!;

    // The maps records usually hold, written out so that their code is compiled ahead of time; a type made by
    // reflection over value types would be compiled at its first use, during start-up.
    private static NrbfMap? Common(Type key, Type value)
    {
        if (key == typeof(int))
        {
            if (value == typeof(int)) return new NrbfMap<int, int>();
            if (value == typeof(long)) return new NrbfMap<int, long>();
            if (value == typeof(bool)) return new NrbfMap<int, bool>();
            if (value == typeof(float)) return new NrbfMap<int, float>();
            if (value == typeof(DateTime)) return new NrbfMap<int, DateTime>();
            if (value == typeof(string)) return new NrbfMap<int, string>();
        }
        else if (key == typeof(long))
        {
            if (value == typeof(int)) return new NrbfMap<long, int>();
            if (value == typeof(string)) return new NrbfMap<long, string>();
        }
        else if (key == typeof(string))
        {
            if (value == typeof(int)) return new NrbfMap<string, int>();
            if (value == typeof(string)) return new NrbfMap<string, string>();
        }
        return null;
    }

    public abstract int Count(object map);

    /// <summary>The size of the map's bucket table, 0 while it never held an entry; the platform stores it.</summary>
    public abstract int HashSize(object map);

    public abstract void WritePairs(NrbfWriteSession session, object map, NrbfShape pair);

    public abstract void Fill(NrbfReadSession session, NrbfRawArray pairs, NrbfShape shape, object map, string where);
}

internal sealed class NrbfMap<TKey, TValue> : NrbfMap where TKey : notnull
{
    public override int Count(object map) => ((Dictionary<TKey, TValue>)map).Count;

    // EnsureCapacity(0) only reports the table size; it never grows a map.
    public override int HashSize(object map) => ((Dictionary<TKey, TValue>)map).EnsureCapacity(0);

    public override void WritePairs(NrbfWriteSession session, object map, NrbfShape pair)
    {
        var o = session.Output;
        var valueShape = pair.Element!;
        bool primitive = NrbfValues.IsPrimitive<TValue>();
        int metadataId = 0;
        foreach (var (key, value) in (Dictionary<TKey, TValue>)map)
        {
            session.BeginPair(pair, ref metadataId);
            NrbfValues.Write(o, key);
            if (primitive) NrbfValues.Write(o, value);
            else session.WriteValue(value, valueShape);
        }
    }

    public override void Fill(NrbfReadSession session, NrbfRawArray pairs, NrbfShape shape, object map, string where)
    {
        var target = (Dictionary<TKey, TValue>)map;
        if (pairs.Length > 0) target.EnsureCapacity(pairs.Length);
        var pairShape = shape.Pair!;
        for (int i = 0; i < pairs.Length; i++)
        {
            session.PairMembers(pairs.Slot(i), pairShape, i, where, out var keySlot, out var valueSlot);
            var key = session.Item<TKey>(keySlot, shape.Key!, where);
            if (!target.TryAdd(key, session.Item<TValue>(valueSlot, shape.Element!, where)))
                throw new NrbfFormatException($"{where}: key {key} is stored twice.");
        }
    }
}
