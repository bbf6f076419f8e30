using System.Numerics;
using Engine;

namespace vx;

/// <summary>
/// The battle's enemies sorted by world x and kept sorted as they move (each enemy's object tells the line when its
/// transform is set), so the nearest enemy ahead of one is a search rather than a pass over the whole list. Enemies
/// at the same x keep the list's order, so the answer is the one a pass over the list in order would give. The line
/// checks itself against the list once a frame and whenever the count differs, and rebuilds when they disagree or
/// a parent of the enemies moved. Main thread only.
/// </summary>
public sealed class EnemyLine
{
    private readonly List<Enemy> source;
    private readonly GameClock clock;
    private Enemy[] slots = new Enemy[16];
    private float[] xs = new float[16];
    private Place[] places = new Place[16];
    private int count;
    private int nextOrder;
    private int checkedFrame = -1;
    private bool unsortable;
    private bool stale;
    // The list's last enemy when the line last agreed with it: an enemy taken out and another added between two
    // checks leave the count as it was, but not the last one.
    private Enemy? tail;
    private readonly List<Node> parents = new(2);
    private readonly List<Matrix4x4> parentMatrices = new(2);

    public EnemyLine(List<Enemy> source, GameClock clock)
    {
        this.source = source;
        this.clock = clock;
    }

    /// <summary>The enemy just added at the end of the list takes its place in the line.</summary>
    public void Added(Enemy e)
    {
        if (count + 1 != source.Count || !ReferenceEquals(source[^1], e) || unsortable || stale) return;
        float x = e.PosX;
        var p = e.Node.Parent;
        if (float.IsNaN(x) || !HasParent(p)) return;
        Grow(count + 1);
        int at = count;
        while (at > 0 && xs[at - 1] > x) at--;
        for (int i = count; i > at; i--)
        {
            slots[i] = slots[i - 1];
            xs[i] = xs[i - 1];
            slots[i].lineSlot = i;
        }
        count++;
        Take(e, at, x);
        tail = e;
    }

    /// <summary>The enemy just taken out of the list leaves the line.</summary>
    public void Removed(Enemy e)
    {
        if (!Holds(e)) return;
        for (int i = e.lineSlot; i < count - 1; i++)
        {
            slots[i] = slots[i + 1];
            xs[i] = xs[i + 1];
            slots[i].lineSlot = i;
        }
        count--;
        slots[count] = null!;
        e.lineSlot = int.MaxValue;
        if (ReferenceEquals(tail, e)) tail = count == source.Count && count > 0 ? source[count - 1] : null;
    }

    private void Take(Enemy e, int slot, float x)
    {
        slots[slot] = e;
        xs[slot] = x;
        e.lineSlot = slot;
        e.lineOrder = nextOrder++;
        e.Line = this;
        e.Node.TransformListener = e;
    }

    private void Grow(int size)
    {
        if (slots.Length >= size) return;
        size = Math.Max(size, slots.Length * 2);
        Array.Resize(ref slots, size);
        Array.Resize(ref xs, size);
        places = new Place[size];
    }

    /// <summary>
    /// An enemy's object moved: it takes its new place at once, so only one enemy is ever out of order and a few
    /// swaps with its neighbours put it right.
    /// </summary>
    internal void Moved(Enemy e)
    {
        if (unsortable || stale || !Holds(e)) return;
        if (!HasParent(e.Node.Parent)) { stale = true; return; }
        float x = e.PosX;
        if (float.IsNaN(x)) { unsortable = true; return; }
        int s = e.lineSlot;
        xs[s] = x;
        while (s > 0 && Before(s, s - 1)) { Swap(s, s - 1); s--; }
        while (s < count - 1 && Before(s + 1, s)) { Swap(s, s + 1); s++; }
    }

    /// <summary>
    /// The nearest solid enemy other than <paramref name="self"/> to the right of <paramref name="x"/> (the nearest
    /// to the left when not <paramref name="right"/>); the first in list order among those at the same x.
    /// </summary>
    public Enemy? Nearest(Enemy self, float x, bool right)
    {
        if (!Current()) return Scan(self, x, right);
        if (right)
        {
            int lo = 0, hi = count;
            while (lo < hi)
            {
                int mid = (lo + hi) >> 1;
                if (xs[mid] > x) hi = mid; else lo = mid + 1;
            }
            for (int i = lo; i < count; i++)
                if (Solid(slots[i], self)) return slots[i];
            return null;
        }
        else
        {
            int lo = 0, hi = count;
            while (lo < hi)
            {
                int mid = (lo + hi) >> 1;
                if (xs[mid] < x) lo = mid + 1; else hi = mid;
            }
            int best = -1;
            for (int i = lo - 1; i >= 0; i--)
            {
                if (best >= 0 && xs[i] != xs[best]) break;
                if (Solid(slots[i], self)) best = i;
            }
            return best >= 0 ? slots[best] : null;
        }
    }

    /// <summary>
    /// The slots <paramref name="from"/> to <paramref name="to"/> (end excluded) of the line: every enemy whose x lies
    /// within <paramref name="reach"/> of <paramref name="x"/>, with a margin of one unit either side, so that a test
    /// of the exact distance on each finds what a pass over the whole list would. False when the line cannot be
    /// searched: then pass over the list.
    /// </summary>
    public bool Within(float x, float reach, out int from, out int to)
    {
        from = to = 0;
        if (!Current()) return false;
        float lo = x - reach - 1f, hi = x + reach + 1f;
        int a = 0, b = count;
        while (a < b)
        {
            int mid = (a + b) >> 1;
            if (xs[mid] < lo) a = mid + 1; else b = mid;
        }
        from = a;
        b = count;
        while (a < b)
        {
            int mid = (a + b) >> 1;
            if (xs[mid] > hi) b = mid; else a = mid + 1;
        }
        to = a;
        return true;
    }

    /// <summary>The enemy in a slot of the line, as <see cref="Within"/> gives them.</summary>
    public Enemy InSlot(int slot) => slots[slot];

    /// <summary>Whether <paramref name="a"/> comes before <paramref name="b"/> in the list the line sorts.</summary>
    public static bool ListedBefore(Enemy a, Enemy b) => a.lineOrder < b.lineOrder;

    private static bool Solid(Enemy e, Enemy self) => e != self && !e.isCanOverlap && e.Node.IsAlive();

    // The pass over the list this line stands in for; used while some enemy stands at no number.
    private Enemy? Scan(Enemy self, float x, bool right)
    {
        Enemy? best = null;
        for (int i = 0; i < source.Count; i++)
        {
            var e = source[i];
            if (!Solid(e, self)) continue;
            float ex = e.PosX;
            if (right ? ex > x && (best == null || ex < best.PosX) : ex < x && (best == null || ex > best.PosX)) best = e;
        }
        return best;
    }

    private bool Holds(Enemy e) => e.lineSlot < count && ReferenceEquals(slots[e.lineSlot], e);

    // Brings the line up to date; false when it cannot be sorted (a position that is not a number).
    private bool Current()
    {
        bool agrees = !stale && count == source.Count && ReferenceEquals(tail, count > 0 ? source[count - 1] : null) && ParentsStill();
        if (agrees && checkedFrame != clock.FrameCount)
        {
            for (int i = 0, last = -1; i < source.Count && agrees; i++)
            {
                var e = source[i];
                agrees = Holds(e) && e.lineOrder > last;
                last = e.lineOrder;
            }
        }
        if (!agrees) Rebuild();
        checkedFrame = clock.FrameCount;
        return !unsortable;
    }

    private bool Before(int a, int b) => xs[a] < xs[b] || (xs[a] == xs[b] && slots[a].lineOrder < slots[b].lineOrder);

    private void Swap(int a, int b)
    {
        (slots[a], slots[b]) = (slots[b], slots[a]);
        (xs[a], xs[b]) = (xs[b], xs[a]);
        slots[a].lineSlot = a;
        slots[b].lineSlot = b;
    }

    private bool ParentsStill()
    {
        for (int i = 0; i < parents.Count; i++)
            if (!parents[i].IsAlive() || parents[i].WorldMatrix != parentMatrices[i]) return false;
        return true;
    }

    private bool HasParent(Node? p)
    {
        if (p == null) return true;
        for (int i = 0; i < parents.Count; i++)
            if (ReferenceEquals(parents[i], p)) return true;
        return false;
    }

    // A sort key: the x, then the list's order, which no two enemies share.
    private readonly struct Place : IComparable<Place>
    {
        public readonly float X;
        public readonly int Order;

        public Place(float x, int order) { X = x; Order = order; }

        public int CompareTo(Place other) => X < other.X ? -1 : X > other.X ? 1 : Order.CompareTo(other.Order);
    }

    private void Rebuild()
    {
        stale = false;
        for (int i = 0; i < count; i++) slots[i].lineSlot = int.MaxValue;
        Array.Clear(slots, 0, count);
        for (int i = 0; i < source.Count; i++) source[i].lineSlot = int.MaxValue;
        parents.Clear();
        parentMatrices.Clear();
        unsortable = false;
        Grow(source.Count);
        count = source.Count;
        tail = count > 0 ? source[count - 1] : null;
        nextOrder = 0;
        for (int i = 0; i < count; i++)
        {
            var e = source[i];
            var p = e.Node.Parent;
            if (p != null && !HasParent(p)) { parents.Add(p); parentMatrices.Add(p.WorldMatrix); }
            float x = e.PosX;
            // An enemy listed twice, or at no number, cannot be placed once: the searches pass over the list.
            if (float.IsNaN(x) || e.lineSlot != int.MaxValue) unsortable = true;
            Take(e, i, x);
            places[i] = new Place(x, e.lineOrder);
        }
        if (unsortable) return;
        Array.Sort(places, slots, 0, count);
        for (int i = 0; i < count; i++)
        {
            xs[i] = places[i].X;
            slots[i].lineSlot = i;
        }
    }
}
