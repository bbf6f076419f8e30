namespace Engine;

/// <summary>
/// What the host activity does for the game, one member per host method of a <see cref="HostContract"/>. Ads answer
/// with messages later (<see cref="HostMessages"/>); nothing here calls back into the game directly.
/// </summary>
public interface IHostActivity
{
    // ---- banner
    void ShowBanner();
    void SetBannerVisibility();
    void SetBannerInvisibility();

    // ---- native feed
    void LoadFeedAd();

    /// <summary>Shows a newly loaded feed ad.</summary>
    void ShowFeedAd();
    void SetFeedVisibility();
    void SetFeedInvisibility();
    bool IsReadyFeedAd();

    // ---- interstitial
    void LoadInterstitialAd();

    /// <summary>Ends with the interstitial's closed message when the ad closes.</summary>
    void ShowInterstitialAd();
    bool IsReadyInterstitial();

    // ---- rewarded video
    void LoadVideoAd();

    /// <summary>Sends the reward message when the viewer has earned the reward and the closed message when it closes.</summary>
    void ShowVideoAd();

    /// <summary>True only when <see cref="ShowVideoAd"/> would show a video now.</summary>
    bool IsReadyVideo();

    // ---- full-screen video
    void LoadVideoAdFull();
    void ShowVideoAdFull();
    bool IsReadyVideoFull();

    /// <summary>the manifest meta-data value of the key, or the default when there is none.</summary>
    string GetMetaDataFromApplication(object? context, string key, string defaultValue);

    // ---- helper class statics
    /// <summary>the whole file at the path inside the app package's assets; null when there is none.</summary>
    byte[]? GetAssetBytes(string path);

    /// <summary>a short vibration.</summary>
    void Vibrate(int flag);

    // ---- local notification class
    /// <summary>The local notification class's static method.</summary>
    void ShowNotification(int id, object? activity, long pushTime, string productName, string text);
}
