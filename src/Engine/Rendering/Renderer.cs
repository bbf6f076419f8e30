namespace Engine;

/// <summary>Draws its object with a material in a sorting order (higher draws later, on top). Off while disabled.</summary>
public sealed class Renderer : Component
{
    public Material? Material { get; set; }

    public int SortingOrder { get; set; }

    /// <summary>Whether it would draw now: enabled on an active object.</summary>
    public bool IsVisible => IsActiveAndEnabled;
}
