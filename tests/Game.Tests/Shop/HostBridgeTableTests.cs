/*
 * Pins the contract between the game and its host in both directions, using a fake host that
 * records the calls it gets and can send messages. Outgoing calls are table rows run one at a time
 * and compared by method name, arguments, answer and banner state. Incoming messages are sent by
 * name, given a frame to arrive, and compared with the callbacks they fire on the static ad
 * records. The remaining tests cover the edges: no host, a failing host method, an unknown
 * message, duplicate components and a second engine. They share one ShopScope per test, which
 * supplies the host, the logs and the root node.
 */
using System.Text;
using Engine;
using Orrin.Library;
using vx;

namespace Game.Tests.Shop;

/// <summary>Every call of the game to the host activity and every message back, against the fake host.</summary>
public sealed class HostBridgeTableTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for every test and every table row, so calls
    /// recorded by one row can't reach another. Dispose ends the scope after each.
    /// </summary>
    private readonly ShopScope scope = new();

    public void Dispose() => scope.Dispose();

    private FakeHostActivity Host => scope.Host;

    /// <summary>The game's call, the host method and arguments that must go out, the answer, and the banner state after.</summary>
    public static TheoryData<string, Func<object?>, string, object?[], object?, bool> Calls => new()
    {
        { "show banner", () => { AndroidCall.ShowBanner(); return null; }, "showBanner", [], null, true },
        { "banner visible", () => { AndroidCall.SetBannerState(true); return null; }, "setBannerVisibility", [], null, true },
        { "banner hidden", () => { AndroidCall.SetBannerState(false); return null; }, "setBannerInvisibility", [], null, false },
        { "manager banner", () => { SDKManager.Instance!.ShowBanner(); return null; }, "showBanner", [], null, true },
        { "manager banner off", () => { SDKManager.Instance!.SetBannerState(false); return null; }, "setBannerInvisibility", [], null, false },
        { "load feed", () => { AndroidCall.LoadFeed(); return null; }, "loadFeedAd", [], null, false },
        { "show feed", () => { AndroidCall.ShowFeed(); return null; }, "showFeedAd", [], null, false },
        { "feed visible", () => { AndroidCall.SetFeedState(true); return null; }, "setFeedVisibility", [], null, false },
        { "feed hidden", () => { AndroidCall.SetFeedState(false); return null; }, "setFeedInvisibility", [], null, false },
        { "feed ready?", () => AndroidCall.IsReadyFeed(), "isReadyFeedAd", [], true, false },
        { "load interstitial", () => { TerveltAdManager.LoadInterstitialAd(); return null; }, "loadInterstitialAd", [], null, false },
        { "show interstitial", () => { TerveltAdManager.ShowInterstitialAd(); return null; }, "showInterstitialAd", [], null, false },
        { "interstitial ready?", () => TerveltAdManager.IsInterstitialAdReady(), "isReadyInterstitial", [], true, false },
        { "load video", () => { TerveltAdManager.LoadRewardAd(); return null; }, "loadVideoAd", [], null, false },
        { "show video", () => { TerveltAdManager.ShowRewardAd(); return null; }, "showVideoAd", [], null, false },
        { "video ready?", () => TerveltAdManager.IsRewardAdReady(), "isReadyVideo", [], true, false },
        { "load full video", () => { TerveltAdManager.LoadRewardAdFull(); return null; }, "loadVideoAd_full", [], null, false },
        { "show full video", () => { TerveltAdManager.ShowRewardAd_Full(); return null; }, "showVideoAd_full", [], null, false },
        { "full video ready?", () => TerveltAdManager.IsRewardAd_Full_Ready(), "isReadyVideo_full", [], true, false },
        { "asset bytes", () => NativeCall.GetAssetBytes("cn1.json"), "getAssetBytes", ["cn1.json"], "{}", false },
        { "missing asset", () => NativeCall.GetAssetBytes("none.json"), "getAssetBytes", ["none.json"], null, false },
        { "vibrate", () => { NativeCall.Vibrate(1); return null; }, "vibrate", [1], null, false },
        { "notification", () => { ToolManager.Push(1234L, "Come and see"); return null; }, "ShowNotification", [1, "activity", 1234L, "LineHero", "Come and see"], null, false },
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void EachCallGoesOutByItsHostNameAndBringsBackItsAnswer(string what, Func<object?> call, string method, object?[] args, object? answer, bool banner)
    {
        // The rows expect true from the ready queries, so the fake has to be told to say yes; its
        // answer without this is no, as the test after this one shows.
        Host.FeedReady = Host.InterstitialReady = Host.VideoReady = Host.VideoFullReady = true;
        Host.Assets["cn1.json"] = Encoding.UTF8.GetBytes("{}");
        // Calls made while the scope was set up are dropped, because the check below demands
        // exactly one.
        Host.Calls.Clear();

        var result = call();

        var sent = Assert.Single(Host.Calls);
        Assert.Equal(method, sent.Method);
        // The table is static and can't hold the activity object, so its rows write the word
        // "activity" in that position. It is exchanged here for the real object: the notification
        // row's second argument becomes MainActivity and the others stay as written.
        var activity = NativeCall.MainActivity;
        Assert.Equal(args.Select(a => a as string == "activity" ? activity : a), sent.Args);
        // Bytes are compared as text, so the asset row can expect "{}". Other answers, null for a
        // missing asset included, are compared unchanged.
        Assert.Equal(answer, result is byte[] bytes ? Encoding.UTF8.GetString(bytes) : result);
        // Rows that have nothing to do with the banner expect false, so they also show that the
        // call left the banner state alone.
        Assert.True(banner == AndroidCall.bannerState, what);
    }

    [Theory]
    [InlineData("isReadyFeedAd")]
    [InlineData("isReadyInterstitial")]
    [InlineData("isReadyVideo")]
    [InlineData("isReadyVideo_full")]
    public void ReadyQueriesSayNoWhenTheHostDoes(string query)
    {
        // The ready flags are not set here, so this is the fake host's initial answer. The last
        // arm takes the remaining name, "isReadyVideo_full".
        Func<bool> ask = query switch
        {
            "isReadyFeedAd" => AndroidCall.IsReadyFeed,
            "isReadyInterstitial" => AndroidCall.IsReadyInter,
            "isReadyVideo" => AndroidCall.IsReadyVideo,
            _ => AndroidCall.IsReadyVideoFull,
        };
        Assert.False(ask());
    }

    [Fact]
    public void WithoutAHostEveryCallAnswersNothing()
    {
        // With no host the calls must do nothing and not throw. Queries answer false and calls
        // returning an object answer null, even dicToMap with a filled dictionary.
        HostBridge.Current = null;
        AndroidCall.ShowBanner();
        NativeCall.Vibrate(1);
        ToolManager.Push(1, "x");
        Assert.False(AndroidCall.IsReadyVideo() || AndroidCall.IsReadyInter() || AndroidCall.IsReadyFeed() || AndroidCall.IsReadyVideoFull());
        Assert.Null(NativeCall.GetAssetBytes("cn1.json"));
        Assert.Null(NativeCall.dicToMap(new Dictionary<string, string> { ["a"] = "1" }));
    }

    [Fact]
    public void AMissingHostMethodFailsTheCallingOperation()
    {
        // A host that is present but lacks the method is treated differently from no host: the
        // exception reaches the caller.
        Host.Fail("showVideoAd");
        Assert.Throws<HostCallException>(() => AndroidCall.ShowVideo());
    }

    [Fact]
    public void ADictionaryBecomesAHostMapInItsOrder()
    {
        var map = Assert.IsType<HostMap>(NativeCall.dicToMap(new Dictionary<string, string> { ["level"] = "3", ["chapter"] = "2" }));
        // Level was added first and must come first; sorting by name would put chapter ahead of
        // it.
        Assert.Equal(new[] { "level", "chapter" }, map.Entries.Select(e => e.Key));
        // A null dictionary gives null even with a host present.
        Assert.Null(NativeCall.dicToMap(null));
    }

    // ---------------------------------------------------------------- messages

    /// <summary>A message and the callback records it must fire ("kind.callback"); the others stay silent.</summary>
    public static TheoryData<string, string[]> Messages => new()
    {
        { "onAdReward_video", ["video.reward"] },
        { "onAdDismissed_video", ["video.close"] },
        { "onAdClick_video", ["video.click"] },
        { "onAdShow_video", ["video.show"] },
        { "onAdReady_video", [] },
        { "onAdReward_full", ["full.reward"] },
        { "onAdDismissed_full", ["full.close"] },
        { "onAdClick_full", ["full.click"] },
        { "onAdShow_full", ["full.show"] },
        { "onAdReady_full", [] },
        { "onAdDismissed_Inter", ["inter.close"] },
        { "onAdClick_Inter", ["inter.click"] },
        { "onAdShow_banner", [] },
        { "onAdReady_banner", [] },
        { "onAdShow_splash", [] },
        { "onAdReady_splash", [] },
        { "onAdClick_splash", [] },
        { "onAdDismissed_splash", [] },
        { "onAdReward_splash", [] },
    };

    [Theory]
    [MemberData(nameof(Messages))]
    public void EachMessageFiresExactlyItsCallback(string message, string[] fired)
    {
        var heard = new List<string>();
        // The banner record is listened to although no row expects a callback from it, so a
        // message routed there by mistake is heard.
        foreach (var (kind, record) in new[] { ("video", TerveltAdManager.adVideo), ("full", TerveltAdManager.adVideo_full), ("inter", TerveltAdManager.adInterstitial), ("banner", TerveltAdManager.adBanner) })
        {
            record.onShow = () => heard.Add(kind + ".show");
            record.onClick = () => heard.Add(kind + ".click");
            record.onClose = () => heard.Add(kind + ".close");
            record.onReward = () => heard.Add(kind + ".reward");
            record.onLoad = () => heard.Add(kind + ".load");
            record.onLoadFail = _ => heard.Add(kind + ".loadfail");
        }
        Host.Calls.Clear();
        Host.Send(message, "ignored text");
        // The check waits a frame so that a message delivered on the next frame is counted.
        scope.Runtime.RunFrames(1);
        Assert.Equal(fired, heard);
        // Banner messages are left out because they do call the host, to apply the visibility
        // again; the banner tests below cover that.
        if (!message.Contains("banner")) Assert.Empty(Host.Calls);
    }

    [Theory]
    [MemberData(nameof(Messages))]
    public void AMessageWhoseCallbackIsNotSetDoesNothing(string message, string[] fired)
    {
        // The parameter is there because the theory shares its rows with the test above; the
        // callbacks expected there don't matter here. What counts is that the ad records have no
        // callbacks set when the message arrives.
        _ = fired;
        Host.Send(message);
        scope.Runtime.RunFrames(1);
        Assert.Empty(scope.Logs.Messages(LogLevel.Error));
        Assert.Empty(scope.Logs.Messages(LogLevel.Warning));
    }

    [Theory]
    [InlineData("onAdShow_banner", true, "setBannerVisibility")]
    [InlineData("onAdShow_banner", false, "setBannerInvisibility")]
    [InlineData("onAdReady_banner", true, "setBannerVisibility")]
    [InlineData("onAdReady_banner", false, "setBannerInvisibility")]
    public void ABannerMessageReappliesTheWishedVisibility(string message, bool wished, string expected)
    {
        // Setting the wish calls the host itself, so the list is cleared afterwards and the one
        // call left must come from the message.
        AndroidCall.SetBannerState(wished);
        Host.Calls.Clear();
        Host.Send(message);
        scope.Runtime.RunFrames(1);
        Assert.Equal(new[] { expected }, Host.CalledMethods);
        Assert.Equal(wished, AndroidCall.bannerState);
    }

    [Fact]
    public void ABannerHiddenBeforeItLoadedIsHiddenAgainWhenItLoads()
    {
        SDKManager.Instance!.ShowBanner();
        // The hide goes out before the host reports the banner ready. The wish has to outlive that
        // gap and be sent again on loading, or the banner could appear after the game had hidden
        // it.
        SDKManager.Instance.SetBannerState(false);
        Host.Calls.Clear();
        Host.Send("onAdReady_banner");
        scope.Runtime.RunFrames(1);
        Assert.Equal(new[] { "setBannerInvisibility" }, Host.CalledMethods);
    }

    [Fact]
    public void AnUnknownMessageIsRefused()
    {
        Host.Send("onAdReward_everything");
        scope.Runtime.RunFrames(1);
        // An unknown name ends in a warning that quotes it, not in an exception.
        Assert.True(scope.Logs.Contains(LogLevel.Warning, "onAdReward_everything"));
    }

    [Fact]
    public void TheAdReceiverAndTheManagersAreOnePerProcess()
    {
        var second = new Node("Second");
        second.AddComponent<AndroidCall>();
        var third = new Node("Third");
        third.AddComponent<SDKManager>();
        scope.Runtime.RunFrames(1);
        // A duplicate takes its whole node with it, not just the component, so neither component
        // may be added to a second node that holds anything to be kept. The first instances stay
        // on the scope's root.
        Assert.True(second.IsGone && third.IsGone);
        Assert.Same(scope.Root, AndroidCall.Instance!.Node);
        Assert.Same(scope.Root, SDKManager.Instance!.Node);
    }

    [Fact]
    public void AnInstanceLeftFromAnEngineNoLongerRunningDoesNotCount()
    {
        var stale = SDKManager.Instance;
        var previous = Runtime.Current;
        var other = new Runtime(2);
        using (other.Use())
        {
            // The second engine gets its paths and recorders before the components are added, so
            // they find them in place when they start.
            Runtime.Current.Paths.PersistentDataPath = previous.Paths.PersistentDataPath;
            var recorder = new AnalyticsRecorder();
            Runtime.Current.Analytics = recorder;
            Runtime.Current.Attribution = recorder;
            var root = new Node("GameMain");
            var call = root.AddComponent<AndroidCall>();
            var sdk = root.AddComponent<SDKManager>();
            Runtime.Current.RunFrames(1);
            // The first engine's instances still exist, yet the new node is not removed as a
            // duplicate: an instance counts only against others of the running engine.
            Assert.False(root.IsGone);
            Assert.Same(sdk, SDKManager.Instance);
            Assert.Same(call, AndroidCall.Instance);
            Assert.NotSame(stale, sdk);
        }
        // Leaving the using block makes the first engine current again, and its manager is the
        // instance once more. The answer therefore follows the current engine, not the component
        // created last.
        Assert.Same(stale, SDKManager.Instance);
    }
}
