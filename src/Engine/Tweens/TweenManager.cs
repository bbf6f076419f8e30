namespace Engine;

/// <summary>
/// Makes tweens and advances every running one once per frame (step 6), in the order they were made. A tween made
/// during a frame first advances on the next frame's step 6, by that frame's delta.
/// </summary>
public sealed partial class TweenManager
{
    private readonly Runtime runtime;
    private readonly List<Tween> running = new();

    internal TweenManager(Runtime runtime) => this.runtime = runtime;

    internal int Frame => runtime.Time.FrameCount;

    /// <summary>Tweens still in the list, finished ones included until the next advance; for tests.</summary>
    internal int ListedCount => running.Count;

    // ---------------------------------------------------------------- moving

    /// <summary>Moves the node's world position to <paramref name="position"/> in <paramref name="seconds"/>.</summary>
    public Tween MoveTo(Node node, Vector3 position, float seconds) =>
        Add(new MoveTween(this, CheckNode(node), MoveKind.World, position, CheckSeconds(seconds), 0f));

    /// <summary>Moves the node's world position to <paramref name="position"/> at <paramref name="unitsPerSecond"/>.</summary>
    public Tween MoveAtSpeed(Node node, Vector3 position, float unitsPerSecond) =>
        Add(new MoveTween(this, CheckNode(node), MoveKind.World, position, 0f, CheckSpeed(unitsPerSecond)));

    /// <summary>Moves the node's world x to <paramref name="x"/>; y and z are left alone.</summary>
    public Tween MoveXTo(Node node, float x, float seconds) =>
        Add(new MoveTween(this, CheckNode(node), MoveKind.WorldX, new Vector3(x, 0f, 0f), CheckSeconds(seconds), 0f));

    /// <summary>Moves the node's world x to <paramref name="x"/> at <paramref name="unitsPerSecond"/>; y and z are left alone.</summary>
    public Tween MoveXAtSpeed(Node node, float x, float unitsPerSecond) =>
        Add(new MoveTween(this, CheckNode(node), MoveKind.WorldX, new Vector3(x, 0f, 0f), 0f, CheckSpeed(unitsPerSecond)));

    /// <summary>
    /// As <see cref="MoveXAtSpeed"/>, made on <paramref name="done"/> when that is a move of this manager that is
    /// <see cref="Tween.IsReleased"/>, so a move made again and again (on the same node or another) allocates nothing.
    /// Only for a tween that nobody else still holds.
    /// </summary>
    public Tween MoveXAtSpeedAgain(Tween? done, Node node, float x, float unitsPerSecond)
    {
        if (done is not MoveTween again || !again.IsReleased || again.Manager != this) return MoveXAtSpeed(node, x, unitsPerSecond);
        again.Restart(CheckNode(node), MoveKind.WorldX, new Vector3(x, 0f, 0f), 0f, CheckSpeed(unitsPerSecond));
        return Add(again);
    }

    /// <summary>Moves the node's local position to <paramref name="localPosition"/>.</summary>
    public Tween LocalMoveTo(Node node, Vector3 localPosition, float seconds) =>
        Add(new MoveTween(this, CheckNode(node), MoveKind.Local, localPosition, CheckSeconds(seconds), 0f));

    /// <summary>Moves the node's local x to <paramref name="x"/> (a page sliding in its parent); y and z are left alone.</summary>
    public Tween LocalMoveXTo(Node node, float x, float seconds) =>
        Add(new MoveTween(this, CheckNode(node), MoveKind.LocalX, new Vector3(x, 0f, 0f), CheckSeconds(seconds), 0f));

    /// <summary>Moves the node in world space from where it is through each point in turn, along straight segments.</summary>
    public Tween PathTo(Node node, IReadOnlyList<Vector3> points, float seconds) =>
        Add(new PathTween(this, CheckNode(node), CheckPoints(points), CheckSeconds(seconds), 0f));

    /// <summary>Like <see cref="PathTo"/>, taking as long as the path's length at <paramref name="unitsPerSecond"/>.</summary>
    public Tween PathAtSpeed(Node node, IReadOnlyList<Vector3> points, float unitsPerSecond) =>
        Add(new PathTween(this, CheckNode(node), CheckPoints(points), 0f, CheckSpeed(unitsPerSecond)));

    // ---------------------------------------------------------------- scaling and turning

    public Tween ScaleTo(Node node, Vector3 scale, float seconds) =>
        Add(new ScaleTween(this, CheckNode(node), scale, CheckSeconds(seconds)));

    public Tween ScaleTo(Node node, float scale, float seconds) => ScaleTo(node, new Vector3(scale), seconds);

    /// <summary>Turns the node's world rotation to the angles in degrees (about x, y and z).</summary>
    public Tween RotateTo(Node node, Vector3 degrees, float seconds, TurnMode mode = TurnMode.Shortest) =>
        Add(new RotateTween(this, CheckNode(node), degrees, CheckSeconds(seconds), mode));

    // ---------------------------------------------------------------- values

    /// <summary>
    /// Drives a value from <paramref name="from"/> to <paramref name="to"/> through <paramref name="setter"/>. With a
    /// node or component as <paramref name="target"/> the tween dies with it and can be killed through it.
    /// </summary>
    public Tween Float(float from, float to, float seconds, Action<float> setter, object? target = null)
    {
        ArgumentNullException.ThrowIfNull(setter);
        return Add(new FloatTween(this, target, from, null, to, CheckSeconds(seconds), setter));
    }

    /// <summary>Like the other overload, starting from the value <paramref name="from"/> reads when the tween begins.</summary>
    public Tween Float(Func<float> from, float to, float seconds, Action<float> setter, object? target = null)
    {
        ArgumentNullException.ThrowIfNull(from);
        ArgumentNullException.ThrowIfNull(setter);
        return Add(new FloatTween(this, target, 0f, from, to, CheckSeconds(seconds), setter));
    }

    /// <summary>
    /// Reveals <paramref name="text"/> letter by letter through <paramref name="setter"/> over <paramref name="seconds"/>.
    /// Rich-text tags count as no letter and always show whole.
    /// </summary>
    public Tween TypeText(string text, float seconds, Action<string> setter, object? target = null)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(setter);
        return Add(new TypingTween(this, target, text, CheckSeconds(seconds), setter));
    }

    /// <summary>An empty sequence; fill it before the next frame. With a target it dies with it like any tween.</summary>
    public TweenSequence NewSequence(object? target = null) => Add(new TweenSequence(this, target));

    // ---------------------------------------------------------------- control

    /// <summary>
    /// Kills every running tween made for <paramref name="target"/> (steps inside sequences are left to their
    /// sequence), completing each first when asked. Safe for a target that is gone. Returns how many were stopped.
    /// </summary>
    public int KillAllOf(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        int stopped = 0;
        int count = running.Count; // tweens made by completion calls are not this call's business
        for (int i = 0; i < count; i++)
        {
            var t = running[i];
            if (t.Parent != null || t.State != TweenState.Playing || !ReferenceEquals(t.Target, target)) continue;
            t.Kill(complete);
            stopped++;
        }
        return stopped;
    }

    /// <summary>Step 6 of the frame.</summary>
    internal void Advance()
    {
        if (running.Count == 0) return;
        int frame = runtime.Time.FrameCount;
        float dt = runtime.Time.DeltaTime, udt = runtime.Time.UnscaledDeltaTime;
        int count = running.Count;
        bool dirty = false;
        for (int i = 0; i < count; i++)
        {
            var t = running[i];
            if (t.Parent != null || t.State != TweenState.Playing) { dirty = true; continue; }
            if (t.CreatedFrame >= frame) continue;
            if (t.TargetGone) { t.Silence(); dirty = true; continue; }
            t.Step(t.RealTime ? udt : dt, out _);
            if (t.State != TweenState.Playing) dirty = true;
        }
        if (dirty) Compact();
    }

    // In place, keeping the order; tweens made during this advance stay at the end.
    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < running.Count; read++)
        {
            var t = running[read];
            if (t.Parent != null || t.State != TweenState.Playing) { t.Listed = false; continue; }
            running[write++] = t;
        }
        running.RemoveRange(write, running.Count - write);
    }

    internal T Add<T>(T tween) where T : Tween
    {
        running.Add(tween);
        tween.Listed = true;
        return tween;
    }

    internal static float CheckSeconds(float seconds)
    {
        if (float.IsNaN(seconds) || seconds < 0f) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A duration is 0 or more seconds.");
        return seconds;
    }

    private static float CheckSpeed(float unitsPerSecond)
    {
        if (!(unitsPerSecond > 0f)) throw new ArgumentOutOfRangeException(nameof(unitsPerSecond), unitsPerSecond, "A speed is above 0.");
        return unitsPerSecond;
    }

    private static Node CheckNode(Node node)
    {
        ArgumentNullException.ThrowIfNull(node);
        return node;
    }

    private static Vector3[] CheckPoints(IReadOnlyList<Vector3> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Count == 0) throw new ArgumentException("A path needs at least one point.", nameof(points));
        var copy = new Vector3[points.Count];
        for (int i = 0; i < copy.Length; i++) copy[i] = points[i];
        return copy;
    }
}
