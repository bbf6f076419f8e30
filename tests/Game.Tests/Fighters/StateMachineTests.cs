/*
 * Pins down the contract between StateMachine, the shared state objects and an actor, using
 * RecordingActor as the witness. A test sets state lengths, changes state, feeds time steps by
 * hand and compares the log of actions with the timer seen at each. Together the tests fix the
 * order within a tick (time added, action run, length compared, exit) and within a change (exit,
 * new state current, entry). No real clock takes part, so tick counts are exact.
 */
using vx;

namespace Game.Tests.Fighters;

public sealed class StateMachineTests
{
    /// <summary>
    /// About 0.029 s, the unit in which the lengths below are given.
    /// </summary>
    private const float Frame = Utils.FrameTime;

    /// <summary>
    /// Attributes can hold only constants, so the rows name a state and this finds its instance. An
    /// unknown name throws rather than testing the wrong state.
    /// </summary>
    private static IState StateNamed(string name) => name switch
    {
        "Attack" => AttackState.Instance,
        "Jump" => JumpState.Instance,
        "Fly" => FlyState.Instance,
        "Hurt" => HurtState.Instance,
        "Revive" => ReviveState.Instance,
        _ => throw new ArgumentException(name),
    };

    /// <summary>Timed states return to idle on the first tick whose accumulated time reaches their length.</summary>
    [Theory]
    [InlineData("Attack", 9 * Frame, 1f / 60, 16)]   // 0.2606 s at 60 fps
    [InlineData("Attack", 0.3f, 0.1f, 3)]            // exactly reached on the third tick counts
    [InlineData("Attack", 0f, 1f / 60, 1)]           // an attack of length 0 still runs one tick
    [InlineData("Hurt", 6 * Frame, 1f / 60, 11)]     // the hero's hurt: 0.1737 s
    [InlineData("Hurt", 6 * Frame, 1f / 30, 6)]
    [InlineData("Revive", 15 * Frame, 1f / 60, 27)]  // 0.4343 s
    [InlineData("Fly", 15 * Frame, 1f / 30, 14)]     // the fly state lasts the revive length
    [InlineData("Jump", 5f, 1f / 60, 13)]            // 0.2027 s whatever the actor's lengths
    [InlineData("Jump", 0f, 1f / 30, 7)]
    public void TimedStatesLastTheirLength(string state, float length, float dt, int ticks)
    {
        // All three lengths get the same value, so a row need not know which one its state reads;
        // the jump reads none of them.
        var actor = new RecordingActor { AtkDuration = length, HurtDuration = length, ReviveDuration = length };
        actor.StateMachine.ChangeState(StateNamed(state));
        // For the first row, 15 ticks of 1/60 s give 0.25 s, short of 0.2606 s, and the 16th gives
        // 0.2667 s and ends the attack.
        Assert.Equal(ticks, actor.TicksUntilIdle(dt));
    }

    [Fact]
    public void TheFirstTickAlreadySeesItsTimeStep()
    {
        var actor = new RecordingActor { AtkDuration = 1f };
        actor.StateMachine.ChangeState(AttackState.Instance);
        actor.StateMachine.Update(0.25f);
        actor.StateMachine.Update(0.25f);
        // Entry sees 0 and the first action 0.25, so the step is added before the action runs.
        Assert.Equal(new[] { "IdleExit@0", "AttackEnter@0", "Attack@0.25", "Attack@0.5" }, actor.Log);
        // The attack check timer advances with the state timer, even though this actor reports
        // that it has no attack check.
        Assert.Equal(0.5f, actor.TimeAtkCheck);
    }

    [Fact]
    public void AnAttackOfLengthZeroRunsOneActionAndExits()
    {
        var actor = new RecordingActor { AtkDuration = 0f };
        actor.StateMachine.ChangeState(AttackState.Instance);
        actor.StateMachine.Update(0.02f);
        // The length is compared only after the action, so even an attack of length zero acts
        // once, and its exit sees the same time.
        Assert.Equal(new[] { "IdleExit@0", "AttackEnter@0", "Attack@0.02", "AttackExit@0.02" }, actor.Log);
        Assert.Same(IdleState.Instance, actor.StateMachine.currentState);
    }

    [Fact]
    public void ALengthChangedDuringTheTickCountsAtOnce()
    {
        var actor = new RecordingActor { AtkDuration = 10f };
        // Shortens the attack from inside its first action. Ending on that same tick shows that
        // the length is read after the action and not stored on entry.
        actor.On["Attack"] = () => actor.AtkDuration = 0.1f;
        actor.StateMachine.ChangeState(AttackState.Instance);
        Assert.Equal(1, actor.TicksUntilIdle(0.1f));
    }

    [Fact]
    public void DeadStateRepeatsItsExitOnEveryTickOnceItsLengthHasPassed()
    {
        var actor = new RecordingActor { DeadDuration = 34 * Frame };
        actor.StateMachine.ChangeState(DeadState.Instance);
        for (int i = 0; i < 62; i++) actor.StateMachine.Update(1f / 60);
        int firstExit = actor.Log.FindIndex(l => l.StartsWith("DeadExit"));
        // 62 ticks with the length reached on the 60th give exits on ticks 60, 61 and 62. The dead
        // state never leaves by itself, so an actor's exit action must bear being repeated.
        Assert.Equal(3, actor.Log.Count(l => l.StartsWith("DeadExit")));
        // The 59th tick (0.9833 s) is still short of 0.9845 s; the 60th runs the action, then the exit.
        Assert.Equal(new[] { "Dead@0.9833", "Dead@1", "DeadExit@1" }, actor.Log.Skip(firstExit - 2).Take(3));
        Assert.Same(DeadState.Instance, actor.StateMachine.currentState);
    }

    [Fact]
    public void ChangingToTheCurrentStateDoesNothing()
    {
        var actor = new RecordingActor { AtkDuration = 1f };
        actor.StateMachine.ChangeState(AttackState.Instance);
        actor.StateMachine.Update(0.3f);
        actor.StateMachine.ChangeState(AttackState.Instance);
        actor.StateMachine.Update(0.3f);
        // A second entry would have restarted the timer and left 0.3 here.
        Assert.Equal(0.6f, actor.TimeExitState, 5);
        Assert.Equal(1, actor.Log.Count(l => l.StartsWith("AttackEnter")));
    }

    [Fact]
    public void AClearedStateTicksNothingAndTheNextChangeHasNoExit()
    {
        // With a dead length of 0, a single tick in that state would log both an action and an
        // exit, so an empty log proves that nothing ran.
        var actor = new RecordingActor { ReviveDuration = 1f, DeadDuration = 0f };
        actor.StateMachine.ChangeState(DeadState.Instance);
        actor.StateMachine.currentState = null;
        actor.Log.Clear();
        actor.StateMachine.Update(0.5f);
        actor.StateMachine.ChangeState(ReviveState.Instance);
        // The half second spent without a state was not added to the timer either, as entry still
        // sees 0.
        Assert.Equal(new[] { "ReviveEnter@0" }, actor.Log);
    }

    [Fact]
    public void MoveStateLeavesTheTimerAlone()
    {
        var actor = new RecordingActor();
        // Idle adds its step to the timer. Moving then neither resets it on entry nor adds its own
        // 0.1, so 0.4 stays.
        actor.StateMachine.Update(0.4f);
        actor.StateMachine.ChangeState(MoveState.Instance);
        actor.StateMachine.Update(0.1f);
        Assert.Equal(0.4f, actor.TimeExitState);
        Assert.Equal("Move@0.4", actor.Log[^1]);
    }

    [Fact]
    public void TheNewStateIsCurrentBeforeItsEntryAction()
    {
        var actor = new RecordingActor();
        IState? seen = null;
        // Reads the state from within the entry action, the only moment at which the order of
        // assignment and entry can be seen.
        actor.On["HurtEnter"] = () => seen = actor.StateMachine.currentState;
        actor.StateMachine.ChangeState(HurtState.Instance);
        Assert.Same(HurtState.Instance, seen);
    }

    [Fact]
    public void AChangeAskedForDuringAChangeFollowsItInsteadOfNesting()
    {
        var actor = new RecordingActor { HurtDuration = 1f };
        // An exit action asking for another state: the running change finishes first, then the asked one follows.
        actor.On["IdleExit"] = () => actor.StateMachine.ChangeState(DeadState.Instance);
        actor.StateMachine.ChangeState(HurtState.Instance);
        // Hurt is still entered although death was asked for before it. Hurt has no exit action on
        // the actor, so DeadEnter follows directly.
        Assert.Equal(new[] { "IdleExit@0", "HurtEnter@0", "DeadEnter@0" }, actor.Log);
        Assert.Same(DeadState.Instance, actor.StateMachine.currentState);
    }

    [Fact]
    public void AskingDuringAChangeForTheStateBeingEnteredIsIgnored()
    {
        var actor = new RecordingActor { AtkDuration = 1f };
        // Asks during both the exit and the entry. If either request were queued, AttackEnter
        // would be logged again.
        actor.On["IdleExit"] = () => actor.StateMachine.ChangeState(AttackState.Instance);
        actor.On["AttackEnter"] = () => actor.StateMachine.ChangeState(AttackState.Instance);
        actor.StateMachine.ChangeState(AttackState.Instance);
        Assert.Equal(new[] { "IdleExit@0", "AttackEnter@0" }, actor.Log);
        Assert.Same(AttackState.Instance, actor.StateMachine.currentState);
    }

    [Fact]
    public void OneInstanceOfEachStateServesEveryActor()
    {
        var a = new RecordingActor { AtkDuration = 0.2f };
        var b = new RecordingActor { AtkDuration = 0.5f };
        a.StateMachine.ChangeState(AttackState.Instance);
        b.StateMachine.ChangeState(AttackState.Instance);
        Assert.Same(a.StateMachine.currentState, b.StateMachine.currentState);
        // The two ticks bring the first actor to 0.2 and leave the second at 0, still attacking in
        // the same state object; it then needs its own five ticks for 0.5.
        Assert.Equal(2, a.TicksUntilIdle(0.1f));
        Assert.Same(AttackState.Instance, b.StateMachine.currentState);
        Assert.Equal(5, b.TicksUntilIdle(0.1f));
    }
}
