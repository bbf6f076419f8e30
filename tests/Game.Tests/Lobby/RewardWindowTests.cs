/*
 * Opens the reward popup with hand-made rows and checks the timed reveal, the buttons, the close
 * action and what the video adds. Boot supplies a small book table before the game starts, and
 * Open returns once the popup is shown, while later rows are still to come, so tests run some time
 * before they read the cells. Which buttons appear depends on the type and the video multiplier
 * passed to ShowRewards. Some tests go without the popup and call SendRewardRow or MakeRewardInfo
 * directly, to check the granting and the making of single rows.
 */
using Engine;
using Game.Tests.Config;
using Game.Tests.Harness;
using vx;

namespace Game.Tests.Lobby;

/// <summary>The reward popup as the player meets it: rows one after another, a row's description, Collect and the video multiplier.</summary>
public sealed class RewardWindowTests
{
    // Book 301 and book 1 teach different skills, so granting the wrong one shows.
    private const short Book = 301, OtherBook = 1, BookSkill = 7, OtherBookSkill = 2;

    /// <summary>
    /// The book table has to be in place before Start, so the harness is configured first and
    /// started last.
    /// </summary>
    private static GameHarness Boot()
    {
        var game = new GameHarness().WithShippedTexts();
        game.Data.Table("Book", "BookCfg",
            TestBuffers.Row(("Id", OtherBook), ("SkillId", OtherBookSkill)),
            TestBuffers.Row(("Id", Book), ("SkillId", BookSkill)));
        return game.Start();
    }

    private static RewardWindow.RewardInfo Row(RewardType type, int num, int id = 0) => new() { rewardType = (int)type, num = num, id = id };

    /// <summary>
    /// The defaults give the plain popup: type 0 and a multiplier of 1, with no video offer.
    /// Returning means the window is shown, not that its rows are all revealed.
    /// </summary>
    private static RewardWindow Open(GameHarness game, List<RewardWindow.RewardInfo> rows, Action? onClose = null, int type = 0, int videoScale = 1)
    {
        var window = RewardWindow.ShowRewards(rows, onClose, type, videoScale, KDVPoints.ADTrigger.task);
        Assert.True(game.RunUntilShown<RewardWindow>());
        return window;
    }

    private static int ShownCells(RewardWindow window) => window.items.Count(c => c.Node.ActiveSelf);

    [Fact]
    public void RowsAreRevealedATenthOfASecondApartInRealTimeThenCollect()
    {
        using var game = Boot();
        // A results window freezes the battle; the reveal goes on.
        game.Rt.Time.TimeScale = 0f;
        // Steps of 500 cross the point where amounts are shortened: 500 stays "x500", 1000 becomes
        // "x1K" and 1500 "x1.5K".
        var rows = Enumerable.Range(1, 10).Select(i => Row(RewardType.Coin, i * 500)).ToList();
        var window = Open(game, rows);

        // The first row is out as soon as the window is shown; the others follow from there.
        Assert.Equal(1, ShownCells(window));
        Assert.False(game.Shows<RewardWindow>("Panel/BtnCollect"));
        // Rows come at 0, 0.1, 0.2, 0.3 and 0.4 seconds, so 0.45 seconds show five.
        game.RunSeconds(0.45);
        Assert.Equal(5, ShownCells(window));
        Assert.Equal(new[] { "x500", "x1K", "x1.5K", "x2K", "x2.5K" }, window.items.Take(5).Select(c => c.numT!.Text));
        // 1.05 seconds in total: the tenth row comes at about 0.9, and Collect appears only after
        // it.
        game.RunSeconds(0.6);
        Assert.Equal(10, ShownCells(window));
        Assert.True(game.Shows<RewardWindow>("Panel/BtnCollect"));
        Assert.False(game.Shows<RewardWindow>("Panel/BtnVideoType1"));
        Assert.False(game.Shows<RewardWindow>("Panel/BtnCollectType1"));
        Assert.Equal("", window.items[0].nameT!.Text);
        Assert.Equal("奖励", game.Text<RewardWindow>("Panel/Title"));
    }

    [Fact]
    public void AnEmptyListShowsCollectAtOnce()
    {
        using var game = Boot();
        var window = Open(game, new List<RewardWindow.RewardInfo>());
        // With no row to wait for, Collect needs no time to run.
        Assert.Empty(window.items);
        Assert.True(game.Shows<RewardWindow>("Panel/BtnCollect"));
    }

    [Fact]
    public void CollectHidesTheBannerAtOnceAndRunsTheCloseActionOnceAfterClosing()
    {
        using var game = Boot();
        int closed = 0;
        var window = Open(game, new List<RewardWindow.RewardInfo> { Row(RewardType.Coin, 5) }, () => closed++);
        game.RunSeconds(0.2);
        Assert.True(AndroidCall.bannerState);

        Assert.True(game.DoubleTap<RewardWindow>("Panel/BtnCollect"));
        // Clicks the button directly after the double tap, so a repeated Collect has to be ignored
        // by the window itself and not just by the pointer.
        window.btnCollect!.Click();
        Assert.False(AndroidCall.bannerState);
        // The close action waits until the window is gone, while the banner is already hidden by
        // the click.
        Assert.Equal(0, closed);
        Assert.True(game.RunUntilClosed<RewardWindow>());
        // Two more frames give a wrongly repeated close action the chance to be counted.
        game.RunFrames(2);
        Assert.Equal(1, closed);
    }

    [Fact]
    public void TheVideoMultiplierGrantsTheExtraOfEachRowOnceAsTheRowsOwnItem()
    {
        using var game = Boot();
        game.Host.VideoReady = true;
        var hub = DataMgr.Instance;
        int coins = hub.coins;
        double petCoins = hub.petCoins;
        // Pet coins carry their amount in doubleNum and leave num at 0, which keeps them out of
        // the multiplication checked below.
        var rows = new List<RewardWindow.RewardInfo>
        {
            Row(RewardType.Coin, 100),
            Row(RewardType.Book, 1, Book),
            new() { rewardType = (int)RewardType.PetCoins, doubleNum = 2500 },
        };
        var window = Open(game, rows, type: 1, videoScale: 3);
        // Three rows are out after about 0.2 seconds, so the video button is there at 0.35
        // seconds.
        game.RunSeconds(0.35);

        // The video button comes with the last row; the second Collect only after the configured delay.
        Assert.True(game.Shows<RewardWindow>("Panel/BtnVideoType1"));
        Assert.False(game.Shows<RewardWindow>("Panel/BtnCollect"));
        Assert.False(game.Shows<RewardWindow>("Panel/BtnCollectType1"));
        Assert.Equal("x2.5K", window.items[2].numT!.Text);
        // Brings the time since opening to about 1.95 seconds, past the delay of the second
        // Collect.
        game.RunSeconds(1.6);
        Assert.True(game.Shows<RewardWindow>("Panel/BtnCollectType1"));

        Assert.True(game.Tap<RewardWindow>("Panel/BtnVideoType1"));
        game.Host.Send("onAdShow_video");
        game.Host.Send("onAdReward_video");
        game.RunFrames(1);
        // The host reports the reward a second time for the same video; the totals below allow for
        // only one grant.
        game.Host.Send("onAdReward_video");
        game.Host.Send("onAdDismissed_video");
        game.RunSeconds(0.5);

        // The popup adds only the extra, not the row's base amount: 100 × 3 - 100 = 200 coins.
        Assert.Equal(coins + 200, hub.coins);
        // The extra is on disk as soon as it is granted: a game closed now keeps it.
        Assert.Equal(coins + 200, game.SavedPlayer().coins);
        // The book row gives 1 × 3 - 1 = 2 more books, so its skill appears twice and the other
        // book's skill not at all.
        Assert.Equal(new[] { BookSkill, BookSkill }, SkillMgr.Instance.equipmentSkills.Select(s => (short)s.id));
        Assert.Equal(petCoins, hub.petCoins);
        // The multiplied amounts are written back into the caller's own row objects: 100 becomes
        // 300, 1 becomes 3, and 0 stays 0.
        Assert.Equal(new[] { 300, 3, 0 }, rows.Select(r => r.num));
        Assert.Equal(new[] { "x300", "x3", "x2.5K" }, window.items.Select(c => c.numT!.Text));
        // Once the video has paid, the plain Collect replaces both buttons of the offer.
        Assert.True(game.Shows<RewardWindow>("Panel/BtnCollect"));
        Assert.False(game.Shows<RewardWindow>("Panel/BtnVideoType1"));
        Assert.False(game.Shows<RewardWindow>("Panel/BtnCollectType1"));

        // A late report of the same video grants nothing more.
        window.OnVideoComplete();
        Assert.Equal(coins + 200, hub.coins);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void ChipRowsAreNamedOutsideThePlainListAndFramedRowsMasked(int type, bool named)
    {
        using var game = Boot();
        // Only the first row gets this sprite as its frame, so the mask has to be on for that cell
        // and off for the coin cell.
        var frame = new Sprite("UI/Equip/bg_quality_c_2", new System.Numerics.Vector2(80, 80));
        var rows = new List<RewardWindow.RewardInfo>
        {
            new() { rewardType = (int)RewardType.Fragment, num = 2, id = 1101, bg = frame },
            Row(RewardType.Coin, 10),
        };
        var window = Open(game, rows, type: type);
        game.RunSeconds(0.3);

        string chipName = Language.GetLang(DataMgr.Instance.equipData.GetEquipCfgIdByChipId(1101)!.GetChipName);
        // An empty name would make the named and the unnamed case look alike, so the text has to
        // exist first.
        Assert.NotEqual("", chipName);
        Assert.Equal(named ? chipName : "", window.items[0].nameT!.Text);
        Assert.Equal("", window.items[1].nameT!.Text);
        Assert.Same(frame, window.items[0].bg!.Sprite);
        Assert.True(window.items[0].maskImage!.Enabled);
        Assert.False(window.items[1].maskImage!.Enabled);
    }

    [Fact]
    public void AVideoOfferWithoutAMultiplierShowsOnlyThePlainCollect()
    {
        using var game = Boot();
        Open(game, new List<RewardWindow.RewardInfo> { Row(RewardType.Coin, 1) }, type: 1, videoScale: 1);
        // Two seconds are longer than the second Collect needs in a popup with a multiplier, so
        // its absence here is not just a matter of waiting. A multiplier of 1 would add nothing to
        // any row.
        game.RunSeconds(2);
        Assert.True(game.Shows<RewardWindow>("Panel/BtnCollect"));
        Assert.False(game.Shows<RewardWindow>("Panel/BtnVideoType1"));
        Assert.False(game.Shows<RewardWindow>("Panel/BtnCollectType1"));
    }

    [Fact]
    public void TappingARowDescribesItExceptForASkin()
    {
        using var game = Boot();
        var window = Open(game, new List<RewardWindow.RewardInfo> { Row(RewardType.Skin, 1, 2), Row(RewardType.Coin, 5) });
        game.RunSeconds(0.3);

        Assert.True(game.Rt.Pointer.Tap(window.items[0].Node));
        // Leaves a description window time to open before its absence is checked.
        game.RunSeconds(0.4);
        Assert.Null(game.Window<ItemTipsWindow>());

        Assert.True(game.Rt.Pointer.Tap(window.items[1].Node));
        Assert.True(game.RunUntilShown<ItemTipsWindow>());
        Assert.Equal(Utils.GetItemName(RewardType.Coin, 0), game.Text<ItemTipsWindow>("Panel/Name"));
        Assert.Equal(Utils.GetItemDesc(RewardType.Coin, 0), game.Text<ItemTipsWindow>("Panel/Desc"));
        Assert.True(game.Tap<ItemTipsWindow>("Panel/BtnOk"));
        Assert.True(game.RunUntilClosed<ItemTipsWindow>());
        // Closing the description must leave the reward popup open underneath.
        Assert.NotNull(game.Window<RewardWindow>());
    }

    /// <summary>
    /// An amount of 0 is covered too: the expected list is then empty and no skill may be taught.
    /// </summary>
    [Theory]
    [InlineData(RewardType.Book, 1, Book)]
    [InlineData(RewardType.Book, 2, Book)]
    [InlineData(RewardType.Book, 0, Book)]
    public void ABookRowGrantsThatBookAsOftenAsItsAmount(RewardType type, int num, int id)
    {
        using var game = Boot();
        DataMgr.Instance.SendRewardRow((int)type, num, id);
        Assert.Equal(Enumerable.Repeat(BookSkill, num), SkillMgr.Instance.equipmentSkills.Select(s => (short)s.id));
    }

    [Fact]
    public void ARowMadeForAChipCarriesItsIconAndTheFrameOfItsEquipmentsQuality()
    {
        using var game = Boot();
        // The sprites are registered before any row is made, so that MakeRewardInfo and the test
        // load the same instances and Assert.Same can compare them.
        foreach (var path in new[] { "UI/Equip/7101", "UI/Equip/bg_quality_c_2", "UI/Equip/1" }) game.Rt.Resources.RegisterSprite(path, 64, 64);

        var chip = RewardWindow.MakeRewardInfo((int)RewardType.Fragment, 3, 1101);
        Assert.Equal(((int)RewardType.Fragment, 3, 1101), (chip.rewardType, chip.num, chip.id));
        Assert.Same(game.Rt.Resources.LoadSprite("UI/Equip/7101"), chip.icon);
        Assert.Same(game.Rt.Resources.LoadSprite("UI/Equip/bg_quality_c_2"), chip.bg);

        var coins = RewardWindow.MakeRewardInfo((int)RewardType.Coin, 50, 0);
        Assert.Same(game.Rt.Resources.LoadSprite("UI/Equip/1"), coins.icon);
        // Coins have no quality frame, so bg stays null.
        Assert.Null(coins.bg);
    }

    [Fact]
    public void RowsOfEveryKindGrantTheirOwnItem()
    {
        using var game = Boot();
        var hub = DataMgr.Instance;
        int coins = hub.coins;
        // Chips are counted under the Id of their equipment row and not under the chip id 1101, so
        // that row is looked up first.
        var chipRow = hub.equipData.GetEquipCfgIdByChipId(1101)!;

        hub.SendRewardRow((int)RewardType.Coin, 40, 0);
        // Uses the overload that takes a whole row; the other grants pass type, amount and id
        // separately.
        hub.SendRewardRow(new RewardWindow.RewardInfo { rewardType = (int)RewardType.Fragment, num = 3, id = 1101 });
        hub.SendRewardRow((int)RewardType.Skin, 1, 2);
        // Tool 4 teaches skill 3 with 3 uses; an amount of 2 doubles them.
        hub.SendRewardRow((int)RewardType.Tool, 2, 4);

        Assert.Equal(coins + 40, hub.coins);
        Assert.Equal(3, hub.equipData.allChipItems[chipRow.Id].count);
        Assert.Contains(2, hub.equipData.allUnlockSkin);
        // Of the four grants only the tool may teach a skill, so exactly one is expected.
        var tool = Assert.Single(SkillMgr.Instance.equipmentSkills);
        Assert.Equal(3, tool.id);
        Assert.Equal(new object[] { 6 }, tool.ancillaryData);
    }
}
