/*
 * Tests how HostActivityBridge turns class, field and method names, given as strings, into calls
 * on a host activity. A test asks the bridge for the activity object by class and field name,
 * passes that object back to Call, and compares the result with what FakeHostActivity recorded.
 * The first class relies on the contract set on the Runtime, which must be there before the first
 * lookup. The second class hands the names to the bridge directly, or leaves them out to see the
 * failure.
 */
using Engine;

/// <summary>The name-based bridge over a host activity: every contract name reaches its method, nothing else does.</summary>
public sealed class HostActivityBridgeTests
{
    private readonly FakeHostActivity host = new();
    private readonly HostActivityBridge bridge;
    private readonly object activity;

    /// <summary>
    /// xUnit makes a new instance for each test case, so each theory row starts with a fresh
    /// runtime and a host that has recorded nothing. The bridge is given no names here and depends
    /// on the Runtime's contract.
    /// </summary>
    public HostActivityBridgeTests()
    {
        Runtime.Start(1).HostContract = TestHostContract.Names;
        bridge = new HostActivityBridge(host);
        activity = bridge.GetStaticField("com.nimbus.MainActivity", "instance")!;
    }

    public static TheoryData<string> ActivityMethods => new()
    {
        "showBanner", "setBannerVisibility", "setBannerInvisibility",
        "loadFeedAd", "showFeedAd", "setFeedVisibility", "setFeedInvisibility", "isReadyFeedAd",
        "loadInterstitialAd", "showInterstitialAd", "isReadyInterstitial",
        "loadVideoAd", "showVideoAd", "isReadyVideo",
        "loadVideoAd_full", "showVideoAd_full", "isReadyVideo_full",
    };

    [Theory]
    [MemberData(nameof(ActivityMethods))]
    public void EveryActivityMethodReachesTheHostByItsName(string method)
    {
        var result = bridge.Call(activity, method);
        // The list must hold just this one entry, so the field lookup in the constructor must not
        // count as a host call.
        Assert.Equal(new[] { method }, host.CalledMethods);
        // Ready queries answer a bool (false until the test says ready); the others answer nothing.
        if (method.StartsWith("isReady", StringComparison.Ordinal)) Assert.Equal(false, result);
        else Assert.Null(result);
    }

    [Theory]
    [InlineData("isReadyVideo", nameof(FakeHostActivity.VideoReady))]
    [InlineData("isReadyVideo_full", nameof(FakeHostActivity.VideoFullReady))]
    [InlineData("isReadyInterstitial", nameof(FakeHostActivity.InterstitialReady))]
    [InlineData("isReadyFeedAd", nameof(FakeHostActivity.FeedReady))]
    public void ReadyQueriesAnswerWhatTheHostSays(string method, string flag)
    {
        // Attribute arguments must be constants, so a row carries the property's name and
        // reflection sets it on this test's host. With VideoReady true, isReadyVideo must answer
        // true instead of the default false.
        typeof(FakeHostActivity).GetProperty(flag)!.SetValue(host, true);
        Assert.Equal(true, bridge.Call(activity, method));
    }

    [Fact]
    public void TheEngineActivityIsTheSameObjectAsTheActivityInstance()
    {
        Assert.Same(activity, bridge.GetStaticField("engine.HostPlayer", "currentActivity"));
        Assert.Same(activity, bridge.GetStaticField("com.nimbus.MainActivity", "instance"));
    }

    [Fact]
    public void MetaDataPassesContextKeyAndDefault()
    {
        host.MetaData["UMENG_APPKEY"] = "from-manifest";
        Assert.Equal("from-manifest", bridge.Call(activity, "getMetaDataFromApplication", activity, "UMENG_APPKEY", "dflt"));
        Assert.Equal("dflt", bridge.Call(activity, "getMetaDataFromApplication", activity, "UMENG_CHANNEL", "dflt"));
        Assert.Equal(new object?[] { activity, "UMENG_APPKEY", "dflt" }, host.Calls[0].Args);
    }

    [Fact]
    public void HelperStaticsAndTheNotificationClass()
    {
        host.Assets["Configs/Misc.bin"] = new byte[] { 1, 2, 3 };
        Assert.Equal(new byte[] { 1, 2, 3 }, bridge.CallStatic("com.nimbus.AndroidHelper", "getAssetBytes", "Configs/Misc.bin"));
        // A missing asset gives null and no exception, yet still counts as a host call, which is
        // why getAssetBytes stands twice in the list below.
        Assert.Null(bridge.CallStatic("com.nimbus.AndroidHelper", "getAssetBytes", "none.bin"));
        bridge.CallStatic("com.nimbus.AndroidHelper", "vibrate", 1);
        bridge.CallStatic("com.tool.LocalPush", "ShowNotification", 1, activity, 1234L, "LineHero", "Come back");
        Assert.Equal(new[] { "getAssetBytes", "getAssetBytes", "vibrate", "ShowNotification" }, host.CalledMethods);
        Assert.Equal(new object?[] { 1 }, host.Calls[2].Args);
        Assert.Equal(new object?[] { 1, activity, 1234L, "LineHero", "Come back" }, host.Calls[3].Args);
    }

    [Fact]
    public void AHostMapKeepsPutOrder()
    {
        var map = Assert.IsType<HostMap>(bridge.New("java.util.HashMap"));
        bridge.Call(map, "put", "b", "2");
        bridge.Call(map, "put", "a", "1");
        // Putting b again replaces 2 with 3 but keeps its first place: b, a, b ends as b=3, a=1.
        bridge.Call(map, "put", "b", "3");
        Assert.Equal(new[] { "b=3", "a=1" }, map.Entries.Select(e => $"{e.Key}={e.Value}"));
    }

    /// <summary>
    /// The rows are static and exist before a test instance does, so each holds a function that
    /// receives the bridge and activity later. They cover unknown names and also a wrong count or
    /// type of argument: vibrate takes the number 1 but refuses the text "1".
    /// </summary>
    public static TheoryData<string, Func<HostActivityBridge, object, object?>> Refused => new()
    {
        { "unknown activity method", (b, a) => b.Call(a, "showSplash") },
        { "arguments to a method without any", (b, a) => b.Call(a, "showBanner", 1) },
        { "meta-data with a missing argument", (b, a) => b.Call(a, "getMetaDataFromApplication", a, "KEY") },
        { "asset path of the wrong type", (b, a) => b.CallStatic("com.nimbus.AndroidHelper", "getAssetBytes", 5) },
        { "vibrate with a text", (b, a) => b.CallStatic("com.nimbus.AndroidHelper", "vibrate", "1") },
        { "unknown helper method", (b, a) => b.CallStatic("com.nimbus.AndroidHelper", "reboot") },
        { "unknown class", (b, a) => b.CallStatic("com.other.Helper", "getAssetBytes", "x") },
        { "unknown static field", (b, a) => b.GetStaticField("com.nimbus.MainActivity", "current") },
        { "a foreign object", (b, a) => b.Call(new object(), "showBanner") },
        { "unknown class to make", (b, a) => b.New("java.util.ArrayList") },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void CallsOutsideTheContractFail(string what, Func<HostActivityBridge, object, object?> call)
    {
        Assert.True(Assert.Throws<HostCallException>(() => call(bridge, activity)).Message.Length > 0, what);
        Assert.DoesNotContain(host.Calls, c => c.Method == "showSplash" || c.Method == "reboot");
    }

    [Fact]
    public void AFailingHostMethodFailsTheCall()
    {
        host.Fail("showVideoAd");
        Assert.Throws<HostCallException>(() => bridge.Call(activity, "showVideoAd"));
        // A failure is set per method name: loadVideoAd still goes through on the same bridge and
        // answers null.
        Assert.Null(bridge.Call(activity, "loadVideoAd"));
    }

    [Fact]
    public void ABridgeWithoutNewRefusesToMakeObjects()
    {
        // The variable has the interface type because NamesOnly declares no New; the default body
        // in IHostBridge can be called through the interface alone.
        IHostBridge plain = new NamesOnly();
        Assert.Throws<HostCallException>(() => plain.New("java.util.HashMap"));
    }

    private sealed class NamesOnly : IHostBridge
    {
        public object? CallStatic(string className, string method, params object?[] args) => null;
        public object? GetStaticField(string className, string field) => null;
        public object? Call(object target, string method, params object?[] args) => null;
    }
}

/// <summary>The engine binds to the host only through the names the game hands it.</summary>
public sealed class HostContractTests
{
    [Fact]
    public void TheBridgeAnswersOnlyToTheNamesItWasGiven()
    {
        Runtime.Start(1);
        // The with expressions make copies, so the shared static Names keeps its values for other
        // tests. The activity's class and ShowBanner change; the rest, such as the field name
        // instance, stays.
        var names = TestHostContract.Names with
        {
            ActivityClass = "org.other.Activity",
            Activity = TestHostContract.Names.Activity with { ShowBanner = "banner" },
        };
        // The fake gets the same names, since it records a call under its contract name: banner
        // and not showBanner.
        var host = new FakeHostActivity(contract: names);
        var bridge = new HostActivityBridge(host, names);
        Assert.Throws<HostCallException>(() => bridge.GetStaticField("com.nimbus.MainActivity", "instance"));
        var activity = bridge.GetStaticField("org.other.Activity", "instance")!;
        bridge.Call(activity, "banner");
        Assert.Throws<HostCallException>(() => bridge.Call(activity, "showBanner"));
        Assert.Equal(new[] { "banner" }, host.CalledMethods);
    }

    [Fact]
    public void WithoutTheGamesNamesTheBridgeSaysSo()
    {
        Runtime.Start(1);
        // Creating the bridge without a contract succeeds; the error comes at the first lookup, as
        // an InvalidOperationException and not the HostCallException used for an unknown name.
        var bridge = new HostActivityBridge(new FakeHostActivity());
        var e = Assert.Throws<InvalidOperationException>(() => bridge.GetStaticField("com.nimbus.MainActivity", "instance"));
        Assert.Contains("host contract", e.Message);
    }
}
