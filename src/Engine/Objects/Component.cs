using System.Collections;

namespace Engine;

/// <summary>
/// Behaviour attached to a <see cref="Node"/>. The engine calls the hooks in a fixed order:
/// created, enabled, first frame, every frame, after every frame, disabled, destroyed;
/// and app pause, focus and quit on every live, active component.
/// </summary>
public abstract class Component
{
    private bool enabled = true;

    public Node Node { get; internal set; } = null!;

    public Runtime Runtime => Node.Runtime;

    public string Name => Node.Name;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            Runtime.OnEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => enabled && !IsDestroyed && Node.ActiveInHierarchy;

    public bool IsDestroyed { get; internal set; }

    internal bool Created;
    internal bool Started;
    internal bool EnabledNotified;
    internal bool DestroyRequested;
    internal bool QueuedStart;
    internal int Order;

    /// <summary>Once, when the component first lives in an active object.</summary>
    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    /// <summary>Once, at the start of the first frame in which the component is active.</summary>
    protected internal virtual void OnStart() { }
    protected internal virtual void OnUpdate() { }
    protected internal virtual void OnLateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnAppPause(bool paused) { }
    protected internal virtual void OnAppFocus(bool focused) { }
    protected internal virtual void OnAppQuit() { }

    /// <summary>Whether the engine has to call the every-frame hooks; lets idle components cost nothing.</summary>
    internal bool HasUpdate;
    internal bool HasLateUpdate;
    // Where this component stands in the runtime's lists of every-frame hooks.
    internal int UpdateSlot = -1;
    internal int LateUpdateSlot = -1;

    public T? GetComponent<T>() where T : class => Node.GetComponent<T>();

    public Routine StartRoutine(IEnumerator body) => Runtime.Routines.Start(this, body);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => Runtime.Routines.StopAll(this);

    /// <summary>Destroys this component alone at the end of the frame.</summary>
    public void DestroySelf() => Runtime.Destroy(this);

    /// <summary>
    /// Makes <paramref name="self"/> the one instance held in <paramref name="slot"/>. When a live instance is there
    /// already, the object of the later copy is destroyed and false is returned.
    /// </summary>
    public static bool ClaimSingleton<T>(ref T? slot, T self) where T : Component
    {
        if (slot.IsAlive() && !ReferenceEquals(slot, self))
        {
            self.Node.Destroy();
            return false;
        }
        slot = self;
        return true;
    }

    /// <summary>
    /// The one-per-runtime rule, with the instance kept in the runtime's registry: makes <paramref name="self"/> the
    /// instance of <typeparamref name="T"/> unless a live other one is there, in which case the later copy's object
    /// is destroyed and false is returned.
    /// </summary>
    public static bool ClaimSingleton<T>(T self) where T : Component
    {
        var registry = self.Runtime.Registry;
        var held = registry.Find<T>();
        if (!ClaimSingleton(ref held, self)) return false;
        registry.Set(self);
        return true;
    }

    /// <summary>Forgets <paramref name="self"/> as the runtime's instance of <typeparamref name="T"/> if it is that instance.</summary>
    public static void ReleaseSingleton<T>(T self) where T : Component
    {
        var registry = self.Runtime.Registry;
        if (ReferenceEquals(registry.Find<T>(), self)) registry.Set<T>(null);
    }

    public override string ToString() => $"{GetType().Name} on {Node?.PathFromRoot}";
}
