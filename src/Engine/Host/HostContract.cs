namespace Engine;

/// <summary>
/// The names of the host's classes, fields, methods and messages, as the game agreed them with its host activity.
/// The engine knows none of them: the game hands them over (<see cref="Runtime.HostContract"/>), and the bridge and
/// the desktop and test hosts bind through them.
/// </summary>
public sealed record HostContract
{
    /// <summary>The helper class whose static methods read package assets and vibrate.</summary>
    public required string HelperClass { get; init; }

    /// <summary>The activity class; its static field <see cref="ActivityInstanceField"/> holds the running activity.</summary>
    public required string ActivityClass { get; init; }
    public required string ActivityInstanceField { get; init; }

    /// <summary>The engine player's class, whose static field <see cref="CurrentActivityField"/> holds the activity the engine runs in.</summary>
    public required string PlayerClass { get; init; }
    public required string CurrentActivityField { get; init; }

    /// <summary>The local notification class and its static method: (int, activity, long time, string product name, string text).</summary>
    public required string LocalPushClass { get; init; }
    public required string ShowNotification { get; init; }

    /// <summary>The host's map class, filled with <see cref="MapPut"/>.</summary>
    public required string MapClass { get; init; }
    public required string MapPut { get; init; }

    /// <summary>Static methods of <see cref="HelperClass"/>.</summary>
    public required string GetAssetBytes { get; init; }
    public required string Vibrate { get; init; }

    public required HostActivityMethods Activity { get; init; }

    public required HostAdMessages Messages { get; init; }
}

/// <summary>The methods of the activity object, one per member of <see cref="IHostActivity"/>.</summary>
public sealed record HostActivityMethods
{
    public required string ShowBanner { get; init; }
    public required string SetBannerVisibility { get; init; }
    public required string SetBannerInvisibility { get; init; }
    public required string LoadFeedAd { get; init; }
    public required string ShowFeedAd { get; init; }
    public required string SetFeedVisibility { get; init; }
    public required string SetFeedInvisibility { get; init; }
    public required string IsReadyFeedAd { get; init; }
    public required string LoadInterstitialAd { get; init; }
    public required string ShowInterstitialAd { get; init; }
    public required string IsReadyInterstitial { get; init; }
    public required string LoadVideoAd { get; init; }
    public required string ShowVideoAd { get; init; }
    public required string IsReadyVideo { get; init; }
    public required string LoadVideoAdFull { get; init; }
    public required string ShowVideoAdFull { get; init; }
    public required string IsReadyVideoFull { get; init; }

    /// <summary>(activity context, string key, string default) → string.</summary>
    public required string GetMetaDataFromApplication { get; init; }
}

/// <summary>The ad messages the desktop host sends back, each to the object that carries the game's ad receiver.</summary>
public sealed record HostAdMessages
{
    public required string AdShowBanner { get; init; }
    public required string AdDismissedInter { get; init; }
    public required string AdShowVideo { get; init; }
    public required string AdRewardVideo { get; init; }
    public required string AdDismissedVideo { get; init; }
    public required string AdShowFull { get; init; }
    public required string AdRewardFull { get; init; }
    public required string AdDismissedFull { get; init; }
}
