using vx;

namespace Orrin.Library;

/// <summary>The game's ad facade over the host activity; the host's ad messages fire its four callback records.</summary>
public static class TerveltAdManager
{
    public static ADAction adVideo_full;
    public static ADAction adVideo;
    public static ADAction adInterstitial;
    public static ADAction adBanner;

    static TerveltAdManager()
    {
        adVideo_full = new ADAction();
        adVideo = new ADAction();
        adInterstitial = new ADAction();
        adBanner = new ADAction();
    }

    public static bool IsRewardAdReady() => AndroidCall.IsReadyVideo();
    public static bool IsInterstitialAdReady() => AndroidCall.IsReadyInter();
    public static bool IsRewardAd_Full_Ready() => AndroidCall.IsReadyVideoFull();
    public static bool IsBannerAdRready() => false;

    public static void LoadRewardAd()
    {
        AndroidCall.LoadVideo();
        Engine.Log.Info("加载广告");
    }

    public static void LoadInterstitialAd() => AndroidCall.LoadInter();
    public static void LoadRewardAdFull() => AndroidCall.LoadVideoFull();

    public static void ShowRewardAd() => AndroidCall.ShowVideo();
    public static void ShowInterstitialAd() => AndroidCall.ShowInter();
    public static void ShowRewardAd_Full() => AndroidCall.ShowVideoFull();

    public static void SetShowRewardAdListener(Action? onAdShowed, Action? onAdClicked, Action? onAdClosed, Action? onAdReward)
    {
        adVideo.onShow = onAdShowed;
        adVideo.onClick = onAdClicked;
        adVideo.onClose = onAdClosed;
        adVideo.onReward = onAdReward;
    }

    public static void SetShowRewardAd_fullListener(Action? onAdShowed, Action? onAdClicked, Action? onAdClosed, Action? onAdReward)
    {
        adVideo_full.onShow = onAdShowed;
        adVideo_full.onClick = onAdClicked;
        adVideo_full.onClose = onAdClosed;
        adVideo_full.onReward = onAdReward;
    }

    public static void SetShowInterstitialAdListener(Action? onAdShowed, Action? onAdClicked, Action? onAdClosed)
    {
        adInterstitial.onShow = onAdShowed;
        adInterstitial.onClick = onAdClicked;
        adInterstitial.onClose = onAdClosed;
    }

    public static void SetLoadBannerAdListener(Action? onSuccess, Action<string>? onFail)
    {
        adBanner.onLoad = onSuccess;
        adBanner.onLoadFail = onFail;
    }

    /// <summary>Only the click is kept: nothing reacts to a banner impression.</summary>
    public static void SetShowBannerAdListener(Action? onAdImpressed, Action? onAdClicked) => adBanner.onClick = onAdClicked;

    // The ads are loaded and shown by the host activity; these stay for callers of the facade and do nothing.
    public static void Init() { }
    public static void checkSDKInit() { }
    public static void LoadBannerAd() { }
    public static void ShowBannerAd(int position) { }
    public static void HideBannerAd() { }
    public static void Destroy() { }

    /// <summary>Drops every callback; for tests that start the game more than once.</summary>
    internal static void ResetForTests()
    {
        adVideo_full = new ADAction();
        adVideo = new ADAction();
        adInterstitial = new ADAction();
        adBanner = new ADAction();
    }
}
