namespace Engine;

/// <summary>
/// The root of a UI layout. Layouts are authored for a reference resolution; on a screen of another shape the canvas
/// scales by a blend of the width ratio and the height ratio, chosen by <see cref="MatchHeight"/>
/// (0: keep the reference width, 1: keep the reference height).
/// </summary>
public sealed class Canvas : Component
{
    private float matchHeight;

    public Vector2 ReferenceResolution { get; set; } = new(1080f, 1920f);

    public float MatchHeight
    {
        get => matchHeight;
        set => matchHeight = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The screen in pixels, from the device figures.</summary>
    public Vector2 ScreenSize => new(Runtime.Device.ScreenWidth, Runtime.Device.ScreenHeight);

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            var screen = ScreenSize;
            var reference = ReferenceResolution;
            if (screen.X <= 0f || screen.Y <= 0f || reference.X <= 0f || reference.Y <= 0f) return 1f;
            // Blended in log space, so a screen twice as wide and half as tall scales by 1 at a match of 0.5.
            float w = MathF.Log2(screen.X / reference.X);
            float h = MathF.Log2(screen.Y / reference.Y);
            return MathF.Pow(2f, w + (h - w) * matchHeight);
        }
    }

    /// <summary>The canvas rectangle in canvas units: the screen divided by the scale.</summary>
    public Vector2 Size => ScreenSize / ScaleFactor;
}
