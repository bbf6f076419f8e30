namespace Engine;

/// <summary>
/// Tweens, pauses and calls run one after another; a step added with <see cref="Alongside"/> runs together with the
/// step before it, and the next step starts when the longest of them ends. Time left over when a step ends goes on to
/// the next one in the same frame. The steps are fixed once the sequence runs. A step whose target is gone stops
/// changing anything but keeps its share of time, so the calls after it still come on time.
/// </summary>
public sealed class TweenSequence : Tween
{
    private readonly List<Entry> entries = new();
    private float elapsed;
    private bool begun;
    private bool timeUsedUp;
    private int index;

    private readonly record struct Entry(Tween Step, bool WithPrevious);

    internal TweenSequence(TweenManager manager, object? target) : base(manager, target) { }

    /// <summary>Runs <paramref name="tween"/> after the steps so far. The tween must be new: not yet run and in no other sequence.</summary>
    public TweenSequence Then(Tween tween) => Add(tween, false);

    /// <summary>Runs <paramref name="tween"/> together with the step added last.</summary>
    public TweenSequence Alongside(Tween tween) => Add(tween, entries.Count > 0);

    /// <summary>Waits <paramref name="seconds"/> after the steps so far.</summary>
    public TweenSequence Wait(float seconds) => Add(new IntervalTween(Manager, TweenManager.CheckSeconds(seconds)), false);

    /// <summary>Calls <paramref name="action"/> when the steps so far are done.</summary>
    public TweenSequence Call(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        return Add(new CallbackTween(Manager, action), false);
    }

    private TweenSequence Add(Tween tween, bool withPrevious)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (Stepped || State != TweenState.Playing) throw new InvalidOperationException("A sequence cannot change once it runs.");
        if (tween.Manager != Manager) throw new ArgumentException("The tween belongs to another runtime.", nameof(tween));
        if (tween.Parent != null) throw new ArgumentException("The tween is in a sequence already.", nameof(tween));
        if (tween.Stepped || tween.State != TweenState.Playing)
            throw new ArgumentException("Only a tween that has not run yet can join a sequence.", nameof(tween));
        for (Tween? s = this; s != null; s = s.Parent)
            if (s == tween) throw new ArgumentException("A sequence cannot hold itself.", nameof(tween));
        tween.Parent = this;
        entries.Add(new Entry(tween, withPrevious));
        return this;
    }

    internal override bool Step(float dt, out float leftover)
    {
        Stepped = true;
        leftover = 0f;
        if (timeUsedUp || State == TweenState.Completed) { leftover = dt; return true; }

        float remaining = dt;
        if (!begun)
        {
            elapsed += dt;
            if (elapsed < Delay) return false;
            begun = true;
            remaining = elapsed - Delay;
        }

        while (index < entries.Count)
        {
            int end = GroupEnd(index);
            bool groupDone = true;
            float rest = remaining;
            for (int i = index; i < end; i++)
            {
                var step = entries[i].Step;
                if (step.State == TweenState.Playing && step.TargetGone) step.Silence();
                if (step.Step(remaining, out float left)) { if (left < rest) rest = left; }
                else groupDone = false;
            }
            if (!groupDone)
            {
                if (State == TweenState.Playing) RaiseUpdated();
                return false;
            }
            remaining = rest;
            index = end;
        }

        timeUsedUp = true;
        leftover = remaining;
        if (State == TweenState.Playing && !Concluding)
        {
            Concluding = true;
            Conclude();
        }
        return true;
    }

    internal override void Finish()
    {
        if (State != TweenState.Playing || Concluding) return;
        Stepped = true;
        begun = true;
        Concluding = true;
        for (; index < entries.Count; index++)
        {
            var step = entries[index].Step;
            if (step.State != TweenState.Playing) continue;
            if (step.TargetGone) step.Silence();
            else step.Finish();
            if (State != TweenState.Playing) return; // a step's call killed the sequence
        }
        timeUsedUp = true;
        Conclude();
    }

    internal override void Silence()
    {
        base.Silence();
        for (int i = index; i < entries.Count; i++)
        {
            var step = entries[i].Step;
            if (step.State == TweenState.Playing) step.Silence();
        }
    }

    private int GroupEnd(int start)
    {
        int end = start + 1;
        while (end < entries.Count && entries[end].WithPrevious) end++;
        return end;
    }
}
