/*
 * Checks the rewarded-video path from a request to its grant, driven by host messages. A test asks
 * through Hub.PlayVideo, whose callback raises a counter, then sends the host's show, reward and
 * dismissal messages and runs frames so the request can react. The counter, the live request
 * nodes, the host's call list and the analytics names show the result. The later tests follow
 * SDKManager's isPlayingVideo flag, which outlasts the dismissal by a second of game time, so they
 * fix the frame step before asking.
 */
using Engine;
using vx;

namespace Game.Tests.Shop;

/// <summary>A rewarded video grants the asking feature's bonus once, and only when the host reports the reward of that video.</summary>
public sealed class RewardVideoTests : IDisposable
{
    private readonly ShopScope scope = new();
    /// <summary>
    /// Raised by the callback that Ask passes in, so it counts how often the reward ran, not how
    /// often the host reported one.
    /// </summary>
    private int granted;

    /// <summary>
    /// Every test starts with a video ready; those about a missing video set this back to false
    /// before asking.
    /// </summary>
    public RewardVideoTests() => scope.Host.VideoReady = true;

    public void Dispose() => scope.Dispose();

    private FakeHostActivity Host => scope.Host;
    private Runtime Rt => scope.Runtime;

    private void Ask(KDVPoints.ADTrigger trigger = KDVPoints.ADTrigger.revival) => scope.Hub.PlayVideo(() => granted++, trigger);

    /// <summary>
    /// Sends all messages before running a single frame, so messages given in one call fall in the
    /// same frame and those of separate calls do not.
    /// </summary>
    private void Host_Says(params string[] messages)
    {
        foreach (var m in messages) Host.Send(m);
        Rt.RunFrames(1);
    }

    /// <summary>
    /// Evaluated afresh at each use, so it shows the requests alive at that moment. Nodes already
    /// gone are filtered out even if their component is still listed.
    /// </summary>
    private IEnumerable<Node> LiveRequests => Rt.AllComponents.OfType<RewardVideoMonoObject>().Where(r => !r.Node.IsGone).Select(r => r.Node);

    [Fact]
    public void NoVideoReadyOpensTheLoadingNoticeAndNeverGrants()
    {
        Host.VideoReady = false;
        Ask();
        Rt.RunFrames(30);
        // The notice is looked up in the window cache under the request's own path, which proves
        // the request opened it.
        var notice = Assert.IsType<AdLoadingView>(Utils._windowsCacheDict[RewardVideoMonoObject.AdLoadingPath]);
        Assert.True(notice.IsActive);
        Assert.DoesNotContain("showVideoAd", Host.CalledMethods);
        Assert.Empty(LiveRequests);

        // A video that becomes ready later, and a reward message, change nothing for that request.
        Host.VideoReady = true;
        Host_Says("onAdShow_video", "onAdReward_video", "onAdDismissed_video");
        Assert.Equal(0, granted);

        // Closing takes frames to finish, so the window is checked only after 30 of them.
        notice.CloseView();
        Rt.RunFrames(30);
        Assert.False(notice.Exists);
    }

    [Fact]
    public void TheNoticeClosesFromItsButton()
    {
        Host.VideoReady = false;
        Ask();
        Rt.RunFrames(30);
        var notice = (AdLoadingView)Utils._windowsCacheDict[RewardVideoMonoObject.AdLoadingPath];
        Assert.NotNull(notice.btnClose);
        notice.btnClose!.Click();
        Rt.RunFrames(30);
        Assert.False(notice.Exists);
    }

    [Fact]
    public void ARewardGrantsOnceAndCompletesTheVideo()
    {
        // Calls made during start-up are dropped, so the list below holds only what this request
        // caused.
        Host.Calls.Clear();
        Ask(KDVPoints.ADTrigger.revival);
        // Readiness is asked twice, once by the request and once when the video is about to be
        // shown. The order matters: a show before either check would fail here.
        Assert.Equal(new[] { "isReadyVideo", "isReadyVideo", "showVideoAd" }, Host.CalledMethods.Where(m => m.Contains("Video")));
        Assert.True(scope.Sdk.isPlayingVideo);
        var request = Assert.Single(LiveRequests);
        Assert.Equal("RewardVideoMonoObject", request.Name);

        Host_Says("onAdShow_video", "onAdReward_video");
        Assert.Equal(1, granted);
        // The request removes itself once paid, which is why the repeated messages further down
        // find nothing to grant.
        Assert.True(request.IsGone);
        // A reward also moves the hub's interailInteralTime to 180 seconds after the current game
        // time, compared to three decimals.
        Assert.Equal(Rt.Time.GameTime + 180, scope.Hub.interailInteralTime, 3);
        Assert.Equal(new[] { "revival" }, scope.Analytics.Names);

        // A reward both before and after the dismissal must leave the counter and the analytics at
        // one entry; the extra message only logs a warning.
        Host_Says("onAdReward_video", "onAdDismissed_video", "onAdReward_video");
        Assert.Equal(1, granted);
        Assert.Single(scope.Analytics.Names);
        Assert.True(scope.Logs.Contains(LogLevel.Warning, "second reward message"));
    }

    [Fact]
    public void TwoRewardMessagesInOneFrameGrantOnce()
    {
        Ask();
        Host_Says("onAdReward_video", "onAdReward_video");
        Assert.Equal(1, granted);
    }

    [Fact]
    public void ACloseWithoutRewardGrantsNothingAndTheRequestWaits()
    {
        Ask();
        Host_Says("onAdShow_video", "onAdDismissed_video");
        Assert.Equal(0, granted);
        Assert.Single(LiveRequests);
        // SkipWhile drops everything before the show, so a load made earlier cannot satisfy this:
        // the next video has to be loaded after this one was shown.
        Assert.Contains("loadVideoAd", Host.CalledMethods.SkipWhile(m => m != "showVideoAd"));

        // A late reward of that same video still counts, once.
        Host_Says("onAdReward_video");
        Assert.Equal(1, granted);
    }

    [Fact]
    public void ARewardWithNoRequestShowingGrantsNothing()
    {
        Host_Says("onAdReward_video");
        Assert.Equal(0, granted);
        Assert.Empty(scope.Logs.Messages(LogLevel.Error));
    }

    [Fact]
    public void ARewardLeftFromAnEarlierVideoCannotCompleteARequestWhoseVideoNeverShowed()
    {
        Ask();                                            // video 1 shows, its reward never comes
        Host.AnswerNext("isReadyVideo", true, false);     // the next request finds a video, which is gone when it is shown
        var second = 0;
        scope.Hub.PlayVideo(() => second++, KDVPoints.ADTrigger.energy);
        Rt.RunFrames(1);
        Assert.Single(LiveRequests);
        Host_Says("onAdReward_video");                    // the callback of video 1 is still the one set
        // Neither callback runs: the second request replaced the first, and its own video was
        // never shown, so the old video's reward belongs to nobody.
        Assert.Equal((0, 0), (granted, second));
    }

    [Fact]
    public void AskingTwiceClearsTheFirstRequestAndOneRewardRunsOnlyTheSecond()
    {
        Ask();
        var first = Assert.Single(LiveRequests);
        var second = 0;
        scope.Hub.PlayVideo(() => second++, KDVPoints.ADTrigger.task);
        // The frame lets the removal of the first request take effect before it is checked.
        Rt.RunFrames(1);
        Assert.True(first.IsGone);
        Host_Says("onAdReward_video");
        Assert.Equal((0, 1), (granted, second));
        Assert.Equal(new[] { "task" }, scope.Analytics.Names);
    }

    [Fact]
    public void ARewardStillGrantsAfterTheAskingWindowIsGone()
    {
        var asker = new Node("AskingWindow");
        // The callback adds 10 if the asking window is gone and 1 if it is still there, so a total
        // of 10 proves both that it ran once and that it ran after the window went.
        scope.Hub.PlayVideo(() => granted += asker.IsGone ? 10 : 1, KDVPoints.ADTrigger.box);
        asker.Destroy();
        Rt.RunFrames(1);
        Host_Says("onAdReward_video");
        Assert.Equal(10, granted);
    }

    [Fact]
    public void PlayingLastsUntilOneSecondOfGameTimeAfterTheClose()
    {
        // With a step of 0.25 s, four frames make exactly one second of game time.
        Rt.Time.FixedStep = 0.25f;
        Ask();
        Host_Says("onAdReward_video", "onAdDismissed_video");
        Rt.RunFrames(3);                                  // 0.75 s after the close
        Assert.True(scope.Sdk.isPlayingVideo);
        Rt.RunFrames(1);
        Assert.False(scope.Sdk.isPlayingVideo);
    }

    /// <summary>The host never sends the dismissal: the flag still comes down, on resume or after the time-out.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void PlayingEndsWithoutTheDismissalOnResumeOrAfterTheTimeOut(bool resume)
    {
        Rt.Time.FixedStep = 0.25f;
        Ask();
        Host_Says("onAdReward_video");
        if (resume)
        {
            // Pausing and resuming stands in for the player coming back from the video; the resume
            // is taken as the close, so three frames (0.75 s) still count as playing and the
            // fourth ends it.
            Rt.Pause(true);
            Rt.Pause(false);
            Rt.RunFrames(3);
            Assert.True(scope.Sdk.isPlayingVideo);   // the usual second after the close
            Rt.RunFrames(1);
        }
        else
        {
            // Stops short of the limit to show the flag is still up, then the next 2.5 s carry the
            // clock 1.5 s past it.
            Rt.RunSeconds(SDKManager.VideoDismissTimeout - 1);
            Assert.True(scope.Sdk.isPlayingVideo);
            Rt.RunSeconds(2.5);
            Assert.True(scope.Logs.Contains(LogLevel.Warning, "no dismissal came"));
        }
        Assert.False(scope.Sdk.isPlayingVideo);
    }

    [Fact]
    public void ANewShowWithinThatSecondKeepsPlaying()
    {
        Rt.Time.FixedStep = 0.25f;
        Ask();
        Host_Says("onAdDismissed_video");
        // Half a second after the close the flag is still up, so the second request arrives while
        // its fall is pending.
        Rt.RunFrames(2);
        Ask();
        // Eight frames are 2 s, well past the moment the first close would have lowered the flag.
        // If the new show did not cancel that, the flag would be down here.
        Rt.RunFrames(8);
        Assert.True(scope.Sdk.isPlayingVideo);
    }

    [Fact]
    public void WithoutTheManagerNoVideoIsReady()
    {
        // With no manager to ask, the request must take the same way as with no video ready: the
        // loading notice opens and nothing is granted.
        SDKManager.Instance = null;
        Ask();
        Rt.RunFrames(1);
        Assert.True(Utils._windowsCacheDict.ContainsKey(RewardVideoMonoObject.AdLoadingPath));
        Assert.Equal(0, granted);
    }
}
