using Engine;
using vx;

namespace Game.Tests.Config;

/// <summary>
/// A fresh engine runtime whose folders are temporary ones, a log sink to read, and an empty configuration store;
/// everything is put back on dispose.
/// </summary>
internal sealed class ConfigScope : IDisposable
{
    private readonly Runtime? previous;

    public ConfigScope(PlatformKind platform = PlatformKind.Desktop)
    {
        Root = Path.Combine(Path.GetTempPath(), "cfgtest-" + Guid.NewGuid().ToString("N"));
        previous = Runtime.Current;
        Runtime.Current = new Runtime();
        var paths = Runtime.Current.Paths;
        paths.Platform = platform;
        paths.PersistentDataPath = Path.Combine(Root, "persistent");
        paths.DataPath = Path.Combine(Root, "app", "Data");
        paths.StreamingAssetsPath = Path.Combine(Root, "app", "StreamingAssets");
        paths.TemporaryCachePath = Path.Combine(Root, "cache");
        Directory.CreateDirectory(paths.PersistentDataPath);
        Directory.CreateDirectory(paths.DataPath);
        Directory.CreateDirectory(paths.StreamingAssetsPath);
        Log.AddSink(Logs);
        ConfigMgr.ResetForTests();
        HostBridge.Current = null;
    }

    public string Root { get; }

    public MemoryLogSink Logs { get; } = new();

    public AppPaths Paths => Runtime.Current.Paths;

    /// <summary>The shipped table files of this build's streaming assets.</summary>
    public static string ShippedConfigs => Path.Combine(AppContext.BaseDirectory, "StreamingAssets", "Configs");

    /// <summary>Copies the shipped tables into this scope's streaming assets.</summary>
    public void ShipContent()
    {
        var target = Path.Combine(Paths.StreamingAssetsPath, "Configs");
        Directory.CreateDirectory(target);
        foreach (var file in Directory.GetFiles(ShippedConfigs, "*.bin"))
            File.Copy(file, Path.Combine(target, Path.GetFileName(file)));
    }

    public string Write(string folder, string relativePath, byte[] bytes)
    {
        var path = Path.Combine(folder, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    public void Dispose()
    {
        Log.RemoveSink(Logs);
        ConfigMgr.ResetForTests();
        HostBridge.Current = null;
        Runtime.Current = previous ?? new Runtime();
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
