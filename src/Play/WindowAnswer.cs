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

    private readonly Dictionary<Window, int> tapsOn = new();
    private Window? window;
    private int taps;

    /// <summary>
    /// The window to answer: the top one above <paramref name="floor"/>, or, when it has taken many taps and stays,
    /// the one under it. Null when none is open above the floor.
    /// </summary>
    public Window? Choose(IReadOnlyList<Window> open, Window? floor)
    {
        foreach (var gone in tapsOn.Keys.Where(w => !w.Exists).ToList()) tapsOn.Remove(gone);
        for (int i = open.Count - 1; i >= 0; i--)
        {
            var w = open[i];
            if (w == floor || w is vx.MainWindow) return null;
            if (!w.Exists || w.IsDismissing) continue;
            if (tapsOn.GetValueOrDefault(w) < TapsBeforeUnder) return w;
        }
        return null;
    }

    /// <summary>The button to tap on <paramref name="top"/>, or null when it shows none.</summary>
    public Button? Pick(Window top)
    {
        if (top != window)
        {
            window = top;
            taps = 0;
        }
        tapsOn[top] = tapsOn.GetValueOrDefault(top) + 1;
        var buttons = top.Node.GetComponentsInChildren<Button>().Where(b => b.Node.ActiveInHierarchy && b.Interactable).ToList();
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
