namespace Engine;

public enum PlatformKind { Desktop, Android, IOS }

/// <summary>
/// The folders the game reads and writes, and the platform it believes it runs on.
/// Everything is settable so tests and the host program can point them at temporary folders. The writable folders
/// lie beside the app until the game names its product folder (<see cref="UseProductFolder"/>).
/// </summary>
public sealed class AppPaths
{
    private string persistentDataPath;
    private string temporaryCachePath;
    private bool persistentSet;
    private bool cacheSet;

    public AppPaths()
    {
        persistentDataPath = Path.Combine(AppContext.BaseDirectory, "persistent");
        temporaryCachePath = Path.Combine(AppContext.BaseDirectory, "cache");
        DataPath = Path.Combine(AppContext.BaseDirectory, "Data");
        StreamingAssetsPath = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
    }

    /// <summary>
    /// Puts the writable folders under the user's data folder in <paramref name="productFolder"/> (the game's name for
    /// itself); folders already set explicitly stay as they are.
    /// </summary>
    public void UseProductFolder(string productFolder)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(productFolder);
        if (productFolder.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || productFolder is "." or "..")
            throw new ArgumentException($"'{productFolder}' is not a folder name.", nameof(productFolder));
        var home = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        var root = Path.Combine(home, productFolder);
        if (!persistentSet) persistentDataPath = Path.Combine(root, "persistent");
        if (!cacheSet) temporaryCachePath = Path.Combine(root, "cache");
    }

    /// <summary>Writable folder that keeps the player's files between runs.</summary>
    public string PersistentDataPath
    {
        get => persistentDataPath;
        set { persistentDataPath = value; persistentSet = true; }
    }

    /// <summary>The app's own read-only data folder (the build output on the desktop).</summary>
    public string DataPath { get; set; }

    /// <summary>Assets shipped beside the app and read as plain files.</summary>
    public string StreamingAssetsPath { get; set; }

    public string TemporaryCachePath
    {
        get => temporaryCachePath;
        set { temporaryCachePath = value; cacheSet = true; }
    }

    public PlatformKind Platform { get; set; } = PlatformKind.Desktop;

    public bool IsMobile => Platform != PlatformKind.Desktop;

    /// <summary>Creates the writable folders when they are missing.</summary>
    public void EnsureWritable()
    {
        Directory.CreateDirectory(PersistentDataPath);
        Directory.CreateDirectory(TemporaryCachePath);
    }
}
