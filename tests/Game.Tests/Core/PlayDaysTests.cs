using System.Globalization;
using System.Text.Json;
using Game.Tests.Harness;
using Play;

/// <summary>
/// Each day of a run is a new calendar day after the previous one left: the run's own local time on the next date of the
/// calendar's zone, or the previous day's leave where that is later; and every day in the years whose dates the game
/// counts and whose time the network clocks take.
/// </summary>
public sealed class PlayDaysTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("play-days-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    private static DateTime Utc(string text) =>
        DateTime.Parse(text, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);

    /// <summary>A zone, the run's first start, a day's start and leave (UTC), and the next day's start (UTC).</summary>
    public static TheoryData<string, string, string, string, string> NextStarts => new()
    {
        // No change of the clocks: 24 hours on, the leave long before.
        { "UTC", "2024-03-10T12:00:00Z", "2024-03-10T12:00:00Z", "2024-03-10T12:06:07Z", "2024-03-11T12:00:00Z" },
        { "Asia/Tokyo", "2024-03-10T12:00:00Z", "2024-03-10T12:00:00Z", "2024-03-10T12:30:00Z", "2024-03-11T12:00:00Z" },
        // A pause that took a whole day: the next day starts at the leave.
        { "UTC", "2024-03-10T12:00:00Z", "2024-03-10T12:00:00Z", "2024-03-11T12:06:07.25Z", "2024-03-11T12:06:07.25Z" },
        // The day after one that started at a late leave keeps the run's hour.
        { "UTC", "2024-03-10T12:00:00Z", "2024-03-11T12:06:07.25Z", "2024-03-11T12:40:00Z", "2024-03-12T12:00:00Z" },
        // The clocks fall back in the night: 00:30 the next date is 25 hours on.
        { "America/New_York", "2024-11-03T04:30:00Z", "2024-11-03T04:30:00Z", "2024-11-03T04:36:00Z", "2024-11-04T05:30:00Z" },
        { "America/New_York", "2024-11-03T04:30:00Z", "2024-11-03T04:30:00Z", "2024-11-04T06:00:00Z", "2024-11-04T06:00:00Z" },
        // They spring forward: 23:30 the next date is 23 hours on.
        { "America/New_York", "2024-03-10T04:30:00Z", "2024-03-10T04:30:00Z", "2024-03-10T05:00:00Z", "2024-03-11T03:30:00Z" },
        // 02:30 does not exist on the date of the spring change: past the gap, 03:30; the date after, 02:30 again.
        { "America/New_York", "2024-03-09T07:30:00Z", "2024-03-09T07:30:00Z", "2024-03-09T08:00:00Z", "2024-03-10T07:30:00Z" },
        { "America/New_York", "2024-03-09T07:30:00Z", "2024-03-10T07:30:00Z", "2024-03-10T08:00:00Z", "2024-03-11T06:30:00Z" },
        { "Europe/Berlin", "2024-03-30T01:30:00Z", "2024-03-31T01:30:00Z", "2024-03-31T01:31:00Z", "2024-04-01T00:30:00Z" },
        // A half-hour change: 02:15 is skipped once, to 02:45, and kept the day after.
        { "Australia/Lord_Howe", "2024-10-04T15:45:00Z", "2024-10-04T15:45:00Z", "2024-10-04T15:46:00Z", "2024-10-05T15:45:00Z" },
        { "Australia/Lord_Howe", "2024-10-04T15:45:00Z", "2024-10-05T15:45:00Z", "2024-10-05T15:46:00Z", "2024-10-06T15:15:00Z" },
        // 01:30 comes twice on the date of the autumn change: the first, still on summer time.
        { "America/New_York", "2024-11-02T05:30:00Z", "2024-11-02T05:30:00Z", "2024-11-02T06:00:00Z", "2024-11-03T05:30:00Z" },
        { "Europe/Berlin", "2024-10-26T00:30:00Z", "2024-10-26T00:30:00Z", "2024-10-26T01:00:00Z", "2024-10-27T00:30:00Z" },
    };

    [Theory]
    [MemberData(nameof(NextStarts))]
    public void TheNextDayStartsAtTheRunsLocalTimeOnTheNextDateOrAtTheLeave(string zone, string first, string start, string left, string next)
    {
        var calendar = new DayCalendar(TimeZoneInfo.FindSystemTimeZoneById(zone), Utc(first));
        var got = calendar.NextStart(Utc(start), Utc(left));
        Assert.Equal((Utc(next), DateTimeKind.Utc), (got, got.Kind));
    }

    [Theory]
    // Days that do not overlap keep to their local time; a pause of a day makes each day begin at the last one's leave.
    [InlineData("UTC", "2024-03-10T12:00:00Z", 3, 3600, "2024-03-12T12:00:00Z")]
    [InlineData("UTC", "2024-03-10T12:00:00Z", 3, 90000, "2024-03-12T14:00:00Z")]
    [InlineData("America/New_York", "2024-11-02T04:30:00Z", 3, 3600, "2024-11-04T05:30:00Z")]
    [InlineData("UTC", "2024-03-10T12:00:00Z", 1, 90000, "2024-03-10T12:00:00Z")]
    public void TheLastDayStartsNoLaterThanEveryDayAtItsLongestAllows(string zone, string start, int days, int longest, string last) =>
        Assert.Equal(Utc(last), new DayCalendar(TimeZoneInfo.FindSystemTimeZoneById(zone), Utc(start)).LatestLastStart(Utc(start), days, TimeSpan.FromSeconds(longest)));

    /// <summary>Runs of several days in a zone: one with a pause that takes a whole day, one across the night the clocks fall back.</summary>
    [Theory]
    [InlineData("UTC", "2024-03-10T12:00:00Z", "--days 2 --chapters 3 --pause 60:86400 --seed 1")]
    [InlineData("UTC", "2024-03-10T12:00:00Z", "--days 3 --chapter 0 --seconds 30 --pause 10:86400 --seed 2")]
    [InlineData("America/New_York", "2024-11-03T04:30:00Z", "--days 2 --chapters 2 --seed 5")]
    [InlineData("America/New_York", "2024-11-02T04:30:00Z", "--days 3 --chapter 0 --seconds 30 --pause 10:3600 --seed 3")]
    public void EachDayStartsOnALaterDateAfterThePreviousDayLeft(string zone, string clock, string options)
    {
        var lines = PlayIn(zone, ["--clock", clock, .. options.Split(' ')]);
        var calendar = TimeZoneInfo.FindSystemTimeZoneById(zone);
        var start = new DateTimeOffset(Utc(clock)).ToOffset(calendar.GetUtcOffset(Utc(clock)));
        var days = lines.Where(l => Event(l) == "day").ToList();
        var summaries = lines.Where(l => Event(l) == "summary").ToList();
        Assert.Equal(int.Parse(options.Split(' ')[1], CultureInfo.InvariantCulture), summaries.Count);
        Assert.Equal(summaries.Count - 1, days.Count);
        for (int d = 0; d < days.Count; d++)
        {
            var next = Time(days[d], "clock");
            // The next day's summary holds the leave its start-up read: the previous day's.
            var left = Time(summaries[d + 1], "previousLeave");
            Assert.True(next >= left, $"day {d + 2} starts at {next}, before day {d + 1} left at {left}");
            Assert.True(next.DateTime.Date > start.DateTime.Date, $"day {d + 2} starts at {next}, on the date of day {d + 1}'s start {start}");
            Assert.Equal(calendar.GetUtcOffset(next.UtcDateTime), next.Offset);
            start = next;
        }
        // A pause's time away is all counted on its resume, never less for a leave still ahead of the day's clock.
        var pauses = lines.Where(l => Event(l) is "pause" or "resume").ToList();
        Assert.Equal(options.Contains("--pause", StringComparison.Ordinal) ? 2 * summaries.Count : 0, pauses.Count);
        for (int p = 0; p < pauses.Count; p += 2)
        {
            Assert.Equal(("pause", "resume"), (Event(pauses[p]), Event(pauses[p + 1])));
            Assert.Equal(pauses[p].GetProperty("away").GetDouble(), pauses[p + 1].GetProperty("timeAway").GetDouble());
        }
    }

    /// <summary>Runs whose first day's hour is skipped on a later date: that day moves past the gap, the days after it keep the hour.</summary>
    [Theory]
    [InlineData("Europe/Berlin", "2024-03-30T02:30:00+01:00", 5,
        "2024-03-31T03:30:00+02:00 2024-04-01T02:30:00+02:00 2024-04-02T02:30:00+02:00 2024-04-03T02:30:00+02:00")]
    [InlineData("America/New_York", "2024-03-09T02:15:00-05:00", 4,
        "2024-03-10T03:15:00-04:00 2024-03-11T02:15:00-04:00 2024-03-12T02:15:00-04:00")]
    [InlineData("Australia/Lord_Howe", "2024-10-05T02:15:00+10:30", 3, "2024-10-06T02:45:00+11:00 2024-10-07T02:15:00+11:00")]
    public void ADayMovedPastASkippedHourDoesNotMoveTheDaysAfterIt(string zone, string clock, int days, string starts)
    {
        var lines = PlayIn(zone, ["--clock", clock, "--days", days.ToString(CultureInfo.InvariantCulture), "--chapter", "0", "--seconds", "60", "--seed", "4"]);
        var clocks = lines.Where(l => Event(l) == "day").Select(l => l.GetProperty("clock").GetString()).ToList();
        Assert.Equal(starts.Split(' '), clocks);
    }

    /// <summary>A clock, and a run's last day, outside the years: in 2019, or inside in UTC but not in the calendar's zone, whose dates the game keeps too.</summary>
    [Theory]
    [InlineData("America/New_York", "--clock 2020-01-01T02:00:00Z", "--clock needs a time in the years 2020 to 2099, in the calendar's zone America/New_York too")]
    [InlineData("Asia/Tokyo", "--clock 2099-12-31T20:00:00Z", "--clock needs a time in the years 2020 to 2099, in the calendar's zone Asia/Tokyo too")]
    [InlineData("Asia/Tokyo", "--clock 2099-12-30T20:00:00Z --days 2", "--days 2 would run the calendar past the year 2099")]
    [InlineData("UTC", "--clock 2019-06-07T12:00:00Z --days 4 --chapters 3 --seed 21", "--clock needs a time in the years 2020 to 2099")]
    public void AClockOrALastDayOutsideTheYearsIsRefused(string zone, string options, string error)
    {
        var (exit, stdout, stderr, folder) = RunIn(zone, options.Split(' '));
        Assert.Equal(2, exit);
        Assert.Equal("", stdout);
        Assert.Equal("error: " + error, stderr.Split('\n')[0]);
        Assert.False(Directory.Exists(folder), "the data folder was made");
    }

    private static string Event(JsonElement line) => line.GetProperty("event").GetString()!;

    private static DateTimeOffset Time(JsonElement line, string field) =>
        DateTimeOffset.ParseExact(line.GetProperty(field).GetString()!, "yyyy-MM-dd'T'HH:mm:sszzz", CultureInfo.InvariantCulture);

    /// <summary>The host in a child process whose calendar follows <paramref name="zone"/>; its JSON lines.</summary>
    private List<JsonElement> PlayIn(string zone, string[] options)
    {
        var (exit, stdout, errors, _) = RunIn(zone, options);
        Assert.True(exit == 0, $"exit {exit}: {errors}\n{stdout}");
        return HostLines.Json(stdout);
    }

    /// <summary>The host in a child process whose calendar follows <paramref name="zone"/>, on a new data folder.</summary>
    private (int Exit, string Stdout, string Stderr, string Folder) RunIn(string zone, string[] options)
    {
        string folder = Path.Combine(root, Guid.NewGuid().ToString("N"));
        var info = ChildRun.Host(["--data", folder, "--json", .. options]);
        info.Environment["TZ"] = zone;
        var (exit, stdout, errors) = ChildRun.Run(info);
        return (exit, stdout, errors, folder);
    }
}
