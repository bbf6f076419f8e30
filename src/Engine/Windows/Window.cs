namespace Engine;

/// <summary>Where a window is in its show and hide cycle.</summary>
public enum WindowVisibility { Hidden, Opening, Shown, Closing }

/// <summary>
/// The base of every window. A window is made from a template, then put through <see cref="Create"/>, which hides
/// it, runs its creation handler and adds it to its window manager. It is then shown and hidden any number of times,
/// with a transition of fixed length on real time (or at once), and finally dismissed: closed, destroyed, and its
/// dismissal told. Its manager tells it when another window covers or uncovers it.
/// </summary>
/// <remarks>
/// A window is visible while its object is active: hidden windows are inactive objects. Completion calls run on the
/// first frame whose accumulated real time reaches the transition's length, so the time scale (a paused battle) does
/// not hold them up. Starting another transition drops the pending completion of the one before it.
/// </remarks>
public class Window : Component, IInteractionGate
{
    /// <summary>Real seconds of the opening transition.</summary>
    public const float OpenSeconds = 0.3f;

    /// <summary>Real seconds of the closing transition.</summary>
    public const float CloseSeconds = 0.2f;

    private CallHandle? transition;
    private List<Action>? pending;
    private bool interactable = true;

    public WindowManager? Manager { get; private set; }

    /// <summary>The object the window shows (its view model); the window framework does not look into it.</summary>
    public object? DataContext { get; set; }

    public WindowVisibility Visibility { get; private set; } = WindowVisibility.Hidden;

    public bool IsCreated { get; private set; }

    /// <summary>True from the start of the dismissal on.</summary>
    public bool IsDismissing { get; private set; }

    /// <summary>True once the dismissal is over: the window is destroyed (at the end of the frame) and counts as gone.</summary>
    public bool IsDismissed { get; private set; }

    /// <summary>The window is live: neither dismissed nor destroyed.</summary>
    public bool Exists => !IsDismissed && this.IsAlive() && !Node.IsDestroyRequested;

    /// <summary>Shown or opening, with its object active in the scene.</summary>
    public bool IsActive => (Visibility is WindowVisibility.Shown or WindowVisibility.Opening) && IsActiveAndEnabled;

    /// <summary>Whether the window's controls take input. Its manager clears it while another window covers it.</summary>
    public bool Interactable
    {
        get => interactable;
        set => interactable = value;
    }

    bool IInteractionGate.AllowsInteraction => interactable;

    /// <summary>Told once the dismissal is over.</summary>
    public event Action<Window>? Dismissed;

    // ---------------------------------------------------------------- steps

    /// <summary>
    /// The framework's create step: hides the window, runs its creation handler and adds it to its manager
    /// (the given one, else the first window manager above it). Runs once; later calls do nothing.
    /// </summary>
    public void Create(WindowManager? manager = null)
    {
        if (IsCreated || !Exists) return;
        IsCreated = true;
        Visibility = WindowVisibility.Hidden;
        Node.SetActive(false);
        Guard(OnWindowCreated);
        Manager = manager ?? Node.Parent?.GetComponentInParent<WindowManager>();
        Manager?.Add(this);
    }

    /// <summary>
    /// Shows the window, over every other window of its manager. <paramref name="onShown"/> runs when the opening
    /// transition is over (at once when <paramref name="immediate"/>, or when the window is shown already).
    /// </summary>
    public void Show(bool immediate = false, Action? onShown = null)
    {
        if (!Exists || IsDismissing) return;
        if (!IsCreated) Create();
        if (Visibility == WindowVisibility.Shown)
        {
            if (onShown != null) Guard(onShown);
            return;
        }
        if (Visibility == WindowVisibility.Opening)
        {
            if (onShown != null) (pending ??= new()).Add(onShown);
            return;
        }
        CancelTransition();
        Visibility = WindowVisibility.Opening;
        interactable = true;
        Node.SetActive(true);
        Manager?.Opened(this);
        if (onShown != null) (pending ??= new()).Add(onShown);
        Guard(OnShowStarted);
        if (Visibility != WindowVisibility.Opening) return; // the handler hid or dismissed it
        Run(immediate ? 0f : OpenSeconds, FinishShow);
    }

    /// <summary>Hides the window (it stays alive and can be shown again); <paramref name="onHidden"/> runs when it is hidden.</summary>
    public void Hide(bool immediate = false, Action? onHidden = null)
    {
        if (!Exists || IsDismissing) return;
        if (Visibility == WindowVisibility.Hidden)
        {
            if (onHidden != null) Guard(onHidden);
            return;
        }
        if (Visibility == WindowVisibility.Closing)
        {
            if (onHidden != null) (pending ??= new()).Add(onHidden);
            return;
        }
        CancelTransition();
        BeginClosing();
        if (onHidden != null) (pending ??= new()).Add(onHidden);
        Run(immediate ? 0f : CloseSeconds, FinishHide);
    }

    /// <summary>
    /// Closes the window and destroys it; then it counts as gone, <see cref="OnDismissed"/> and
    /// <see cref="Dismissed"/> are told and <paramref name="onDismissed"/> runs. A hidden window has nothing to close
    /// and goes at once. Asking again while it goes adds the call to the ones that run at the end.
    /// </summary>
    public void Dismiss(bool immediate = false, Action? onDismissed = null)
    {
        if (IsDismissed || !this.IsAlive()) return;
        if (IsDismissing)
        {
            if (onDismissed != null) (pending ??= new()).Add(onDismissed);
            return;
        }
        CancelTransition();
        IsDismissing = true;
        if (onDismissed != null) (pending ??= new()).Add(onDismissed);
        bool visible = Visibility != WindowVisibility.Hidden;
        if (visible) BeginClosing();
        else Manager?.Closed(this);
        Run(immediate || !visible ? 0f : CloseSeconds, FinishDismiss);
    }

    // ---------------------------------------------------------------- hooks

    /// <summary>The window's creation handler, run by <see cref="Create"/> while the window is hidden.</summary>
    protected virtual void OnWindowCreated() { }

    /// <summary>The window has just become visible and its opening transition begins.</summary>
    protected virtual void OnShowStarted() { }

    /// <summary>The opening transition is over.</summary>
    protected virtual void OnShowFinished() { }

    /// <summary>The window is hidden (not dismissed).</summary>
    protected virtual void OnHidden() { }

    /// <summary>Another window came over this one (false) or the last one above it went (true).</summary>
    protected virtual void OnActivationChanged(bool interactable) { }

    /// <summary>The dismissal is over; the window is on its way out.</summary>
    protected virtual void OnDismissed() { }

    /// <summary>Called by the manager when the window is covered or uncovered: sets the flag, then tells the window.</summary>
    internal void SetCovered(bool covered)
    {
        interactable = !covered;
        Guard(() => OnActivationChanged(!covered));
    }

    // ---------------------------------------------------------------- internals

    private void BeginClosing()
    {
        Visibility = WindowVisibility.Closing;
        interactable = false;
        Manager?.Closed(this);
    }

    private void FinishShow()
    {
        Visibility = WindowVisibility.Shown;
        Guard(OnShowFinished);
        RunPending();
    }

    private void FinishHide()
    {
        Visibility = WindowVisibility.Hidden;
        Node.SetActive(false);
        Guard(OnHidden);
        RunPending();
    }

    private void FinishDismiss()
    {
        Visibility = WindowVisibility.Hidden;
        IsDismissed = true;
        Node.Destroy();
        Guard(OnDismissed);
        var listeners = Dismissed;
        if (listeners != null) Guard(() => listeners(this));
        RunPending();
    }

    private void Run(float seconds, Action finish)
    {
        if (seconds <= 0f) { finish(); return; }
        transition = Runtime.Scheduler.Delay(seconds, () => { transition = null; finish(); }, realTime: true, owner: this);
    }

    private void CancelTransition()
    {
        transition?.Kill();
        transition = null;
        pending?.Clear();
    }

    private void RunPending()
    {
        if (pending == null || pending.Count == 0) return;
        var calls = pending.ToArray();
        pending.Clear();
        foreach (var call in calls) Guard(call);
    }

    private void Guard(Action call)
    {
        try { call(); }
        catch (Exception e) { Log.Error($"{GetType().Name} on '{Node.PathFromRoot}': {e}"); }
    }

    /// <summary>A window class that overrides this must call the base, or its manager goes on counting it.</summary>
    protected internal override void OnDestroy()
    {
        // Destroyed without a dismissal (its scene went, say): its manager must not keep it.
        transition?.Kill();
        Manager?.Closed(this, gone: true);
    }
}
