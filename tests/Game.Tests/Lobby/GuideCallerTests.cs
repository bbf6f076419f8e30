using Engine;
using Game.Tests.Harness;
using vx;

namespace Game.Tests.Lobby;

/// <summary>
/// The windows whose flow goes on (or closes) only on their own guide steps, opened over a step already up, as a
/// battle's end or the lobby may leave one: a player who taps only what is on top gets through the window's steps
/// first and then the one they covered, each once.
/// </summary>
public sealed class GuideCallerTests
{
    // The window opened over step 40; the steps then shown, in order.
    public static TheoryData<string, int[]> Callers => new()
    {
        // Closes only when its step 31 is done.
        { "the hatching show", new[] { 31, 40 } },
        // Its step 33 leads through three steps 34, each giving a pet, to the first merge.
        { "the merge board, first opened", new[] { 33, 34, 34, 34, 40 } },
        // Its steps upgrade and wear the piece, then lead back to the lobby's chain.
        { "the equipment detail window", new[] { 15, 16, 17, 40 } },
    };

    [Theory]
    [MemberData(nameof(Callers))]
    public void AWindowWaitingForItsOwnStepsOverAStepUpIsGotThroughByTapsOnTop(string caller, int[] steps)
    {
        using var game = new GameHarness().WithShippedTexts().Start();
        game.ExpectError("Not found sprite by name=UI/Equip/");
        var hub = DataMgr.Instance;
        var player = hub.playerData;
        game.SkipGuides();
        foreach (int step in steps) player.newUserState.Remove(step);
        int covered = 0;
        hub.CheckNewUser(40, () => covered++, open: true, null, checkLocal: true);
        Assert.True(game.RunUntilShown<NewUserWindow>());

        Window window = Open(game, caller);
        var shown = new List<int>();
        var windows = GlobalWindowManager.Find(game.Rt)!;
        for (int guard = 0; guard < 12 && game.RunUntil(() => windows.Top is NewUserWindow { Visibility: WindowVisibility.Shown, IsCompleted: false }, 600); guard++)
            shown.Add(game.TapGuide());

        Assert.Equal(steps, shown);
        Assert.Equal(1, covered);
        Assert.All(steps, step => Assert.Equal(1, player.newUserState[step]));
        Assert.False(NewUserWindow.isActive);
        switch (caller)
        {
            case "the hatching show":
                Assert.False(window.Exists);
                break;
            case "the merge board, first opened":
                Assert.Equal(3, player.unlockPetFunc);
                break;
            case "the equipment detail window":
                var piece = Assert.Single(hub.equipData.allEquipItems.Values);
                Assert.Equal((1, true), (piece.level, piece.isEquiped));
                break;
        }
    }

    private static Window Open(GameHarness game, string caller)
    {
        var hub = DataMgr.Instance;
        var player = hub.playerData;
        switch (caller)
        {
            case "the hatching show":
                return game.Read(() => Utils.OpenUIAndShow<PetUnlockWindow>(PetUnlockWindow.Path));
            case "the merge board, first opened":
                player.unlockPetFunc = 2;
                hub.GetDataModule<MergeDM>().CheckUnlockPet();
                return game.Read(() => Utils.OpenUIAndShow<MergeWindow>(MergeWindow.Path));
            default:
                player.maxChapter = 2;
                hub.equipData.AddChip(1101, 10);
                var page = game.Rt.Resources.Instantiate(EquipView.Path, game.Window<MainWindow>()!.Node)!.GetComponent<EquipView>()!;
                game.RunFrames(2);
                var cell = page._allEquipItems.First(c => c.Node.ActiveInHierarchy && c._equipInfoVo is { configId: 101, level: 0 });
                game.Do(() => cell.OnBtnSelf());
                Assert.True(game.RunUntilShown<EquipDetailWindow>());
                return game.Window<EquipDetailWindow>()!;
        }
    }
}
