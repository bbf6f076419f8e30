/*
 * Plays the silver and gold chests through the real windows and checks what they cost, deal, count
 * and save. A typical test boots with 1000 gems and no keys, reaches the recharge page through the
 * shop, taps a chest button and waits in Dealt until BoxOneWindow has turned every card. It then
 * compares the hub's currencies, chips and pity counters with values read before the tap. Free
 * openings also need NetTime to run before the page is opened. The pity and card face tests skip
 * the taps and call ChestRules or CardItem directly.
 */
using Engine;
using vx;

namespace Game.Tests.Shop;

/// <summary>The chests of the recharge page, opened free, by key and by gems, once or ten times, by taps.</summary>
public sealed class ChestTests
{
    private const string Silver = "Scroll/Content/Box/Silver/", Gold = "Scroll/Content/Box/Gold/";

    /// <summary>
    /// The optional hook runs before Start, so changed tuning is in place when the game loads. The
    /// currencies are set after it, which replaces whatever a new player starts with.
    /// </summary>
    private static GameHarness Boot(Action<GameHarness>? tables = null)
    {
        var game = new GameHarness().WithShippedTexts();
        tables?.Invoke(game);
        game.Start();
        game.Do(() =>
        {
            var hub = DataMgr.Instance;
            hub.diamond = 1000;
            hub.keySilver = 0;
            hub.keyGold = 0;
        });
        return game;
    }

    /// <summary>A network time sync has succeeded: network now is <paramref name="now"/>.</summary>
    private static void NetTime(GameHarness game, DateTime now) => game.Do(() =>
    {
        var hub = DataMgr.Instance;
        hub.isNetTime = true;
        hub.latestSyncTime = now;
        // Pairs the network time with the current real time since startup, so that network time
        // runs on from now as real seconds pass.
        hub.sSyncTime = (float)Runtime.Current.Time.RealTimeSinceStartup;
    });

    /// <summary>
    /// Goes the player's way, shop first and then its recharge button, waiting for each window to
    /// be shown before the next step.
    /// </summary>
    private static RechargeGemWindow OpenPage(GameHarness game)
    {
        game.Do(() => Utils.OpenUIAndShow<ShopWindow>(ShopWindow.Path));
        Assert.True(game.RunUntilShown<ShopWindow>());
        Assert.True(game.Tap<ShopWindow>("Panel/BtnRecharge"));
        Assert.True(game.RunUntilShown<RechargeGemWindow>());
        return game.Window<RechargeGemWindow>()!;
    }

    /// <summary>Runs until the opening window has dealt every card and shows its close button.</summary>
    private static BoxOneWindow Dealt(GameHarness game, int maxFrames = 1200)
    {
        Assert.True(game.RunUntilShown<BoxOneWindow>());
        var box = game.Window<BoxOneWindow>()!;
        // All is also true for an empty card list, so the count comparison below is needed to
        // catch reward rows that never got a card. Ten openings deal more rows and need a larger
        // maxFrames than the default.
        Assert.True(game.RunUntil(() => !box.IsOpening && box.cardItems.All(c => c.Revealed), maxFrames), "the opening did not end");
        Assert.True(game.Shows<BoxOneWindow>("BtnBack"));
        Assert.Equal(box.rewardInfo.Count, box.cardItems.Count);
        return box;
    }

    /// <summary>
    /// Sums the chips of every kind, so a test need not know which kind was dealt. A negative count
    /// is taken as zero and cannot hide a gain.
    /// </summary>
    private static int AllChips(EquipData record) => record.allChipItems.Values.Sum(s => Math.Max(0, s.count));

    [Fact]
    public void TheFreeOpeningOfOneChestCoolsDownOnlyThatChestAndItsRewardsReachTheDisk()
    {
        using var game = Boot();
        var now = new DateTime(2024, 3, 10, 4, 0, 0);
        // The free button depends on a synced network time, so this has to come before the page is
        // opened.
        NetTime(game, now);
        OpenPage(game);
        Assert.True(game.Shows<RechargeGemWindow>(Silver + "BtnFree"));
        Assert.False(game.Shows<RechargeGemWindow>(Silver + "Time"));
        int chips = game.Read(() => AllChips(DataMgr.Instance.equipData));

        Assert.True(game.Tap<RechargeGemWindow>(Silver + "BtnFree"));
        Assert.True(game.RunUntilShown<BoxOneWindow>());
        // The name carries the chest (01 silver, 02 gold) and the stage: it ends in 1 when the
        // window appears and in 3 once the cards are dealt.
        Assert.Equal("baixiang01-1", game.Window<BoxOneWindow>()!.ChestAnimation);
        var box = Dealt(game);
        Assert.Equal("baixiang01-3", box.ChestAnimation);
        // Pack 2001 always deals three chips of one kind.
        Assert.Equal(chips + 3, game.Read(() => AllChips(DataMgr.Instance.equipData)));
        // Network time moves on between the sync and the tap, so the stamp may lie a few seconds
        // after now.
        Assert.Equal(now, game.Read(() => DataMgr.Instance.playerData.boxFreeTime1).AddTicks(0), TimeSpan.FromSeconds(5));
        Assert.Equal(1000, game.Read(() => DataMgr.Instance.diamond));
        // No keys: the window offers the one-opening gem price.
        Assert.True(game.Shows<BoxOneWindow>("BtnGem"));
        Assert.Equal("60", game.Text<BoxOneWindow>("BtnGem/Cost"));

        // The saved records are compared with memory only after Settle, so that pending writes are
        // not missed.
        game.Data.Settle();
        Assert.Equal(chips + 3, AllChips(game.Data.Saved<EquipData>()));
        Assert.Equal(game.Read(() => DataMgr.Instance.playerData.boxFreeTime1), game.Data.Saved<PlayerData>().boxFreeTime1);

        Assert.True(game.Tap<BoxOneWindow>("BtnBack"));
        Assert.True(game.RunUntilClosed<BoxOneWindow>());
        // Silver now shows its countdown and gem button, while gold keeps its free opening because
        // each chest has its own stamp.
        Assert.False(game.Shows<RechargeGemWindow>(Silver + "BtnFree"));
        Assert.True(game.Shows<RechargeGemWindow>(Silver + "Time"));
        Assert.True(game.Shows<RechargeGemWindow>(Silver + "BtnGold"));
        Assert.True(game.Shows<RechargeGemWindow>(Gold + "BtnFree"));
        // Gives the countdown more than a second, so its text has been refreshed at least once.
        game.RunSeconds(1.2);
        // The rest is four hours. The open last digit accepts 03:59:50 to 03:59:59, which covers
        // the time spent on the opening.
        Assert.StartsWith("03:59:5", game.Text<RechargeGemWindow>(Silver + "Time"));

        // Asked again in code while cooling down: refused, nothing granted.
        game.Do(() => game.Window<RechargeGemWindow>()!.Node.GetComponentInChildren<RechargeBoxView>()!.OnClick(false, RechargeBoxView.CostType.Free));
        // A window needs some frames to appear, so checking for its absence at once would prove
        // little.
        game.RunFrames(30);
        Assert.Null(game.Window<BoxOneWindow>());
        Assert.Equal(chips + 3, game.Read(() => AllChips(DataMgr.Instance.equipData)));
    }

    [Fact]
    public void WithoutANetworkTimeTheFreeOpeningIsNeitherOfferedNorTaken()
    {
        // NetTime is deliberately not called here, so the hub has no synced time.
        using var game = Boot();
        var page = OpenPage(game);
        Assert.False(game.Shows<RechargeGemWindow>(Silver + "BtnFree"));
        Assert.True(game.Shows<RechargeGemWindow>(Silver + "BtnGold"));
        // True picks the gold chest, which is why cardGoldTimes is the counter that must stay at
        // 0.
        game.Do(() => page.Node.GetComponentInChildren<RechargeBoxView>()!.OnClick(true, RechargeBoxView.CostType.Free));
        game.RunFrames(30);
        Assert.Null(game.Window<BoxOneWindow>());
        Assert.Equal(0, game.Read(() => DataMgr.Instance.playerData.cardGoldTimes));
    }

    [Fact]
    public void AKeyOpensItsChestAndTheWindowOffersTheNextKeyThenGemsWithoutOne()
    {
        using var game = Boot();
        // With no network time the free opening is not offered, so the gold chest shows its key
        // button. Two keys are enough for one opening from the page and one from the window.
        game.Do(() => DataMgr.Instance.keyGold = 2);
        var page = OpenPage(game);
        Assert.True(game.Shows<RechargeGemWindow>(Gold + "BtnKey"));
        // Keys held over keys needed; after the first opening the window shows 1/1.
        Assert.Equal("2/1", game.Text<RechargeGemWindow>(Gold + "BtnKey/Key"));
        Assert.True(game.Tap<RechargeGemWindow>(Gold + "BtnKey"));
        Assert.Equal("baixiang02-3", Dealt(game).ChestAnimation);
        Assert.Equal(1, game.Read(() => DataMgr.Instance.keyGold));
        Assert.True(game.Shows<BoxOneWindow>("BtnKey"));
        Assert.Equal("1/1", game.Text<BoxOneWindow>("BtnKey/Cost"));

        Assert.True(game.Tap<BoxOneWindow>("BtnKey"));
        Dealt(game);
        Assert.Equal(0, game.Read(() => DataMgr.Instance.keyGold));
        // Openings by key advance the pity counter just as other openings do.
        Assert.Equal(2, game.Read(() => DataMgr.Instance.playerData.cardGoldTimes));
        Assert.True(game.Shows<BoxOneWindow>("BtnGem"));
        Assert.Equal("150", game.Text<BoxOneWindow>("BtnGem/Cost"));
        Assert.False(game.Shows<BoxOneWindow>("BtnKey"));

        // No key left: a key opening asked in code opens nothing.
        game.Do(() => game.Window<BoxOneWindow>()!.OnClickKey());
        game.RunFrames(5);
        Assert.Equal(2, game.Read(() => DataMgr.Instance.playerData.cardGoldTimes));
        // The page has its own way into an opening besides the window's button, and it has to
        // refuse without a key too.
        game.Do(() => page.Node.GetComponentInChildren<RechargeBoxView>()!.OnClick(true, RechargeBoxView.CostType.Key));
        Assert.Equal(2, game.Read(() => DataMgr.Instance.playerData.cardGoldTimes));
    }

    [Fact]
    public void TenOpeningsForGemsDealEveryRowUseThePityPackOnTimeAndOfferTenAgain()
    {
        using var game = Boot();
        // Starting at 5 puts the pity opening in the middle of the ten: the fifth reaches the
        // period of 10 and resets the counter, and the other five bring it back to 5.
        game.Do(() => DataMgr.Instance.playerData.cardSilveryTimes = 5);
        OpenPage(game);
        int chips = game.Read(() => AllChips(DataMgr.Instance.equipData));
        Assert.True(game.Tap<RechargeGemWindow>(Silver + "BtnTenGold"));
        // Ten openings deal at least ten cards one after another, so the wait is longer than the
        // default.
        var box = Dealt(game, 3000);
        // The last argument is a number of decimal places, not a tolerance of 3 gems. Ten openings
        // cost 540, less than ten times the single price of 60.
        Assert.Equal(1000 - 540, game.Read(() => DataMgr.Instance.diamond), 3);
        Assert.Equal(5, game.Read(() => DataMgr.Instance.playerData.cardSilveryTimes));
        // Every opening deals a chip row and may add a currency row: more rows than the ten places, all dealt.
        Assert.True(box.rewardInfo.Count >= 10);
        Assert.Equal(10, box.rewardInfo.Count(r => r.rewardType == (int)RewardType.Fragment));
        // Nine ordinary openings of three chips and the pity opening's five or three.
        Assert.InRange(game.Read(() => AllChips(DataMgr.Instance.equipData)) - chips, 30, 32);
        Assert.True(game.Shows<BoxOneWindow>("BtnGem"));
        Assert.Equal("540", game.Text<BoxOneWindow>("BtnGem/Cost"));
        // The text promises a rare reward within 5 more openings: the period of 10 less the
        // counter of 5.
        Assert.Equal("再开5次必得稀有奖励", game.Read(() => game.Window<RechargeGemWindow>()!.Node.GetComponentInChildren<RechargeBoxView>()!.g1Desc!.Text));

        // 460 gems left: a second ten fails and the window closes, nothing charged.
        Assert.True(game.Tap<BoxOneWindow>("BtnGem"));
        Assert.True(game.RunUntilClosed<BoxOneWindow>());
        Assert.Equal(460, game.Read(() => DataMgr.Instance.diamond), 3);
    }

    /// <summary>
    /// Columns are the period, the counter before, the number of openings, the packs expected and
    /// the counter after. In the second row the counter goes from 8 to 9 with pack 2001, then
    /// reaches 10, which gives the pity pack 2002 and resets it to 0.
    /// </summary>
    [Theory]
    [InlineData(10, 0, 1, new[] { 2001 }, 1)]
    [InlineData(10, 8, 2, new[] { 2001, 2002 }, 0)]
    [InlineData(10, 5, 10, new[] { 2001, 2001, 2001, 2001, 2002, 2001, 2001, 2001, 2001, 2001 }, 5)]
    [InlineData(3, 7, 1, new[] { 2002 }, 0)]       // a counter saved above a lowered period: the pity pack at once
    [InlineData(0, 4, 2, new[] { 2001, 2001 }, 0)]  // no period: no pity opening, and no division by nothing
    public void ThePityCounterPicksThePacks(int period, int counter, int num, int[] packs, int after)
    {
        // The period of the silver chest comes from the tuning text, so it is written before the
        // start and without regard to the machine's culture.
        using var game = Boot(g => g.Data.SetTuning("Box_Yin", period.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        game.Do(() =>
        {
            DataMgr.Instance.playerData.cardSilveryTimes = counter;
            // NextPacks moves the saved counter itself, so it is called exactly once and the
            // counter is checked afterwards.
            Assert.Equal(packs, ChestRules.NextPacks(ChestRules.Silver, num));
            Assert.Equal(after, DataMgr.Instance.playerData.cardSilveryTimes);
        });
    }

    [Fact]
    public void TooFewGemsScrollTheRechargePageToItsGemPacksAndOpenNothing()
    {
        using var game = Boot();
        // 100 gems do not even cover one gold opening at 150, let alone ten.
        game.Do(() => DataMgr.Instance.diamond = 100);
        var page = OpenPage(game);
        var scroll = page.Node.Find("Scroll")!.GetComponent<ScrollView>()!;
        // The page starts at the top, which is position 1, so the later position can only come
        // from the scroll.
        Assert.Equal(1f, scroll.VerticalPosition);
        Assert.True(game.Tap<RechargeGemWindow>(Gold + "BtnTenGold"));
        // The page glides to its target, so the position is read only after the movement has had
        // time to end.
        game.RunSeconds(0.6);
        Assert.Null(game.Window<BoxOneWindow>());
        Assert.Equal(100, game.Read(() => DataMgr.Instance.diamond));
        Assert.True(game.Logs.Contains(LogLevel.Info, "Item Anchor Pos In Scroll: "));
        // The gem packs' middle is now the view's middle.
        var view = page.Node.GetComponentInChildren<RechargeShopView>()!;
        var gems = game.Read(() => view.GetWidgetWorldPoint(view.gems!));
        var range = scroll.ScrollRange;
        // A float as the third argument is a tolerance, so the scroll may miss the target by up to
        // one unit.
        Assert.Equal(gems.Y, range.Y * scroll.VerticalPosition + 750f, 1f);
    }

    [Fact]
    public void TheFastTapSpeedsOnlyTheOpeningAndNeverTheEnginesTime()
    {
        using var game = Boot();
        game.Do(() => DataMgr.Instance.playerData.maxChapter = 4);
        OpenPage(game);
        // A scaled time somewhere else (a battle's slow motion) must stay as it is.
        game.Rt.Time.TimeScale = 0.5f;
        Assert.True(game.Tap<RechargeGemWindow>(Silver + "BtnGold"));
        Assert.True(game.RunUntilShown<BoxOneWindow>());
        var box = game.Window<BoxOneWindow>()!;
        // The first tap on the background leaves the speed at 1 and only the second one switches
        // to FastSpeed.
        Assert.True(game.Tap<BoxOneWindow>("BG"));
        Assert.Equal(1f, box.Speed);
        Assert.True(game.Tap<BoxOneWindow>("BG"));
        Assert.Equal(BoxOneWindow.FastSpeed, box.Speed);
        // Read once the fast speed is on, to show that the shop's refresh countdown keeps its
        // normal pace.
        int shopLeft = game.Read(() => DataMgr.Instance.playerData.shopFieldRefreshLeftTime);
        int frames = 0;
        Assert.True(game.RunUntil(() => { frames++; return !box.IsOpening; }, 600));
        // What is left of 1 s of idle, then the opening's 2.03 s at ten times speed (at normal speed: over 160 frames).
        Assert.InRange(frames, 40, 80);
        Assert.Equal(0.5f, game.Rt.Time.TimeScale);
        // The fast speed lasts for one opening only and is back to 1 when that opening ends.
        Assert.Equal(1f, box.Speed);
        // The sped-up opening takes about a second of game time, so the countdown may lose up to
        // 2; running at the fast speed it would lose far more.
        Assert.InRange(shopLeft - game.Read(() => DataMgr.Instance.playerData.shopFieldRefreshLeftTime), 0, 2);

        // The re-open fails for want of gems: the window closes and nothing stays fast.
        game.Do(() => DataMgr.Instance.diamond = 0);
        Assert.True(game.Tap<BoxOneWindow>("BtnGem"));
        Assert.True(game.RunUntilClosed<BoxOneWindow>());
        Assert.Equal(0.5f, game.Rt.Time.TimeScale);
    }

    /// <summary>
    /// A null quality stands for a coin row, which has no quality to show. The amounts 500 and 12
    /// lie above the limit of ten and 3 below it.
    /// </summary>
    [Theory]
    [InlineData(500, "A", null)]
    [InlineData(3, "B", 2)]
    [InlineData(12, "A", 4)]
    public void ACardShowsFaceAForTenOrMoreAndTheChipsQualityGlow(int num, string face, int? quality)
    {
        using var game = Boot();
        game.Do(() =>
        {
            // A chip of a quality-6 equipment, or coins.
            int chip = quality == null ? 0 : ConfigMgr.GetConfigs<EquipmentCfg>()!.First(e => e.Quality == quality).ChipId;
            // A chip row uses the chip of the first equipment whose quality equals the test's
            // value, 2 or 4; a coin row carries the id 0.
            var row = quality == null
                ? RewardWindow.MakeRewardInfo((int)RewardType.Coin, num, 0)
                : RewardWindow.MakeRewardInfo((int)RewardType.Fragment, num, chip);
            var box = Utils.OpenUI<BoxOneWindow>(BoxOneWindow.Path);
            // The card is cloned from the window's own template under the same parent, so Show
            // runs on a real card without a chest being opened.
            var node = box.cardItem!.Node.Clone(box.cardItem.Node.Parent);
            var card = node.GetComponent<CardItem>()!;
            card.Show(System.Numerics.Vector3.Zero, System.Numerics.Vector3.One, ChestRules.Silver, row, 0.3f, "Effect/Eff_Card_A1", 120f);
            Assert.Equal(face == "A" ? card.A : card.B, card.Face);
            // The glow colour is checked for the quality 4 row only, on the shine that belongs to
            // face A.
            if (quality == 4 && face == "A") Assert.Equal(Rgba.FromBytes(28, 255, 255), card.shineA!.Color);
        });
        // Show starts an animation, so a second is run before the log is searched for errors it
        // may raise on the way.
        game.RunSeconds(1);
        Assert.Empty(game.Logs.Messages(LogLevel.Error));
    }
}
