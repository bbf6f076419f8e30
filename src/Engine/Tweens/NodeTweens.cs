namespace Engine;

internal enum MoveKind { World, WorldX, Local, LocalX }

/// <summary>Moves a node to a point (or along x only), in world or local space, in a time or at a speed.</summary>
internal sealed class MoveTween : TimedTween
{
    private Node node;
    private MoveKind kind;
    private Vector3 end;
    private float seconds;
    private float speed;
    private Vector3 start;

    public MoveTween(TweenManager manager, Node node, MoveKind kind, Vector3 end, float seconds, float speed)
        : base(manager, node)
    {
        this.node = node; this.kind = kind; this.end = end; this.seconds = seconds; this.speed = speed;
    }

    /// <summary>Back to a move just made, of <paramref name="node"/>.</summary>
    public void Restart(Node node, MoveKind kind, Vector3 end, float seconds, float speed)
    {
        Restart();
        Retarget(node);
        this.node = node; this.kind = kind; this.end = end; this.seconds = seconds; this.speed = speed;
    }

    private bool World => kind is MoveKind.World or MoveKind.WorldX;
    private bool XOnly => kind is MoveKind.WorldX or MoveKind.LocalX;

    private Vector3 Current
    {
        get => World ? node.Position : node.LocalPosition;
        set { if (World) node.Position = value; else node.LocalPosition = value; }
    }

    protected override float Begin()
    {
        start = Current;
        if (speed <= 0f) return seconds;
        float distance = XOnly ? MathF.Abs(end.X - start.X) : Vector3.Distance(start, end);
        return distance / speed;
    }

    protected override void Apply(float progress)
    {
        if (XOnly)
        {
            // Only x is driven: y and z stay free for anything else that moves the node meanwhile.
            var p = Current;
            p.X = start.X + (end.X - start.X) * progress;
            Current = p;
        }
        else Current = start + (end - start) * progress;
    }

    protected override void ApplyEnd()
    {
        if (XOnly)
        {
            var p = Current;
            p.X = end.X;
            Current = p;
        }
        else Current = end;
    }
}

/// <summary>Moves a node in world space along straight segments through the points, at an even pace along the path.</summary>
internal sealed class PathTween : TimedTween
{
    private readonly Node node;
    private readonly Vector3[] points;
    private readonly float[] reach; // path length from the start up to each point
    private readonly float seconds;
    private readonly float speed;
    private Vector3 start;
    private float length;
    private int segment;

    public PathTween(TweenManager manager, Node node, Vector3[] points, float seconds, float speed) : base(manager, node)
    {
        this.node = node; this.points = points; this.seconds = seconds; this.speed = speed;
        reach = new float[points.Length];
    }

    protected override float Begin()
    {
        start = node.Position;
        float sum = 0f;
        var from = start;
        for (int i = 0; i < points.Length; i++)
        {
            sum += Vector3.Distance(from, points[i]);
            reach[i] = sum;
            from = points[i];
        }
        length = sum;
        return speed > 0f ? length / speed : seconds;
    }

    protected override void Apply(float progress)
    {
        if (length <= 0f) return;
        float d = progress * length;
        // Progress only grows with the eases we have, so the segment search goes forward from the last one.
        if (segment > 0 && d < reach[segment - 1]) segment = 0;
        while (segment < points.Length - 1 && d > reach[segment]) segment++;
        var a = segment == 0 ? start : points[segment - 1];
        float a0 = segment == 0 ? 0f : reach[segment - 1];
        float span = reach[segment] - a0;
        float f = span > 0f ? (d - a0) / span : 1f;
        node.Position = a + (points[segment] - a) * f;
    }

    protected override void ApplyEnd() => node.Position = points[^1];
}

/// <summary>Scales a node's local scale to a target.</summary>
internal sealed class ScaleTween : TimedTween
{
    private readonly Node node;
    private readonly Vector3 end;
    private readonly float seconds;
    private Vector3 start;

    public ScaleTween(TweenManager manager, Node node, Vector3 end, float seconds) : base(manager, node)
    {
        this.node = node; this.end = end; this.seconds = seconds;
    }

    protected override float Begin()
    {
        start = node.LocalScale;
        return seconds;
    }

    protected override void Apply(float progress) => node.LocalScale = start + (end - start) * progress;

    protected override void ApplyEnd() => node.LocalScale = end;
}

/// <summary>How a rotation reaches its target angles.</summary>
public enum TurnMode
{
    /// <summary>The short way round: a target of 720 degrees is no turn at all.</summary>
    Shortest,

    /// <summary>The angles are followed as written, full turns counted: 720 degrees from 0 spins twice.</summary>
    FullTurns,
}

/// <summary>Turns a node's world rotation to absolute angles in degrees.</summary>
internal sealed class RotateTween : TimedTween
{
    private readonly Node node;
    private readonly Vector3 end;
    private readonly float seconds;
    private readonly TurnMode mode;
    private Vector3 startAngles;
    private Quaternion startRotation;
    private Quaternion endRotation;

    public RotateTween(TweenManager manager, Node node, Vector3 end, float seconds, TurnMode mode) : base(manager, node)
    {
        this.node = node; this.end = end; this.seconds = seconds; this.mode = mode;
    }

    protected override float Begin()
    {
        if (mode == TurnMode.FullTurns) startAngles = node.EulerAngles;
        else
        {
            startRotation = node.Rotation;
            endRotation = Transforms.FromEuler(end);
        }
        return seconds;
    }

    protected override void Apply(float progress)
    {
        if (mode == TurnMode.FullTurns) node.EulerAngles = startAngles + (end - startAngles) * progress;
        else node.Rotation = Quaternion.Slerp(startRotation, endRotation, progress);
    }

    protected override void ApplyEnd() => node.EulerAngles = end;
}
