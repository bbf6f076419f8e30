/*
 * Drives the recharge page by taps in a booted game and checks balances, reward windows and saved
 * data. Each test boots its own game, so nothing carries over between them. Gem packs go through
 * the sandbox store, whose result for the 60-gem product is chosen at boot; coin packs are paid
 * from the gem balance after a confirmation window. Further tests cover scrolling to the page's
 * areas and closing the too-few-gems window.
 */
using Engine;
using vx;

namespace Game.Tests.Shop;

/// <summary>The recharge page's gem packs (real money, through the sandbox store) and coin packs (for gems), by taps.</summary>
public sealed class RechargePageTests
{
    private const string Gems = "Scroll/Content/Gems/", Cash = "Scroll/Content/Cash/";

    /// <summary>
    /// The outcome is written to the settings before the game starts, and only for the 60-gem
    /// product, so other packs keep the store's default behaviour. Null leaves the setting
    /// untouched.
    /// </summary>
    private static GameHarness Boot(string? outcome = null)
    {
        var game = new GameHarness().WithShippedTexts();
        if (outcome != null) game.Rt.Settings.Set(SandboxStore.KeyOutcomePrefix + "linehero.gems.60", outcome);
        game.Start();
        game.RunFrames(2);
        return game;
    }

    /// <summary>
    /// Returns only once the window is shown, so callers can read texts and tap straight away.
    /// </summary>
    private static RechargeGemWindow OpenPage(GameHarness game)
    {
        game.Do(() => Utils.OpenUIAndShow<RechargeGemWindow>(RechargeGemWindow.Path));
        Assert.True(game.RunUntilShown<RechargeGemWindow>());
        return game.Window<RechargeGemWindow>()!;
    }

    private static double Diamond(GameHarness game) => game.Read(() => DataMgr.Instance.diamond);

    /// <summary>
    /// The cast throws if the game runs on another store, so these tests depend on the harness
    /// using the sandbox one.
    /// </summary>
    private static SandboxStore Store(GameHarness game) => (SandboxStore)game.Rt.Purchases;

    [Fact]
    public void AGemPackShowsItsGemsAndPriceAndASuccessfulPurchaseGrantsOnceListsOneRowAndReachesTheDisk()
    {
        using var game = Boot();
        OpenPage(game);
        Assert.Equal("60", game.Text<RechargeGemWindow>(Gems + "Pack1/Icon/Gem"));
        Assert.Equal("1500", game.Text<RechargeGemWindow>(Gems + "Pack4/Icon/Gem"));
        Assert.False(string.IsNullOrEmpty(game.Text<RechargeGemWindow>(Gems + "Pack1/Buy")));
        double gems = Diamond(game);

        // The second tap must not buy again: the balance rises by exactly 60, one reward row
        // appears and the store ends with a single confirmed purchase.
        Assert.True(game.DoubleTap<RechargeGemWindow>(Gems + "Pack1"));
        Assert.True(game.RunUntilShown<RewardWindow>());
        Assert.Equal(gems + 60, Diamond(game));
        var rows = game.Window<RewardWindow>()!.data;
        Assert.Equal(((int)RewardType.Diamond, 60), (rows.Single().rewardType, rows.Single().num));
        Assert.True(game.Logs.Contains(LogLevel.Info, "RechargeGemView Pay 11"));
        Assert.Equal(gems + 60, game.Read(() => DataMgr.Instance.playerData.diamond));
        // The header follows the balance.
        Assert.Equal(Utils.GetFormatNumber(gems + 60), game.Text<RechargeGemWindow>("Top/Gem/Text"));
        // Settling comes before reading the saved record, so the check sees what was written and
        // not only the balance in memory.
        game.Data.Settle();
        game.RunFrames(2);
        Assert.Equal(gems + 60, game.Data.Saved<PlayerData>().diamond);
        Assert.Empty(Store(game).Pending);
        Assert.Single(Store(game).Confirmed);
    }

    [Theory]
    [InlineData("cancel")]
    [InlineData("declined")]
    public void ACancelledOrFailedPurchaseGrantsAndShowsNothing(string outcome)
    {
        using var game = Boot(outcome);
        OpenPage(game);
        double gems = Diamond(game);
        Assert.True(game.Tap<RechargeGemWindow>(Gems + "Pack1"));
        // An absent grant cannot be waited for, so 30 frames give a wrong one time to appear
        // before the balance and windows are checked.
        game.RunFrames(30);
        Assert.Equal(gems, Diamond(game));
        Assert.Null(game.Window<RewardWindow>());
        Assert.False(game.Rt.Loading.IsShown);
    }

    /// <summary>
    /// Pack1 is left waiting while Pack2 goes through, which shows that a waiting order neither
    /// blocks another purchase nor is granted along with it. The balance goes from +0 to +330 for
    /// Pack2, then to +390 once the 60 are approved.
    /// </summary>
    [Fact]
    public void ADeferredPurchaseDeliveredLaterIsGrantedOnceWithItsOwnRow()
    {
        using var game = Boot("deferred");
        OpenPage(game);
        double gems = Diamond(game);
        Assert.True(game.Tap<RechargeGemWindow>(Gems + "Pack1"));
        game.RunFrames(5);
        Assert.Equal(gems, Diamond(game));
        // A second pack meanwhile is bought as usual.
        Assert.True(game.Tap<RechargeGemWindow>(Gems + "Pack2"));
        Assert.True(game.RunUntilShown<RewardWindow>());
        Assert.Equal(gems + 330, Diamond(game));
        // The first reward window has to be gone, or the next wait for a reward window would be
        // met by the old one and its row.
        game.Do(() => game.Window<RewardWindow>()!.Dismiss(immediate: true));
        game.RunFrames(2);

        game.Do(() => Assert.True(Store(game).ApproveDeferred("linehero.gems.60")));
        Assert.True(game.RunUntilShown<RewardWindow>());
        Assert.Equal(60, game.Window<RewardWindow>()!.data.Single().num);
        Assert.Equal(gems + 390, Diamond(game));
        // The order left the waiting list at the first approval, so a second one returns false and
        // adds no gems.
        game.Do(() => Assert.False(Store(game).ApproveDeferred("linehero.gems.60")));
        Assert.Equal(gems + 390, Diamond(game));
    }

    [Fact]
    public void ACoinPackAsksFirstThenPaysItsGemsInFullAndGrantsItsCoinsTogether()
    {
        using var game = Boot();
        // The balances make the sums exact: 60 gems less the price of 50 leaves 10, and 100 coins
        // plus 10,000 gives 10,100. The double tap on the confirmation must still charge and grant
        // once.
        game.Do(() => (DataMgr.Instance.diamond, DataMgr.Instance.coins) = (60, 100));
        OpenPage(game);
        Assert.Equal("10K", game.Text<RechargeGemWindow>(Cash + "Pack1/Icon/Gem"));
        Assert.Equal("50", game.Text<RechargeGemWindow>(Cash + "Pack1/BuyIcon/Buy"));

        Assert.True(game.Tap<RechargeGemWindow>(Cash + "Pack1"));
        Assert.True(game.RunUntilShown<BuyCashConfirmWindow>());
        Assert.Equal("10K", game.Text<BuyCashConfirmWindow>("Panel/Coin/Text"));
        Assert.Equal("50", game.Text<BuyCashConfirmWindow>("Panel/Gem/Text"));
        Assert.True(game.DoubleTap<BuyCashConfirmWindow>("Panel/BtnOk"));
        Assert.True(game.RunUntilShown<RewardWindow>());
        Assert.Equal((10, 10100), game.Read(() => (DataMgr.Instance.diamond, DataMgr.Instance.coins)));
        Assert.Equal(((int)RewardType.Coin, 10000), (game.Window<RewardWindow>()!.data.Single().rewardType, game.Window<RewardWindow>()!.data.Single().num));
        game.Data.Settle();
        Assert.Equal((10.0, 10100), (game.Data.Saved<PlayerData>().diamond, game.Data.Saved<PlayerData>().coins));
    }

    /// <summary>
    /// The balance is checked at two points: when the pack is tapped, which decides whether the
    /// confirmation opens, and again when it is accepted. With 60 gems the window opens for a price
    /// of 50; dropping to 20 before the tap on OK must leave both balances unchanged.
    /// </summary>
    [Fact]
    public void ACoinPackIsNotGrantedWhenTheGemsAreShortAtTheConfirmation()
    {
        using var game = Boot();
        game.Do(() => (DataMgr.Instance.diamond, DataMgr.Instance.coins) = (60, 100));
        var page = OpenPage(game);
        Assert.True(game.Tap<RechargeGemWindow>(Cash + "Pack1"));
        Assert.True(game.RunUntilShown<BuyCashConfirmWindow>());
        // The gems went elsewhere while the confirmation was open.
        game.Do(() => DataMgr.Instance.diamond = 20);
        Assert.True(game.Tap<BuyCashConfirmWindow>("Panel/BtnOk"));
        game.RunFrames(30);
        Assert.Equal((20, 100), game.Read(() => (DataMgr.Instance.diamond, DataMgr.Instance.coins)));
        Assert.Null(game.Window<RewardWindow>());

        // Too few gems to begin with: the page scrolls to the gem packs, no confirmation.
        var scroll = page.Node.Find("Scroll")!.GetComponent<ScrollView>()!;
        Assert.True(game.Tap<RechargeGemWindow>(Cash + "Pack1"));
        // Gives the scroll time to move before its position is read; a position of 1 is the top,
        // so anything lower shows that the page moved down.
        game.RunSeconds(0.6);
        Assert.Null(game.Window<BuyCashConfirmWindow>());
        Assert.True(scroll.VerticalPosition < 1f);
    }

    [Fact]
    public void FocusAreaScrollsToEachAreaAndIgnoresOtherValues()
    {
        using var game = Boot();
        var page = OpenPage(game);
        var scroll = page.Node.Find("Scroll")!.GetComponent<ScrollView>()!;
        // The value 3 matches no area, so the page must stay at the top, where it opened.
        game.Do(() => EventMgr.SendEvent(ET.RechargeShopFocus, 3));
        game.RunSeconds(0.6);
        Assert.Equal(1f, scroll.VerticalPosition);
        var view = page.Node.GetComponentInChildren<RechargeShopView>()!;
        // The areas are visited out of numeric order, each scroll starting where the last one
        // ended. Scroll range times position gives the height of the view's lower edge, and adding
        // 750, half the view, gives its middle: a range of 1000 at 0.5 gives 500 + 750 = 1250. The
        // match allows a difference of 1.
        foreach (var (area, rect) in new[] { (2, view.cash!), (0, view.box!), (1, view.gems!) })
        {
            game.Do(() => EventMgr.SendEvent(ET.RechargeShopFocus, area));
            game.RunSeconds(0.6);
            // The area's middle is the view's middle (1500 high).
            Assert.Equal(view.GetWidgetWorldPoint(rect).Y, scroll.ScrollRange.Y * scroll.VerticalPosition + 750f, 1f);
        }
    }

    /// <summary>
    /// Opens the window directly, without the recharge page or a failed purchase, so only its own
    /// OK button is tested.
    /// </summary>
    [Fact]
    public void TheConfirmationOfTooFewGemsCloses()
    {
        using var game = Boot();
        game.Do(() => Utils.OpenUIAndShow<RechargeConfirmationWindow>(RechargeConfirmationWindow.Path));
        Assert.True(game.RunUntilShown<RechargeConfirmationWindow>());
        Assert.True(game.Tap<RechargeConfirmationWindow>("Panel/BtnOk"));
        Assert.True(game.RunUntilClosed<RechargeConfirmationWindow>());
    }
}
