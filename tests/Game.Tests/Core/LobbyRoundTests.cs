using System.Text.Json;
using Engine;
using Game.Tests.Harness;
using Play;
using vx;

/// <summary>The host's round of the lobby over a window that none of its taps closes: it is left open and named, and every tap it covers is a warning.</summary>
public sealed class LobbyRoundTests
{
    [Fact]
    public void AWindowNoTapClosesStaysOverTheLobbyAndEveryTapItRefusesIsAWarning()
    {
        using var game = new GameHarness().WithShippedTexts().Start();
        var tips = game.Read(() => Utils.OpenUIAndShow<ItemTipsWindow>(ItemTipsWindow.Path));
        Assert.True(game.RunUntilShown<ItemTipsWindow>());
        // Its OK button takes taps and does nothing.
        tips.Node.GetComponentsInChildren<Button>().ForEach(b => b.Clicked.RemoveAll());

        var output = new StringWriter();
        var host = new PlayHost(PlayOptions.Parse(["--json"]), output, new StringWriter());
        var round = game.Read(() => new LobbyRound(host, game.Rt, new WindowAnswer(game.Rt)));
        game.Do(round.Begin);
        for (int i = 0; i < 100_000 && round.Running; i++)
        {
            game.Do(round.Frame);
            game.RunFrames(1);
        }
        Assert.False(round.Running);

        var warnings = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement)
            .Where(l => l.GetProperty("event").GetString() == "warning").Select(l => l.GetProperty("message").GetString()!).ToList();
        Assert.Equal(1, warnings.Count(m => m.Contains("ItemTips stays open", StringComparison.Ordinal)));
        Assert.Contains("the tap on Task for the Task page was refused", warnings);
        Assert.Contains("the tap on Train for the Train page was refused", warnings);
        Assert.True(tips.Exists && !tips.IsDismissing, "the window was closed without a tap");
        Assert.Equal(MainWindow.PageType.Fight, game.Window<MainWindow>()!.curPage?.type);
    }
}
