namespace Engine;

/// <summary>
/// Where a UI element sits in its parent's rectangle, in canvas units. The anchors are fractions of the parent's
/// rectangle (min = max: pinned to one point; apart: the element stretches with the parent). <see cref="Size"/> is
/// what the element adds to the span between its anchors, so for pinned anchors it is the element's width and
/// height. <see cref="AnchoredPosition"/> is the pivot's offset from the anchor point (the pivot-weighted point
/// between the anchors).
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>The element's own reference point, as a fraction of its size: (0.5, 0.5) is the centre.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchoredPosition { get; set; }

    public Vector2 Size { get; set; } = new(100f, 100f);

    /// <summary>The element's width and height: the parent's span between the anchors plus <see cref="Size"/>.</summary>
    public Vector2 ActualSize => ParentSize * (AnchorMax - AnchorMin) + Size;

    public float Width => ActualSize.X;
    public float Height => ActualSize.Y;

    /// <summary>The size of the rectangle the anchors refer to: the parent element's, or zero at the top of a layout.</summary>
    public Vector2 ParentSize
    {
        get
        {
            var parent = Node.Parent;
            if (parent == null) return Vector2.Zero;
            var canvas = parent.GetComponent<Canvas>();
            if (canvas != null) return canvas.Size;
            var rect = parent.GetComponent<UiRect>();
            return rect?.ActualSize ?? Vector2.Zero;
        }
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - Size * Pivot;
        set
        {
            var max = OffsetMax;
            SetOffsets(value, max);
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + Size * (Vector2.One - Pivot);
        set
        {
            var min = OffsetMin;
            SetOffsets(min, value);
        }
    }

    private void SetOffsets(Vector2 min, Vector2 max)
    {
        Size = max - min;
        AnchoredPosition = min + Size * Pivot;
    }
}
