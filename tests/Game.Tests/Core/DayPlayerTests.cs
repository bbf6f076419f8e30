using System.Text.Json;
using Engine;
using Game.Tests.Harness;
using Play;
using vx;

/// <summary>How the host's day goes on, on the game's own lobby, battle and windows, when a battle's end holds the player.</summary>
public sealed class DayPlayerTests
{
    private static List<JsonElement> Lines(StringWriter output) =>
        HostLines.Json(output.ToString());

    private static string Event(JsonElement line) => line.GetProperty("event").GetString()!;

    [Fact]
    public void ABattlesEndThePlayerCannotLeaveIsNamedAndEndsTheDayUnfinished()
    {
        using var game = new GameHarness().WithShippedTexts().Start();
        game.ExpectError("Not found sprite by name=UI/Equip/");
        var output = new StringWriter();
        var host = new PlayHost(PlayOptions.Parse(["--json"]), output, new StringWriter());
        var journey = new Journey(1, 1, 1);
        game.SkipGuides();
        var day = game.Read(() => new DayPlayer(host, game.Rt, journey, 0));

        // The day starts its battle from the lobby; once the results show, their way out is blocked: their buttons and
        // those of a window over them take taps and do nothing.
        var end = new UnleavableResults(game);
        for (int i = 0; i < 60 * 1800 && !day.Done; i++)
        {
            game.Do(day.Frame);
            game.RunFrames(1);
            end.Check();
        }
        var tips = end.Tips;
        Assert.NotNull(tips);
        Assert.True(day.Done, "the day goes on under a battle's end it cannot leave");
        Assert.InRange(game.Rt.Time.RealTimeSinceStartup - end.ShownAt, 0, BattleReport.EndLeaveWait);
        // The day has ended: nothing more is started or tapped, however long it is given.
        int told = Lines(output).Count;
        for (int i = 0; i < 600; i++)
        {
            game.Do(day.Frame);
            game.RunFrames(1);
        }
        game.Do(day.Finish);

        var lines = Lines(output);
        Assert.Equal(told, lines.Count);
        var warning = Assert.Single(lines, l => Event(l) == "warning");
        Assert.Equal($"the battle's end cannot be left: the window ItemTips stays on top of it {BattleReport.EndLeaveWait} s after the end", warning.GetProperty("message").GetString());
        // Its result follows the warning, and is the day's last line: no round of the lobby, no other battle.
        Assert.Equal(["warning", "battleResult", "rewards"], lines.Skip(lines.IndexOf(warning)).Select(Event));
        Assert.Equal("unfinished", lines.Single(l => Event(l) == "battleResult").GetProperty("result").GetString());
        Assert.Single(lines, l => Event(l) == "battle");
        Assert.True(tips.Exists && !tips.IsDismissing, "the window was closed without a tap");
        Assert.Equal("0 of the 1 chapter asked was won: a battle's end could not be left on day 1", journey.Shortfall());
    }
}
