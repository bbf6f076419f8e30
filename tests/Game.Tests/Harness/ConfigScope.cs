using Engine;

namespace Game.Tests.Harness;

/// <summary>A game world of its own (<see cref="TestWorld"/>) with an empty configuration store and no host.</summary>
internal sealed class ConfigScope : IDisposable
{
    private readonly TestWorld world;

    public ConfigScope(PlatformKind platform = PlatformKind.Desktop) => world = new TestWorld("cfgtest-", platform: platform);

    internal TestWorld World => world;

    public string Root => world.Root;

    public MemoryLogSink Logs => world.Logs;

    public AppPaths Paths => world.Paths;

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

    /// <summary>The sounds and music the content build made for this build's streaming assets.</summary>
    public static string ShippedSounds => Path.Combine(AppContext.BaseDirectory, "StreamingAssets", "Sound");

    /// <summary>Copies the shipped sounds into this scope's streaming assets.</summary>
    public void ShipSounds()
    {
        var target = Path.Combine(Paths.StreamingAssetsPath, "Sound");
        Directory.CreateDirectory(target);
        foreach (var file in Directory.GetFiles(ShippedSounds))
            File.Copy(file, Path.Combine(target, Path.GetFileName(file)), overwrite: true);
    }

    public string Write(string folder, string relativePath, byte[] bytes)
    {
        var path = Path.Combine(folder, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    public void Dispose() => world.Dispose();
}
