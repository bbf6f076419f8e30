using Engine;

namespace vx;

/// <summary>
/// The saved player record, file "vx.PlayerData.data": progress, currencies, the running battle, and the counters,
/// timers and states of every activity and of the merge board. Every field is saved; the declaration order is the
/// order of the file's members, and the names (misspellings included) are the file's. Owned by
/// <see cref="DataMgr"/>; read and changed directly by the owners of its fields on the main thread.
/// </summary>
/// <remarks>Maps and lists are missing in a new record; <see cref="Check"/> creates them on every start.</remarks>
[Serializable]
public class PlayerData
{
    public int enterGame;
    /// <summary>0 chapter battle, 1 tower run.</summary>
    public int gameType;
    public int chapter;
    public int stage;
    /// <summary>0 no battle, 1 running (resumable), 2 at the results window.</summary>
    public int battleState;
    public int level;
    public int exp;
    public int coupon;
    public int keySilver;
    public int keyGold;
    public double diamond;
    public int coins;
    public int contribution;
    public int energy;
    public int honor;
    public int iron;
    public int leftEnergyTime;
    public Dictionary<int, int> battleCount = null!;
    public Dictionary<int, int> battleSuccessCount = null!;
    public Dictionary<int, int> usedBookPackNums = null!;
    public Dictionary<int, int> usedSmithNums = null!;
    public int lastStoryId;
    public int maxChapter;
    public int maxChapterBestStage;
    public int maxChapterBestStage_Tower;
    public int startTowerTimes;
    public DateTime towerTime;
    public DateTime lastTaskADTime;
    public int taskADTimes;
    public Dictionary<int, int> taskADNum = null!;
    public Dictionary<int, int> taskState = null!;
    public Dictionary<int, int> taskTimer = null!;
    public Dictionary<int, int> taskCollectNum = null!;
    public Dictionary<int, DateTime> taskCollectTime = null!;
    /// <summary>When the app was last paused, quit or started (local time).</summary>
    public DateTime leaveTime;
    public Dictionary<int, int> trainGrade = null!;
    /// <summary>Guide step to 1 when done.</summary>
    public Dictionary<int, int> newUserState = null!;
    public long hp;
    public int maxHP;
    public int weapId;
    public int comboNum;
    public Dictionary<int, int> skillIds = null!;
    public Dictionary<int, int> skillIds_left = null!;
    public List<int> skillWeapIds = null!;
    public int spinUseTimes;
    public DateTime spinTime;
    public DateTime firstLoginTime;
    public bool skipTaskAdTips;
    public List<int> shopFieldsIds = null!;
    public List<int> shopFieldsState = null!;
    public int shopFieldRefreshTimes;
    public int shopFieldRefreshLeftTime;
    public DateTime shopTime;
    public bool rankRefreshing;
    public int rankID;
    public int rankOrderIndex;
    public bool rankOrderChagne;
    public int rankLeftTime;
    public Dictionary<int, List<int>> rankNpc = null!;
    public string mName = "";
    public bool isGoodGuide;
    public int battleFailTimes;
    public int successStageNums;
    public int successVideoNums;
    public int successEnergyVideoNums;
    public int videoCompleteNumsInBattle;
    public int battleFailTimes_fromChapter2;
    public int timeGiftState;
    public int timeGiftLeftTime;
    public bool timeGiftfirstShow;
    public DateTime timeGiftDate;
    public int timeGiftState3;
    public int timeGiftLeftTime3;
    public int timeGiftState0;
    public int timeGiftLeftTime0;
    public int discountGiftId;
    public bool discountGiftHasShow;
    public int discountGiftSate;
    public int discountGiftLeftTime;
    public DateTime boxFreeTime1;
    public DateTime boxFreeTime2;
    public Dictionary<int, int> petGrid = null!;
    public int maxPetLevel;
    public bool isShowDonePet;
    public bool isAutoMergePet;
    public int autoMergeLeftTime;
    public double petCoins;
    public Dictionary<int, int> petBuyTimes = null!;
    public int petDoubleTime;
    public List<int> petWaitFill = null!;
    public int petGiftTime;
    public int petGiftNums;
    public DateTime petGiftDate;
    public DateTime petLeaveTime;
    public int petBackTimes;
    public int offlineScaleIndex;
    public int unlockPetFunc;
    public List<int> usedCodeType = null!;
    public int cardSilveryTimes;
    public int cardGoldTimes;
    public DateTime signStartDate;
    public Dictionary<int, int> signRewardState = null!;
    public Dictionary<int, int> signRechagerRewardState = null!;
    public Dictionary<int, int> signTotalRewrardState = null!;

    /// <summary>
    /// A new record: chapter, stage, level and highest chapter 1, the starting currencies from the tuning values
    /// (a text that does not parse gives 0), everything else zero.
    /// </summary>
    /// <exception cref="KeyNotFoundException">A starting tuning value is missing.</exception>
    public PlayerData()
    {
        maxChapter = 1;
        chapter = 1;
        stage = 1;
        level = 1;
        exp = 0;
        coins = Tuning.INIT_MONEY.IntOrZero();
        contribution = Tuning.INIT_CONTRI.IntOrZero();
        energy = Tuning.MAX_ENERGY.IntOrZero();
        petCoins = Tuning.PENT_INIT_GOLD.DoubleOrZero();
        diamond = Tuning.INIT_DIAMOND.DoubleOrZero();
    }

    /// <summary>Forgets the battle's skills, their uses left and the weapons of its weapon skills.</summary>
    public void ClearBattleSkills()
    {
        skillIds.Clear();
        skillIds_left.Clear();
        skillWeapIds.Clear();
    }

    /// <summary>The repair of every start, on a loaded record as on a new one.</summary>
    public void Check()
    {
        enterGame += 1;
        if (maxChapter == 0) maxChapter = 1;

        battleCount ??= new();
        battleSuccessCount ??= new();
        usedBookPackNums ??= new();
        usedSmithNums ??= new();
        taskState ??= new();
        taskADNum ??= new();
        taskTimer ??= new();
        taskCollectNum ??= new();
        taskCollectTime ??= new();
        trainGrade ??= new();
        newUserState ??= new();
        skillIds ??= new();
        skillIds_left ??= new();
        skillWeapIds ??= new();
        shopFieldsIds ??= new();
        shopFieldsState ??= new();
        rankNpc ??= new();
        petGrid ??= new();
        petBuyTimes ??= new();
        petWaitFill ??= new();
        usedCodeType ??= new();
        signRewardState ??= new();
        signRechagerRewardState ??= new();
        signTotalRewrardState ??= new();

        // A record that never stored it holds year 1.
        if (firstLoginTime.Year <= 2018) firstLoginTime = Runtime.Current.WallClock.Now;
        if (string.IsNullOrEmpty(mName)) mName = Language.GetCustomLang("Player_Name");
        skipTaskAdTips = true;
    }
}
