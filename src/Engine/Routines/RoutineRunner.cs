using System.Collections;

namespace Engine;

/// <summary>
/// Runs routines. A routine runs at once up to its first yield when started. Waits count the frames after the one
/// in which they were yielded: a wait of s seconds resumes on the first frame whose accumulated delta reaches s,
/// and the overshoot is not carried over. Routines stop when their owner is destroyed, disabled or deactivated.
/// </summary>
public sealed class RoutineRunner
{
    private readonly Runtime runtime;
    private readonly List<Routine> routines = new();
    private readonly List<Routine> endOfFrame = new();
    // The end-of-frame waits being resumed; a list of its own, reused, as resuming may add waits for the next frame.
    private readonly List<Routine> endOfFrameDue = new();
    private bool dirty;

    internal RoutineRunner(Runtime runtime) => this.runtime = runtime;

    public int Count => routines.Count;

    public Routine Start(Component owner, IEnumerator body) => Run(new Routine(owner, body));

    /// <summary>
    /// As <see cref="Start"/>, made on <paramref name="done"/> when that routine is over and its runner has let go of it
    /// (<see cref="Routine.IsReleased"/>), so a routine started again and again with a reusable body allocates nothing.
    /// Only for a routine that nobody else still holds to stop or wait for.
    /// </summary>
    public Routine StartAgain(Routine? done, Component owner, IEnumerator body)
    {
        if (done == null || !done.IsReleased) return Start(owner, body);
        done.Renew(owner, body);
        return Run(done);
    }

    private Routine Run(Routine r)
    {
        var owner = r.Owner;
        if (!owner.IsActiveAndEnabled)
        {
            Log.Warning($"Routine not started: {owner.GetType().Name} on '{owner.Node.PathFromRoot}' is inactive.");
            r.Stop();
            return r;
        }
        routines.Add(r);
        r.Listed = true;
        Advance(r);
        return r;
    }

    public void StopAll(Component owner)
    {
        foreach (var r in routines)
            if (r.Owner == owner) r.Stop();
        dirty = true;
    }

    private static bool OwnerLive(Routine r) => r.Owner.IsActiveAndEnabled;

    /// <summary>Step 5 of the frame.</summary>
    internal void ResumeFrame()
    {
        int frame = runtime.Time.FrameCount;
        int count = routines.Count;
        float dt = runtime.Time.DeltaTime, udt = runtime.Time.UnscaledDeltaTime;
        for (int i = 0; i < count; i++)
        {
            var r = routines[i];
            if (r.IsDone) { dirty = true; continue; }
            if (!OwnerLive(r)) { r.Stop(); dirty = true; continue; }
            if (r.YieldFrame >= frame) continue;
            if (Ready(r, dt, udt)) Advance(r);
        }
        if (dirty) { Compact(); dirty = false; }
    }

    // In place, keeping the order; the routines dropped are let go of.
    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < routines.Count; read++)
        {
            var r = routines[read];
            if (r.IsDone) { r.Listed = false; continue; }
            routines[write++] = r;
        }
        routines.RemoveRange(write, routines.Count - write);
    }

    /// <summary>Step 7 of the frame, after the after-frame hooks.</summary>
    internal void ResumeEndOfFrame()
    {
        if (endOfFrame.Count == 0) return;
        var due = endOfFrameDue;
        due.AddRange(endOfFrame);
        endOfFrame.Clear();
        try
        {
            foreach (var r in due)
            {
                r.AtEndOfFrame = false;
                if (r.IsDone) continue;
                if (!OwnerLive(r)) { r.Stop(); continue; }
                Advance(r);
            }
        }
        finally { due.Clear(); }
    }

    private static bool Ready(Routine r, float dt, float udt)
    {
        if (ReferenceEquals(r.Waiting, Wait.EndOfFrame)) return false;
        switch (r.Waiting)
        {
            case null: return true;
            case WaitSeconds w:
                r.Elapsed += dt;
                return r.Elapsed >= w.Duration;
            case WaitRealSeconds w:
                r.Elapsed += udt;
                return r.Elapsed >= w.Duration;
            case WaitUntil w:
                return w.Condition();
            case AsyncOperation op:
                return op.IsDone;
            case Routine inner:
                return inner.IsDone;
            default:
                return true;
        }
    }

    private void Advance(Routine r)
    {
        while (true)
        {
            if (r.IsDone) return;
            if (r.Stack.Count == 0) { r.Finish(); return; }
            var top = r.Stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Error($"Routine of {r.Owner.GetType().Name} on '{r.Owner.Node.PathFromRoot}' failed: {e}");
                r.Finish();
                return;
            }
            if (r.IsDone) return; // stopped from inside its own body
            if (!more)
            {
                r.Stack.Pop();
                // Let go of in this frame's pass already, so that its owner can start it again next frame.
                if (r.Stack.Count == 0) { r.Finish(); dirty = true; return; }
                continue; // the outer routine goes on in the same frame
            }
            var y = top.Current;
            if (y is IEnumerator nested)
            {
                r.Stack.Push(nested);
                continue;
            }
            r.Elapsed = 0f;
            r.YieldFrame = runtime.Time.FrameCount;
            if (ReferenceEquals(y, Wait.EndOfFrame))
            {
                r.Waiting = y;
                r.AtEndOfFrame = true;
                endOfFrame.Add(r);
                return;
            }
            r.Waiting = ReferenceEquals(y, Wait.NextFrame) ? null : y;
            return;
        }
    }
}
