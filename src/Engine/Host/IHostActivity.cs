namespace Engine;

/// <summary>
/// What the host activity does for the game, one member per host method of <see cref="HostContract"/>. Ads answer
/// with messages later (<see cref="HostMessages"/>); nothing here calls back into the game directly.
/// </summary>
public interface IHostActivity
{
    // ---- banner ("showBanner", "setBannerVisibility", "setBannerInvisibility")
    void ShowBanner();
    void SetBannerVisibility();
    void SetBannerInvisibility();

    // ---- native feed ("loadFeedAd", "showFeedAd", "setFeedVisibility", "setFeedInvisibility", "isReadyFeedAd")
    void LoadFeedAd();

    /// <summary>Shows a newly loaded feed ad.</summary>
    void ShowFeedAd();
    void SetFeedVisibility();
    void SetFeedInvisibility();
    bool IsReadyFeedAd();

    // ---- interstitial ("loadInterstitialAd", "showInterstitialAd", "isReadyInterstitial")
    void LoadInterstitialAd();

    /// <summary>Ends with the message "onAdDismissed_Inter" when the ad closes.</summary>
    void ShowInterstitialAd();
    bool IsReadyInterstitial();

    // ---- rewarded video ("loadVideoAd", "showVideoAd", "isReadyVideo")
    void LoadVideoAd();

    /// <summary>Sends "onAdReward_video" when the viewer has earned the reward and "onAdDismissed_video" when it closes.</summary>
    void ShowVideoAd();

    /// <summary>True only when <see cref="ShowVideoAd"/> would show a video now.</summary>
    bool IsReadyVideo();

    // ---- full-screen video ("loadVideoAd_full", "showVideoAd_full", "isReadyVideo_full")
    void LoadVideoAdFull();
    void ShowVideoAdFull();
    bool IsReadyVideoFull();

    /// <summary>"getMetaDataFromApplication": the manifest meta-data value of the key, or the default when there is none.</summary>
    string GetMetaDataFromApplication(object? context, string key, string defaultValue);

    // ---- helper class statics
    /// <summary>"getAssetBytes": the whole file at the path inside the app package's assets; null when there is none.</summary>
    byte[]? GetAssetBytes(string path);

    /// <summary>"vibrate": a short vibration.</summary>
    void Vibrate(int flag);

    // ---- local notification class
    /// <summary>"ShowNotification" of the local notification class.</summary>
    void ShowNotification(int id, object? activity, long pushTime, string productName, string text);
}
