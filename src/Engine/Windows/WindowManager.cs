namespace Engine;

/// <summary>
/// Keeps the windows created under it and the stack of the open ones (bottom first). When a window opens, the one
/// that was on top is covered: it stops taking input and is told so; when the top window closes, the one below it
/// is uncovered and told so.
/// </summary>
public class WindowManager : Component
{
    private readonly List<Window> windows = new();
    private readonly List<Window> open = new();

    /// <summary>Every live window added by its create step.</summary>
    public IReadOnlyList<Window> Windows
    {
        get { Prune(); return windows; }
    }

    /// <summary>The open windows, bottom first; the last one is on top.</summary>
    public IReadOnlyList<Window> OpenWindows
    {
        get { Prune(); return open; }
    }

    public Window? Top
    {
        get { Prune(); return open.Count > 0 ? open[^1] : null; }
    }

    /// <summary>A window went on top of the stack; the host program reports it.</summary>
    public event Action<Window>? WindowOpened;

    /// <summary>Plays a clip for the windows (a click sound). This manager plays nothing; a manager with audio overrides it.</summary>
    public virtual void PlaySound(object? clip) { }

    internal void Add(Window w)
    {
        if (!windows.Contains(w)) windows.Add(w);
    }

    internal void Opened(Window w)
    {
        Prune();
        var below = open.Count > 0 ? open[^1] : null;
        if (below == w) return;
        open.Remove(w);
        open.Add(w);
        below?.SetCovered(true);
        WindowOpened?.Invoke(w);
    }

    /// <summary>The window is closing (hidden or dismissed) or, when <paramref name="gone"/>, being destroyed.</summary>
    internal void Closed(Window w, bool gone = false)
    {
        if (gone || w.IsDismissing) windows.Remove(w);
        int at = open.IndexOf(w);
        if (at < 0) return;
        bool wasTop = at == open.Count - 1;
        open.RemoveAt(at);
        Prune();
        if (wasTop && open.Count > 0) open[^1].SetCovered(false);
    }

    /// <summary>Drops windows destroyed without telling their manager.</summary>
    private void Prune()
    {
        windows.RemoveAll(static w => !w.IsAlive());
        open.RemoveAll(static w => !w.IsAlive());
    }
}
