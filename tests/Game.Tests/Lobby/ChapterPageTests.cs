/*
 * Plays the chapter tab through the game harness and checks the page against the player record,
 * the battle and the saved data. Most tests start with Boot, which changes the record, has the
 * page rebuild itself and opens it; the resume tests start a battle instead and restart the game
 * in the middle of it. Taps go through the runtime's pointer, and since their effects can take
 * several frames, the tests run the game until a condition holds or a limit is reached.
 * DataMgr.Instance is shared static state, so it is read while the harness of the running test is
 * alive.
 */
using Engine;
using Game.Tests.Harness;
using Play;
using vx;

namespace Game.Tests.Lobby;

/// <summary>The chapter tab, used by taps: the pager of chapter cards, the start button and the resume prompt.</summary>
public sealed class ChapterPageTests
{
    /// <summary>
    /// Starts the game, applies the record change and opens the chapter tab. The change comes after
    /// Start, when the page may already show the old values, hence the refresh event. The caller
    /// owns the returned harness and disposes of it.
    /// </summary>
    private static GameHarness Boot(Action<PlayerData>? record = null)
    {
        var game = new GameHarness().WithShippedTexts().Start();
        if (record != null)
        {
            game.Do(() => record(DataMgr.Instance.playerData));
            // The page rebuilds its cards and routes again on its refresh.
            game.Do(() => EventMgr.SendEvent(ET.RefreshChapterView));
        }
        Assert.True(game.OpenChapterPage());
        return game;
    }

    /// <summary>
    /// Gives false for a missing button. True says only that the tap was taken, not that the action
    /// went through: with 4 energy the start button still takes the tap.
    /// </summary>
    private static bool Tap(GameHarness game, Button? button) => button != null && game.Read(() => game.Rt.Pointer.Tap(button.Node));

    /// <summary>
    /// The two rows sit on either side of the price: 5 energy starts the battle and leaves 0, while
    /// 4 leaves the energy untouched and opens the energy window.
    /// </summary>
    [Theory]
    [InlineData(4, false)]
    [InlineData(5, true)]
    public void TheStartButtonSpendsFiveEnergyOrOpensTheEnergyWindow(int energy, bool starts)
    {
        using var game = Boot(r => r.energy = energy);
        var view = game.Chapters!;
        Assert.True(Tap(game, view.btnStart));
        // For the row with too little energy this wait must run to its limit without a battle, so
        // a late start would fail the test as well.
        Assert.Equal(starts, game.RunUntil(() => game.Battle is { IsBattleScene: true }, 30));
        Assert.Equal(starts ? energy - 5 : energy, DataMgr.Instance.energy);
        Assert.Equal(!starts, game.Window<EnergyWindow>() != null);
        Assert.Equal((1, 1), (DataMgr.Instance.chapter, DataMgr.Instance.stage));
    }

    [Fact]
    public void ThePagerShowsTheUnlockedChaptersAndTheNextLockedOne()
    {
        using var game = Boot(r => (r.maxChapter, r.maxChapterBestStage) = (2, 7));
        var view = game.Chapters!;
        // Two unlocked chapters plus the next locked one make three cards. Pages count from 0, so
        // the page opens at index 1, which is chapter 2.
        Assert.Equal(3, view.listImages.Count);
        Assert.Equal(1, view.curPage);
        string record = game.Read(() => Language.GetCustomLang("ChapterView_Record", 7, 10));
        // Only the card of the record chapter carries a record text; the finished chapter and the
        // locked one stay empty.
        Assert.Equal(new[] { "", record, "" }, view.listImages.Select(c => c.recordT!.Text));
        Assert.True(view.btnLeft!.Node.ActiveSelf && view.btnRight!.Node.ActiveSelf);

        Assert.True(Tap(game, view.btnRight));
        // Index 2 is the locked chapter and the last page, so the unlock button takes the place of
        // the start button and the right arrow disappears.
        Assert.Equal(2, view.curPage);
        Assert.False(view.btnStart!.Node.ActiveSelf);
        Assert.True(view.btnUnlock!.Node.ActiveSelf);
        Assert.False(view.btnRight.Node.ActiveSelf);
        int energy = DataMgr.Instance.energy;
        // The start button is hidden here and cannot be tapped, so the handler is called directly:
        // it must itself refuse a locked chapter, without starting a battle or spending energy.
        game.Do(view.OnClickStart);
        game.RunFrames(10);
        Assert.Null(game.Battle);
        Assert.Equal(energy, DataMgr.Instance.energy);

        // Coming back to the tab rebuilds the page on the record chapter.
        var main = game.Window<MainWindow>()!;
        // The training page's guide, which this player has been through, would cover the tabs.
        MainWindowTests.CompleteTrainingGuide(game);
        Assert.True(Tap(game, main.tabTrain));
        game.RunSeconds(0.3);
        Assert.True(Tap(game, main.tabFight));
        // The page is rebuilt after the tab change, so its index is read only once the page
        // reports that it is ready.
        Assert.True(game.RunUntil(() => view.isCanEnterGame, 30));
        Assert.Equal(1, view.curPage);
    }

    [Fact]
    public void ACardsInfoButtonListsTheChaptersEquipmentAndBooksAndAnEquipmentRowShowsItsChip()
    {
        using var game = Boot();
        // Registered before the taps, since opening the information window and the equipment tips
        // can log this missing sprite.
        game.ExpectError("Not found sprite by name=UI/Equip/");
        var card = game.Chapters!.listImages[0];
        Assert.True(Tap(game, card.btn));
        Assert.True(game.RunUntilShown<ChapterInfoWindow>(60));
        var info = game.Window<ChapterInfoWindow>()!;
        var chapter = game.Read(() => ConfigMgr.GetConfigById<ChapterCfg>(1)!);
        // Hidden rows are filtered out, so the counts compare what the player sees with the
        // lengths of the chapter's equipment and book lists.
        var equipRows = info.group1!.GetComponentsInChildren<ItemBase>().Where(r => r.Node.ActiveSelf).ToList();
        var bookRows = info.group2!.GetComponentsInChildren<ItemBase>().Where(r => r.Node.ActiveSelf).ToList();
        Assert.Equal((chapter.PreEquipidLength, chapter.PreBookidLength), (equipRows.Count, bookRows.Count));
        var first = game.Read(() => ConfigMgr.GetConfigById<EquipmentCfg>(chapter.PreEquipid(0))!);
        Assert.Contains(equipRows, r => r.nameT!.Text == game.Read(() => Language.GetLang(first.GetName)));

        Assert.True(game.Read(() => game.Rt.Pointer.Tap(equipRows[0].btn!.Node)));
        Assert.True(game.RunUntilShown<ItemTipsWindow>(60));
        // The tips window opened last is closed first, and its closing is awaited before the
        // button of the window beneath it is tapped.
        Assert.True(game.Read(() => game.Rt.Pointer.Tap(game.Window<ItemTipsWindow>()!.btnOk!.Node)));
        Assert.True(game.RunUntilClosed<ItemTipsWindow>(60));
        Assert.True(game.Tap<ChapterInfoWindow>("Panel/BtnOk"));
        Assert.True(game.RunUntilClosed<ChapterInfoWindow>(60));
    }

    /// <summary>
    /// A best stage of 1 reads as 0, the same as no record at all, whereas the pager test above
    /// shows a 7 unchanged.
    /// </summary>
    [Theory]
    [InlineData(1, "0")]
    [InlineData(0, "0")]
    public void ABestStageOfOneShowsAsNone(int best, string shown)
    {
        using var game = Boot(r => r.maxChapterBestStage = best);
        string expected = game.Read(() => Language.GetCustomLang("ChapterView_Record", int.Parse(shown), 10));
        Assert.Equal(expected, game.Chapters!.listImages[0].recordT!.Text);
    }

    [Fact]
    public void APagerOfOnePageHasOnePositionAndADragSnapsToTheNearerPage()
    {
        using var game = Boot();
        var pager = game.Chapters!.pageView!;
        // A new player: chapter 1 and the locked chapter 2.
        Assert.Equal(new[] { 0f, 1f }, pager.posList);
        // Three evenly spaced pages replace the real positions. 0.25 lies exactly between 0 and
        // 0.5 and goes to the lower page; 0.26 is 0.24 away from 0.5 and goes to page 1; 0.9 is
        // nearest to 1.
        pager.posList.Clear();
        pager.posList.AddRange(new[] { 0f, 0.5f, 1f });
        Assert.Equal(0, pager.Nearest(0.25f));
        Assert.Equal(1, pager.Nearest(0.26f));
        Assert.Equal(2, pager.Nearest(0.9f));

        // Trims the content to two children and then detaches the second, so that Init finds a
        // single page. The loop relies on Destroy lowering ChildCount at once. One page is the
        // edge case for even spacing, where dividing by the page count minus one would divide by
        // zero.
        var content = game.Chapters!.scrollView!.Content!;
        while (content.ChildCount > 2) content.GetChild(content.ChildCount - 1).Destroy();
        content.GetChild(1).SetParent(null);
        pager.Init();
        Assert.Equal(new[] { 0f }, pager.posList);
        // One page: nothing to clamp to; an index past it changes nothing.
        int before = pager.currentPageIndex;
        // The return value is the index that was asked for, not the page now shown: 3 comes back
        // although the current page stays where it was.
        Assert.Equal(3, pager.pageTo(3));
        Assert.Equal(before, pager.currentPageIndex);
        Assert.Equal(0, pager.pageTo(0));
    }

    [Fact]
    public void AnInterruptedBattleIsResumedAtItsStageWithoutEnergy()
    {
        using var game = new GameHarness().WithShippedTexts().Start();
        game.ExpectError("Not found sprite by name=UI/Equip/");
        Assert.True(game.StartBattle(1));
        var player = new SimplePlayer(game.Rt);
        // Waits for the wave configuration as well as the stage number, so the restart falls
        // inside a running stage 3.
        Assert.True(game.PlayUntil(player, () => DataMgr.Instance.stage == 3 && game.Battle?.waveCfg != null, 600));
        int energy = DataMgr.Instance.energy;
        // The save is read only after Settle. It may lag behind the live game, so a saved stage of
        // 2 is accepted while the player is already at 3.
        game.Data.Settle();
        int saved = game.Data.Saved<PlayerData>().stage;
        Assert.True(saved >= 2, $"saved stage {saved}");

        game.Restart();
        Assert.Equal(ChapterDM.BattleRunning, DataMgr.Instance.playerData.battleState);
        // While the resume question is open the page must not let a new battle start.
        Assert.False(game.Chapters!.isCanEnterGame);
        Assert.True(game.AnswerResume(yes: true));
        // The battle resumes at the saved stage, not at the stage reached before the restart, and
        // the energy paid at the first start is not charged again.
        Assert.Equal(saved, DataMgr.Instance.stage);
        Assert.Equal(energy, DataMgr.Instance.energy);
        game.RunSeconds(0.3);
        Assert.True(game.Battle!.isUseRecrod);
        // Checked again after a short run, because the battle's own start could still set the
        // stage back once the scene is up.
        Assert.Equal(saved, DataMgr.Instance.stage);
    }

    [Fact]
    public void DecliningTheResumeClearsTheRecordAndFreesTheStartButton()
    {
        using var game = new GameHarness().WithShippedTexts().Start();
        game.ExpectError("Not found sprite by name=UI/Equip/");
        Assert.True(game.StartBattle(1));
        var player = new SimplePlayer(game.Rt);
        // Stage 2 is enough here: it differs from the stage 1 that declining must restore.
        Assert.True(game.PlayUntil(player, () => DataMgr.Instance.stage == 2 && game.Battle?.waveCfg != null, 600));

        game.Restart();
        Assert.True(game.AnswerResume(yes: false));
        Assert.True(game.RunUntil(() => game.Chapters!.isCanEnterGame, 30));
        Assert.Equal(ChapterDM.BattleNone, DataMgr.Instance.playerData.battleState);
        Assert.Equal(1, DataMgr.Instance.stage);
        Assert.Null(game.Battle);
        // The cleared state must reach the save as well as memory, since a restart reads the
        // battle state from there and would otherwise ask again.
        game.Data.Settle();
        Assert.Equal(ChapterDM.BattleNone, game.Data.Saved<PlayerData>().battleState);
    }

    [Fact]
    public void TheSideButtonsShowWhileTheWheelAndTheSignInAreOpenAndOpenTheirWindows()
    {
        // A new player below the wheel's chapter on the day of the first start, and no network clock: both hidden.
        using (var fresh = Boot(r => (r.maxChapter, r.firstLoginTime) = (1, Runtime.Current.WallClock.Now)))
        {
            fresh.Do(() => fresh.Chapters!.InitScrollView());
            Assert.False(fresh.Chapters!.btnSpin!.Node.ActiveSelf);
            Assert.False(fresh.Chapters!.btnSign!.Node.ActiveSelf);
        }

        using var game = Boot(r => r.maxChapter = 3);
        game.Do(() =>
        {
            // Makes the clock count as a network clock at the game's present time and starts the
            // sign-in today. CheckCurDayState must follow these settings, and InitScrollView comes
            // after it so that the buttons are built from the new state.
            var clock = LocalTime.Instance!;
            clock.isNet = true;
            clock.netTime = game.Clock.Now;
            DataMgr.Instance.playerData.signStartDate = game.Clock.Now.Date;
            DataMgr.Instance.GetDataModule<SignDM>().CheckCurDayState();
        });
        var view = game.Chapters!;
        game.Do(() => view.InitScrollView());
        Assert.True(view.btnSpin!.Node.ActiveSelf);
        Assert.True(view.btnSpin.Node.GetChild(0).ActiveSelf);   // a free spin is left: the dot and the free label
        Assert.True(view.btnSpin.Node.GetChild(2).ActiveSelf);
        Assert.True(view.btnSign!.Node.ActiveSelf);

        Assert.True(Tap(game, view.btnSpin));
        Assert.True(game.RunUntilShown<SpinWindow>());
        // Closed from code, since only the opening of the window is under test; it has to be gone
        // before the next button can be tapped.
        game.Do(() => game.Window<SpinWindow>()!.Dismiss());
        Assert.True(game.RunUntilClosed<SpinWindow>());

        Assert.True(Tap(game, view.btnSign));
        Assert.True(game.RunUntilShown<SignWindow>());
        Assert.True(view.isClickSign);
    }

    /// <summary>
    /// A day that used every spin, then the lobby on another day with the wheel's window never opened: the page shows
    /// today's count, so a later date brings the dot and the free label back, and the same date or a clock set back
    /// does not.
    /// </summary>
    [Theory]
    [InlineData(-1, true)]
    [InlineData(-30, true)]
    [InlineData(0, false)]
    [InlineData(1, false)]
    public void TheWheelsDotAndFreeLabelShowTodaysSpins(int lastSpinDays, bool free)
    {
        // The day's free spins are all used, so only a reset for a new day can bring one back.
        // With -1 the last spin was yesterday and the count starts afresh; with 1 it lies in the
        // future, as after a clock set back, and stays used up.
        using var game = Boot(r =>
        {
            r.maxChapter = 3;
            r.spinUseTimes = Utils.SpinFreeTimes;
            r.spinTime = Runtime.Current.WallClock.Now.AddDays(lastSpinDays);
        });
        var spin = game.Chapters!.btnSpin!;
        Assert.True(spin.Node.ActiveSelf);
        Assert.Equal(free, spin.Node.GetChild(0).ActiveSelf);
        Assert.Equal(free, spin.Node.GetChild(2).ActiveSelf);
        // The data module must agree with the button, so the label cannot promise a free spin that
        // the wheel would refuse.
        Assert.Equal(free, game.Read(() => DataMgr.Instance.GetDataModule<SpinDM>().HasFreeTimes_Free()));
    }

    /// <summary>
    /// The first day of the sign-in by the network clock, with the sign-in window never opened: the page's first
    /// build (here of the lobby rebuilt by a language switch) opens the day's reward, so the button's dot is on.
    /// </summary>
    [Fact]
    public void ThePagesFirstBuildOpensTheSignInDayAndTheSignInButtonShowsItsDot()
    {
        using var game = Boot(r => r.maxChapter = 3);
        // Kept to tell the rebuilt page from this one, as game.Chapters gives the new view after
        // the switch.
        var old = game.Chapters!;
        game.Do(() =>
        {
            var clock = LocalTime.Instance!;
            clock.isNet = true;
            clock.netTime = game.Clock.Now;
            var record = DataMgr.Instance.playerData;
            record.signStartDate = game.Clock.Now.Date;
            // Both reward lists are emptied, so a collectable first day can come only from the
            // page's own build and not from earlier state.
            record.signRewardState.Clear();
            record.signRechagerRewardState.Clear();
        });

        // Loads the texts first and then sends the event that rebuilds the lobby, so the new page
        // is built with the English texts in place.
        game.Do(() => ConfigMgr.ChangeLanguage(Language.English));
        game.Do(() => EventMgr.SendEvent(ET.Main_ChangeLanguage));
        // Waits for a different view that has finished its setup; the old page, already
        // initialised, would otherwise satisfy the condition at once.
        Assert.True(game.RunUntil(() => game.Chapters is { isInit: true } view && view != old, 60));

        var page = game.Chapters!;
        Assert.True(page.btnSign!.Node.ActiveSelf);
        Assert.True(page.btnSign.Node.GetChild(1).ActiveSelf);
        Assert.Equal(SignDM.Collectable, game.Read(() => DataMgr.Instance.GetDataModule<SignDM>().GetCurDayState(1, false)));
    }
}
