namespace Play;

/// <summary>
/// What the whole run has played, across its days: the chapter to play next, the chapters won, the stage under way,
/// and the simulated time.
/// </summary>
public sealed class Journey(int firstChapter, int chapters, int days)
{
    public int Days { get; } = days;
    /// <summary>Chapters the run plays through.</summary>
    public int Chapters { get; } = chapters;
    /// <summary>The chapter the next battle plays; 0 when the run stays in the lobby.</summary>
    public int NextChapter { get; private set; } = firstChapter;
    /// <summary>The run was asked for no chapter (--chapter 0): its days play the lobby's round and start no battle of their own.</summary>
    public bool LobbyOnly { get; } = firstChapter == 0;
    public int ChaptersWon { get; private set; }
    public int ChaptersPlayed { get; private set; }
    public int Battles { get; private set; }
    public int Day { get; set; }
    /// <summary>Whether the battle under way is a tower run.</summary>
    public bool InTower { get; set; }
    /// <summary>The chapter of the battle under way, as its start line says (a resumed or the tutorial's battle may not be <see cref="NextChapter"/>).</summary>
    public int Chapter { get; set; }
    /// <summary>The stage of the battle under way, 0 between battles.</summary>
    public int Stage { get; set; }
    public double Simulated { get; private set; }
    public bool Stopped { get; private set; }

    /// <summary>Whether every chapter of the run has been won.</summary>
    public bool ChaptersDone => NextChapter == 0 || ChaptersWon >= Chapters;

    /// <summary>How many chapters day <paramref name="day"/> (from 0) should win: what is left, shared over the days left.</summary>
    public int WinsWantedBy(int day)
    {
        int daysLeft = Math.Max(1, Days - day);
        int left = Chapters - ChaptersWon;
        return ChaptersWon + (left + daysLeft - 1) / daysLeft;
    }

    public void BattleOver(int chapter, bool won, int lastChapter)
    {
        Battles++;
        Stage = 0;
        if (!won) return;
        ChaptersWon++;
        ChaptersPlayed++;
        // After the last chapter of the content the run has nothing left to play.
        NextChapter = chapter >= lastChapter ? 0 : chapter + 1;
    }

    /// <summary>Tower runs played (the run plays one a day once the activity page opens).</summary>
    public int TowerRuns { get; private set; }

    public void TowerOver()
    {
        Battles++;
        TowerRuns++;
        Stage = 0;
    }

    public void AddSimulated(double seconds) => Simulated += seconds;

    /// <summary>Why the run was stopped, as its stop line says.</summary>
    public string? StopReason { get; private set; }

    public void Stop(string reason)
    {
        Stopped = true;
        StopReason = reason;
    }

    /// <summary>
    /// What held a day back that ended short of its share of the chapters: it was waiting for energy, its time ran
    /// out, a battle's end held the player, a chapter could not be started, or the content had no chapter left.
    /// </summary>
    public enum HeldBy { Energy, Time, StuckEnd, NotStarted, NoMoreContent }

    // Each day that ended short of its share, in order, with what held it back; a chapter that could not be started says why.
    private readonly List<(int Day, HeldBy By, string Why)> heldBack = new();

    /// <summary>Days played to their end (a day refused at its start is not one).</summary>
    public int DaysEnded { get; private set; }

    /// <summary>
    /// Day <see cref="Day"/> has ended, its share being the run's chapters won by <paramref name="winsWanted"/> (as
    /// <see cref="WinsWantedBy"/> gave it at the day's start); <paramref name="by"/> is what held it back when short of it.
    /// </summary>
    public void DayEnded(int winsWanted, HeldBy by, string why = "")
    {
        DaysEnded++;
        if (!LobbyOnly && ChaptersWon < winsWanted) heldBack.Add((Day, by, why));
    }

    /// <summary>
    /// Null when the run won the chapters asked (or asked for none), else how many of them were won and what held the
    /// rest back, as the days knew it.
    /// </summary>
    public string? Shortfall()
    {
        if (LobbyOnly || DaysEnded == 0 || ChaptersWon >= Chapters) return null;
        var causes = heldBack.GroupBy(h => h.By).Select(g => Cause(g.Key, g.Select(h => h.Day + 1).ToList(), g.First().Why)).ToList();
        // A run that stopped after a day with its share (an error line ended it) did not play the days after it.
        if (DaysEnded < Days && !Stopped) causes.Add($"the run stopped after {DayList([DaysEnded])} of {Days}");
        // "1 of the 3 chapters was won", "0 of the 1 chapter was won", "0 of the 3 chapters were won".
        string verb = ChaptersWon == 1 || Chapters == 1 ? "was" : "were";
        return $"{ChaptersWon} of the {Chapters} chapter{(Chapters == 1 ? "" : "s")} asked {verb} won: {string.Join("; ", causes)}";
    }

    private static string Cause(HeldBy by, List<int> days, string why) => by switch
    {
        HeldBy.Energy => $"out of energy and waiting for its refill when {DayList(days)} ended",
        HeldBy.Time => $"the simulated time of {DayList(days)} ran out",
        HeldBy.StuckEnd => $"a battle's end could not be left on {DayList(days)}",
        HeldBy.NotStarted => $"{why} on {DayList(days)}",
        // The days listed are those held back, not those the last chapter was won on.
        _ => $"the content has no chapter after its last, which was won, so {DayList(days)} ended short of {(days.Count == 1 ? "its" : "their")} share",
    };

    /// <summary>"day 3", "days 3 and 4", "days 1, 2 and 4".</summary>
    private static string DayList(List<int> days) => days.Count == 1
        ? $"day {days[0]}"
        : $"days {string.Join(", ", days.Take(days.Count - 1))} and {days[^1]}";
}
