namespace Engine;

/// <summary>
/// A view that scrolls its content. The scroll state is the normalized position: x from 0 (left edge shown) to 1
/// (right edge), y from 0 (bottom) to 1 (top), always within [0, 1]. Dragging moves it by the drag distance over the
/// part of the content that does not fit in the view.
/// </summary>
public sealed class ScrollView : Control, IDragStartReceiver, IDragReceiver, IDragEndReceiver
{
    private Vector2 position = new(0f, 1f);

    /// <summary>The object that scrolls; its rectangle gives the scrollable size.</summary>
    public Node? Content { get; set; }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    /// <summary>Told the new normalized position whenever it changes.</summary>
    public UiEvent<Vector2> ValueChanged { get; } = new();

    public bool IsDragging { get; private set; }

    public Vector2 NormalizedPosition
    {
        get => position;
        set => Change(value, notify: true);
    }

    public float HorizontalPosition
    {
        get => position.X;
        set => Change(new Vector2(value, position.Y), notify: true);
    }

    public float VerticalPosition
    {
        get => position.Y;
        set => Change(new Vector2(position.X, value), notify: true);
    }

    public void SetPositionSilently(Vector2 value) => Change(value, notify: false);

    private void Change(Vector2 value, bool notify)
    {
        value = new Vector2(Clamp01(value.X), Clamp01(value.Y));
        if (value == position) return;
        position = value;
        if (notify) ValueChanged.Invoke(value);
    }

    private static float Clamp01(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);

    /// <summary>Canvas units of content outside the view on each axis (0 when it fits or a rectangle is missing).</summary>
    public Vector2 ScrollRange
    {
        get
        {
            var view = Node.GetComponent<UiRect>();
            var content = Content?.GetComponent<UiRect>();
            if (view == null || content == null) return Vector2.Zero;
            return Vector2.Max(Vector2.Zero, content.ActualSize - view.ActualSize);
        }
    }

    void IDragStartReceiver.DragStarted(PointerEvent e) => IsDragging = IsInteractable;

    void IDragReceiver.Dragged(PointerEvent e)
    {
        if (!IsDragging || !IsInteractable) return;
        float scale = Node.GetComponentInParent<Canvas>()?.ScaleFactor ?? 1f;
        var moved = e.Delta / scale;
        var range = ScrollRange;
        var p = position;
        // Content follows the finger: dragging to the right shows more of the left, dragging up more of the bottom.
        if (Horizontal && range.X > 0f) p.X -= moved.X / range.X;
        if (Vertical && range.Y > 0f) p.Y -= moved.Y / range.Y;
        Change(p, notify: true);
    }

    void IDragEndReceiver.DragEnded(PointerEvent e) => IsDragging = false;
}
