using Engine;
using vx;

/// <summary>The lucky wheel: the wheels by chapter, the weighted draw of a slot and the day's count of spins.</summary>
public class SpinDM : DataModule
{
    /// <summary>The rolls of a draw run from 0 to this, exclusive; weights are out of it.</summary>
    public const int WeightTotal = 10000;

    /// <summary>Chapter id -> its wheel's rows in table order.</summary>
    public Dictionary<int, List<SpinCfg>> spinData = new();

    public override void Init()
    {
        base.Init();
        foreach (var row in ConfigMgr.GetConfigs<SpinCfg>() ?? Array.Empty<SpinCfg>())
        {
            if (!spinData.TryGetValue(row.ChapterId, out var wheel)) spinData[row.ChapterId] = wheel = new List<SpinCfg>();
            wheel.Add(row);
        }
    }

    /// <summary>The wheel of a chapter, or chapter 1's when it has none.</summary>
    public List<SpinCfg> GetSpinData(int chapterID)
    {
        if (spinData.TryGetValue(chapterID, out var rows) && rows.Count > 0) return rows;
        return spinData.TryGetValue(1, out rows) ? rows : new List<SpinCfg>();
    }

    /// <summary>
    /// The slot drawn, by the game's one weighted-draw rule: a slot of weight 0 is never drawn. Weights that add up
    /// to less than the whole leave a gap whose rolls fall to the first slot that has a weight.
    /// </summary>
    public int RandSpinIndex(int chapterID)
    {
        var rows = GetSpinData(chapterID);
        int roll = Runtime.Current.Random.Range(0, WeightTotal);
        int index = Utils.WeightedIndex(roll, rows.Count, rows, static (r, i) => r[i].Droprate);
        if (index >= 0) return index;
        for (int i = 0; i < rows.Count; i++)
            if (rows[i].Droprate > 0) return i;
        return 0;
    }

    /// <summary>A later calendar day (the whole date, not only its day of the month) starts the count of spins again.</summary>
    public void CheckSpin()
    {
        var now = Runtime.Current.WallClock.Now;
        if (!DailyCount.IsNewDay(playerData.spinTime, now)) return;
        playerData.spinUseTimes = 0;
        playerData.spinTime = now;
    }

    public bool HasFreeTimes() => playerData.spinUseTimes < Utils.SpinFreeTimes + Utils.SpinADTimes;

    public bool HasFreeTimes_Free() => playerData.spinUseTimes < Utils.SpinFreeTimes;

    public bool HasFreeTimes_Video() =>
        playerData.spinUseTimes >= Utils.SpinFreeTimes && playerData.spinUseTimes < Utils.SpinFreeTimes + Utils.SpinADTimes;

    /// <summary>Open from its chapter on; below it, on every date but that of the first start.</summary>
    public bool IsUnlockSpin()
    {
        if (playerData.maxChapter >= Tuning.SPIN_OPEN_CHAPTER.Int()) return true;
        return playerData.firstLoginTime.Date != Runtime.Current.WallClock.Now.Date;
    }
}
