namespace Engine;

/// <summary>
/// A tween with one stretch of time: wait the delay, read its start values, then change from start to end over
/// its duration. Start values are read when the delay is over, so a tween queued after another starts where that
/// one ended.
/// </summary>
internal abstract class TimedTween : Tween
{
    private float elapsed;
    private float duration;
    private bool begun;
    private bool timeUsedUp;

    protected TimedTween(TweenManager manager, object? target) : base(manager, target) { }

    /// <summary>Reads the start values and gives the duration in seconds (speed-based tweens work it out here).</summary>
    protected abstract float Begin();

    /// <summary>Sets the value at eased progress strictly between 0 and 1 of the way.</summary>
    protected abstract void Apply(float progress);

    /// <summary>Sets the exact end value.</summary>
    protected abstract void ApplyEnd();

    internal override void Restart()
    {
        base.Restart();
        elapsed = 0f;
        duration = 0f;
        begun = false;
        timeUsedUp = false;
    }

    internal override bool Step(float dt, out float leftover)
    {
        Stepped = true;
        if (timeUsedUp || State == TweenState.Completed) { leftover = dt; return true; }
        elapsed += dt;
        leftover = 0f;
        if (elapsed < Delay) return false;
        if (!begun) BeginNow();
        float t = elapsed - Delay;
        if (t >= duration)
        {
            leftover = t - duration;
            timeUsedUp = true;
            if (State == TweenState.Playing) End();
            return true;
        }
        if (State == TweenState.Playing)
        {
            try { Apply(Easing.Evaluate(Ease, t / duration)); }
            catch (Exception e) { Fail(e); return false; }
            if (State == TweenState.Playing) RaiseUpdated();
        }
        return false;
    }

    internal override void Finish()
    {
        if (State != TweenState.Playing || Concluding) return;
        Stepped = true;
        if (!begun) BeginNow();
        if (State != TweenState.Playing) return;
        timeUsedUp = true;
        End();
    }

    private void BeginNow()
    {
        begun = true;
        // A silenced step inside a sequence keeps the time it is already known to take, and nothing else.
        if (State != TweenState.Playing) return;
        try
        {
            float d = Begin();
            duration = float.IsFinite(d) && d > 0f ? d : 0f;
        }
        catch (Exception e) { Fail(e); }
    }

    private void End()
    {
        Concluding = true;
        try { ApplyEnd(); }
        catch (Exception e) { Fail(e); return; }
        Conclude();
    }
}
