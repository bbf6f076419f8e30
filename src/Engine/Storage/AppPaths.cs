namespace Engine;

public enum PlatformKind { Desktop, Android, IOS }

/// <summary>
/// The folders the game reads and writes, and the platform it believes it runs on.
/// Everything is settable so tests and the host program can point them at temporary folders.
/// </summary>
public sealed class AppPaths
{
    public AppPaths()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        var root = Path.Combine(home, "LineHero");
        PersistentDataPath = Path.Combine(root, "persistent");
        TemporaryCachePath = Path.Combine(root, "cache");
        DataPath = Path.Combine(AppContext.BaseDirectory, "Data");
        StreamingAssetsPath = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
    }

    /// <summary>Writable folder that keeps the player's files between runs.</summary>
    public string PersistentDataPath { get; set; }

    /// <summary>The app's own read-only data folder (the build output on the desktop).</summary>
    public string DataPath { get; set; }

    /// <summary>Assets shipped beside the app and read as plain files.</summary>
    public string StreamingAssetsPath { get; set; }

    public string TemporaryCachePath { get; set; }

    public PlatformKind Platform { get; set; } = PlatformKind.Desktop;

    public bool IsMobile => Platform != PlatformKind.Desktop;

    /// <summary>Creates the writable folders when they are missing.</summary>
    public void EnsureWritable()
    {
        Directory.CreateDirectory(PersistentDataPath);
        Directory.CreateDirectory(TemporaryCachePath);
    }
}
