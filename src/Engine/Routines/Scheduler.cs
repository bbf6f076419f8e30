namespace Engine;

/// <summary>A delayed or repeating call; kill it to drop it.</summary>
public sealed class CallHandle
{
    internal CallHandle(Action? action, float delay, float interval, int repeats, bool realTime, Component? owner, Node? ownerNode, int order)
    {
        Action = action; Delay = delay; Interval = interval; RemainingRepeats = repeats;
        RealTime = realTime; Owner = owner; OwnerNode = ownerNode; Order = order;
    }

    internal Action? Action;
    // A posted call: the action and its argument, on a handle nobody outside holds, reused once it is done.
    internal Action<object>? StateAction;
    internal object? State;
    internal bool Posted;
    internal float Delay;
    internal float Interval;
    internal int RemainingRepeats; // -1: forever
    internal bool RealTime;
    internal Component? Owner;
    internal Node? OwnerNode;
    internal int Order;
    internal float Elapsed;
    internal int CreatedFrame;
    internal bool First = true;
    // Held in the scheduler's list of calls; a handle let go of can be used again (see Scheduler.DelayAgain).
    internal bool Listed;

    public bool IsAlive { get; private set; } = true;

    internal void Revive() => IsAlive = true;

    public bool IsRepeating => Interval > 0f;

    public void Kill() => IsAlive = false;

    internal bool OwnerGone => (Owner != null && !Owner.IsAlive()) || (OwnerNode != null && OwnerNode.IsGone);
}

/// <summary>
/// Delayed and repeating calls on game or real time. A call counts the frames after the one in which it was made;
/// calls due in the same frame fire in the order of their due moments, then of creation. A call tied to an owner
/// is dropped when the owner is destroyed.
/// </summary>
public sealed class Scheduler
{
    private readonly Runtime runtime;
    private readonly List<CallHandle> calls = new();
    private readonly List<CallHandle> due = new();
    private readonly Stack<CallHandle> free = new();
    private int nextOrder;

    internal Scheduler(Runtime runtime) => this.runtime = runtime;

    public int Count => calls.Count;

    public CallHandle Delay(float seconds, Action action, bool realTime = false, Component? owner = null) =>
        Add(action, seconds, 0f, 0, realTime, owner, null);

    public CallHandle Delay(float seconds, Action action, bool realTime, Node owner) =>
        Add(action, seconds, 0f, 0, realTime, null, owner);

    /// <summary>
    /// As <see cref="Delay(float, Action, bool, Component?)"/>, made on <paramref name="done"/> when that is the handle
    /// of a call that is over (fired or killed) and that the scheduler has let go of, so a call made again and again
    /// allocates nothing. Only for a handle that nobody else still holds to kill.
    /// </summary>
    public CallHandle DelayAgain(CallHandle? done, float seconds, Action action, bool realTime = false, Component? owner = null)
    {
        if (done == null || done.IsAlive || done.Listed || done.Posted) return Add(action, seconds, 0f, 0, realTime, owner, null);
        done.Revive();
        done.Action = action; done.Delay = seconds; done.Interval = 0f; done.RemainingRepeats = 0; done.RealTime = realTime;
        done.Owner = owner; done.OwnerNode = null; done.Order = nextOrder++; done.Elapsed = 0f; done.First = true;
        done.CreatedFrame = runtime.Time.FrameCount;
        done.Listed = true;
        calls.Add(done);
        return done;
    }

    /// <summary>
    /// Kills the call on <paramref name="live"/> and puts a new one there, made as <see cref="DelayAgain"/> on
    /// <paramref name="spare"/>; the killed handle becomes the spare. A timer that is started over and over (on every
    /// hit) so takes turns between two handles and allocates nothing once each is let go of before its turn comes
    /// again. Both handles are the caller's alone; a caller whose call fired may keep its handle as the spare.
    /// </summary>
    public CallHandle DelayAfresh(ref CallHandle? live, ref CallHandle? spare, float seconds, Action action, bool realTime = false, Component? owner = null)
    {
        var old = live;
        old?.Kill();
        var made = DelayAgain(spare, seconds, action, realTime, owner);
        if (ReferenceEquals(made, spare) || old != null) spare = old;
        live = made;
        return made;
    }

    /// <summary>Calls every <paramref name="interval"/> seconds after a first wait of <paramref name="firstDelay"/> (default: one interval); <paramref name="times"/> -1 repeats for ever.</summary>
    public CallHandle Repeat(float interval, Action action, int times = -1, bool realTime = false, Component? owner = null, float? firstDelay = null)
    {
        if (interval <= 0f) throw new ArgumentOutOfRangeException(nameof(interval), "A repeating call needs an interval above 0.");
        return Add(action, firstDelay ?? interval, interval, times < 0 ? -1 : times - 1, realTime, owner, null);
    }

    /// <summary>
    /// Calls <paramref name="action"/> with <paramref name="state"/> once after <paramref name="seconds"/>, like
    /// <see cref="Delay(float, Action, bool, Node)"/> but with no handle to keep: the call cannot be killed (it is
    /// dropped with its owner), and with a static action it allocates nothing once the scheduler is warm.
    /// </summary>
    public void Post(float seconds, Action<object> action, object state, bool realTime = false, Node? owner = null)
    {
        CallHandle h;
        if (free.Count > 0)
        {
            h = free.Pop();
            h.Revive();
            h.Delay = seconds; h.Interval = 0f; h.RemainingRepeats = 0; h.RealTime = realTime;
            h.Owner = null; h.OwnerNode = owner; h.Order = nextOrder++;
            h.Elapsed = 0f; h.First = true;
        }
        else h = new CallHandle(null, seconds, 0f, 0, realTime, null, owner, nextOrder++) { Posted = true };
        h.StateAction = action;
        h.State = state;
        h.CreatedFrame = runtime.Time.FrameCount;
        h.Listed = true;
        calls.Add(h);
    }

    private CallHandle Add(Action action, float delay, float interval, int repeats, bool realTime, Component? owner, Node? ownerNode)
    {
        var h = new CallHandle(action, delay, interval, repeats, realTime, owner, ownerNode, nextOrder++)
        {
            CreatedFrame = runtime.Time.FrameCount,
            Listed = true,
        };
        calls.Add(h);
        return h;
    }

    /// <summary>Drops every call tied to the owner.</summary>
    public void KillAll(Component owner)
    {
        foreach (var c in calls) if (c.Owner == owner) c.Kill();
    }

    internal void Fire()
    {
        if (calls.Count == 0) return;
        int frame = runtime.Time.FrameCount;
        float dt = runtime.Time.DeltaTime, udt = runtime.Time.UnscaledDeltaTime;
        int count = calls.Count;
        due.Clear();
        bool dirty = false;
        for (int i = 0; i < count; i++)
        {
            var c = calls[i];
            if (!c.IsAlive || c.OwnerGone) { c.Kill(); dirty = true; continue; }
            if (c.CreatedFrame >= frame) continue;
            float step = c.RealTime ? udt : dt;
            c.Elapsed += step;
            float target = c.First ? c.Delay : c.Interval;
            if (c.Elapsed >= target) due.Add(c);
        }
        if (due.Count > 1) due.Sort(DueOrder);
        foreach (var c in due)
        {
            if (!c.IsAlive || c.OwnerGone) { c.Kill(); dirty = true; continue; }
            if (c.IsRepeating && c.RemainingRepeats != 0)
            {
                if (c.RemainingRepeats > 0) c.RemainingRepeats--;
                c.First = false;
                c.Elapsed = 0f;
            }
            else
            {
                c.Kill();
                dirty = true;
            }
            try
            {
                if (c.StateAction != null) c.StateAction(c.State!);
                else c.Action!();
            }
            catch (Exception e) { Log.Error($"Delayed call failed: {e}"); }
        }
        due.Clear();
        if (dirty) RemoveDead();
    }

    // Drops the dead calls, keeping the order of the rest; posted handles go back to be reused.
    private void RemoveDead()
    {
        int kept = 0;
        for (int i = 0; i < calls.Count; i++)
        {
            var c = calls[i];
            if (c.IsAlive) { calls[kept++] = c; continue; }
            c.Listed = false;
            if (c.Posted)
            {
                c.StateAction = null;
                c.State = null;
                c.OwnerNode = null;
                free.Push(c);
            }
        }
        calls.RemoveRange(kept, calls.Count - kept);
    }

    // Earlier due moment first: the one that overshot its target by more was due earlier in the frame.
    private static readonly Comparison<CallHandle> DueOrder = (a, b) =>
    {
        float oa = a.Elapsed - (a.First ? a.Delay : a.Interval);
        float ob = b.Elapsed - (b.First ? b.Delay : b.Interval);
        int cmp = ob.CompareTo(oa);
        return cmp != 0 ? cmp : a.Order.CompareTo(b.Order);
    };
}
