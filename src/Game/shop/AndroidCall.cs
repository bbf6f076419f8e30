/*
 * Carries the game's ad requests to the host activity and the host's ad messages back to the
 * game's ad objects. The requests are static, go out through NativeCall and need no instance.
 * Messages enter at OnHostMessage, which picks an onAd method by name; those for video, full video
 * and interstitial mostly forward to the matching ad object, while the splash ones do nothing. The
 * banner works differently: its wanted visibility is remembered in the runtime's registry, and a
 * banner message sends it to the host once more.
 */
using Engine;
using Orrin.Library;

namespace vx;

/// <summary>
/// The ad calls to the host activity, and the receiver of the host's ad messages: its object is the one the host
/// addresses them to. One per process; a later copy destroys its own object.
/// </summary>
public sealed class AndroidCall : Component, IHostMessageReceiver
{
    public static AndroidCall? Instance
    {
        // Held in the current runtime's registry and not in a static field, so the instance
        // belongs to that runtime; it can be null.
        get => Runtime.Current.Registry.Find<AndroidCall>();
        set => Runtime.Current.Registry.Set(value);
    }

    /// <summary>The banner visibility the game last asked for.</summary>
    public static bool bannerState
    {
        get => Runtime.Current.Registry.Get<BannerState>().shown;
        set => Runtime.Current.Registry.Get<BannerState>().shown = value;
    }

    /// <summary>
    /// Gives the flag a type of its own to be found by in the registry. It starts false, so a
    /// banner message that comes before any request makes the banner invisible.
    /// </summary>
    private sealed class BannerState
    {
        public bool shown;
    }

    protected override void OnCreate()
    {
        // A copy that loses the claim must stop here, or it would also be marked to survive scene
        // loads.
        if (!ClaimSingleton(this)) return;
        Node.KeepAcrossLoads();
    }

    // ---------------------------------------------------------------- calls

    public static void ShowBanner()
    {
        // Recorded before the host is called, so a banner message that follows already finds the
        // new wish.
        bannerState = true;
        NativeCall.CallActivity(HostNames.Activity.ShowBanner);
    }

    public static void SetBannerState(bool state)
    {
        bannerState = state;
        NativeCall.CallActivity(state ? HostNames.Activity.SetBannerVisibility : HostNames.Activity.SetBannerInvisibility);
    }

    public static void LoadFeed() => NativeCall.CallActivity(HostNames.Activity.LoadFeedAd);

    public static void ShowFeed() => NativeCall.CallActivity(HostNames.Activity.ShowFeedAd);

    /// <summary>
    /// Only passed on, not remembered as the banner's state is, so a caller that needs it applied
    /// again has to call again.
    /// </summary>
    public static void SetFeedState(bool state) =>
        NativeCall.CallActivity(state ? HostNames.Activity.SetFeedVisibility : HostNames.Activity.SetFeedInvisibility);

    /// <summary>
    /// The host is asked at each call; no answer is cached on this side.
    /// </summary>
    public static bool IsReadyFeed() => NativeCall.AskActivity(HostNames.Activity.IsReadyFeedAd);

    public static void LoadInter() => NativeCall.CallActivity(HostNames.Activity.LoadInterstitialAd);

    public static void ShowInter() => NativeCall.CallActivity(HostNames.Activity.ShowInterstitialAd);

    public static bool IsReadyInter() => NativeCall.AskActivity(HostNames.Activity.IsReadyInterstitial);

    public static void LoadVideo() => NativeCall.CallActivity(HostNames.Activity.LoadVideoAd);

    public static void ShowVideo() => NativeCall.CallActivity(HostNames.Activity.ShowVideoAd);

    /// <summary>
    /// The way to learn that a video is ready, since the ready message itself changes nothing in
    /// the game.
    /// </summary>
    public static bool IsReadyVideo() => NativeCall.AskActivity(HostNames.Activity.IsReadyVideo);

    public static void LoadVideoFull() => NativeCall.CallActivity(HostNames.Activity.LoadVideoAdFull);

    public static void ShowVideoFull() => NativeCall.CallActivity(HostNames.Activity.ShowVideoAdFull);

    public static bool IsReadyVideoFull() => NativeCall.AskActivity(HostNames.Activity.IsReadyVideoFull);

    // ---------------------------------------------------------------- messages (the text is ignored)

    public void onAdReward_video(string msg) => TerveltAdManager.adVideo.FuncOnReward();
    /// <summary>
    /// Dismissal and reward arrive as separate messages, so closing a video does not by itself run
    /// FuncOnReward.
    /// </summary>
    public void onAdDismissed_video(string msg) => TerveltAdManager.adVideo.FuncOnClose();
    public void onAdClick_video(string msg) => TerveltAdManager.adVideo.FuncOnClick();
    public void onAdShow_video(string msg) => TerveltAdManager.adVideo.FuncOnShow();
    public void onAdReady_video(string msg) { }

    /// <summary>
    /// The full videos report to adVideo_full, an ad object apart from adVideo, so the callbacks of
    /// the two kinds do not mix.
    /// </summary>
    public void onAdReward_full(string msg) => TerveltAdManager.adVideo_full.FuncOnReward();
    public void onAdDismissed_full(string msg) => TerveltAdManager.adVideo_full.FuncOnClose();
    public void onAdClick_full(string msg) => TerveltAdManager.adVideo_full.FuncOnClick();
    public void onAdShow_full(string msg) => TerveltAdManager.adVideo_full.FuncOnShow();
    public void onAdReady_full(string msg) { }

    /// <summary>
    /// Interstitials report only closing and clicks here; there is no reward to pass on.
    /// </summary>
    public void onAdDismissed_Inter(string msg) => TerveltAdManager.adInterstitial.FuncOnClose();
    public void onAdClick_Inter(string msg) => TerveltAdManager.adInterstitial.FuncOnClick();

    /// <summary>A banner loaded or shown: the host is told again the visibility the game wants.</summary>
    public void onAdShow_banner(string msg) => SetBannerState(bannerState);
    /// <summary>
    /// If the game called SetBannerState(false) while the banner was still loading, this message
    /// makes the host hide it once it is ready.
    /// </summary>
    public void onAdReady_banner(string msg) => SetBannerState(bannerState);

    /// <summary>
    /// Does nothing, yet its name is still accepted: OnHostMessage returns true for it, as for the
    /// other empty handlers.
    /// </summary>
    public void onAdShow_splash(string msg) { }
    public void onAdReady_splash(string msg) { }
    public void onAdClick_splash(string msg) { }
    public void onAdDismissed_splash(string msg) { }
    public void onAdReward_splash(string msg) { }

    /// <summary>Only the messages of the contract reach a method; any other name is refused.</summary>
    bool IHostMessageReceiver.OnHostMessage(string message, string argument)
    {
        // Names must match exactly. A new message needs its constant, its method and an arm here;
        // without the arm it falls to null and is refused.
        Action<string>? handler = message switch
        {
            HostNames.Messages.AdRewardVideo => onAdReward_video,
            HostNames.Messages.AdDismissedVideo => onAdDismissed_video,
            HostNames.Messages.AdClickVideo => onAdClick_video,
            HostNames.Messages.AdShowVideo => onAdShow_video,
            HostNames.Messages.AdReadyVideo => onAdReady_video,
            HostNames.Messages.AdRewardFull => onAdReward_full,
            HostNames.Messages.AdDismissedFull => onAdDismissed_full,
            HostNames.Messages.AdClickFull => onAdClick_full,
            HostNames.Messages.AdShowFull => onAdShow_full,
            HostNames.Messages.AdReadyFull => onAdReady_full,
            HostNames.Messages.AdDismissedInter => onAdDismissed_Inter,
            HostNames.Messages.AdClickInter => onAdClick_Inter,
            HostNames.Messages.AdShowBanner => onAdShow_banner,
            HostNames.Messages.AdReadyBanner => onAdReady_banner,
            HostNames.Messages.AdShowSplash => onAdShow_splash,
            HostNames.Messages.AdReadySplash => onAdReady_splash,
            HostNames.Messages.AdClickSplash => onAdClick_splash,
            HostNames.Messages.AdDismissedSplash => onAdDismissed_splash,
            HostNames.Messages.AdRewardSplash => onAdReward_splash,
            _ => null,
        };
        handler?.Invoke(argument);
        // True means the name was known, not that anything happened: AdReadyVideo gives true
        // though its method is empty, and an unknown name gives false without running anything.
        return handler != null;
    }
}
