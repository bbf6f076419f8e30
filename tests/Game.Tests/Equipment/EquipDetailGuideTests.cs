using Engine;
using Game.Tests.Harness;
using vx;

namespace Game.Tests.Equipment;

/// <summary>The detail window's guide steps, met by a player who does what they point at before tapping them.</summary>
public sealed class EquipDetailGuideTests
{
    [Fact]
    public void TheStepsOfAWindowThePlayerHasClosedActOnNothingButTheGuideStillGoesOn()
    {
        using var game = new GameHarness().WithShippedTexts().Start();
        var hub = DataMgr.Instance;
        var equip = hub.equipData;
        var guide = OpenTheDetailOfAStackUnderTheGuide(game);

        // The step on the merge button is up; the player merges and wears with the window's own buttons.
        Assert.Equal(15, guide.id);
        Assert.True(game.Tap<EquipDetailWindow>("Panel/BtnUpgrade"));
        game.RunFrames(2);
        var piece = Assert.Single(equip.allEquipItems.Values);
        Assert.True(game.Tap<EquipDetailWindow>("Panel/BtnEquip"));
        Assert.True(game.RunUntilClosed<EquipDetailWindow>());
        Assert.True(piece.isEquiped);

        // Then taps the step: recorded, but the closed window's piece is neither upgraded for free nor taken off.
        Assert.True(game.Rt.Pointer.Tap(guide.btnOk!.Node));
        Assert.True(game.RunUntil(() => !guide.Exists, 60));
        game.RunSeconds(1);
        Assert.Equal(1, hub.playerData.newUserState[15]);
        Assert.Equal((1, true), (piece.level, piece.isEquiped));

        // The step into the closed window is passed over; the guide's last step still comes and leads on to the
        // lobby's chain (its step on the chapter tab, towards the start button).
        Assert.Equal(17, game.TapGuide());
        Assert.Equal(37, game.TapGuide());
        Assert.Equal((1, 1, 1), (hub.playerData.newUserState[16], hub.playerData.newUserState[17], hub.playerData.newUserState[37]));
        Assert.Equal((1, true), (piece.level, piece.isEquiped));
    }

    [Fact]
    public void AStepOnTheWearButtonTappedAfterThePlayerWoreThePieceAndClosedTheWindowTakesNothingOffAndTheGuideGoesOn()
    {
        using var game = new GameHarness().WithShippedTexts().Start();
        var hub = DataMgr.Instance;
        var equip = hub.equipData;
        var first = OpenTheDetailOfAStackUnderTheGuide(game);

        // The step on the merge button, tapped while the window is open (the overlay takes taps under it too): it
        // merges the stack into a piece.
        Assert.Equal(15, first.id);
        Assert.True(game.Rt.Pointer.Tap(first.btnOk!.Node));
        Assert.True(game.RunUntil(() => !first.Exists, 60));

        // The step on the wear button comes up; the player wears the piece with the window's own button, which closes it.
        Assert.True(game.RunUntil(() => game.Window<NewUserWindow>() is { Visibility: WindowVisibility.Shown, IsCompleted: false, id: 16 }, 600));
        game.RunSeconds(0.25);
        var piece = Assert.Single(equip.allEquipItems.Values);
        Assert.False(piece.isEquiped);
        var guide = game.Window<NewUserWindow>()!;
        Assert.True(game.Tap<EquipDetailWindow>("Panel/BtnEquip"));
        Assert.True(game.RunUntilClosed<EquipDetailWindow>());
        Assert.True(piece.isEquiped);

        // Then taps the step: recorded, but the closed window's piece is not taken off.
        Assert.True(game.Rt.Pointer.Tap(guide.btnOk!.Node));
        Assert.True(game.RunUntil(() => !guide.Exists, 60));
        game.RunSeconds(1);
        Assert.Equal(1, hub.playerData.newUserState[16]);
        Assert.True(piece.isEquiped);

        // The guide's last step still comes and leads on to the lobby's chain, its step on the chapter tab.
        Assert.Equal(17, game.TapGuide());
        Assert.Equal(37, game.TapGuide());
        Assert.Equal((1, 1), (hub.playerData.newUserState[17], hub.playerData.newUserState[37]));
        Assert.Equal((1, true), (piece.level, piece.isEquiped));
    }

    /// <summary>
    /// A player past chapter 1 with a stack of chips to merge and the detail window's guide steps (and the lobby's step
    /// they lead to) still to come taps the stack on the equipment page: the detail window opens, and its first step
    /// (on the merge button) comes up over it.
    /// </summary>
    private static NewUserWindow OpenTheDetailOfAStackUnderTheGuide(GameHarness game)
    {
        var hub = DataMgr.Instance;
        game.SkipGuides();
        foreach (int step in new[] { 15, 16, 17, 37 }) hub.playerData.newUserState.Remove(step);
        hub.playerData.maxChapter = 2;
        hub.equipData.AddChip(1101, 10);
        var page = game.Rt.Resources.Instantiate(EquipView.Path, game.Window<MainWindow>()!.Node)!.GetComponent<EquipView>()!;
        game.RunFrames(2);
        var cell = page._allEquipItems.First(c => c.Node.ActiveInHierarchy && c._equipInfoVo is { configId: 101, level: 0 });
        Assert.True(game.Rt.Pointer.Tap(cell.Node));
        Assert.True(game.RunUntilShown<EquipDetailWindow>());
        Assert.True(game.RunUntilShown<NewUserWindow>());
        game.RunSeconds(0.25);
        return game.Window<NewUserWindow>()!;
    }
}
