using Engine;

namespace vx;

/// <summary>
/// The game's publish/subscribe hub. Each id has one handler chain of one signature; a send reaches the chain only
/// when the call's argument types select exactly that signature, and a send of other types is an error. Main
/// thread only.
/// </summary>
public static class EventMgr
{
    public delegate void EventHandler();
    public delegate void EventHandler<T>(T arg1);
    public delegate void EventHandler<T, U>(T arg1, U arg2);
    public delegate void EventHandler<T, U, V>(T arg1, U arg2, V arg3);
    public delegate void EventHandler<T, U, V, W>(T arg1, U arg2, V arg3, W arg4);

    /// <summary>
    /// One id's handlers. The array is replaced, never changed, so a dispatch keeps the chain it started with while
    /// handlers register or unregister during it; sending allocates nothing.
    /// </summary>
    public sealed class HandlerChain
    {
        internal HandlerChain(Type signature, Delegate[] handlers)
        {
            Signature = signature;
            Handlers = handlers;
        }

        public Type Signature { get; }
        public Delegate[] Handlers { get; }
    }

    /// <summary>Id to handler chain.</summary>
    /// <summary>The handlers of the current runtime by event id.</summary>
    public static Dictionary<int, HandlerChain> eventList => Runtime.Current.Registry.Require<EventTable>().handlers;

    private sealed class EventTable
    {
        public readonly Dictionary<int, HandlerChain> handlers = new();
    }

    /// <summary>Gives a runtime its hub, empty, unless it has one (<see cref="GameServices"/>).</summary>
    internal static void SetUp(RuntimeRegistry registry)
    {
        if (registry.Find<EventTable>() == null) registry.Set(new EventTable());
    }

    public static void Register(ET id, EventHandler handler) => Add((int)id, handler);
    public static void Register<T>(ET id, EventHandler<T> handler) => Add((int)id, handler);
    public static void Register<T, U>(ET id, EventHandler<T, U> handler) => Add((int)id, handler);
    public static void Register<T, U, V>(ET id, EventHandler<T, U, V> handler) => Add((int)id, handler);
    public static void Register<T, U, V, W>(ET id, EventHandler<T, U, V, W> handler) => Add((int)id, handler);

    public static void Unregister(ET id, EventHandler handler) => Remove((int)id, handler);
    public static void Unregister<T>(ET id, EventHandler<T> handler) => Remove((int)id, handler);
    public static void Unregister<T, U>(ET id, EventHandler<T, U> handler) => Remove((int)id, handler);
    public static void Unregister<T, U, V>(ET id, EventHandler<T, U, V> handler) => Remove((int)id, handler);
    public static void Unregister<T, U, V, W>(ET id, EventHandler<T, U, V, W> handler) => Remove((int)id, handler);

    // A failing handler is logged and the rest of the chain still hears the event: one broken listener must not
    // silence the others.

    public static void SendEvent(ET id)
    {
        var hs = Handlers((int)id, typeof(EventHandler));
        if (hs == null) return;
        foreach (var h in hs)
        {
            try { ((EventHandler)h)(); }
            catch (Exception e) { Failed(id, e); }
        }
    }

    public static void SendEvent<T>(ET id, T arg1)
    {
        var hs = Handlers((int)id, typeof(EventHandler<T>));
        if (hs == null) return;
        foreach (var h in hs)
        {
            try { ((EventHandler<T>)h)(arg1); }
            catch (Exception e) { Failed(id, e); }
        }
    }

    public static void SendEvent<T, U>(ET id, T arg1, U arg2)
    {
        var hs = Handlers((int)id, typeof(EventHandler<T, U>));
        if (hs == null) return;
        foreach (var h in hs)
        {
            try { ((EventHandler<T, U>)h)(arg1, arg2); }
            catch (Exception e) { Failed(id, e); }
        }
    }

    public static void SendEvent<T, U, V>(ET id, T arg1, U arg2, V arg3)
    {
        var hs = Handlers((int)id, typeof(EventHandler<T, U, V>));
        if (hs == null) return;
        foreach (var h in hs)
        {
            try { ((EventHandler<T, U, V>)h)(arg1, arg2, arg3); }
            catch (Exception e) { Failed(id, e); }
        }
    }

    public static void SendEvent<T, U, V, W>(ET id, T arg1, U arg2, V arg3, W arg4)
    {
        var hs = Handlers((int)id, typeof(EventHandler<T, U, V, W>));
        if (hs == null) return;
        foreach (var h in hs)
        {
            try { ((EventHandler<T, U, V, W>)h)(arg1, arg2, arg3, arg4); }
            catch (Exception e) { Failed(id, e); }
        }
    }

    /// <summary>Removes every chain.</summary>
    public static void Destroy() => eventList.Clear();

    /// <summary>Whether the id has any handler; for tests and diagnostics.</summary>
    public static bool HasHandlers(ET id) => eventList.ContainsKey((int)id);

    /// <summary>
    /// The chain a send of <paramref name="signature"/> reaches; none when the id has no handlers. A send whose
    /// argument types are not the handlers' is a caller's mistake: it is logged and reaches nobody.
    /// </summary>
    private static Delegate[]? Handlers(int id, Type signature)
    {
        if (!eventList.TryGetValue(id, out var chain)) return null;
        if (chain.Signature == signature) return chain.Handlers;
        Log.Error($"[zt] event {(ET)id} sent with {Describe(signature)}, but its handlers take {Describe(chain.Signature)}");
        return null;
    }

    /// <summary>A handler type as its argument list, "(Single, Int32)".</summary>
    public static string Describe(Type handlerType) =>
        "(" + string.Join(", ", handlerType.GetGenericArguments().Select(t => t.Name)) + ")";

    /// <summary>
    /// Handlers registered together and removed together: whoever adds one through the group cannot forget its
    /// removal. Each is registered as it is added; <see cref="RemoveAll"/> unregisters the very same delegates.
    /// </summary>
    public sealed class HandlerGroup
    {
        private readonly List<(int Id, Delegate Handler)> entries = new();

        public int Count => entries.Count;

        public HandlerGroup Add(ET id, EventHandler handler) => Keep((int)id, handler);
        public HandlerGroup Add<T>(ET id, EventHandler<T> handler) => Keep((int)id, handler);
        public HandlerGroup Add<T, U>(ET id, EventHandler<T, U> handler) => Keep((int)id, handler);
        public HandlerGroup Add<T, U, V>(ET id, EventHandler<T, U, V> handler) => Keep((int)id, handler);
        public HandlerGroup Add<T, U, V, W>(ET id, EventHandler<T, U, V, W> handler) => Keep((int)id, handler);

        /// <summary>Unregisters every handler of the group, the last added first; the group is empty after it.</summary>
        public void RemoveAll()
        {
            for (int i = entries.Count - 1; i >= 0; i--) Remove(entries[i].Id, entries[i].Handler);
            entries.Clear();
        }

        private HandlerGroup Keep(int id, Delegate handler)
        {
            EventMgr.Add(id, handler);
            entries.Add((id, handler));
            return this;
        }
    }

    private static void Failed(ET id, Exception e) => Log.Error($"[zt] event {id} handler failed: {e}");

    private static void Add(int id, Delegate handler)
    {
        var type = handler.GetType();
        if (!eventList.TryGetValue(id, out var chain))
        {
            eventList[id] = new HandlerChain(type, new[] { handler });
            return;
        }
        CheckSignature(id, chain, type);
        var list = new Delegate[chain.Handlers.Length + 1];
        chain.Handlers.CopyTo(list, 0);
        list[^1] = handler;
        eventList[id] = new HandlerChain(type, list);
    }

    private static void Remove(int id, Delegate handler)
    {
        if (!eventList.TryGetValue(id, out var chain)) return;
        CheckSignature(id, chain, handler.GetType());
        int at = Array.LastIndexOf(chain.Handlers, handler);
        if (at < 0) return;
        if (chain.Handlers.Length == 1)
        {
            eventList.Remove(id);
            return;
        }
        var list = new Delegate[chain.Handlers.Length - 1];
        Array.Copy(chain.Handlers, 0, list, 0, at);
        Array.Copy(chain.Handlers, at + 1, list, at, list.Length - at);
        eventList[id] = new HandlerChain(chain.Signature, list);
    }

    private static void CheckSignature(int id, HandlerChain chain, Type type)
    {
        if (chain.Signature != type)
            throw new ArgumentException($"Event {(ET)id} has handlers of type {chain.Signature}; a handler of type {type} does not match them.");
    }
}
