namespace Engine;

/// <summary>
/// A UI picture: a sprite, a tint with alpha, a fill fraction (for bars and radial timers) and an optional material.
/// Hidden or shown through <see cref="Component.Enabled"/>.
/// </summary>
public sealed class Image : Component
{
    private float fill = 1f;

    public Sprite? Sprite { get; set; }

    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>How much of the picture shows, 0..1.</summary>
    public float Fill
    {
        get => fill;
        set => fill = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The material drawn with; null is the default one. Any object: drawing is not modelled.</summary>
    public object? Material { get; set; }

    /// <summary>Gives the element's rectangle the sprite's own size; nothing without a sprite or a rectangle.</summary>
    public void SizeToSprite()
    {
        if (Sprite == null) return;
        var rect = Node.GetComponent<UiRect>();
        if (rect == null) return;
        // Stretched anchors would add the parent's span; the sprite size is the whole size wanted.
        rect.Size = Sprite.Size - rect.ParentSize * (rect.AnchorMax - rect.AnchorMin);
    }
}
