/*
 * Holds one ready-made HostContract with the class, field, method and message names of the host
 * tests, which either set it on the Runtime or derive a changed copy from it, and repeat its
 * strings as literals when they call the bridge.
 */
using Engine;

/// <summary>Host names for the engine's host tests, as a game would hand them over.</summary>
internal static class TestHostContract
{
    /// <summary>
    /// The strings follow no single pattern: isReadyFeedAd ends in Ad but isReadyInterstitial does
    /// not, and onAdDismissed_Inter has a capital where onAdDismissed_video has none. A name can
    /// therefore not be worked out from its member, and a change here needs the same change in the
    /// tests' literals. The instance is shared, so a variant is made as a copy.
    /// </summary>
    public static readonly HostContract Names = new()
    {
        HelperClass = "com.nimbus.AndroidHelper",
        ActivityClass = "com.nimbus.MainActivity",
        ActivityInstanceField = "instance",
        PlayerClass = "engine.HostPlayer",
        CurrentActivityField = "currentActivity",
        LocalPushClass = "com.tool.LocalPush",
        ShowNotification = "ShowNotification",
        MapClass = "java.util.HashMap",
        MapPut = "put",
        GetAssetBytes = "getAssetBytes",
        Vibrate = "vibrate",
        Activity = new HostActivityMethods
        {
            ShowBanner = "showBanner",
            SetBannerVisibility = "setBannerVisibility",
            SetBannerInvisibility = "setBannerInvisibility",
            LoadFeedAd = "loadFeedAd",
            ShowFeedAd = "showFeedAd",
            SetFeedVisibility = "setFeedVisibility",
            SetFeedInvisibility = "setFeedInvisibility",
            IsReadyFeedAd = "isReadyFeedAd",
            LoadInterstitialAd = "loadInterstitialAd",
            ShowInterstitialAd = "showInterstitialAd",
            IsReadyInterstitial = "isReadyInterstitial",
            LoadVideoAd = "loadVideoAd",
            ShowVideoAd = "showVideoAd",
            IsReadyVideo = "isReadyVideo",
            LoadVideoAdFull = "loadVideoAd_full",
            ShowVideoAdFull = "showVideoAd_full",
            IsReadyVideoFull = "isReadyVideo_full",
            GetMetaDataFromApplication = "getMetaDataFromApplication",
        },
        Messages = new HostAdMessages
        {
            AdShowBanner = "onAdShow_banner",
            AdDismissedInter = "onAdDismissed_Inter",
            AdShowVideo = "onAdShow_video",
            AdRewardVideo = "onAdReward_video",
            AdDismissedVideo = "onAdDismissed_video",
            AdShowFull = "onAdShow_full",
            AdRewardFull = "onAdReward_full",
            AdDismissedFull = "onAdDismissed_full",
        },
    };
}
