using Engine;
using Game.Tests.Harness;
using vx;

namespace Game.Tests.Battle;

/// <summary>
/// The guide steps that a battle's result raises, met by a player who taps only what is on top: a guide step, the
/// hatching show's box, a surprise chest's close button, or else the results' leave button.
/// </summary>
public sealed class ResultsGuideTests
{
    // Each situation: how the record stands, the battle's chapter and result, and the guide steps then shown in order
    // (the results', the hatching show's, and the lobby's pet step once the lobby is back).
    public static TheoryData<string, int, bool, int[]> Endings => new()
    {
        // The results' step on the leave button comes under the show: the show's step shows on top of it first.
        { "a defeat in chapter 3 that unlocks the pet, a task waiting", 3, false, new[] { 31, 30, 32 } },
        // A profile a kill left with the pet unlocked and the show's step unseen: step 6 comes even when done.
        { "a win of chapter 1 with the pet unlocked and its step unseen", 1, true, new[] { 31, 6, 32 } },
        { "a defeat in chapter 1 with the pet unlocked and its step unseen", 1, false, new[] { 31, 6, 32 } },
        { "a win of chapter 3 that unlocks the pet", 3, true, new[] { 31, 6, 32 } },
        { "a defeat in chapter 3 with the pet seen, a task waiting", 3, false, new[] { 29, 30 } },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void EveryBattleEndIsLeftAndEachStepShownRunsItsActionAndIsRecordedOnce(string situation, int chapter, bool win, int[] steps)
    {
        using var game = new GameHarness().WithShippedTexts().Start();
        game.ExpectError("Not found sprite by name=UI/Equip/");
        var player = DataMgr.Instance.playerData;
        Prepare(game, situation);
        var events = game.RecordBattleEvents();
        int pageSteps = 0;
        EventMgr.Register<MainWindow.PageType, int>(ET.GuideMainPageBtn, (page, step) => pageSteps++);

        DataMgr.Instance.chapter = chapter;
        game.EnterBattle(chapter, win ? DataMgr.Instance.chapterCfg!.TotalStage : 5);
        var results = game.OpenResults(win, 2);
        var shown = game.PlayEndOnTop(results);

        Assert.Equal(steps, shown);
        Assert.Equal(new[] { "EnterExitBattle:False" }, events.Where(e => e.StartsWith("EnterExitBattle")));
        Assert.Null(game.Window<PetUnlockWindow>());
        Assert.All(steps, step => Assert.Equal(1, player.newUserState[step]));
        Assert.False(NewUserWindow.isActive);
        // Step 30 leads on to the task tab (whose step is the show's, seen by then).
        Assert.Equal(steps.Contains(30) ? 1 : 0, pageSteps);
        if (steps.Contains(32)) Assert.NotNull(game.Window<MergeWindow>());
    }

    [Fact]
    public void AKillWhileTheShowsStepIsUpRecordsNeitherAndTheNextSuchDefeatAsksForBothAgain()
    {
        using var game = new GameHarness().WithShippedTexts().Start();
        game.ExpectError("Not found sprite by name=UI/Equip/");
        Prepare(game, "a defeat in chapter 3 that unlocks the pet, a task waiting");
        LoseChapterThree(game);
        game.RunSeconds(6);
        Assert.Equal(31, game.Window<NewUserWindow>()!.id);

        // Killed with the show's step up over the results' one, before the record was saved again: it holds the
        // closed battle only, so neither step is recorded, and the next such defeat raises both once more.
        game.Restart();
        var player = DataMgr.Instance.playerData;
        Assert.Equal((0, false, false), (player.unlockPetFunc, player.newUserState.ContainsKey(30), player.newUserState.ContainsKey(31)));
        Assert.Null(game.Window<NewUserWindow>());

        var results = LoseChapterThree(game);
        Assert.Equal(new[] { 31, 30, 32 }, game.PlayEndOnTop(results));
        Assert.Equal((1, 1), (player.newUserState[30], player.newUserState[31]));
    }

    /// <summary>Every guide step seen but those the situation is about; a task done where it says so.</summary>
    private static void Prepare(GameHarness game, string situation)
    {
        var hub = DataMgr.Instance;
        var player = hub.playerData;
        game.SkipGuides();
        player.maxChapter = 3;
        if (situation.Contains("unlocks the pet"))
            foreach (int step in new[] { 29, 30, 31, 32 }) player.newUserState.Remove(step);
        if (situation.Contains("its step unseen"))
        {
            foreach (int step in new[] { 31, 32 }) player.newUserState.Remove(step);
            player.unlockPetFunc = 1;
            hub.GetDataModule<MergeDM>().CheckUnlockPet();
        }
        if (situation.Contains("the pet seen"))
        {
            foreach (int step in new[] { 29, 30 }) player.newUserState.Remove(step);
            player.unlockPetFunc = 5;
            hub.GetDataModule<MergeDM>().CheckUnlockPet();
        }
        if (situation.Contains("a win of chapter 3")) player.maxChapter = 4;
        if (situation.Contains("a task waiting"))
        {
            var task = hub.GetDataModule<TaskDM>().taskList.First(t => t.UnlockChapter <= 3);
            player.taskState[task.Id] = (int)TaskDM.TaskState.Complete;
        }
    }

    /// <summary>A second defeat in chapter 3: the result at once, its reveal to the end, and the hatching show opened.</summary>
    private static NewEndWindow LoseChapterThree(GameHarness game)
    {
        var player = DataMgr.Instance.playerData;
        game.EnterBattle(3, 5);
        var results = game.OpenResults(false, 2);
        Assert.True(game.RunUntil(() => results.isCanShowTips));
        Assert.Equal(1, player.unlockPetFunc);
        Assert.Equal(1, player.newUserState[29]);
        Assert.True(game.RunUntilShown<PetUnlockWindow>());
        return results;
    }
}
