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

    // The run's first chapter, days and chapters asked; each day played, as the chapters it won, what held it back and
    // why (a chapter that could not be started stops the run); the warning.
    public static TheoryData<int, int, int, string[], string> Journeys => new()
    {
        { 3, 1, 1, ["0 NotStarted chapter 3 could not be started (chapter 3 is locked)"],
            "0 of the 1 chapter asked was won: chapter 3 could not be started (chapter 3 is locked) on day 1" },
        { 1, 3, 3, ["1 Time", "0 NotStarted chapter 2 could not be started (the window Energy stays open over the lobby)"],
            "1 of the 3 chapters asked was won: chapter 2 could not be started (the window Energy stays open over the lobby) on day 2" },
        // The content's last chapter is 5.
        { 4, 1, 3, ["2 NoMoreContent"], "2 of the 3 chapters asked were won: the content has no chapter after its last, which was won, so day 1 ended short of its share" },
        { 4, 3, 3, ["2 NoMoreContent", "0 NoMoreContent", "0 NoMoreContent"],
            "2 of the 3 chapters asked were won: the content has no chapter after its last, which was won, so days 2 and 3 ended short of their share" },
        // A day with its share, after which an error line ended the run.
        { 1, 3, 3, ["1 Time"], "1 of the 3 chapters asked was won: the run stopped after day 1 of 3" },
        { 1, 4, 4, ["0 Time", "0 Energy", "0 Time", "1 Time"],
            "1 of the 4 chapters asked was won: the simulated time of days 1, 3 and 4 ran out; out of energy and waiting for its refill when day 2 ended" },
        { 1, 2, 5, ["1 StuckEnd", "1 Energy"],
            "2 of the 5 chapters asked were won: a battle's end could not be left on day 1; out of energy and waiting for its refill when day 2 ended" },
    };

    [Theory]
    [MemberData(nameof(Journeys))]
    public void TheWarningNamesEachCauseWithItsDaysAndCountsTheChaptersInWords(int first, int days, int chapters, string[] played, string warning)
    {
        var journey = new Journey(first, chapters, days);
        for (int day = 0; day < played.Length; day++)
        {
            string[] parts = played[day].Split(' ', 3);
            var by = Enum.Parse<Journey.HeldBy>(parts[1]);
            journey.Day = day;
            int wanted = journey.WinsWantedBy(day);
            for (int i = 0; i < int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture); i++) journey.BattleOver(journey.NextChapter, true, 5);
            if (by == Journey.HeldBy.NotStarted) journey.Stop(parts.Length > 2 ? parts[2] : "");
            journey.DayEnded(wanted, by, parts.Length > 2 ? parts[2] : "");
        }
        Assert.Equal(warning, journey.Shortfall());
    }
}
