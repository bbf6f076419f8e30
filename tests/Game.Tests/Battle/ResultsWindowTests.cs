/*
 * Ends or pauses a battle at a chosen stage, then taps through the results or pause window while
 * simulated time is stepped. On a defeat, the second argument of OpenResults picks the path: 1
 * starts the revive countdown and 2 goes straight to the result. Checks read the window's own
 * fields and the shared DataMgr state, above all battleState, coins and maxChapter. The reveal has
 * to finish, and a surprise has to be given up where one may come, before isCanShowTips is
 * expected. A last class lets a simple player go through all of chapter 1 and back to the lobby.
 */
using Engine;
using Game.Tests.Harness;
using vx;

namespace Game.Tests.Battle;

/// <summary>The results window and the pause window as the player meets them at the end of a battle.</summary>
public sealed class ResultsWindowTests
{
    /// <summary>
    /// Guides are skipped after the start so that no guide step lies over the results and takes the
    /// taps meant for them.
    /// </summary>
    private static GameHarness Boot()
    {
        var game = new GameHarness().WithShippedTexts().Start();
        game.SkipGuides();
        // The game ships no pictures: the result rows the chapter makes look their icons up and miss them.
        game.ExpectError("Not found sprite by name=UI/Equip/");
        return game;
    }

    private static bool Shows(GameHarness game, string path) => game.Shows<NewEndWindow>(path);

    private static string Countdown(GameHarness game) => game.Text<NewEndWindow>("Restart/BtnTimer/Count");

    [Fact]
    public void TheReviveOfferCountsDownOncePerSecondThenShowsTheDefeatResultOnce()
    {
        using var game = Boot();
        var dm = game.EnterBattle(1, 7);
        var window = game.OpenResults(false, 1);

        // A first defeat shows only the revive panel; the result panel and its challenge button
        // stay hidden until the offer ends.
        Assert.True(Shows(game, "Restart"));
        Assert.False(Shows(game, "End"));
        Assert.False(Shows(game, "End/BtnChallenge"));
        Assert.Equal("5", Countdown(game));
        Assert.Equal("7/" + DataMgr.Instance.chapterCfg!.TotalStage, game.Text<NewEndWindow>("Restart/Stage"));
        // While the offer stands the battle is recorded as at its result, not as over. It becomes
        // BattleNone only when the defeat result appears.
        Assert.Equal(ChapterDM.BattleAtResult, DataMgr.Instance.playerData.battleState);

        // The waits add up to 1.15, 4.15 and 5.2 s, a little past each whole second, so every
        // reading falls clear of a tick: "4", then "1", then the panel gone.
        game.RunSeconds(1.15);
        Assert.Equal("4", Countdown(game));
        game.RunSeconds(3);
        Assert.Equal("1", Countdown(game));
        Assert.True(Shows(game, "Restart"));
        game.RunSeconds(1.05);
        Assert.False(Shows(game, "Restart"));
        Assert.True(Shows(game, "End"));
        Assert.Equal(ChapterDM.BattleNone, DataMgr.Instance.playerData.battleState);
        // Running out of time counts as the second ending, the value with which a defeat skips the
        // offer.
        Assert.Equal(2, window.endTimes);

        // Late calls neither offer the revive again nor settle the battle a second time.
        window.ShowResult(false, 1);
        window.ShowResult(false, 2);
        Assert.False(Shows(game, "Restart"));
        // The battle is settled once in chapter 1, however many times ShowResult is called after
        // the countdown.
        Assert.Equal(1, dm.GetBattleCount(1));
    }

    /// <summary>
    /// The count starts at 5. Three taps leave 2; six would take it below zero, but it holds at 1,
    /// so a full last second must still pass.
    /// </summary>
    [Theory]
    [InlineData(3, "2", 2.0)]
    [InlineData(6, "1", 1.0)]   // the last second cannot be skipped
    public void TapsOnTheCountdownSkipASecondEachAndTheNextTickComesASecondAfterTheLastTap(int taps, string shown, double left)
    {
        using var game = Boot();
        game.EnterBattle(1, 3);
        game.OpenResults(false, 1);
        game.RunSeconds(0.2);
        for (int i = 0; i < taps; i++)
        {
            Assert.True(game.Tap<NewEndWindow>("Restart/BtnTimer"));
            // A frame between taps lets each one be handled by itself.
            game.RunFrames(1);
        }
        Assert.Equal(shown, Countdown(game));
        // Looks 0.1 s before and 0.1 s after the expected end. For three taps that is 1.9 s and
        // 2.1 s after the last tap, which holds only if a tap restarts the running second.
        game.RunSeconds(left - 0.1);
        Assert.True(Shows(game, "Restart"));
        game.RunSeconds(0.2);
        Assert.False(Shows(game, "Restart"));
        Assert.True(Shows(game, "End"));
    }

    [Fact]
    public void TheCountdownStandsStillWhileAnotherWindowCoversTheResults()
    {
        using var game = Boot();
        game.EnterBattle(1, 3);
        game.OpenResults(false, 1);
        game.RunSeconds(1.15);
        Assert.Equal("4", Countdown(game));
        var tips = Utils.OpenUIAndShow<ItemTipsWindow>(ItemTipsWindow.Path);
        game.RunSeconds(3);
        Assert.Equal("4", Countdown(game));
        // Passes in two cases: the covered button refuses the tap, or it takes the tap and the
        // count still reads "4".
        Assert.False(game.Tap<NewEndWindow>("Restart/BtnTimer") && Countdown(game) != "4");
        tips.Dismiss();
        // 1.2 s gives exactly one tick, whether or not the 0.15 s already run before the cover
        // opened is kept, as even 1.35 s stays under two ticks.
        game.RunSeconds(1.2);
        Assert.Equal("3", Countdown(game));
    }

    [Fact]
    public void TheReviveButtonRevivesOnceForFreeAndKeepsTheBattleOpen()
    {
        using var game = Boot();
        game.EnterBattle(1, 5);
        int coins = DataMgr.Instance.coins;
        game.OpenResults(false, 1);
        // Recording starts after the results are open, so the list holds only what the revive
        // raises.
        var events = game.RecordBattleEvents();

        Assert.True(game.DoubleTap<NewEndWindow>("Restart/BtnRevive"));
        Assert.True(game.RunUntilClosed<NewEndWindow>());
        // Six seconds outlast the five-second countdown, so a timer still running after the revive
        // would show up as extra events or a settled battle.
        game.RunSeconds(6);

        Assert.Equal(new[] { "GameRestore", "OpenUI_Play:False" }, events);
        Assert.Equal(ChapterDM.BattleAtResult, DataMgr.Instance.playerData.battleState);
        Assert.Equal(coins, DataMgr.Instance.coins);
    }

    [Fact]
    public void ASecondDefeatShowsTheResultAtOnceWithoutGradeOrStatisticsAndLetsThePlayerTryAgain()
    {
        using var game = Boot();
        game.EnterBattle(1, 3);
        // Energy is read after entering the battle, so the 5 taken below is the cost of trying
        // again and not of this battle.
        int energy = DataMgr.Instance.energy;
        var window = game.OpenResults(false, 2);

        Assert.False(Shows(game, "Restart"));
        Assert.True(Shows(game, "End"));
        // The first grade object must be active and the others not, which is how a result without
        // a grade looks.
        Assert.All(window.gradeList, g => Assert.Equal(g == window.gradeList[0], g.ActiveSelf));
        Assert.False(window.obj0!.ActiveSelf);
        Assert.True(window.obj1!.ActiveSelf);
        // The challenge button refuses taps until the reveal is over; the same tap succeeds after
        // the wait below.
        Assert.False(game.Tap<NewEndWindow>("End/BtnChallenge"));

        game.RunSeconds(8);
        Assert.True(window.isCanShowTips);
        Assert.Equal("3", game.Text<NewEndWindow>("End/Scroll/Column/Record/This/Value"));
        Assert.True(game.Tap<NewEndWindow>("End/BtnChallenge"));
        Assert.Equal(energy - 5, DataMgr.Instance.energy);
        Assert.True(game.RunUntilClosed<NewEndWindow>());
    }

    [Fact]
    public void AWinRevealsRowsAlreadyGrantedOnceAndSavedAndLeavesOnlyAfterTheReveal()
    {
        using var game = Boot();
        var hub = DataMgr.Instance;
        // The stage number is read before the battle is entered, so it comes from the chapter
        // already selected.
        game.EnterBattle(1, hub.chapterCfg!.TotalStage);
        int coins = hub.coins;
        // The battle is frozen under the window; the window must not wake it.
        game.Rt.Time.TimeScale = 0f;
        var events = game.RecordBattleEvents();
        var window = game.OpenResults(true, 1);

        var rows = window.data;
        // Rewards are granted as the window opens, not as rows appear. With 1000 coins and coin
        // rows of 100 and 50, the balance must read 1150 at once, and the saved record must agree.
        int coinRows = rows.Where(r => r.rewardType == (int)RewardType.Coin).Sum(r => r.num);
        Assert.NotEmpty(rows);
        Assert.Equal(coins + coinRows, hub.coins);
        Assert.Equal(hub.coins, game.SavedPlayer().coins);
        Assert.True(hub.playerData.maxChapter >= 2);

        Assert.False(game.Tap<NewEndWindow>("End/BtnEnd"));
        // Calls the handler directly, past the button's own refusal, to show that leaving before
        // the reveal ends is also blocked inside it.
        window.OnClickEnd();
        Assert.True(game.Window<NewEndWindow>()!.Exists);
        Assert.False(Shows(game, "End/BtnChallenge"));

        game.RunSeconds(12);
        // The surprise has to be given up first, because isCanShowTips is expected only after it
        // is out of the way.
        game.GiveUpSurprise();
        Assert.True(window.isCanShowTips);
        // The reveal ran to its end with the time scale at 0, so it does not depend on scaled
        // time. The scale returns to 1 only when the window is left.
        Assert.Equal(0f, game.Rt.Time.TimeScale);
        // Coin rows get no item cell; every other row gets one, and the item block shows only if
        // there is at least one.
        int items = rows.Count(r => r.rewardType != (int)RewardType.Coin);
        Assert.Equal(items, window.bookItems.Count(c => c.Node.ActiveSelf));
        Assert.Equal(items > 0, window.obj3!.ActiveSelf);
        Assert.Equal(coins + coinRows, hub.coins);
        Assert.True(Shows(game, "End/BtnEnd"));
        Assert.False(Shows(game, "End/BtnChallenge"));
        Assert.True(Shows(game, "End/Shortcuts/BtnTask"));

        Assert.True(game.DoubleTap<NewEndWindow>("End/BtnEnd"));
        Assert.True(game.RunUntilClosed<NewEndWindow>());
        Assert.Equal(1f, game.Rt.Time.TimeScale);
        Assert.Equal(new[] { "EnterExitBattle:False" }, events.Where(e => e.StartsWith("EnterExitBattle")));
        Assert.Equal(coins + coinRows, hub.coins);
    }

    /// <summary>
    /// From 0, the unlock moves to 1 and adds one waiting pet. From 2, it was unlocked before, so
    /// the value stays and no pet is added.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1)]
    [InlineData(2, 2, 0)]
    public void AWinThatUnlocksChapterFourUnlocksThePetOnceTheRevealIsOver(int before, int after, int waiting)
    {
        using var game = Boot();
        var player = DataMgr.Instance.playerData;
        player.maxChapter = 3;
        player.unlockPetFunc = before;
        int pets = player.petWaitFill.Count;
        game.EnterBattle(3, ConfigMgr.GetConfigById<ChapterCfg>(3)!.TotalStage);
        var window = game.OpenResults(true, 1);
        // The chapter record rises to 4 as the window opens, while the pet value still has its old
        // number; it changes only after the reveal and the surprise.
        Assert.Equal(4, player.maxChapter);
        Assert.Equal(before, player.unlockPetFunc);
        Assert.True(game.RunUntil(() => game.Revealed(window)));
        game.GiveUpSurprise();
        Assert.True(window.isCanShowTips);
        Assert.Equal(after, player.unlockPetFunc);
        Assert.Equal(pets + waiting, player.petWaitFill.Count);
    }

    [Fact]
    public void ATowerRunShowsGradeStatisticsAndRecordOffersNoChallengeAndTellsTheActivityPageWhenLeft()
    {
        using var game = Boot();
        game.EnterBattle(1, 6);
        // The game type is set after entering the battle and before the results open, so that the
        // window treats this run as a tower run.
        DataMgr.Instance.playerData.gameType = 1;
        var events = game.RecordBattleEvents();
        var window = game.OpenResults(false, 2);
        Assert.True(window.obj0!.ActiveSelf);
        Assert.True(window.obj1!.ActiveSelf);
        Assert.True(game.RunUntil(() => window.isCanShowTips));
        Assert.False(Shows(game, "End/BtnChallenge"));
        // The hidden button's handler is called directly and must do nothing; the leave button
        // still works afterwards and no extra event appears.
        window.OnClickChallenge();
        Assert.True(game.Tap<NewEndWindow>("End/BtnEnd"));
        Assert.True(game.RunUntilClosed<NewEndWindow>());
        // Pause events are filtered out, and the order of the rest counts: the battle is left
        // before the activity page is told to refresh.
        Assert.Equal(new[] { "EnterExitBattle:False", "RefreshActivityView" }, events.Where(e => e != "GamePause:True"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SkipPlaysTheRevealTenTimesFaster(bool skip)
    {
        using var game = Boot();
        game.EnterBattle(1, DataMgr.Instance.chapterCfg!.TotalStage);
        var window = game.OpenResults(true, 1);
        if (skip)
        {
            Assert.True(game.Tap<NewEndWindow>("End/BtnSkip"));
            Assert.False(Shows(game, "End/BtnSkip"));
        }
        // The condition counts its own checks, and 60 of them are taken as one second: 360 checks
        // would read as 6.0 s.
        int frames = 0;
        Assert.True(game.RunUntil(() => { frames++; return game.Revealed(window); }));
        // About 6 s of reveal in full; a tenth of it, held to whole frames and with the last quarter second at full speed again, when skipped.
        Assert.InRange(frames / 60.0, skip ? 0.4 : 5.0, skip ? 1.5 : 8.0);
        game.GiveUpSurprise();
        Assert.True(window.isCanShowTips);
        Assert.False(Shows(game, "End/BtnSkip"));
    }

    [Fact]
    public void GivingUpFromThePauseWindowShowsTheDefeatResultWithNoReviveOffer()
    {
        using var game = Boot();
        game.EnterBattle(1, 12);
        var events = game.RecordBattleEvents();
        game.OpenShown<PauseWindow>(PauseWindow.Path);
        Assert.Equal(new[] { "GamePause:True" }, events);

        Assert.True(game.DoubleTap<PauseWindow>("Panel/BtnBack"));
        Assert.True(game.RunUntilShown<NewEndWindow>());
        game.RunFrames(2);
        Assert.False(Shows(game, "Restart"));
        Assert.True(Shows(game, "End"));
        // The three events are the pause window opening, its closing on giving up, and the results
        // pausing the battle again. A double tap must not repeat any of them.
        Assert.Equal(new[] { "GamePause:True", "GamePause:False", "GamePause:True" }, events);
        Assert.Equal(ChapterDM.BattleNone, DataMgr.Instance.playerData.battleState);
        Assert.False(game.Window<NewEndWindow>()!.gradeList[1].ActiveSelf);
    }

    [Fact]
    public void ContinueResumesTheBattleAndBringsTheHudBack()
    {
        using var game = Boot();
        game.EnterBattle(1, 2);
        var events = game.RecordBattleEvents();
        game.OpenShown<PauseWindow>(PauseWindow.Path);
        Assert.True(game.DoubleTap<PauseWindow>("Panel/BtnContinue"));
        Assert.True(game.RunUntilClosed<PauseWindow>());
        // Resuming has to come before the HUD opens, and neither may happen twice although the
        // button is tapped twice.
        Assert.Equal(new[] { "GamePause:True", "GamePause:False", "OpenUI_Play:False" }, events);
        Assert.Equal(ChapterDM.BattleRunning, DataMgr.Instance.playerData.battleState);
    }

    [Fact]
    public void ThePauseWindowListsTheTakenPacksAndMarksOneTakenTwice()
    {
        using var game = Boot();
        var dm = game.EnterBattle(1, 4);
        var packs = ConfigMgr.GetConfigs<BookPackCfg>()!.Take(2).ToList();
        // Three uses of two packs must give two cells in order of first use, with the sign only on
        // the pack used twice.
        dm.UseBookPack(packs[0].Id);
        dm.UseBookPack(packs[1].Id);
        dm.UseBookPack(packs[0].Id);
        var window = game.OpenShown<PauseWindow>(PauseWindow.Path);

        Assert.Equal(2, window.bookItems.Count(c => c.Node.ActiveSelf));
        Assert.True(window.bookItems[0].sign!.ActiveSelf);
        Assert.False(window.bookItems[1].sign!.ActiveSelf);
        var book = ConfigMgr.GetConfigById<BookCfg>(packs[0].BookId)!;
        Assert.Equal(Language.GetLang(book.GetName), window.bookItems[0].nameT!.Text);
        Assert.NotEqual("", window.bookItems[0].nameT!.Text);
    }

    [Fact]
    public void AFreshFeedEveryThirdPauseAndTheCountAdvancesWithoutAFeed()
    {
        using var game = Boot();
        game.EnterBattle(1, 2);
        var shown = new List<int>();
        for (int i = 0; i < 5; i++)
        {
            // The feed is unavailable on the fifth pause only, to show that the count still moves
            // from 1 to 2 without it.
            game.Host.FeedReady = i != 4;
            game.OpenShown<PauseWindow>(PauseWindow.Path);
            // feedTimes belongs to the class and not to a window, so it carries over from one
            // closed pause window to the next.
            shown.Add(PauseWindow.feedTimes);
            Assert.True(game.Tap<PauseWindow>("Panel/BtnContinue"));
            Assert.True(game.RunUntilClosed<PauseWindow>());
        }
        // The count runs 1, 2, 3 and starts again. Two feed calls in five pauses fit a feed at
        // each count of 1, the first and fourth pauses.
        Assert.Equal(new[] { 1, 2, 3, 1, 2 }, shown);
        Assert.Equal(2, game.Host.CalledMethods.Count(m => m == HostNames.Activity.ShowFeedAd));
    }
}

/// <summary>A whole chapter played through the battle windows by the simple player, as a finger would.</summary>
public sealed class BattleWindowsPlayTests
{
    [Fact]
    public void TheSimplePlayerTakesEveryWindowOfChapterOneToTheResultAndBackToTheLobby()
    {
        using var game = new GameHarness().WithShippedTexts().Start();
        game.ExpectError("Not found sprite by name=UI/Equip/");
        var seen = new HashSet<string>();
        // Subscribes before the battle starts, so that its first windows are recorded too.
        GlobalWindowManager.Find(game.Rt)!.WindowOpened += w => seen.Add(w.GetType().Name);
        var player = new Play.SimplePlayer(game.Rt);
        int coins = DataMgr.Instance.coins;
        Assert.True(game.StartBattle(1));

        // Plays until the results have finished their reveal; on a timeout the message gives the
        // stage reached and the windows seen, which shows where the player got stuck.
        Assert.True(game.PlayUntil(player, () => game.Window<NewEndWindow>() is { isCanShowTips: true }, 600),
            $"stage {DataMgr.Instance.stage}, windows {string.Join(",", seen)}");
        var result = game.Window<NewEndWindow>()!;
        Assert.True(result.endObj!.ActiveSelf);
        int granted = result.data.Where(r => r.rewardType == (int)RewardType.Coin).Sum(r => r.num);
        Assert.True(game.PlayUntil(player, () => game.Battle == null, 60));
        // The named windows must all be among those seen; further windows are allowed.
        Assert.Subset(seen, new HashSet<string> { "PlayWindow", "BuffWindow", "BookWindow", "BookConfirmWindow", "AdventureWindow", "BlackSmithWindow", "BlackSmithConfirmWindow", "NewEndWindow" });
        Assert.Equal(2, DataMgr.Instance.playerData.maxChapter);
        Assert.Equal(ChapterDM.BattleNone, DataMgr.Instance.playerData.battleState);
        // A lower bound only, since coins may also come from elsewhere than the result rows.
        Assert.True(DataMgr.Instance.coins >= coins + granted);
    }
}
