namespace Engine;

/// <summary>A UI text. Rich-text tags stay part of <see cref="Text"/>; nothing is laid out or drawn.</summary>
public sealed class Label : Component
{
    private string text = "";

    public string Text
    {
        get => text;
        set => text = value ?? "";
    }

    public Rgba Color { get; set; } = Rgba.White;

    public int FontSize { get; set; } = 24;

    /// <summary>Whether tags such as &lt;color=#ff0000&gt; are read as markup.</summary>
    public bool RichText { get; set; } = true;

    public override string ToString() => $"Label '{text}' on {Node?.PathFromRoot}";
}
