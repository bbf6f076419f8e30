using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Play;

/// <summary>Command-line options of the host program.</summary>
public sealed class PlayOptions
{
    /// <summary>The line shown under the error of a bad option.</summary>
    public const string Usage = "usage: Play [options]; Play --help lists every option and its default";

    /// <summary>The years a clock start may lie in: the window the network clocks accept as a sane time.</summary>
    public const int FirstClockYear = 2000, LastClockYear = 2100;

    /// <summary>The most days one run plays.</summary>
    public const int MaxDays = 365;

    public string? DataFolder { get; private set; }
    /// <summary>The seed given with --seed; null draws one from entropy.</summary>
    public int? Seed { get; private set; }

    /// <summary>The calendar's start given with --clock (UTC); null starts at the machine's clock.</summary>
    public DateTime? ClockStartUtc { get; private set; }
    /// <summary>Simulated seconds at most in each day's run.</summary>
    public double Seconds { get; private set; } = 1800;
    /// <summary>The first chapter played; 0 stays in the lobby.</summary>
    public int Chapter { get; private set; } = 1;
    /// <summary>How many chapters the run plays through, in order.</summary>
    public int Chapters { get; private set; } = 1;
    /// <summary>How many days the run plays, each a fresh start of the game one day on.</summary>
    public int Days { get; private set; } = 1;
    public bool Json { get; private set; }
    public bool Online { get; private set; }
    public double? PauseAt { get; private set; }
    public double PauseAway { get; private set; }
    /// <summary>--help or -h: the host prints every option and does nothing else.</summary>
    public bool Help { get; private set; }
    public string? Error { get; private set; }

    private ParseResult? parsed;

    public static PlayOptions Parse(string[] args)
    {
        var o = new PlayOptions();
        var data = new Option<string?>("--data")
        {
            Arity = ArgumentArity.ZeroOrMore,
            HelpName = "folder",
            Description = "the player's data folder; a new folder is a first start, running again continues the same player (default: the user's data folder)",
            CustomParser = r => Text(r) is { } t && !string.IsNullOrWhiteSpace(t) ? t : Fail<string?>(r, "--data needs a folder", null),
        };
        var seed = new Option<int?>("--seed")
        {
            Arity = ArgumentArity.ZeroOrMore,
            HelpName = "int",
            Description = "the seed of every random draw (default: one drawn from entropy, shown on the start line)",
            CustomParser = r => int.TryParse(Text(r), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : Fail<int?>(r, "--seed needs an integer", null),
        };
        var clock = new Option<DateTime?>("--clock")
        {
            Arity = ArgumentArity.ZeroOrMore,
            HelpName = "ISO time",
            Description = $"the calendar's start, e.g. 2024-03-10T12:00:00Z, in the years {FirstClockYear} to {LastClockYear} (default: the machine's clock)",
            CustomParser = ParseClock,
        };
        var chapter = new Option<int>("--chapter")
        {
            Arity = ArgumentArity.ZeroOrMore,
            HelpName = "n",
            Description = "the first chapter played, started from the chapter page; 0 stays in the lobby",
            DefaultValueFactory = _ => 1,
            CustomParser = r => int.TryParse(Text(r), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v >= 0 ? v : Fail(r, "--chapter needs a chapter number (0 for none)", 0),
        };
        var chapters = new Option<int>("--chapters")
        {
            Arity = ArgumentArity.ZeroOrMore,
            HelpName = "n",
            Description = "how many chapters the run plays through, in order, a lost one again",
            DefaultValueFactory = _ => 1,
            CustomParser = r => int.TryParse(Text(r), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v >= 1 ? v : Fail(r, "--chapters needs a number of chapters, 1 or more", 1),
        };
        var days = new Option<int>("--days")
        {
            Arity = ArgumentArity.ZeroOrMore,
            HelpName = "n",
            Description = "days played, each a fresh start of the game with the clock one day on",
            DefaultValueFactory = _ => 1,
            CustomParser = r => int.TryParse(Text(r), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v is >= 1 and <= MaxDays ? v : Fail(r, $"--days needs a number of days from 1 to {MaxDays}", 1),
        };
        var seconds = new Option<double>("--seconds")
        {
            Arity = ArgumentArity.ZeroOrMore,
            HelpName = "number",
            Description = "the time limit of each day, in simulated seconds",
            DefaultValueFactory = _ => 1800,
            CustomParser = r => TryPositive(Text(r), out var v) ? v : Fail(r, "--seconds needs a number of seconds above 0 and at most 86400", 0d),
        };
        var pause = new Option<(double At, double Away)?>("--pause")
        {
            Arity = ArgumentArity.ZeroOrMore,
            HelpName = "at>:<away",
            Description = "at <at> simulated seconds the app is paused, and resumed <away> seconds later (default: no pause)",
            CustomParser = r =>
            {
                var parts = (Text(r) ?? "").Split(':');
                return parts.Length == 2 && TryPositive(parts[0], out var at) && TryPositive(parts[1], out var away)
                    ? (at, away)
                    : Fail<(double, double)?>(r, "--pause needs <at>:<away>, two numbers of seconds above 0", null);
            },
        };
        var online = new Option<bool>("--online") { Description = "ask the public time servers (default: off)" };
        var json = new Option<bool>("--json") { Description = "JSON lines instead of plain lines (default: plain lines)" };

        var root = new RootCommand("Boots the game headless and plays it with a simple player through the lobby, printing what happened.")
        {
            data, seed, clock, chapter, chapters, days, seconds, pause, online, json,
        };
        // No version option: the host has no version of its own to show.
        for (int i = root.Options.Count - 1; i >= 0; i--)
            if (root.Options[i] is VersionOption) root.Options.RemoveAt(i);
        var result = root.Parse(args);
        o.parsed = result;
        o.Help = result.Action is System.CommandLine.Help.HelpAction;
        // An option's own error first: a missing value takes the next option as its value, which is then no stray word.
        if (result.Errors.FirstOrDefault(e => e.SymbolResult is not CommandResult) is { } bad) o.Error = bad.Message;
        else if (result.UnmatchedTokens.Count > 0) o.Error = $"unknown option '{result.UnmatchedTokens[0]}'";
        else if (result.Errors.Count > 0) o.Error = result.Errors[0].Message;
        if (o.Error != null || o.Help) return o;
        o.DataFolder = result.GetValue(data);
        o.Seed = result.GetValue(seed);
        o.ClockStartUtc = result.GetValue(clock);
        o.Chapter = result.GetValue(chapter);
        o.Chapters = result.GetValue(chapters);
        o.Days = result.GetValue(days);
        o.Seconds = result.GetValue(seconds);
        if (result.GetValue(pause) is var (at, away)) { o.PauseAt = at; o.PauseAway = away; }
        o.Online = result.GetValue(online);
        o.Json = result.GetValue(json);
        return o;
    }

    /// <summary>Every option with its default, as --help prints it.</summary>
    public void WriteHelp(TextWriter output)
    {
        if (parsed == null) return;
        var help = new System.CommandLine.Help.HelpAction();
        parsed.InvocationConfiguration.Output = output;
        help.Invoke(parsed);
    }

    private static DateTime? ParseClock(ArgumentResult r)
    {
        if (!DateTimeOffset.TryParse(Text(r), CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var start))
            return Fail<DateTime?>(r, "--clock needs an ISO 8601 time such as 2024-03-10T12:00:00Z", null);
        // A calendar far out would overflow the clock, and its leave time would be saved in the record.
        if (start.UtcDateTime.Year is < FirstClockYear or > LastClockYear)
            return Fail<DateTime?>(r, $"--clock needs a time in the years {FirstClockYear} to {LastClockYear}", null);
        return start.UtcDateTime;
    }

    // An option given twice keeps its last value; one given without a value gets the option's own error.
    private static string? Text(ArgumentResult r) => r.Tokens.Count > 0 ? r.Tokens[^1].Value : null;

    private static T Fail<T>(ArgumentResult r, string error, T value)
    {
        r.AddError(error);
        return value;
    }

    private static bool TryPositive(string? text, out double value) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && value > 0 && value <= 86400;
}
