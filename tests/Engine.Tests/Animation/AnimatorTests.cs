/*
 * Pins down how an Animator walks its graph: the order of transitions, the life of triggers,
 * deferred entry and per-animator behaviours. Each test builds the same small fighting graph, sets
 * parameters between frames, and runs frames so that the animator evaluates. Every state carries
 * an EntryRecorder that writes to one shared list, so a test can compare which states were
 * entered, in what order and in which frame. A log sink, added for the length of a test, catches
 * the warnings for wrong names.
 */
using Engine;

/// <summary>Notes every state entry it is told about.</summary>
public sealed class EntryRecorder(List<string> log) : StateBehaviour
{
    /// <summary>
    /// Writes name:hash:layer@frame, the form that Entry builds for the expected side; the two must
    /// change together.
    /// </summary>
    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        log.Add($"{stateInfo.Name}:{stateInfo.ShortNameHash}:{layerIndex}@{Runtime.Current.Time.FrameCount}");
}

/// <summary>Sets parameters from its every-frame hook, as game code does.</summary>
public sealed class AnimatorDriver : Component
{
    public Action<Animator>? Each;
    public Animator? Target;
    /// <summary>
    /// Does nothing until both fields are set, so a test can run frames first and switch the action
    /// on later.
    /// </summary>
    protected internal override void OnUpdate() { if (Target != null) Each?.Invoke(Target); }
}

public class AnimatorTests : IDisposable
{
    private readonly Runtime rt = Runtime.Start(3);
    private readonly List<string> entries = new();
    private readonly MemoryLogSink logs = new();

    public AnimatorTests() => Log.AddSink(logs);
    /// <summary>
    /// The log's sinks are shared by the process, so one left behind would go on collecting the
    /// messages of later tests.
    /// </summary>
    public void Dispose() => Log.RemoveSink(logs);

    /// <summary>
    /// Listing order is priority. The transition to Hurt comes first and starts from any state
    /// (null), so it beats the others when several hold. atkIndex begins at 1, so "attack" alone
    /// leads from Idle to Attack1. Each call returns a new graph, which a test may extend without
    /// touching another's.
    /// </summary>
    private AnimatorGraph Graph() => new AnimatorGraph("Idle")
        .Trigger("attack").Trigger("hurt").Trigger("end").Int("atkIndex", 1).Bool("move")
        .State("Idle", Rec).State("Attack1", Rec).State("Attack2", Rec).State("Walk", Rec).State("Hurt", Rec)
        .Transition(null, "Hurt", AnimatorCondition.TriggerSet("hurt"))
        .Transition("Idle", "Attack1", AnimatorCondition.TriggerSet("attack"), AnimatorCondition.IntEquals("atkIndex", 1))
        .Transition("Idle", "Attack2", AnimatorCondition.TriggerSet("attack"), AnimatorCondition.IntEquals("atkIndex", 2))
        .Transition("Idle", "Walk", AnimatorCondition.BoolIs("move", true))
        .Transition("Walk", "Idle", AnimatorCondition.BoolIs("move", false))
        .Transition("Attack1", "Idle", AnimatorCondition.TriggerSet("end"))
        .Transition("Attack2", "Idle", AnimatorCondition.TriggerSet("end"))
        .Transition("Hurt", "Idle", AnimatorCondition.TriggerSet("end"));

    /// <summary>
    /// Passed to the graph as a factory, not called there, so that each animator can be given
    /// recorders of its own; all of them write to the one list.
    /// </summary>
    private StateBehaviour Rec() => new EntryRecorder(entries);

    /// <summary>
    /// Gives the graph to the animator but runs no frame, so no state has been entered when this
    /// returns.
    /// </summary>
    private Animator Make(AnimatorGraph? graph = null)
    {
        var a = new Node("model").AddComponent<Animator>();
        a.Graph = graph ?? Graph();
        return a;
    }

    private static string Entry(string state, int frame) => $"{state}:{Animator.HashOf(state)}:0@{frame}";

    [Fact]
    public void ATransitionAddedAfterTheGraphRanIsTakenInItsOrder()
    {
        var graph = Graph();
        var a = Make(graph);
        rt.RunFrames(2);
        // Added last, from any state: the Idle-to-Walk transition listed before it still wins when both hold.
        graph.Bool("run").State("Run", Rec).Transition(null, "Run", AnimatorCondition.BoolIs("run", true));
        a.SetBool("run", true);
        a.SetBool("move", true);
        rt.RunFrames(1);
        // One evaluation takes one transition: "run" holds as well, but Walk is left for Run only
        // in the next frame.
        Assert.True(a.GetStateInfo().IsName("Walk"));
        rt.RunFrames(1);
        Assert.True(a.GetStateInfo().IsName("Run"));
    }

    [Fact]
    public void DefaultStateIsEnteredOnTheFirstEvaluationWithItsHash()
    {
        var a = Make();
        // Before the first evaluation there is no current state, and the hash reads 0.
        Assert.Equal(0, a.GetStateInfo().ShortNameHash);
        rt.RunFrames(1);
        Assert.Equal(new[] { Entry("Idle", 1) }, entries);
        var info = a.GetStateInfo(0);
        Assert.Equal(Animator.HashOf("Idle"), info.ShortNameHash);
        Assert.Equal(0, info.Layer);
        Assert.True(info.IsName("Idle"));
        // The animator has the one layer, 0; another index is an error, not an empty answer.
        Assert.Throws<ArgumentOutOfRangeException>(() => a.GetStateInfo(1));
    }

    [Fact]
    public void TriggersDriveTransitionsAndAreConsumedOnce()
    {
        var a = Make();
        rt.RunFrames(1);
        a.SetTrigger("attack");
        a.SetTrigger("attack"); // setting twice is still one trigger
        rt.RunFrames(1);
        Assert.Equal("Attack1", a.CurrentStateName);
        Assert.False(a.IsTriggerSet("attack"));
        a.SetTrigger("end");
        // One frame is enough to return to Idle; the other four would enter Attack1 again if the
        // trigger had not been used up.
        rt.RunFrames(5);
        Assert.Equal("Idle", a.CurrentStateName);
        Assert.Equal(new[] { Entry("Idle", 1), Entry("Attack1", 2), Entry("Idle", 3) }, entries);
    }

    [Fact]
    public void NamesMadeAtRunTimeReachTheSameParametersAsLiterals()
    {
        // Makes an equal string that is another object, so a lookup that compared references
        // instead of text would miss it.
        static string Copy(string s) => new string(s.AsSpan());
        var graph = Graph();
        var a = Make(graph);
        rt.RunFrames(1);
        a.SetInt(Copy("atkIndex"), 2);
        a.SetTrigger(Copy("attack"));
        Assert.True(a.IsTriggerSet("attack"));
        Assert.Equal(2, a.GetInt("atkIndex"));
        rt.RunFrames(1);
        Assert.Equal("Attack2", a.CurrentStateName);
        Assert.False(a.IsTriggerSet(Copy("attack")));

        // A parameter given to the graph later holds nothing until it is set.
        graph.Int("late", 7);
        Assert.Equal(0, a.GetInt("late"));
        a.SetInt(Copy("late"), 3);
        Assert.Equal(3, a.GetInt("late"));
        // The graph's value 7 reaches only an animator given the graph after the parameter was
        // added; the earlier one read 0.
        Assert.Equal(7, Make(graph).GetInt("late"));
    }

    [Fact]
    public void AResetTriggerDoesNotFire()
    {
        var a = Make();
        rt.RunFrames(1);
        a.SetTrigger("attack");
        a.ResetTrigger("attack");
        rt.RunFrames(3);
        Assert.Equal("Idle", a.CurrentStateName);
        // The one entry is the default state's; the two later frames add none.
        Assert.Single(entries);
    }

    [Fact]
    public void AnUnmatchedTriggerWaitsUntilAStateTakesIt()
    {
        var a = Make();
        rt.RunFrames(1);
        a.SetBool("move", true);
        rt.RunFrames(1);
        Assert.Equal("Walk", a.CurrentStateName);
        a.SetTrigger("attack"); // Walk has no attack transition: the trigger stays set
        rt.RunFrames(2);
        Assert.True(a.IsTriggerSet("attack"));
        a.SetBool("move", false);
        // Two frames for two steps: Walk to Idle because "move" is off, then Idle to Attack1 on
        // the trigger that was still waiting.
        rt.RunFrames(2);
        Assert.Equal("Attack1", a.CurrentStateName);
    }

    [Theory]
    [InlineData(1, "Attack1")]
    [InlineData(2, "Attack2")]
    [InlineData(3, "Idle")]
    public void IntegerConditionsPickTheState(int atkIndex, string expected)
    {
        var a = Make();
        // Set before the first evaluation: entering the default state must not put the graph's own
        // value, 1, back.
        a.SetInt("atkIndex", atkIndex);
        rt.RunFrames(1);
        a.SetTrigger("attack");
        rt.RunFrames(1);
        Assert.Equal(expected, a.CurrentStateName);
        Assert.Equal(atkIndex, a.GetInt("atkIndex"));
    }

    [Theory]
    [InlineData(true, "Walk")]
    [InlineData(false, "Idle")]
    public void BooleanConditionsPickTheState(bool move, string expected)
    {
        var a = Make();
        rt.RunFrames(1);
        a.SetBool("move", move);
        rt.RunFrames(1);
        Assert.Equal(expected, a.CurrentStateName);
    }

    [Fact]
    public void AnyStateTransitionDoesNotReenterItsTargetButASelfTransitionDoes()
    {
        // Walk has no other use for "attack", so this added self-transition is the one that takes
        // it.
        var graph = Graph().Transition("Walk", "Walk", AnimatorCondition.TriggerSet("attack"));
        var a = Make(graph);
        rt.RunFrames(1);
        a.SetTrigger("hurt");
        rt.RunFrames(1);
        // Hurt is already the current state, so the any-state transition is passed over and does
        // not use up the trigger.
        a.SetTrigger("hurt");
        rt.RunFrames(2);
        // Matched by the start of the entry, as the hash and frame that follow differ from run to
        // run of the state.
        Assert.Equal(1, entries.Count(e => e.StartsWith("Hurt:")));
        Assert.True(a.IsTriggerSet("hurt"));

        a.SetTrigger("end"); // Hurt -> Idle, then the waiting "hurt" enters Hurt again
        rt.RunFrames(2);
        Assert.Equal(2, entries.Count(e => e.StartsWith("Hurt:")));

        a.SetTrigger("end");
        a.SetBool("move", true);
        // The first frame goes from Hurt to Idle, the second from Idle to Walk, which is Walk's
        // first entry.
        rt.RunFrames(2);
        a.SetTrigger("attack");
        rt.RunFrames(1);
        Assert.Equal(2, entries.Count(e => e.StartsWith("Walk:")));
    }

    [Fact]
    public void PlayEntersTheNamedStateAtTheNextEvaluation()
    {
        var a = Make();
        rt.RunFrames(1);
        a.Play("Attack2");
        // Play only asks for the state; the change, and the behaviour's entry call, wait for the
        // next evaluation.
        Assert.Equal("Idle", a.CurrentStateName);
        rt.RunFrames(1);
        Assert.Equal("Attack2", a.CurrentStateName);
        Assert.Equal(Entry("Attack2", 2), entries[^1]);

        a.Play("Nowhere");
        // An unknown state is logged, not thrown, and it is reported at the call without waiting
        // for a frame.
        Assert.True(logs.Contains(LogLevel.Warning, "has no state 'Nowhere'"));
    }

    [Fact]
    public void ParametersSetInAnUpdateCountInTheSameFrame()
    {
        var a = Make();
        var driver = new Node("driver").AddComponent<AnimatorDriver>();
        driver.Target = a;
        rt.RunFrames(1);
        driver.Each = x => x.SetTrigger("attack");
        rt.RunFrames(1);
        // Frame 2 is also the frame in which the hook set the trigger, so animators evaluate after
        // the components' OnUpdate.
        Assert.Equal(Entry("Attack1", 2), entries[^1]);
    }

    [Fact]
    public void BehavioursAreMadePerAnimatorAndCopiesStartOver()
    {
        var graph = Graph();
        var a = Make(graph);
        var b = Make(graph);
        // No frame has run yet: the behaviours are there as soon as the graph is assigned.
        Assert.NotSame(a.GetBehaviours("Idle")[0], b.GetBehaviours("Idle")[0]);

        rt.RunFrames(1);
        a.SetTrigger("attack");
        rt.RunFrames(1);
        var copy = a.Node.Clone(null, "copy").GetComponent<Animator>()!;
        Assert.NotSame(a.GetBehaviours("Idle")[0], copy.GetBehaviours("Idle")[0]);
        // The clone takes over the graph but not the place in it. It has no state at first, then
        // starts from Idle while its source stays in Attack1.
        Assert.Null(copy.CurrentStateName);
        rt.RunFrames(1);
        Assert.Equal("Idle", copy.CurrentStateName);
        Assert.Equal("Attack1", a.CurrentStateName);
    }

    [Fact]
    public void AnInactiveAnimatorKeepsItsStateAndDoesNotEvaluate()
    {
        var a = Make();
        rt.RunFrames(1);
        a.Node.SetActive(false);
        a.SetTrigger("attack");
        // The trigger is kept while the node is inactive, and is taken in the first frame after it
        // comes back.
        rt.RunFrames(3);
        Assert.Equal("Idle", a.CurrentStateName);
        a.Node.SetActive(true);
        rt.RunFrames(1);
        Assert.Equal("Attack1", a.CurrentStateName);
    }

    [Fact]
    public void TheExistenceTestTurnsFalseOnceTheAnimatorIsDestroyed()
    {
        var a = Make();
        Assert.True(a.IsAlive());
        a.Node.Destroy();
        Assert.True(a.IsAlive()); // until the end of the frame
        rt.RunFrames(1);
        Assert.False(a.IsAlive());
    }

    /// <summary>
    /// Three mistakes: a trigger written as a bool, a bool written as a trigger, and a name the
    /// graph does not have.
    /// </summary>
    [Theory]
    [InlineData("hurt", "SetBool")]
    [InlineData("move", "SetTrigger")]
    [InlineData("nothing", "SetInt")]
    public void WrongOrUnknownParametersAreWarnedAndIgnored(string name, string call)
    {
        var a = Make();
        switch (call)
        {
            case "SetBool": a.SetBool(name, true); break;
            case "SetTrigger": a.SetTrigger(name); break;
            default: a.SetInt(name, 4); break;
        }
        // Checked before the reads below, so the warning can only come from the write.
        Assert.True(logs.Contains(LogLevel.Warning, $"parameter '{name}'"));
        Assert.False(a.IsTriggerSet(name));
        Assert.False(a.GetBool(name));
    }

    [Fact]
    public void AnUnsoundGraphIsRefused()
    {
        // Building the graph checks nothing; giving it to an animator does. The one exception
        // lists all three faults, each with its place, so they can be mended together.
        var bad = new AnimatorGraph("Start").Int("n").State("Idle")
            .Transition("Idle", "Run", AnimatorCondition.TriggerSet("n"));
        var e = Assert.Throws<ArgumentException>(() => Make(bad));
        Assert.Contains("defaultState: no state named 'Start'", e.Message);
        Assert.Contains("transitions[0].to: no state named 'Run'", e.Message);
        Assert.Contains("transitions[0].when[0]: parameter 'n' is an int", e.Message);
    }

    [Fact]
    public void StateHashesAreStableAndDistinct()
    {
        Assert.Equal(Animator.HashOf("Idle"), Animator.HashOf("Idle"));
        // Case counts in state names, so "idle" is not another spelling of "Idle".
        Assert.NotEqual(Animator.HashOf("Idle"), Animator.HashOf("idle"));
        Assert.NotEqual(Animator.HashOf("Attack1"), Animator.HashOf("Attack2"));
    }
}
