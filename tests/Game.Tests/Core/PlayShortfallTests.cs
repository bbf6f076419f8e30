using Play;
using vx;

/// <summary>A run that wins fewer chapters than asked says so in its last line, and what held the rest back; its exit code stays 0.</summary>
public sealed class PlayShortfallTests : IDisposable
{
    private const string Clock = "2024-03-10T12:00:00Z";

    private readonly string root = Directory.CreateTempSubdirectory("play-shortfall-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    private static (int Exit, string[] Lines) Play(params string[] args)
    {
        var output = new StringWriter();
        int exit = new PlayHost(PlayOptions.Parse(["--seed", "1", "--clock", Clock, .. args]), output).Run();
        return (exit, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    // Whether the run plays on a profile that has played its first day and spent all its energy; the run's options;
    // its last line.
    public static TheoryData<bool, string[], string> Runs => new()
    {
        // A new player's tutorial wins two chapters; the day's time is over before a third.
        { false, ["--chapters", "5", "--seconds", "300"], "warning: message=2 of the 5 chapters asked were won: the simulated time of day 1 ran out" },
        // The start button offers the energy window: the day waits for a refill that does not come in time.
        { true, ["--chapter", "3", "--chapters", "2", "--seconds", "120"],
            "warning: message=0 of the 2 chapters asked were won: out of energy and waiting for its refill when day 1 ended" },
        // Out of energy on the first day, the next day's refill (a day away) lets it win both.
        { true, ["--chapter", "3", "--chapters", "2", "--seconds", "600", "--days", "2"], "summary: " },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void TheLastLineSaysHowManyChaptersWereWonAndWhatHeldTheRestBack(bool spent, string[] options, string last)
    {
        string data = Path.Combine(root, "data");
        if (spent)
        {
            Assert.Equal(0, Play(["--data", data, "--seconds", "300"]).Exit);
            // The record left with no energy, and a leave after this run's clock: no time away refills it.
            string file = Path.Combine(data, "vx.PlayerData.data");
            var record = DataMgr.Deserialize<PlayerData>(File.ReadAllBytes(file));
            record.energy = 0;
            File.WriteAllBytes(file, DataMgr.Serialize(record));
        }
        var (exit, lines) = Play(["--data", data, .. options]);
        Assert.True(exit == 0, string.Join("\n", lines));
        Assert.StartsWith(last, lines[^1], StringComparison.Ordinal);
        // Said once, at the end.
        Assert.Equal(last.StartsWith("warning: ", StringComparison.Ordinal) ? 1 : 0, lines.Count(l => l.Contains(" chapters asked ", StringComparison.Ordinal)));
    }
}
