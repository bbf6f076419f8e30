namespace Engine;

public enum AnimatorParameterType { Trigger, Bool, Int }

/// <summary>A parameter of an animator graph and its starting value (integers and booleans only).</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, int DefaultInt = 0, bool DefaultBool = false);

public enum AnimatorTest { Trigger, IsTrue, IsFalse, Equals, NotEquals, Greater, Less }

/// <summary>One test a transition needs: a set trigger, a boolean's value or an integer compared with a number.</summary>
public sealed record AnimatorCondition(string Parameter, AnimatorTest Test, int Value = 0)
{
    public static AnimatorCondition TriggerSet(string trigger) => new(trigger, AnimatorTest.Trigger);
    public static AnimatorCondition BoolIs(string name, bool value) => new(name, value ? AnimatorTest.IsTrue : AnimatorTest.IsFalse);
    public static AnimatorCondition IntEquals(string name, int value) => new(name, AnimatorTest.Equals, value);
}

/// <summary>
/// A move from one state (or from any state, when <see cref="From"/> is nothing) to another once every condition
/// holds. A transition from any state does not fire while its target is the current state; a transition from a state
/// to itself re-enters it.
/// </summary>
public sealed record AnimatorTransition(string? From, string To, IReadOnlyList<AnimatorCondition> Conditions);

/// <summary>A state of the graph: its short name and the behaviours each animator makes for it.</summary>
public sealed class AnimatorGraphState(string name)
{
    public string Name { get; } = name;

    public int Hash { get; } = Animator.HashOf(name);

    /// <summary>Makers of the state's behaviours; every animator calls them once, so each has its own instances.</summary>
    public List<Func<StateBehaviour>> Behaviours { get; } = new();
}

/// <summary>
/// A state graph authored as data and shared by every animator of a model: parameters, states with behaviours,
/// transitions (checked in listed order) and the default state.
/// </summary>
public sealed class AnimatorGraph
{
    private readonly Dictionary<string, AnimatorGraphState> statesByName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AnimatorParameter> parametersByName = new(StringComparer.Ordinal);

    public AnimatorGraph(string defaultState) => DefaultState = defaultState;

    public string DefaultState { get; }
    public List<AnimatorParameter> Parameters { get; } = new();
    public List<AnimatorGraphState> States { get; } = new();
    public List<AnimatorTransition> Transitions { get; } = new();

    public AnimatorGraph Trigger(string name) => Parameter(new AnimatorParameter(name, AnimatorParameterType.Trigger));
    public AnimatorGraph Bool(string name, bool value = false) => Parameter(new AnimatorParameter(name, AnimatorParameterType.Bool, DefaultBool: value));
    public AnimatorGraph Int(string name, int value = 0) => Parameter(new AnimatorParameter(name, AnimatorParameterType.Int, DefaultInt: value));

    public AnimatorGraph Parameter(AnimatorParameter p)
    {
        Parameters.Add(p);
        if (parametersByName.TryAdd(p.Name, p))
        {
            slotByName[p.Name] = named.Count;
            named.Add(p);
        }
        return this;
    }

    // The parameters found by name, each with its slot: an animator keeps its values in arrays by slot, so a value
    // tested every frame costs no lookup by text.
    private readonly Dictionary<string, int> slotByName = new(StringComparer.Ordinal);
    private readonly List<AnimatorParameter> named = new();

    /// <summary>How many parameters have a slot.</summary>
    internal int SlotCount => named.Count;

    /// <summary>The parameter in a slot.</summary>
    internal AnimatorParameter SlotParameter(int slot) => named[slot];

    /// <summary>The slot of the parameter <see cref="FindParameter"/> finds by this name; -1 for none.</summary>
    internal int SlotOf(string name) => slotByName.TryGetValue(name, out int slot) ? slot : -1;

    public AnimatorGraph State(string name, params Func<StateBehaviour>[] behaviours)
    {
        var s = new AnimatorGraphState(name);
        s.Behaviours.AddRange(behaviours);
        States.Add(s);
        statesByName.TryAdd(name, s);
        return this;
    }

    /// <summary>A transition; a <paramref name="from"/> of nothing means from any state.</summary>
    public AnimatorGraph Transition(string? from, string to, params AnimatorCondition[] conditions)
    {
        Transitions.Add(new AnimatorTransition(from, to, conditions));
        return this;
    }

    public AnimatorGraphState? FindState(string name) => statesByName.GetValueOrDefault(name);

    // The transitions that can leave each state, in the graph's order, made once for the lists as they are; a graph
    // given more states or transitions makes them again. Published whole, so animators on other threads may read.
    private sealed record Leaving(int States, int Transitions, int Slots, Dictionary<AnimatorGraphState, AnimatorTransition[]> From,
        Dictionary<AnimatorTransition, int[]> ConditionSlots);
    private volatile Leaving? leaving;

    /// <summary>The transitions from <paramref name="state"/> (its own and those from any other state), in order.</summary>
    internal AnimatorTransition[] TransitionsFrom(AnimatorGraphState state)
    {
        var l = Current();
        return l.From.TryGetValue(state, out var list) ? list : Leave(state.Name);
    }

    /// <summary>The slots of the parameters a transition's conditions test, in order (-1 for a name without one).</summary>
    internal int[] ConditionSlots(AnimatorTransition t)
    {
        var l = Current();
        return l.ConditionSlots.TryGetValue(t, out var slots) ? slots : SlotsOf(t);
    }

    private Leaving Current()
    {
        var l = leaving;
        if (l == null || l.States != States.Count || l.Transitions != Transitions.Count || l.Slots != named.Count)
        {
            var from = new Dictionary<AnimatorGraphState, AnimatorTransition[]>(ReferenceEqualityComparer.Instance);
            foreach (var s in States) from[s] = Leave(s.Name);
            var slots = new Dictionary<AnimatorTransition, int[]>(ReferenceEqualityComparer.Instance);
            foreach (var t in Transitions) slots[t] = SlotsOf(t);
            leaving = l = new Leaving(States.Count, Transitions.Count, named.Count, from, slots);
        }
        return l;
    }

    private int[] SlotsOf(AnimatorTransition t)
    {
        var slots = new int[t.Conditions.Count];
        for (int i = 0; i < slots.Length; i++) slots[i] = slotByName.TryGetValue(t.Conditions[i].Parameter, out int s) ? s : -1;
        return slots;
    }

    private AnimatorTransition[] Leave(string state)
    {
        var list = new List<AnimatorTransition>();
        foreach (var t in Transitions)
            if (t.From != null ? t.From == state : t.To != state) list.Add(t);
        return list.ToArray();
    }

    public AnimatorParameter? FindParameter(string name) => parametersByName.GetValueOrDefault(name);

    /// <summary>The problems of the graph as (field, message) pairs; empty when it is sound.</summary>
    public List<(string Field, string Message)> Validate()
    {
        var problems = new List<(string, string)>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        var hashes = new Dictionary<int, string>();
        for (int i = 0; i < States.Count; i++)
        {
            var s = States[i];
            if (string.IsNullOrEmpty(s.Name)) { problems.Add(($"states[{i}].name", "a state needs a name")); continue; }
            if (!names.Add(s.Name)) problems.Add(($"states[{i}].name", $"state '{s.Name}' is listed twice"));
            else if (hashes.TryGetValue(s.Hash, out var other)) problems.Add(($"states[{i}].name", $"state '{s.Name}' has the same hash as '{other}'"));
            else hashes[s.Hash] = s.Name;
        }
        if (FindState(DefaultState) == null) problems.Add(("defaultState", $"no state named '{DefaultState}'"));
        var pnames = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < Parameters.Count; i++)
        {
            if (string.IsNullOrEmpty(Parameters[i].Name)) problems.Add(($"parameters[{i}].name", "a parameter needs a name"));
            else if (!pnames.Add(Parameters[i].Name)) problems.Add(($"parameters[{i}].name", $"parameter '{Parameters[i].Name}' is listed twice"));
        }
        for (int i = 0; i < Transitions.Count; i++)
        {
            var t = Transitions[i];
            if (t.From != null && FindState(t.From) == null) problems.Add(($"transitions[{i}].from", $"no state named '{t.From}'"));
            if (FindState(t.To) == null) problems.Add(($"transitions[{i}].to", $"no state named '{t.To}'"));
            for (int c = 0; c < t.Conditions.Count; c++)
            {
                var cond = t.Conditions[c];
                string field = $"transitions[{i}].when[{c}]";
                var p = FindParameter(cond.Parameter);
                if (p == null) { problems.Add((field, $"no parameter named '{cond.Parameter}'")); continue; }
                bool fits = cond.Test switch
                {
                    AnimatorTest.Trigger => p.Type == AnimatorParameterType.Trigger,
                    AnimatorTest.IsTrue or AnimatorTest.IsFalse => p.Type == AnimatorParameterType.Bool,
                    _ => p.Type == AnimatorParameterType.Int,
                };
                string kind = p.Type switch { AnimatorParameterType.Int => "an int", AnimatorParameterType.Bool => "a bool", _ => "a trigger" };
                if (!fits) problems.Add((field, $"parameter '{p.Name}' is {kind} and cannot be tested that way"));
            }
        }
        return problems;
    }
}
