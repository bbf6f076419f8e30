using Engine;

namespace vx;

/// <summary>
/// The weekly ranking's data module: the week's countdown, counted by a one-second tick and on return. The
/// ranking itself is completed with its screen.
/// </summary>
public class RankDM : DataModule
{
    /// <summary>The rivals by group (<c>RankNPCCfg.Type</c>), in table order.</summary>
    public Dictionary<int, List<RankNPCCfg>> npc = new();

    /// <summary>Game time of the next one-second tick.</summary>
    public float timeInteral;

    /// <summary>The start-up check of the position has run in this process.</summary>
    public bool rankChangeChecked;

    public override void Init()
    {
        base.Init();
        foreach (var row in ConfigMgr.GetConfigs<RankNPCCfg>() ?? Array.Empty<RankNPCCfg>())
        {
            if (!npc.TryGetValue(row.Type, out var group)) npc[row.Type] = group = new List<RankNPCCfg>();
            group.Add(row);
        }
    }

    public override void Update()
    {
        float now = (float)Runtime.Current.Time.GameTime;
        if (timeInteral < now)
        {
            timeInteral = now + 1f;
            CheckTimer(1);
        }
    }

    /// <summary>Counts the week down by <paramref name="cut"/> seconds; a week that ends is settled and the next begins.</summary>
    public void CheckTimer(int cut)
    {
        if (playerData.maxChapter < Utils.UnlcokPageChapter[4]) return;
        if (playerData.rankLeftTime == 0) InitRankTime();
        playerData.rankLeftTime = Math.Max(0, playerData.rankLeftTime - cut % Utils.RankTotalTime);
        if (playerData.rankLeftTime == 0)
        {
            InitRankTime();
            RefreshRank();
        }
        else if (cut >= Utils.RankTotalTime)
        {
            RefreshRank();
        }
        EventMgr.SendEvent(ET.RefreshRankRefreshTiming, playerData.rankLeftTime);
    }

    /// <summary>The week ends at the next Friday 00:00 UTC.</summary>
    public void InitRankTime()
    {
        var now = Runtime.Current.WallClock.UtcNow;
        int days = now.DayOfWeek switch
        {
            DayOfWeek.Monday => 4,
            DayOfWeek.Tuesday => 3,
            DayOfWeek.Wednesday => 2,
            DayOfWeek.Thursday => 1,
            DayOfWeek.Friday => 7,
            DayOfWeek.Saturday => 6,
            _ => 5,
        };
        playerData.rankLeftTime = days * 86400 - (now.Hour * 3600 + now.Minute * 60 + now.Second);
    }

    /// <summary>Marks the week as settled, to be shown.</summary>
    public void RefreshRank()
    {
        playerData.rankRefreshing = true;
        EventMgr.SendEvent(ET.RefreshRank);
    }

    /// <summary>
    /// Notes a change of the player's position in the week's list (once per process when <paramref name="init"/>):
    /// the position is that of the player's best tower stage among the rivals of the player's group, the player
    /// placed after rivals of the same stage. Nothing before the ranking opens.
    /// </summary>
    public void CheckRankChange(bool init)
    {
        if (playerData.maxChapter < Utils.UnlcokPageChapter[4]) return;
        if (init)
        {
            if (rankChangeChecked) return;
            rankChangeChecked = true;
        }
        int group = playerData.rankID == 0 ? 1 : playerData.rankID;
        if (!npc.TryGetValue(group, out var rivals) || rivals.Count == 0) return;
        int day = GetNowDay();
        int baseStage = ConfigMgr.GetConfigById<RankCfg>(group)?.Npclevel ?? 0;
        int self = playerData.maxChapterBestStage_Tower;
        int position = 0;
        foreach (var rival in rivals)
            if (baseStage + GetNpcAddStage(rival, day) >= self) position++;
        if (position != playerData.rankOrderIndex)
        {
            playerData.rankOrderChagne = true;
            playerData.rankOrderIndex = position;
        }
    }

    /// <summary>The day of the rivals' gains by the UTC weekday: Saturday 1 to Friday 7.</summary>
    public int GetNowDay() => Runtime.Current.WallClock.UtcNow.DayOfWeek switch
    {
        DayOfWeek.Saturday => 1,
        DayOfWeek.Sunday => 2,
        DayOfWeek.Monday => 3,
        DayOfWeek.Tuesday => 4,
        DayOfWeek.Wednesday => 5,
        DayOfWeek.Thursday => 6,
        _ => 7,
    };

    /// <summary>
    /// A rival's gain up to <paramref name="day"/>: the sum of its first daily draws, drawn once per week (on first
    /// use) and kept in the player record.
    /// </summary>
    /// <exception cref="FormatException">A day text is not two integers.</exception>
    public int GetNpcAddStage(RankNPCCfg rival, int day)
    {
        if (!playerData.rankNpc.TryGetValue(rival.Id, out var gains))
        {
            gains = new List<int>(7);
            foreach (var text in new[] { rival.Day1, rival.Day2, rival.Day3, rival.Day4, rival.Day5, rival.Day6, rival.Day7 })
                gains.Add(RandStage(text));
            playerData.rankNpc[rival.Id] = gains;
        }
        int sum = 0;
        for (int i = 0; i < day && i < gains.Count; i++) sum += gains[i];
        return sum;
    }

    /// <summary>A uniform draw between the least and the most of a day text ("2;5"), both included.</summary>
    /// <exception cref="FormatException">The text is not two integers.</exception>
    public static int RandStage(string? text)
    {
        var range = ListText.Ints(text);
        if (range.Count < 2) throw new FormatException($"The rival's day \"{text}\" is not the least and the most stages.");
        return Runtime.Current.Random.RangeInclusive(range[0], range[1]);
    }

    // Asked by the main window's activity tab and the activity page.
    /// <summary>The ranking has news: the player's place changed or a new week is being ranked.</summary>
    public bool HasRankChange() => playerData.rankOrderChagne || playerData.rankRefreshing;

    /// <summary>The activity tab's dot: ranking news or tower runs left today.</summary>
    public bool HasMainRedPoint() => HasRankChange() || playerData.startTowerTimes < Utils.TowerTimes;
}
