using Engine;
using vx;

namespace Game.Tests.Harness;

/// <summary>
/// One game of its own for one test: a new runtime made current for the test's flow, its folders in a temporary
/// root of their own, and a log sink to read. Nothing is shared with other tests, so test classes run in parallel.
/// <see cref="Restart"/> stands for a new process on the same folders; disposing lets the saves finish, puts the
/// previous runtime back and deletes the folders.
/// </summary>
internal sealed class TestWorld : IDisposable
{
    /// <summary>
    /// How long a test waits for a condition the game's threads bring about (the saves on disk, say). Generous, for a
    /// machine under heavy load whose disk takes most of a second for a small flush; the wait ends with its condition.
    /// </summary>
    public static readonly TimeSpan Patience = TimeSpan.FromMinutes(3);

    private readonly int seed;
    private IDisposable current;

    public TestWorld(string prefix, int seed = 0, PlatformKind platform = PlatformKind.Desktop)
    {
        this.seed = seed;
        Root = Path.Combine(Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N"));
        Runtime = new Runtime(seed);
        current = Runtime.Use();
        var paths = Runtime.Paths;
        paths.Platform = platform;
        paths.PersistentDataPath = Path.Combine(Root, "persistent");
        paths.DataPath = Path.Combine(Root, "app", "Data");
        paths.StreamingAssetsPath = Path.Combine(Root, "app", "StreamingAssets");
        paths.TemporaryCachePath = Path.Combine(Root, "cache");
        Directory.CreateDirectory(paths.PersistentDataPath);
        Directory.CreateDirectory(paths.DataPath);
        Directory.CreateDirectory(paths.StreamingAssetsPath);
        Runtime.LogSinks.Add(Logs);
        GameServices.SetUp(Runtime);
    }

    public string Root { get; }

    public Runtime Runtime { get; private set; }

    /// <summary>Every line logged by this world, across restarts.</summary>
    public MemoryLogSink Logs { get; } = new();

    public AppPaths Paths => Runtime.Paths;

    /// <summary>Ends this "process" (its pending saves are written) and starts a new runtime on the same folders.</summary>
    public Runtime Restart()
    {
        var previous = Runtime;
        EndSaves(previous);
        current.Dispose();
        Runtime = new Runtime(seed);
        current = Runtime.Use();
        CopyPaths(previous.Paths, Runtime.Paths);
        Runtime.LogSinks.Add(Logs);
        GameServices.SetUp(Runtime);
        return Runtime;
    }

    public void Dispose()
    {
        EndSaves(Runtime);
        current.Dispose();
        try { Directory.Delete(Root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private static void EndSaves(Runtime runtime) => runtime.Registry.Find<DataMgr>()?.CloseSaves();

    private static void CopyPaths(AppPaths from, AppPaths to)
    {
        to.Platform = from.Platform;
        to.PersistentDataPath = from.PersistentDataPath;
        to.DataPath = from.DataPath;
        to.StreamingAssetsPath = from.StreamingAssetsPath;
        to.TemporaryCachePath = from.TemporaryCachePath;
    }
}
