using Engine;
using Game.Tests.Harness;
using vx;
using static Game.Tests.Lobby.TaskPageTests;

namespace Game.Tests.Lobby;

/// <summary>The weekly ranking on the shipped groups and rivals: the Friday 00:00 UTC week, one settlement from the week's end, promotion.</summary>
public sealed class RankWindowTests
{
    // A Thursday, ten seconds before the week ends.
    private static readonly DateTime ThursdayLate = new(2024, 3, 14, 23, 59, 50, DateTimeKind.Utc);

    private static GameHarness BootRank(int bestStage, DateTime utc)
    {
        var game = Boot(maxChapter: 4);
        game.Clock.UtcNow = utc;
        game.Do(() =>
        {
            var player = DataMgr.Instance.playerData;
            player.maxChapterBestStage_Tower = bestStage;
            player.rankLeftTime = 0;
            player.rankID = 0;
            player.rankNpc.Clear();
            player.rankRefreshing = false;
            // The main window asks the ranking for its dot at once, which starts the module's tick.
            DataMgr.Instance.GetDataModule<RankDM>().CheckRankChange(true);
        });
        return game;
    }

    /// <summary>Fixes every rival's seven daily gains.</summary>
    private static void Draws(GameHarness game, params (int rival, int perDay)[] draws) => game.Do(() =>
    {
        foreach (var (rival, perDay) in draws) DataMgr.Instance.playerData.rankNpc[rival] = Enumerable.Repeat(perDay, 7).ToList();
    });

    private static RankWindow Open(GameHarness game)
    {
        game.Do(() => Utils.OpenUIAndShow<RankWindow>(RankWindow.Path));
        Assert.True(game.RunUntilShown<RankWindow>());
        return game.Window<RankWindow>()!;
    }

    [Fact]
    public void TheWeekEndsOnFridayIsSettledOnceByOkAndThePlayerMovesToTheGroupOfTheBestStage()
    {
        using var game = BootRank(bestStage: 30, ThursdayLate);
        var hub = game.Read(() => DataMgr.Instance);
        game.RunSeconds(5);
        Assert.InRange(hub.playerData.rankLeftTime, 4, 6);
        Assert.False(hub.playerData.rankRefreshing);
        // The wall clock reaches Friday 00:00 UTC as the countdown runs out.
        game.Clock.UtcNow = ThursdayLate.AddSeconds(10);
        game.RunSeconds(6.5);
        Assert.True(hub.playerData.rankRefreshing);
        Assert.InRange(hub.playerData.rankLeftTime, 604800 - 8, 604800);   // the next week began at Friday 00:00
        Assert.Equal(0, hub.playerData.rankOrderIndex);
        Assert.True(game.Read(() => hub.GetDataModule<RankDM>().HasMainRedPoint()));

        var window = Open(game);
        game.RunSeconds(1.1);
        Assert.StartsWith("6 日  23 小时", window.honorTime!.Text);     // the next week's countdown
        Assert.Equal(6, window.items.Count(c => c.Node.ActiveSelf));   // five rivals of group 1 and the player
        Assert.Equal("关卡 30", window.items[0].stageT!.Text);
        Assert.True(window.items[0].self!.ActiveSelf);
        Assert.Equal("青铜", window.rankName!.Text);
        Assert.True(game.RunUntilShown<RankRewardWindow>(120));
        var reward = game.Window<RankRewardWindow>()!;
        Assert.Equal("上周你在青铜段位中排名第1。", reward.descT!.Text);
        // First of six: the whole share on top of the base (coins 1000 + 500, gems 20 + 10).
        Assert.Equal(new[] { (2, 1500), (11, 30) }, reward.data.Select(r => (r.rewardType, r.num)));
        Assert.Equal("x 1.5K", reward.items[0].numT!.Text);
        Assert.False(reward.items[2].Node.ActiveSelf);

        int coins = hub.coins, gems = (int)hub.diamond;
        Assert.True(game.DoubleTap<RankRewardWindow>("Panel/BtnOk"));
        Assert.True(game.RunUntilClosed<RankRewardWindow>());
        Assert.Equal(coins + 1500, hub.coins);
        Assert.Equal(gems + 30, (int)hub.diamond);
        Assert.False(hub.playerData.rankRefreshing);
        Assert.Equal(3, hub.playerData.rankID);         // no group starts at 30 or above: the last one
        Assert.Equal("黄金", window.rankName!.Text);     // the list follows the new group
        game.Data.Settle();
        Assert.False(game.Data.Saved<PlayerData>().rankRefreshing);

        game.Do(() => window.Dismiss());
        Assert.True(game.RunUntilClosed<RankWindow>());
        Open(game);
        game.RunSeconds(1);
        Assert.Null(game.Window<RankRewardWindow>());    // nothing pending: only the list
    }

    [Fact]
    public void TheSettlementPaysThePlaceHeldWhenTheWeekEndedNotAtOpening()
    {
        using var game = BootRank(bestStage: 10, ThursdayLate);
        // Group 1 starts at stage 1; rival 103 gains 2 a day (15 by Friday), 102 and 105 one a day (8).
        Draws(game, (101, 0), (102, 1), (103, 2), (104, 0), (105, 1));
        var hub = game.Read(() => DataMgr.Instance);
        game.RunSeconds(12);
        Assert.True(hub.playerData.rankRefreshing);
        Assert.Equal(1, hub.playerData.rankOrderIndex);  // behind rival 103 at the week's end

        // Opened on Saturday: a week's fresh first day would put the player first.
        game.Clock.UtcNow = new DateTime(2024, 3, 16, 12, 0, 0, DateTimeKind.Utc);
        Open(game);
        Assert.True(game.RunUntilShown<RankRewardWindow>(120));
        var reward = game.Window<RankRewardWindow>()!;
        Assert.Equal((2, 1000 + 5 * 500 / 6), (reward.data[0].rewardType, reward.data[0].num));
        Assert.Equal("上周你在青铜段位中排名第2。", reward.descT!.Text);
    }

    [Fact]
    public void EqualStagesKeepTheirOrderRivalsInTableOrderThePlayerLast()
    {
        using var game = BootRank(bestStage: 8, new DateTime(2024, 3, 15, 12, 0, 0, DateTimeKind.Utc));  // a Friday: day 7
        Draws(game, (101, 1), (102, 0), (103, 1), (104, 0), (105, 1));
        var list = game.Read(() => DataMgr.Instance.GetDataModule<RankDM>().GetRankInfo());
        Assert.Equal(new[] { "101", "103", "105", "self", "102", "104" },
            list.Select(r => r.self ? "self" : r.npcCfg!.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        Assert.All(list.Take(4), r => Assert.Equal(8, r.stage));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-12)]
    [InlineData(-5)]
    [InlineData(5.5)]
    [InlineData(9)]
    [InlineData(14)]
    public void TheWeekChangesAtFridayMidnightUtcWhateverTheDevicesZone(double offsetHours)
    {
        using var scope = new DataScope();
        var hub = scope.Boot();
        hub.playerData.maxChapter = 4;
        scope.Clock.LocalOffset = TimeSpan.FromHours(offsetHours);
        var rank = hub.GetDataModule<RankDM>();
        var cases = new (DateTime utc, int left, int day)[]
        {
            (new DateTime(2024, 3, 14, 23, 59, 59, DateTimeKind.Utc), 1, 6),
            (new DateTime(2024, 3, 15, 0, 0, 0, DateTimeKind.Utc), 604800, 7),
            (new DateTime(2024, 3, 11, 12, 0, 0, DateTimeKind.Utc), 3 * 86400 + 12 * 3600, 3),   // Monday noon
            (new DateTime(2024, 3, 16, 0, 0, 0, DateTimeKind.Utc), 6 * 86400, 1),
            (new DateTime(2024, 12, 31, 23, 0, 0, DateTimeKind.Utc), 2 * 86400 + 3600, 4),       // a year's end
            (new DateTime(2025, 2, 28, 0, 0, 0, DateTimeKind.Utc), 604800, 7),                   // a Friday at a month's end
        };
        foreach (var (utc, left, day) in cases)
        {
            scope.Clock.UtcNow = utc;
            rank.InitRankTime();
            Assert.Equal(left, hub.playerData.rankLeftTime);
            Assert.Equal(day, rank.GetNowDay());
        }

        // The last second of the week ends it and the next week begins.
        scope.Clock.UtcNow = new DateTime(2024, 3, 15, 0, 0, 0, DateTimeKind.Utc);
        hub.playerData.rankLeftTime = 1;
        rank.CheckTimer(1);
        Assert.Equal(604800, hub.playerData.rankLeftTime);
        Assert.True(hub.playerData.rankRefreshing);
    }

    [Fact]
    public void TimeAwayOfSeveralWeeksSettlesOnceAndAClockSetBackCountsAsNone()
    {
        using var scope = new DataScope();
        var hub = scope.Boot();
        hub.playerData.maxChapter = 4;
        hub.playerData.rankLeftTime = 5000;
        var rank = hub.GetDataModule<RankDM>();
        rank.CheckTimer(-3600);
        Assert.Equal(5000, hub.playerData.rankLeftTime);
        Assert.False(hub.playerData.rankRefreshing);
        var events = scope.Record(ET.RefreshRank);
        rank.CheckTimer(3 * 604800 + 100);
        Assert.Equal(4900, hub.playerData.rankLeftTime);
        Assert.True(hub.playerData.rankRefreshing);
        Assert.Single(events);
    }

    [Theory]
    [InlineData(2, "2024-03-10 08:00", "2024-03-10 23:59", false)]    // both runs used today
    [InlineData(2, "2024-03-10 08:00", "2024-03-11 00:00", true)]     // a new date: runs are left
    [InlineData(2, "2024-03-10 08:00", "2024-04-10 08:00", true)]     // the same day of a later month
    [InlineData(2, "2024-01-31 23:00", "2024-02-01 00:00", true)]     // a month's end
    [InlineData(2, "2024-12-31 23:00", "2025-01-01 00:30", true)]     // a year's end
    [InlineData(1, "2024-03-10 08:00", "2024-03-10 09:00", true)]
    public void TheTowerDotCountsTheRunsOfToday(int runs, string last, string now, bool dot)
    {
        using var scope = new DataScope();
        var hub = scope.Boot();
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        scope.Clock.LocalOffset = TimeSpan.Zero;
        hub.playerData.maxChapter = 4;
        hub.playerData.rankRefreshing = false;
        hub.playerData.rankOrderChagne = false;
        hub.playerData.startTowerTimes = runs;
        hub.playerData.towerTime = DateTime.Parse(last, inv);
        scope.Clock.UtcNow = DateTime.Parse(now, inv);
        Assert.Equal(dot, hub.GetDataModule<RankDM>().HasMainRedPoint());
    }

    [Fact]
    public void ThePlacesRewardGrowsWithThePlaceOnTheShippedGroup()
    {
        using var scope = new DataScope();
        scope.Boot();
        var info = new RankWindow.RankInfo { self = true, cfg = ConfigMgr.GetConfigById<RankCfg>(1) };
        // Ten rows, the player third: off = 8, a share of 500 coins adds 400.
        Assert.Equal(1400, info.GetReward(8, 10)[(int)RewardType.Coin]);
        Assert.Equal(1000 + 500 / 10, info.GetReward(1, 10)[(int)RewardType.Coin]);
        Assert.Empty(new RankWindow.RankInfo { cfg = info.cfg }.GetReward(8, 10));
        Assert.Equal(0, info.GetHonor(8, 10));   // group 1 pays no honor
    }
}
