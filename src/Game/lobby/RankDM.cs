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

    /// <summary>The week's countdown is wall time: it ticks on real time, whatever the battle's time scale.</summary>
    public override void Update()
    {
        float now = (float)Runtime.Current.Time.RealTimeSinceStartup;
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
        // Time away that is negative (a clock set back) counts as none.
        cut = Math.Max(cut, 0);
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

    /// <summary>
    /// Marks the week as ended, to be settled when the ranking is next opened. The player's place is taken now,
    /// from the week's final standings (all seven days of the rivals' gains), so that the settlement pays the place
    /// held when the week ended, not one computed later in the next week. However many weeks pass, it settles once.
    /// </summary>
    public void RefreshRank()
    {
        if (!playerData.rankRefreshing)
        {
            int place = SelfIndex(GetRankInfo(7));
            if (place >= 0) playerData.rankOrderIndex = place;
        }
        playerData.rankRefreshing = true;
        EventMgr.SendEvent(ET.RefreshRank);
    }

    /// <summary>The week's list, highest stage first: the rivals of the player's group and the player.</summary>
    public List<RankWindow.RankInfo> GetRankInfo() => GetRankInfo(playerData.rankRefreshing ? 7 : GetNowDay());

    /// <summary>
    /// The list with the rivals' gains up to <paramref name="day"/>. Equal stages keep their order (rivals in table
    /// order, the player last): the sort is stable, so the places never swap between two looks at the same standings.
    /// </summary>
    public List<RankWindow.RankInfo> GetRankInfo(int day)
    {
        int group = playerData.rankID == 0 ? 1 : playerData.rankID;
        var list = new List<RankWindow.RankInfo>();
        if (!npc.TryGetValue(group, out var rivals) || rivals.Count == 0) return list;
        var cfg = ConfigMgr.GetConfigById<RankCfg>(group);
        int baseStage = cfg?.Npclevel ?? 0;
        foreach (var rival in rivals)
            list.Add(new RankWindow.RankInfo { npcCfg = rival, stage = baseStage + GetNpcAddStage(rival, day) });
        list.Add(new RankWindow.RankInfo { cfg = cfg, self = true, stage = playerData.maxChapterBestStage_Tower });
        return list.OrderByDescending(r => r.stage).ToList();
    }

    private static int SelfIndex(List<RankWindow.RankInfo> list) => list.FindIndex(r => r.self);

    /// <summary>
    /// Notes a change of the player's place (once per process when <paramref name="init"/>). While a week waits
    /// for its settlement the place is the one it ended with and does not move.
    /// </summary>
    public void CheckRankChange(bool init)
    {
        if (playerData.maxChapter < Utils.UnlcokPageChapter[4]) return;
        if (init)
        {
            if (rankChangeChecked) return;
            rankChangeChecked = true;
        }
        if (playerData.rankRefreshing) return;
        int place = SelfIndex(GetRankInfo());
        if (place < 0 || place == playerData.rankOrderIndex) return;
        playerData.rankOrderChagne = true;
        playerData.rankOrderIndex = place;
    }

    public bool HasRankChange() => playerData.rankOrderChagne || playerData.rankRefreshing;

    /// <summary>The ranking's dot on the main window, or tower runs left today (counted after the daily reset by whole dates).</summary>
    public bool HasMainRedPoint() => HasRankChange() || TowerRunsToday() < Utils.TowerTimes;

    /// <summary>The tower runs started today: none when the count is of an earlier date.</summary>
    public int TowerRunsToday() =>
        DailyCount.IsNewDay(playerData.towerTime, Runtime.Current.WallClock.Now) ? 0 : playerData.startTowerTimes;

    /// <summary>After a settlement: the group that fits the best tower stage, and new rivals' draws.</summary>
    public void CheckRank()
    {
        var groups = ConfigMgr.GetConfigs<RankCfg>() ?? Array.Empty<RankCfg>();
        if (groups.Count > 0)
        {
            var chosen = groups[groups.Count - 1];
            foreach (var g in groups)
            {
                if (g.Npclevel < playerData.maxChapterBestStage_Tower) continue;
                chosen = g;
                break;
            }
            playerData.rankID = chosen.Id;
        }
        playerData.rankNpc.Clear();
        EventMgr.SendEvent(ET.RefreshRank);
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
}
