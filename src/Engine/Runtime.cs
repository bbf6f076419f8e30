namespace Engine;

/// <summary>
/// One running engine: its clocks, scenes, objects, schedulers and services. The game reaches the
/// running one through <see cref="Current"/>; tests make a fresh one per test.
/// </summary>
/// <remarks>
/// One frame (<see cref="Step(float)"/>) runs in this fixed order; tick counts of the game depend on it:
/// 1. Advance the clocks (real, then scaled by the time scale).
/// 2. Run actions posted to the main thread, then finish pending scene loads and unloads and resource loads.
/// 3. First-frame hooks of new components.
/// 4. Every-frame hooks of active components, in creation order.
/// 5. Resume routines, then fire delayed calls that are due (scaled and real).
/// 6. Advance tweens.
/// 7. After-frame hooks, then end-of-frame waits.
/// 8. Destroy what was destroyed this frame.
/// </remarks>
public sealed partial class Runtime
{
    // Follows the async flow: tasks and threads started by a game see that game, and two games on two test threads
    // never see each other.
    private static readonly AsyncLocal<Runtime?> current = new();

    /// <summary>The runtime of this flow of execution; an error when none was started or made current.</summary>
    /// <exception cref="InvalidOperationException">No runtime is current here.</exception>
    public static Runtime Current
    {
        get => current.Value ?? throw new InvalidOperationException(
            "No runtime is current: start one with Runtime.Start or make one current with Runtime.Use.");
        set => current.Value = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The current runtime, or null when there is none (for code that must run without one, such as logging).</summary>
    public static Runtime? CurrentOrNull => current.Value;

    /// <summary>Makes this runtime the current one until the returned scope is disposed, which restores the previous one.</summary>
    public IDisposable Use()
    {
        var scope = new CurrentScope(current.Value);
        current.Value = this;
        return scope;
    }

    private sealed class CurrentScope(Runtime? previous) : IDisposable
    {
        private bool disposed;

        public void Dispose()
        {
            if (disposed) return;
            disposed = true;
            current.Value = previous;
        }
    }

    public Runtime(int seed = 0)
    {
        Random = new RandomSource(seed);
        Registry = new RuntimeRegistry { Owner = ToString() };
        Scenes = new SceneManager(this);
        Routines = new RoutineRunner(this);
        Scheduler = new Scheduler(this);
        Tweens = new TweenManager(this);
        Resources = new ResourceRegistry(this);
        WallClock = new SystemWallClock();
    }

    /// <summary>Makes a new runtime the current one of this flow.</summary>
    public static Runtime Start(int seed = 0) => Current = new Runtime(seed);

    public GameClock Time { get; } = new();
    public IWallClock WallClock { get; set; }
    public AppPaths Paths { get; } = new();
    public RandomSource Random { get; }
    public SceneManager Scenes { get; }
    public RoutineRunner Routines { get; }
    public Scheduler Scheduler { get; }
    public TweenManager Tweens { get; }
    public ResourceRegistry Resources { get; }
    public MainThreadQueue MainThread { get; } = new();

    /// <summary>The game's managers and services of this runtime (see <see cref="RuntimeRegistry"/>).</summary>
    public RuntimeRegistry Registry { get; }

    /// <summary>Names this runtime in messages: its identity in this process and the seed it started with.</summary>
    public override string ToString() => $"runtime {System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this):x8} (seed {Random.Seed})";

    /// <summary>Where this runtime's log lines go (see <see cref="Log"/>).</summary>
    public LogSinks LogSinks { get; } = new();

    /// <summary>True while <see cref="Step(float)"/> runs.</summary>
    public bool InFrame { get; private set; }

    /// <summary>Which step of the frame is running, for checks and diagnostics.</summary>
    public FramePhase Phase { get; private set; } = FramePhase.Idle;

    public bool QuitRequested { get; private set; }

    /// <summary>Asks the host to stop after this frame; the quit hooks run then.</summary>
    public void RequestQuit() => QuitRequested = true;

    public void Step() => Step(Time.FixedStep);

    public void Step(float realDelta)
    {
        if (InFrame) throw new InvalidOperationException("A frame is already running.");
        InFrame = true;
        // A frame always runs as its own runtime's, so games stepped in turn on one thread never mix.
        var outer = current.Value;
        current.Value = this;
        try
        {
            Phase = FramePhase.Clock;
            Time.Advance(realDelta);

            Phase = FramePhase.Loads;
            MainThread.Drain();
            Scenes.ProcessPending();
            Resources.ProcessPending();

            Phase = FramePhase.Start;
            RunStarts();

            Phase = FramePhase.Update;
            RunUpdates();

            Phase = FramePhase.Routines;
            Routines.ResumeFrame();
            Scheduler.Fire();

            Phase = FramePhase.Tweens;
            Tweens.Advance();

            Phase = FramePhase.LateUpdate;
            RunLateUpdates();
            Routines.ResumeEndOfFrame();

            Phase = FramePhase.Destroy;
            ProcessDestroys();
        }
        finally
        {
            Phase = FramePhase.Idle;
            InFrame = false;
            current.Value = outer;
        }
    }

    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    /// <summary>Steps until the condition holds; false when it did not within the frame budget.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Steps fixed frames until the given real seconds have passed.</summary>
    public void RunSeconds(double seconds)
    {
        double end = Time.RealTimeSinceStartup + seconds - 1e-9;
        while (Time.RealTimeSinceStartup < end) Step();
    }

    // ---------------------------------------------------------------- app notices

    public void Pause(bool paused) => Broadcast(c => c.OnAppPause(paused));

    public void Focus(bool focused) => Broadcast(c => c.OnAppFocus(focused));

    public void Quit()
    {
        QuitRequested = true;
        Broadcast(c => c.OnAppQuit());
    }

    private void Broadcast(Action<Component> hook)
    {
        using var scope = Use();
        // Over a copy: a hook that reads AllComponents sweeps the destroyed out of the list.
        var all = Rent();
        try
        {
            all.AddRange(components);
            foreach (var c in all)
            {
                if (c.IsDestroyed || !c.Created || !c.IsActiveAndEnabled) continue;
                Invoke(c, hook);
            }
        }
        finally { Return(all); }
    }

    internal static void Invoke(Component c, Action<Component> hook)
    {
        try { hook(c); }
        catch (Exception e) { Log.Error($"{c.GetType().Name} on '{c.Node.PathFromRoot}': {e}"); }
    }
}

public enum FramePhase { Idle, Clock, Loads, Start, Update, Routines, Tweens, LateUpdate, Destroy }
