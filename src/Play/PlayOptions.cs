using System.Globalization;

namespace Play;

/// <summary>Command-line options of the host program.</summary>
public sealed class PlayOptions
{
    public const string Usage =
        "usage: Play [--data <folder>] [--seed <int>] [--chapter <n>] [--seconds <number>] [--pause <at>:<away>] [--online] [--json]\n" +
        "  --chapter <n>        the chapter the simple player battles through (default 1; 0 stays in the lobby)\n" +
        "  --seconds <number>   simulated seconds at most (default 1800; a battle ends the run when it is over)\n" +
        "  --pause <at>:<away>  at <at> simulated seconds the app is paused, and resumed <away> seconds later";

    public string? DataFolder { get; private set; }
    public int Seed { get; private set; } = 1;
    public double Seconds { get; private set; } = 1800;
    public int Chapter { get; private set; } = 1;
    public bool Json { get; private set; }
    public bool Online { get; private set; }
    public double? PauseAt { get; private set; }
    public double PauseAway { get; private set; }
    public string? Error { get; private set; }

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
