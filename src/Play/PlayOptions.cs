using System.Globalization;

namespace Play;

/// <summary>Command-line options of the host program.</summary>
public sealed class PlayOptions
{
    public const string Usage = "usage: Play [--data <folder>] [--seed <int>] [--seconds <number>] [--json]";

    public string? DataFolder { get; private set; }
    public int Seed { get; private set; } = 1;
    public double Seconds { get; private set; } = 5;
    public bool Json { get; private set; }
    public string? Error { get; private set; }

    public static PlayOptions Parse(string[] args)
    {
        var o = new PlayOptions();
        for (int i = 0; i < args.Length; i++)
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
                    if (!double.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || s <= 0 || s > 86400)
                        o.Error = "--seconds needs a number of seconds above 0 and at most 86400";
                    else o.Seconds = s;
                    break;
                case "--json":
                    o.Json = true;
                    break;
                default:
                    o.Error = $"unknown option '{a}'";
                    break;
            }
            if (o.Error != null) break;
        }
        return o;
    }
}
