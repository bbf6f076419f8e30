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
        // Every valued option is held as its text and read into its type after the parse: the parser's options
        // over value types are code the ahead-of-time images cannot hold, and compiling it at start cost more than
        // the rest of the parse. Each option's reader both checks its text during the parse and gives its value.
        var data = Valued("--data", "folder",
            "the player's data folder; a new folder is a first start, running again continues the same player (default: the user's data folder)",
            static t => !string.IsNullOrWhiteSpace(t) ? null : "--data needs a folder");
        var seed = Valued("--seed", "int",
            "the seed of every random draw (default: one drawn from entropy, shown on the start line)",
            static t => TryInteger(t, out _) ? null : "--seed needs an integer");
        var clock = Valued("--clock", "ISO time",
            $"the calendar's start, e.g. 2024-03-10T12:00:00Z, in the years {FirstClockYear} to {LastClockYear} (default: the machine's clock)",
            static t => ClockProblem(t, out _));
        var chapter = Valued("--chapter", "n",
            "the first chapter played, started from the chapter page; 0 stays in the lobby",
            static t => TryChapter(t, out _) ? null : "--chapter needs a chapter number (0 for none)", "1");
        var chapters = Valued("--chapters", "n",
            "how many chapters the run plays through, in order, a lost one again",
            static t => TryChapters(t, out _) ? null : "--chapters needs a number of chapters, 1 or more", "1");
        var days = Valued("--days", "n",
            "days played, each a fresh start of the game with the clock one day on",
            static t => TryDays(t, out _) ? null : $"--days needs a number of days from 1 to {MaxDays}", "1");
        var seconds = Valued("--seconds", "number",
            "the time limit of each day, in simulated seconds",
            static t => TryPositive(t, out _) ? null : "--seconds needs a number of seconds above 0 and at most 86400", "1800");
        var pause = Valued("--pause", "at>:<away",
            "at <at> simulated seconds the app is paused, and resumed <away> seconds later (default: no pause)",
            static t => TryPause(t, out _, out _) ? null : "--pause needs <at>:<away>, two numbers of seconds above 0");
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
        if (TryInteger(result.GetValue(seed), out int seedValue)) o.Seed = seedValue;
        if (ClockProblem(result.GetValue(clock), out var start) == null) o.ClockStartUtc = start;
        TryChapter(result.GetValue(chapter), out int first);
        o.Chapter = first;
        TryChapters(result.GetValue(chapters), out int count);
        o.Chapters = count;
        TryDays(result.GetValue(days), out int dayCount);
        o.Days = dayCount;
        TryPositive(result.GetValue(seconds), out double limit);
        o.Seconds = limit;
        if (TryPause(result.GetValue(pause), out var at, out var away)) { o.PauseAt = at; o.PauseAway = away; }
        o.Online = result.GetValue(online);
        o.Json = result.GetValue(json);
        o.Error = o.CalendarProblem();
        return o;
    }

    /// <summary>The last day's calendar stays in the clock's years too: its leave time is saved in the record.</summary>
    private string? CalendarProblem() =>
        ClockStartUtc is { } start && start.AddDays(Days - 1).Year > LastClockYear
            ? $"--days {Days} would run the calendar past the year {LastClockYear}"
            : null;

    /// <summary>Every option with its default, as --help prints it.</summary>
    public void WriteHelp(TextWriter output)
    {
        if (parsed == null) return;
        var help = new System.CommandLine.Help.HelpAction();
        parsed.InvocationConfiguration.Output = output;
        help.Invoke(parsed);
    }

    /// <summary>An option with a value, kept as its text; <paramref name="problem"/> gives the error of a text it refuses, or null.</summary>
    private static Option<string?> Valued(string name, string helpName, string description, Func<string?, string?> problem, string? defaultText = null)
    {
        var option = new Option<string?>(name)
        {
            Arity = ArgumentArity.ZeroOrMore,
            HelpName = helpName,
            Description = description,
            CustomParser = r => Text(r) is var t && problem(t) is { } error ? Fail<string?>(r, error, null) : t,
        };
        if (defaultText != null) option.DefaultValueFactory = _ => defaultText;
        // Given without a value, an option with a default would take the default without a word (its parser is not
        // asked then): that is the option's error like any other bad value.
        option.Validators.Add(r => { if (!r.Implicit && r.Tokens.Count == 0 && problem(null) is { } error) r.AddError(error); });
        return option;
    }

    private static bool TryInteger(string? text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    private static bool TryChapter(string? text, out int value) => TryInteger(text, out value) && value >= 0;

    private static bool TryChapters(string? text, out int value) => TryInteger(text, out value) && value >= 1;

    private static bool TryDays(string? text, out int value) => TryInteger(text, out value) && value is >= 1 and <= MaxDays;

    private static bool TryPause(string? text, out double at, out double away)
    {
        at = away = 0;
        var parts = (text ?? "").Split(':');
        return parts.Length == 2 && TryPositive(parts[0], out at) && TryPositive(parts[1], out away);
    }

    private static string? ClockProblem(string? text, out DateTime startUtc)
    {
        startUtc = default;
        if (!DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var start))
            return "--clock needs an ISO 8601 time such as 2024-03-10T12:00:00Z";
        // A calendar far out would overflow the clock, and its leave time would be saved in the record.
        if (start.UtcDateTime.Year is < FirstClockYear or > LastClockYear)
            return $"--clock needs a time in the years {FirstClockYear} to {LastClockYear}";
        startUtc = start.UtcDateTime;
        return null;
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
