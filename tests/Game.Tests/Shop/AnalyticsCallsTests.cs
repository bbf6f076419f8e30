using Engine;
using Orrin.Library;
using vx;

namespace Game.Tests.Shop;

/// <summary>What the analytics service is started with and what it is sent; the service keys come from the settings only.</summary>
public sealed class AnalyticsCallsTests
{
    private const string AnalyticsKey = "5f0c2a9b8e7d6c5b4a392817";
    private const string AttributionId = "0a1b2c3d4e5f60718293a4b5c6d7e8f9";
    private const string MediationKey = "9e8d7c6b";

#if DEBUG
    private const bool DebugBuild = true;
#else
    private const bool DebugBuild = false;
#endif

    private static void Keys(ShopScope s)
    {
        var settings = Runtime.Current.Settings;
        settings.Set("sdk.analyticsKey", AnalyticsKey);
        settings.Set("sdk.attributionAppId", AttributionId);
        settings.Set("sdk.mediationAppKey", MediationKey);
        settings.Set("sdk.storeId", "com.example.game");
    }

    [Fact]
    public void TheServicesStartWithTheKeysOfTheSettingsAndNothingLogsThem()
    {
        using var scope = new ShopScope(Keys);
        Assert.Equal((AttributionId, ""), scope.Analytics.AttributionStarted);
        Assert.Equal((AnalyticsKey, "channel", DebugBuild), scope.Analytics.Started);
        Assert.Equal(1, scope.Analytics.Starts);
        Assert.Equal(MediationKey, IronsourceSDK.appKey);
        Assert.True(scope.Logs.Contains(LogLevel.Info, "Init Umeng"));
        foreach (var secret in new[] { AnalyticsKey, AttributionId, MediationKey })
            Assert.DoesNotContain(scope.Logs.Entries, e => e.Message.Contains(secret, StringComparison.Ordinal));
        var metaCalls = scope.Host.Calls.Where(c => c.Method == "getMetaDataFromApplication").Select(c => (c.Args[1], c.Args[2])).ToArray();
        Assert.Equal(new (object?, object?)[] { ("UMENG_APPKEY", AnalyticsKey), ("UMENG_CHANNEL", "channel") }, metaCalls);
    }

    [Fact]
    public void TheManifestKeyAndChannelWinOverTheDefaults()
    {
        using var scope = new ShopScope(s =>
        {
            Keys(s);
            s.Host.MetaData["UMENG_APPKEY"] = "a1b2c3d4e5f6a7b8c9d0e1f2";
            s.Host.MetaData["UMENG_CHANNEL"] = "store";
        });
        Assert.Equal(("a1b2c3d4e5f6a7b8c9d0e1f2", "store", DebugBuild), scope.Analytics.Started);
    }

    [Fact]
    public void WithoutAHostTheDefaultsOfTheSettingsAreUsed()
    {
        using var scope = new ShopScope(s =>
        {
            Keys(s);
            HostBridge.Current = null;
        });
        Assert.Equal((AnalyticsKey, "channel", DebugBuild), scope.Analytics.Started);
        Assert.Null(SDKManager.Context);
    }

    public static TheoryData<string, Action, string?, string?> Sends => new()
    {
        { "event", () => SDKManager.LogUmeng("Pet_UI_Open"), "Pet_UI_Open", null },
        { "event with a value", () => SDKManager.LogUmeng("Stage_Start", "101"), "Stage_Start", "101" },
        { "quest", () => SDKManager.LogQuest(KDVPoints.QuestState.Begin, 0, "ADBtnShow", QuestType.SUB, "revival", 0, 0), null, null },
        { "click", () => SDKManager.LogClick("GameContinue"), null, null },
        { "numbered", () => SDKManager.LogByFlurry("30011"), null, null },
        { "numbered with a parameter", () => SDKManager.LogByFlurry("30008", "id", "3"), null, null },
        { "numbered with two", () => SDKManager.LogByFlurry("30010", "id", "3", "level", "2"), null, null },
        { "attribution", () => SDKManager.LogByAdjust("abc123", true), null, null },
        { "main page", () => SDKManager.Instance!.LogMainPageShow(), null, null },
    };

    [Theory]
    [MemberData(nameof(Sends))]
    public void OnlyTheAnalyticsCallsSendAnything(string what, Action call, string? name, string? value)
    {
        using var scope = new ShopScope();
        scope.Host.Calls.Clear();
        call();
        if (name == null)
        {
            Assert.True(scope.Analytics.Events.Count == 0, what);
        }
        else
        {
            var e = Assert.Single(scope.Analytics.Events);
            Assert.Equal(name, e.Name);
            Assert.Equal(value, e["id"]);
            Assert.Equal(value == null ? 0 : 1, e.Parameters.Count);
        }
        Assert.Empty(scope.Host.Calls);
    }

    [Fact]
    public void APushSendsNoEventButOneNotificationRequestToTheHost()
    {
        using var scope = new ShopScope();
        scope.Host.Calls.Clear();
        SDKManager.Instance!.Push(60, "Mystery store refreshes the goods, Come and See what you need");
        Assert.Empty(scope.Analytics.Events);
        var call = Assert.Single(scope.Host.Calls);
        Assert.Equal("ShowNotification", call.Method);
        Assert.Equal(new DateTimeOffset(scope.Data.Clock.UtcNow).AddSeconds(60).ToUnixTimeMilliseconds(), call.Args[2]);
    }

    [Fact]
    public void EventsReachTheDefaultFileWhenNoRecorderIsSet()
    {
        using var scope = new ShopScope();
        var file = Path.Combine(scope.Data.Folder, "events.jsonl");
        scope.Runtime.Analytics = new JsonLinesAnalytics(() => file, scope.Runtime.WallClock);
        SDKManager.LogUmeng("Stage_Success", "102");
        Assert.Contains("\"event\":\"Stage_Success\",\"params\":{\"id\":\"102\"}", File.ReadAllText(file));
    }

    [Fact]
    public void AnInterstitialShowsOnlyWhenReadyAndItsCloseIsReported()
    {
        using var scope = new ShopScope();
        var sdk = scope.Sdk;
        scope.Host.Calls.Clear();
        sdk.ShowInterstitialAd(false, KDVPoints.ADTrigger.Defalut, () => throw new InvalidOperationException("onClose is not run"));
        Assert.Equal(new[] { "isReadyInterstitial" }, scope.Host.CalledMethods);

        scope.Host.InterstitialReady = true;
        scope.Host.Calls.Clear();
        sdk.ShowInterstitialAd(false, KDVPoints.ADTrigger.Defalut, () => throw new InvalidOperationException("onClose is not run"));
        Assert.Equal(new[] { "isReadyInterstitial", "showInterstitialAd" }, scope.Host.CalledMethods);
        scope.Host.Calls.Clear();
        scope.Host.Send("onAdDismissed_Inter");
        scope.Runtime.RunFrames(1);
        Assert.Equal(new[] { "InterstitialAD" }, scope.Analytics.Names);
        Assert.Equal(new[] { "loadInterstitialAd" }, scope.Host.CalledMethods);
        Assert.Empty(scope.Logs.Messages(LogLevel.Error));
    }

    [Fact]
    public void AFullScreenVideoReportsItsRewardAndPreloadsTheNext()
    {
        using var scope = new ShopScope();
        var sdk = scope.Sdk;
        scope.Host.Calls.Clear();
        sdk.ShowRewardAdFull();
        Assert.Equal(new[] { "isReadyVideo_full", "loadVideoAd_full" }, scope.Host.CalledMethods);

        scope.Host.VideoFullReady = true;
        scope.Host.Calls.Clear();
        sdk.ShowRewardAdFull();
        scope.Host.Send("onAdReward_full");
        scope.Host.Send("onAdDismissed_full");
        scope.Runtime.RunFrames(1);
        Assert.Equal(new[] { "isReadyVideo_full", "showVideoAd_full", "loadVideoAd_full" }, scope.Host.CalledMethods);
        Assert.Equal(new[] { "FullVideoRewardAD" }, scope.Analytics.Names);
    }

    [Fact]
    public void TheFirstFramePreloadsAndSetsTheInterstitialTimer()
    {
        using var scope = new ShopScope();
        Assert.True(scope.Sdk.isInit);
        Assert.Equal(1, scope.Hub.playerData.enterGame);
        Assert.Equal(900, scope.Hub.interailInteralTime - scope.Runtime.Time.GameTime, 1);
        Assert.Contains("loadInterstitialAd", scope.Host.CalledMethods);
        Assert.Contains("loadVideoAd", scope.Host.CalledMethods);

        scope.Restart();
        Assert.Equal(2, scope.Hub.playerData.enterGame);
        Assert.Equal(30, scope.Hub.interailInteralTime - scope.Runtime.Time.GameTime, 1);
    }

    [Fact]
    public void TheRatingPromptOpensTheStorePage()
    {
        using var scope = new ShopScope(Keys);
        scope.Sdk.GuidedReviews();
        Assert.Equal(new[] { "market://details?id=com.example.game" }, scope.Runtime.Links.Opened);
    }

    [Fact]
    public void ThePlacementNameIsItsMemberName()
    {
        using var scope = new ShopScope();
        Assert.Equal("sign7_3", scope.Sdk.GetADTrigger((KDVPoints.ADTrigger)30));
        Assert.Equal("Stage_Start", SDKManager.GetKDVEventName("Stage_Start"));
    }

    // ---------------------------------------------------------------- ad timing text

    public static TheoryData<string?, int, int, int, int, string?> Timing => new()
    {
        { """{"t1": 600}""", 600, 120, 180, 0, null },
        { """{"t1": 300, "t2": 5, "t3": 60, "s1": 1, "s5": 7, "other": "x"}""", 300, 5, 60, 1, null },
        { null, 900, 120, 180, 0, "AdData.json .... null" },
        { "", 900, 120, 180, 0, "AdData.json .... null" },
        { "{ broken", 900, 120, 180, 0, "Json" },
        { """{"t1": "soon"}""", 900, 120, 180, 0, "InvalidOperationException" },
        { "[1, 2]", 900, 120, 180, 0, "not a JSON object" },
    };

    [Theory]
    [MemberData(nameof(Timing))]
    public void TheHostsAdTimingTextReplacesTheSettingsOnlyWhenItReads(string? text, int t1, int t2, int t3, int s1, string? logged)
    {
        using var scope = new ShopScope();
        scope.Host.SendTo(ShopScope.RootName, "ReleaeTerveltAdData", text!);
        scope.Runtime.RunFrames(1);
        var d = Utils.adData;
        Assert.Equal((t1, t2, t3, s1), (d.t1, d.t2, d.t3, d.s1));
        if (logged != null) Assert.Contains(scope.Logs.Entries, e => e.Message.Contains(logged, StringComparison.Ordinal));
        // On the first launch the interstitial timer starts again from the new first delay.
        Assert.Equal(t1, scope.Hub.interailInteralTime - scope.Runtime.Time.GameTime, 0);
    }
}
