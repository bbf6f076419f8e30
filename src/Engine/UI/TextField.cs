namespace Engine;

/// <summary>
/// A text the player types. Every change of the text is told to <see cref="TextChanged"/>, so typing tells it once
/// per character; finishing the edit tells <see cref="EditEnded"/> the final text.
/// </summary>
public sealed class TextField : Control
{
    private string text = "";

    public UiEvent<string> TextChanged { get; } = new();

    public UiEvent<string> EditEnded { get; } = new();

    public string Text
    {
        get => text;
        set => Change(value ?? "", notify: true);
    }

    public void SetTextSilently(string value) => Change(value ?? "", notify: false);

    /// <summary>Types the characters one by one after the current text, as the player would.</summary>
    public void Type(string characters)
    {
        ArgumentNullException.ThrowIfNull(characters);
        for (int i = 0; i < characters.Length; i++)
        {
            // A surrogate pair is one character on the keyboard: never half of it in the text.
            int n = char.IsHighSurrogate(characters[i]) && i + 1 < characters.Length && char.IsLowSurrogate(characters[i + 1]) ? 2 : 1;
            Change(text + characters.Substring(i, n), notify: true);
            i += n - 1;
        }
    }

    /// <summary>The player leaves the field (or presses done).</summary>
    public void EndEdit() => EditEnded.Invoke(text);

    private void Change(string value, bool notify)
    {
        if (value == text) return;
        text = value;
        if (notify) TextChanged.Invoke(value);
    }
}
