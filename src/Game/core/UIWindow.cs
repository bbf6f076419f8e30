using System.Numerics;
using Engine;

namespace vx;

/// <summary>
/// The base of every game window: the engine's window plus the window's text dictionary, text lookup, button
/// wiring, image sizing and click sound. Windows are opened by path through <see cref="Utils.OpenUI{T}"/>, which
/// hands a new window its texts.
/// </summary>
public class UIWindow : Window
{
    /// <summary>The window's texts by key, from the language current when it was created; null when it has none.</summary>
    protected Dictionary<string, string>? _dicLang;

    /// <summary>Plays a clip through the window manager (a click sound bound in a template); nothing without a clip.</summary>
    public virtual void PlaySound(AudioClip? clip)
    {
        if (clip != null) Manager?.PlaySound(clip);
    }

    /// <summary>
    /// Keeps the dictionary and swaps every text of the window, inactive parts included, whose content is one of
    /// its keys for that key's text. Other texts (plain numbers, empty ones) stay as they are.
    /// </summary>
    public virtual void InitLang(Dictionary<string, string> dicLang)
    {
        ArgumentNullException.ThrowIfNull(dicLang);
        _dicLang = dicLang;
        foreach (var label in Node.GetComponentsInChildren<Label>(includeInactive: true))
        {
            if (label.Text.Length > 0 && dicLang.TryGetValue(label.Text, out var text)) label.Text = text;
        }
    }

    /// <summary>Replaces the click listeners that code added to the button with one running the action.</summary>
    public virtual void SetBtnFunc(Button? button, Action? action) => Utils.SetBtnFunc(button, action);

    /// <summary>Replaces the click listeners that code added to the button with one running the action with the data.</summary>
    public virtual void SetBtnFunc(Button? button, Action<object?>? action, object? data) => Utils.SetBtnFunc(button, action, data);

    /// <summary>
    /// Shows the sprite in the image and fits it into a square of side <paramref name="width"/> keeping the
    /// sprite's aspect: the longer side is <paramref name="width"/>. Without a sprite the image is cleared and its
    /// size kept.
    /// </summary>
    public virtual void SetIamgeSize(Image? image, float width, Sprite? sprite)
    {
        if (image == null) return;
        image.Sprite = sprite;
        if (sprite == null) return;
        float ratio = sprite.Size.Y / sprite.Size.X;
        var rect = image.Node.GetComponent<UiRect>();
        if (rect == null) return;
        rect.Size = ratio > 1f ? new Vector2(width / ratio, width) : new Vector2(width, width * ratio);
    }

    /// <summary>
    /// The window's text of a key, formatted with the arguments when some are given; the key itself (unformatted)
    /// when the window has no such text. A text that does not fit its arguments is given unformatted, with a warning.
    /// </summary>
    public string GetLang(string key, params object?[]? args)
    {
        if (_dicLang == null || !_dicLang.TryGetValue(key, out var text)) return key;
        return args == null || args.Length == 0 ? text : Language.Format(text, args, "window text " + key);
    }
}
