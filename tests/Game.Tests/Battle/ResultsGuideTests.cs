using Engine;
using Game.Tests.Harness;
using vx;

namespace Game.Tests.Battle;

/// <summary>The guide steps that a battle's result raises, met by a player who taps through them.</summary>
public sealed class ResultsGuideTests
{
    // The steps a chapter-3 defeat that unlocks the pet may raise: its own, the hatching show's and the lobby's pet step.
    private static readonly int[] OpenSteps = { 29, 30, 31, 32 };

    [Fact]
    public void TheHatchingShowsStepWaitsForTheResultsStepAndEachRunsItsActionOnceInOrder()
    {
        using var game = new GameHarness().WithShippedTexts().Start();
        game.ExpectError("Not found sprite by name=UI/Equip/");
        var player = DataMgr.Instance.playerData;
        Prepare(game);
        var events = game.RecordBattleEvents();
        int pageSteps = 0;
        EventMgr.Register<MainWindow.PageType, int>(ET.GuideMainPageBtn, (page, step) => pageSteps++);
        LoseChapterThree(game);

        // The player watches the whole hatching show before touching the guide: the show asks for its own step.
        game.RunSeconds(6);
        Assert.NotNull(game.Window<PetUnlockWindow>());

        // The results' step comes first: tapped, it is recorded and leaves the battle.
        Assert.Equal(30, TapGuide(game));
        Assert.Equal(1, player.newUserState[30]);
        Assert.False(player.newUserState.ContainsKey(31));
        Assert.True(game.RunUntilClosed<NewEndWindow>());
        Assert.Equal(new[] { "EnterExitBattle:False" }, events.Where(e => e.StartsWith("EnterExitBattle")));
        Assert.Equal(1, pageSteps);
        Assert.NotNull(game.Window<PetUnlockWindow>());

        // Then the show's step, asked for meanwhile (also by the lobby's task tab): once, and it closes the show.
        Assert.Equal(31, TapGuide(game));
        Assert.Equal(1, player.newUserState[31]);
        Assert.True(game.RunUntilClosed<PetUnlockWindow>());

        // Then, in the order they were asked for, the lobby's pet step (raised as the lobby came back), which opens
        // the board, and the show's closing step; none of the first two again.
        var rest = new List<int>();
        for (int guard = 0; guard < 10 && game.RunUntil(() => game.Window<NewUserWindow>() != null, 120); guard++)
            rest.Add(TapGuide(game));
        Assert.Equal(new[] { 32, 6 }, rest);
        Assert.NotNull(game.Window<MergeWindow>());
        Assert.False(NewUserWindow.isActive);
        Assert.Equal(new[] { 1, 1, 1, 1 }, OpenSteps.Select(s => player.newUserState[s]));
    }

    [Fact]
    public void AKillWhileTheShowsStepWaitsRecordsNeitherAndTheNextSuchDefeatAsksForBothAgain()
    {
        using var game = new GameHarness().WithShippedTexts().Start();
        game.ExpectError("Not found sprite by name=UI/Equip/");
        Prepare(game);
        LoseChapterThree(game);
        game.RunSeconds(6);
        Assert.Equal(30, game.Window<NewUserWindow>()!.id);

        // Killed with the results' step up and the show's step waiting, before the record was saved again: it holds
        // the closed battle only, so neither step is recorded, and the next such defeat raises both once more.
        game.Restart();
        var player = DataMgr.Instance.playerData;
        Assert.Equal((0, false, false), (player.unlockPetFunc, player.newUserState.ContainsKey(30), player.newUserState.ContainsKey(31)));
        Assert.Null(game.Window<NewUserWindow>());

        LoseChapterThree(game);
        game.RunSeconds(6);
        Assert.Equal(30, TapGuide(game));
        Assert.Equal(31, TapGuide(game));
        Assert.True(game.RunUntilClosed<PetUnlockWindow>());
        Assert.Equal((1, 1), (player.newUserState[30], player.newUserState[31]));
    }

    /// <summary>A player in chapter 3 with a task done, every guide step seen but those of the pet unlock.</summary>
    private static void Prepare(GameHarness game)
    {
        var hub = DataMgr.Instance;
        var player = hub.playerData;
        game.SkipGuides();
        foreach (int step in OpenSteps) player.newUserState.Remove(step);
        player.maxChapter = 3;
        var task = hub.GetDataModule<TaskDM>().taskList.First(t => t.UnlockChapter <= 3);
        player.taskState[task.Id] = (int)TaskDM.TaskState.Complete;
    }

    /// <summary>A second defeat in chapter 3: the result at once, its reveal to the end, and the hatching show opened.</summary>
    private static void LoseChapterThree(GameHarness game)
    {
        var player = DataMgr.Instance.playerData;
        game.EnterBattle(3, 5);
        var results = game.OpenResults(false, 2);
        Assert.True(game.RunUntil(() => results.isCanShowTips));
        Assert.Equal(1, player.unlockPetFunc);
        Assert.Equal(1, player.newUserState[29]);
        Assert.True(game.RunUntilShown<PetUnlockWindow>());
    }

    /// <summary>Waits for the guide overlay to show its step, taps the spot it asks for and waits for it to go; the step's id.</summary>
    private static int TapGuide(GameHarness game)
    {
        Assert.True(game.RunUntilShown<NewUserWindow>(), "No guide step came.");
        game.RunSeconds(0.25);
        var guide = game.Window<NewUserWindow>()!;
        int id = guide.id;
        Assert.True(game.Read(() => game.Rt.Pointer.Tap(guide.btnOk!.Node) || game.Rt.Pointer.Tap(guide.btnClose!.Node)),
            $"Step {id} took no tap.");
        Assert.True(game.RunUntil(() => !guide.Exists, 120));
        game.RunSeconds(0.1);
        return id;
    }
}
