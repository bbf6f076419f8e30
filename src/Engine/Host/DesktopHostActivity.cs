namespace Engine;

/// <summary>
/// The host activity of the desktop program. Ads are not ready unless the setting "host.testAds" is on; then every
/// ad is ready and a shown ad reports its messages after "host.testAdDelaySeconds" of real time. Asset bytes come
/// from the package folder ("host.packageFolder", the streaming assets by default); manifest meta-data from the
/// settings "manifest.&lt;key&gt;"; vibrations and notifications are written to the log.
/// </summary>
public sealed class DesktopHostActivity : IHostActivity
{
    public const string KeyTestAds = "host.testAds";
    public const string KeyTestAdDelay = "host.testAdDelaySeconds";
    public const string KeyMessageObject = "host.messageObject";
    public const string KeyPackageFolder = "host.packageFolder";
    public const string MetaDataPrefix = "manifest.";
    public const float DefaultTestAdDelay = 1f;

    private readonly Runtime runtime;

    public DesktopHostActivity(Runtime runtime)
    {
        this.runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));
        var s = runtime.Settings;
        TestAds = s.GetBool(KeyTestAds, false);
        double delay = s.GetDouble(KeyTestAdDelay, DefaultTestAdDelay);
        if (delay < 0) s.Warn(KeyTestAdDelay, $"The setting \"{KeyTestAdDelay}\" is below 0; 0 is used");
        TestAdDelay = (float)Math.Max(0, delay);
        MessageObject = s.GetText(KeyMessageObject, "");
        string assets = Path.GetFullPath(runtime.Paths.StreamingAssetsPath);
        PackageFolder = Path.GetFullPath(s.GetText(KeyPackageFolder, assets, IsFolderPath, "a folder's path"));
    }

    private static bool IsFolderPath(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return false;
        try
        {
            Path.GetFullPath(path);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return false;
        }
    }

    public bool TestAds { get; }

    /// <summary>Real seconds from a shown test ad to its reward and close.</summary>
    public float TestAdDelay { get; }

    /// <summary>The object the ad messages are addressed to (the one that carries the game's ad receiver).</summary>
    public string MessageObject { get; set; }

    public string PackageFolder { get; }

    public bool BannerVisible { get; private set; }

    public bool FeedVisible { get; private set; }

    public void ShowBanner()
    {
        if (!TestAds) return;
        BannerVisible = true;
        After(Messages.AdShowBanner);
    }

    public void SetBannerVisibility() => BannerVisible = TestAds;

    public void SetBannerInvisibility() => BannerVisible = false;

    public void LoadFeedAd() { }

    public void ShowFeedAd() => FeedVisible = TestAds;

    public void SetFeedVisibility() => FeedVisible = TestAds;

    public void SetFeedInvisibility() => FeedVisible = false;

    public bool IsReadyFeedAd() => TestAds;

    public void LoadInterstitialAd() { }

    public void ShowInterstitialAd()
    {
        if (TestAds) After(Messages.AdDismissedInter);
    }

    public bool IsReadyInterstitial() => TestAds;

    public void LoadVideoAd() { }

    public void ShowVideoAd()
    {
        if (!TestAds) return;
        Now(Messages.AdShowVideo);
        After(Messages.AdRewardVideo, Messages.AdDismissedVideo);
    }

    public bool IsReadyVideo() => TestAds;

    public void LoadVideoAdFull() { }

    public void ShowVideoAdFull()
    {
        if (!TestAds) return;
        Now(Messages.AdShowFull);
        After(Messages.AdRewardFull, Messages.AdDismissedFull);
    }

    public bool IsReadyVideoFull() => TestAds;

    public string GetMetaDataFromApplication(object? context, string key, string defaultValue) =>
        runtime.Settings.GetText(MetaDataPrefix + key, defaultValue);

    /// <summary>
    /// The file at the relative path inside the package folder. A path that is rooted or climbs out of the folder
    /// is refused (logged), so no caller can read other files through it.
    /// </summary>
    public byte[]? GetAssetBytes(string path)
    {
        var full = ResolveAsset(PackageFolder, path);
        if (full == null)
        {
            Log.Warning($"[host] asset path refused: {path}");
            return null;
        }
        try
        {
            return File.Exists(full) ? File.ReadAllBytes(full) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[host] asset {path} could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>The full path of a relative asset path inside the folder; null when it is not inside.</summary>
    internal static string? ResolveAsset(string folder, string path)
    {
        if (string.IsNullOrEmpty(path) || Path.IsPathRooted(path) || path.Contains('\0')) return null;
        var root = Path.GetFullPath(folder);
        var full = Path.GetFullPath(Path.Combine(root, path));
        var prefix = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        return full.StartsWith(prefix, StringComparison.Ordinal) ? full : null;
    }

    public void Vibrate(int flag) => Log.Info($"[host] vibrate {flag}");

    public void ShowNotification(int id, object? activity, long pushTime, string productName, string text) =>
        Log.Info($"[host] notification {id} at {pushTime} for {productName}: {text}");

    private HostAdMessages Messages => runtime.RequireHostContract().Messages;

    private void Now(string message) => HostMessages.Post(runtime, MessageObject, message);

    private void After(params string[] messages) =>
        runtime.Scheduler.Delay(TestAdDelay, () =>
        {
            foreach (var m in messages) HostMessages.Deliver(runtime, MessageObject, m);
        }, realTime: true);
}
