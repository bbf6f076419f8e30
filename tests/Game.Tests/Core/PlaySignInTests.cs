using System.Globalization;
using System.Text.Json;
using Game.Tests.Harness;
using Play;
using vx;

/// <summary>
/// The host's sign-in with --online and a loopback web time page answering each day's clock: the sign-in waits for
/// the page's answer on its way.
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
}
