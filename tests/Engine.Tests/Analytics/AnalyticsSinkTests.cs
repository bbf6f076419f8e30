/*
 * Checks where analytics and attribution calls end up. The constructor points a fresh runtime at
 * its own temporary folder and a manual clock, so the default sink writes there with known times.
 * Tests then send events through the runtime, or through a sink of their own, and read back the
 * file, the log or the recorder. The failure cases put something unusable at the file's path and
 * expect a warning instead of an exception.
 */
using Thing = NotAFileAtAName.Thing;
using System.Text.Json;
using Engine;
using Engine.Tests;

/// <summary>The analytics sinks: JSON lines in the data folder by default, a recorder for tests; keys never written.</summary>
public sealed class AnalyticsSinkTests : IDisposable
{
    private const string Key = "0123456789abcdef01234567";
    private readonly string folder = Directory.CreateTempSubdirectory("analytics").FullName;
    private readonly Runtime rt = Runtime.Start(1);

    public AnalyticsSinkTests()
    {
        rt.Paths.PersistentDataPath = folder;
        rt.WallClock = new ManualWallClock(new DateTime(2024, 3, 10, 4, 0, 0, DateTimeKind.Utc));
    }

    /// <summary>
    /// xUnit makes a new instance for each test case, so this removes the folder of one case only.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, true);

    [Fact]
    public void TheDefaultSinkWritesOneLinePerEventInTheDataFolder()
    {
        rt.Analytics.Start(Key, "channel", false);
        rt.Attribution.Start("fedcba9876543210fedcba9876543210", "");
        rt.Analytics.Send(new AnalyticsEvent("Stage_Start", new[] { new KeyValuePair<string, string>("id", "101") }));
        rt.Analytics.Send(new AnalyticsEvent("InterstitialAD", Array.Empty<KeyValuePair<string, string>>()));

        var file = Path.Combine(folder, "analytics.jsonl");
        var lines = File.ReadAllLines(file);
        // Each Start writes a line too, so the two events sent are lines[2] and lines[3].
        Assert.Equal(4, lines.Length);
        var stage = JsonDocument.Parse(lines[2]).RootElement;
        // The manual clock's time in round-trip form: seven decimals of the second, and Z because
        // the clock was given a UTC time.
        Assert.Equal("2024-03-10T04:00:00.0000000Z", stage.GetProperty("time").GetString());
        Assert.Equal("Stage_Start", stage.GetProperty("event").GetString());
        Assert.Equal("101", stage.GetProperty("params").GetProperty("id").GetString());
        Assert.Equal("InterstitialAD", JsonDocument.Parse(lines[3]).RootElement.GetProperty("event").GetString());

        string all = File.ReadAllText(file);
        Assert.DoesNotContain(Key, all);
        Assert.DoesNotContain("fedcba9876543210fedcba9876543210", all);
        Assert.Contains("\"channel\":\"channel\"", all);
    }

    [Fact]
    public void AnUnwritableFileIsWarnedOnceAndTheGameGoesOn()
    {
        var logs = new MemoryLogSink();
        Log.AddSink(logs);
        try
        {
            // A plain file used as a folder makes the path impossible to open on any platform,
            // with no need to change permissions.
            var blocked = Path.Combine(folder, "blocked");
            File.WriteAllText(blocked, "a file where a folder should be");
            var sink = new JsonLinesAnalytics(() => Path.Combine(blocked, "analytics.jsonl"), rt.WallClock);
            sink.Send(new AnalyticsEvent("a", Array.Empty<KeyValuePair<string, string>>()));
            sink.Send(new AnalyticsEvent("b", Array.Empty<KeyValuePair<string, string>>()));
            // Both sends fail, but only the first may warn; a warning for each event would flood
            // the log.
            Assert.Single(logs.Messages(LogLevel.Warning));
        }
        finally { Log.RemoveSink(logs); }
    }

    [Theory]
    [InlineData(Thing.Folder, "a folder")]
    [InlineData(Thing.LinkToAFile, "a link")]
    [InlineData(Thing.BrokenLink, "a link")]
    [InlineData(Thing.NamedPipe, "a named pipe")]
    public async Task WhatIsNotAFileAtItsNameIsSetAsideAndTheLinesGoToAFreshFile(Thing thing, string what)
    {
        // The links and pipes are made for Unix-like systems; on Windows the cases pass without
        // checking anything.
        if (OperatingSystem.IsWindows()) return;
        string file = Path.Combine(folder, JsonLinesAnalytics.FileName);
        string outside = Path.Combine(Directory.CreateTempSubdirectory("analytics-outside").FullName, "target");
        // Only this case has a target to protect. For the broken link the target must stay
        // missing, which the check on it at the end relies on.
        if (thing == Thing.LinkToAFile) File.WriteAllText(outside, "outside\n");
        NotAFileAtAName.Make(thing, file, outside);
        var logs = new MemoryLogSink();
        Log.AddSink(logs);
        try
        {
            // A pipe opened to be written waits for a reader: the guard turns a hang into a failure.
            var send = Task.Run(() => rt.Analytics.Send(new AnalyticsEvent("a", Array.Empty<KeyValuePair<string, string>>())));
            await send.WaitAsync(Patience.Bound);
        }
        finally { Log.RemoveSink(logs); }

        Assert.Single(File.ReadAllLines(file));
        Assert.Null(SafeFile.NotAFile(file));
        // The name set aside is worked out from the clock, which stands still here, so the same
        // call finds what the sink moved. It must still be the same kind of thing, not a copy of
        // its content.
        Assert.Equal(what, SafeFile.NotAFile(SaveFileNames.SetAside(file, rt.WallClock.UtcNow)));
        Assert.Contains(logs.Messages(LogLevel.Warning), m => m.Contains("set aside", StringComparison.Ordinal));
        // Nothing was written through the link: its target keeps its text, and in the other cases
        // no file has appeared there.
        Assert.Equal(thing == Thing.LinkToAFile ? "outside\n" : null, File.Exists(outside) ? File.ReadAllText(outside) : null);
        Directory.Delete(Path.GetDirectoryName(outside)!, true);
    }

    [Fact]
    public void TheRecorderKeepsStartsAndEventsWithTheirParameters()
    {
        var recorder = new AnalyticsRecorder();
        // One recorder takes both roles, and it is put in before the first Start so that the
        // default sink has nothing to write.
        rt.Analytics = recorder;
        rt.Attribution = recorder;
        rt.Analytics.Start(Key, "store", true);
        rt.Attribution.Start("id", "");
        rt.Analytics.Send(new AnalyticsEvent("Stage_Fail", new[] { new KeyValuePair<string, string>("id", "203") }));
        Assert.Equal((Key, "store", true), recorder.Started);
        Assert.Equal(("id", ""), recorder.AttributionStarted);
        Assert.Equal("203", Assert.Single(recorder.Events)["id"]);
        Assert.False(File.Exists(Path.Combine(folder, "analytics.jsonl")));
    }
}
