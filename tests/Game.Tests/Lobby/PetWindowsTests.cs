/*
 * Drives the pet windows through the game harness, mostly by taps, and checks both what they show
 * and what the player record keeps. Most tests start from Boot, which puts the player into a known
 * pet state, and reach a window with Open, which waits until it is shown. Direct changes to the
 * game go through game.Do, and frames or seconds are run afterwards so that the windows can react.
 * Saved data is read only after game.Data.Settle. The last test builds its own state instead and
 * reaches the hatching show from the results of a won battle.
 */
using System.Numerics;
using Engine;
using Game.Tests.Harness;
using vx;

namespace Game.Tests.Lobby;

/// <summary>The pet windows opened by path and used by taps: the hatching show, the shop, the info, the surprise offer, the reminder.</summary>
public sealed class PetWindowsTests
{
    /// <summary>
    /// Starts a game whose highest pet level is maxLevel. The level is set before CheckMaxCanBuy is
    /// called, so pass it here instead of changing it later in a test. The leave time equals the
    /// harness clock, so no time away has built up.
    /// </summary>
    private static GameHarness Boot(int maxLevel)
    {
        var game = new GameHarness().WithShippedTexts().Start();
        game.Do(() =>
        {
            // The texts compared below, such as "Ember" or "Unlocks at Lv.4", are the English
            // ones, so a refused language change has to stop the test here.
            Assert.True(ConfigMgr.ChangeLanguage(Language.English));
            var p = DataMgr.Instance.playerData;
            p.unlockPetFunc = 5;
            p.maxPetLevel = maxLevel;
            p.petLeaveTime = game.Clock.Now;
            DataMgr.Instance.GetDataModule<MergeDM>().CheckMaxCanBuy();
        });
        return game;
    }

    /// <summary>
    /// Returns the instance that OpenUIAndShow made, and only after a window of that type is shown,
    /// so callers can tap it straight away.
    /// </summary>
    private static T Open<T>(GameHarness game, string path) where T : UIWindow
    {
        var window = game.Read(() => Utils.OpenUIAndShow<T>(path));
        Assert.True(game.RunUntilShown<T>());
        return window;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheHatchingShowAlwaysEndsAndHandsBackToItsOpener(bool guideSeen)
    {
        using var game = Boot(1);
        int closed = 0;
        // Guide step 31 has to be completed before the window opens; otherwise the show waits for
        // that step, which is the other case of this theory.
        game.Do(() => { if (guideSeen) DataMgr.Instance.CompleteNewUser(31); });
        var show = Open<PetUnlockWindow>(game, PetUnlockWindow.Path);
        game.Do(() => show.Init(() => closed++));
        game.RunSeconds(3.5);
        Assert.NotNull(show.parent!.GetComponentInChildren<SkeletonPlayer>());

        // The box button ends the show once it is bound.
        Assert.True(game.Tap<PetUnlockWindow>("BtnBox"));
        game.RunSeconds(0.5);
        if (!guideSeen)
        {
            // The guide step about the pet comes first; the window closes when it is done.
            Assert.True(game.RunUntilShown<NewUserWindow>());
            // With the guide step still open the opener must not have been called back yet; the
            // count reaches 1 only after Complete and the closing.
            Assert.Equal(0, closed);
            game.Do(() => game.Window<NewUserWindow>()!.Complete());
        }
        Assert.True(game.RunUntilClosed<PetUnlockWindow>());
        Assert.Equal(1, closed);
    }

    [Fact]
    public void TheShopSellsTheBuyableLevelsAndTheBoardPlacesAndCountsWhatItSells()
    {
        using var game = Boot(4);
        // 250 coins cover the first pet, which costs 100, but not the second at 300.
        game.Do(() => DataMgr.Instance.petCoins = 250);
        var board = Open<MergeWindow>(game, MergeWindow.Path);
        Assert.True(game.Tap<MergeWindow>("BtnShop"));
        Assert.True(game.RunUntilShown<PetShopWindow>());
        var shop = game.Window<PetShopWindow>()!;
        game.Do(() => shop.InitMenu());
        game.RunFrames(2);

        // Up to level 2 may be bought at level 4; level 3 shows what unlocks it.
        var rows = shop.dic.OrderBy(e => e.Key).Select(e => e.Value.item).ToList();
        // The rows are sorted by their key, so index 0 is level 1, index 1 level 2 and index 2
        // level 3. All three are read below.
        Assert.True(rows.Count >= 3);
        Assert.True(rows[0].btn!.Node.ActiveSelf);
        Assert.False(rows[0].tips!.ActiveSelf);
        Assert.Equal("Ember", rows[0].nameT!.Text);
        Assert.Equal("1/S", rows[0].numT!.Text);
        Assert.Equal("Level 1", rows[0].tx_desc!.Text);
        Assert.False(rows[2].btn!.Node.ActiveSelf);
        Assert.True(rows[2].tips!.ActiveSelf);
        Assert.Equal("Merge to Lv.5 to unlock", rows[2].tx_tips!.Text);
        Assert.Equal("300", rows[1].tx_cost!.Text);
        // 300 is more than the 250 coins held, so the price is drawn in another colour than white.
        Assert.NotEqual(Rgba.White, rows[1].tx_cost!.Color);

        game.Do(() => rows[0].btn!.Click());
        game.RunFrames(2);
        game.Do(() => rows[1].btn!.Click()); // 300 of 150 left: only logged
        game.RunFrames(2);

        var saved = game.Read(() => DataMgr.Instance.playerData);
        Assert.Equal(1, saved.petGrid[1]);
        // A missing entry and a count of 0 both mean that no pet stands on cell 2.
        Assert.False(saved.petGrid.TryGetValue(2, out var second) && second > 0);
        // 250 - 100 = 150; the refused second purchase took nothing.
        Assert.Equal(150, saved.petCoins);
        Assert.Equal(1, saved.petBuyTimes[1]);
        game.Data.Settle();
        Assert.Equal(1, game.Data.Saved<PlayerData>().petBuyTimes[1]);
        // Grid keys start at 1 and board items at 0, so petGrid[1] is the pet in itemList[0]. The
        // open board has to follow a purchase made in the shop above it.
        Assert.Equal(1, board.itemList[0].mLevel);
    }

    [Fact]
    public void ThePetInfoShowsTheStatsAndWhichSkillsTheHighestLevelHasUnlocked()
    {
        using var game = Boot(3);
        Open<MergeWindow>(game, MergeWindow.Path);
        Assert.True(game.Tap<MergeWindow>("BtnInfo"));
        Assert.True(game.RunUntilShown<PetInfoWindow>());
        var info = game.Window<PetInfoWindow>()!;

        Assert.Equal("Blaze", game.Text<PetInfoWindow>("Panel/Name"));
        Assert.Equal("90", game.Text<PetInfoWindow>("Panel/Atk"));
        Assert.Equal(11, info.items.Count);
        // Level 3 is the highest, so the third skill (index 2) has no unlock text and no material
        // on its icon, while the fourth (index 3) names Lv.4 and carries one.
        Assert.Equal("", info.items[2].numT!.Text);
        Assert.Null(info.items[2].icon!.Material);
        Assert.Equal("Unlocks at Lv.4", info.items[3].numT!.Text);
        Assert.NotNull(info.items[3].icon!.Material);

        // Holding a skill shows what it does; letting go hides it.
        game.Rt.Pointer.Press(info.items[2].press!.Node);
        // Press and Release are sent separately with a frame after each, because the tip is tied
        // to holding and a plain tap would be over before it could be checked.
        game.RunFrames(1);
        Assert.True(info.tips!.ActiveSelf);
        Assert.Equal(new Vector3(-450, 80, 0), info.tips.GetChild(0).LocalPosition);
        game.Rt.Pointer.Release();
        game.RunFrames(1);
        Assert.False(info.tips.ActiveSelf);
    }

    [Fact]
    public void ASurpriseClosedWithoutTheVideoGivesTheMergesOwnLevelAndTheVideoTheOfferedOne()
    {
        using var game = Boot(6);
        game.Host.VideoReady = true;
        var board = Open<MergeWindow>(game, MergeWindow.Path);
        // Level-3 pairs merge until one merge wins the roll (10 % each, the same draws every run).
        PetSurpWindow? offer = null;
        // Both cells are set again on each pass, since a merge without an offer leaves a level 4
        // pet and an empty cell. At 10 % a try, 60 tries miss with a chance of about 0.2 %, and
        // the repeatable draws keep the outcome the same in each run.
        for (int i = 0; i < 60 && offer == null; i++)
        {
            game.Do(() =>
            {
                board.itemList[0].SetLevel(3);
                board.itemList[1].SetLevel(3);
                board.CheckMerge(board.itemList[1], board.itemList[0], false);
            });
            game.RunSeconds(0.5);
            offer = game.Window<PetSurpWindow>();
        }
        Assert.NotNull(offer);
        // Two level 3 pets merge into level 4; the surprise offers one level more, 5, for watching
        // the video.
        Assert.Equal(5, offer!.newLvl);
        Assert.Equal("Lv.4", offer.item1!.numT!.Text);
        // The close button comes late: it is hidden at first and can be tapped after the 2.5
        // seconds run below.
        Assert.False(game.Shows<PetSurpWindow>("Panel/BtnClose"));
        game.RunSeconds(2.5);
        Assert.True(game.Tap<PetSurpWindow>("Panel/BtnClose"));
        game.RunSeconds(1);
        // Declining keeps the ordinary merge: level 4 in the target cell, and the source cell is
        // empty.
        Assert.Equal(4, board.itemList[0].mLevel);
        Assert.Equal(0, board.itemList[1].mLevel);

        // The loop stops on a non-null offer, so the old one has to be cleared before the second
        // search.
        offer = null;
        for (int i = 0; i < 60 && offer == null; i++)
        {
            game.Do(() =>
            {
                board.itemList[0].SetLevel(3);
                board.itemList[1].SetLevel(3);
                board.CheckMerge(board.itemList[1], board.itemList[0], false);
            });
            game.RunSeconds(0.5);
            offer = game.Window<PetSurpWindow>();
        }
        Assert.NotNull(offer);
        Assert.True(game.Tap<PetSurpWindow>("Panel/BtnVideo"));
        game.RunFrames(2);
        // The host reports the video in this order: shown, rewarded, dismissed. The announcement
        // window is awaited only after all three.
        game.Host.Send("onAdShow_video");
        game.Host.Send("onAdReward_video");
        game.Host.Send("onAdDismissed_video");
        Assert.True(game.RunUntilShown<PetRewardWindow>());
        // The video's pet is on disk before its announcement is closed.
        game.Data.Settle();
        Assert.Equal(5, game.Data.Saved<PlayerData>().petGrid[1]);
        Assert.True(game.Tap<PetRewardWindow>("Panel/BtnClose"));
        game.RunSeconds(1);
        Assert.Equal(5, board.itemList[0].mLevel);
        Assert.Equal(0, board.itemList[1].mLevel);
        // The pet already stands in its cell, so nothing may be left in petWaitFill as well.
        Assert.Empty(game.Read(() => DataMgr.Instance.playerData.petWaitFill));
        game.Data.Settle();
        Assert.Equal(5, game.Data.Saved<PlayerData>().petGrid[1]);
    }

    [Fact]
    public void TheReminderCountsItsShowingsAndEnteringOpensTheBoard()
    {
        using var game = Boot(2);
        int asked = 0, continued = 0;
        // Entering is judged by this event and by the continue action; each must fire exactly
        // once.
        game.Do(() => EventMgr.Register(ET.OpenUI_Merge, () => asked++));
        var reminder = Open<PetBackWindow>(game, PetBackWindow.Path);
        game.Do(() => reminder.InitMenu(() => continued++));
        Assert.Equal(1, game.Read(() => DataMgr.Instance.playerData.petBackTimes));

        Assert.True(game.Tap<PetBackWindow>("Panel/BtnEnter"));
        game.RunSeconds(0.5);
        Assert.Equal((1, 1), (asked, continued));
        game.Data.Settle();
        Assert.Equal(1, game.Data.Saved<PlayerData>().petBackTimes);
    }

    [Fact]
    public void TheResultsThatUnlockThePetShowTheHatchingAndTheirFlowGoesOnAfterwardsWithTheGuideSeen()
    {
        using var game = new GameHarness().WithShippedTexts().Start();
        // With the guides skipped the show does not stop for its guide step, so it can end without
        // a tap.
        game.SkipGuides();
        game.ExpectError("Not found sprite by name=UI/Equip/");
        var player = DataMgr.Instance.playerData;
        player.maxChapter = 3;
        // The battle is entered at the last stage of chapter 3, so winning it completes the
        // chapter. Boot is not used here because it already sets unlockPetFunc, which this win has
        // to raise to 1 itself.
        game.EnterBattle(3, ConfigMgr.GetConfigById<ChapterCfg>(3)!.TotalStage);
        var results = game.OpenResults(true, 1);
        Assert.True(game.RunUntil(() => game.Revealed(results)));
        game.GiveUpSurprise();
        Assert.True(results.isCanShowTips);
        Assert.Equal(1, player.unlockPetFunc);
        Assert.Equal(1, player.maxPetLevel);
        Assert.True(game.RunUntilShown<PetUnlockWindow>());

        // The guide step of the show was seen before: the show still ends by itself and hands back to the results.
        Assert.True(game.RunUntilClosed<PetUnlockWindow>(900));
        Assert.True(game.Tap<NewEndWindow>("End/BtnEnd"));
        Assert.True(game.RunUntilClosed<NewEndWindow>());
    }
}
