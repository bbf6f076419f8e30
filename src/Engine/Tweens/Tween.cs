namespace Engine;

internal enum TweenState { Playing, Completed, Killed }

/// <summary>
/// A running change over time, made by <see cref="TweenManager"/>. It starts advancing on the frame after the one
/// in which it was made, by that frame's delta (game time, or real time when asked), and completes on the first frame
/// whose accumulated time reaches its delay plus its duration, exactly at its end value. A tween whose target object
/// is gone dies quietly: no further change and no callback.
/// </summary>
public abstract class Tween
{
    private Action? updated;
    private Action? completed;

    internal Tween(TweenManager manager, object? target)
    {
        Manager = manager;
        Target = target;
        CreatedFrame = manager.Frame;
    }

    internal readonly TweenManager Manager;
    internal int CreatedFrame;
    internal TweenState State;

    /// <summary>Held in the manager's list of tweens; set by it when it adds the tween and cleared when it drops it.</summary>
    internal bool Listed;

    /// <summary>The sequence that runs this tween, if any; such a tween is no longer advanced on its own.</summary>
    internal TweenSequence? Parent;

    /// <summary>True once the tween has been given time; from then on its set-up is fixed.</summary>
    internal bool Stepped;

    /// <summary>Set when the end is being applied, so a callback that completes the tween again does nothing.</summary>
    internal bool Concluding;

    /// <summary>The object the tween works on (a node, a component, or what the caller passed); may be null.</summary>
    public object? Target { get; private set; }

    /// <summary>For a tween made again on another object of the same kind.</summary>
    internal void Retarget(object? target) => Target = target;

    /// <summary>Seconds waited before the change begins.</summary>
    public float Delay { get; private set; }

    public Ease Ease { get; private set; }

    /// <summary>Runs on real time, untouched by the time scale. Ignored for a tween inside a sequence: the sequence's time counts.</summary>
    public bool RealTime { get; private set; }

    /// <summary>True until the tween completes or is killed (also while it waits for its delay).</summary>
    public bool IsPlaying => State == TweenState.Playing;

    public bool IsComplete => State == TweenState.Completed;

    /// <summary>
    /// Over (completed or killed) and let go of by its manager and by any sequence: a tween in this state can be made
    /// again by the calls that take a finished tween (such as <see cref="UiTweens.FillAgain"/>).
    /// </summary>
    public bool IsReleased => State != TweenState.Playing && !Listed && Parent == null;

    public Tween WithDelay(float seconds)
    {
        if (Stepped) throw new InvalidOperationException("A tween's delay is set before it runs.");
        if (float.IsNaN(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds));
        Delay = seconds < 0f ? 0f : seconds;
        return this;
    }

    /// <summary>Shapes the progress; a sequence ignores its own ease (its steps keep theirs).</summary>
    public Tween WithEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    public Tween InRealTime(bool realTime = true)
    {
        RealTime = realTime;
        return this;
    }

    /// <summary>Adds a call made on every frame the tween changes its value, the last one included.</summary>
    public Tween WhenUpdated(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        updated += action;
        return this;
    }

    /// <summary>Adds a call made once when the tween completes (not when it is killed without completing).</summary>
    public Tween WhenCompleted(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        completed += action;
        return this;
    }

    /// <summary>Stops the tween where it is; with <paramref name="complete"/>, jumps to the end first (see <see cref="Complete"/>).</summary>
    public void Kill(bool complete = false)
    {
        if (State != TweenState.Playing) return;
        if (complete) Complete();
        else Silence();
    }

    /// <summary>Jumps to the end value now and runs the completion call. Nothing when the tween is over or its target is gone.</summary>
    public void Complete()
    {
        if (State != TweenState.Playing || Concluding) return;
        if (TargetGone) { Silence(); return; }
        Finish();
    }

    internal bool TargetGone => Target switch
    {
        Node n => n.IsGone,
        Component c => !c.IsAlive(),
        _ => false,
    };

    /// <summary>Back to the state of a tween just made, in this frame, with no delay, ease, real time nor callbacks.</summary>
    internal virtual void Restart()
    {
        CreatedFrame = Manager.Frame;
        State = TweenState.Playing;
        Stepped = false;
        Concluding = false;
        Delay = 0f;
        Ease = default;
        RealTime = false;
        updated = null;
        completed = null;
    }

    /// <summary>Gives the tween <paramref name="dt"/> seconds; true when its time is used up, with the unused rest.</summary>
    internal abstract bool Step(float dt, out float leftover);

    /// <summary>Jumps to the end and completes.</summary>
    internal abstract void Finish();

    /// <summary>Stops without any further change or callback. Inside a sequence the tween keeps its share of time.</summary>
    internal virtual void Silence() => State = TweenState.Killed;

    /// <summary>The end was applied: the last update call, then completion, unless a callback killed the tween meanwhile.</summary>
    internal void Conclude()
    {
        if (State != TweenState.Playing) return;
        RaiseUpdated();
        if (State != TweenState.Playing) return;
        State = TweenState.Completed;
        if (completed == null) return;
        try { completed(); }
        catch (Exception e) { Log.Error($"Tween completion call failed: {e}"); }
    }

    internal void RaiseUpdated()
    {
        if (updated == null) return;
        try { updated(); }
        catch (Exception e) { Log.Error($"Tween update call failed: {e}"); }
    }

    internal void Fail(Exception e)
    {
        Log.Error($"Tween on {Target?.ToString() ?? "no target"} failed: {e}");
        Silence();
    }
}
