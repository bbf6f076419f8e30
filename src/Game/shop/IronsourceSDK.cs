/*
 * Stands in the scene as the ad component while its load and show methods do nothing, so calling
 * them has no effect. At creation it claims the single instance slot, keeps its node across scene
 * loads and copies the app key from the settings. The instance and the static settings live in the
 * current runtime's registry, not in static fields, so they belong to that runtime. The event
 * handlers clear the loading and playing flags where needed, then pass the event to the video,
 * interstitial or banner record of TerveltAdManager.
 */
using System.Collections;
using Engine;
using Orrin.Library;

namespace vx;

/// <summary>
/// The ad mediation component. The ads go through the host activity, so it does nothing here; its event handlers,
/// which nothing registers, would forward to the same callback records as the host's messages.
/// </summary>
public sealed class IronsourceSDK : Component
{
    public static IronsourceSDK? Instance
    {
        get => Runtime.Current.Registry.Find<IronsourceSDK>();
        set => Runtime.Current.Registry.Set(value);
    }
    public static bool isActive { get => S.isActive; set => S.isActive = value; }
    public static string uniqueUserId { get => S.uniqueUserId; set => S.uniqueUserId = value; }

    /// <summary>The mediation service's app key, read from the settings at start-up; a secret, never logged.</summary>
    public static string appKey { get => S.appKey; set => S.appKey = value; }

    private static MediationState S => Runtime.Current.Registry.Get<MediationState>();

    private sealed class MediationState
    {
        public bool isActive = true;
        public string uniqueUserId = "linehero-player";
        public string appKey = "";
    }

    /// <summary>
    /// Cleared when an interstitial is shown, clicked, closed or fails to load; the ready event
    /// leaves it unchanged.
    /// </summary>
    public bool isLoadingInter;
    public bool isPlayingAD;

    protected override void OnCreate()
    {
        // A refused claim must stop here, or a second copy would also be kept across loads and
        // write the shared app key again.
        if (!ClaimSingleton(this)) return;
        Node.KeepAcrossLoads();
        appKey = SdkSettings.From(Runtime.Settings).MediationAppKey;
    }

    protected override void OnStart() => StartRoutine(WaitAfterStart());

    protected override void OnDestroy()
    {
        ReleaseSingleton(this);
    }

    private static IEnumerator WaitAfterStart()
    {
        yield return Wait.Seconds(0.1f);
    }

    public void LoadAdOnStart() { }
    public void LoadInterstitial() { }
    public void RegisterEvent() { }
    public void LoadBanner() { }
    public void ShowBanner() { }
    public void DestroyBanner() { }
    public void ShowVideo() { }
    public void ShowInterstitial() { }
    protected override void OnAppPause(bool paused) { }

    /// <summary>
    /// Both ready answers are constants, independent of isActive and the two flags.
    /// </summary>
    public bool IsReadyVideo() => true;
    public bool IsReadyInterstitial() => false;

    // ---------------------------------------------------------------- mediation events (nothing registers them)

    public void OnRewardedVideoOpened() => TerveltAdManager.adVideo.FuncOnShow();

    public void OnRewardedVideoClosed()
    {
        // Cleared before the callback, so code run by it already sees that no ad is playing, and a
        // value it sets is not overwritten.
        isPlayingAD = false;
        TerveltAdManager.adVideo.FuncOnClose();
    }

    public void OnRewardedVideoRewarded()
    {
        isPlayingAD = false;
        TerveltAdManager.adVideo.FuncOnReward();
    }

    public void OnRewardedVideoClicked() => TerveltAdManager.adVideo.FuncOnClick();

    public void OnInterstitialShowSucceeded()
    {
        isLoadingInter = false;
        TerveltAdManager.adInterstitial.FuncOnShow();
    }

    public void OnInterstitialClicked()
    {
        isLoadingInter = false;
        TerveltAdManager.adInterstitial.FuncOnClick();
    }

    public void OnInterstitialClosed()
    {
        isLoadingInter = false;
        isPlayingAD = false;
        TerveltAdManager.adInterstitial.FuncOnClose();
    }

    public void OnInterstitialLoadFailed()
    {
        isLoadingInter = false;
        // The event carries no reason, so the record gets an empty text.
        TerveltAdManager.adInterstitial.FuncOnLoadFail("");
    }

    public void OnInterstitialReady() => Log.Info("[zt] mediation interstitial ready");

    public void OnBannerLoaded() => TerveltAdManager.adBanner.FuncOnLoad();

    /// <summary>
    /// A null reason becomes an empty text, so the record's handler never receives null.
    /// </summary>
    public void OnBannerLoadFailed(string reason) => TerveltAdManager.adBanner.FuncOnLoadFail(reason ?? "");

    public void OnBannerClicked() => TerveltAdManager.adBanner.FuncOnClick();
}
