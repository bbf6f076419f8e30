using System.Collections;

namespace Engine;

/// <summary>
/// The children of an object in order. A canvas of floating texts or a pool's hidden parent holds hundreds of objects
/// that come and go in no set order, so a removal only empties the slot the object knows it holds; the slots close up
/// at the next read by index or walk, once for all the removals before it. Its enumerator is a struct, so a walk
/// allocates nothing. Main thread only, like the tree.
/// </summary>
public sealed class NodeList : IReadOnlyList<Node>
{
    private Node?[] items = new Node?[4];
    private int used;   // slots in use, empty ones included
    private int count;  // objects held

    public int Count => count;

    public Node this[int index]
    {
        get
        {
            if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
            CloseUp();
            return items[index]!;
        }
    }

    internal void Add(Node node)
    {
        if (used == items.Length)
        {
            if (count < used) CloseUp();
            else Array.Resize(ref items, items.Length * 2);
        }
        node.SlotInParent = used;
        items[used++] = node;
        count++;
    }

    internal void Insert(int index, Node node)
    {
        if ((uint)index > (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
        CloseUp();
        if (used == items.Length) Array.Resize(ref items, items.Length * 2);
        Array.Copy(items, index, items, index + 1, count - index);
        items[index] = node;
        used = ++count;
        for (int i = index; i < count; i++) items[i]!.SlotInParent = i;
    }

    /// <summary>Takes <paramref name="node"/> out; false when it is not held here.</summary>
    internal bool Remove(Node node)
    {
        int slot = node.SlotInParent;
        if ((uint)slot >= (uint)used || !ReferenceEquals(items[slot], node)) return false;
        items[slot] = null;
        node.SlotInParent = -1;
        if (--count == 0) used = 0;
        else if (slot == used - 1) used--;
        return true;
    }

    public int IndexOf(Node node)
    {
        CloseUp();
        for (int i = 0; i < count; i++)
            if (ReferenceEquals(items[i], node)) return i;
        return -1;
    }

    // Moves the objects down over the emptied slots, keeping their order.
    private void CloseUp()
    {
        if (used == count) return;
        int kept = 0;
        for (int i = 0; i < used; i++)
        {
            var n = items[i];
            if (n == null) continue;
            n.SlotInParent = kept;
            items[kept++] = n;
        }
        Array.Clear(items, kept, used - kept);
        used = kept;
    }

    public Enumerator GetEnumerator()
    {
        CloseUp();
        return new Enumerator(this);
    }

    IEnumerator<Node> IEnumerable<Node>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<Node>
    {
        private readonly NodeList list;
        private int index;

        internal Enumerator(NodeList list)
        {
            this.list = list;
            index = -1;
        }

        public readonly Node Current => list.items[index]!;

        readonly object IEnumerator.Current => Current;

        public bool MoveNext() => ++index < list.count;

        public void Reset() => index = -1;

        public readonly void Dispose() { }
    }
}
