using Engine;

namespace vx;

/// <summary>
/// The pools of reusable objects by name (as a rule the template's resource path). The first object put under a
/// name becomes that pool's template and is never handed out; later ones are stored, at most 3 per name.
/// Main thread only.
/// </summary>
public static class ObjectCache
{
    /// <summary>The ring size of every pool.</summary>
    public const int MAX_COUNT = 4;

    /// <summary>The largest ring a growing pool reaches.</summary>
    public const int MAX_GROWN_COUNT = 16384;

    /// <summary>The pools of the current runtime by name.</summary>
    public static Dictionary<string, CircleList> dic => Pools.byName;

    /// <summary>The hidden parent under which stored objects and templates wait; it must keep them out of sight.</summary>
    public static Node? transParent
    {
        get => Pools.parent;
        set => Pools.parent = value;
    }

    private static PoolSet Pools => Runtime.Current.Registry.Get<PoolSet>();

    private sealed class PoolSet
    {
        public readonly Dictionary<string, CircleList> byName = new(StringComparer.Ordinal);
        public Node? parent;
    }

    public static void Init(Node? parent) => transParent = parent;

    /// <summary>An object of the pool (the oldest stored, else a new copy of the template); nothing without a pool.</summary>
    public static Node? Get(string name) => dic.TryGetValue(name, out var pool) ? pool.Pop() : null;

    /// <summary>
    /// Gives an object back: stored under the hidden parent, or destroyed when its pool is full. The first object of
    /// a new name becomes the template of that pool. Nothing without an object.
    /// </summary>
    public static void Put(string name, Node? obj) => Put(name, obj, grow: false);

    /// <summary>
    /// As <see cref="Put(string, Node?)"/>; with <paramref name="grow"/> a full ring doubles (up to
    /// <see cref="MAX_GROWN_COUNT"/>) rather than the object being destroyed, so a pool that a fight keeps many of
    /// out at once stops copying and destroying them once it has as many as the fight needs.
    /// </summary>
    public static void Put(string name, Node? obj, bool grow)
    {
        if (!obj.IsAlive()) return;
        var pools = dic;
        if (pools.TryGetValue(name, out var pool))
        {
            if (grow && pool.IsFull && pool.capacity < MAX_GROWN_COUNT) pools[name] = pool = pool.Grown();
            if (pool.Push(obj!)) obj!.SetParent(transParent, keepWorldPosition: true);
            else obj!.Destroy();
            return;
        }
        pools[name] = new CircleList(MAX_COUNT, obj);
        obj!.SetParent(transParent, keepWorldPosition: true);
    }

    public static bool Exist(string name) => dic.ContainsKey(name);

    /// <summary>Destroys a pool's stored objects and template and forgets the pool.</summary>
    public static void RemovePool(string name)
    {
        if (!dic.Remove(name, out var pool)) return;
        pool.Clear();
    }

    /// <summary>Destroys every pool's stored objects and templates and forgets all pools.</summary>
    public static void ClearAll()
    {
        foreach (var pool in dic.Values) pool.Clear();
        dic.Clear();
    }
}
