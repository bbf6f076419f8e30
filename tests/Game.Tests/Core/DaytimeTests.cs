/*
 * Tests how DataMgr learns the time from a Daytime server: the parsing of the reply, the window an
 * answer must fall in, the retries and time-outs, and the settings behind them. LoopbackDaytime
 * plays the server on a local port, and Hub points DataMgr.Instance at it. A test then calls
 * SyncTime, waits with WaitQueries for the background queries and calls main.InvokePending, since
 * an accepted answer reaches the hub only when that queue is run. The wall clock moves only by
 * hand, so a time that did not come from the server can be compared exactly.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Engine;
using Game.Tests.Harness;
using vx;

/// <summary>A Daytime server on loopback whose behaviour each test picks.</summary>
public sealed class LoopbackDaytime : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so servers of several tests do not collide; Port
    /// tells which one it was.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    /// <summary>
    /// Ends both the accept loop and the serve callbacks still running, which get the same token.
    /// </summary>
    private readonly CancellationTokenSource stop = new();
    private readonly Func<NetworkStream, CancellationToken, Task> serve;
    /// <summary>
    /// A field, not a property, because Interlocked.Increment needs a reference to it. It counts
    /// accepted connections, whether or not serving them succeeds, so tests can read it as the
    /// number of attempts.
    /// </summary>
    public int Connections;

    /// <summary>
    /// The listener starts before the loop is queued, so Port is valid and a client can connect as
    /// soon as the constructor returns, even if the loop has not run yet.
    /// </summary>
    public LoopbackDaytime(Func<NetworkStream, CancellationToken, Task> serve)
    {
        this.serve = serve;
        listener.Start();
        _ = Task.Run(Loop);
    }

    /// <summary>
    /// Sends the text once; the connection closes when the callback returns, because Loop disposes
    /// the client then.
    /// </summary>
    public static LoopbackDaytime Replying(string text) =>
        new(async (s, ct) => { var b = Encoding.ASCII.GetBytes(text); await s.WriteAsync(b, ct); });

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    /// <summary>
    /// Accepts clients until Dispose: the cancelled token or the stopped listener makes the accept
    /// throw, and the catch ends the loop.
    /// </summary>
    private async Task Loop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient c;
            try { c = await listener.AcceptTcpClientAsync(stop.Token); }
            catch { return; }
            Interlocked.Increment(ref Connections);
            // Each client is served on its own task, so a callback that does not return cannot
            // keep the next attempt from being accepted.
            _ = Task.Run(async () =>
            {
                using (c)
                {
                    // A client that hangs up makes an endless write throw, and Dispose cancels a
                    // silent wait; both are ordinary ends of a connection here, so the exception
                    // is dropped.
                    try { await serve(c.GetStream(), stop.Token); } catch { }
                }
            });
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }
}

public class DaytimeTests
{
    private readonly Runtime rt = GameServices.SetUp(Runtime.Start(3));
    private readonly GameMain main = new();

    /// <summary>
    /// Makes this test's GameMain the current one, so the actions queued through GameMain.Invoke
    /// are run by main.InvokePending. The network counts as reachable unless a test says otherwise.
    /// </summary>
    public DaytimeTests()
    {
        GameMain.Instance = main;
        rt.WallClock = new ManualWallClock(new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc));
        rt.Device.Reachability = InternetReachability.ViaLocalNetwork;
    }

    // 50 characters: MJD at 1, yy-mm-dd at 7, hh:mm:ss at 16, the mark at 38.
    private static string Reply(int mjd, string date = "24-07-15", string time = "10:20:30") =>
        $" {mjd:00000} {date} {time} 50 0 0  45.6 UTC(NIST) *\n";

    /// <summary>
    /// The day number alone decides the century: 51544 gives 2024 and 51543 gives 1924 for the same
    /// "24-07-15". It is not checked against the date, which is why the last two rows still parse.
    /// </summary>
    [Theory]
    [InlineData(60506, "2024-07-15T10:20:30")]
    [InlineData(51544, "2024-07-15T10:20:30")] // from 2000-01-01 on the two-digit year is in the 2000s
    [InlineData(51543, "1924-07-15T10:20:30")]
    public void ParsesTheFixedOffsetsAndTheCentury(int mjd, string expected)
    {
        Assert.Equal(50, Reply(mjd).Length);
        Assert.True(DataMgr.TryParseDaytime(Reply(mjd), out var t));
        Assert.Equal(DateTime.Parse(expected, System.Globalization.CultureInfo.InvariantCulture), t);
        Assert.Equal(DateTimeKind.Utc, t.Kind);
    }

    /// <summary>
    /// The cut at 47 still holds the whole mark, characters 38 to 46, and is refused all the same;
    /// 0 is the empty reply.
    /// </summary>
    [Theory]
    [InlineData(47)]
    [InlineData(0)]
    public void ShortRepliesAreRefused(int length) => Assert.False(DataMgr.TryParseDaytime(Reply(60506)[..length], out _));

    /// <summary>
    /// One fault a row: a foreign mark, letters O in the day number, a month 13, and plain garbage.
    /// All are longer than 50 characters, so it is not the length that gets them refused.
    /// </summary>
    [Theory]
    [InlineData(" 60506 24-07-15 10:20:30 50 0 0  45.6 UTC(XXXX) * \n")]
    [InlineData(" 6O5O6 24-07-15 10:20:30 50 0 0  45.6 UTC(NIST) * \n")]
    [InlineData(" 60506 24-13-15 10:20:30 50 0 0  45.6 UTC(NIST) * \n")]
    [InlineData("garbage garbage garbage garbage garbage garbage garbage")]
    public void MalformedRepliesAreRefused(string reply) => Assert.False(DataMgr.TryParseDaytime(reply, out _));

    /// <param name="readTimeout">Seconds; none: as long as a loaded machine may take to answer.</param>
    private DataMgr Hub(LoopbackDaytime server, double? readTimeout = null)
    {
        var hub = DataMgr.Instance;
        // With a single host, the connections the server counts are all the attempts made. The
        // connect time-out stays generous, so only the read time-out is short in the tests that
        // need a failure quickly.
        hub.NetSettings = new NetTimeSettings
        {
            DaytimeHosts = new[] { "127.0.0.1" },
            DaytimePort = server.Port,
            ConnectTimeout = TestWorld.Patience,
            ReadTimeout = readTimeout is double seconds ? TimeSpan.FromSeconds(seconds) : TestWorld.Patience,
        };
        return hub;
    }

    /// <summary>
    /// Copies the list under its lock and waits outside it, so that the wait does not hold up code
    /// that needs the lock. A query that does not end within the patience fails the test instead of
    /// hanging it.
    /// </summary>
    private void WaitQueries(DataMgr hub)
    {
        Task[] tasks;
        lock (hub.pendingQueries) tasks = hub.pendingQueries.ToArray();
        Assert.True(Task.WaitAll(tasks, TestWorld.Patience), "the time queries did not end");
    }

    [Fact]
    public void AnAcceptedReplyIsAppliedOnTheMainThread()
    {
        using var server = LoopbackDaytime.Replying(Reply(60506));
        var hub = Hub(server);
        hub.SyncTime(true);
        WaitQueries(hub);
        Assert.False(hub.isNetTime); // nothing changes until the main thread runs the queue
        // Until the queue runs, the sync time is the device's own clock.
        Assert.Equal(rt.WallClock.UtcNow, hub.latestSyncTime);
        main.InvokePending();
        Assert.True(hub.isNetTime);
        Assert.Equal(new DateTime(2024, 7, 15, 10, 20, 30, DateTimeKind.Utc), hub.latestSyncTime);
        Assert.Equal(hub.latestSyncTime, hub.startTime);
    }

    /// <summary>
    /// Servers that connect but give no usable answer: the first three close after a bad reply,
    /// "silent" sends nothing and stays open, and "endless" keeps sending without a line break or a
    /// close. The wrong mark keeps the reply's length, so only the mark is at fault.
    /// </summary>
    public static TheoryData<string, Func<NetworkStream, CancellationToken, Task>> FailingServers => new()
    {
        { "short", async (s, ct) => await s.WriteAsync(Encoding.ASCII.GetBytes(Reply(60506)[..47]), ct) },
        { "wrong mark", async (s, ct) => await s.WriteAsync(Encoding.ASCII.GetBytes(Reply(60506).Replace("NIST", "ABCD")), ct) },
        { "garbage", async (s, ct) => await s.WriteAsync(new byte[] { 0xff, 0x00, 0x13, 0x37 }, ct) },
        { "silent", async (s, ct) => await Task.Delay(Timeout.Infinite, ct) },
        { "endless", async (s, ct) => { var b = new byte[64]; Array.Fill(b, (byte)'x'); while (true) await s.WriteAsync(b, ct); } },
    };

    /// <summary>
    /// A failed query leaves the hub on the device's time and makes five connections before it
    /// gives up. The read time-out of 0.3 s keeps the servers that stay open from stretching the
    /// five attempts.
    /// </summary>
    [Theory]
    [MemberData(nameof(FailingServers))]
    public void FiveFailedAttemptsChangeNothing(string kind, Func<NetworkStream, CancellationToken, Task> serve)
    {
        using var server = new LoopbackDaytime(serve);
        var hub = Hub(server, readTimeout: 0.3);
        hub.SyncTime(false);
        WaitQueries(hub);
        main.InvokePending();
        Assert.False(hub.isNetTime, kind);
        Assert.Equal(rt.WallClock.UtcNow, hub.latestSyncTime);
        Assert.Equal(5, server.Connections);
    }

    /// <summary>
    /// The same instant as the constructor's wall clock. With 730 days either way, it lets through
    /// answers from 2024-03-01 12:00 to 2028-02-29 12:00.
    /// </summary>
    private static readonly DateTime Device = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>An answer, the time this run trusted already, and why the answer is refused (null: taken).</summary>
    public static TheoryData<string, string?, string?> WindowCases => new()
    {
        { "2026-03-01 12:00:00", null, null },
        { "2024-07-15 10:20:30", null, null },          // a device clock off by a year and a half still learns the time
        { "9000-01-01 00:00:00", null, "outside the years 2000 to 2099" },
        { "2099-12-31 00:00:00", null, "more than 730 days ahead of 2026-03-01 12:00:00" }, // inside the years, far ahead of the device
        { "2100-01-01 00:00:00", null, "outside the years 2000 to 2099" },
        { "1999-12-31 23:59:59", null, "outside the years 2000 to 2099" },
        { "2001-01-01 00:00:00", null, "more than 730 days before the device's clock 2026-03-01 12:00:00" }, // far behind the device
        { "2026-02-27 12:00:00", "2026-03-01 12:00:00", "more than 24 hours before the last trusted time 2026-03-01 12:00:00" }, // two days back from what this run trusted
        { "2026-03-01 00:00:00", "2026-03-01 12:00:00", null },
        { "2026-09-01 00:00:00", "2026-03-01 12:00:00", null },  // time passed while the app was away
    };

    /// <summary>
    /// Checks the verdict together with its warning. In an accepted row the reason is null and adds
    /// nothing to the text, so the last assertion demands that no refusal of this answer was
    /// logged.
    /// </summary>
    [Theory]
    [MemberData(nameof(WindowCases))]
    public void ServerTimesAreAcceptedOnlyInsideTheSaneWindow(string answer, string? trusted, string? refused)
    {
        bool accepted = refused == null;
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            static DateTime Utc(string t) => DateTime.SpecifyKind(DateTime.Parse(t, CultureInfo.InvariantCulture), DateTimeKind.Utc);
            Assert.Equal(accepted, NetTimeWindow.Accept("test", Utc(answer), trusted == null ? null : Utc(trusted), Device));
            Assert.Equal(!accepted, sink.Contains(LogLevel.Warning, $"test: the time {answer} is refused, {refused}"));
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }

    /// <summary>
    /// Both replies parse, as 2099-07-15 and 2020-07-15, so it is the window around the device's
    /// clock that refuses them, not the format.
    /// </summary>
    [Theory]
    [InlineData(" 60506 99-07-15 10:20:30 50 0 0  45.6 UTC(NIST) *\n")]
    [InlineData(" 60506 20-07-15 10:20:30 50 0 0  45.6 UTC(NIST) *\n")]
    public void ADaytimeAnswerOutsideTheSaneWindowChangesNothing(string reply)
    {
        using var server = LoopbackDaytime.Replying(reply);
        var hub = Hub(server);
        hub.SyncTime(true);
        WaitQueries(hub);
        main.InvokePending();
        Assert.False(hub.isNetTime);
        Assert.Equal(rt.WallClock.UtcNow, hub.latestSyncTime);
        Assert.Equal(default, hub.startTime);
    }

    /// <summary>
    /// Each round lets 301 s of game time pass at one second a frame while the first query is still
    /// waiting in real time. Neither the periodic sync nor the explicit one may start a second
    /// query meanwhile.
    /// </summary>
    [Fact]
    public void ASilentServerGetsOneQueryAtATime()
    {
        using var server = new LoopbackDaytime(async (s, ct) => await Task.Delay(Timeout.Infinite, ct));
        var hub = Hub(server, readTimeout: 0.4);
        rt.Time.FixedStep = 1f;
        hub.SyncTime(true);
        for (int i = 0; i < 4; i++)
        {
            rt.RunFrames(301); // past the periodic call, and past the 30-second guard
            hub.SyncTime(false);
        }
        lock (hub.pendingQueries) Assert.Single(hub.pendingQueries);
        WaitQueries(hub);
        // Five connections are the attempts of one query; a second query would have raised the
        // count.
        Assert.Equal(5, server.Connections);
    }

    /// <summary>
    /// A missing value and a bad one both give 5 s: not a number, infinite, too large, negative,
    /// zero or no number at all.
    /// </summary>
    public static TheoryData<string?, double> TimeoutSettings => new()
    {
        { "2.5", 2.5 }, { null, 5 }, { "NaN", 5 }, { "1e300", 5 }, { "-1", 5 }, { "0", 5 }, { "Infinity", 5 }, { "soon", 5 },
    };

    /// <summary>
    /// A missing setting takes the default silently, a bad one with a warning. Port 99999 lies
    /// above the highest port, 65535, so each row also expects the default 13 and its warning.
    /// </summary>
    [Theory]
    [MemberData(nameof(TimeoutSettings))]
    public void TimeOutSettingsAreCheckedWhenRead(string? value, double seconds)
    {
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            var settings = new AppSettings();
            if (value != null) settings.Set(NetTimeSettings.KeyReadTimeout, value);
            settings.Set(NetTimeSettings.KeyDaytimePort, "99999");
            var read = NetTimeSettings.From(settings);
            Assert.Equal(TimeSpan.FromSeconds(seconds), read.ReadTimeout);
            Assert.Equal(13, read.DaytimePort);
            // A default used in a bad value's place is a warning: nothing is wrong with the run.
            Assert.Equal(value != null && seconds == 5, sink.Contains(LogLevel.Warning, $"\"{NetTimeSettings.KeyReadTimeout}\" is \"{value}\""));
            Assert.True(sink.Contains(LogLevel.Warning, "not a port"));
            Assert.False(sink.Contains(LogLevel.Error, "The setting"));
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }

    /// <summary>
    /// Without network a sync takes the wall clock, at most once in 30 s of game time unless forced
    /// by true. The wall clock is advanced by 10 s only, so the final 100 s are those 10 plus the
    /// 90 s of frames since the last sync.
    /// </summary>
    [Fact]
    public void TheThirtySecondGuardAndTheClockWithoutNetwork()
    {
        rt.Device.Reachability = InternetReachability.NotReachable;
        var hub = DataMgr.Instance;
        var start = rt.WallClock.UtcNow;
        hub.SyncTime(true);
        Assert.False(hub.iSNetworkConnected);
        rt.Time.FixedStep = 0.5f;
        rt.RunFrames(20); // 10 s
        ((ManualWallClock)rt.WallClock).Advance(TimeSpan.FromSeconds(10));
        hub.SyncTime(false);
        Assert.Equal(start, hub.latestSyncTime); // refused by the guard
        rt.RunFrames(60); // 40 s since the first sync
        hub.SyncTime(false);
        Assert.Equal(start.AddSeconds(10), hub.latestSyncTime);
        rt.RunFrames(180); // 90 s more
        Assert.Equal(start.AddSeconds(100), hub.GetNowNetTime());
    }

    /// <summary>
    /// The second InvokePending adds nothing to the list, which shows that actions leave the queue
    /// once run. The throwing action does not stop the third.
    /// </summary>
    [Fact]
    public void QueuedActionsRunInOrderOnceAndAFailureLosesNothing()
    {
        var seen = new List<int>();
        GameMain.Invoke(() => seen.Add(1));
        GameMain.Invoke(() => throw new InvalidOperationException("bad action"));
        GameMain.Invoke(() => seen.Add(3));
        main.InvokePending();
        main.InvokePending();
        Assert.Equal(new[] { 1, 3 }, seen);
    }
}
