/*
 * Forwards readiness checks, load requests and show requests for rewarded, full-screen rewarded
 * and interstitial ads straight to AndroidCall, one call each. Show calls carry no callbacks, so a
 * caller sets the matching listener first; it lands in a record looked up through the current
 * runtime's registry. Banners have listener setters, but their load, show and hide calls are
 * empty.
 */
using vx;

namespace Orrin.Library;

/// <summary>The game's ad facade over the host activity; the host's ad messages fire its four callback records.</summary>
public static class TerveltAdManager
{
    /// <summary>
    /// The lookup runs on each access, so a record kept by a caller belongs to the runtime that was
    /// current then.
    /// </summary>
    public static ADAction adVideo_full { get => Actions.videoFull; set => Actions.videoFull = value; }
    public static ADAction adVideo { get => Actions.video; set => Actions.video = value; }
    public static ADAction adInterstitial { get => Actions.interstitial; set => Actions.interstitial = value; }
    public static ADAction adBanner { get => Actions.banner; set => Actions.banner = value; }

    // The callback records of the current runtime.
    private static AdActions Actions => Engine.Runtime.Current.Registry.Get<AdActions>();

    private sealed class AdActions
    {
        public ADAction videoFull = new();
        public ADAction video = new();
        public ADAction interstitial = new();
        public ADAction banner = new();
    }

    public static bool IsRewardAdReady() => AndroidCall.IsReadyVideo();
    public static bool IsInterstitialAdReady() => AndroidCall.IsReadyInter();
    public static bool IsRewardAd_Full_Ready() => AndroidCall.IsReadyVideoFull();
    /// <summary>
    /// Constant false, in line with the empty banner calls below: a caller that tests it first
    /// takes its no-banner path.
    /// </summary>
    public static bool IsBannerAdRready() => false;

    /// <summary>
    /// The log line follows the request, not its result; readiness is asked separately through
    /// IsRewardAdReady.
    /// </summary>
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

    /// <summary>
    /// Overwrites four slots of the shared record, so one listener set holds at a time and a null
    /// argument clears its slot. The load callbacks stay as they were.
    /// </summary>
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

    /// <summary>
    /// Takes no reward callback and leaves the record's onReward untouched.
    /// </summary>
    public static void SetShowInterstitialAdListener(Action? onAdShowed, Action? onAdClicked, Action? onAdClosed)
    {
        adInterstitial.onShow = onAdShowed;
        adInterstitial.onClick = onAdClicked;
        adInterstitial.onClose = onAdClosed;
    }

    /// <summary>
    /// Sets only the load slots, so a click callback set by SetShowBannerAdListener survives, in
    /// either order.
    /// </summary>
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
    /// <summary>
    /// Listeners set earlier stay in their records after this call.
    /// </summary>
    public static void Destroy() { }
}
