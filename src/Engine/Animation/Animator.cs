namespace Engine;

/// <summary>Which state an animator is in: the hash of its short name, the name and the layer (always 0 here).</summary>
public readonly record struct AnimatorStateInfo(int ShortNameHash, string Name, int Layer)
{
    public bool IsName(string name) => Name == name;
}

/// <summary>Behaviour attached to a state of an animator graph; each animator has its own instances.</summary>
public abstract class StateBehaviour
{
    /// <summary>Called during the animator's evaluation when it enters the state that carries this behaviour.</summary>
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
}

/// <summary>
/// Runs an <see cref="AnimatorGraph"/>: parameters (triggers, booleans, integers), the current state and the state
/// behaviours. It evaluates in its after-frame hook (step 7 of the frame), after every component's every-frame hook,
/// the routines, delayed calls and tweens of that frame, so parameters set anywhere earlier in the frame count at once.
/// An evaluation makes at most one move: the first one enters the default state (or the state asked for by
/// <see cref="Play"/>), each later one enters a state asked for by <see cref="Play"/>, or else takes the first
/// transition, in listed order, whose conditions hold; the triggers it tested are consumed. A trigger stays set until
/// a transition consumes it or it is reset. An inactive animator does not evaluate and keeps its state. A copy of the
/// object starts over: default parameters, new behaviours, and the default state entered on its first evaluation.
/// Only layer 0 exists.
/// </summary>
public sealed class Animator : Component, ICloneAware
{
    private AnimatorGraph? graph;
    // The parameters' values by the graph's slots: an integer, a boolean as 0 or 1, a trigger as 1 while set; and
    // whether a value is held at all (a trigger: whether it is set).
    private int[] values = Array.Empty<int>();
    private bool[] held = Array.Empty<bool>();
    // The name last used for each slot: game code passes the same literal every frame, found here by reference
    // before the graph's table is asked.
    private string?[] namesUsed = Array.Empty<string?>();
    private Dictionary<AnimatorGraphState, StateBehaviour[]> behaviours = new();
    private AnimatorGraphState? current;
    private AnimatorGraphState? pendingPlay;
    // True once an evaluation took no transition, until a parameter or the state changes: the transitions test the
    // parameters only, so until then every evaluation would find none again.
    private bool settled;

    /// <summary>The graph; setting it checks it (an unsound graph is refused) and starts the animator over.</summary>
    public AnimatorGraph? Graph
    {
        get => graph;
        set
        {
            if (value != null)
            {
                var problems = value.Validate();
                if (problems.Count > 0)
                    throw new ArgumentException("Animator graph refused: " + string.Join("; ", problems.Select(p => $"{p.Field}: {p.Message}")));
            }
            graph = value;
            Reset();
        }
    }

    /// <summary>The hash of a state's short name, as <see cref="AnimatorStateInfo.ShortNameHash"/> gives it (FNV-1a over the name's characters).</summary>
    public static int HashOf(string name)
    {
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in name)
            {
                h ^= c;
                h *= 16777619;
            }
            return (int)h;
        }
    }

    /// <summary>The current state of a layer; before the first evaluation, an empty info (hash 0, no name).</summary>
    public AnimatorStateInfo GetStateInfo(int layer = 0)
    {
        if (layer != 0) throw new ArgumentOutOfRangeException(nameof(layer), "An animator has only layer 0.");
        return current == null ? new AnimatorStateInfo(0, "", 0) : Info(current);
    }

    public string? CurrentStateName => current?.Name;

    /// <summary>The behaviours this animator made for a state, in listed order.</summary>
    public IReadOnlyList<StateBehaviour> GetBehaviours(string stateName)
    {
        var s = graph?.FindState(stateName);
        return s != null && behaviours.TryGetValue(s, out var list) ? list : Array.Empty<StateBehaviour>();
    }

    public void SetTrigger(string name)
    {
        int slot = Check(name, AnimatorParameterType.Trigger);
        if (slot >= 0 && !held[slot])
        {
            held[slot] = true;
            settled = false;
        }
    }

    public void ResetTrigger(string name)
    {
        int slot = Check(name, AnimatorParameterType.Trigger);
        if (slot >= 0 && held[slot])
        {
            held[slot] = false;
            settled = false;
        }
    }

    public bool IsTriggerSet(string name) => Held(SlotOf(name), AnimatorParameterType.Trigger);

    public void SetInt(string name, int value)
    {
        int slot = Check(name, AnimatorParameterType.Int);
        if (slot >= 0 && (!held[slot] || values[slot] != value))
        {
            values[slot] = value;
            held[slot] = true;
            settled = false;
        }
    }

    public int GetInt(string name) => IntAt(SlotOf(name));

    public void SetBool(string name, bool value)
    {
        int slot = Check(name, AnimatorParameterType.Bool);
        int v = value ? 1 : 0;
        if (slot >= 0 && (!held[slot] || values[slot] != v))
        {
            values[slot] = v;
            held[slot] = true;
            settled = false;
        }
    }

    public bool GetBool(string name) => BoolAt(SlotOf(name));

    // A value held in a slot of the type asked for: an integer or boolean not of that type reads as 0 or false.
    private bool Held(int slot, AnimatorParameterType type)
    {
        if (slot < 0) return false;
        Fit();
        return held[slot] && graph!.SlotParameter(slot).Type == type;
    }

    private int IntAt(int slot) => Held(slot, AnimatorParameterType.Int) ? values[slot] : 0;

    private bool BoolAt(int slot) => Held(slot, AnimatorParameterType.Bool) && values[slot] != 0;

    private int SlotOf(string name)
    {
        if (graph == null) return -1;
        var used = namesUsed;
        for (int i = 0; i < used.Length; i++)
            if (ReferenceEquals(used[i], name)) return i;
        int slot = graph.SlotOf(name);
        if (slot >= 0)
        {
            Fit();
            namesUsed[slot] = name;
        }
        return slot;
    }

    // Parameters given to the graph after this animator started hold no value yet.
    private void Fit()
    {
        int n = graph!.SlotCount;
        if (values.Length >= n) return;
        Array.Resize(ref values, n);
        Array.Resize(ref held, n);
        Array.Resize(ref namesUsed, n);
    }

    /// <summary>Enters the named state at the next evaluation, whatever the transitions say.</summary>
    public void Play(string stateName)
    {
        var s = graph?.FindState(stateName);
        if (s == null)
        {
            Log.Warning($"Animator on '{Node.PathFromRoot}' has no state '{stateName}'.");
            return;
        }
        pendingPlay = s;
        settled = false;
    }

    protected internal override void OnLateUpdate() => Evaluate();

    /// <summary>One evaluation, as the frame runs it.</summary>
    internal void Evaluate()
    {
        if (graph == null || settled) return;
        if (current == null || pendingPlay != null)
        {
            var target = pendingPlay ?? graph.FindState(graph.DefaultState)!;
            pendingPlay = null;
            Enter(target);
            return;
        }
        foreach (var t in graph.TransitionsFrom(current))
        {
            var slots = graph.ConditionSlots(t);
            if (!Holds(t, slots)) continue;
            for (int i = 0; i < t.Conditions.Count; i++)
                if (t.Conditions[i].Test == AnimatorTest.Trigger && Held(slots[i], AnimatorParameterType.Trigger)) held[slots[i]] = false;
            Enter(graph.FindState(t.To)!);
            return;
        }
        settled = true;
    }

    private bool Holds(AnimatorTransition t, int[] slots)
    {
        // Indexed, not foreach: this runs every frame for every animator and must not allocate.
        for (int i = 0; i < t.Conditions.Count; i++)
        {
            var c = t.Conditions[i];
            int slot = slots[i];
            bool ok = c.Test switch
            {
                AnimatorTest.Trigger => Held(slot, AnimatorParameterType.Trigger),
                AnimatorTest.IsTrue => BoolAt(slot),
                AnimatorTest.IsFalse => !BoolAt(slot),
                AnimatorTest.Equals => IntAt(slot) == c.Value,
                AnimatorTest.NotEquals => IntAt(slot) != c.Value,
                AnimatorTest.Greater => IntAt(slot) > c.Value,
                AnimatorTest.Less => IntAt(slot) < c.Value,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void Enter(AnimatorGraphState state)
    {
        current = state;
        settled = false;
        var info = Info(state);
        foreach (var b in behaviours[state])
        {
            try { b.OnStateEnter(this, info, 0); }
            catch (Exception e) { Log.Error($"{b.GetType().Name} entering '{state.Name}' on '{Node.PathFromRoot}': {e}"); }
        }
    }

    private static AnimatorStateInfo Info(AnimatorGraphState s) => new(s.Hash, s.Name, 0);

    // The slot of a parameter of this name and type; -1, with a warning, for none.
    private int Check(string name, AnimatorParameterType type)
    {
        int slot = SlotOf(name);
        if (slot >= 0 && graph!.SlotParameter(slot).Type == type)
        {
            Fit();
            return slot;
        }
        Log.Warning($"Animator on '{Node.PathFromRoot}' has no {type.ToString().ToLowerInvariant()} parameter '{name}'.");
        return -1;
    }

    private void Reset()
    {
        behaviours = new();
        current = null;
        pendingPlay = null;
        settled = false;
        if (graph == null)
        {
            values = Array.Empty<int>();
            held = Array.Empty<bool>();
            namesUsed = Array.Empty<string?>();
            return;
        }
        values = new int[graph.SlotCount];
        held = new bool[graph.SlotCount];
        namesUsed = new string?[graph.SlotCount];
        for (int i = 0; i < values.Length; i++)
        {
            var p = graph.SlotParameter(i);
            if (p.Type == AnimatorParameterType.Int) { values[i] = p.DefaultInt; held[i] = true; }
            else if (p.Type == AnimatorParameterType.Bool) { values[i] = p.DefaultBool ? 1 : 0; held[i] = true; }
        }
        foreach (var s in graph.States)
        {
            var made = s.Behaviours.Count == 0 ? Array.Empty<StateBehaviour>() : new StateBehaviour[s.Behaviours.Count];
            for (int i = 0; i < made.Length; i++) made[i] = s.Behaviours[i]();
            behaviours[s] = made;
        }
    }

    void ICloneAware.OnCloned(Component original) => Reset();
}
