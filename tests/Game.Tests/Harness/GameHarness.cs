using Engine;
using vx;

namespace Game.Tests.Harness;

/// <summary>
/// The whole game, booted headless on the built content with a fake host, a manual clock, no network and seeded
/// random draws. Steps frames, taps widgets by their path under a window, reads texts and records. An error-level
/// log line fails the test when the harness is disposed, unless the test expected it. Each harness is a game of its
/// own: several can run in one test, each member acting on its own game whichever runtime is current.
/// </summary>
internal sealed partial class GameHarness : IDisposable
{
    private readonly DataScope scope = new();
    private readonly HashSet<string> expectedErrors = new(StringComparer.Ordinal);

    public GameHarness(int seed = 1)
    {
        this.seed = seed;
        Host = new FakeHostActivity("GameMain");
        Prepare();
    }

    private readonly int seed;

    private void Prepare()
    {
        Rt.Random.Reseed(seed);
        Rt.Paths.DataPath = Path.Combine(AppContext.BaseDirectory, "Data");
        scope.ShipSounds();
        Rt.Registry.Set<IHostBridge>(new HostActivityBridge(Host));
    }

    /// <summary>
    /// Ends this "process" (its pending saves are written, nothing else happens) and boots the game again on the
    /// same folders, as a player who comes back.
    /// </summary>
    public GameHarness Restart(int frames = 2)
    {
        Data.Restart();
        Prepare();
        return Start(frames);
    }

    public Runtime Rt => scope.Runtime;
    public FakeHostActivity Host { get; }
    public ManualWallClock Clock => scope.Clock;
    public MemoryLogSink Logs => scope.Logs;
    public DataScope Data => scope;

    public GameMain Main => Rt.Registry.Find<GameMain>() ?? throw new InvalidOperationException("The game has not started.");

    /// <summary>
    /// Boots the lobby as the very first launch of the game, whose chapter page takes the new player straight into
    /// chapter 1; without it the harness boots a player whose first launch is behind them, so the lobby waits.
    /// </summary>
    public GameHarness AsFirstLaunch()
    {
        firstLaunch = true;
        return this;
    }

    private bool firstLaunch;

    /// <summary>Boots the lobby and runs its first frames; the main window is up afterwards.</summary>
    public GameHarness Start(int frames = 2)
    {
        if (!firstLaunch && !File.Exists(Data.FileOf<PlayerData>()))
        {
            // The record of a player who launched once and left before the first battle.
            Data.LoadTables();
            using (Rt.Use()) File.WriteAllBytes(Data.FileOf<PlayerData>(), DataMgr.Serialize(new PlayerData { enterGame = 1 }));
        }
        using (Rt.Use())
        {
            GameBoot.Install(Rt);
            GameBoot.Start(Rt);
        }
        Rt.RunFrames(frames);
        return this;
    }

    public void RunFrames(int n) => Rt.RunFrames(n);

    public void RunSeconds(double s) => Rt.RunSeconds(s);

    public bool RunUntil(Func<bool> condition, int maxFrames = 6000)
    {
        using (Rt.Use()) return Rt.RunUntil(condition, maxFrames);
    }

    /// <summary>Runs <paramref name="action"/> with this game current, for calls into the game between frames.</summary>
    public void Do(Action action)
    {
        using (Rt.Use()) action();
    }

    /// <summary>What <paramref name="read"/> gives with this game current.</summary>
    public T Read<T>(Func<T> read)
    {
        using (Rt.Use()) return read();
    }

    /// <summary>The open window of type T on top of the others, or nothing.</summary>
    public T? Window<T>() where T : Window =>
        GlobalWindowManager.Find(Rt)?.OpenWindows.OfType<T>().LastOrDefault();

    /// <summary>Taps the widget at <paramref name="path"/> under the open window of type T; false when nothing took it.</summary>
    public bool Tap<T>(string path) where T : Window
    {
        using (Rt.Use())
        {
            var node = Part<T>(path);
            return Rt.Pointer.Tap(node);
        }
    }

    /// <summary>The text of the label at <paramref name="path"/> under the open window of type T.</summary>
    public string Text<T>(string path) where T : Window =>
        Part<T>(path).GetComponent<Label>()?.Text ?? throw new InvalidOperationException($"No label at {path}.");

    /// <summary>An error line containing <paramref name="fragment"/> is part of the test, not a failure.</summary>
    public void ExpectError(string fragment) => expectedErrors.Add(fragment);

    public void Dispose()
    {
        var unexpected = Logs.Messages(LogLevel.Error).Where(m => !expectedErrors.Any(m.Contains)).ToList();
        scope.Dispose();
        Assert.True(unexpected.Count == 0, "errors were logged:\n" + string.Join("\n", unexpected));
    }
}
