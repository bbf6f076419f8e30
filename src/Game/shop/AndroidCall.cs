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
        get => Runtime.Current.Registry.Find<AndroidCall>();
        set => Runtime.Current.Registry.Set(value);
    }

    /// <summary>The banner visibility the game last asked for.</summary>
    public static bool bannerState
    {
        get => Runtime.Current.Registry.Get<BannerState>().shown;
        set => Runtime.Current.Registry.Get<BannerState>().shown = value;
    }

    private sealed class BannerState
    {
        public bool shown;
    }

    protected override void OnCreate()
    {
        if (!ClaimSingleton(this)) return;
        Node.KeepAcrossLoads();
    }

    // ---------------------------------------------------------------- calls

    public static void ShowBanner()
    {
        bannerState = true;
        NativeCall.CallActivity(HostContract.Activity.ShowBanner);
    }

    public static void SetBannerState(bool state)
    {
        bannerState = state;
        NativeCall.CallActivity(state ? HostContract.Activity.SetBannerVisibility : HostContract.Activity.SetBannerInvisibility);
    }

    public static void LoadFeed() => NativeCall.CallActivity(HostContract.Activity.LoadFeedAd);

    public static void ShowFeed() => NativeCall.CallActivity(HostContract.Activity.ShowFeedAd);

    public static void SetFeedState(bool state) =>
        NativeCall.CallActivity(state ? HostContract.Activity.SetFeedVisibility : HostContract.Activity.SetFeedInvisibility);

    public static bool IsReadyFeed() => NativeCall.AskActivity(HostContract.Activity.IsReadyFeedAd);

    public static void LoadInter() => NativeCall.CallActivity(HostContract.Activity.LoadInterstitialAd);

    public static void ShowInter() => NativeCall.CallActivity(HostContract.Activity.ShowInterstitialAd);

    public static bool IsReadyInter() => NativeCall.AskActivity(HostContract.Activity.IsReadyInterstitial);

    public static void LoadVideo() => NativeCall.CallActivity(HostContract.Activity.LoadVideoAd);

    public static void ShowVideo() => NativeCall.CallActivity(HostContract.Activity.ShowVideoAd);

    public static bool IsReadyVideo() => NativeCall.AskActivity(HostContract.Activity.IsReadyVideo);

    public static void LoadVideoFull() => NativeCall.CallActivity(HostContract.Activity.LoadVideoAdFull);

    public static void ShowVideoFull() => NativeCall.CallActivity(HostContract.Activity.ShowVideoAdFull);

    public static bool IsReadyVideoFull() => NativeCall.AskActivity(HostContract.Activity.IsReadyVideoFull);

    // ---------------------------------------------------------------- messages (the text is ignored)

    public void onAdReward_video(string msg) => TerveltAdManager.adVideo.FuncOnReward();
    public void onAdDismissed_video(string msg) => TerveltAdManager.adVideo.FuncOnClose();
    public void onAdClick_video(string msg) => TerveltAdManager.adVideo.FuncOnClick();
    public void onAdShow_video(string msg) => TerveltAdManager.adVideo.FuncOnShow();
    public void onAdReady_video(string msg) { }

    public void onAdReward_full(string msg) => TerveltAdManager.adVideo_full.FuncOnReward();
    public void onAdDismissed_full(string msg) => TerveltAdManager.adVideo_full.FuncOnClose();
    public void onAdClick_full(string msg) => TerveltAdManager.adVideo_full.FuncOnClick();
    public void onAdShow_full(string msg) => TerveltAdManager.adVideo_full.FuncOnShow();
    public void onAdReady_full(string msg) { }

    public void onAdDismissed_Inter(string msg) => TerveltAdManager.adInterstitial.FuncOnClose();
    public void onAdClick_Inter(string msg) => TerveltAdManager.adInterstitial.FuncOnClick();

    /// <summary>A banner loaded or shown: the host is told again the visibility the game wants.</summary>
    public void onAdShow_banner(string msg) => SetBannerState(bannerState);
    public void onAdReady_banner(string msg) => SetBannerState(bannerState);

    public void onAdShow_splash(string msg) { }
    public void onAdReady_splash(string msg) { }
    public void onAdClick_splash(string msg) { }
    public void onAdDismissed_splash(string msg) { }
    public void onAdReward_splash(string msg) { }

    /// <summary>Only the messages of the contract reach a method; any other name is refused.</summary>
    bool IHostMessageReceiver.OnHostMessage(string message, string argument)
    {
        Action<string>? handler = message switch
        {
            HostContract.Messages.AdRewardVideo => onAdReward_video,
            HostContract.Messages.AdDismissedVideo => onAdDismissed_video,
            HostContract.Messages.AdClickVideo => onAdClick_video,
            HostContract.Messages.AdShowVideo => onAdShow_video,
            HostContract.Messages.AdReadyVideo => onAdReady_video,
            HostContract.Messages.AdRewardFull => onAdReward_full,
            HostContract.Messages.AdDismissedFull => onAdDismissed_full,
            HostContract.Messages.AdClickFull => onAdClick_full,
            HostContract.Messages.AdShowFull => onAdShow_full,
            HostContract.Messages.AdReadyFull => onAdReady_full,
            HostContract.Messages.AdDismissedInter => onAdDismissed_Inter,
            HostContract.Messages.AdClickInter => onAdClick_Inter,
            HostContract.Messages.AdShowBanner => onAdShow_banner,
            HostContract.Messages.AdReadyBanner => onAdReady_banner,
            HostContract.Messages.AdShowSplash => onAdShow_splash,
            HostContract.Messages.AdReadySplash => onAdReady_splash,
            HostContract.Messages.AdClickSplash => onAdClick_splash,
            HostContract.Messages.AdDismissedSplash => onAdDismissed_splash,
            HostContract.Messages.AdRewardSplash => onAdReward_splash,
            _ => null,
        };
        handler?.Invoke(argument);
        return handler != null;
    }
}
