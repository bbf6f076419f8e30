using Engine;
using Game.Tests.Harness;
using Play;
using vx;

namespace Game.Tests.Lobby;

/// <summary>The activity tab and its tower run, used by taps.</summary>
public sealed class ActivityPageTests
{
    private static readonly DateTime LocalNoon = new(2024, 3, 10, 12, 0, 0);

    /// <summary>A player at chapter 4, the activity page open on its tab.</summary>
    private static (GameHarness Game, ActivityView View) Open(Action<PlayerData>? record = null)
    {
        var game = new GameHarness().WithShippedTexts().Start();
        game.Do(() =>
        {
            DataMgr.Instance.playerData.maxChapter = 4;
            record?.Invoke(DataMgr.Instance.playerData);
            game.Window<MainWindow>()!.CheckMain();
        });
        Assert.True(game.Tap<MainWindow>("Tabs/Shop"));
        var view = game.Window<MainWindow>()!.GetView<ActivityView>(MainWindow.PageType.Shop);
        Assert.NotNull(view);
        return (game, view!);
    }

    private static bool TapStart(GameHarness game, ActivityView view) => game.Read(() => game.Rt.Pointer.Tap(view.acItem!.btn!.Node));

    [Fact]
    public void ATowerRunIsFreeAndStartsAtTheStageOfTheRankingTier()
    {
        var (game, view) = Open(r => r.rankID = 2);
        using var _ = game;
        int energy = DataMgr.Instance.energy;
        Assert.Equal("2/2", view.leftActivityT!.Text);
        Assert.True(view.acItem!.point2!.ActiveSelf);
        Assert.Equal(string.Empty, view.acItem.titleT!.Text);

        Assert.True(TapStart(game, view));
        Assert.True(game.RunUntil(() => game.Battle is { IsBattleScene: true }, 60));
        var record = DataMgr.Instance.playerData;
        Assert.Equal((1, 999, 4, 1), (record.gameType, record.chapter, record.stage, record.startTowerTimes));
        Assert.Equal(4, record.maxChapterBestStage_Tower);
        Assert.Equal(energy, DataMgr.Instance.energy);
        Assert.Equal(4, record.maxChapter);
    }

    /// <summary>
    /// Two taps on the tower card before the next frame: one battle scene, one run counted; giving the run up and
    /// ending its results brings the lobby back with no battle scene left loaded, and the card starts the next run.
    /// </summary>
    [Fact]
    public void TwoTapsOnTheTowerCardStartOneRunAndItsEndLeavesNoBattleBehind()
    {
        // A player past the pet's unlock and the guides, so that nothing covers the page when the lobby is back.
        var (game, view) = Open(r => r.unlockPetFunc = 5);
        using var _ = game;
        game.SkipGuides();
        game.ExpectError("Not found sprite by name=UI/Equip/");
        int battles() => game.Read(() => game.Rt.Scenes.LoadedScenes.Count(s => s.BuildIndex == BattleScene.BuildIndex));

        Assert.True(game.Read(() => game.Rt.Pointer.Tap(view.acItem!.btn!.Node) & game.Rt.Pointer.Tap(view.acItem.btn.Node)));
        Assert.True(game.RunUntil(() => game.Battle is { IsBattleScene: true }, 60));
        game.RunFrames(10);
        Assert.Equal(1, battles());
        Assert.Equal(1, DataMgr.Instance.playerData.startTowerTimes);

        // Given up from the pause window at once: a defeat.
        var player = new SimplePlayer(game.Rt, new PlayerStyle { GiveUpAtStage = 1 });
        Assert.True(game.PlayUntil(player, () => game.Window<NewEndWindow>() != null, 600));
        var results = game.Window<NewEndWindow>()!;
        Assert.True(game.RunUntil(() => results.isCanShowTips, 1200));
        Assert.True(game.Tap<NewEndWindow>("End/BtnEnd"));
        Assert.True(game.RunUntilClosed<NewEndWindow>());
        Assert.True(game.RunUntil(() => game.Window<MainWindow>() is { } main && main.Node.ActiveSelf, 600));
        game.RunFrames(30);
        Assert.Equal(0, battles());
        Assert.Null(game.Battle);
        Assert.Equal(1, DataMgr.Instance.playerData.startTowerTimes);

        // Back on the page, the card starts the day's second run.
        Assert.True(TapStart(game, view));
        Assert.True(game.RunUntil(() => game.Battle is { IsBattleScene: true }, 60));
        Assert.Equal((1, 2), (battles(), DataMgr.Instance.playerData.startTowerTimes));
    }

    [Fact]
    public void AFirstRankingStartsAtTheFirstTiersStage()
    {
        var (game, view) = Open(r => r.rankID = 0);
        using var _ = game;
        Assert.True(TapStart(game, view));
        Assert.True(game.RunUntil(() => game.Battle is { IsBattleScene: true }, 60));
        Assert.Equal(1, DataMgr.Instance.playerData.stage);
    }

    [Fact]
    public void RunsUsedUpShowTheToastAndStartNothing()
    {
        var (game, view) = Open(r => (r.startTowerTimes, r.towerTime) = (2, LocalNoon));
        using var _ = game;
        Assert.Equal("0/2", view.leftActivityT!.Text);
        Assert.False(view.acItem!.point2!.ActiveSelf);
        Assert.True(TapStart(game, view));
        Assert.True(game.RunUntilShown<ShortTips>(60));
        Assert.Equal("Daily limit exceeded!", game.Window<ShortTips>()!.tips!.Text);
        game.RunFrames(10);
        Assert.Null(game.Battle);
        Assert.Equal((0, 2), (DataMgr.Instance.playerData.gameType, DataMgr.Instance.playerData.startTowerTimes));
    }

    [Theory]
    [InlineData("2024-03-10T01:00:00", 0)]   // earlier the same day: still used up
    [InlineData("2024-03-09T23:59:59", 2)]   // yesterday, a second before midnight
    [InlineData("2024-02-10T12:00:00", 2)]   // the same day of the month, a month ago
    [InlineData("2023-03-10T12:00:00", 2)]   // the same date a year ago
    public void TheRunsComeBackOnANewDay(string countedAt, int left)
    {
        var (game, view) = Open(r => (r.startTowerTimes, r.towerTime) = (2, DateTime.Parse(countedAt, System.Globalization.CultureInfo.InvariantCulture)));
        using var _ = game;
        Assert.Equal($"{left}/2", view.leftActivityT!.Text);
    }

    [Fact]
    public void TheCountResetsAcrossTheMonthsEndWhenThePageIsShownAgain()
    {
        var game = new GameHarness().WithShippedTexts().Start();
        using var _ = game;
        // 23:30 local on the last day of March.
        game.Clock.UtcNow = new DateTime(2024, 3, 31, 15, 30, 0, DateTimeKind.Utc);
        game.Do(() => (DataMgr.Instance.playerData.maxChapter, DataMgr.Instance.playerData.startTowerTimes, DataMgr.Instance.playerData.towerTime) = (4, 2, game.Clock.Now));
        Assert.True(game.Tap<MainWindow>("Tabs/Shop"));
        var view = game.Window<MainWindow>()!.GetView<ActivityView>(MainWindow.PageType.Shop)!;
        Assert.Equal("0/2", view.leftActivityT!.Text);

        game.Clock.UtcNow = game.Clock.UtcNow.AddHours(1);   // 00:30 on the first of April
        // The page left open keeps yesterday's count until it is shown again.
        Assert.Equal("0/2", view.leftActivityT.Text);
        Assert.True(game.Tap<MainWindow>("Tabs/Fight"));
        game.RunSeconds(0.3);
        Assert.True(game.Tap<MainWindow>("Tabs/Shop"));
        Assert.Equal("2/2", view.leftActivityT.Text);
        Assert.Equal(0, DataMgr.Instance.playerData.startTowerTimes);
    }

    [Fact]
    public void ATierWithoutItsRankingRowRefusesTheRunBeforeChangingAnything()
    {
        var (game, view) = Open(r => (r.rankID, r.chapter) = (77, 1));
        using var _ = game;
        game.ExpectError("the tower cannot start");
        Assert.True(TapStart(game, view));
        game.RunFrames(10);
        Assert.Null(game.Battle);
        var record = DataMgr.Instance.playerData;
        Assert.Equal((0, 1, 0), (record.gameType, record.chapter, record.startTowerTimes));
    }

    [Fact]
    public void BelowChapterFourTheTabIsLockedAndTheInformationWindowNamesTheRewards()
    {
        using var game = new GameHarness().WithShippedTexts().Start();
        game.Do(() => DataMgr.Instance.playerData.maxChapter = 3);
        Assert.True(game.Tap<MainWindow>("Tabs/Shop"));
        Assert.True(game.RunUntilShown<TipsWindow>(60));
        Assert.Equal(MainWindow.PageType.Fight, game.Window<MainWindow>()!.curPage!.type);

        var (open, view) = Open();
        using var __ = open;
        Assert.True(open.Read(() => open.Rt.Pointer.Tap(view.acItem!.redPoint!.Node)));
        Assert.True(open.RunUntilShown<ActivityTips>(60));
        var tips = open.Window<ActivityTips>()!;
        Assert.Equal(open.Read(() => Utils.GetCurrencyNameByType(RewardType.Honor)), tips.names[1].Text);
        Assert.True(open.Tap<ActivityTips>("Panel/BtnClose"));
        Assert.True(open.RunUntilClosed<ActivityTips>(60));
    }
}
