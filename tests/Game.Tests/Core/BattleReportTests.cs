using System.Text.Json;
using Engine;
using Game.Tests.Harness;
using Play;
using vx;

/// <summary>How the host tells a battle it plays, on the game's own battle and windows, when its end cannot be left.</summary>
public sealed class BattleReportTests
{
    private static List<JsonElement> Lines(StringWriter output) =>
        output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();

    [Fact]
    public void ABattlesEndAWindowNoTapClosesHoldsIsAWarningNamingItAndIsNoLongerWaitedFor()
    {
        using var game = new GameHarness().WithShippedTexts().Start();
        game.ExpectError("Not found sprite by name=UI/Equip/");
        var output = new StringWriter();
        var host = new PlayHost(PlayOptions.Parse(["--json"]), output, new StringWriter());
        var battle = game.Read(() =>
        {
            var answer = new WindowAnswer(game.Rt);
            return new BattleReport(host, game.Rt, new SimplePlayer(game.Rt), new Journey(1, 1, 1), answer);
        });
        game.SkipGuides();
        game.Do(() => battle.Begin(1));

        // Once the results show, their way out is blocked: their buttons and those of a window over them take taps and
        // do nothing.
        ItemTipsWindow? tips = null;
        double shownAt = 0;
        for (int i = 0; i < 60 * 1800 && !battle.Over; i++)
        {
            game.Do(battle.Frame);
            game.RunFrames(1);
            if (tips == null && game.Window<NewEndWindow>() is { Visibility: WindowVisibility.Shown, IsReviveOffer: false } results)
            {
                results.Node.GetComponentsInChildren<Button>(includeInactive: true).ForEach(b => b.Clicked.RemoveAll());
                tips = game.Read(() => Utils.OpenUIAndShow<ItemTipsWindow>(ItemTipsWindow.Path));
                tips.Node.GetComponentsInChildren<Button>().ForEach(b => b.Clicked.RemoveAll());
                shownAt = game.Rt.Time.RealTimeSinceStartup;
            }
        }
        Assert.NotNull(tips);
        Assert.True(battle.Over, "the player still waits for the battle's end");
        Assert.InRange(game.Rt.Time.RealTimeSinceStartup - shownAt, 0, BattleReport.EndLeaveWait);
        game.Do(battle.Finish);

        var lines = Lines(output);
        var warning = Assert.Single(lines, l => l.GetProperty("event").GetString() == "warning");
        Assert.Contains("the battle's end cannot be left: the window ItemTips", warning.GetProperty("message").GetString());
        var result = Assert.Single(lines, l => l.GetProperty("event").GetString() == "battleResult");
        Assert.Equal("unfinished", result.GetProperty("result").GetString());
        Assert.True(tips.Exists && !tips.IsDismissing, "the window was closed without a tap");
    }
}
