using Game.Tests.Harness;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using Play;

/// <summary>
/// The host with --online, its time servers set in the data folder's settings to loopback ones: a day that no server
/// answered says so in a warning line.
/// </summary>
public sealed class PlayOnlineTests : IDisposable
{
    private const string Clock = "2024-03-10T12:00:00Z";

    private readonly string folder = Directory.CreateTempSubdirectory("play-online-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>A port on loopback that refuses: taken, then let go.</summary>
    private static int RefusingPort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    /// <summary>A Daytime reply of the clock's start, as a server of the time servers' kind gives it.</summary>
    private static string Reply()
    {
        var t = DateTime.Parse(Clock, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal);
        int mjd = (t - new DateTime(1858, 11, 17)).Days;
        return string.Create(CultureInfo.InvariantCulture, $" {mjd:00000} {t:yy-MM-dd HH:mm:ss} 50 0 0  45.6 UTC(NIST) *\n");
    }

    // Time-outs long enough for a loopback server on a loaded machine (its answer may wait seconds for a thread), and
    // within the day end's wait for a query under way, so that only a server that does not answer is none.
    private List<JsonElement> PlayOnline(string hosts, int port, StringWriter? output = null) =>
        PlayWith($$"""{ "net.daytimeHosts": {{hosts}}, "net.daytimePort": {{port}}, "net.connectTimeoutSeconds": 25, "net.readTimeoutSeconds": 25 }""", output);

    /// <summary>An online day in the lobby (or <paramref name="more"/> options) on the data folder's <paramref name="settings"/>; its lines.</summary>
    private List<JsonElement> PlayWith(string settings, StringWriter? output = null, params string[] more)
    {
        File.WriteAllText(Path.Combine(folder, "settings.json"), settings);
        output ??= new StringWriter();
        var errors = new StringWriter();
        int exit = new PlayHost(PlayOptions.Parse(["--data", folder, "--seed", "4", "--clock", Clock, "--chapter", "0", "--seconds", "30", "--online", "--json", .. more]), output, errors).Run();
        Assert.True(exit == 0, errors.ToString() + output);
        return HostLines.Json(output.ToString());
    }

    private static string[] Warnings(List<JsonElement> lines) =>
        lines.Where(l => l.GetProperty("event").GetString() == "warning").Select(l => l.GetProperty("message").GetString()!).ToArray();

    private static string Daytime(List<JsonElement> lines) =>
        lines.Last(l => l.GetProperty("event").GetString() == "clock").GetProperty("daytime").GetString()!;

    [Fact]
    public void ATimeServerThatRefusesIsAWarning()
    {
        int port = RefusingPort();
        var lines = PlayOnline("[\"127.0.0.1\"]", port);
        Assert.Equal([$"--online: no time server answered (127.0.0.1, port {port}); the day ran on the device clock"], Warnings(lines));
        Assert.Equal("device clock", Daytime(lines));
    }

    [Fact]
    public void NoTimeServersSetIsAWarning()
    {
        var lines = PlayOnline("[]", RefusingPort());
        Assert.Equal(["--online: no time servers are set (net.daytimeHosts is empty); the day ran on the device clock"], Warnings(lines));
    }

    [Fact]
    public void ATimeServerThatAnswersIsNoWarning()
    {
        using var server = LoopbackDaytime.Replying(Reply());
        var lines = PlayOnline("[\"127.0.0.1\"]", server.Port);
        Assert.Empty(Warnings(lines));
        Assert.Equal("time servers", Daytime(lines));
    }

    /// <summary>
    /// A server whose answer comes only after the day's frames are over (it waits for the day's last line before the
    /// summary): the day's end waits for it, so the answer counts and there is no warning.
    /// </summary>
    [Fact]
    public void AnAnswerStillOnItsWayAtTheDaysEndCounts()
    {
        var output = new LineSignal("\"event\":\"startup\"");
        using var server = new LoopbackDaytime(async (s, ct) =>
        {
            await output.Seen.WaitAsync(ct);
            await s.WriteAsync(System.Text.Encoding.ASCII.GetBytes(Reply()), ct);
        });
        var lines = PlayOnline("[\"127.0.0.1\"]", server.Port, output);
        Assert.Empty(Warnings(lines));
        Assert.Equal("time servers", Daytime(lines));
    }

    /// <summary>A setting replaced by its default, or ignored, in the data folder's settings: a warning each day, and the days go on.</summary>
    [Theory]
    [InlineData("\"net.connectTimeoutSeconds\": \"abc\"", "The setting \"net.connectTimeoutSeconds\" is \"abc\", not a number of seconds from 0.1 to 120; 5 s is used")]
    [InlineData("\"net.readTimeoutSeconds\": -3", "The setting \"net.readTimeoutSeconds\" is \"-3\", not a number of seconds from 0.1 to 120; 5 s is used")]
    [InlineData("\"net.daytimePort\": \"x\"", "The setting \"net.daytimePort\" is \"x\", not a port from 1 to 65535; 13 is used")]
    [InlineData("\"net.webTimePort\": 99999", "The setting \"net.webTimePort\" is \"99999\", not a port from 1 to 65535; 80 is used")]
    [InlineData("\"host.testAdDelaySeconds\": \"abc\"", "The setting \"host.testAdDelaySeconds\" is not a number; 1 is used")]
    [InlineData("\"host.testAds\": \"maybe\"", "The setting \"host.testAds\" is not true or false; false is used")]
    [InlineData("\"host.testAdDelaySeconds\": -1", "The setting \"host.testAdDelaySeconds\" is below 0; 0 is used")]
    [InlineData("\"host.testAdDelaySeconds\": 1e999", "The setting \"host.testAdDelaySeconds\" is not a number; 1 is used")]
    [InlineData("\"store.sandbox.init\": \"bogus\"", "The setting \"store.sandbox.init\" is not one of ok, unavailable, noproducts or notregistered; unavailable is used")]
    // A text that is no text, empty, or no path: the folder the game ships with.
    [InlineData("\"host.packageFolder\": \"\"", "The setting \"host.packageFolder\" is not a folder's path; \"{assets}\" is used")]
    [InlineData("\"host.packageFolder\": null", "The setting \"host.packageFolder\" is not a folder's path; \"{assets}\" is used")]
    [InlineData("\"host.packageFolder\": \"a\\u0000b\"", "The setting \"host.packageFolder\" is not a folder's path; \"{assets}\" is used")]
    [InlineData("\"sdk.storeId\": 5", "The setting \"sdk.storeId\" is not a text; none is used")]
    [InlineData("\"net.webTimeHost\": \"http://x y/\"", "The setting \"net.webTimeHost\" is not a host name (no scheme, port or path); none is used")]
    [InlineData("\"net.daytimeHosts\": [\"\"]", "The setting \"net.daytimeHosts\" is not a list of host names; its default ({hosts}) is used")]
    [InlineData("\"net.daytimeHosts\": null", "The setting \"net.daytimeHosts\" is not a list of host names; its default ({hosts}) is used")]
    [InlineData("\"net.daytimeHosts\": [1, 2]", "The setting \"net.daytimeHosts\" is not a list of host names; its default ({hosts}) is used")]
    public void ABadSettingIsAWarningAndTheRunGoesOn(string setting, string warning)
    {
        warning = warning.Replace("{assets}", Path.Combine(AppContext.BaseDirectory, "StreamingAssets"), StringComparison.Ordinal)
            .Replace("{hosts}", string.Join(", ", vx.NetTimeSettings.DefaultDaytimeHosts), StringComparison.Ordinal);
        // A setting given twice is its last value: the hosts' rows replace the empty list.
        var lines = PlayWith($$"""{ "net.daytimeHosts": [], {{setting}} }""", null, "--days", "2");
        Assert.Equal([warning, warning], Warnings(lines).Where(w => w.StartsWith("The setting", StringComparison.Ordinal)));
        Assert.Equal([0, 0], lines.Where(l => l.GetProperty("event").GetString() == "summary").Select(l => l.GetProperty("errors").GetInt32()));
        Assert.DoesNotContain(lines, l => l.GetProperty("event").GetString() is "error" or "stopped");
    }

    /// <summary>
    /// A web time page that gives no time, each way it can fail: a warning says so, as for the time servers. The page
    /// answers only once the day's frames are over (the day's one battle has no lobby round to wait for it): the day's
    /// end waits for it, so the warning says why.
    /// </summary>
    [Theory]
    [InlineData("refused", "Connection refused")]
    [InlineData("status", "HTTP 500 Internal Server Error")]
    [InlineData("garbage", "its answer is not a time")]
    public void AWebTimePageThatGivesNoTimeIsAWarning(string how, string problem)
    {
        var output = new LineSignal("\"event\":\"startup\"");
        using var page = new LoopbackHttpServer(_ =>
        {
            output.Seen.Wait(TimeSpan.FromMinutes(2));
            return how == "status" ? new LoopbackHttpServer.Reply(500, "Internal Server Error", []) : LoopbackHttpServer.Reply.Ok("t=not a time");
        });
        int port = how == "refused" ? RefusingPort() : page.Port;
        var lines = PlayWith($$"""{ "net.daytimeHosts": [], "net.webTimeHost": "127.0.0.1", "net.webTimePort": {{port}} }""", output);
        var said = Assert.Single(Warnings(lines), w => w.Contains("web time", StringComparison.Ordinal));
        Assert.StartsWith($"--online: the web time page did not answer (http://127.0.0.1:{port}{vx.LocalTime.TimePath}: ", said);
        Assert.True(said.Contains(problem, StringComparison.Ordinal), said + "\n" + output);
        Assert.EndsWith("); the sign-in's calendar stayed closed", said);
        Assert.Equal("not fetched", lines.Last(l => l.GetProperty("event").GetString() == "clock").GetProperty("webTime").GetString());
    }

    /// <summary>The host's lines, with a signal once a line holding the given text has been written.</summary>
    private sealed class LineSignal(string text) : StringWriter
    {
        private readonly TaskCompletionSource seen = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public Task Seen => seen.Task;

        public override void WriteLine(string? value)
        {
            base.WriteLine(value);
            if (value != null && value.Contains(text, StringComparison.Ordinal)) seen.TrySetResult();
        }
    }
}
