using System.Globalization;
using System.Text.Json;
using Engine;
using Game.Tests.Harness;
using Play;
using vx;

/// <summary>
/// How the host's day goes on, on the game's own lobby, battle and windows, when a battle's end holds the player or
/// its chapter cannot be started.
/// </summary>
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

    // The day's chapter, and the energy left (none: the player's own); the lobby line that says why its battle did not
    // start, its action and fields before the balances; the run's last words.
    public static TheoryData<int, int?, string[], string> NotStarted => new()
    {
        { 1, 0, ["wait for energy", "energy window"], "0 of the 1 chapter asked was won: out of energy and waiting for its refill when day 1 ended" },
        { 3, null, ["stop", "chapter 3 cannot be started"], "0 of the 1 chapter asked was won: chapter 3 could not be started (chapter 3 is not open) on day 1" },
    };

    /// <summary>
    /// A chapter the lobby cannot start (energy short, or not open) is a lobby line that ends, as every lobby line does,
    /// with the coins, gems and energy the player has; the run's warning says why its chapter was not won.
    /// </summary>
    [Theory]
    [MemberData(nameof(NotStarted))]
    public void AChapterTheLobbyCannotStartIsALobbyLineWithTheBalances(int chapter, int? energy, string[] told, string shortfall)
    {
        using var game = new GameHarness().WithShippedTexts().Start();
        game.ExpectError("Not found sprite by name=UI/Equip/");
        game.SkipGuides();
        if (energy is int left) game.Do(() => DataMgr.Instance.playerData.energy = left);
        var output = new StringWriter();
        var host = new PlayHost(PlayOptions.Parse(["--json"]), output, new StringWriter());
        var journey = new Journey(chapter, 1, 1);
        var day = game.Read(() => new DayPlayer(host, game.Rt, journey, 0));
        for (int i = 0; i < 60 * 600 && !day.Done && !Lines(output).Exists(l => Event(l) == "lobby" && l.GetProperty("action").GetString() == told[0]); i++)
        {
            game.Do(day.Frame);
            game.RunFrames(1);
        }
        game.Do(day.Finish);

        var line = Assert.Single(Lines(output), l => Event(l) == "lobby" && l.GetProperty("action").GetString() == told[0]);
        var p = DataMgr.Instance.playerData;
        Assert.Equal([.. told, p.coins.ToString(CultureInfo.InvariantCulture), p.diamond.ToString(CultureInfo.InvariantCulture), p.energy.ToString(CultureInfo.InvariantCulture)],
            line.EnumerateObject().Skip(1).Select(f => f.Value.ToString()));
        Assert.Equal(["coins", "gems", "energy"], line.EnumerateObject().TakeLast(3).Select(f => f.Name));
        Assert.DoesNotContain(Lines(output), l => Event(l) == "battle" && l.GetProperty("started").GetBoolean());
        Assert.Equal(shortfall, journey.Shortfall());
    }
}
