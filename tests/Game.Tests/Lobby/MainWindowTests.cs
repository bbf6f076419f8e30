using Engine;
using Game.Tests.Harness;
using Play;
using vx;

namespace Game.Tests.Lobby;

/// <summary>The lobby's main window, used by taps: tabs, locks, the header, and the road into a battle and back.</summary>
public sealed class MainWindowTests
{
    private static GameHarness Boot() => new GameHarness().WithShippedTexts().Start();

    private static MainWindow Lobby(GameHarness game) => game.Window<MainWindow>()!;

    internal static void CompleteTrainingGuide(GameHarness game) =>
        game.Do(() => { foreach (int step in new[] { 8, 24 }) DataMgr.Instance.CompleteNewUser(step); });

    [Theory]
    [InlineData(MainWindow.PageType.Task, 1)]
    [InlineData(MainWindow.PageType.Enuip, 1)]
    [InlineData(MainWindow.PageType.Shop, 3)]
    public void ALockedTabOfANewGameNamesItsChapterAndLeavesThePage(MainWindow.PageType tab, int chapter)
    {
        using var game = Boot();
        var main = Lobby(game);
        var node = main.GetPage(tab)!.tab!.Node;
        Assert.NotNull(node.GetComponent<Image>()!.Material);
        Assert.True(game.Read(() => game.Rt.Pointer.Tap(node)));
        Assert.True(game.RunUntilShown<TipsWindow>(60));
        Assert.Equal(MainWindow.PageType.Fight, main.curPage!.type);
        string expected = game.Read(() => Language.GetCustomLang("TipsWindow_Unlock", chapter));
        Assert.Equal(expected, game.Window<TipsWindow>()!.Node.GetComponentInChildren<Label>()!.Text);
    }

    [Fact]
    public void TabsSlideTheirPagesAndAnUnbuiltPageLeavesTheTabWithoutAView()
    {
        using var game = Boot();
        var main = Lobby(game);
        var chapters = main.GetPage(MainWindow.PageType.Fight)!.view!.Node;
        Assert.NotNull(chapters.GetComponent<ChapterView>());
        // The training page is built elsewhere; until its template ships its tab has no view but becomes current.
        bool trainBuilt = game.Rt.Resources.Exists("UI/Train");
        // This player has been through the training page's guide, which would otherwise cover the tabs.
        CompleteTrainingGuide(game);
        Assert.True(game.Read(() => game.Rt.Pointer.Tap(main.tabTrain!.Node)));
        Assert.Equal(MainWindow.PageType.Train, main.curPage!.type);
        Assert.Equal(trainBuilt, main.GetPage(MainWindow.PageType.Train)!.view != null);
        Assert.Equal(1.5f, main.tabTrain!.Node.LocalScale.X);
        Assert.False(main.tabTrain.Interactable);
        game.RunSeconds(0.3);
        // Training (1) is left of the chapters (2): the chapter page leaves to the right and is hidden.
        Assert.Equal(main.offsetX, chapters.LocalPosition.X);
        Assert.False(chapters.ActiveSelf);

        Assert.True(game.Read(() => game.Rt.Pointer.Tap(main.tabFight!.Node)));
        Assert.True(chapters.ActiveSelf);
        game.RunSeconds(0.3);
        Assert.Equal(0f, chapters.LocalPosition.X);
        Assert.Equal(1f, main.tabTrain.Node.LocalScale.X);
        Assert.True(main.tabTrain.Interactable);
    }

    [Theory]
    [InlineData(30, "30/30", false)]
    [InlineData(20, "20/30", true)]
    public void TheHeaderShowsEnergyWithItsCountdownOnlyBelowTheMaximum(int energy, string text, bool countdown)
    {
        using var game = Boot();
        var main = Lobby(game);
        int max = game.Read(() => DataMgr.Instance.GetDataModule<EnergyDM>().maxEnergy);
        Assert.Equal(30, max);
        game.Do(() =>
        {
            DataMgr.Instance.playerData.leftEnergyTime = 100;
            DataMgr.Instance.SendReward((int)RewardType.Energy, energy - DataMgr.Instance.energy, 0);
        });
        game.RunSeconds(1.1);
        Assert.Equal(text, main.txtEnergy!.Text);
        Assert.Equal(countdown, main.btnAddEnergy!.Node.ActiveSelf);
        Assert.Equal(countdown ? "00:01:39" : string.Empty, main.timeT!.Text);
    }

    [Fact]
    public void TheFirstLaunchGoesIntoTheFirstBattleAndTheLobbyComesBackWithItsChecks()
    {
        using var game = new GameHarness().AsFirstLaunch().WithShippedTexts().Start();
        game.ExpectError("Not found sprite by name=UI/Equip/");
        int energy = DataMgr.Instance.energy;
        Assert.True(game.RunUntil(() => game.Battle is { IsBattleScene: true }, 30));
        var main = Lobby(game);
        game.RunFrames(2);
        Assert.False(main.Node.ActiveSelf);
        Assert.Equal(energy, DataMgr.Instance.energy);
        Assert.Equal((1, 1), (DataMgr.Instance.chapter, DataMgr.Instance.stage));

        var player = new SimplePlayer(game.Rt);
        Assert.True(game.PlayUntil(player, () => game.Battle == null && game.Rt.Scenes.GetSceneByIndex(BattleScene.BuildIndex) == null, 900));
        Assert.True(main.Node.ActiveSelf);
        Assert.Equal(2, DataMgr.Instance.playerData.maxChapter);
        // The player followed the results' guide step out of the battle; the lobby's steps come after it.
        Assert.True(game.Read(() => DataMgr.Instance.playerData.newUserState.GetValueOrDefault(11) != 0));
        int NextStep()
        {
            Assert.True(game.RunUntil(() => game.Window<NewUserWindow>() is { Visibility: WindowVisibility.Shown, IsCompleted: false }, 60));
            game.RunSeconds(0.3);
            return game.Window<NewUserWindow>()!.id;
        }
        // The tutorial chain's first lobby step points at the training tab.
        Assert.Equal(7, NextStep());
        Assert.True(game.Read(() => game.Rt.Pointer.Tap(game.Window<NewUserWindow>()!.btnOk!.Node)));
        Assert.True(game.RunUntil(() => main.curPage?.type == MainWindow.PageType.Train, 120));
        // The results' next step, asked for when their first was tapped, came before the training page's.
        Assert.True(game.Read(() => DataMgr.Instance.playerData.newUserState.GetValueOrDefault(12) != 0));
        // The training page takes the tutorial on with its own steps, and the chain goes on through the task and
        // equipment pages; the player follows every step and collects what the steps pay. Its last step points at
        // the start button, and the next battle starts from it, for 5 energy.
        Assert.Equal(8, NextStep());
        bool Covered() => game.Window<NewUserWindow>() is { Visibility: WindowVisibility.Shown } || game.Window<RewardWindow>() is { Visibility: WindowVisibility.Shown };
        int lastStep = 0;
        for (int guard = 0; guard < 40 && game.Battle == null && game.RunUntil(Covered, 120); guard++)
        {
            game.RunSeconds(0.3);
            if (game.Window<RewardWindow>() is { Visibility: WindowVisibility.Shown })
            {
                Assert.True(game.Tap<RewardWindow>("Panel/BtnCollect"));
                Assert.True(game.RunUntilClosed<RewardWindow>());
                continue;
            }
            var guide = game.Window<NewUserWindow>()!;
            lastStep = guide.id;
            energy = DataMgr.Instance.energy;
            Assert.True(game.Read(() => game.Rt.Pointer.Tap(guide.btnOk!.Node) || game.Rt.Pointer.Tap(guide.btnClose!.Node)));
            game.RunSeconds(0.5);
        }
        Assert.Equal(38, lastStep);
        Assert.True(game.RunUntil(() => game.Battle is { IsBattleScene: true }, 60));
        Assert.Equal(energy - ChapterView.BattleCost, DataMgr.Instance.energy);
        Assert.Equal((2, 1), (DataMgr.Instance.chapter, DataMgr.Instance.stage));
    }

    [Fact]
    public void ALanguageSwitchRebuildsTheLobbyOnTheSameTab()
    {
        using var game = Boot();
        var old = Lobby(game);
        game.Do(() => old.ChangePage(MainWindow.PageType.Train, false));
        game.Do(() => ConfigMgr.ChangeLanguage(Language.English));
        game.Do(() => EventMgr.SendEvent(ET.Main_ChangeLanguage));
        Assert.True(game.RunUntil(() => game.Window<MainWindow>() is { } m && m != old && m.curPage != null, 60));
        var main = Lobby(game);
        Assert.False(old.Exists);
        Assert.Equal(MainWindow.PageType.Train, main.curPage!.type);
        Assert.Equal("Tasks", main.tabTask!.Node.FindChild("Text")!.GetComponent<Label>()!.Text);
        Assert.Equal(0f, main.GetPage(MainWindow.PageType.Fight)?.view?.Node.LocalPosition.X ?? 0f);
    }
}
