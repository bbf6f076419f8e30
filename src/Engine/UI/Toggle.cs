namespace Engine;

/// <summary>An on/off switch. A tap flips it; in a <see cref="ToggleSet"/> at most one member is on.</summary>
public sealed class Toggle : Control, ITapReceiver, ICloneAware
{
    private bool isOn;
    private ToggleSet? set;

    /// <summary>Told the new state whenever it changes.</summary>
    public UiEvent<bool> ValueChanged { get; } = new();

    public bool IsOn
    {
        get => isOn;
        set => Change(value, notify: true);
    }

    /// <summary>Sets the state without telling the listeners (for filling a window from data).</summary>
    public void SetIsOnSilently(bool value) => Change(value, notify: false);

    public ToggleSet? Set
    {
        get => set;
        set
        {
            if (set == value) return;
            set?.Leave(this);
            set = value;
            set?.Join(this);
        }
    }

    private void Change(bool value, bool notify)
    {
        if (value == isOn) return;
        if (!value && set != null && !set.AllowAllOff && set.IsOnlyOneOn(this)) return;
        Apply(value, notify);
    }

    /// <summary>Switched off by its set because another member came on.</summary>
    internal void TurnOffForSet(bool notify)
    {
        if (isOn) Apply(false, notify);
    }

    private void Apply(bool value, bool notify)
    {
        isOn = value;
        if (value) set?.TurnOthersOff(this, notify);
        if (notify) ValueChanged.Invoke(value);
    }

    void ITapReceiver.Tapped(PointerEvent e)
    {
        if (IsInteractable) IsOn = !isOn;
    }

    void ICloneAware.OnCloned(Component original)
    {
        // The set field was copied (or pointed at the copied set); the set itself has to know its new member.
        set?.Join(this);
    }

    protected internal override void OnDestroy() => set?.Leave(this);
}

/// <summary>Toggles of which at most one is on; turning one on turns the others off.</summary>
public sealed class ToggleSet : Component
{
    private List<Toggle> members = new();

    /// <summary>Whether the last toggle that is on may be switched off, leaving none on.</summary>
    public bool AllowAllOff { get; set; }

    public IReadOnlyList<Toggle> Members => members;

    public Toggle? ActiveToggle => members.FirstOrDefault(t => t.IsOn && t.IsAlive());

    internal void Join(Toggle t)
    {
        if (!members.Contains(t)) members.Add(t);
    }

    internal void Leave(Toggle t) => members.Remove(t);

    internal bool IsOnlyOneOn(Toggle t)
    {
        foreach (var m in members)
            if (m != t && m.IsOn && m.IsAlive()) return false;
        return true;
    }

    internal void TurnOthersOff(Toggle on, bool notify)
    {
        foreach (var m in members.ToArray())
        {
            if (m == on || !m.IsOn || !m.IsAlive()) continue;
            m.TurnOffForSet(notify);
        }
    }
}
