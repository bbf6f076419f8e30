namespace Engine;

/// <summary>
/// The one pointer (a finger, or the mouse) and the delivery of its events to the receivers of the objects it works
/// on. Nothing is hit-tested: the host and the tests say which object the pointer goes down on and moves over.
/// </summary>
/// <remarks>
/// An event goes to the receivers on the first object, from the target up through its parents, that has an active,
/// enabled component implementing that receiver; every such component on that object is told, in component order.
/// Entering and leaving are told to each object whose hover state changes. A release is told to the object that got
/// the press; a tap follows only when the pointer comes up over the pressed object without having dragged. Presses made
/// between frames belong to the next frame, as input does when the host reads it at the start of a frame.
/// </remarks>
public sealed class PointerInput
{
    private readonly Runtime runtime;
    private Node? dragNode;
    private int pressFrame = -1;
    private int releaseFrame = -1;

    internal PointerInput(Runtime runtime) => this.runtime = runtime;

    /// <summary>Pixels the pointer has to move from where it went down before a drag begins.</summary>
    public int DragThreshold { get; set; } = 10;

    /// <summary>Takes a screen position into the world; screen pixels as world units on the z = 0 plane unless the game sets a camera's mapping.</summary>
    public Func<Vector2, Vector3> ScreenToWorld { get; set; } = p => new Vector3(p.X, p.Y, 0f);

    public Vector2 Position { get; private set; }

    public bool IsPressed { get; private set; }

    public Vector2 PressPosition { get; private set; }

    public Node? PressTarget { get; private set; }

    /// <summary>The object the pointer is over, if any.</summary>
    public Node? Over { get; private set; }

    public bool IsDragging { get; private set; }

    /// <summary>True during the frame to which the latest press belongs.</summary>
    public bool WentDownThisFrame => pressFrame == runtime.Time.FrameCount;

    public bool WentUpThisFrame => releaseFrame == runtime.Time.FrameCount;

    private int InputFrame => runtime.InFrame ? runtime.Time.FrameCount : runtime.Time.FrameCount + 1;

    /// <summary>The pointer goes down at the position, on the target object (null: on nothing that receives).</summary>
    public void Press(Vector2 position, Node? target)
    {
        if (IsPressed) Release();
        var delta = position - Position;
        Position = position;
        ChangeOver(target, delta);
        IsPressed = true;
        IsDragging = false;
        PressPosition = position;
        PressTarget = target;
        pressFrame = InputFrame;
        dragNode = target == null ? null : FirstWith(target, IsDragPart);
        Send<IPressReceiver>(target, delta, static (r, e) => r.Pressed(e));
    }

    /// <summary>The pointer goes down on the target where the pointer is now.</summary>
    public void Press(Node target) => Press(Position, target);

    /// <summary>The pointer moves to the position, over the given object (null: over nothing).</summary>
    public void Move(Vector2 position, Node? over)
    {
        var delta = position - Position;
        Position = position;
        ChangeOver(over, delta);
        if (!IsPressed || dragNode == null) return;
        if (!IsDragging)
        {
            if (Vector2.Distance(position, PressPosition) < DragThreshold) return;
            if (dragNode.IsGone) { dragNode = null; return; }
            IsDragging = true;
            SendTo<IDragStartReceiver>(dragNode, delta, static (r, e) => r.DragStarted(e));
        }
        if (dragNode.IsAlive()) SendTo<IDragReceiver>(dragNode, delta, static (r, e) => r.Dragged(e));
    }

    /// <summary>The pointer moves to the position and stays over the same object.</summary>
    public void Move(Vector2 position) => Move(position, Over);

    /// <summary>The pointer comes up where it is; nothing when it is not down.</summary>
    public void Release()
    {
        if (!IsPressed) return;
        var target = PressTarget;
        bool dragged = IsDragging;
        releaseFrame = InputFrame;
        if (target.IsAlive()) Send<IReleaseReceiver>(target!, Vector2.Zero, static (r, e) => r.Released(e));
        if (!dragged && target.IsAlive())
        {
            var tapNode = FirstWith(target!, static c => c is ITapReceiver);
            if (tapNode != null && Over != null && Over.IsChildOf(tapNode))
                SendTo<ITapReceiver>(tapNode, Vector2.Zero, static (r, e) => r.Tapped(e));
        }
        IsPressed = false;
        if (dragged && dragNode.IsAlive()) SendTo<IDragEndReceiver>(dragNode!, Vector2.Zero, static (r, e) => r.DragEnded(e));
        IsDragging = false;
        dragNode = null;
        PressTarget = null;
    }

    /// <summary>
    /// Press and release on the target without moving: a tap. True when a receiver took it; a control that is not
    /// interactable (greyed out, or under a window that covers it) is told and ignores it, so that is false.
    /// </summary>
    public bool Tap(Node target)
    {
        ArgumentNullException.ThrowIfNull(target);
        Press(target);
        // Asked before the release: what the tap does may grey the control out.
        var tapNode = FirstWith(target, static c => c is ITapReceiver);
        bool taken = tapNode != null && Takes(tapNode);
        Release();
        return taken;
    }

    private static bool Takes(Node node)
    {
        var list = node.ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is ITapReceiver && list[i].IsActiveAndEnabled && (list[i] is not Control control || control.IsInteractable)) return true;
        return false;
    }

    // ---------------------------------------------------------------- delivery

    private static bool IsDragPart(Component c) => c is IDragStartReceiver or IDragReceiver or IDragEndReceiver;

    private static bool Receives(Component c, Func<Component, bool> kind) => kind(c) && c.IsActiveAndEnabled;

    /// <summary>The first object from <paramref name="from"/> up whose live components include the kind.</summary>
    private static Node? FirstWith(Node from, Func<Component, bool> kind)
    {
        if (from.IsGone) return null;
        for (var n = from; n != null; n = n.Parent)
        {
            var list = n.ComponentList;
            for (int i = 0; i < list.Count; i++)
                if (Receives(list[i], kind)) return n;
        }
        return null;
    }

    private void Send<T>(Node? from, Vector2 delta, Action<T, PointerEvent> call) where T : class
    {
        if (from == null) return;
        var node = FirstWith(from, static c => c is T);
        if (node != null) SendTo(node, delta, call);
    }

    private void SendTo<T>(Node node, Vector2 delta, Action<T, PointerEvent> call) where T : class
    {
        // A receiver may send pointer events of its own, or add and remove components: each delivery walks its own
        // copy of the component list, reused.
        if (depth == receivers.Count) receivers.Add(new List<Component>());
        var e = new PointerEvent(this, Position, delta);
        var list = receivers[depth];
        depth++;
        try
        {
            list.AddRange(node.ComponentList);
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c is not T receiver || !c.IsActiveAndEnabled) continue;
                try { call(receiver, e); }
                catch (Exception ex) { Log.Error($"{c.GetType().Name} on '{node.PathFromRoot}' failed on a pointer event: {ex}"); }
            }
        }
        finally
        {
            list.Clear();
            depth--;
        }
    }

    private readonly List<List<Component>> receivers = new();
    private int depth;

    private void ChangeOver(Node? over, Vector2 delta)
    {
        if (over != null && over.IsGone) over = null;
        var old = Over;
        if (old == over) return;
        Over = over;
        // Only the objects whose hover state changes are told: those below the common ancestor.
        for (var n = old; n != null && (over == null || !over.IsChildOf(n)); n = n.Parent)
            if (!n.IsGone) SendTo<IExitReceiver>(n, delta, static (r, e) => r.PointerLeft(e));
        for (var n = over; n != null && (old == null || old.IsGone || !old.IsChildOf(n)); n = n.Parent)
            SendTo<IEnterReceiver>(n, delta, static (r, e) => r.PointerEntered(e));
    }
}
