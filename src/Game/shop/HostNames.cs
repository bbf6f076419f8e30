using Engine;

namespace vx;

/// <summary>
/// The names the game and its host activity agree on: host classes, their fields and methods, and the messages the
/// host sends back. Both sides bind only through these names; <see cref="Contract"/> hands them to the engine.
/// </summary>
public static class HostNames
{
    /// <summary>The helper class whose static methods read package assets and vibrate.</summary>
    public const string HelperClass = "com.nimbus.AndroidHelper";

    /// <summary>The activity class; its static field <see cref="ActivityInstanceField"/> holds the running activity.</summary>
    public const string ActivityClass = "com.nimbus.MainActivity";
    public const string ActivityInstanceField = "instance";

    /// <summary>The engine's own player class, whose static field holds the activity the engine runs in.</summary>
    public const string PlayerClass = "engine.HostPlayer";
    public const string CurrentActivityField = "currentActivity";

    /// <summary>The local notification class.</summary>
    public const string LocalPushClass = "com.tool.LocalPush";

    /// <summary>The host's map class, filled with "put".</summary>
    public const string MapClass = "java.util.HashMap";
    public const string MapPut = "put";

    /// <summary>Static methods of <see cref="HelperClass"/>.</summary>
    public static class Helper
    {
        public const string GetAssetBytes = "getAssetBytes";
        public const string Vibrate = "vibrate";
    }

    /// <summary>Static method of <see cref="LocalPushClass"/>: (int, activity, long time, string product name, string text).</summary>
    public const string ShowNotification = "ShowNotification";

    /// <summary>Methods of the activity object; none takes arguments but the meta-data query.</summary>
    public static class Activity
    {
        public const string ShowBanner = "showBanner";
        public const string SetBannerVisibility = "setBannerVisibility";
        public const string SetBannerInvisibility = "setBannerInvisibility";
        public const string LoadFeedAd = "loadFeedAd";
        public const string ShowFeedAd = "showFeedAd";
        public const string SetFeedVisibility = "setFeedVisibility";
        public const string SetFeedInvisibility = "setFeedInvisibility";
        public const string IsReadyFeedAd = "isReadyFeedAd";
        public const string LoadInterstitialAd = "loadInterstitialAd";
        public const string ShowInterstitialAd = "showInterstitialAd";
        public const string IsReadyInterstitial = "isReadyInterstitial";
        public const string LoadVideoAd = "loadVideoAd";
        public const string ShowVideoAd = "showVideoAd";
        public const string IsReadyVideo = "isReadyVideo";
        public const string LoadVideoAdFull = "loadVideoAd_full";
        public const string ShowVideoAdFull = "showVideoAd_full";
        public const string IsReadyVideoFull = "isReadyVideo_full";

        /// <summary>(activity context, string key, string default) → string.</summary>
        public const string GetMetaDataFromApplication = "getMetaDataFromApplication";
    }

    /// <summary>Messages the host sends to the object that carries the ad receiver; each takes one string, which is ignored.</summary>
    public static class Messages
    {
        public const string AdRewardVideo = "onAdReward_video";
        public const string AdDismissedVideo = "onAdDismissed_video";
        public const string AdClickVideo = "onAdClick_video";
        public const string AdShowVideo = "onAdShow_video";
        public const string AdReadyVideo = "onAdReady_video";
        public const string AdRewardFull = "onAdReward_full";
        public const string AdDismissedFull = "onAdDismissed_full";
        public const string AdClickFull = "onAdClick_full";
        public const string AdShowFull = "onAdShow_full";
        public const string AdReadyFull = "onAdReady_full";
        public const string AdDismissedInter = "onAdDismissed_Inter";
        public const string AdClickInter = "onAdClick_Inter";
        public const string AdShowBanner = "onAdShow_banner";
        public const string AdReadyBanner = "onAdReady_banner";
        public const string AdShowSplash = "onAdShow_splash";
        public const string AdReadySplash = "onAdReady_splash";
        public const string AdClickSplash = "onAdClick_splash";
        public const string AdDismissedSplash = "onAdDismissed_splash";
        public const string AdRewardSplash = "onAdReward_splash";

        /// <summary>Sent to the object that carries the analytics and ad manager, with the ad timing text.</summary>
        public const string AdTimingData = "ReleaeTerveltAdData";
    }

    /// <summary>The same names for the engine's host bridge and its desktop and test hosts.</summary>
    public static readonly HostContract Contract = new()
    {
        HelperClass = HelperClass,
        ActivityClass = ActivityClass,
        ActivityInstanceField = ActivityInstanceField,
        PlayerClass = PlayerClass,
        CurrentActivityField = CurrentActivityField,
        LocalPushClass = LocalPushClass,
        ShowNotification = ShowNotification,
        MapClass = MapClass,
        MapPut = MapPut,
        GetAssetBytes = Helper.GetAssetBytes,
        Vibrate = Helper.Vibrate,
        Activity = new HostActivityMethods
        {
            ShowBanner = Activity.ShowBanner,
            SetBannerVisibility = Activity.SetBannerVisibility,
            SetBannerInvisibility = Activity.SetBannerInvisibility,
            LoadFeedAd = Activity.LoadFeedAd,
            ShowFeedAd = Activity.ShowFeedAd,
            SetFeedVisibility = Activity.SetFeedVisibility,
            SetFeedInvisibility = Activity.SetFeedInvisibility,
            IsReadyFeedAd = Activity.IsReadyFeedAd,
            LoadInterstitialAd = Activity.LoadInterstitialAd,
            ShowInterstitialAd = Activity.ShowInterstitialAd,
            IsReadyInterstitial = Activity.IsReadyInterstitial,
            LoadVideoAd = Activity.LoadVideoAd,
            ShowVideoAd = Activity.ShowVideoAd,
            IsReadyVideo = Activity.IsReadyVideo,
            LoadVideoAdFull = Activity.LoadVideoAdFull,
            ShowVideoAdFull = Activity.ShowVideoAdFull,
            IsReadyVideoFull = Activity.IsReadyVideoFull,
            GetMetaDataFromApplication = Activity.GetMetaDataFromApplication,
        },
        Messages = new HostAdMessages
        {
            AdShowBanner = Messages.AdShowBanner,
            AdDismissedInter = Messages.AdDismissedInter,
            AdShowVideo = Messages.AdShowVideo,
            AdRewardVideo = Messages.AdRewardVideo,
            AdDismissedVideo = Messages.AdDismissedVideo,
            AdShowFull = Messages.AdShowFull,
            AdRewardFull = Messages.AdRewardFull,
            AdDismissedFull = Messages.AdDismissedFull,
        },
    };
}
