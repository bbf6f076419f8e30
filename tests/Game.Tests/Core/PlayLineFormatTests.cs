using System.Globalization;
using System.Text.RegularExpressions;
using Game.Tests.Harness;
using Play;

/// <summary>
/// The host's plain lines read the same on every machine: numbers and times in one invariant form whatever the
/// culture and the time zone, and no value can start a line of its own.
/// </summary>
public sealed partial class PlayLineFormatTests : IDisposable
{
    private const string Clock = "2024-03-10T12:00:00Z";

    private readonly string root = Directory.CreateTempSubdirectory("play-format-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>Two days in the lobby alone, so the second day's summary has the first day's leave time.</summary>
    private static readonly string[] TwoLobbyDays = ["--seed", "4", "--clock", Clock, "--chapter", "0", "--seconds", "2", "--days", "2"];

    private string[] PlayHere(string folder)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int exit = new PlayHost(PlayOptions.Parse(["--data", folder, .. TwoLobbyDays]), output, errors).Run();
        Assert.True(exit == 0, errors.ToString() + output);
        return output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    /// <summary>The fields of the plain line of <paramref name="what"/>, the last one when there are several.</summary>
    private static Dictionary<string, string> Fields(string[] lines, string what) =>
        lines.Last(l => l.StartsWith(what + ": ", StringComparison.Ordinal))[(what.Length + 2)..]
            .Split(", ").Select(f => f.Split('=', 2)).ToDictionary(f => f[0], f => f[1]);

    [GeneratedRegex(@"^-?\d+(\.\d+)?$")]
    private static partial Regex Number();

    /// <summary>Reads a line's time: ISO 8601 with its offset.</summary>
    private static DateTimeOffset Time(string text) =>
        DateTimeOffset.ParseExact(text, "yyyy-MM-dd'T'HH:mm:sszzz", CultureInfo.InvariantCulture);

    private static void AssertInvariant(string[] lines)
    {
        var summary = Fields(lines, "summary");
        Assert.All(new[] { "simulated", "simulatedTotal", "wallTotal" }, k => Assert.Matches(Number(), summary[k]));
        var left = Time(summary["previousLeave"]);
        // The first day left a few seconds after its start, one day before the second's clock.
        Assert.InRange(left.UtcDateTime, DateTime.Parse(Clock, CultureInfo.InvariantCulture).ToUniversalTime(), DateTime.Parse(Clock, CultureInfo.InvariantCulture).ToUniversalTime().AddMinutes(1));
        Assert.Equal(new DateTimeOffset(2024, 3, 11, 12, 0, 0, TimeSpan.Zero), Time(Fields(lines, "day")["clock"]));
    }

    [Theory]
    [InlineData("de-DE")]
    [InlineData("th-TH")]
    [InlineData("ar-SA")]
    public void NumbersAndTimesAreInvariantWhateverTheCulture(string culture)
    {
        string[] lines = [];
        GameScope.InCulture(culture, () => lines = PlayHere(Path.Combine(root, culture)));
        AssertInvariant(lines);
    }

    [Fact]
    public void UnderAnotherZoneAndLocaleTheStartNamesTheZoneAndTimesCarryTheirOffset()
    {
        var info = ChildRun.Host(["--data", Path.Combine(root, "tokyo"), .. TwoLobbyDays]);
        info.Environment["TZ"] = "Asia/Tokyo";
        info.Environment["LC_ALL"] = "de_DE.UTF-8";
        info.Environment["LANG"] = "de_DE.UTF-8";
        var (exit, stdout, errors) = ChildRun.Run(info);
        var lines = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(exit == 0, $"exit {exit}: {errors}" + string.Join("\n", lines));
        Assert.Equal("Asia/Tokyo", Fields(lines, "start")["zone"]);
        AssertInvariant(lines);
        // Every time is given in the calendar's zone, with its offset there: the leave and the day's clock alike.
        Assert.Equal(TimeSpan.FromHours(9), Time(Fields(lines, "summary")["previousLeave"]).Offset);
        Assert.Equal(TimeSpan.FromHours(9), Time(Fields(lines, "day")["clock"]).Offset);
    }

    [Theory]
    [InlineData("a\\nb", "a\\\\nb")] // a backslash and an n
    [InlineData("a\nb", "a\\nb")] // a newline
    [InlineData("a\\b\\", "a\\\\b\\\\")]
    public void EachValueReadsBackOneWay(string name, string shown)
    {
        var output = new StringWriter();
        int exit = new PlayHost(PlayOptions.Parse(["--data", Path.Combine(root, name), "--seed", "4", "--clock", Clock, "--chapter", "0", "--seconds", "0.1"]), output).Run();
        Assert.Equal(0, exit);
        Assert.EndsWith(Path.DirectorySeparatorChar + shown, Fields(output.ToString().Split('\n'), "start")["data"], StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("x\ninjected: fake=1")]
    [InlineData("x\rinjected: fake=1")]
    [InlineData("x\u2028injected: fake=1")]
    [InlineData("x\u0085injected: fake=1")]
    public void AValueCannotStartALineOfItsOwn(string name)
    {
        var output = new StringWriter();
        int exit = new PlayHost(PlayOptions.Parse(["--data", Path.Combine(root, name), "--seed", "4", "--clock", Clock, "--chapter", "0", "--seconds", "1"]), output).Run();
        Assert.Equal(0, exit);
        var lines = output.ToString().Split(['\n', '\r', '\u2028', '\u2029', '\u0085'], StringSplitOptions.RemoveEmptyEntries);
        Assert.DoesNotContain(lines, l => l.StartsWith("injected", StringComparison.Ordinal));
        Assert.StartsWith("start: ", lines[0], StringComparison.Ordinal);
        Assert.Contains("injected: fake=1", lines[0], StringComparison.Ordinal);
    }

    [Fact]
    public void AnErrorLineCannotBeSplitByTheValueItNames()
    {
        // A file where the data folder should be: the error names the folder, newline and all.
        string parent = Path.Combine(root, "blocked");
        File.WriteAllText(parent, "");
        var errors = new StringWriter();
        int exit = new PlayHost(PlayOptions.Parse(["--data", Path.Combine(parent, "x\ninjected: fake=1"), "--seed", "4", "--clock", Clock, "--chapter", "0", "--seconds", "1"]), new StringWriter(), errors).Run();
        Assert.Equal(3, exit);
        var lines = errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("error: ", Assert.Single(lines), StringComparison.Ordinal);
        Assert.Contains("\\ninjected: fake=1", lines[0], StringComparison.Ordinal);
    }
}
