/*
 * Drives the battle dialogue window from opening to closing with taps and simulated time, on a
 * started game with the shipped texts. One test works through the lines of group 1 and takes the
 * expected texts from the dialogue table itself; the other opens a group that has no rows. Both
 * record the battle events before the window opens, so the list shows when the end event goes out
 * and how often.
 */
using Engine;
using Game.Tests.Harness;
using vx;

namespace Game.Tests.Battle;

/// <summary>The battle dialogues: lines typed out, completed by a quick tap, advanced by the next, and the end event.</summary>
public sealed class DialogueWindowTests
{
    private static GameHarness Boot()
    {
        var game = new GameHarness().WithShippedTexts().Start();
        return game;
    }

    /// <summary>
    /// Sorted by Order, so that index i in this list is the line the window shows at showIndex i.
    /// </summary>
    private static List<string> Lines(int group) => ConfigMgr.GetConfigs<DialogueCfg>()!
        .Where(r => r.GroupId == group).OrderBy(r => r.Order).Select(r => Language.GetLang(r.GetContent)).ToList();

    [Theory]
    [InlineData(false, "GamePause:False")]
    [InlineData(true, "GameEnd:True")]
    public void AQuickTapCompletesTheLineTheNextMovesOnAndTheLastEndsTheDialogueOnce(bool finish, string endEvent)
    {
        using var game = Boot();
        var lines = Lines(1);
        Assert.True(lines.Count >= 2);
        var events = game.RecordBattleEvents();
        var window = Utils.OpenUI<PlayDialogueWindow>(PlayDialogueWindow.Path);
        // A tap before the dialogue is handed in does nothing.
        window.btnNext!.Click();
        window.Show(onShown: () => window.Show(1, finish));
        Assert.True(game.RunUntilShown<PlayDialogueWindow>());

        game.RunSeconds(1);
        string typed = game.Text<PlayDialogueWindow>("Panel/Line");
        Assert.NotEqual("", typed);
        Assert.True(lines[0].StartsWith(typed, StringComparison.Ordinal) && typed.Length < lines[0].Length);
        Assert.True(game.Tap<PlayDialogueWindow>("Next"));
        Assert.Equal(lines[0], game.Text<PlayDialogueWindow>("Panel/Line"));
        Assert.Equal(0, window.showIndex);

        Assert.True(game.Tap<PlayDialogueWindow>("Next"));
        Assert.Equal(1, window.showIndex);
        // Long enough for the line to type itself out, so the next tap advances instead of
        // completing it.
        game.RunSeconds(3.1);
        Assert.Equal(lines[1], game.Text<PlayDialogueWindow>("Panel/Line"));
        for (int i = 2; i < lines.Count; i++)
        {
            Assert.True(game.Tap<PlayDialogueWindow>("Next"));
            game.RunSeconds(3.1);
        }
        Assert.Empty(events);
        // The second tap of the pair lands on a dialogue that is already ending and must not send
        // the end event again.
        Assert.True(game.DoubleTap<PlayDialogueWindow>("Next"));
        Assert.True(game.RunUntilClosed<PlayDialogueWindow>());
        Assert.Equal(new[] { endEvent }, events);
    }

    [Fact]
    public void AGroupWithoutRowsEndsAtOnce()
    {
        using var game = Boot();
        var events = game.RecordBattleEvents();
        var window = Utils.OpenUI<PlayDialogueWindow>(PlayDialogueWindow.Path);
        window.Show(onShown: () => window.Show(999, true));
        Assert.True(game.RunUntilClosed<PlayDialogueWindow>());
        Assert.Equal(new[] { "GameEnd:True" }, events);
    }
}
