namespace Engine;

/// <summary>
/// One animation on a track: how far it has played and a notice each time it reaches its end. An entry that has left
/// its track (replaced, cleared or followed by the next) gives no more notices and, from the next advance of its
/// state on, may come back as a new entry of the same state.
/// </summary>
public sealed class TrackEntry
{
    internal TrackEntry(int track, SkeletalAnimation animation, bool loop, int frame)
    {
        Animation = animation;
        Reset(track, animation, loop, frame);
    }

    internal void Reset(int track, SkeletalAnimation animation, bool loop, int frame)
    {
        TrackIndex = track;
        Animation = animation;
        Loop = loop;
        StartFrame = frame;
        Time = 0f;
        IsComplete = false;
        Next = null;
        Completed = null;
    }

    public int TrackIndex { get; private set; }
    public SkeletalAnimation Animation { get; private set; }
    public bool Loop { get; private set; }

    /// <summary>Seconds of animation time played since the entry became current.</summary>
    public float Time { get; internal set; }

    /// <summary>A one-shot that reached its end; it keeps showing its last pose until replaced or cleared.</summary>
    public bool IsComplete { get; internal set; }

    /// <summary>The entry queued to follow this one.</summary>
    public TrackEntry? Next { get; internal set; }

    /// <summary>Runs when a one-shot reaches its end, and at the end of every cycle of a looping entry.</summary>
    public event Action<TrackEntry>? Completed;

    /// <summary>The frame in which the entry became current; it does not advance in that frame.</summary>
    internal int StartFrame;

    /// <summary>Where the entry shows its animation: a one-shot stops at its end, a loop wraps.</summary>
    public float AnimationTime
    {
        get
        {
            float len = Animation.Length;
            if (len <= 0f) return 0f;
            if (!Loop) return MathF.Min(Time, len);
            return Time % len;
        }
    }

    internal void RaiseCompleted()
    {
        var handler = Completed;
        if (handler == null) return;
        try { handler(this); }
        catch (Exception e) { Log.Error($"Completion of animation '{Animation.Name}' on track {TrackIndex} failed: {e}"); }
    }

    public override string ToString() => $"{Animation.Name} on track {TrackIndex}";
}

/// <summary>
/// The tracks of a skeleton's animations. Each track plays one entry and may hold queued entries that follow it.
/// <see cref="Advance"/> moves the entries by a time step already scaled by the game's time scale; it multiplies it by
/// <see cref="TimeScale"/> itself. An entry that becomes current (set, queued on an empty track or following a
/// completed one) first advances on a later frame than the one it became current in, and the time left over when an
/// entry completes is not carried into the next one.
/// </summary>
public sealed class AnimationState
{
    private readonly List<TrackEntry?> tracks = new();
    private readonly Runtime runtime;
    // Entries that left their tracks wait here until the next advance, so that none comes back while a notice of
    // the advance that dropped it may still be looking at it; then they are reused.
    private readonly List<TrackEntry> dropped = new();
    private readonly Stack<TrackEntry> free = new();
    private const int MaxKept = 64;

    public AnimationState(SkeletonData data, Runtime runtime)
    {
        Data = data;
        this.runtime = runtime;
    }

    public SkeletonData Data { get; }

    /// <summary>Multiplies the game's time step; 0 freezes every track.</summary>
    public float TimeScale { get; set; } = 1f;

    public int TrackCount => tracks.Count;

    /// <summary>Starts an animation on a track at once, dropping what the track played and had queued.</summary>
    public TrackEntry Play(int track, string animationName, bool loop)
    {
        var entry = NewEntry(track, animationName, loop);
        EnsureTrack(track);
        Drop(tracks[track]);
        tracks[track] = entry;
        return entry;
    }

    /// <summary>
    /// Queues an animation after the last entry of the track: it follows when that one completes (a looping one at the
    /// end of the cycle in progress). On an empty track it starts at once.
    /// </summary>
    public TrackEntry Queue(int track, string animationName, bool loop)
    {
        var entry = NewEntry(track, animationName, loop);
        EnsureTrack(track);
        var last = tracks[track];
        if (last == null)
        {
            tracks[track] = entry;
            return entry;
        }
        while (last.Next != null) last = last.Next;
        last.Next = entry;
        return entry;
    }

    /// <summary>The entry playing on a track, or nothing.</summary>
    public TrackEntry? Current(int track) => track >= 0 && track < tracks.Count ? tracks[track] : null;

    /// <summary>Empties a track: its entry and its queue are dropped and give no further notices.</summary>
    public void ClearTrack(int track)
    {
        if (track >= 0 && track < tracks.Count)
        {
            Drop(tracks[track]);
            tracks[track] = null;
        }
    }

    public void ClearTracks()
    {
        for (int i = 0; i < tracks.Count; i++)
        {
            Drop(tracks[i]);
            tracks[i] = null;
        }
    }

    // An entry and the entries queued after it leave the track.
    private void Drop(TrackEntry? entry)
    {
        while (entry != null)
        {
            var next = entry.Next;
            if (dropped.Count + free.Count < MaxKept) dropped.Add(entry);
            entry = next;
        }
    }

    /// <summary>Advances every track by <paramref name="scaledDelta"/> × <see cref="TimeScale"/> and sends the completion notices.</summary>
    public void Advance(float scaledDelta)
    {
        for (int i = 0; i < dropped.Count; i++) free.Push(dropped[i]);
        dropped.Clear();
        float step = scaledDelta * TimeScale;
        if (step < 0f || !float.IsFinite(step)) step = 0f;
        int frame = runtime.Time.FrameCount;
        for (int i = 0; i < tracks.Count; i++)
        {
            var entry = tracks[i];
            if (entry == null || entry.StartFrame == frame) continue;
            if (entry.IsComplete)
            {
                // Queued after the one-shot had already finished: it follows now.
                if (entry.Next != null) Promote(i, entry, frame);
                continue;
            }
            AdvanceEntry(i, entry, step, frame);
        }
    }

    private void AdvanceEntry(int track, TrackEntry entry, float step, int frame)
    {
        float len = entry.Animation.Length;
        float before = entry.Time;
        entry.Time = before + step;
        int completions;
        if (!entry.Loop)
        {
            if (entry.Time < len) return;
            entry.IsComplete = true;
            completions = 1;
        }
        else
        {
            // A looping entry completes once per cycle crossed; a zero-length loop never completes.
            if (len <= 0f) return;
            completions = (int)Math.Min(MathF.Floor(entry.Time / len) - MathF.Floor(before / len), 1000f);
            if (completions <= 0) return;
        }
        for (int n = 0; n < completions; n++)
        {
            entry.RaiseCompleted();
            // A notice may have replaced or cleared the track; then the entry is no longer ours to move on.
            if (tracks.Count <= track || tracks[track] != entry) return;
            if (entry.Next != null)
            {
                Promote(track, entry, frame);
                return;
            }
        }
    }

    private void Promote(int track, TrackEntry entry, int frame)
    {
        var next = entry.Next!;
        entry.Next = null;
        next.StartFrame = frame;
        tracks[track] = next;
        Drop(entry);
    }

    /// <summary>Puts the current entries on the skeleton; <see cref="Skeleton.Applied"/> tells what it shows.</summary>
    public void Apply(Skeleton skeleton)
    {
        skeleton.applied.Clear();
        for (int i = 0; i < tracks.Count; i++)
        {
            var e = tracks[i];
            if (e != null) skeleton.applied.Add(new AppliedAnimation(i, e.Animation, e.AnimationTime));
        }
    }

    private TrackEntry NewEntry(int track, string animationName, bool loop)
    {
        if (track < 0) throw new ArgumentOutOfRangeException(nameof(track), "A track index is 0 or more.");
        var anim = Data.FindAnimation(animationName)
            ?? throw new ArgumentException($"Skeleton '{Data.Name}' has no animation '{animationName}'.");
        if (free.TryPop(out var entry))
        {
            entry.Reset(track, anim, loop, runtime.Time.FrameCount);
            return entry;
        }
        return new TrackEntry(track, anim, loop, runtime.Time.FrameCount);
    }

    private void EnsureTrack(int track)
    {
        while (tracks.Count <= track) tracks.Add(null);
    }
}
