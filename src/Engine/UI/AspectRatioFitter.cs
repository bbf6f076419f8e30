namespace Engine;

/// <summary>Keeps an element's width over its height at <see cref="AspectRatio"/>; layout data only, nothing is resized here.</summary>
public sealed class AspectRatioFitter : Component
{
    public float AspectRatio { get; set; } = 1f;
}
