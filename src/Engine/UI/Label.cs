using System.Globalization;

namespace Engine;

/// <summary>A UI text. Rich-text tags stay part of <see cref="Text"/>; nothing is laid out or drawn.</summary>
public sealed class Label : Component
{
    private string text = "";
    private int number;
    private bool numberPending;

    public string Text
    {
        get
        {
            if (numberPending)
            {
                text = number.ToString(CultureInfo.InvariantCulture);
                numberPending = false;
            }
            return text;
        }
        set
        {
            text = value ?? "";
            numberPending = false;
        }
    }

    /// <summary>
    /// Shows a whole number in decimal digits. Counters that change every frame use it: the text is made only when it
    /// is read, and nothing here draws it.
    /// </summary>
    public void SetNumber(int value)
    {
        number = value;
        numberPending = true;
    }

    public Rgba Color { get; set; } = Rgba.White;

    public int FontSize { get; set; } = 24;

    /// <summary>Whether tags such as &lt;color=#ff0000&gt; are read as markup.</summary>
    public bool RichText { get; set; } = true;

    public override string ToString() => $"Label '{Text}' on {Node?.PathFromRoot}";
}
