using System.Reflection;

namespace Engine;

public sealed partial class Runtime
{
    private readonly List<Component> components = new();
    private readonly HookList updaters = new(late: false);
    private readonly HookList lateUpdaters = new(late: true);
    private readonly List<Component> pendingStart = new();
    private readonly List<Node> pendingDestroyNodes = new();
    private readonly List<Component> pendingDestroyComponents = new();
    private readonly Stack<List<Component>> scratch = new();
    private int nextOrder;
    private bool needsCompaction;

    /// <summary>Every live component in creation order.</summary>
    public IReadOnlyList<Component> AllComponents
    {
        get
        {
            SweepComponents();
            return components;
        }
    }

    internal void OnComponentAdded(Component c)
    {
        Register(c);
        if (c.Node.ActiveInHierarchy) MakeLive(c);
    }

    private void Register(Component c)
    {
        c.Order = nextOrder++;
        var info = HookInfo.Of(c.GetType());
        c.HasUpdate = info.Update;
        c.HasLateUpdate = info.LateUpdate;
        components.Add(c);
        if (c.HasUpdate) updaters.Add(c);
        if (c.HasLateUpdate) lateUpdaters.Add(c);
    }

    internal void AttachClonedTree(Node top, List<Component> copies, bool activeSelf)
    {
        foreach (var c in copies) Register(c);
        if (activeSelf) top.SetActive(true);
    }

    /// <summary>
    /// Gives a kept component (switched off and used again, as pools do) the every-frame turn of one made now: after
    /// every component made before. A pooled object used again so runs where a new copy would.
    /// </summary>
    public void TakeTurnAsNew(Component c)
    {
        if (c.IsDestroyed) return;
        c.Order = nextOrder++;
        if (c.HasUpdate) { updaters.MoveToEnd(c); deadUpdaters++; needsCompaction = true; }
        if (c.HasLateUpdate) { lateUpdaters.MoveToEnd(c); deadLateUpdaters++; needsCompaction = true; }
    }

    /// <summary>Runs the created hook once, and the enabled hook when the component is enabled in an active object.</summary>
    private void MakeLive(Component c)
    {
        if (c.IsDestroyed) return;
        if (!c.Created)
        {
            c.Created = true;
            Invoke(c, static x => x.OnCreate());
            if (c.IsDestroyed) return;
        }
        if (c.Enabled && !c.EnabledNotified && c.Node.ActiveInHierarchy)
        {
            c.EnabledNotified = true;
            Flag(c, true);
            Invoke(c, static x => x.OnEnable());
            if (!c.Started && !c.QueuedStart)
            {
                c.QueuedStart = true;
                pendingStart.Add(c);
            }
        }
    }

    private void MakeDormant(Component c)
    {
        if (!c.EnabledNotified) return;
        c.EnabledNotified = false;
        Flag(c, false);
        Invoke(c, static x => x.OnDisable());
    }

    private void Flag(Component c, bool live)
    {
        if (c.HasUpdate) updaters.SetLive(c, live);
        if (c.HasLateUpdate) lateUpdaters.SetLive(c, live);
    }

    internal void OnEnabledChanged(Component c)
    {
        if (c.IsDestroyed || !c.Node.ActiveInHierarchy) return;
        if (c.Enabled) MakeLive(c);
        else MakeDormant(c);
    }

    internal void OnActiveChanged(Node node, bool nowActive)
    {
        var list = Rent();
        try
        {
            CollectActiveChange(node, list, nowActive);
            foreach (var c in list)
            {
                if (nowActive) { if (c.Node.ActiveInHierarchy) MakeLive(c); }
                else MakeDormant(c);
            }
        }
        finally { Return(list); }
    }

    private static void CollectActiveChange(Node node, List<Component> list, bool nowActive)
    {
        // Activation stops at children that are themselves switched off; they stay dormant.
        if (nowActive && !node.ActiveSelf) return;
        foreach (var c in node.ComponentList) if (!c.IsDestroyed) list.Add(c);
        foreach (var child in node.ChildList)
            if (!child.IsGone) CollectActiveChange(child, list, nowActive);
    }

    private List<Component> Rent() => scratch.Count > 0 ? scratch.Pop() : new List<Component>();

    private void Return(List<Component> list)
    {
        list.Clear();
        scratch.Push(list);
    }

    private void RunStarts()
    {
        int count = pendingStart.Count;
        if (count == 0) return;
        var due = Rent();
        try
        {
            for (int i = 0; i < count; i++)
            {
                var c = pendingStart[i];
                if (!c.Started && c.IsActiveAndEnabled) due.Add(c);
            }
            foreach (var c in due)
            {
                // An earlier first-frame hook may have switched this one off: it then waits for its next activation.
                if (c.Started || !c.IsActiveAndEnabled) continue;
                c.Started = true;
                Invoke(c, static x => x.OnStart());
            }
            foreach (var c in due) if (c.Started) c.QueuedStart = false;
            pendingStart.RemoveAll(static c => c.IsDestroyed || c.Started);
        }
        finally { Return(due); }
    }

    private void RunUpdates()
    {
        int count = updaters.Count;
        for (int i = 0; i < count; i++)
        {
            // A component is told it is enabled exactly while it is enabled, not destroyed and active in its tree
            // (every change of those tells it at once), so its flag alone says whether it runs: pooled objects wait
            // switched off in great numbers, and no live one walks up its tree.
            if (!updaters.IsLive(i)) continue;
            var c = updaters[i];
            if (!c.Started) continue;
            try { c.OnUpdate(); }
            catch (Exception e) { Log.Error($"{c.GetType().Name} on '{c.Node.PathFromRoot}': {e}"); }
        }
    }

    private void RunLateUpdates()
    {
        int count = lateUpdaters.Count;
        for (int i = 0; i < count; i++)
        {
            if (!lateUpdaters.IsLive(i)) continue;
            var c = lateUpdaters[i];
            if (!c.Started) continue;
            try { c.OnLateUpdate(); }
            catch (Exception e) { Log.Error($"{c.GetType().Name} on '{c.Node.PathFromRoot}': {e}"); }
        }
    }

    // ---------------------------------------------------------------- destroy

    /// <summary>Destroys the object and everything below it at the end of this frame.</summary>
    public void Destroy(Node? node)
    {
        if (node == null || node.IsGone || node.IsDestroyRequested) return;
        node.IsDestroyRequested = true;
        pendingDestroyNodes.Add(node);
    }

    public void Destroy(Component? c)
    {
        if (c == null || c.IsDestroyed || c.DestroyRequested) return;
        c.DestroyRequested = true;
        pendingDestroyComponents.Add(c);
    }

    private void ProcessDestroys()
    {
        // Destroy hooks may destroy more; keep going until nothing is left.
        while (pendingDestroyNodes.Count > 0 || pendingDestroyComponents.Count > 0)
        {
            // Each pass works on a copy (hooks add to the pending lists), in reused lists.
            if (pendingDestroyComponents.Count > 0)
            {
                var comps = Rent();
                comps.AddRange(pendingDestroyComponents);
                pendingDestroyComponents.Clear();
                try { foreach (var c in comps) DestroyComponentNow(c); }
                finally { Return(comps); }
            }
            if (pendingDestroyNodes.Count > 0)
            {
                var nodes = destroyNodes.Count > 0 ? destroyNodes.Pop() : new List<Node>();
                nodes.AddRange(pendingDestroyNodes);
                pendingDestroyNodes.Clear();
                try { foreach (var n in nodes) DestroyNow(n); }
                finally
                {
                    nodes.Clear();
                    destroyNodes.Push(nodes);
                }
            }
        }
        if (needsCompaction) Compact();
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        MakeDormant(c);
        if (c.Created) Invoke(c, static x => x.OnDestroy());
        MarkDestroyed(c);
        c.Node.RemoveComponent(c);
        needsCompaction = true;
    }

    /// <summary>Destroys a tree at once, running its disabled and destroyed hooks. Used at the end of a frame and by scene unloads.</summary>
    internal void DestroyNow(Node node)
    {
        if (node.IsGone) return;
        // Scratch lists are reused; a destroyed hook may destroy another tree at once, so each call takes its own.
        var nodes = destroyNodes.Count > 0 ? destroyNodes.Pop() : new List<Node>();
        var comps = Rent();
        try
        {
            CollectTree(node, nodes);
            foreach (var n in nodes)
                foreach (var c in n.ComponentList)
                    if (!c.IsDestroyed) comps.Add(c);

            foreach (var c in comps) MakeDormant(c);
            foreach (var c in comps)
            {
                if (c.IsDestroyed) continue;
                if (c.Created) Invoke(c, static x => x.OnDestroy());
                MarkDestroyed(c);
            }
            node.DetachForDestroy();
            foreach (var n in nodes) { n.IsGone = true; n.IsDestroyRequested = true; }
            needsCompaction = true;
        }
        finally
        {
            nodes.Clear();
            destroyNodes.Push(nodes);
            Return(comps);
        }
    }

    private readonly Stack<List<Node>> destroyNodes = new();
    internal readonly Stack<NodeCloner.Scratch> cloneScratch = new();

    private static void CollectTree(Node node, List<Node> into)
    {
        into.Add(node);
        foreach (var child in node.ChildList) CollectTree(child, into);
    }

    // Destroyed components still standing in each list, and the slots a moved one left behind. They are never flagged
    // live, so the frame passes skip them.
    private int deadComponents, deadUpdaters, deadLateUpdaters;

    private void MarkDestroyed(Component c)
    {
        c.IsDestroyed = true;
        deadComponents++;
        if (c.HasUpdate) deadUpdaters++;
        if (c.HasLateUpdate) deadLateUpdaters++;
    }

    // A battle destroys a few objects nearly every frame among tens of thousands of components: passing over all of
    // them each time would cost more than the frame's own work, so a list is swept once its destroyed make up an
    // eighth of it. The first-frame list is short and swept every time.
    private void Compact()
    {
        needsCompaction = false;
        if (deadComponents * 8 >= components.Count) SweepComponents();
        if (deadUpdaters * 8 >= updaters.Count)
        {
            updaters.RemoveDestroyed();
            deadUpdaters = 0;
        }
        if (deadLateUpdaters * 8 >= lateUpdaters.Count)
        {
            lateUpdaters.RemoveDestroyed();
            deadLateUpdaters = 0;
        }
        pendingStart.RemoveAll(static c => c.IsDestroyed);
    }

    private void SweepComponents()
    {
        if (deadComponents == 0) return;
        components.RemoveAll(static c => c.IsDestroyed);
        deadComponents = 0;
    }

    /// <summary>Which hooks a component class overrides, so the frame loop skips the rest.</summary>
    private sealed record HookInfo(bool Update, bool LateUpdate)
    {
        private static readonly Dictionary<Type, HookInfo> cache = new();

        public static HookInfo Of(Type t)
        {
            lock (cache)
            {
                if (cache.TryGetValue(t, out var info)) return info;
                return cache[t] = new HookInfo(Overrides(t, nameof(Component.OnUpdate)), Overrides(t, nameof(Component.OnLateUpdate)));
            }
        }

        private static bool Overrides(Type t, string name)
        {
            // The hook itself takes no arguments; a component may have overloads of the same name.
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
            return m != null && m.DeclaringType != typeof(Component);
        }
    }
}
