namespace Engine;

/// <summary>
/// What a pointer receiver is told: where the pointer is, where it went down, and what it is over. A value, so
/// telling it allocates nothing and a receiver may keep it.
/// </summary>
public readonly struct PointerEvent
{
    internal PointerEvent(PointerInput input, Vector2 screenPosition, Vector2 delta)
    {
        Input = input;
        ScreenPosition = screenPosition;
        Delta = delta;
        WorldPosition = input.ScreenToWorld(screenPosition);
        PressPosition = input.PressPosition;
        PressTarget = input.PressTarget;
        Target = input.Over;
        IsDragging = input.IsDragging;
    }

    public PointerInput Input { get; }

    /// <summary>Pixels from the lower-left corner of the screen.</summary>
    public Vector2 ScreenPosition { get; }

    /// <summary>The screen position taken into the world (see <see cref="PointerInput.ScreenToWorld"/>).</summary>
    public Vector3 WorldPosition { get; }

    /// <summary>Screen pixels moved since the previous pointer event.</summary>
    public Vector2 Delta { get; }

    public Vector2 PressPosition { get; }

    /// <summary>The object the pointer went down on, while it is down.</summary>
    public Node? PressTarget { get; }

    /// <summary>The object the pointer is over.</summary>
    public Node? Target { get; }

    public bool IsDragging { get; }
}

/// <summary>Told when the pointer goes down on its object or a child.</summary>
public interface IPressReceiver { void Pressed(PointerEvent e); }

/// <summary>Told when a pointer that went down on its object or a child comes up, wherever it is then.</summary>
public interface IReleaseReceiver { void Released(PointerEvent e); }

/// <summary>Told when the pointer comes over its object (or a child of it) from outside.</summary>
public interface IEnterReceiver { void PointerEntered(PointerEvent e); }

/// <summary>Told when the pointer leaves its object and all its children.</summary>
public interface IExitReceiver { void PointerLeft(PointerEvent e); }

/// <summary>Told when the pointer goes down and comes up again on its object without dragging in between.</summary>
public interface ITapReceiver { void Tapped(PointerEvent e); }

/// <summary>Told when a press on its object has moved farther than the drag threshold.</summary>
public interface IDragStartReceiver { void DragStarted(PointerEvent e); }

/// <summary>Told on every move of the pointer while dragging from its object.</summary>
public interface IDragReceiver { void Dragged(PointerEvent e); }

/// <summary>Told when the pointer comes up after dragging from its object.</summary>
public interface IDragEndReceiver { void DragEnded(PointerEvent e); }
