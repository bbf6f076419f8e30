using Engine;

namespace Play;

/// <summary>
/// How the simple player answers a window that opens over the lobby: the button that takes what is offered or closes
/// (collect, OK, close, back), else the first one; a window that stays after several taps gets its next button.
/// </summary>
internal sealed class WindowAnswer
{
    /// <summary>Taps on one window before its next button is tried.</summary>
    private const int TapsPerButton = 5;

    private static readonly string[] Closing = ["Collect", "Ok", "OK", "Close", "Back", "Sure", "Confirm", "Get"];

    /// <summary>Taps on one window after which it is passed over for the one under it (a guide it waits for).</summary>
    private const int TapsBeforeUnder = 12;

    /// <summary>Looks at a window whose collect or close button is not up yet before its other buttons are tried.</summary>
    private const int LooksForClosing = 40;

    private readonly Dictionary<Window, int> tapsOn = new();
    private Window? window;
    private int taps, looks;

    /// <summary>The last <see cref="Pick"/> found nothing to tap yet: the window's collect or close button is still to come.</summary>
    public bool Waiting { get; private set; }

    /// <summary>
    /// The window to answer: the top one above <paramref name="floor"/>, or, when it has taken many taps and stays,
    /// the one under it. Null when none is open above the floor.
    /// </summary>
    public Window? Choose(IReadOnlyList<Window> open, Window? floor)
    {
        foreach (var gone in tapsOn.Keys.Where(w => !w.Exists).ToList()) tapsOn.Remove(gone);
        Window? passed = null;
        for (int i = open.Count - 1; i >= 0; i--)
        {
            var w = open[i];
            if (w == floor || w is vx.MainWindow) break;
            if (!w.Exists || w.IsDismissing) continue;
            if (tapsOn.GetValueOrDefault(w) < TapsBeforeUnder) return w;
            passed ??= w;
        }
        // A window its taps do not close, with nothing under it that it waits for: left by the back gesture.
        if (passed != null && passed.Visibility == WindowVisibility.Shown) passed.Dismiss();
        return null;
    }

    /// <summary>
    /// The button to tap on <paramref name="top"/>, or null when it shows none (or, with <see cref="Waiting"/>, not
    /// yet: its collect or close button comes up a moment after the window, and is waited for a while rather than
    /// tapping what else it shows).
    /// </summary>
    public Button? Pick(Window top)
    {
        if (top != window)
        {
            window = top;
            taps = 0;
            looks = 0;
        }
        Waiting = false;
        var all = top.Node.GetComponentsInChildren<Button>();
        var buttons = all.Where(b => b.Node.ActiveInHierarchy && b.Interactable).ToList();
        if (looks++ < LooksForClosing && all.Any(b => Rank(b.Node.Name) < Closing.Length) && !buttons.Any(b => Rank(b.Node.Name) < Closing.Length))
        {
            Waiting = true;
            return null;
        }
        tapsOn[top] = tapsOn.GetValueOrDefault(top) + 1;
        if (buttons.Count == 0) return null;
        // Video offers last: a player without time for an advert takes what is given.
        buttons = buttons
            .OrderBy(b => Rank(b.Node.Name))
            .ToList();
        return buttons[taps++ / TapsPerButton % buttons.Count];
    }

    /// <summary>Whether this is the first tap on the window (for one line per window in the log).</summary>
    public bool First => taps == 1;

    private static int Rank(string name)
    {
        for (int i = 0; i < Closing.Length; i++)
            if (name.Contains(Closing[i], StringComparison.OrdinalIgnoreCase)) return i;
        return name.Contains("Video", StringComparison.OrdinalIgnoreCase) || name.Contains("AD", StringComparison.Ordinal) ? Closing.Length + 1 : Closing.Length;
    }
}
