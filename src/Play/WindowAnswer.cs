using Engine;
using vx;

namespace Play;

/// <summary>
/// How the simple player answers a window that opens over the lobby, by taps alone: the button that takes what is
/// offered or closes (collect, OK, close, back), waited for while it comes up a moment after the window; else the
/// window's other buttons, a video offer last. A window that stays after several taps gets its next button, and one
/// that none of its buttons closes is passed over for the one under it, or named once as left open. The guide is
/// followed where it points, its step on the chapter page's start button too: a player follows the tutorial into the
/// battle it starts. Each button tapped on a window is a line (its first tap), and each tap the game refuses a warning.
/// </summary>
/// <param name="host">Where the taps' lines go; none, no lines.</param>
internal sealed class WindowAnswer(Runtime rt, PlayHost? host = null)
{
    /// <summary>Taps on one window before its next button is tried.</summary>
    private const int TapsPerButton = 5;

    private static readonly string[] Closing = ["Collect", "Ok", "OK", "Close", "Back", "Sure", "Confirm", "Get"];

    /// <summary>Taps on one window after which it is passed over for the one under it (a guide it waits for).</summary>
    private const int TapsBeforeUnder = 12;

    /// <summary>Real seconds a window's collect or close button still to come is waited for before its other buttons are tried.</summary>
    private const double ClosingWait = 10;

    private readonly Dictionary<Window, int> tapsOn = new();
    private readonly HashSet<Window> named = new();
    /// <summary>The buttons each open window has taken a tap on, by guide step: each is told once, at its first.</summary>
    private readonly HashSet<(Window Window, Button Button, int Step)> tapped = new();
    private Window? window;
    private int taps;
    private double firstLook;

    /// <summary>The last <see cref="Pick"/> found nothing to tap yet: the window's collect or close button is still to come.</summary>
    public bool Waiting { get; private set; }

    /// <summary>
    /// Set by <see cref="Choose"/>: a window that its taps have not closed, with nothing under it to answer. The
    /// player cannot leave it.
    /// </summary>
    public Window? LeftOpen { get; private set; }

    /// <summary>True the first time it is asked about <paramref name="w"/>: a window left open is named once.</summary>
    public bool FirstNaming(Window w) => named.Add(w);

    /// <summary>The window and button of the last tap <see cref="Tap"/> made, until <see cref="Forget"/>.</summary>
    public string? LastTap { get; private set; }

    /// <summary>The energy just before the last tap: what a battle the tap started cost is measured from it.</summary>
    public int EnergyBeforeLastTap { get; private set; }

    /// <summary>
    /// The window to answer: the top one above <paramref name="floor"/>, or, when it has taken many taps and stays,
    /// the one under it. Null when none is open above the floor (or none that taps may still close).
    /// </summary>
    public Window? Choose(IReadOnlyList<Window> open, Window? floor)
    {
        LeftOpen = null;
        foreach (var gone in tapsOn.Keys.Where(w => !w.Exists).ToList()) tapsOn.Remove(gone);
        named.RemoveWhere(static w => !w.Exists);
        tapped.RemoveWhere(static t => !t.Window.Exists);
        Window? passed = null;
        for (int i = open.Count - 1; i >= 0; i--)
        {
            var w = open[i];
            if (w == floor || w is MainWindow) break;
            if (!w.Exists || w.IsDismissing) continue;
            if (tapsOn.GetValueOrDefault(w) < TapsBeforeUnder) return w;
            passed ??= w;
        }
        LeftOpen = passed;
        return null;
    }

    /// <summary>
    /// The button to tap on <paramref name="top"/>, or null when it shows none (or, with <see cref="Waiting"/>, not
    /// yet: its collect or close button comes up a moment after the window, and is waited for rather than tapping
    /// what else it shows).
    /// </summary>
    public Button? Pick(Window top)
    {
        if (top != window)
        {
            window = top;
            taps = 0;
            firstLook = rt.Time.RealTimeSinceStartup;
        }
        Waiting = false;
        // Hidden buttons too: a collect button shown a moment after its window is one to wait for.
        var all = top.Node.GetComponentsInChildren<Button>(includeInactive: true);
        var buttons = all.Where(b => b.Node.ActiveInHierarchy && b.IsInteractable).OrderBy(b => Rank(b.Node.Name)).ToList();
        if (!buttons.Any(IsClosing) && all.Any(IsClosing) && rt.Time.RealTimeSinceStartup - firstLook < ClosingWait)
        {
            Waiting = true;
            return null;
        }
        tapsOn[top] = tapsOn.GetValueOrDefault(top) + 1;
        if (buttons.Count == 0) return null;
        return buttons[taps++ / TapsPerButton % buttons.Count];
    }

    /// <summary>
    /// Taps <paramref name="button"/> of <paramref name="top"/>; true when the tap was taken. The first tap a button
    /// takes on a window is a line (on the guide's window, with the step's number: one window may show several steps),
    /// so a window answered by its next button (a video offer) shows which; a refused tap is a warning.
    /// </summary>
    public bool Tap(Window top, Button button)
    {
        int energy = DataMgr.Instance.energy;
        // Read before the tap, which completes the step.
        int step = top is NewUserWindow guide ? guide.id : 0;
        if (!rt.Pointer.Tap(button.Node))
        {
            host?.Report("warning", ("message", $"the tap on {button.Node.Name} of {top.Node.Name} was refused"));
            return false;
        }
        LastTap = top.Node.Name + " " + button.Node.Name;
        EnergyBeforeLastTap = energy;
        if (tapped.Add((top, button, step)))
        {
            if (top is NewUserWindow) host?.ReportLobby("answer", ("window", top.Node.Name), ("button", button.Node.Name), ("step", step));
            else host?.ReportLobby("answer", ("window", top.Node.Name), ("button", button.Node.Name));
        }
        return true;
    }

    /// <summary>Forgets the last tap, once what it did has been told.</summary>
    public void Forget() => LastTap = null;

    private static bool IsClosing(Button b) => Rank(b.Node.Name) < Closing.Length;

    /// <summary>The closing words in order, then any other button, then a video offer: one a player takes only when nothing else closes the window.</summary>
    private static int Rank(string name)
    {
        for (int i = 0; i < Closing.Length; i++)
            if (name.Contains(Closing[i], StringComparison.OrdinalIgnoreCase)) return i;
        return name.Contains("Video", StringComparison.OrdinalIgnoreCase) || name.Contains("AD", StringComparison.Ordinal) ? Closing.Length + 1 : Closing.Length;
    }
}
