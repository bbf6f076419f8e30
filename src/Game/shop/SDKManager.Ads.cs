using Engine;
using Orrin.Library;

namespace vx;

/// <summary>
/// The ads: rewarded video, interstitial, full-screen video and banner through the ad facade, and the ad timing
/// text the host sends.
/// </summary>
/// <remarks>
/// Each shown rewarded video has a number. Its reward callback sends the reward at most once, and only for that
/// video, so a host message that comes twice, or when no video is being shown, grants nothing more.
/// </remarks>
public sealed partial class SDKManager
{
    /// <summary>True from a rewarded video's show until 1 s of game time after it closes.</summary>
    public bool isPlayingVideo;

    /// <summary>
    /// A video whose dismissal never came is taken as closed after this many seconds of real time, so the flag
    /// cannot stay set for good (the merge board skips its offline earnings while it is).
    /// </summary>
    public const float VideoDismissTimeout = 120f;

    private CallHandle? videoReset;
    private CallHandle? videoTimeout;
    private int lastVideo;
    private int rewardedVideo;
    private int rewardingVideo;

    /// <summary>The number of the last rewarded video shown; 0 before the first.</summary>
    public int LastVideo => lastVideo;

    /// <summary>While a video's reward is being sent: that video's number; 0 otherwise.</summary>
    public int RewardingVideo => rewardingVideo;

    public bool IsRewardAdReady(bool isLogEvent = false, KDVPoints.ADTrigger trigger = KDVPoints.ADTrigger.Defalut) =>
        TerveltAdManager.IsRewardAdReady();

    public void LoadRewardAd() => TerveltAdManager.LoadRewardAd();

    /// <summary>Shows a rewarded video; when none is ready it asks for one and returns.</summary>
    public void ShowRewardAd(KDVPoints.ADTrigger trigger, bool isClearAll = false)
    {
        if (!IsRewardAdReady())
        {
            LoadRewardAd();
            return;
        }
        int video = ++lastVideo;
        TerveltAdManager.SetShowRewardAdListener(null, null, OnVideoClosed, () => OnVideoReward(video, trigger));
        if (isClearAll) RewardVideoMonoObject.ClearAll();
        videoReset?.Kill();
        videoReset = null;
        isPlayingVideo = true;
        videoTimeout?.Kill();
        videoTimeout = Runtime.Scheduler.Delay(VideoDismissTimeout, () =>
        {
            videoTimeout = null;
            if (!isPlayingVideo || videoReset != null) return;
            Log.Warning("[zt] no dismissal came for the rewarded video; it is taken as closed");
            StartVideoReset();
        }, realTime: true, owner: this);
        TerveltAdManager.ShowRewardAd();
    }

    private void OnVideoReward(int video, KDVPoints.ADTrigger trigger)
    {
        if (video <= rewardedVideo)
        {
            Log.Warning("[zt] a second reward message for one video is ignored");
            return;
        }
        rewardedVideo = video;
        rewardingVideo = video;
        try
        {
            EventMgr.SendEvent<object>(ET.OnVideoCallBack, VideoCallBack.Reward);
        }
        finally
        {
            rewardingVideo = 0;
        }
        LogUmeng(trigger.ToString());
    }

    private void OnVideoClosed()
    {
        LoadRewardAd();
        StartVideoReset();
    }

    /// <summary>
    /// The app came back while a video was still marked as playing: the video is over (a player returns once it
    /// closed), even when the host never sent the dismissal.
    /// </summary>
    private void OnResumeDuringVideo()
    {
        if (isPlayingVideo && videoReset == null) StartVideoReset();
    }

    private void StartVideoReset()
    {
        videoTimeout?.Kill();
        videoTimeout = null;
        videoReset?.Kill();
        videoReset = Runtime.Scheduler.Delay(1f, () =>
        {
            videoReset = null;
            isPlayingVideo = false;
        }, owner: this);
    }

    public bool IsInterstitialAdReady(bool isLogEvent = false, KDVPoints.ADTrigger trigger = KDVPoints.ADTrigger.Defalut) =>
        TerveltAdManager.IsInterstitialAdReady();

    public void LoadInterstitialAd() => TerveltAdManager.LoadInterstitialAd();

    /// <summary>Shows an interstitial when one is ready; its close is reported and the next one loaded. <paramref name="onClose"/> is not run.</summary>
    public void ShowInterstitialAd(bool isReadyLogEvent = false, KDVPoints.ADTrigger trigger = KDVPoints.ADTrigger.Defalut, Action? onClose = null)
    {
        if (!IsInterstitialAdReady()) return;
        TerveltAdManager.SetShowInterstitialAdListener(null, null, () =>
        {
            LogUmeng("InterstitialAD");
            LoadInterstitialAd();
        });
        TerveltAdManager.ShowInterstitialAd();
    }

    public bool IsRewardAdReadyFull(bool isLogEvent = false, KDVPoints.ADTrigger trigger = KDVPoints.ADTrigger.Defalut) =>
        TerveltAdManager.IsRewardAd_Full_Ready();

    public void LoadRewardAd_full() => TerveltAdManager.LoadRewardAdFull();

    public void ShowRewardAdFull()
    {
        if (!IsRewardAdReadyFull())
        {
            LoadRewardAd_full();
            return;
        }
        TerveltAdManager.SetShowRewardAd_fullListener(null, null, LoadRewardAd_full, () => LogUmeng("FullVideoRewardAD"));
        TerveltAdManager.ShowRewardAd_Full();
    }

    public void ShowBanner() => AndroidCall.ShowBanner();

    public void SetBannerState(bool state) => AndroidCall.SetBannerState(state);

    /// <summary>The member name of the placement.</summary>
    public string GetADTrigger(KDVPoints.ADTrigger trigger) => trigger.ToString();

    /// <summary>
    /// The host's ad timing text ("AdData.json"): read into new settings that replace the current ones; on the first
    /// launch the interstitial timer starts again from the new first delay. A text that does not read changes nothing.
    /// </summary>
    public void ReleaeTerveltAdData(string con)
    {
        if (string.IsNullOrEmpty(con))
        {
            Log.Info("AdData.json .... null");
            return;
        }
        JsonData data;
        try
        {
            data = JsonData.Parse(con);
        }
        catch (Exception e)
        {
            Log.Warning(e.ToString());
            return;
        }
        Utils.adData = data;
        if (DataMgr.Instance.playerData.enterGame == 1) DataMgr.Instance.ResetInterailInteralTime(data.t1);
    }

    /// <summary>At the first frame: the first interstitial waits <c>t1</c> on the first launch, else 30 s; then the ads are preloaded.</summary>
    public void LoadTerveltAdData()
    {
        var data = DataMgr.Instance;
        int t = data.playerData.enterGame == 1 ? Utils.adData.t1 : 30;
        data.ResetInterailInteralTime(t);
        LoadInterstitialAd();
        LoadRewardAd();
    }
}
