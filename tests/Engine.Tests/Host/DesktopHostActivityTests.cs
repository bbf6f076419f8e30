/*
 * Drives DesktopHostActivity through its ad, asset, metadata, vibration and notification calls.
 * Settings steer the host: test ads and their delay, the package folder, and the name of the node
 * that gets its messages. A Receiver on a node of that name notes each message with its time, and
 * the tests step the runtime so that delayed messages can arrive. Calls without a message are
 * checked through return values, visibility flags or the log.
 */
using Engine;

/// <summary>The desktop host: no ads unless test ads are on; asset bytes only from inside the package folder.</summary>
public sealed class DesktopHostActivityTests : IDisposable
{
    private readonly Runtime rt = Runtime.Start(1);
    private readonly string package = Directory.CreateTempSubdirectory("package").FullName;
    private readonly MemoryLogSink logs = new();

    public DesktopHostActivityTests()
    {
        Log.AddSink(logs);
        rt.HostContract = TestHostContract.Names;
        // Each frame lasts a quarter second, so message times are exact multiples of 0.25 and can
        // be compared as text.
        rt.Time.FixedStep = 0.25f;
        rt.Settings.Set("host.packageFolder", package);
        // Tests that listen for messages must give their node this same name, or the Receiver
        // hears nothing.
        rt.Settings.Set("host.messageObject", "GameMain");
    }

    public void Dispose()
    {
        Log.RemoveSink(logs);
        Directory.Delete(package, true);
    }

    private sealed class Receiver : Component, IHostMessageReceiver
    {
        public readonly List<(string Message, double At)> Heard = new();

        public bool OnHostMessage(string message, string argument)
        {
            // The time is stored with the message because the tests check when it arrives as well
            // as which messages come and in what order.
            Heard.Add((message, Runtime.Time.RealTimeSinceStartup));
            return true;
        }
    }

    [Fact]
    public void WithoutTestAdsNothingIsReadyAndShowingSendsNothing()
    {
        var receiver = new Node("GameMain").AddComponent<Receiver>();
        var host = new DesktopHostActivity(rt);
        Assert.False(host.IsReadyVideo() || host.IsReadyVideoFull() || host.IsReadyInterstitial() || host.IsReadyFeedAd());
        host.ShowVideoAd();
        host.ShowVideoAdFull();
        host.ShowInterstitialAd();
        host.ShowBanner();
        // Five seconds pass before the check, so a message sent late would be caught too.
        rt.RunSeconds(5);
        Assert.Empty(receiver.Heard);
        Assert.False(host.BannerVisible);
    }

    /// <summary>
    /// With a 0.5 s delay and 0.25 s frames, a video reports its show on the first frame, then its
    /// reward and its dismissal, in that order, on the second. An interstitial reports only its
    /// dismissal and a banner only its show, both at 0.5 s.
    /// </summary>
    public static TheoryData<Action<IHostActivity>, string[]> TestAds => new()
    {
        { h => h.ShowVideoAd(), new[] { "onAdShow_video@0.25", "onAdReward_video@0.5", "onAdDismissed_video@0.5" } },
        { h => h.ShowVideoAdFull(), new[] { "onAdShow_full@0.25", "onAdReward_full@0.5", "onAdDismissed_full@0.5" } },
        { h => h.ShowInterstitialAd(), new[] { "onAdDismissed_Inter@0.5" } },
        { h => h.ShowBanner(), new[] { "onAdShow_banner@0.5" } },
    };

    [Theory]
    [MemberData(nameof(TestAds))]
    public void TestAdsReportTheirMessagesAfterTheDelay(Action<IHostActivity> show, string[] expected)
    {
        rt.Settings.Set("host.testAds", "true");
        rt.Settings.Set("host.testAdDelaySeconds", "0.5");
        var receiver = new Node("GameMain").AddComponent<Receiver>();
        var host = new DesktopHostActivity(rt);
        Assert.True(host.IsReadyVideo() && host.IsReadyVideoFull() && host.IsReadyInterstitial() && host.IsReadyFeedAd());
        show(host);
        rt.RunSeconds(3);
        // Invariant formatting keeps the decimal point in "0.25" on machines whose locale writes a
        // comma.
        Assert.Equal(expected, receiver.Heard.Select(h => FormattableString.Invariant($"{h.Message}@{h.At}")));
    }

    /// <summary>
    /// No frame is run here, so the flags must change within the calls themselves and not wait for
    /// the delayed messages.
    /// </summary>
    [Fact]
    public void BannerAndFeedVisibilityFollowTheCalls()
    {
        rt.Settings.Set("host.testAds", "true");
        var host = new DesktopHostActivity(rt);
        host.ShowBanner();
        Assert.True(host.BannerVisible);
        host.SetBannerInvisibility();
        Assert.False(host.BannerVisible);
        host.SetBannerVisibility();
        Assert.True(host.BannerVisible);
        host.ShowFeedAd();
        Assert.True(host.FeedVisible);
        host.SetFeedInvisibility();
        Assert.False(host.FeedVisible);
    }

    /// <summary>
    /// What counts is where the path ends up, not whether it contains dots: "Configs/../cn1.json"
    /// stays inside and is read, while "Configs/../../outside.txt" climbs out and gives null. An
    /// empty path gives null as well.
    /// </summary>
    [Theory]
    [InlineData("Configs/Misc.bin", true)]
    [InlineData("cn1.json", true)]
    [InlineData("Configs/../cn1.json", true)]
    [InlineData("missing.json", false)]
    [InlineData("../outside.txt", false)]
    [InlineData("Configs/../../outside.txt", false)]
    [InlineData("", false)]
    public void AssetBytesComeOnlyFromInsideThePackage(string path, bool found)
    {
        Directory.CreateDirectory(Path.Combine(package, "Configs"));
        File.WriteAllText(Path.Combine(package, "Configs", "Misc.bin"), "misc");
        File.WriteAllText(Path.Combine(package, "cn1.json"), "{}");
        // This file really exists beside the package folder, so a null for "../outside.txt" means
        // that the path was refused and not that the file was missing.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(package)!, "outside.txt"), "secret");
        var host = new DesktopHostActivity(rt);
        Assert.Equal(found, host.GetAssetBytes(path) != null);
    }

    [Fact]
    public void ARootedAssetPathIsRefusedAndLogged()
    {
        var host = new DesktopHostActivity(rt);
        // The path points into the package itself, yet a rooted path is refused wherever it leads.
        // Null is also the answer for a missing file, so the warning is what tells the two apart.
        Assert.Null(host.GetAssetBytes(Path.Combine(package, "cn1.json")));
        Assert.True(logs.Contains(LogLevel.Warning, "asset path refused"));
    }

    [Fact]
    public void MetaDataComesFromTheSettingsElseTheDefault()
    {
        // The host looks a name up under the "manifest." prefix. UMENG_APPKEY has no such setting,
        // so the caller's default comes back.
        rt.Settings.Set("manifest.UMENG_CHANNEL", "desktop");
        var host = new DesktopHostActivity(rt);
        Assert.Equal("desktop", host.GetMetaDataFromApplication(null, "UMENG_CHANNEL", "channel"));
        Assert.Equal("dflt", host.GetMetaDataFromApplication(null, "UMENG_APPKEY", "dflt"));
    }

    /// <summary>
    /// The desktop host's log lines are the only effect checked here, so the wording matched below
    /// must stay in step with what the host writes.
    /// </summary>
    [Fact]
    public void VibrationAndNotificationsAreWrittenToTheLog()
    {
        var host = new DesktopHostActivity(rt);
        host.Vibrate(1);
        host.ShowNotification(1, null, 600, "LineHero", "The shop has new goods");
        Assert.True(logs.Contains(LogLevel.Info, "[host] vibrate 1"));
        Assert.True(logs.Contains(LogLevel.Info, "The shop has new goods"));
    }
}
