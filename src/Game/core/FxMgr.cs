using System.Numerics;
using Engine;

namespace vx;

/// <summary>
/// Plays effects: takes one from its pool (named by its resource path) or makes it from the resources, places it,
/// and after a given time of game time puts it back or destroys it. The timed step is tied to the effect, so it is
/// dropped when the effect is destroyed first. Main thread only.
/// </summary>
public static class FxMgr
{
    /// <summary>
    /// An effect under <paramref name="parent"/> at local position 0 and scale 1 (rotation untouched). A pooled
    /// copy is not re-activated. With <paramref name="delayTime"/> above 0, after that time the callback runs with
    /// the effect and the effect goes back to its pool (<paramref name="useCache"/>) or is destroyed; otherwise
    /// nothing is scheduled, the callback never runs, and the caller owns the effect.
    /// </summary>
    /// <exception cref="InvalidOperationException">No template at the path.</exception>
    public static Node Play(string path, Node? parent, bool useCache = true, float delayTime = 0f, Action<Node>? callback = null)
    {
        var obj = Take(path, useCache, out _);
        if (parent != null)
        {
            obj.SetParent(parent, keepWorldPosition: true);
            obj.LocalPosition = Vector3.Zero;
            obj.LocalScale = Vector3.One;
        }
        if (delayTime > 0f) ScheduleRecycle(path, obj, useCache, delayTime, callback);
        return obj;
    }

    /// <summary>
    /// An effect, activated when it came from the pool, under <paramref name="parent"/> at local position
    /// <paramref name="offset"/> with local rotation <paramref name="rotation"/> (scale untouched); the callback runs
    /// at once. With <paramref name="delayTime"/> above 0 it goes back to its pool or is destroyed after that time.
    /// </summary>
    /// <exception cref="InvalidOperationException">No template at the path.</exception>
    public static Node Play(string path, Node? parent, Vector3 offset, Quaternion rotation, bool useCache = true, float delayTime = 0f, Action<Node>? callback = null)
    {
        var obj = Take(path, useCache, out bool pooled);
        if (pooled) obj.SetActive(true);
        if (parent != null)
        {
            obj.SetParent(parent, keepWorldPosition: true);
            obj.LocalPosition = offset;
            obj.LocalRotation = rotation;
        }
        callback?.Invoke(obj);
        if (delayTime > 0f) ScheduleRecycle(path, obj, useCache, delayTime);
        return obj;
    }

    /// <summary>
    /// An effect shown only after <paramref name="delayActiveTime"/> seconds (hidden until then), placed like the
    /// first form; the callback runs at once; with <paramref name="destoryTime"/> above 0 it goes back or is
    /// destroyed <paramref name="destoryTime"/> + <paramref name="delayActiveTime"/> seconds later.
    /// </summary>
    /// <exception cref="InvalidOperationException">No template at the path.</exception>
    public static Node PlayDelay(string path, Node? parent, bool useCache, float destoryTime, Action<Node>? callback, float delayActiveTime)
    {
        var obj = Take(path, useCache, out _);
        if (delayActiveTime > 0f)
        {
            obj.SetActive(false);
            Runtime.Current.Scheduler.Post(delayActiveTime, Utils.ShowIfAlive, obj);
        }
        if (parent != null)
        {
            obj.SetParent(parent, keepWorldPosition: true);
            obj.LocalPosition = Vector3.Zero;
            obj.LocalScale = Vector3.One;
        }
        callback?.Invoke(obj);
        if (destoryTime > 0f) ScheduleRecycle(path, obj, useCache, destoryTime + Math.Max(0f, delayActiveTime));
        return obj;
    }

    /// <summary>The resource path "Effect/" + <paramref name="name"/>, made once per name and kept.</summary>
    public static string EffectPath(string name)
    {
        var paths = Runtime.Current.Registry.Get<EffectPaths>();
        if (!paths.TryGetValue(name, out var path)) paths[name] = path = "Effect/" + name;
        return path;
    }

    private sealed class EffectPaths : Dictionary<string, string>
    {
        public EffectPaths() : base(StringComparer.Ordinal) { }
    }

    private static Node Take(string path, bool useCache, out bool pooled)
    {
        var obj = useCache ? ObjectCache.Get(path) : null;
        pooled = obj != null;
        return obj ?? Runtime.Current.Resources.Instantiate(path)
            ?? throw new InvalidOperationException($"No effect template at \"{path}\".");
    }

    // The timed recycle of an effect, tied to it. The orders are reused, so a steady stream of effects allocates
    // nothing; one whose effect was destroyed first is dropped with the call and not reused.
    private static void ScheduleRecycle(string path, Node obj, bool useCache, float seconds, Action<Node>? callback = null)
    {
        var rt = Runtime.Current;
        var free = rt.Registry.Get<RecycleOrders>();
        var order = free.Count > 0 ? free.Pop() : new RecycleOrder();
        order.Path = path;
        order.Obj = obj;
        order.UseCache = useCache;
        order.Callback = callback;
        order.Free = free;
        rt.Scheduler.Post(seconds, RunRecycle, order, realTime: false, owner: obj);
    }

    private static readonly Action<object> RunRecycle = static o => ((RecycleOrder)o).Run();

    private sealed class RecycleOrders : Stack<RecycleOrder> { }

    private sealed class RecycleOrder
    {
        public string Path = "";
        public Node Obj = null!;
        public bool UseCache;
        public Action<Node>? Callback;
        public RecycleOrders? Free;

        public void Run()
        {
            var (path, obj, useCache, callback, free) = (Path, Obj, UseCache, Callback, Free);
            Obj = null!;
            Callback = null;
            Free = null;
            free?.Push(this);
            if (!obj.IsAlive()) return;
            callback?.Invoke(obj);
            Recycle(path, obj, useCache);
        }
    }

    private static void Recycle(string path, Node obj, bool useCache)
    {
        if (useCache) ObjectCache.Put(path, obj, grow: true);
        else obj.Destroy();
    }
}
