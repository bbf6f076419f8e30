using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Play;

/// <summary>Command-line options of the host program.</summary>
public sealed class PlayOptions
{
    /// <summary>The line shown under the error of a bad option.</summary>
    public const string Usage = "usage: Play [options]; Play --help lists every option and its default";

    /// <summary>
    /// The years a clock start and a run's last day may lie in: the game takes a date before 2020 as never set (a leave,
    /// the sign-in's first day, the first login), and the network clocks take no time after 2099.
    /// </summary>
    public const int FirstClockYear = 2020, LastClockYear = vx.NetTimeWindow.LastYear;

    /// <summary>The most days one run plays.</summary>
    public const int MaxDays = 365;

    /// <summary>The longest a day (and a pause's time away) may be, in seconds: one day.</summary>
    public const int MaxSeconds = 86400;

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
    /// <summary>How many days the run plays, each a fresh start of the game on the next date of the calendar.</summary>
    public int Days { get; private set; } = 1;
    public bool Json { get; private set; }
    public bool Online { get; private set; }
    public double? PauseAt { get; private set; }
    public double PauseAway { get; private set; }
    /// <summary>--help or -h: the host prints every option and does nothing else.</summary>
    public bool Help { get; private set; }
    public string? Error { get; private set; }

    private FullParser? full;

    /// <summary>
    /// The options of <paramref name="args"/>. Plain good options (each once, each value its own word) are read by
    /// hand; --help, errors and anything less plain go through the full parser, which prints the help and words the
    /// errors. The full parser costs tens of milliseconds of every start, the reading by hand next to nothing.
    /// </summary>
    public static PlayOptions Parse(string[] args) => ParsePlain(args) ?? ParseFull(args);

    /// <summary>The options read by hand, as the full parser reads them; null leaves them to the full parser.</summary>
    internal static PlayOptions? ParsePlain(string[] args)
    {
        var texts = new string?[Valued.Length];
        for (int v = 0; v < Valued.Length; v++) texts[v] = Valued[v].DefaultText;
        var given = new bool[Valued.Length];
        bool online = false, json = false;
        for (int i = 0; i < args.Length; i++)
        {
            string name = args[i];
            if (name == "--online" && !online) online = true;
            else if (name == "--json" && !json) json = true;
            else if (Array.FindIndex(Valued, o => o.Name == name) is var v && v >= 0 && !given[v]
                     && i + 1 < args.Length && IsPlainValue(args[i + 1]) && Valued[v].Problem(args[i + 1]) == null)
            {
                given[v] = true;
                texts[v] = args[++i];
            }
            else return null;
        }
        var o = new PlayOptions();
        o.Read(texts, online, json);
        return o.Error == null ? o : null;
    }

    /// <summary>The options through the full parser: --help, and the words of every error.</summary>
    internal static PlayOptions ParseFull(string[] args)
    {
        var o = new PlayOptions { full = new FullParser(args) };
        o.Help = o.full.HelpAsked;
        o.Error = o.full.Error;
        if (o.Error == null && !o.Help) o.Read(o.full.Texts(), o.full.Online, o.full.Json);
        return o;
    }

    /// <summary>Every option with its default, as --help prints it.</summary>
    public void WriteHelp(TextWriter output) => full?.WriteHelp(output);

    /// <summary>The values from the options' texts, each checked already (a default's too).</summary>
    private void Read(string?[] texts, bool online, bool json)
    {
        DataFolder = texts[0];
        if (TryInteger(texts[1], out int seed)) Seed = seed;
        if (ClockProblem(texts[2], out var start) == null) ClockStartUtc = start;
        TryChapter(texts[3], out int first);
        Chapter = first;
        TryChapters(texts[4], out int count);
        Chapters = count;
        TryDays(texts[5], out int days);
        Days = days;
        TryPositive(texts[6], out double limit);
        Seconds = limit;
        if (TryPause(texts[7], out var at, out var away)) { PauseAt = at; PauseAway = away; }
        Online = online;
        Json = json;
        Error = CalendarProblem() ?? PauseProblem();
    }

    /// <summary>A pause at or past the day's end would never come, and its second run would lengthen the day.</summary>
    private string? PauseProblem() =>
        PauseAt is { } at && at >= Seconds
            ? string.Create(CultureInfo.InvariantCulture, $"--pause {at}:{PauseAway}: the pause must come before the day's end at --seconds {Seconds}")
            : null;

    /// <summary>
    /// The last day's calendar stays in the clock's years too: its dates are saved in the records. A day may start at
    /// the previous day's leave, so the bound takes every day at its longest: its seconds, its pause's time away, its
    /// overtime, and a second for the frames' rounding.
    /// </summary>
    private string? CalendarProblem()
    {
        if (ClockStartUtc is not { } start) return null;
        var longestDay = TimeSpan.FromSeconds(Seconds + (PauseAt == null ? 0 : PauseAway) + PlayHost.OvertimeBound + 1);
        var last = new DayCalendar(PlayHost.Zone, start).LatestLastStart(start, Days, longestDay);
        return InClockYears(last) ? null : $"--days {Days} would run the calendar past the year {LastClockYear}";
    }

    /// <summary>Whether a moment lies in the clock's years both in UTC and in the calendar's zone, whose dates the game keeps too.</summary>
    private static bool InClockYears(DateTime utc) =>
        utc.Year is >= FirstClockYear and <= LastClockYear
        && TimeZoneInfo.ConvertTimeFromUtc(utc, PlayHost.Zone).Year is >= FirstClockYear and <= LastClockYear;

    /// <summary>An option with a value: its name, the error of a text it refuses (or null) and its default.</summary>
    private sealed record ValuedOption(string Name, Func<string?, string?> Problem, string? DefaultText = null);

    /// <summary>The options with a value, in the order <see cref="Read"/> takes their texts.</summary>
    private static readonly ValuedOption[] Valued =
    [
        new("--data", static t => !string.IsNullOrWhiteSpace(t) ? null : "--data needs a folder"),
        new("--seed", static t => TryInteger(t, out _) ? null : "--seed needs an integer from -2147483648 to 2147483647"),
        new("--clock", static t => ClockProblem(t, out _)),
        new("--chapter", static t => TryChapter(t, out _) ? null : "--chapter needs a chapter number (0 for none)", "1"),
        new("--chapters", static t => TryChapters(t, out _) ? null : "--chapters needs a number of chapters, 1 or more", "1"),
        new("--days", static t => TryDays(t, out _) ? null : $"--days needs a number of days from 1 to {MaxDays}", "1"),
        new("--seconds", static t => TryPositive(t, out _) ? null : $"--seconds needs a number of seconds above 0 and at most {MaxSeconds}", "1800"),
        new("--pause", static t => TryPause(t, out _, out _) ? null : $"--pause needs <at>:<away>, two numbers of seconds above 0 and at most {MaxSeconds}"),
    ];

    /// <summary>
    /// A word the full parser takes as a value and nothing else: not an option or a help name (nor one with its value
    /// after = or :), not a response file (@), not a directive ([...]).
    /// </summary>
    private static bool IsPlainValue(string word)
    {
        if (word.Length == 0 || word[0] is '-' or '@' or '[') return false;
        int cut = word.IndexOfAny(['=', ':']);
        string head = cut < 0 ? word : word[..cut];
        return head is not ("/h" or "/?");
    }

    /// <summary>
    /// The full parser, built only when the options need it. Every valued option is held as its text and read into its
    /// type after the parse: the parser's options over value types are code the ahead-of-time images cannot hold, and
    /// compiling it at start cost more than the rest of the parse. Each option's reader both checks its text during the
    /// parse and gives its value.
    /// </summary>
    private sealed class FullParser
    {
        /// <summary>The help name and the description of each option with a value, in the order of <see cref="Valued"/>.</summary>
        private static readonly (string HelpName, string Description)[] Help =
        [
            ("folder", $"the player's data folder; a folder given here holds the game's cache too, in its cache folder; a new folder is a first start, running again continues the same player (default: {DefaultFolders()})"),
            ("int", "the seed of every random draw (default: one drawn from entropy, shown on the start line)"),
            ("ISO time", $"the calendar's start, an ISO 8601 date and time, e.g. 2024-03-10T12:00:00Z (a time without an offset is UTC), in the years {FirstClockYear} to {LastClockYear} in UTC and in the calendar's zone, as is the run's last day (default: the machine's clock)"),
            ("n", "the first chapter played, started from the chapter page; 0 stays in the lobby"),
            ("n", "how many chapters the run plays through, in order, a lost one again"),
            ("n", $"days played, 1 to {MaxDays}, each a fresh start of the game at the first day's local time on the next date, or at the previous day's leave where that is later"),
            ("number", $"the time limit of each day, in simulated seconds, above 0 and at most {MaxSeconds}"),
            ("at>:<away", "at <at> simulated seconds, before the day's end, the app is paused, and resumed <away> seconds later (default: no pause)"),
        ];

        /// <summary>Where a run without --data keeps the player's files and the cache: the user's data folder.</summary>
        private static string DefaultFolders()
        {
            var paths = new Engine.AppPaths();
            paths.UseProductFolder(vx.GameBoot.ProductFolder);
            return $"{paths.PersistentDataPath}, with the cache beside it in {paths.TemporaryCachePath}";
        }

        private readonly ParseResult result;
        private readonly Option<string?>[] valued;
        private readonly Option<bool> online, json;

        public FullParser(string[] args)
        {
            valued = new Option<string?>[Valued.Length];
            for (int v = 0; v < Valued.Length; v++) valued[v] = Option(Valued[v], Help[v].HelpName, Help[v].Description);
            // Switches take no value at all: the parser's own reading of a bool would take "--json false" as off.
            online = new Option<bool>("--online") { Description = "ask the public time servers, and the web time page where net.webTimeHost is set; the net.* settings are read, and warned about, only then (default: off)", Arity = ArgumentArity.Zero };
            json = new Option<bool>("--json") { Description = "JSON lines instead of plain lines (default: plain lines)", Arity = ArgumentArity.Zero };
            var root = new RootCommand("Boots the game headless and plays it with a simple player through the lobby, printing what happened.");
            foreach (var option in valued) root.Options.Add(option);
            root.Options.Add(online);
            root.Options.Add(json);
            // No version option: the host has no version of its own to show.
            for (int i = root.Options.Count - 1; i >= 0; i--)
                if (root.Options[i] is VersionOption) root.Options.RemoveAt(i);
            result = root.Parse(args);
            HelpAsked = result.Action is System.CommandLine.Help.HelpAction;
            // An option's own error first: a missing value takes the next option as its value, which is then no stray word.
            if (result.Errors.FirstOrDefault(e => e.SymbolResult is not CommandResult) is { } bad) Error = bad.Message;
            else if (result.UnmatchedTokens.Count > 0)
                Error = SwitchGiven(args, result.UnmatchedTokens[0]) is { } flag
                    ? $"{flag} takes no value (it was given '{result.UnmatchedTokens[0]}')"
                    : $"unknown option '{result.UnmatchedTokens[0]}'";
            else if (result.Errors.Count > 0) Error = result.Errors[0].Message;
            // An empty value joined to a switch (--json=) the parser drops without a word.
            else if (SwitchGiven(args, "") is { } empty) Error = $"{empty} takes no value (it was given '')";
        }

        /// <summary>
        /// The switch (--online or --json) that <paramref name="word"/> was given to as a value (--json=yes, --json yes),
        /// or null: such a word is a mistaken value, not a stray option.
        /// </summary>
        private static string? SwitchGiven(string[] args, string word)
        {
            // An option word after a switch is the next option, unknown or not.
            if (word.StartsWith('-')) return null;
            foreach (string flag in (ReadOnlySpan<string>)["--online", "--json"])
                for (int i = 0; i < args.Length; i++)
                    if (args[i] == $"{flag}={word}" || args[i] == $"{flag}:{word}" || (args[i] == flag && i + 1 < args.Length && args[i + 1] == word))
                        return flag;
            return null;
        }

        public bool HelpAsked { get; }
        public string? Error { get; }
        public bool Online => result.GetValue(online);
        public bool Json => result.GetValue(json);

        public string?[] Texts() => Array.ConvertAll(valued, o => result.GetValue(o));

        public void WriteHelp(TextWriter output)
        {
            var help = new System.CommandLine.Help.HelpAction();
            result.InvocationConfiguration.Output = output;
            help.Invoke(result);
        }

        /// <summary>An option with a value, kept as its text.</summary>
        private static Option<string?> Option(ValuedOption spec, string helpName, string description)
        {
            var option = new Option<string?>(spec.Name)
            {
                Arity = ArgumentArity.ZeroOrMore,
                HelpName = helpName,
                Description = description,
                CustomParser = r => Text(r) is var t && spec.Problem(t) is { } error ? Fail<string?>(r, error, null) : t,
            };
            if (spec.DefaultText != null) option.DefaultValueFactory = _ => spec.DefaultText;
            // Given without a value, an option with a default would take the default without a word (its parser is not
            // asked then): that is the option's error like any other bad value.
            option.Validators.Add(r => { if (!r.Implicit && r.Tokens.Count == 0 && spec.Problem(null) is { } error) r.AddError(error); });
            return option;
        }

        // An option given twice keeps its last value; one given without a value gets the option's own error.
        private static string? Text(ArgumentResult r) => r.Tokens.Count > 0 ? r.Tokens[^1].Value : null;

        private static T Fail<T>(ArgumentResult r, string error, T value)
        {
            r.AddError(error);
            return value;
        }
    }

    // Plain digits and a plain decimal are read by hand to the same values as the platform's invariant readers give:
    // those first build the culture data, which costs milliseconds of every start.
    private static bool TryInteger(string? text, out int value)
    {
        if (text is { Length: > 0 and <= 9 } && Digits(text, 0, text.Length, out long digits))
        {
            value = (int)digits;
            return true;
        }
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>The number of the ASCII digits text[start..end], when all are digits.</summary>
    private static bool Digits(string text, int start, int end, out long value)
    {
        value = 0;
        for (int i = start; i < end; i++)
        {
            if (text[i] is < '0' or > '9') return false;
            value = value * 10 + (text[i] - '0');
        }
        return end > start;
    }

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
        if (!TryIsoTime(text, out var utc)) return "--clock needs an ISO 8601 time such as 2024-03-10T12:00:00Z";
        // Outside them the game's dates would read as never set, or the network clocks refuse the time.
        if (!InClockYears(utc))
        {
            string years = $"--clock needs a time in the years {FirstClockYear} to {LastClockYear}";
            return utc.Year is >= FirstClockYear and <= LastClockYear ? $"{years}, in the calendar's zone {PlayHost.Zone.Id} too" : years;
        }
        startUtc = utc;
        return null;
    }

    private static bool TryPositive(string? text, out double value) =>
        (TryPlainDecimal(text, out value) || double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value))
        && value > 0 && value <= MaxSeconds;

    /// <summary>
    /// Digits with at most one point inside, 15 digits at most: the whole digits and a power of ten are both exact
    /// doubles, so their quotient is the correctly rounded value, as the platform's reader gives.
    /// </summary>
    private static bool TryPlainDecimal(string? text, out double value)
    {
        value = 0;
        if (text is not { Length: > 0 and <= 16 }) return false;
        int point = text.IndexOf('.');
        if (point == 0 || point == text.Length - 1) return false;
        if (point < 0) point = text.Length;
        if (!Digits(text, 0, point, out long whole)) return false;
        long fraction = 0;
        int places = point < text.Length ? text.Length - point - 1 : 0;
        if (places > 0 && !Digits(text, point + 1, text.Length, out fraction)) return false;
        if (point + places > 15) return false;
        long scale = 1;
        for (int i = 0; i < places; i++) scale *= 10;
        value = (double)(whole * scale + fraction) / scale;
        return true;
    }

    /// <summary>
    /// An ISO 8601 date and time in its extended form, as UTC: yyyy-MM-ddTHH:mm, then :ss, then a fraction of a second
    /// (. or , and up to 7 digits), then Z, +hh:mm, +hhmm, +hh (or -), or nothing, which is UTC. Read by hand, so that
    /// nothing else is taken (the platform's reader takes any date it can make sense of, in the current year when
    /// none is given) and no culture data is built.
    /// </summary>
    private static bool TryIsoTime(string? text, out DateTime utc)
    {
        utc = default;
        if (text is not { Length: >= 16 and <= 35 }) return false;
        if (text[4] != '-' || text[7] != '-' || text[10] != 'T' || text[13] != ':') return false;
        if (!Digits(text, 0, 4, out long y) || !Digits(text, 5, 7, out long mo) || !Digits(text, 8, 10, out long d)
            || !Digits(text, 11, 13, out long h) || !Digits(text, 14, 16, out long mi))
            return false;
        int at = 16;
        long sec = 0, ticks = 0;
        if (at < text.Length && text[at] == ':')
        {
            if (at + 3 > text.Length || !Digits(text, at + 1, at + 3, out sec)) return false;
            at += 3;
            if (at < text.Length && text[at] is '.' or ',')
            {
                int first = ++at;
                while (at < text.Length && text[at] is >= '0' and <= '9') at++;
                if (at == first || at - first > 7 || !Digits(text, first, at, out ticks)) return false;
                for (int i = at - first; i < 7; i++) ticks *= 10;
            }
        }
        if (y < 1000 || mo is < 1 or > 12 || d < 1 || d > DateTime.DaysInMonth((int)y, (int)mo) || h > 23 || mi > 59 || sec > 59)
            return false;
        if (!TryIsoOffset(text, at, out var offset)) return false;
        long instant = new DateTime((int)y, (int)mo, (int)d, (int)h, (int)mi, (int)sec).Ticks + ticks - offset.Ticks;
        // The first and last days of the calendar's range, moved by an offset, can fall outside it.
        if (instant < DateTime.MinValue.Ticks || instant > DateTime.MaxValue.Ticks) return false;
        utc = new DateTime(instant, DateTimeKind.Utc);
        return true;
    }

    /// <summary>The zone designator that ends an ISO time from <paramref name="at"/> on: nothing (UTC), Z, or an offset of at most 14 hours.</summary>
    private static bool TryIsoOffset(string text, int at, out TimeSpan offset)
    {
        offset = TimeSpan.Zero;
        int left = text.Length - at;
        if (left == 0) return true;
        if (left == 1) return text[at] == 'Z';
        if (left is not (3 or 5 or 6) || text[at] is not ('+' or '-') || !Digits(text, at + 1, at + 3, out long oh)) return false;
        long om = 0;
        if (left == 6 && (text[at + 3] != ':' || !Digits(text, at + 4, at + 6, out om))) return false;
        if (left == 5 && !Digits(text, at + 3, at + 5, out om)) return false;
        if (om > 59 || oh * 60 + om > 14 * 60) return false;
        offset = new TimeSpan((int)oh, (int)om, 0);
        if (text[at] == '-') offset = -offset;
        return true;
    }
}
