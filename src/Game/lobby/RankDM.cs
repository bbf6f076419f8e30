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
}
