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

    public void Stop() => Stopped = true;
}
