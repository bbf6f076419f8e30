using System.Globalization;
using System.Text;
using Engine;
using Game.Tests.Harness;
using Game.Tests.Data;
using vx;

namespace Game.Tests.Core;

/// <summary>
/// The sign-in calendar's clock against a time page served on loopback. Frames are a quarter second, so one second
/// of real time is exactly four frames; the page's answer is awaited on its task and then handed over by one frame.
/// </summary>
public sealed class LocalTimeTests : IDisposable
{
    /// <summary>2024-07-15 08:00:30 UTC in milliseconds since 1970.</summary>
    private const long July15 = 1721030430000;

    private const float Frame = 0.25f;

    private readonly DataScope scope = new();
    private readonly DataMgr hub;
    private readonly Runtime rt;
    private readonly LoopbackHttpServer server;
    private readonly List<string> requests = new();
    private readonly ManualResetEventSlim gate = new(true);
    private volatile Func<LoopbackHttpServer.Reply?> page = () => LoopbackHttpServer.Reply.Ok("x=" + July15);
    private int ticks;

    public LocalTimeTests()
    {
        hub = scope.Boot();
        rt = Runtime.Current;
        rt.Time.FixedStep = Frame;
        server = new LoopbackHttpServer(path =>
        {
            lock (requests) requests.Add(path);
            // A closed gate holds the answer back, so frames can pass while the fetch runs.
            gate.Wait(TestWorld.Patience);
            return page();
        });
        hub.NetSettings = new NetTimeSettings { DaytimeHosts = [], WebTimeHost = "127.0.0.1", WebTimePort = server.Port };
        rt.Device.Reachability = InternetReachability.ViaLocalNetwork;
        EventMgr.Register(ET.Net_Time, () => ticks++);
    }

    public void Dispose()
    {
        gate.Set();
        server.Dispose();
        gate.Dispose();
        scope.Dispose();
    }

    private int Requests
    {
        get { lock (requests) return requests.Count; }
    }

    /// <summary>A clock object as start-up makes it, after its first frame.</summary>
    private LocalTime StartClock(bool isTest = false)
    {
        var clock = new Node("LocalTime").AddComponent<LocalTime>();
        clock.isTest = isTest;
        Assert.Same(clock, LocalTime.Instance);
        rt.Step();
        return clock;
    }

    /// <summary>Waits for the page's answer (or the request's failure), then steps the frame that delivers it.</summary>
    private async Task Answer(LocalTime clock)
    {
        var fetch = clock.PendingFetch;
        Assert.NotNull(fetch);
        await fetch.Task.WaitAsync(TestWorld.Patience);
        rt.Step();
        Assert.False(clock.isGettingTime);
        Assert.Null(clock.PendingFetch);
    }

    private async Task<LocalTime> RunningClock()
    {
        var clock = StartClock();
        await Answer(clock);
        Assert.True(clock.isNet);
        return clock;
    }

    private void Resume()
    {
        rt.Pause(true);
        rt.Pause(false);
    }

    // ------------------------------------------------------------------ the page's body

    [Theory]
    [InlineData("x=1721030430000", 1721030430000d)]
    [InlineData("x=1721030430000\r\n", 1721030430000d)] // the page's line end
    [InlineData("ab0", 0d)]                              // 1970-01-01 00:00 itself
    [InlineData("1721030430000", 21030430000d)]          // the first two characters go whatever they are
    [InlineData("x=253402214399999", 253402214399999d)]  // 9999-12-30: a day short of the end, room for a zone
    public void TheBodyIsTwoCharactersThenMilliseconds(string body, double millis)
    {
        Assert.True(LocalTime.TryParseBody(body, out var read));
        Assert.Equal(millis, read);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("\r\n\t ")]
    [InlineData("x")]
    [InlineData("x=")]
    [InlineData("x=  \n")]
    [InlineData("x=abc")]
    [InlineData("x=17210304x0000")]
    [InlineData("x=2024-07-15 08:00:30")]
    [InlineData("x=NaN")]
    [InlineData("x=Infinity")]
    [InlineData("x=-1")]
    [InlineData("x=-1721030430000")]
    [InlineData("x=253402300799999")]            // 9999-12-31 23:59:59.999 UTC: no room for a zone or a tick
    [InlineData("x=99999999999999999999")]
    [InlineData("x=1e300")]
    public void UnreadableBodiesAreRefused(string? body) => Assert.False(LocalTime.TryParseBody(body, out _));

    [Theory]
    [InlineData("x=99999999999999999999")]
    [InlineData("x=-5")]
    [InlineData("x=not a time")]
    public async Task AnUnreadableAnswerLeavesTheClockUnfetchedAndLogsNoError(string body)
    {
        page = () => LoopbackHttpServer.Reply.Ok(body);
        var clock = StartClock();
        await Answer(clock);
        rt.RunSeconds(3);
        Assert.False(clock.isNet);
        Assert.Equal(default, clock.netTime);
        Assert.Equal(0, ticks);
        Assert.Empty(scope.Logs.Messages(LogLevel.Error));
    }

    /// <summary>A page time out of the sane window never reaches the clock nor the sign-in start.</summary>
    [Theory]
    [InlineData("9000-01-01 00:00:00")]
    [InlineData("2099-06-01 00:00:00")]
    [InlineData("2001-01-01 00:00:00")]
    public async Task APageTimeOutsideTheSaneWindowIsRefusedAndLogged(string utc)
    {
        long millis = (long)(DateTime.Parse(utc, System.Globalization.CultureInfo.InvariantCulture) - DateTime.UnixEpoch).TotalMilliseconds;
        page = () => LoopbackHttpServer.Reply.Ok("x=" + millis);
        var clock = StartClock();
        await Answer(clock);
        rt.RunSeconds(3);
        Assert.False(clock.isNet);
        Assert.True(hub.playerData.signStartDate.Year < 2020);
        Assert.True(scope.Logs.Contains(LogLevel.Warning, "web time: the time "));
    }

    // ------------------------------------------------------------------ the moment and the first sign-in day

    [Theory]
    [InlineData(8, "2024-07-15 16:00:30", "2024-07-15")]
    [InlineData(0, "2024-07-15 08:00:30", "2024-07-15")]
    [InlineData(14, "2024-07-15 22:00:30", "2024-07-15")]
    [InlineData(-9, "2024-07-14 23:00:30", "2024-07-14")] // west of UTC the local day is still the 14th
    [InlineData(-12, "2024-07-14 20:00:30", "2024-07-14")]
    public async Task TheFetchedMomentIsLocalTimeAndANewPlayerSignsInFromThatDay(int offsetHours, string local, string firstDay)
    {
        scope.Clock.LocalOffset = TimeSpan.FromHours(offsetHours);
        Assert.True(hub.playerData.signStartDate.Year < 2020);

        var clock = await RunningClock();

        Assert.Equal(new[] { LocalTime.TimePath }, requests);
        Assert.Equal(At(local), clock.netTime);
        Assert.Equal(DateTimeKind.Local, clock.netTime.Kind);
        Assert.Equal(At(firstDay), hub.playerData.signStartDate);
        Assert.Equal(TimeSpan.Zero, hub.playerData.signStartDate.TimeOfDay);
    }

    [Theory]
    [InlineData("2020-01-01 00:00:00", "2020-01-01 00:00:00")]
    [InlineData("2023-05-06 13:14:15", "2023-05-06 13:14:15")] // even an odd time of day stays as it is
    [InlineData("2030-02-03 00:00:00", "2030-02-03 00:00:00")] // a day after the page's: still kept
    [InlineData("2019-12-31 00:00:00", "2024-07-15 00:00:00")] // before 2020 counts as never set
    [InlineData("0001-01-01 00:00:00", "2024-07-15 00:00:00")]
    public async Task AFirstDayAlreadySetIsNeverChanged(string before, string after)
    {
        hub.playerData.signStartDate = At(before);
        var clock = await RunningClock();
        rt.RunSeconds(3);
        Resume();
        await Answer(clock);
        rt.RunSeconds(2);
        Assert.Equal(At(after), hub.playerData.signStartDate);
    }

    // ------------------------------------------------------------------ one fetch at a time

    [Fact]
    public async Task AResumeDuringAFetchStartsNoSecondOne()
    {
        gate.Reset();
        var clock = StartClock();
        var fetch = clock.PendingFetch;
        Assert.True(clock.isGettingTime);

        rt.RunSeconds(1);
        Resume();
        clock.LoadTime(true);
        rt.RunSeconds(1);
        Assert.Same(fetch, clock.PendingFetch);
        Assert.True(clock.isGettingTime);

        gate.Set();
        await Answer(clock);
        rt.RunSeconds(5);
        Assert.Equal(1, Requests);
        Assert.Equal(5, ticks); // one tick routine, not two
    }

    [Fact]
    public async Task AResumeOnARunningClockFetchesAgainAndTicksOnFromTheNewTime()
    {
        var clock = await RunningClock();
        rt.RunSeconds(3);
        Assert.Equal(3, ticks);

        clock.LoadTime(false); // already fetched: nothing to do
        Assert.Null(clock.PendingFetch);

        page = () => LoopbackHttpServer.Reply.Ok("x=" + (July15 + 3_600_000));
        Resume();
        Assert.True(clock.isGettingTime);
        await Answer(clock);
        Assert.Equal(At("2024-07-15 17:00:30"), clock.netTime);
        rt.RunSeconds(2);
        Assert.Equal(2, Requests);
        Assert.Equal(5, ticks);
        Assert.Equal(At("2024-07-15 17:00:32"), clock.netTime);
    }

    // ------------------------------------------------------------------ ticking on real time

    [Fact]
    public async Task TenSecondsGiveTenTicksEvenWithTheGameTimeStopped()
    {
        var clock = await RunningClock();
        var fetched = clock.netTime;
        rt.Time.TimeScale = 0f;
        double gameTime = rt.Time.GameTime;

        rt.RunSeconds(1 - Frame);
        Assert.Equal(0, ticks); // the first tick comes a second after the fetch
        rt.Step();
        Assert.Equal(1, ticks);
        rt.RunSeconds(9);

        Assert.Equal(10, ticks);
        Assert.Equal(fetched.AddSeconds(10), clock.netTime);
        Assert.Equal(gameTime, rt.Time.GameTime);
    }

    // ------------------------------------------------------------------ failures

    /// <summary>Answers that give no time: empty, blank, not a number, an error page, and a page that never answers.</summary>
    public static TheoryData<string> Failures => new() { "empty", "blank", "text", "404", "silent" };

    private void Fail(string kind)
    {
        if (kind == "silent") rt.Web.Timeout = TimeSpan.FromMilliseconds(200);
        page = kind switch
        {
            "empty" => () => LoopbackHttpServer.Reply.Ok(""),
            "blank" => () => LoopbackHttpServer.Reply.Ok("  \r\n"),
            "text" => () => LoopbackHttpServer.Reply.Ok("x=soon"),
            "404" => () => new LoopbackHttpServer.Reply(404, "Not Found", Encoding.UTF8.GetBytes("x=1721030430000")),
            "silent" => () => null,
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };
    }

    [Theory]
    [MemberData(nameof(Failures))]
    public async Task AFailedFirstFetchClearsTheFlagAndTheNextResumeTriesAgain(string kind)
    {
        Fail(kind);
        var clock = StartClock();
        await Answer(clock);
        rt.RunSeconds(3);
        Assert.False(clock.isNet);
        Assert.Equal(0, ticks);

        rt.Web.Timeout = TestWorld.Patience;
        page = () => LoopbackHttpServer.Reply.Ok("x=" + July15);
        Resume();
        await Answer(clock);
        rt.RunSeconds(2);
        Assert.Equal(2, Requests);
        Assert.True(clock.isNet);
        Assert.Equal(At("2024-07-15 16:00:32"), clock.netTime);
        Assert.Equal(2, ticks);
    }

    [Theory]
    [MemberData(nameof(Failures))]
    public async Task AFailedRefreshKeepsTheRunningClockTicking(string kind)
    {
        var clock = await RunningClock();
        rt.RunSeconds(3);
        var before = clock.netTime;

        Fail(kind);
        Resume();
        Assert.True(clock.isGettingTime);
        await Answer(clock);
        rt.RunSeconds(4);

        Assert.True(clock.isNet);
        Assert.Equal(7, ticks);
        Assert.Equal(before.AddSeconds(4), clock.netTime);
    }

    [Theory]
    [InlineData(600, 600)]
    [InlineData(-600, 0)]   // a clock set back while away takes nothing off
    public async Task AFailedRefreshAfterAPauseCatchesUpTheTimeAway(int awaySeconds, int caughtUp)
    {
        var clock = await RunningClock();
        rt.RunSeconds(3);
        var before = clock.netTime;

        rt.Pause(true);
        scope.Clock.Advance(TimeSpan.FromSeconds(awaySeconds));
        Fail("text");
        rt.Pause(false);
        await Answer(clock);
        Assert.Equal(before.AddSeconds(caughtUp), clock.netTime);
        rt.RunSeconds(1);
        Assert.Equal(before.AddSeconds(caughtUp + 1), clock.netTime);

        // Counted once: a later failed refresh without time away adds nothing more.
        var after = clock.netTime;
        Resume();
        await Answer(clock);
        Assert.Equal(after, clock.netTime);
    }

    [Fact]
    public async Task TheSecondsAFailedRefreshTookAreNotLost()
    {
        var clock = await RunningClock();
        rt.RunSeconds(3);
        var before = clock.netTime;

        gate.Reset();
        Fail("text");
        Resume();
        rt.RunSeconds(2);
        Assert.Equal(3, ticks); // no tick while the refresh runs
        Assert.Equal(before, clock.netTime);

        gate.Set();
        await Answer(clock);    // 2.25 s after the resume
        Assert.Equal(before.AddSeconds(2), clock.netTime);
        rt.RunSeconds(1);
        Assert.Equal(4, ticks);
        Assert.Equal(before.AddSeconds(3), clock.netTime);
    }

    [Fact]
    public async Task WithoutNetworkNothingIsFetchedUntilAResumeFindsIt()
    {
        rt.Device.Reachability = InternetReachability.NotReachable;
        var clock = StartClock();
        Assert.Null(clock.PendingFetch);
        Assert.False(clock.isGettingTime);
        Resume();
        rt.RunSeconds(2);
        Assert.False(clock.isNet);
        Assert.Equal(0, Requests);

        rt.Device.Reachability = InternetReachability.ViaCarrier;
        Resume();
        await Answer(clock);
        Assert.True(clock.isNet);
        Assert.Equal(1, Requests);
    }

    // ------------------------------------------------------------------ test mode

    [Fact]
    public void TestModeRunsOnTheDeviceTimeAndTicksEverySecond()
    {
        rt.Device.Reachability = InternetReachability.NotReachable; // test mode needs no network
        var clock = StartClock(isTest: true);
        var start = scope.Clock.Now;

        Assert.True(clock.isNet);
        Assert.Null(clock.PendingFetch);
        Assert.Equal(start, clock.netTime);
        var line = Assert.Single(scope.Logs.Messages(LogLevel.Info), m => m.StartsWith("Test Time:", StringComparison.Ordinal));
        Assert.Equal(start, DateTime.Parse(line["Test Time:".Length..], CultureInfo.InvariantCulture));
        Assert.True(hub.playerData.signStartDate.Year < 2020); // fixed by the first tick, not by the start

        rt.RunSeconds(3);
        Assert.Equal(3, ticks);
        Assert.Equal(start.AddSeconds(3), clock.netTime);
        Assert.Equal(start.Date, hub.playerData.signStartDate);

        // A resume reads the device time again and restarts the tick: still one per second.
        scope.Clock.Advance(TimeSpan.FromHours(1));
        Resume();
        Assert.Equal(scope.Clock.Now, clock.netTime);
        Assert.Equal(2, scope.Logs.Messages(LogLevel.Info).Count(m => m.StartsWith("Test Time:", StringComparison.Ordinal)));
        rt.RunSeconds(2);
        Assert.Equal(5, ticks);
        Assert.Equal(0, Requests);
    }

    private static DateTime At(string text) =>
        DateTime.SpecifyKind(DateTime.Parse(text, CultureInfo.InvariantCulture), DateTimeKind.Local);
}
