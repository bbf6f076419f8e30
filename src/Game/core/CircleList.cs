using Engine;

namespace vx;

/// <summary>
/// One pool: a fixed ring of stored objects, taken oldest first, and a template (held weakly) copied when the ring
/// is empty. One slot always stays free, so a ring of 4 holds at most 3 objects.
/// </summary>
public sealed class CircleList
{
    public readonly EngineWeakReference<Node> refPrefab;
    public readonly Node?[] items;
    public readonly int capacity;

    /// <summary>The next slot to write.</summary>
    public int startIndex;

    /// <summary>The next slot to read; equal to <see cref="startIndex"/> when the ring is empty.</summary>
    public int endIndex;

    public CircleList(int capacity, Node? template)
    {
        if (capacity < 2) throw new ArgumentOutOfRangeException(nameof(capacity), "A ring needs at least two slots.");
        this.capacity = capacity;
        items = new Node?[capacity];
        refPrefab = new EngineWeakReference<Node>(template);
    }

    public bool IsEmpty => startIndex == endIndex;

    public bool IsFull => (startIndex + 1) % capacity == endIndex;

    /// <summary>The number of stored objects.</summary>
    public int Count => ((startIndex - endIndex) % capacity + capacity) % capacity;

    /// <summary>
    /// Stores an object; false when the ring is full. An object already stored (or the template itself) is not
    /// stored a second time, so it can never be handed out twice; that counts as stored.
    /// </summary>
    public bool Push(Node obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (ReferenceEquals(obj, refPrefab.Target) || IndexOf(obj) >= 0) return true;
        if (IsFull) return false;
        items[startIndex] = obj;
        startIndex = (startIndex + 1) % capacity;
        return true;
    }

    /// <summary>
    /// The oldest stored object; when none is left, a new copy of the template with exactly its name, or nothing
    /// when the template is gone. Stored objects destroyed meanwhile are skipped.
    /// </summary>
    public Node? Pop()
    {
        while (!IsEmpty)
        {
            var obj = items[endIndex];
            endIndex = (endIndex + 1) % capacity;
            if (obj.IsAlive()) return obj;
        }
        return refPrefab.TryGetTarget(out var template) ? template!.Clone(null, template.Name) : null;
    }

    /// <summary>Destroys every stored object and the template, and drops the reference to it.</summary>
    public void Clear()
    {
        while (!IsEmpty)
        {
            var obj = items[endIndex];
            items[endIndex] = null;
            endIndex = (endIndex + 1) % capacity;
            if (obj.IsAlive()) obj!.Destroy();
        }
        if (refPrefab.TryGetTarget(out var template)) template!.Destroy();
        refPrefab.Target = null;
    }

    /// <summary>The offset-th oldest stored object; nothing when the offset is out of range.</summary>
    public Node? Get(int offset) => offset < 0 || offset >= Count ? null : items[(endIndex + offset) % capacity];

    /// <summary>Destroys the offset-th oldest stored object and closes the gap; nothing when the offset is out of range.</summary>
    public void RemoveAt(int offset)
    {
        if (offset < 0 || offset >= Count) return;
        int at = (endIndex + offset) % capacity;
        var obj = items[at];
        for (int i = offset; i < Count - 1; i++)
            items[(endIndex + i) % capacity] = items[(endIndex + i + 1) % capacity];
        startIndex = (startIndex - 1 + capacity) % capacity;
        items[startIndex] = null;
        if (obj.IsAlive()) obj!.Destroy();
    }

    /// <summary>A ring of twice the slots with the same template and the same objects stored, in the same order.</summary>
    public CircleList Grown()
    {
        var grown = new CircleList(capacity * 2, refPrefab.Target);
        for (int i = 0, n = Count; i < n; i++) grown.items[grown.startIndex++] = items[(endIndex + i) % capacity];
        return grown;
    }

    private int IndexOf(Node obj)
    {
        for (int i = 0, n = Count; i < n; i++)
            if (ReferenceEquals(items[(endIndex + i) % capacity], obj)) return i;
        return -1;
    }
}
