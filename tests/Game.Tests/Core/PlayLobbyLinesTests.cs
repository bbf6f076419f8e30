using System.Text.Json;
using Game.Tests.Harness;
using Play;
using vx;

/// <summary>
/// The lobby's lines can be followed: each carries the coins, gems and energy the player has after it, and says what
/// its tap did (the wheel's reward, the task, the guide's step).
/// </summary>
public sealed class PlayLobbyLinesTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("play-lobby-lines-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    private static string Event(JsonElement line) => line.GetProperty("event").GetString()!;

    private static string? Field(JsonElement line, string name) => line.TryGetProperty(name, out var v) ? v.ToString() : null;

    private static int Coins(JsonElement line) => line.GetProperty("coins").GetInt32();

    private static List<JsonElement> Parse(StringWriter output) =>
        output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();

    [Fact]
    public void OverThreeDaysTheLobbyLinesTellWhereTheCoinsWentUpToEachBattleAndEachDaysEnd()
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        string[] args = ["--data", Path.Combine(root, "three-days"), "--seed", "1", "--clock", "2024-03-10T12:00:00Z", "--json", "--chapters", "3", "--days", "3"];
        Assert.True(new PlayHost(PlayOptions.Parse(args), output, errors).Run() == 0, errors.ToString() + output);
        var lines = Parse(output);

        // One value per name on every line (the shop's price is no second "coins").
        Assert.All(lines, l => Assert.Equal(l.EnumerateObject().Count(), l.EnumerateObject().Select(p => p.Name).Distinct().Count()));
        var lobby = lines.Where(l => Event(l) == "lobby").ToList();
        Assert.All(lobby, l => Assert.Equal(["coins", "gems", "energy"], l.EnumerateObject().TakeLast(3).Select(p => p.Name)));

        // The coins a battle starts with and a day ends with are those the last line that carries them left: the lobby's
        // last line, or the battle before when no lobby line came after it.
        int checkedStarts = 0;
        JsonElement? last = null;
        foreach (var line in lines)
        {
            switch (Event(line))
            {
                case "battle" when line.GetProperty("started").GetBoolean():
                    if (last is { } before)
                    {
                        Assert.True(Coins(before) == Coins(line), $"{before}\n{line}");
                        if (Event(before) == "lobby") checkedStarts++;
                    }
                    last = line;
                    break;
                case "lobby" or "battleResult":
                    last = line;
                    break;
                case "summary":
                    Assert.True(last is { } end && Coins(end) == Coins(line), $"{last}\n{line}");
                    last = null;
                    break;
            }
        }
        Assert.True(checkedStarts >= 3, $"{checkedStarts} battles started after a lobby line");
        // Money moved by the lobby's own taps: talents and upgrades spend it, tasks and the wheel bring it in.
        Assert.Contains(lobby.Zip(lobby.Skip(1)), p => Field(p.Second, "action") == "talent" && Coins(p.Second) < Coins(p.First));

        // What each tap did: the wheel's reward, the task's id, the guide's step.
        var wheel = lobby.Where(l => Field(l, "action") == "wheel").ToList();
        Assert.NotEmpty(wheel);
        Assert.All(wheel, l => Assert.Contains(Field(l, "reward"), Enum.GetNames<RewardType>().Select(n => n.ToLowerInvariant())));
        Assert.All(wheel, l => Assert.True(l.GetProperty("number").GetInt32() > 0, l.ToString()));
        var tasks = lobby.Where(l => Field(l, "action") == "task").ToList();
        Assert.Contains(tasks, l => Field(l, "tap") == "start");
        Assert.Contains(tasks, l => Field(l, "tap") == "collect");
        using (var scope = new DataScope())
        {
            scope.LoadTables();
            using (scope.Runtime.Use())
            {
                Assert.All(tasks, l => Assert.NotNull(ConfigMgr.GetConfigById<MissionCfg>(l.GetProperty("id").GetInt32())));
                // A slot of the wheel's table: its reward and its number.
                var slots = ConfigMgr.GetConfigs<SpinCfg>()!.Select(r => $"{((RewardType)r.RewardType).ToString().ToLowerInvariant()} {r.RewardNum}").ToList();
                Assert.All(wheel, l => Assert.Contains($"{Field(l, "reward")} {Field(l, "number")}", slots));
            }
        }
        var steps = lobby.Where(l => Field(l, "window") == "NewUser").Select(l => l.GetProperty("step").GetInt32()).ToList();
        Assert.NotEmpty(steps);
        Assert.All(steps, s => Assert.InRange(s, 1, 40));
        Assert.DoesNotContain(lobby, l => Field(l, "action") == "answer" && Field(l, "window") != "NewUser" && l.TryGetProperty("step", out _));
    }
}
