/*
 * Drives the gift windows, the discount offer and the surprise chest through a full game harness,
 * by taps, events and messages sent in the host's name. A test boots the game, opens a window with
 * a continuation, acts on it, and compares gems, coins and the player record with values read
 * beforehand. The rule running through the purchase and chest tests is the order of the end: a
 * grant opens the reward list, and the continuation runs once that list is closed, while a window
 * left without a grant continues directly. State is read and changed through game.Read and
 * game.Do, and engine time passes only when a test runs it.
 */
using Engine;
using Game.Tests.Harness;
using vx;

namespace Game.Tests.Shop;

/// <summary>
/// The gift packs (switched off in the game: their windows are opened directly here) and the surprise chest after
/// a battle, by taps.
/// </summary>
public sealed class GiftAndSurpriseTests
{
    /// <summary>
    /// The caller owns the harness and has to dispose of it, hence the using in the tests.
    /// </summary>
    private static GameHarness Boot()
    {
        var game = new GameHarness().WithShippedTexts();
        game.Start();
        game.RunFrames(2);
        return game;
    }

    /// <summary>
    /// Opening is requested inside the game and then waited for, so a window that doesn't appear
    /// fails here and not later as a null reference in the test.
    /// </summary>
    private static T Open<T>(GameHarness game, string path) where T : UIWindow
    {
        game.Do(() => Utils.OpenUIAndShow<T>(path));
        Assert.True(game.RunUntilShown<T>());
        return game.Window<T>()!;
    }

    [Fact]
    public void WithTheSwitchOffNoOfferIsEverMadeWhateverTheStates()
    {
        using var game = Boot();
        game.Do(() =>
        {
            // A purchase leaves timeGiftState at 1, as the next test shows, so with 0 here a
            // refusal can't be explained by an offer already bought.
            var hub = DataMgr.Instance;
            (hub.playerData.maxChapter, hub.playerData.timeGiftState, hub.playerData.timeGiftState3) = (9, 0, 3);
            Assert.False(hub.IsUnlockTimeGift());
            Assert.False(hub.IsUnlockTimeGift3());
        });
        Open<RechargeGemWindow>(game, RechargeGemWindow.Path);
        // The page is checked as well as the two queries, because a panel could be left visible
        // although the query says no.
        Assert.False(game.Shows<RechargeGemWindow>("Scroll/Content/TimeGift"));
        Assert.False(game.Shows<RechargeGemWindow>("Scroll/Content/Discount"));
    }

    [Fact]
    public void TheFirstOfferListsItsRowsBuysOnceSchedulesTheFollowUpAndContinuesAfterTheRewardList()
    {
        using var game = Boot();
        var window = Open<GiftWindow>(game, GiftWindow.Path);
        int continued = 0;
        game.Do(() => window.SetCloseAc(() => continued++));
        Assert.Equal(3, window.items.Count(c => c.Node.ActiveSelf));
        // The texts come from the whole item list, so together with the count above there are
        // exactly three cells, all active. "x2K" is the short form of the 2000 coins granted
        // below.
        Assert.Equal(new[] { "x100", "x2K", "x1" }, window.items.Select(c => c.numT!.Text));
        // The expected price is asked of the payment manager, so the test follows whatever price
        // text it answers.
        Assert.Equal(game.Read(() => PaymentManager.Instance!.GetPrice(2, "$0.99")), window.priceText!.Text);
        var (gems, coins) = game.Read(() => (DataMgr.Instance.diamond, DataMgr.Instance.coins));
        // Taken before the purchase as the base for the follow-up offer's date, 72 hours later.
        var netNow = game.Read(() => DataMgr.Instance.GetNowNetTime());

        // The second tap must not buy again: a double purchase would add 200 gems and 4000 coins
        // instead of the 100 and 2000 checked below.
        Assert.True(game.DoubleTap<GiftWindow>("Panel/BtnBuy"));
        Assert.True(game.RunUntilShown<RewardWindow>());
        Assert.True(game.RunUntilClosed<GiftWindow>());
        Assert.Equal((gems + 100, coins + 2000), game.Read(() => (DataMgr.Instance.diamond, DataMgr.Instance.coins)));
        var p = game.Read(() => DataMgr.Instance.playerData);
        Assert.Equal(1, p.timeGiftState);
        // The tolerance covers the engine time that passes between reading netNow and the
        // purchase.
        Assert.Equal(netNow.AddHours(72), p.timeGiftDate, TimeSpan.FromSeconds(5));
        // The gift window is already closed here, but the reward list is still open, so the game
        // must not go on yet.
        Assert.Equal(0, continued);

        game.RunSeconds(1);
        Assert.True(game.Tap<RewardWindow>("Panel/BtnCollect"));
        Assert.True(game.RunUntilClosed<RewardWindow>());
        // The extra frames give a second continuation time to show up, so 1 means once and not
        // merely at least once.
        game.RunFrames(2);
        Assert.Equal(1, continued);
    }

    [Fact]
    public void ClosingAGiftWithoutBuyingContinuesAtOnceAndTheCountdownsEndCloseIt()
    {
        using var game = Boot();
        int continued = 0;
        var window = Open<Gift3Window>(game, Gift3Window.Path);
        game.Do(() => window.SetCloseAc(() => continued++));
        Assert.True(game.Tap<Gift3Window>("Panel/BtnClose"));
        Assert.True(game.RunUntilClosed<Gift3Window>());
        Assert.Equal(1, continued);
        // No purchase means no reward list, which is why the continuation did not have to wait for
        // one.
        Assert.Null(game.Window<RewardWindow>());

        var again = Open<Gift0Window>(game, Gift0Window.Path);
        // The event carries seconds: 3725 = 1 × 3600 + 2 × 60 + 5, shown as 01:02:05. Zero, sent
        // next, is the end of the countdown and closes the window.
        game.Do(() => EventMgr.SendEvent(ET.RefreshGiftRefreshTiming, 3725));
        Assert.Equal("01:02:05后结束", again.timerT!.Text);
        game.Do(() => EventMgr.SendEvent(ET.RefreshGiftRefreshTiming, 0));
        Assert.True(game.RunUntilClosed<Gift0Window>());
    }

    /// <summary>
    /// The text before the number is kept and the number is doubled with two decimals, so "US$ 12"
    /// becomes "US$ 24.00". A price with its currency after the number gives a bare "0.00".
    /// </summary>
    [Theory]
    [InlineData("$4.99", "$9.98")]
    [InlineData("€4.99", "€9.98")]
    [InlineData("4.99 USD", "0.00")]
    [InlineData("US$ 12", "US$ 24.00")]
    public void TheDiscountShowsTwiceThePriceWhateverTheDevicesCulture(string price, string doubled)
    {
        // German and French write decimals with a comma. Parsing or formatting by the current
        // culture would misread "4.99" (as 499 in German) or print "9,98".
        foreach (var culture in new[] { "en-US", "de-DE", "fr-FR" })
            GameScope.InCulture(culture, () => Assert.Equal(doubled, DiscountGiftView.DoublePrice(price)));
    }

    [Fact]
    public void TheDiscountWindowListsItsPackAndABuyHidesTheOfferAndListsTheRows()
    {
        using var game = Boot();
        int continued = 0;
        var window = Open<DiscountGiftWindow>(game, DiscountGiftWindow.Path);
        game.Do(() => window.SetInfo(ConfigMgr.GetConfigById<PointCfg>(21)!, () => continued++));
        game.RunFrames(2);
        Assert.Equal(2, window.view!.rewardData.Count);
        // The struck price is twice the pack's own, so $3.98 stands for a pack at $1.99.
        Assert.Equal("$3.98", game.Text<DiscountGiftWindow>("Panel/Offer/Before"));
        double gems = game.Read(() => DataMgr.Instance.diamond);
        // The window was opened directly, without an offer being made, so the flag is raised by
        // hand. Otherwise the later check that the purchase lowers it could pass with nothing
        // done.
        game.Do(() => DataMgr.Instance.playerData.discountGiftHasShow = true);

        Assert.True(game.Tap<DiscountGiftWindow>("Panel/Offer/BtnBuy"));
        Assert.True(game.RunUntilShown<RewardWindow>());
        Assert.Equal(gems + 200, game.Read(() => DataMgr.Instance.diamond));
        var p = game.Read(() => DataMgr.Instance.playerData);
        Assert.Equal((1, false), (p.discountGiftSate, p.discountGiftHasShow));
        Assert.Equal(2, game.Window<RewardWindow>()!.data.Count);
    }

    [Fact]
    public void TheRechargePagesDiscountPanelShowsWhileOnOfferAndItsBuyGrantsListsAndHidesIt()
    {
        using var game = Boot();
        game.Do(() =>
        {
            // The offer is put in place before the page is opened, with the same pack 21 as in the
            // window test and time left on its countdown.
            var p = DataMgr.Instance.playerData;
            (p.discountGiftId, p.discountGiftHasShow, p.discountGiftLeftTime) = (21, true, 100);
        });
        var page = Open<RechargeGemWindow>(game, RechargeGemWindow.Path);
        Assert.True(game.Shows<RechargeGemWindow>("Scroll/Content/Discount"));
        Assert.Equal(2, page.Node.GetComponentInChildren<DiscountGiftView>()!.rewardData.Count);
        double gems = game.Read(() => DataMgr.Instance.diamond);

        Assert.True(game.Tap<RechargeGemWindow>("Scroll/Content/Discount/BtnBuy"));
        Assert.True(game.RunUntilShown<RewardWindow>());
        Assert.Equal(gems + 200, game.Read(() => DataMgr.Instance.diamond));
        // Unlike the separate window, the page stays open after the purchase, so the panel itself
        // has to disappear.
        Assert.False(game.Shows<RechargeGemWindow>("Scroll/Content/Discount"));
        Assert.Equal(1, game.Read(() => DataMgr.Instance.playerData.discountGiftSate));

        // Its countdown's end hides it too; so does the gift entry's.
        game.Do(() =>
        {
            // The purchase has already hidden the discount panel, so both panels are switched on
            // by hand. Without that the two checks below would prove nothing. The discount's end
            // arrives as an event, the gift entry's by a direct call.
            var view = page.Node.GetComponentInChildren<RechargeShopView>()!;
            view.discountGift!.Node.SetActive(true);
            view.timeGift!.Node.SetActive(true);
            EventMgr.SendEvent(ET.RefreshDiscountGiftTime, 0);
            view.RefreshGiftRefreshTiming(0);
        });
        Assert.False(game.Shows<RechargeGemWindow>("Scroll/Content/Discount"));
        Assert.False(game.Shows<RechargeGemWindow>("Scroll/Content/TimeGift"));
    }

    // ---------------------------------------------------------------- the surprise chest

    private static List<RewardWindow.RewardInfo> ThreeRows() => new()
    {
        RewardWindow.MakeRewardInfo((int)RewardType.Coin, 300, 0),
        RewardWindow.MakeRewardInfo((int)RewardType.Diamond, 20, 0),
        RewardWindow.MakeRewardInfo((int)RewardType.Fragment, 4, 1101),
    };

    /// <summary>
    /// Rows and continuation are handed over by Init once the window is shown. The caller keeps a
    /// counter in the continuation to see that the window goes on once, whichever way it ends.
    /// </summary>
    private static SurpriseAWindow OpenSurprise(GameHarness game, Action continuation)
    {
        var rows = game.Read(ThreeRows);
        var window = Open<SurpriseAWindow>(game, SurpriseAWindow.Path);
        game.Do(() => window.Init(continuation, rows));
        return window;
    }

    [Fact]
    public void TheChestOpensOnATapShowsItsRowsAndClosingGivesThemUpAndContinuesOnce()
    {
        using var game = Boot();
        int continued = 0;
        OpenSurprise(game, () => continued++);
        var (coins, gems) = game.Read(() => (DataMgr.Instance.coins, DataMgr.Instance.diamond));
        // At first neither the way out nor the contents are offered; both are visible after the
        // chest has been tapped and its opening has run.
        Assert.False(game.Shows<SurpriseAWindow>("Panel/BtnClose"));
        Assert.False(game.Shows<SurpriseAWindow>("Panel/Reward"));
        game.RunSeconds(1.3);
        Assert.True(game.Tap<SurpriseAWindow>("Panel/Chest"));
        game.RunSeconds(0.8);
        Assert.True(game.Shows<SurpriseAWindow>("Panel/Reward"));
        // The panel has five cells and the chest three rows, so the two spare cells must be
        // hidden.
        Assert.Equal(new[] { true, true, true, false, false },
            Enumerable.Range(1, 5).Select(i => game.Shows<SurpriseAWindow>($"Panel/Reward/Item{i}")));
        Assert.Equal("x300", game.Text<SurpriseAWindow>("Panel/Reward/Item1/Num"));
        Assert.True(game.Shows<SurpriseAWindow>("Panel/BtnClose"));

        // A double tap on close must still continue once.
        Assert.True(game.DoubleTap<SurpriseAWindow>("Panel/BtnClose"));
        Assert.True(game.RunUntilClosed<SurpriseAWindow>());
        game.RunFrames(2);
        Assert.Equal(1, continued);
        // Seeing the rows is not owning them: leaving by the close button grants nothing.
        Assert.Equal((coins, gems), game.Read(() => (DataMgr.Instance.coins, DataMgr.Instance.diamond)));
    }

    [Fact]
    public void TheVideoBeforeTheChestIsOpenedGrantsEveryRowListsThemAndContinuesAfterTheList()
    {
        using var game = Boot();
        game.Host.VideoReady = true;
        int continued = 0;
        OpenSurprise(game, () => continued++);
        var (coins, gems) = game.Read(() => (DataMgr.Instance.coins, DataMgr.Instance.diamond));
        Assert.True(game.Tap<SurpriseAWindow>("Panel/BtnVideo"));
        // The test plays the host's part and sends the messages of a video watched to its end:
        // shown, rewarded, dismissed.
        game.Host.Send("onAdShow_video");
        game.Host.Send("onAdReward_video");
        game.Host.Send("onAdDismissed_video");
        Assert.True(game.RunUntilShown<RewardWindow>());
        Assert.True(game.RunUntilClosed<SurpriseAWindow>());
        Assert.Equal((coins + 300, gems + 20), game.Read(() => (DataMgr.Instance.coins, DataMgr.Instance.diamond)));
        Assert.Equal(3, game.Window<RewardWindow>()!.data.Count);
        // The chest window is gone, but the continuation is held back until the reward list is
        // collected.
        Assert.Equal(0, continued);
        // The grant must reach the saved record too, which is read after Settle so that pending
        // writes don't falsify the result.
        game.Data.Settle();
        Assert.Equal(coins + 300, game.Data.Saved<PlayerData>().coins);

        game.RunSeconds(1);
        Assert.True(game.Tap<RewardWindow>("Panel/BtnCollect"));
        Assert.True(game.RunUntilClosed<RewardWindow>());
        game.RunFrames(2);
        Assert.Equal(1, continued);
    }

    [Fact]
    public void AVideoRewardArrivingAfterTheWindowClosedNeitherGrantsNorContinuesAgain()
    {
        using var game = Boot();
        game.Host.VideoReady = true;
        int continued = 0;
        OpenSurprise(game, () => continued++);
        int coins = game.Read(() => DataMgr.Instance.coins);
        Assert.True(game.Tap<SurpriseAWindow>("Panel/BtnVideo"));
        game.Host.Send("onAdShow_video");
        // The chest is not tapped in this test, so the close button, hidden at first, must accept
        // a tap after this wait with the chest still shut and the video's reward outstanding.
        game.RunSeconds(1.6);
        Assert.True(game.Tap<SurpriseAWindow>("Panel/BtnClose"));
        Assert.True(game.RunUntilClosed<SurpriseAWindow>());
        game.RunFrames(2);
        Assert.Equal(1, continued);

        // The window has closed and continued by now. A late reward must find nothing left to
        // grant to, otherwise the game would go on twice or pay for a chest given up.
        game.Host.Send("onAdReward_video");
        game.Host.Send("onAdDismissed_video");
        game.RunSeconds(1);
        Assert.Equal(1, continued);
        Assert.Equal(coins, game.Read(() => DataMgr.Instance.coins));
        Assert.Null(game.Window<RewardWindow>());
    }

    [Fact]
    public void AFirstWinOffersTheChaptersSurpriseChestAndItsVideoGrantsItBeforeTheResultsGoOn()
    {
        using var game = new GameHarness().WithShippedTexts().Start();
        game.SkipGuides();
        game.ExpectError("Not found sprite by name=UI/Equip/");
        game.Host.VideoReady = true;
        // The stage number is the chapter's own TotalStage, so the battle won is its last one and
        // the win finishes chapter 1.
        game.EnterBattle(1, game.Read(() => DataMgr.Instance.chapterCfg!.TotalStage));
        var results = game.OpenResults(true, 1);
        Assert.True(game.RunUntilShown<SurpriseAWindow>(1200));
        var surprise = game.Window<SurpriseAWindow>()!;
        // Chapter 1's first-win chest: 50 gems and five chips.
        Assert.Equal(new[] { ((int)RewardType.Diamond, 50), ((int)RewardType.Fragment, 5) }, surprise.data!.Select(r => (r.rewardType, r.num)));
        // isCanShowTips shows whether the results may go on. It has to stay false while the chest
        // or its reward list is open, and turns true after the list is collected.
        Assert.False(results.isCanShowTips);
        double gems = game.Read(() => DataMgr.Instance.diamond);

        Assert.True(game.Tap<SurpriseAWindow>("Panel/BtnVideo"));
        game.Host.Send("onAdShow_video");
        game.Host.Send("onAdReward_video");
        game.Host.Send("onAdDismissed_video");
        Assert.True(game.RunUntilShown<RewardWindow>());
        Assert.Equal(gems + 50, game.Read(() => DataMgr.Instance.diamond));
        Assert.False(results.isCanShowTips);
        game.RunSeconds(1);
        Assert.True(game.Tap<RewardWindow>("Panel/BtnCollect"));
        Assert.True(game.RunUntil(() => results.isCanShowTips, 600));
        // The same sum is checked again after collecting, since the list merely displays the grant
        // and must not add the 50 gems a second time.
        Assert.Equal(gems + 50, game.Read(() => DataMgr.Instance.diamond));
    }
}
