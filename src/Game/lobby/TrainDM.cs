using vx;

/// <summary>Talent training: the talents' levels and the HP and attack they add to the hero.</summary>
public class TrainDM : DataModule
{
    /// <summary>A summed bonus, made fresh by each <see cref="GetTrainInfo"/>.</summary>
    public sealed class TrainInfo
    {
        public int hp;
        public int atk;
    }

    /// <summary>Every talent row, in table order.</summary>
    public List<TalentCfg> dataList = new();

    // The video offers of the rows, shared by every row of this game: from which chapter each is offered, its
    // chance in percent and its cool-down in seconds of game time (read from the tuning values at every enable
    // of the page), and the game time at which each was last offered.
    public float v1UnlockChapter = 1, v1CD = 10, v1Power = 50;
    public float v2UnlockChapter = 1, v2CD = 10, v2Power = 50;
    public float v1Time, v2Time;

    public override void Init()
    {
        base.Init();
        dataList = new List<TalentCfg>(ConfigMgr.GetConfigs<TalentCfg>() ?? Array.Empty<TalentCfg>());
    }

    /// <summary>The talents open at the highest chapter (<paramref name="unlock"/>) or within two chapters of it.</summary>
    public List<TalentCfg> GetDataList(bool unlock)
    {
        int limit = playerData.maxChapter + (unlock ? 0 : 2);
        return dataList.Where(cfg => cfg.UnlockChapter <= limit).ToList();
    }

    public int GetLevel(int id) => playerData.trainGrade.TryGetValue(id, out int level) ? level : 0;

    /// <summary>Whether the talent may gain a level: it is open at the highest chapter and below its maximum level.</summary>
    public bool CanLevelUp(TalentCfg cfg) => playerData.maxChapter >= cfg.UnlockChapter && GetLevel(cfg.Id) < cfg.MaxLevel;

    /// <summary>
    /// One level more for talent <paramref name="id"/>; false, changing nothing, for an unknown, locked or fully
    /// trained talent, so that no caller (a guide step's completion included) trains past those limits.
    /// </summary>
    public bool UpgradeLevel(int id)
    {
        var cfg = dataList.Find(row => row.Id == id);
        if (cfg == null || !CanLevelUp(cfg)) return false;
        playerData.trainGrade[id] = GetLevel(id) + 1;
        return true;
    }

    public int GetOpenCost(TalentCfg cfg) => ListText.Int(cfg.OpenCost);

    /// <summary>L(L - 1) / 2 for level L.</summary>
    public int GetCostP(int lvl) => lvl * (lvl - 1) / 2;

    public int GetLevelUpCost(TalentCfg cfg)
    {
        int level = GetLevel(cfg.Id);
        return level == 0 ? GetOpenCost(cfg) : cfg.BaseCost + GetCostP(level) * cfg.ExtraCost;
    }

    /// <summary>Learning pays contribution, every further level coins.</summary>
    public bool IsEnough(TalentCfg cfg) => GetLevel(cfg.Id) == 0
        ? dMgr.contribution >= GetLevelUpCost(cfg)
        : dMgr.coins >= GetLevelUpCost(cfg);

    public int GetLevelUpHP(TalentCfg cfg, bool ui)
    {
        int level = GetLevel(cfg.Id);
        if (level == 0 && !ui) return 0;
        return cfg.BaseHp + cfg.ExtraHp * Math.Max(level - 1, 0);
    }

    public int GetLevelUpAtk(TalentCfg cfg, bool ui)
    {
        int level = GetLevel(cfg.Id);
        if (level == 0 && !ui) return 0;
        return cfg.BaseAtk + cfg.ExtraAtk * Math.Max(level - 1, 0);
    }

    public int GetAddHpNext(TalentCfg cfg) => cfg.ExtraHp;

    public int GetAddAtkNext(TalentCfg cfg) => cfg.ExtraAtk;

    /// <summary>The bonuses of every talent within reach, summed.</summary>
    public TrainInfo GetTrainInfo()
    {
        var info = new TrainInfo();
        foreach (var cfg in GetDataList(false))
        {
            info.hp += GetLevelUpHP(cfg, false);
            info.atk += GetLevelUpAtk(cfg, false);
        }
        return info;
    }

    /// <summary>Some open talent is below its maximum and its next level is affordable.</summary>
    public bool HasTrainUpgrade()
    {
        // Walked in place: the main window's dot may ask often, and this allocates nothing.
        foreach (var cfg in dataList)
            if (cfg.UnlockChapter <= playerData.maxChapter && GetLevel(cfg.Id) < cfg.MaxLevel && IsEnough(cfg)) return true;
        return false;
    }
}
