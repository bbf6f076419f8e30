/*
 * Checks two ad back ends against the shared ad records and the game's settings: the host activity
 * used on a desktop, and the handlers of the mediation component. The desktop tests put that
 * activity into HostBridge.Current while a ShopScope is being set up, ask the hub for a video and
 * let engine time pass. The handler test swaps the callbacks of the static ad records for ones
 * that write to a list, then calls a handler directly. Both work on state reached through statics,
 * so a scope has to exist before that state is touched.
 */
using Engine;
using Orrin.Library;
using vx;

namespace Game.Tests.Shop;

/// <summary>The game on the desktop host of the host program, with the shipped settings.</summary>
public sealed class DesktopHostTests
{
    /// <summary>
    /// Runs as the setup callback of ShopScope and needs Runtime.Current to be set by then. The
    /// flag is set after the file is loaded, so the test's choice is what remains in the settings,
    /// and the activity is built last, from a runtime whose settings are complete.
    /// </summary>
    private static void Desktop(ShopScope s, bool testAds)
    {
        var settings = Runtime.Current.Settings;
        settings.LoadFile(SdkSettings.ShippedFile);
        settings.Set("host.testAds", testAds ? "true" : "false");
        HostBridge.Current = new HostActivityBridge(new DesktopHostActivity(Runtime.Current));
    }

    [Fact]
    public void TestAdsGrantARewardedVideoAfterTheirDelay()
    {
        using var scope = new ShopScope(s => Desktop(s, testAds: true));
        int granted = 0;
        scope.Hub.PlayVideo(() => granted++, KDVPoints.ADTrigger.spin);
        // Brackets the delay instead of fixing it: no grant after 0.5 s, one grant after 1.5 s in
        // total.
        scope.Runtime.RunSeconds(0.5);
        Assert.Equal(0, granted);
        scope.Runtime.RunSeconds(1);
        Assert.Equal(1, granted);
        Assert.Equal(new[] { "spin" }, scope.Analytics.Names);
        Assert.Empty(scope.Logs.Messages(LogLevel.Error));
    }

    [Fact]
    public void WithoutTestAdsTheLoadingNoticeOpens()
    {
        using var scope = new ShopScope(s => Desktop(s, testAds: false));
        int granted = 0;
        scope.Hub.PlayVideo(() => granted++, KDVPoints.ADTrigger.spin);
        scope.Runtime.RunSeconds(3);
        Assert.Equal(0, granted);
        // The cache is read by path with the indexer, which throws for a missing key, so a notice
        // that was never opened fails here as well as one that is inactive.
        Assert.True(Utils._windowsCacheDict[RewardVideoMonoObject.AdLoadingPath].IsActive);
    }

    [Fact]
    public void TheShippedSettingsNameEveryServiceKeyAndHoldNoSecret()
    {
        var settings = new AppSettings();
        settings.LoadFile(SdkSettings.ShippedFile);
        foreach (var key in new[] { SdkSettings.KeyAttributionAppId, SdkSettings.KeyAnalyticsKey, SdkSettings.KeyMediationAppKey })
        {
            // The key is passed as the assertion's message, so a failure inside the loop tells
            // which one is missing.
            Assert.True(settings.Has(key), key);
            Assert.Equal("", settings.Get(key, "unset"));
        }
        Assert.True(settings.Has(GameMain.LoginDayTokenKey(2)));
        Assert.Equal("GameMain", settings.Get(DesktopHostActivity.KeyMessageObject));
        Assert.NotEqual("", SdkSettings.From(settings).StoreId);
    }
}

/// <summary>The mediation component's handlers, which nothing registers, forward to the ad callback records.</summary>
public sealed class IronsourceSDKTests
{
    /// <summary>
    /// The two flags of a row are the values expected after the handler, first isLoadingInter, then
    /// isPlayingAD. Since both start as true, false means the handler cleared it: "video closed"
    /// clears the second, "interstitial closed" clears both.
    /// </summary>
    public static TheoryData<string, Action<IronsourceSDK>, string, bool, bool> Handlers => new()
    {
        { "video opened", m => m.OnRewardedVideoOpened(), "video.show", true, true },
        { "video closed", m => m.OnRewardedVideoClosed(), "video.close", true, false },
        { "video rewarded", m => m.OnRewardedVideoRewarded(), "video.reward", true, false },
        { "video clicked", m => m.OnRewardedVideoClicked(), "video.click", true, true },
        { "interstitial shown", m => m.OnInterstitialShowSucceeded(), "inter.show", false, true },
        { "interstitial clicked", m => m.OnInterstitialClicked(), "inter.click", false, true },
        { "interstitial closed", m => m.OnInterstitialClosed(), "inter.close", false, false },
        { "interstitial load failed", m => m.OnInterstitialLoadFailed(), "inter.loadfail:", false, true },
        { "banner loaded", m => m.OnBannerLoaded(), "banner.load", true, true },
        { "banner load failed", m => m.OnBannerLoadFailed("no fill"), "banner.loadfail:no fill", true, true },
        { "banner clicked", m => m.OnBannerClicked(), "banner.click", true, true },
    };

    [Theory]
    [MemberData(nameof(Handlers))]
    public void EachHandlerFiresItsRecordAndClearsItsFlags(string what, Action<IronsourceSDK> handler, string fired, bool loadingInter, bool playing)
    {
        using var scope = new ShopScope();
        var heard = new List<string>();
        foreach (var (kind, record) in new[] { ("video", TerveltAdManager.adVideo), ("inter", TerveltAdManager.adInterstitial), ("banner", TerveltAdManager.adBanner) })
        {
            // Plain assignment replaces whatever callback the record had, so the list is the sole
            // listener. The kind is captured per pass of the loop, which keeps "video.show" and
            // "banner.show" apart.
            record.onShow = () => heard.Add(kind + ".show");
            record.onClick = () => heard.Add(kind + ".click");
            record.onClose = () => heard.Add(kind + ".close");
            record.onReward = () => heard.Add(kind + ".reward");
            record.onLoad = () => heard.Add(kind + ".load");
            record.onLoadFail = r => heard.Add(kind + ".loadfail:" + r);
        }
        var m = IronsourceSDK.Instance!;
        // Both flags are raised first, because clearing one can be seen only if it was set.
        m.isLoadingInter = m.isPlayingAD = true;
        handler(m);
        // Comparing the whole list also catches a handler that fires a second callback or another
        // record's.
        Assert.Equal(new[] { fired }, heard);
        Assert.True((loadingInter, playing) == (m.isLoadingInter, m.isPlayingAD), what);
        Assert.True(m.IsReadyVideo());
        Assert.False(m.IsReadyInterstitial());
    }
}
