using System.Globalization;
using System.Text.Json;
using Game.Tests.Harness;
using Play;
using vx;

/// <summary>
/// The host's sign-in with --online and a loopback web time page answering each day's clock: the player collects the
/// day the window marks as collectable, and the reward for the days signed in all told, each line naming it and what
/// it gave; a day with nothing to collect has no line. The sign-in waits for the page's answer on its way.
/// </summary>
public sealed class PlaySignInTests : IDisposable
{
    private const string Clock = "2024-03-10T12:00:00Z";

    private readonly string folder = Directory.CreateTempSubdirectory("play-sign-in-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>A player past the tutorial who has won chapter 2, as the sign-in asks.</summary>
    private void Profile()
    {
        using var tables = new DataScope();
        tables.LoadTables();
        using (tables.Runtime.Use())
        {
            var player = new PlayerData { enterGame = 1, chapter = 3, maxChapter = 3, newUserState = new() };
            for (int step = 0; step <= 40; step++) player.newUserState[step] = 1;
            File.WriteAllBytes(Path.Combine(folder, "vx.PlayerData.data"), DataMgr.Serialize(player));
        }
    }

    /// <summary>The host's lines; the page's time follows the days' clocks, each set as the day's first line is written.</summary>
    private sealed class DayClock(string start) : StringWriter
    {
        private long millis = DateTimeOffset.Parse(start, CultureInfo.InvariantCulture).ToUnixTimeMilliseconds();

        public string Page => "x=" + Interlocked.Read(ref millis).ToString(CultureInfo.InvariantCulture);

        public override void WriteLine(string? value)
        {
            if (value != null && value.StartsWith("{\"event\":\"day\"", StringComparison.Ordinal))
            {
                string day = JsonDocument.Parse(value).RootElement.GetProperty("clock").GetString()!;
                Interlocked.Exchange(ref millis, DateTimeOffset.ParseExact(day, "yyyy-MM-dd'T'HH:mm:sszzz", CultureInfo.InvariantCulture).ToUnixTimeMilliseconds());
            }
            base.WriteLine(value);
        }
    }

    /// <summary>The web time page on loopback, in the data folder's settings; no time servers, so the day says so.</summary>
    private LoopbackHttpServer Page(Func<string> time)
    {
        var page = new LoopbackHttpServer(path => path == LocalTime.TimePath ? LoopbackHttpServer.Reply.Ok(time()) : null);
        File.WriteAllText(Path.Combine(folder, "settings.json"),
            $$"""{ "net.daytimeHosts": [], "net.webTimeHost": "127.0.0.1", "net.webTimePort": {{page.Port}} }""");
        return page;
    }

    private static string[] Args(string clock, int days) =>
        ["--seed", "4", "--clock", clock, "--chapter", "0", "--days", days.ToString(CultureInfo.InvariantCulture), "--online", "--json"];

    private static string Event(JsonElement line) => line.GetProperty("event").GetString()!;

    /// <summary>
    /// A page that answers only once the day's game waits for it: the sign-in waits for the answer on its way, and
    /// its window opens, however slow the page.
    /// </summary>
    [Fact]
    public void TheSignInWaitsForTheWebTimeOnItsWay()
    {
        Profile();
        var output = new DayClock(Clock);
        var asked = new ManualResetEventSlim(false);
        var gate = new ManualResetEventSlim(false);
        using var page = Page(() =>
        {
            asked.Set();
            gate.Wait(TestWorld.Patience);
            return output.Page;
        });
        var errors = new StringWriter();
        int exit = -1;
        var host = new PlayHost(PlayOptions.Parse(["--data", folder, .. Args(Clock, 1)]), output, errors);
        var thread = new Thread(() => exit = host.Run());
        thread.Start();
        // Answered once the day's thread waits, or has ended without waiting.
        Assert.True(SpinWait.SpinUntil(() => !thread.IsAlive || (asked.IsSet && (thread.ThreadState & ThreadState.WaitSleepJoin) != 0), TestWorld.Patience),
            "the page was never asked");
        gate.Set();
        thread.Join();
        Assert.True(exit == 0, errors.ToString() + output);
        var lines = HostLines.Json(output.ToString());
        Assert.Contains(lines, l => Event(l) == "window" && l.GetProperty("name").GetString() == "7Days");
        Assert.Equal("web page", lines.Single(l => Event(l) == "clock").GetProperty("webTime").GetString());
    }

    private static string? Field(JsonElement line, string name) => line.TryGetProperty(name, out var v) ? v.ToString() : null;

    /// <summary>The host's days, each its lines up to its summary.</summary>
    private static List<List<JsonElement>> Days(List<JsonElement> lines)
    {
        var days = new List<List<JsonElement>> { new() };
        foreach (var line in lines)
        {
            days[^1].Add(line);
            if (Event(line) == "summary") days.Add(new());
        }
        days.RemoveAt(days.Count - 1);
        return days;
    }

    private List<JsonElement> Play(string clock, int days)
    {
        var output = new DayClock(clock);
        using var page = Page(() => output.Page);
        var errors = new StringWriter();
        int exit = new PlayHost(PlayOptions.Parse(["--data", folder, .. Args(clock, days)]), output, errors).Run();
        Assert.True(exit == 0, errors.ToString() + output);
        return HostLines.Json(output.ToString());
    }

    private static bool IsSignIn(JsonElement line) => Event(line) == "lobby" && Field(line, "action") == "sign-in";

    /// <summary>The days signed in all told of the three rewards of days reached, the table's rows 101 to 103.</summary>
    private static readonly int[] TotalDays = [3, 5, 7];

    private PlayerData Saved() => DataMgr.Deserialize<PlayerData>(File.ReadAllBytes(Path.Combine(folder, "vx.PlayerData.data")));

    [Fact]
    public void DayByDayThePlayerCollectsWhatTheWindowMarksAsCollectableAndNothingElse()
    {
        Profile();
        // Two days, then the second day again an hour on, and the six days after it.
        var first = Play(Clock, 2);
        Assert.Equal([(1, SignDM.Collected), (2, SignDM.Collected)], Saved().signRewardState.Select(e => (e.Key, e.Value)).Order());
        var lines = first.Concat(Play("2024-03-11T13:00:00Z", 7)).ToList();
        var days = Days(lines);

        // What each day collected: its own day's reward, and on days 3, 5 and 7 the reward for as many days signed in.
        // The second day again has its window open with nothing left to collect; the eighth, past the week, no window.
        string[][] collected = [["day=1"], ["day=2"], [], ["day=3", "total=3"], ["day=4"], ["day=5", "total=5"], ["day=6"], ["day=7", "total=7"], []];
        Assert.Equal(collected, days.Select(d => d.Where(IsSignIn).Select(l => l.TryGetProperty("day", out var n) ? $"day={n}" : $"total={Field(l, "total")}").ToArray()));
        Assert.Contains(days[2], l => Event(l) == "window" && Field(l, "name") == "7Days");
        // No tap of the sign-in refused, and its window left.
        Assert.DoesNotContain(lines, l => Event(l) == "warning" && Field(l, "message") is { } m && (m.Contains(" for sign-in was refused", StringComparison.Ordinal) || m.Contains("window 7Days", StringComparison.Ordinal)));

        // Each line names the reward the shipped table gives, and the coins, gems or energy it gave are there after it.
        using (var tables = new DataScope())
        {
            tables.LoadTables();
            using (tables.Runtime.Use())
            {
                JsonElement? before = null;
                foreach (var line in lines)
                {
                    if (IsSignIn(line))
                    {
                        int id = line.TryGetProperty("day", out var day) ? day.GetInt32() : 101 + Array.IndexOf(TotalDays, line.GetProperty("total").GetInt32());
                        var row = ConfigMgr.GetConfigById<SevenDaysCfg>(id)!.RewardID1!.Split(',').Select(int.Parse).ToArray();
                        string kind = ((RewardType)row[0]).ToString().ToLowerInvariant();
                        Assert.Equal((kind, row[1], row[2] > 0 ? row[2].ToString(CultureInfo.InvariantCulture) : null), (Field(line, "reward"), line.GetProperty("number").GetInt32(), Field(line, "item")));
                        var last = Assert.NotNull(before);
                        int Gain(string field) => line.GetProperty(field).GetInt32() - last.GetProperty(field).GetInt32();
                        Assert.True(Gain("coins") == (kind == "coin" ? row[1] : 0) && Gain("gems") == (kind == "diamond" ? row[1] : 0), $"{last}\n{line}");
                        if (kind == "energy") Assert.Equal(row[1], Gain("energy"));
                    }
                    if (line.TryGetProperty("coins", out _)) before = line;
                }
            }
        }

        // The record holds every day and every reward of days reached collected.
        var player = Saved();
        Assert.Equal(Enumerable.Range(1, 7).Select(d => (d, SignDM.Collected)), player.signRewardState.Select(e => (e.Key, e.Value)).Order());
        Assert.Equal(Enumerable.Range(0, 3).Select(i => (i, SignDM.Collected)), player.signTotalRewrardState.Select(e => (e.Key, e.Value)).Order());
    }
}
