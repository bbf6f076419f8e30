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
    private Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private Dictionary<string, bool> bools = new(StringComparer.Ordinal);
    private HashSet<string> triggers = new(StringComparer.Ordinal);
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
        if (Check(name, AnimatorParameterType.Trigger) && triggers.Add(name)) settled = false;
    }

    public void ResetTrigger(string name)
    {
        if (Check(name, AnimatorParameterType.Trigger) && triggers.Remove(name)) settled = false;
    }

    public bool IsTriggerSet(string name) => triggers.Contains(name);

    public void SetInt(string name, int value)
    {
        if (Check(name, AnimatorParameterType.Int) && (!ints.TryGetValue(name, out int was) || was != value))
        {
            ints[name] = value;
            settled = false;
        }
    }

    public int GetInt(string name) => ints.GetValueOrDefault(name);

    public void SetBool(string name, bool value)
    {
        if (Check(name, AnimatorParameterType.Bool) && (!bools.TryGetValue(name, out bool was) || was != value))
        {
            bools[name] = value;
            settled = false;
        }
    }

    public bool GetBool(string name) => bools.GetValueOrDefault(name);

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
            if (!Holds(t)) continue;
            for (int i = 0; i < t.Conditions.Count; i++)
                if (t.Conditions[i].Test == AnimatorTest.Trigger) triggers.Remove(t.Conditions[i].Parameter);
            Enter(graph.FindState(t.To)!);
            return;
        }
        settled = true;
    }

    private bool Holds(AnimatorTransition t)
    {
        // Indexed, not foreach: this runs every frame for every animator and must not allocate.
        for (int i = 0; i < t.Conditions.Count; i++)
        {
            var c = t.Conditions[i];
            bool ok = c.Test switch
            {
                AnimatorTest.Trigger => triggers.Contains(c.Parameter),
                AnimatorTest.IsTrue => GetBool(c.Parameter),
                AnimatorTest.IsFalse => !GetBool(c.Parameter),
                AnimatorTest.Equals => GetInt(c.Parameter) == c.Value,
                AnimatorTest.NotEquals => GetInt(c.Parameter) != c.Value,
                AnimatorTest.Greater => GetInt(c.Parameter) > c.Value,
                AnimatorTest.Less => GetInt(c.Parameter) < c.Value,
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

    private bool Check(string name, AnimatorParameterType type)
    {
        var p = graph?.FindParameter(name);
        if (p != null && p.Type == type) return true;
        Log.Warning($"Animator on '{Node.PathFromRoot}' has no {type.ToString().ToLowerInvariant()} parameter '{name}'.");
        return false;
    }

    private void Reset()
    {
        ints = new(StringComparer.Ordinal);
        bools = new(StringComparer.Ordinal);
        triggers = new(StringComparer.Ordinal);
        behaviours = new();
        current = null;
        pendingPlay = null;
        settled = false;
        if (graph == null) return;
        foreach (var p in graph.Parameters)
        {
            if (p.Type == AnimatorParameterType.Int) ints[p.Name] = p.DefaultInt;
            else if (p.Type == AnimatorParameterType.Bool) bools[p.Name] = p.DefaultBool;
        }
        foreach (var s in graph.States)
            behaviours[s] = s.Behaviours.Select(make => make()).ToArray();
    }

    void ICloneAware.OnCloned(Component original) => Reset();
}
