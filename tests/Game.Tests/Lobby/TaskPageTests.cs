/*
 * Covers the timed tasks from the page's buttons down to the saved records, and holds the Boot,
 * Page, Tap and WatchVideo helpers that other lobby tests import. A task goes from Idle to Timing
 * by its start button and to Complete when its time has run out. Collecting then pays the row's
 * reward in a RewardWindow, and closing that window rolls the drop, which has a window of its own.
 * Page tests use a GameHarness, while rule tests call TaskDM in a DataScope with a settable clock.
 * Task ids start at 1 but page.items at 0, so items[1] is task 2.
 */
using Engine;
using Game.Tests.Harness;
using vx;

namespace Game.Tests.Lobby;

/// <summary>The task page as the player uses it, on the shipped task rows: start, time away, collect with the drop, the video cut.</summary>
public sealed class TaskPageTests
{
    /// <summary>
    /// The chapter is set on the player record after the start, so it applies to pages and windows
    /// opened afterwards. The seed fixes the random draws of the game.
    /// </summary>
    internal static GameHarness Boot(int maxChapter = 1, int seed = 1)
    {
        var game = new GameHarness(seed).WithShippedTexts().Start();
        game.Do(() => DataMgr.Instance.playerData.maxChapter = maxChapter);
        return game;
    }

    /// <summary>The page made from its template under the main window, as the main window makes it.</summary>
    internal static T Page<T>(GameHarness game, string path) where T : Component
    {
        T? page = null;
        game.Do(() =>
        {
            var parent = game.Window<MainWindow>()!.Node;
            page = game.Rt.Resources.Instantiate(path, parent)!.GetComponent<T>();
        });
        game.RunFrames(1);
        // Reached when the template was made but does not carry a component of type T.
        return page ?? throw new InvalidOperationException($"No page at {path}.");
    }

    /// <summary>
    /// Fails at the tap itself, with the widget's path, if the widget is missing, hidden or does
    /// not take the tap, and not later at some unrelated check. The frame run afterwards lets the
    /// page react. For a tap that may be refused, use Pointer.Tap directly.
    /// </summary>
    internal static void Tap(GameHarness game, Component? widget)
    {
        Assert.NotNull(widget);
        Assert.True(widget!.Node.ActiveInHierarchy, widget.Node.PathFromRoot + " is not on screen");
        game.Do(() => Assert.True(game.Rt.Pointer.Tap(widget.Node)));
        game.RunFrames(1);
    }

    /// <summary>
    /// Plays the host's part for a video already asked for by a tap: shown, rewarded, dismissed, in
    /// that order. The frames afterwards let the game act on the messages.
    /// </summary>
    internal static void WatchVideo(GameHarness game)
    {
        foreach (var m in new[] { "onAdShow_video", "onAdReward_video", "onAdDismissed_video" }) game.Host.Send(m);
        game.RunFrames(2);
    }

    /// <summary>
    /// Leaves and comes back: the first call notes the moment of leaving, the clock moves, and the
    /// second call applies the time gone by to the tasks. No frames are run in between, so the time
    /// comes from the clock alone.
    /// </summary>
    private static void Away(GameHarness game, int seconds) => game.Do(() =>
    {
        DataMgr.Instance.CheckQuitTime(true);
        game.Clock.Advance(TimeSpan.FromSeconds(seconds));
        DataMgr.Instance.CheckQuitTime(false);
    });

    // A stack never filled holds -1.
    private static int Chips(int chipId) => DataMgr.Instance.equipData.GetEquipCfgIdByChipId(chipId) is { } row
        && DataMgr.Instance.equipData.allChipItems.TryGetValue(row.Id, out var stack) ? Math.Max(stack.count, 0) : 0;

    [Fact]
    public void ATaskIsStartedTimedOutWhileAwayAndCollectedWithItsDropAndItsMultiplier()
    {
        using var game = Boot(seed: 1);
        game.Host.VideoReady = true;
        var page = Page<TaskView>(game, TaskView.Path);
        var hub = game.Read(() => DataMgr.Instance);
        var task2 = game.Read(() => ConfigMgr.GetConfigById<MissionCfg>(2)!);

        Assert.Equal(2, page.items.Count(i => i.Node.ActiveSelf));       // tasks 1 and 2 open at chapter 1
        var row = page.items[1];
        Assert.Equal("侦察", row.titleT!.Text);
        // Gold and contribution of task 2. It has no third reward, so that slot must be hidden.
        Assert.Equal(new[] { "400", "20" }, row.rewardItems.Take(2).Select(r => r.numT!.Text));
        Assert.False(row.rewardItems[2].Node.ActiveSelf);
        Assert.True(game.Read(() => hub.GetDataModule<TaskDM>().CanStartTask()));

        Tap(game, row.startBtn);
        Assert.True(row.timer!.ActiveSelf);
        Assert.Equal("00:15:00", row.timerT!.Text);
        // The countdown is wall time: a battle sped up ten times does not move it faster.
        game.Rt.Time.TimeScale = 10f;
        // About 3 seconds of wall time should leave some 897 of the 900 seconds. Counted at the
        // tenfold speed, about 870 would be left, well outside the range checked.
        game.RunSeconds(3.05);
        game.Rt.Time.TimeScale = 1f;
        Assert.InRange(game.Read(() => hub.GetDataModule<TaskDM>().GetLeftTimering(2)), 896, 898);

        // Far more than the 900 seconds of the run, so the task is complete on return.
        Away(game, 5000);
        Assert.True(row.collectBtn!.Node.ActiveInHierarchy);
        Assert.True(game.Read(() => hub.GetDataModule<TaskDM>().CanCollectTask()));

        // Read before collecting, so that each later check is on the difference made by the
        // collect or by the drop.
        int coins = hub.coins, contribution = hub.contribution, chips = game.Read(() => Chips(1101));
        Tap(game, row.collectBtn);
        Assert.True(game.RunUntilShown<RewardWindow>());
        // The reward is already paid while its window is still showing; closing it is not what
        // grants it.
        Assert.Equal(coins + task2.RewardGold, hub.coins);
        Assert.Equal(contribution + task2.RewardContribution, hub.contribution);
        Assert.True(row.startBtn!.Node.ActiveInHierarchy);
        // Pending saves must reach the disk before the saved records are read.
        game.Data.Settle();
        Assert.Equal(coins + task2.RewardGold, game.Data.Saved<PlayerData>().coins);  // saved with the state change
        Assert.Equal(1, game.Data.Saved<PlayerData>().taskCollectNum[2]);

        game.RunSeconds(0.5);
        // The drop is rolled once this window has closed: its chip and currency draws, then the multiplier's 30 %
        // roll. Reseeded here so that the draws made before (start-up draws one id per equipment row, for one)
        // do not decide it; with this seed the roll offers the multiplier.
        game.Rt.Random.Reseed(11);
        // Closing the first window is what rolls the drop, so the next RewardWindow to show is
        // another one, with other contents.
        Assert.True(game.Tap<RewardWindow>("Panel/BtnCollect"));
        Assert.True(game.RunUntilClosed<RewardWindow>());
        Assert.True(game.RunUntilShown<RewardWindow>());
        // Drop pack 4001 of chapter 1 always holds chip 1101; the chip and the coins reach the disk together.
        var drop = game.Window<RewardWindow>()!;
        Assert.Contains(drop.data, r => r.rewardType == (int)RewardType.Fragment && r.id == 1101);
        Assert.Equal(chips + 1, game.Read(() => Chips(1101)));
        game.Data.Settle();
        var savedEquip = game.Data.Saved<EquipData>();
        // Stacks are keyed by the id of the equipment row and not by the chip id: row 101 is the
        // one that chip 1101 belongs to.
        Assert.Equal(chips + 1, savedEquip.allChipItems[101].count);
        Assert.Equal(hub.coins, game.Data.Saved<PlayerData>().coins);

        // The drop offers twice by video: the extra is the drop once more.
        Assert.Equal(task2.AdExtra, drop.videoScale);
        game.RunSeconds(1);
        Assert.True(game.Tap<RewardWindow>("Panel/BtnVideoType1"));
        WatchVideo(game);
        // One chip from the drop itself and one from the video, so a scale of 2 adds the drop once
        // and does not pay it twice on top.
        Assert.Equal(chips + 2, game.Read(() => Chips(1101)));
    }

    /// <summary>
    /// Two collects leave task 1 idle and ready to start again; the third sends it into the CD
    /// state with the countdown showing.
    /// </summary>
    [Theory]
    [InlineData(3, 1)]   // after three collects task 1 rests for an hour
    [InlineData(2, 0)]
    public void TheLastCollectOfTheDaySendsTheTaskToRest(int collects, int expectCd)
    {
        using var game = Boot();
        var page = Page<TaskView>(game, TaskView.Path);
        var row = page.items[0];
        for (int n = 0; n < collects; n++)
        {
            Tap(game, row.startBtn);
            // Longer than the run of task 1, so the collect button is there on return.
            Away(game, 400);
            Tap(game, row.collectBtn);
            Assert.True(game.RunUntilShown<RewardWindow>());
            game.RunSeconds(0.3);
            Assert.True(game.Tap<RewardWindow>("Panel/BtnCollect"));
            Assert.True(game.RunUntilClosed<RewardWindow>());
            game.RunSeconds(0.3);
            // The drop's window does not have to come, as this depends on the draws. If it does,
            // it must be closed before the next round, or it would cover the page and be mistaken
            // for the next reward.
            if (game.Window<RewardWindow>() is { } second)
            {
                game.RunSeconds(0.6);
                game.Do(() => second.ToMiss());
                Assert.True(game.RunUntilClosed<RewardWindow>());
            }
        }
        var task = game.Read(() => DataMgr.Instance.GetDataModule<TaskDM>());
        Assert.Equal(expectCd == 1 ? (int)TaskDM.TaskState.CD : (int)TaskDM.TaskState.Idle, game.Read(() => task.GetTaskState(1)));
        Assert.Equal(expectCd == 1, row.timerCoolDown!.ActiveSelf);
        if (expectCd == 1)
        {
            // The countdown already runs while the windows close, so anything from a full hour
            // down to 00:59:50 is accepted.
            Assert.Matches("^(01:00:00|00:59:5[0-9])$", row.timerCoolT!.Text);
            // The full hour away ends the rest, and the start button comes back.
            Away(game, 3600);
            Assert.True(row.startBtn!.Node.ActiveInHierarchy);
        }
    }

    [Fact]
    public void TwoTapsOnCollectPayOnce()
    {
        using var game = Boot();
        var page = Page<TaskView>(game, TaskView.Path);
        var row = page.items[0];
        Tap(game, row.startBtn);
        Away(game, 400);
        int coins = game.Read(() => DataMgr.Instance.coins);
        // Two clicks and a direct call with no frame in between, so hiding the button cannot be
        // what stops the second payment: the first collect has to change the task's state at once.
        game.Do(() => { row.collectBtn!.Click(); row.collectBtn!.Click(); page.OnClickCollect(0); });
        Assert.Equal(coins + 200, game.Read(() => DataMgr.Instance.coins));
    }

    [Fact]
    public void AVideoCutShortensTheRunAndIsCountedPerRunAndPerDay()
    {
        using var game = Boot();
        game.Host.VideoReady = true;
        var page = Page<TaskView>(game, TaskView.Path);
        var row = page.items[1];                 // task 2: 900 s, a cut of 120 s, two cuts a run
        var task = game.Read(() => DataMgr.Instance.GetDataModule<TaskDM>());
        Tap(game, row.startBtn);
        for (int cut = 1; cut <= 2; cut++)
        {
            Assert.True(row.btnAd!.Node.ActiveInHierarchy);
            // With the tips left as they are after the start, the tap goes straight to the video.
            // Setting skipTaskAdTips to false puts an ADConfirmWindow in between.
            Tap(game, row.btnAd);
            WatchVideo(game);
            Assert.True(game.RunUntilShown<RewardConfirmWindow>());
            game.Do(() => game.Window<RewardConfirmWindow>()!.btnOk!.Click());
            game.RunFrames(2);
        }
        int left = game.Read(() => task.GetLeftTimering(2));
        // Two cuts of 120 seconds leave 900 − 240 = 660; up to 2 seconds less are allowed for the
        // time the test itself takes.
        Assert.InRange(left, 900 - 240 - 2, 900 - 240);
        Assert.Equal(2, game.Read(() => DataMgr.Instance.playerData.taskADTimes));
        // The run's own limit hides the button here, as only two of the day's five cuts are used.
        Assert.False(row.btnAd!.Node.ActiveInHierarchy);   // two cuts on this run
    }

    [Theory]
    // Last cut on the first date; the date of the check; whether a cut is left (daily limit of five reached).
    [InlineData("2024-03-05 10:00", "2024-03-05 23:59", false)]
    [InlineData("2024-03-05 10:00", "2024-03-06 00:00", true)]
    [InlineData("2024-03-05 10:00", "2024-04-05 10:00", true)]   // the 5th of the next month is another day
    [InlineData("2024-01-31 10:00", "2024-02-01 00:00", true)]   // a month's end
    [InlineData("2024-12-31 23:59", "2025-01-01 00:00", true)]   // a year's end
    [InlineData("2024-12-31 10:00", "2025-12-31 10:00", true)]
    public void TheVideoCutLimitIsDailyByTheWholeDate(string last, string now, bool canCut)
    {
        using var scope = new DataScope();
        var hub = scope.Boot();
        var task = hub.GetDataModule<TaskDM>();
        scope.Clock.LocalOffset = TimeSpan.Zero;
        scope.Clock.UtcNow = DateTime.Parse(last, System.Globalization.CultureInfo.InvariantCulture);
        // Five cuts on the first date use up the day's limit.
        for (int i = 0; i < 5; i++) task.AddTaskAD(2);
        Assert.False(task.IsCanTaskAD());
        scope.Clock.UtcNow = DateTime.Parse(now, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(canCut, task.IsCanTaskAD());
        task.AddTaskAD(2);
        // On a new date the count starts again, so this cut is number 1. On the same date it
        // becomes 6: AddTaskAD only counts, and it is IsCanTaskAD that tells whether a cut is
        // allowed.
        Assert.Equal(canCut ? 1 : 6, hub.playerData.taskADTimes);
    }

    /// <summary>
    /// Whole dates are compared: one minute across midnight starts the count again, almost sixteen
    /// hours within one date do not, and the same day of the next month does.
    /// </summary>
    [Theory]
    [InlineData("2024-03-05 23:59", "2024-03-06 00:00", 1)]
    [InlineData("2024-03-05 08:00", "2024-03-05 23:59", 2)]
    [InlineData("2024-03-05 08:00", "2024-04-05 08:00", 1)]
    [InlineData("2024-02-29 12:00", "2024-03-01 00:00", 1)]
    [InlineData("2024-12-31 23:00", "2025-01-01 01:00", 1)]
    public void TheCollectCountStartsAgainOnANewDate(string first, string second, int count)
    {
        using var scope = new DataScope();
        var hub = scope.Boot();
        var task = hub.GetDataModule<TaskDM>();
        scope.Clock.LocalOffset = TimeSpan.Zero;
        scope.Clock.UtcNow = DateTime.Parse(first, System.Globalization.CultureInfo.InvariantCulture);
        // Called without a run before it, since only the count of collects is looked at.
        task.CollectTask(1);
        scope.Clock.UtcNow = DateTime.Parse(second, System.Globalization.CultureInfo.InvariantCulture);
        task.CollectTask(1);
        Assert.Equal(count, task.GetCollectTaskNum(1));
    }

    /// <summary>
    /// With 4000 rolls the standard deviation is below 0.8 of a percentage point, so the 5 points
    /// allowed either way are more than six of them and chance will hardly fail the test.
    /// </summary>
    [Theory]
    [InlineData(1, 0.25, 0.35)]    // 30 %, a multiplier of 2
    [InlineData(4, 0.45, 0.55)]    // 50 %, a multiplier of 3
    public void TheDropsVideoMultiplierComesWithTheShippedPercentChance(int id, double least, double most)
    {
        using var scope = new DataScope();
        var hub = scope.Boot();
        var task = hub.GetDataModule<TaskDM>();
        var row = ConfigMgr.GetConfigById<MissionCfg>(id)!;
        int hits = 0;
        for (int i = 0; i < 4000; i++)
        {
            int scale = task.RollVideoScale(row);
            // A roll gives either 1, for no multiplier, or the row's full AdExtra, and nothing
            // between.
            Assert.True(scale == 1 || scale == row.AdExtra);
            if (scale > 1) hits++;
        }
        Assert.InRange(hits / 4000.0, least, most);
    }

    [Fact]
    public void TheRedDotsIgnoreTheFirstTaskWhenIdleButNotWhenComplete()
    {
        using var scope = new DataScope();
        var hub = scope.Boot();
        hub.playerData.maxChapter = 1;
        var task = hub.GetDataModule<TaskDM>();
        // Chapter 1 opens tasks 1 and 2. With task 2 running, only the idle task 1 could be
        // started, so the false that follows shows that it is left out of the start dot.
        hub.playerData.taskState[2] = (int)TaskDM.TaskState.Timing;
        Assert.False(task.CanStartTask());
        Assert.False(task.HasCompleteTask());
        hub.playerData.taskState[1] = (int)TaskDM.TaskState.Complete;
        Assert.True(task.CanCollectTask());
        Assert.True(task.HasCompleteTask());
    }

    [Fact]
    public void TheGuidePaysTheFirstTaskOnceAndThenLeadsToItsLastSteps()
    {
        using var game = Boot(maxChapter: 2);
        var hub = game.Read(() => DataMgr.Instance);
        // Read before the page is made, because making it starts the guide that leads to the
        // payment.
        int coins = hub.coins;
        var page = Page<TaskView>(game, TaskView.Path);
        Assert.Equal(1, hub.playerData.newUserState[18]);
        Assert.True(game.RunUntilShown<NewUserWindow>());
        Assert.Equal(20, game.Window<NewUserWindow>()!.id);
        game.RunSeconds(0.3);
        // The guide's own button collects task 1: it pays the 200 coins and sets isGuide21, which
        // marks that step 21 is still to come after the reward windows.
        Assert.True(game.Tap<NewUserWindow>("Group/Center/BtnOk"));
        Assert.True(game.RunUntilShown<RewardWindow>());
        Assert.Equal(coins + 200, hub.coins);
        Assert.True(page.isGuide21);
        game.RunSeconds(0.5);
        Assert.True(game.Tap<RewardWindow>("Panel/BtnCollect"));
        Assert.True(game.RunUntilClosed<RewardWindow>());
        Assert.True(game.RunUntilShown<RewardWindow>());     // the drop
        game.RunSeconds(1);
        game.Do(() => game.Window<RewardWindow>()!.ToMiss());
        // Step 21 may only follow once the drop's window is closed. Waiting for the id and for
        // Shown together keeps a window that is still opening, or an earlier step, from passing.
        Assert.True(game.RunUntil(() => game.Window<NewUserWindow>() is { id: 21, Visibility: WindowVisibility.Shown }, 600));
        // Once done, a second pay by the guide or a tap pays nothing: task 1 is idle again, not complete.
        int paid = hub.coins;
        game.Do(() => page.OnClickCollect(0));
        Assert.Equal(paid, hub.coins);
        Assert.Equal(0, game.Read(() => hub.GetDataModule<TaskDM>().GetTaskState(1)));
    }

    [Fact]
    public void TheShadeFollowsTheScrollWithOneListenerHoweverOftenThePageIsShown()
    {
        using var game = Boot();
        var page = Page<TaskView>(game, TaskView.Path);
        // Hiding and showing the page repeats what it does on being shown. A listener added each
        // time without removing the old one would make the count grow past 1.
        for (int i = 0; i < 3; i++)
        {
            page.Node.SetActive(false);
            game.RunFrames(1);
            page.Node.SetActive(true);
            game.RunFrames(1);
        }
        Assert.Equal(1, page.scrollView!.ValueChanged.Count);
        game.Do(() => page.scrollView.VerticalPosition = 0.5f);
        // The shade fades and does not jump, so its alpha is read after the fade has had time to
        // end: 1 at a scroll position of 0.5 and 0 at a position of 1.
        game.RunSeconds(0.6);
        Assert.Equal(1f, page.blackImage!.Color.A, 3);
        game.Do(() => page.scrollView.VerticalPosition = 1f);
        game.RunSeconds(0.6);
        Assert.Equal(0f, page.blackImage.Color.A, 3);
    }

    [Fact]
    public void WithTheTipsOnACutAsksFirstAndTheDailyLimitSaysSo()
    {
        using var game = Boot();
        game.Host.VideoReady = true;
        // With the tips on, the tap opens a window that asks first, and the video starts only from
        // its OK button.
        game.Do(() => DataMgr.Instance.playerData.skipTaskAdTips = false);
        var page = Page<TaskView>(game, TaskView.Path);
        var row = page.items[1];
        Tap(game, row.startBtn);
        Tap(game, row.btnAd);
        Assert.True(game.RunUntilShown<ADConfirmWindow>());
        game.Do(() => game.Window<ADConfirmWindow>()!.btnOk!.Click());
        game.RunFrames(2);
        WatchVideo(game);
        Assert.True(game.RunUntilShown<RewardConfirmWindow>());
        game.Do(() => game.Window<RewardConfirmWindow>()!.btnOk!.Click());
        game.RunFrames(2);
        Assert.InRange(game.Read(() => DataMgr.Instance.GetDataModule<TaskDM>().GetLeftTimering(2)), 900 - 120 - 2, 900 - 120);

        // Puts the day's count at its limit directly. The run has had just one of its two cuts, so
        // the button is still there to tap, and the tap has to answer with the tip instead of a
        // video.
        game.Do(() => DataMgr.Instance.playerData.taskADTimes = 5);
        Tap(game, row.btnAd);
        Assert.True(game.RunUntilShown<ShortTips>());
        Assert.Equal("今日任务加速次数已用完", game.Window<ShortTips>()!.tips!.Text);
    }

    [Theory]
    [InlineData(-500, 600)]    // a clock set back: no time away, never a longer run
    [InlineData(0, 600)]
    [InlineData(100, 500)]
    public void TimeAwayThatIsNegativeCountsAsNone(int away, int left)
    {
        using var scope = new DataScope();
        var hub = scope.Boot();
        // State and timer are set by hand, so the 600 seconds do not depend on a task row or on a
        // start.
        hub.playerData.taskState[3] = (int)TaskDM.TaskState.Timing;
        hub.playerData.taskTimer[3] = 600;
        var task = hub.GetDataModule<TaskDM>();
        // Only a positive time is taken off: 100 leaves 500, while −500 leaves 600 and does not
        // stretch the run to 1100.
        task.CheckTimer(away);
        Assert.Equal(left, task.GetLeftTimering(3));
        // A negative cut is held to the same rule and leaves the timer alone.
        task.CutTime(3, -100);
        Assert.Equal(left, task.GetLeftTimering(3));
    }
}
