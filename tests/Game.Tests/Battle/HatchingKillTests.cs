using System.Globalization;
using Engine;
using Game.Tests.Harness;
using vx;

namespace Game.Tests.Battle;

/// <summary>
/// The host program killed while the first pet's hatching show is up over a battle's end: whatever the kill leaves
/// (the pet unlocked or not, its step seen or not), the game started again on those files leaves every later battle's
/// end as a player does, tapping only what is on top, and shows each guide step of the pet once.
/// </summary>
public sealed class HatchingKillTests : IDisposable
{
    private const string Clock = "2024-03-10T12:00:00Z";
    private readonly string folder = Directory.CreateTempSubdirectory("hatching-kill-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public async Task AKillDuringTheHatchingShowLeavesAProfileWhoseNextBattleEndsAreLeft()
    {
        PrepareProfile();
        await KillAtTheShow();

        using var game = new GameHarness().WithShippedTexts();
        game.ExpectError("Not found sprite by name=UI/Equip/");
        game.Data.LoadTables();
        game.Data.TakeFilesOf(folder);
        game.Clock.UtcNow = new DateTime(2024, 3, 10, 13, 0, 0, DateTimeKind.Utc);
        game.Start();
        var hub = DataMgr.Instance;
        var player = hub.playerData;
        SettleLobby(game);
        Assert.NotEqual(ChapterDM.BattleRunning, player.battleState);

        // A defeat in chapter 3 with a task waiting: its step on the leave button comes under the show (again).
        var task = hub.GetDataModule<TaskDM>().taskList.First(t => t.UnlockChapter <= 3);
        player.taskState[task.Id] = (int)TaskDM.TaskState.Complete;
        player.newUserState.Remove(30);
        game.EnterBattle(3, 5);
        var results = game.OpenResults(false, 2);
        var shown = game.PlayEndOnTop(results);
        Assert.Contains(30, shown);
        Assert.Equal(shown.Distinct(), shown);
        Assert.Null(game.Window<PetUnlockWindow>());
        Assert.NotEqual(1, player.unlockPetFunc);

        // And a win of chapter 1 afterwards is left at once: no show, no step under it.
        hub.chapter = 1;
        game.EnterBattle(1, hub.chapterCfg!.TotalStage);
        results = game.OpenResults(true, 1);
        game.PlayEndOnTop(results);
        Assert.Null(game.Window<PetUnlockWindow>());
    }

    /// <summary>
    /// The lobby the restarted game opens on, met by what is on top: an interrupted battle is not resumed, guide steps are
    /// tapped (the pet's step in the lobby opens the board, which is closed again), until nothing comes for a while.
    /// </summary>
    private static void SettleLobby(GameHarness game)
    {
        var windows = GlobalWindowManager.Find(game.Rt)!;
        for (int tick = 0, quiet = 0; tick < 120 && quiet < 6; tick++)
        {
            game.RunSeconds(0.5);
            quiet++;
            switch (windows.Top)
            {
                case ConfirmWindow { Visibility: WindowVisibility.Shown } prompt:
                    game.Rt.Pointer.Tap(prompt.btnNo!.Node);
                    quiet = 0;
                    break;
                case NewUserWindow { Visibility: WindowVisibility.Shown, IsCompleted: false }:
                    game.TapGuide();
                    quiet = 0;
                    break;
                case MergeWindow { Visibility: WindowVisibility.Shown } board when board.btnClose != null:
                    game.Rt.Pointer.Tap(board.btnClose.Node);
                    quiet = 0;
                    break;
            }
        }
    }

    /// <summary>A player in chapter 3 who has seen every guide step but those of the pet: its show comes at the end of chapter 3.</summary>
    private void PrepareProfile()
    {
        using var game = new GameHarness().WithShippedTexts().Start();
        var hub = DataMgr.Instance;
        var player = hub.playerData;
        game.SkipGuides();
        foreach (int step in new[] { 29, 30, 31, 32 }) player.newUserState.Remove(step);
        player.maxChapter = 3;
        player.chapter = 3;
        game.Do(() => hub.SaveData(player));
        Assert.True(hub.WaitForSaves(SaveKillRounds.Patience), "the prepared profile was not saved");
        foreach (var file in Directory.GetFiles(game.Data.Folder))
            File.Copy(file, Path.Combine(folder, Path.GetFileName(file)), overwrite: true);
    }

    /// <summary>Plays chapter 3 with the host until the hatching show opens over its end, then kills it there.</summary>
    private async Task KillAtTheShow()
    {
        using var host = KillChild.Host("--data", folder, "--chapter", "3",
            "--clock", Clock, "--seed", "3");
        bool ended = false;
        for (string read; ;)
        {
            read = await host.ReadLine();
            Assert.False(read.StartsWith("error: ", StringComparison.Ordinal), read);
            Assert.False(read.StartsWith("summary: ", StringComparison.Ordinal), "the hatching show never opened");
            if (read.StartsWith("end: ", StringComparison.Ordinal)) ended = true;
            if (ended && read.StartsWith("window: name=PetUnlock", StringComparison.Ordinal)) break;
        }
        await host.KillAndRead();
    }
}
