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
    private bool productInTemporaryFolder;
    private readonly Func<string> userDataFolder;

    public AppPaths() : this(UserDataFolder)
    {
    }

    /// <param name="userDataFolder">Where the user's data folder is, made yet or not; empty where the user has no home.</param>
    public AppPaths(Func<string> userDataFolder)
    {
        this.userDataFolder = userDataFolder;
        persistentDataPath = Path.Combine(AppContext.BaseDirectory, "persistent");
        temporaryCachePath = Path.Combine(AppContext.BaseDirectory, "cache");
        DataPath = Path.Combine(AppContext.BaseDirectory, "Data");
        StreamingAssetsPath = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
    }

    /// <summary>
    /// The user's data folder as the platform names it, made yet or not: asked to verify, the platform answers empty
    /// for a folder not made yet (a fresh account), which would send the saves to the temporary folder. Whoever writes
    /// there makes it, as an app's data folder is.
    /// </summary>
    private static string UserDataFolder() => UserDataFolder(
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify),
        Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify),
        Environment.GetEnvironmentVariable("XDG_DATA_HOME"));

    /// <summary>
    /// <paramref name="data"/>, or empty where it lies in no home: where the platform finds no home it answers the
    /// file system's root in its place, whose data folder is no user's. A data folder the environment names (an
    /// absolute <paramref name="named"/>, which the platform takes as it is) needs no home.
    /// </summary>
    internal static string UserDataFolder(string home, string data, string? named)
    {
        bool noHome = string.IsNullOrEmpty(home) || home == Path.GetPathRoot(home);
        return noHome && !Path.IsPathRooted(named) ? "" : data;
    }

    /// <summary>
    /// Puts the writable folders under the user's data folder in <paramref name="productFolder"/> (the game's name for
    /// itself), or under the temporary folder where the user has no home at all; folders already set explicitly stay
    /// as they are.
    /// </summary>
    public void UseProductFolder(string productFolder)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(productFolder);
        if (productFolder.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || productFolder is "." or "..")
            throw new ArgumentException($"'{productFolder}' is not a folder name.", nameof(productFolder));
        var home = userDataFolder();
        productInTemporaryFolder = string.IsNullOrEmpty(home);
        if (productInTemporaryFolder) home = Path.GetTempPath();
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

    /// <summary>
    /// Whether the player's files are kept in the temporary folder for want of a user's data folder, where a restart
    /// may wipe them.
    /// </summary>
    public bool PersistentInTemporaryFolder => productInTemporaryFolder && !persistentSet;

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
