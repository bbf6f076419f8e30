/*
 * Runs the shop inside a whole headless game: each test boots its own GameHarness, opens
 * ShopWindow, taps nodes by path, and checks the window texts, the player and equipment records
 * and, for a purchase, the saved files. Boot comes first because it loads the tables and then sets
 * the unlock and the balances that later assertions count from. The slot lists shopFieldsIds and
 * shopFieldsState run in parallel: the same index gives a slot's good and whether it is sold (1)
 * or not (0). Steps that start an animation or a redraw need frames run before the result is
 * checked.
 */
using Engine;
using Game.Tests.Config;
using vx;

namespace Game.Tests.Shop;

/// <summary>The mystery shop as the player meets it: the draw, buying in each currency, refusals and the refreshes.</summary>
public sealed class MysteryShopTests
{
    /// <summary>
    /// The reward types are cast to short because the row holds those two columns as shorts. Type
    /// is the same for all goods, so tests vary only the pool, the item and the price.
    /// </summary>
    private static Dictionary<string, object> Good(int id, int pool, RewardType item, int number, RewardType cost, int price, int itemId = 0) =>
        TestBuffers.Row(("Id", id), ("Type", 1), ("Pool", pool), ("Itemtype", (short)item), ("ItemID", itemId), ("Number", number),
            ("Costtype", (short)cost), ("Costprice", price));

    /// <summary>The game on the shipped tables (or the given shop rows), with the shop unlocked and money to spend.</summary>
    private static GameHarness Boot(params Dictionary<string, object>[] shop)
    {
        var game = new GameHarness().WithShippedTexts();
        // Given rows replace the shop table before Start, so the first draw can use only them.
        // With no rows the shipped table stays.
        if (shop.Length > 0) game.Data.Table("Shop", "ShopCfg", shop);
        game.Start();
        game.Do(() =>
        {
            var hub = DataMgr.Instance;
            // The chapter unlocks the shop. The balances below cover every price in Currencies,
            // and a price above them, such as 9999 diamonds against 500, makes a shortage.
            hub.playerData.maxChapter = 4;
            (hub.coins, hub.honor, hub.iron, hub.diamond, hub.keySilver, hub.keyGold, hub.coupon) = (5000, 300, 300, 500, 3, 3, 3);
        });
        return game;
    }

    /// <summary>
    /// Waits until the window is shown, so callers get a window that is never null and has drawn
    /// its goods.
    /// </summary>
    private static ShopWindow OpenShop(GameHarness game)
    {
        game.Do(() => Utils.OpenUIAndShow<ShopWindow>(ShopWindow.Path));
        Assert.True(game.RunUntilShown<ShopWindow>());
        return game.Window<ShopWindow>()!;
    }

    /// <summary>The chips of <paramref name="chipId"/> a record holds.</summary>
    internal static int Chips(EquipData record, int chipId)
    {
        // Chips are stacked under the id of the piece they belong to, not under their own: chip
        // 1101 is counted in the stack of piece 101. The chip must belong to a configured piece.
        // No stack, or a negative count, reads as 0.
        var row = DataMgr.Instance.equipData.GetEquipCfgIdByChipId(chipId)!;
        return record.allChipItems.TryGetValue(row.Id, out var stack) ? Math.Max(0, stack.count) : 0;
    }

    private static PlayerData Player(GameHarness game) => game.Read(() => DataMgr.Instance.playerData);

    [Fact]
    public void TheFirstOpeningDrawsOneShippedGoodFromEachPoolSavesItAndReopeningShowsTheSame()
    {
        using var game = Boot();
        var shop = OpenShop(game);
        // Copied, so the comparison after reopening is with the first draw even if the record's
        // own list was changed in place.
        var ids = Player(game).shopFieldsIds.ToList();
        Assert.Equal(4, ids.Count);
        Assert.Equal(new[] { 0, 0, 0, 0 }, Player(game).shopFieldsState);
        var pools = game.Read(() => ids.Select(id => ConfigMgr.GetConfigById<ShopCfg>(id)!.Pool).ToList());
        // Goods lie in pool order, so slot 0 holds a good of pool 1 and slot 3 one of pool 4.
        Assert.Equal(new[] { 1, 2, 3, 4 }, pools);
        // The shipped rows' price shows as stored, the amount with its "x".
        var first = game.Read(() => ConfigMgr.GetConfigById<ShopCfg>(ids[0])!);
        Assert.Equal("x" + first.Number, shop.shopItems[0].numT!.Text);
        Assert.Equal(first.Costprice.ToString(System.Globalization.CultureInfo.InvariantCulture), shop.shopItems[0].CostT!.Text);

        Assert.True(game.Tap<ShopWindow>("Panel/BtnClose"));
        Assert.True(game.RunUntilClosed<ShopWindow>());
        OpenShop(game);
        Assert.Equal(ids, Player(game).shopFieldsIds);
    }

    /// <summary>
    /// Each price is within the balance from Boot. The coupon row spends all 3 of 3, which covers a
    /// price equal to the whole balance.
    /// </summary>
    public static TheoryData<RewardType, int> Currencies => new()
    {
        { RewardType.Coin, 400 }, { RewardType.Honor, 120 }, { RewardType.Iron, 80 }, { RewardType.Diamond, 60 },
        { RewardType.KeySilvery, 1 }, { RewardType.KeyGold, 2 }, { RewardType.Coupon, 3 },
    };

    /// <summary>
    /// Diamonds are cut to a whole number, which leaves differences right for whole prices. A type
    /// without a case throws, so a new currency row cannot pass on the wrong balance.
    /// </summary>
    private static int Balance(RewardType type) => type switch
    {
        RewardType.Coin => DataMgr.Instance.coins,
        RewardType.Honor => DataMgr.Instance.honor,
        RewardType.Iron => DataMgr.Instance.iron,
        RewardType.Diamond => (int)DataMgr.Instance.diamond,
        RewardType.KeySilvery => DataMgr.Instance.keySilver,
        RewardType.KeyGold => DataMgr.Instance.keyGold,
        RewardType.Coupon => DataMgr.Instance.coupon,
        _ => throw new ArgumentOutOfRangeException(nameof(type)),
    };

    [Theory]
    [MemberData(nameof(Currencies))]
    public void AGoodIsBoughtInItsCurrencyOnceAndThePriceAndTheChipsReachTheDiskTogether(RewardType currency, int price)
    {
        // A chip (equipment record) for a price (player record): one grant in two files.
        using var game = Boot(Good(1, 1, RewardType.Fragment, 5, currency, price, 1101), Good(2, 2, RewardType.Coin, 10, RewardType.Coin, 1),
            Good(3, 3, RewardType.Coin, 10, RewardType.Coin, 1), Good(4, 4, RewardType.Coin, 10, RewardType.Coin, 1));
        OpenShop(game);
        // Read after the shop is open, so the later differences hold the purchase alone.
        int before = game.Read(() => Balance(currency));
        int chips = game.Read(() => Chips(DataMgr.Instance.equipData, 1101));

        Assert.True(game.Tap<ShopWindow>("Panel/Goods/Good1"));
        Assert.True(game.RunUntilShown<ShopItemWindow>());
        Assert.Equal("x5", game.Text<ShopItemWindow>("Panel/Good/Num"));
        // Two quick taps must count as one purchase: with coins at 400 the balance goes from 5000
        // to 4600, not 4200, and the chips rise by 5, not 10.
        Assert.True(game.DoubleTap<ShopItemWindow>("Panel/BtnBuy"));
        Assert.True(game.RunUntilShown<RewardWindow>());

        Assert.Equal(before - price, game.Read(() => Balance(currency)));
        Assert.Equal(chips + 5, game.Read(() => Chips(DataMgr.Instance.equipData, 1101)));
        Assert.Equal(new[] { 1, 0, 0, 0 }, Player(game).shopFieldsState);
        Assert.True(game.Shows<ShopWindow>("Panel/Goods/Good1/SellOut"));
        Assert.False(game.Part<ShopWindow>("Panel/Goods/Good1").GetComponent<Button>()!.Interactable);

        // The saved records are read only after the writes have settled; before that the disk may
        // still hold the state from before the purchase.
        game.Data.Settle();
        Assert.Equal(chips + 5, game.Read(() => Chips(game.Data.Saved<EquipData>(), 1101)));
        Assert.Equal(new[] { 1, 0, 0, 0 }, game.Data.Saved<PlayerData>().shopFieldsState);

        // Sold: the slot does nothing, and a purchase asked in code is refused.
        game.Do(() => game.Window<ShopWindow>()!.OnClickShopItem(0));
        // Gives a wrongly opened window time to appear, as a check straight after the click could
        // pass too early.
        game.RunFrames(30);
        Assert.Null(game.Window<ShopItemWindow>());
        // Calls the module directly, so the refusal does not depend on the window's disabled
        // button.
        Assert.False(game.Read(() => DataMgr.Instance.GetDataModule<ShopDM>().Purchase(ConfigMgr.GetConfigById<ShopCfg>(1)!)));
        Assert.Equal(before - price, game.Read(() => Balance(currency)));
    }

    [Fact]
    public void TooLittleMoneyShowsTheShortageAndChargesNothing()
    {
        using var game = Boot(Good(1, 1, RewardType.Coin, 10, RewardType.Diamond, 9999), Good(2, 2, RewardType.Coin, 10, RewardType.Coin, 1));
        var shop = OpenShop(game);
        // The price turns red only where the balance is short: 9999 diamonds against 500 is red, 1
        // coin against 5000 stays white.
        Assert.Equal(new Rgba(1f, 0f, 0f), shop.shopItems[0].CostT!.Color);
        Assert.Equal(Rgba.White, shop.shopItems[1].CostT!.Color);
        Assert.True(game.Tap<ShopWindow>("Panel/Goods/Good1"));
        Assert.True(game.RunUntilShown<ShortTips>());
        Assert.Equal("货币不足！", game.Text<ShortTips>("Bar/Text"));
        Assert.Null(game.Window<ShopItemWindow>());
        Assert.Equal(500, game.Read(() => DataMgr.Instance.diamond));
    }

    [Fact]
    public void AShortDrawShowsTheGoodsThereAreAndHidesTheOtherSlots()
    {
        // Only pools 1 and 3 have goods. The draw closes the gap, so the good of pool 3 takes the
        // second slot and not the third.
        using var game = Boot(Good(1, 1, RewardType.Coin, 10, RewardType.Coin, 1), Good(2, 3, RewardType.Honor, 10, RewardType.Coin, 1));
        var shop = OpenShop(game);
        Assert.Equal(new[] { 1, 2 }, Player(game).shopFieldsIds);
        Assert.Equal(new[] { true, true, false, false }, shop.shopItems.Select(s => s.Node.ActiveSelf));
        Assert.True(game.Tap<ShopWindow>("Panel/Goods/Good2"));
        Assert.True(game.RunUntilShown<ShopItemWindow>());
        Assert.True(game.Tap<ShopItemWindow>("Panel/BtnBuy"));
        game.RunFrames(2);
        // The state list is as long as the draw, two entries here, and not as long as the window's
        // four slots.
        Assert.Equal(new[] { 0, 1 }, Player(game).shopFieldsState);
    }

    [Fact]
    public void AGoodRefreshedAwayWhileItsWindowIsOpenCannotBeBought()
    {
        using var game = Boot(Good(1, 1, RewardType.Honor, 10, RewardType.Coin, 100));
        OpenShop(game);
        Assert.True(game.Tap<ShopWindow>("Panel/Goods/Good1"));
        Assert.True(game.RunUntilShown<ShopItemWindow>());
        // The shop closes; its goods are refreshed away before the next look draws new ones.
        game.Do(() =>
        {
            game.Window<ShopWindow>()!.Dismiss(immediate: true);
            DataMgr.Instance.GetDataModule<ShopDM>().RefreshShop();
        });
        Assert.True(game.Tap<ShopItemWindow>("Panel/BtnBuy"));
        game.RunFrames(30);
        // Neither the price of 100 coins nor the 10 honor has moved, so the refused purchase took
        // nothing and gave nothing.
        Assert.Equal((5000, 300), game.Read(() => (DataMgr.Instance.coins, DataMgr.Instance.honor)));
        Assert.Null(game.Window<RewardWindow>());
        Assert.Null(game.Window<ShopItemWindow>());
        // Empty, not zeros: a refresh clears the draw, and new goods are drawn only when the shop
        // is next looked at.
        Assert.Empty(Player(game).shopFieldsState);
    }

    [Fact]
    public void TimeAwayRefreshesTheGoodsAndTheOpenWindowRedrawsThem()
    {
        using var game = Boot();
        var shop = OpenShop(game);
        game.Do(() =>
        {
            var hub = DataMgr.Instance;
            // One slot is marked sold so that the redraw can be seen both in the record and in the
            // window left open.
            hub.playerData.shopFieldsState[2] = 1;
            hub.playerData.shopFieldRefreshLeftTime = 5000;
            hub.CheckQuitTime(true);
        });
        // 6000 s away outlasts the 5000 s left, so the refresh falls due during the absence.
        game.Clock.Advance(TimeSpan.FromSeconds(6000));
        game.Do(() => DataMgr.Instance.CheckQuitTime(false));
        game.RunFrames(2);
        Assert.Equal(4, Player(game).shopFieldsIds.Count);
        Assert.Equal(new[] { 0, 0, 0, 0 }, Player(game).shopFieldsState);
        // The countdown restarts at the full 14400 s. The 1000 s overrun is not taken off, which
        // would give 13400; the range only leaves room for a tick or two.
        Assert.InRange(Player(game).shopFieldRefreshLeftTime, 14398, 14400);
        Assert.False(shop.shopItems[2].sellOut!.ActiveSelf);
    }

    [Fact]
    public void TheCountdownTicksOnRealTimeWhateverTheTimeScale()
    {
        using var game = Boot();
        var shop = OpenShop(game);
        game.Do(() => DataMgr.Instance.playerData.shopFieldRefreshLeftTime = 1000);
        // Scaled time would count 0 s at scale 0 and about 30 s at scale 10; real time counts 3 s
        // in both.
        foreach (float scale in new[] { 0f, 10f })
        {
            game.Rt.Time.TimeScale = scale;
            int before = Player(game).shopFieldRefreshLeftTime;
            // The extra 0.05 s makes sure the third tick has fallen while the fourth is still far
            // off.
            game.RunSeconds(3.05);
            Assert.Equal(before - 3, Player(game).shopFieldRefreshLeftTime);
        }
        game.Rt.Time.TimeScale = 1f;
        // Two rounds of 3 s leave 1000 - 6 = 994 s, which is 16 min 34 s.
        Assert.Equal("00:16:34后刷新", shop.timerT!.Text);
    }

    [Fact]
    public void TheVideoRefreshDrawsNewGoodsRestartsTheCountdownAndStopsAtTheDailyLimit()
    {
        using var game = Boot();
        OpenShop(game);
        game.Host.VideoReady = true;
        // Far below 14400, so the first round shows that the video restarts the countdown.
        game.Do(() => DataMgr.Instance.playerData.shopFieldRefreshLeftTime = 500);
        for (int i = 1; i <= 3; i++)
        {
            // Marked sold again in each round, otherwise the zeros checked below could be left
            // from the draw before.
            game.Do(() => DataMgr.Instance.playerData.shopFieldsState[0] = 1);
            Assert.True(game.Tap<ShopWindow>("Panel/BtnRefresh"));
            game.Host.Send("onAdShow_video");
            game.Host.Send("onAdReward_video");
            game.Host.Send("onAdDismissed_video");
            game.RunFrames(2);
            Assert.Equal(i, Player(game).shopFieldRefreshTimes);
            Assert.Equal(new[] { 0, 0, 0, 0 }, Player(game).shopFieldsState);
            Assert.InRange(Player(game).shopFieldRefreshLeftTime, 14398, 14400);
        }
        // A video closed before its reward changes nothing.
        Assert.True(game.Tap<ShopWindow>("Panel/BtnRefresh"));
        // The fourth tap comes after three rewarded videos, so it brings the limit tip and the
        // count stays at 3.
        Assert.True(game.RunUntilShown<ShortTips>());
        Assert.Equal(ShopWindow.DailyLimitText, game.Text<ShortTips>("Bar/Text"));
        Assert.Equal(3, Player(game).shopFieldRefreshTimes);
    }

    /// <summary>
    /// The first row is the game clock's own day. Each of the others differs from it in one part
    /// only, month, year or day, so a check that skips a part fails on its row.
    /// </summary>
    [Theory]
    [InlineData(2024, 3, 10, false)]   // today
    [InlineData(2024, 2, 10, true)]    // the same day of another month is another day
    [InlineData(2023, 3, 10, true)]
    [InlineData(2024, 3, 9, true)]
    public void TheDailyResetsCompareTheWholeDate(int year, int month, int day, bool reset)
    {
        using var game = Boot();
        game.Do(() =>
        {
            var p = DataMgr.Instance.playerData;
            (p.shopTime, p.shopFieldRefreshTimes) = (new DateTime(year, month, day, 9, 0, 0), 3);
            (p.towerTime, p.startTowerTimes) = (new DateTime(year, month, day, 9, 0, 0), 2);
            var shop = DataMgr.Instance.GetDataModule<ShopDM>();
            shop.CheckShop();
            shop.CheckTower();
        });
        // Both counters are compared as one pair, since the shop and the tower each keep their own
        // date: 3 and 2 stay on the same day, and both drop to 0 on another.
        Assert.Equal(reset ? (0, 0) : (3, 2), (Player(game).shopFieldRefreshTimes, Player(game).startTowerTimes));
    }

    [Fact]
    public void ASavedGoodTheTableNoLongerHasIsDrawnAgain()
    {
        using var game = Boot(Good(1, 1, RewardType.Coin, 10, RewardType.Coin, 1));
        game.Do(() =>
        {
            var p = DataMgr.Instance.playerData;
            // Good 77 is not in the table, while good 1 is and is marked sold. One missing good
            // discards the whole saved draw: had good 1 been kept, its state would still be 1 and
            // not 0.
            p.shopFieldsIds.AddRange(new[] { 77, 1 });
            p.shopFieldsState.AddRange(new[] { 1, 1 });
        });
        OpenShop(game);
        Assert.Equal(new[] { 1 }, Player(game).shopFieldsIds);
        Assert.Equal(new[] { 0 }, Player(game).shopFieldsState);
    }

    [Fact]
    public void TheInformationPageShowsItsTextAndCloses()
    {
        using var game = Boot();
        // Opened directly by its path, so this test does not need the shop window.
        game.Do(() => Utils.OpenUIAndShow<ShopTips>(ShopTips.Path));
        Assert.True(game.RunUntilShown<ShopTips>());
        Assert.Equal("神秘商店", game.Text<ShopTips>("Panel/Title"));
        Assert.True(game.Tap<ShopTips>("Panel/BtnClose"));
        Assert.True(game.RunUntilClosed<ShopTips>());
    }
}
