using System.Globalization;

namespace Play;

/// <summary>Command-line options of the host program.</summary>
public sealed class PlayOptions
{
    public const string Usage =
        "usage: Play [--data <folder>] [--seed <int>] [--clock <ISO time>] [--chapter <n>] [--seconds <number>] [--pause <at>:<away>] [--online] [--json]\n" +
        "  --seed <int>         the seed of every random draw; without it one is drawn from entropy (the start line shows it)\n" +
        "  --clock <ISO time>   the calendar's start (years 2000 to 2100), e.g. 2024-03-10T12:00:00Z; without it the machine's clock\n" +
        "  --chapter <n>        the chapter the simple player battles through (default 1; 0 stays in the lobby)\n" +
        "  --seconds <number>   simulated seconds at most (default 1800; a battle ends the run when it is over)\n" +
        "  --pause <at>:<away>  at <at> simulated seconds the app is paused, and resumed <away> seconds later";

    public string? DataFolder { get; private set; }
    /// <summary>The seed given with --seed; null draws one from entropy.</summary>
    public int? Seed { get; private set; }

    /// <summary>The calendar's start given with --clock (UTC); null starts at the machine's clock.</summary>
    public DateTime? ClockStartUtc { get; private set; }
    public double Seconds { get; private set; } = 1800;
    public int Chapter { get; private set; } = 1;
    public bool Json { get; private set; }
    public bool Online { get; private set; }
    public double? PauseAt { get; private set; }
    public double PauseAway { get; private set; }
    public string? Error { get; private set; }

    /// <summary>The years a clock start may lie in: the window the network clocks accept as a sane time.</summary>
    public const int FirstClockYear = 2000, LastClockYear = 2100;

    public static PlayOptions Parse(string[] args)
    {
        var o = new PlayOptions();
        for (int i = 0; i < args.Length && o.Error == null; i++)
        {
            string a = args[i];
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (a)
            {
                case "--data":
                    o.DataFolder = Next();
                    if (string.IsNullOrWhiteSpace(o.DataFolder)) o.Error = "--data needs a folder";
                    break;
                case "--seed":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed)) o.Error = "--seed needs an integer";
                    else o.Seed = seed;
                    break;
                case "--clock":
                    if (!DateTimeOffset.TryParse(Next(), CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var start))
                        o.Error = "--clock needs an ISO 8601 time such as 2024-03-10T12:00:00Z";
                    // A calendar far out would overflow the clock, and its leave time would be saved in the record.
                    else if (start.UtcDateTime.Year is < FirstClockYear or > LastClockYear)
                        o.Error = $"--clock needs a time in the years {FirstClockYear} to {LastClockYear}";
                    else o.ClockStartUtc = start.UtcDateTime;
                    break;
                case "--seconds":
                    if (!TryPositive(Next(), out var s)) o.Error = "--seconds needs a number of seconds above 0 and at most 86400";
                    else o.Seconds = s;
                    break;
                case "--pause":
                    var parts = (Next() ?? "").Split(':');
                    if (parts.Length != 2 || !TryPositive(parts[0], out var at) || !TryPositive(parts[1], out var away))
                        o.Error = "--pause needs <at>:<away>, two numbers of seconds above 0";
                    else { o.PauseAt = at; o.PauseAway = away; }
                    break;
                case "--chapter":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var chapter) || chapter < 0) o.Error = "--chapter needs a chapter number (0 for none)";
                    else o.Chapter = chapter;
                    break;
                case "--online":
                    o.Online = true;
                    break;
                case "--json":
                    o.Json = true;
                    break;
                default:
                    o.Error = $"unknown option '{a}'";
                    break;
            }
        }
        return o;
    }

    private static bool TryPositive(string? text, out double value) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && value > 0 && value <= 86400;
}
