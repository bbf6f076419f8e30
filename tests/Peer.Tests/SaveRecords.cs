// Look-alikes of the game's five saved records: same namespace, class names, field names, types and order, so
// that the platform's serializer writes them exactly as it writes the real ones. PlayerData lists all its fields.

namespace vx;

[Serializable]
public class SettingData
{
    public bool onMusic = true;
    public bool onSound = true;
    public bool onShake = true;
    public int language = -1;
}

/// <summary>
/// Has no initializers, so a new instance writes zeros, false and null collections; a test must
/// create each dictionary or list it wants stored. The question marks are compiler annotations and
/// leave the stored field types unchanged.
/// </summary>
[Serializable]
public class PlayerData
{
    public int enterGame;
    public int gameType;
    public int chapter;
    public int stage;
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
    public Dictionary<int, int>? battleCount;
    public Dictionary<int, int>? battleSuccessCount;
    public Dictionary<int, int>? usedBookPackNums;
    public Dictionary<int, int>? usedSmithNums;
    public int lastStoryId;
    public int maxChapter;
    public int maxChapterBestStage;
    public int maxChapterBestStage_Tower;
    public int startTowerTimes;
    /// <summary>
    /// Left unset, a time is written as 0001-01-01 with Kind Unspecified. Kind is stored with the
    /// ticks, so equal clock readings of Local and Utc kind give different bytes.
    /// </summary>
    public DateTime towerTime;
    public DateTime lastTaskADTime;
    public int taskADTimes;
    public Dictionary<int, int>? taskADNum;
    public Dictionary<int, int>? taskState;
    public Dictionary<int, int>? taskTimer;
    public Dictionary<int, int>? taskCollectNum;
    public Dictionary<int, DateTime>? taskCollectTime;
    public DateTime leaveTime;
    public Dictionary<int, int>? trainGrade;
    public Dictionary<int, int>? newUserState;
    /// <summary>
    /// Takes eight bytes in the stream against four for maxHP; giving both one type would change
    /// the record's layout.
    /// </summary>
    public long hp;
    public int maxHP;
    public int weapId;
    public int comboNum;
    public Dictionary<int, int>? skillIds;
    public Dictionary<int, int>? skillIds_left;
    public List<int>? skillWeapIds;
    public int spinUseTimes;
    public DateTime spinTime;
    public DateTime firstLoginTime;
    public bool skipTaskAdTips;
    public List<int>? shopFieldsIds;
    public List<int>? shopFieldsState;
    public int shopFieldRefreshTimes;
    public int shopFieldRefreshLeftTime;
    public DateTime shopTime;
    public bool rankRefreshing;
    public int rankID;
    public int rankOrderIndex;
    /// <summary>
    /// Field names are written into the stream, so this spelling is stored data: changing it here
    /// would make a different record.
    /// </summary>
    public bool rankOrderChagne;
    public int rankLeftTime;
    public Dictionary<int, List<int>>? rankNpc;
    public string? mName;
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
    public Dictionary<int, int>? petGrid;
    public int maxPetLevel;
    public bool isShowDonePet;
    public bool isAutoMergePet;
    public int autoMergeLeftTime;
    public double petCoins;
    public Dictionary<int, int>? petBuyTimes;
    public int petDoubleTime;
    public List<int>? petWaitFill;
    public int petGiftTime;
    public int petGiftNums;
    public DateTime petGiftDate;
    public DateTime petLeaveTime;
    public int petBackTimes;
    public int offlineScaleIndex;
    public int unlockPetFunc;
    public List<int>? usedCodeType;
    public int cardSilveryTimes;
    public int cardGoldTimes;
    public DateTime signStartDate;
    public Dictionary<int, int>? signRewardState;
    public Dictionary<int, int>? signRechagerRewardState;
    public Dictionary<int, int>? signTotalRewrardState;
}

[Serializable]
public class EquipData
{
    public Dictionary<long, EquipItem> allEquipItems = new();
    /// <summary>
    /// The capacity shows in the bytes: a dictionary stores its bucket count, 47 for a requested
    /// 40, even while empty, where a plain new() stores 0.
    /// </summary>
    public Dictionary<int, EquipItem> allChipItems = new(40);
    public List<int> allUnlockFashion = new();
    public int useFashion;
    /// <summary>
    /// Holds 1 from the start, so the default skinId names an entry of this list.
    /// </summary>
    public List<int> allUnlockSkin = [1];
    public int skinId = 1;
    /// <summary>
    /// Skipped by the serializer, like the fields after it. Reading a record back runs no
    /// initializers, so this is then null, not empty, until something assigns it.
    /// </summary>
    [NonSerialized] public Dictionary<int, EquipmentCfg> chipIdToEquip = new();
    [NonSerialized] public int propAddAttack;
    [NonSerialized] public int propAddAttackPercent;
    [NonSerialized] public int propAddDefense;
    [NonSerialized] public int propAddDefensePercent;
    [NonSerialized] public int propAddHp;
    [NonSerialized] public int propAddHpPercent;
    [NonSerialized] public int propAddDodgePercent;
    [NonSerialized] public float timeCoolDown;
}

[Serializable]
public class EquipItem
{
    public long uid;
    public int configId;
    public int level;
    public int basicProperty;
    public JewelData? jewelData;
    public bool isEquiped;
    public bool isNew;
    public bool isVideo;
    [NonSerialized] public EquipmentCfg? CfgData;
    /// <summary>
    /// Refers to another item; skipping it keeps that second item from being written along with
    /// this one.
    /// </summary>
    [NonSerialized] public EquipItem? chipData;
    /// <summary>
    /// Follows isVideo directly in the stream, since the two fields between them are skipped.
    /// </summary>
    public int count;
}

[Serializable]
public class JewelData
{
    /// <summary>
    /// Stored under its private field name. A list writes its whole backing array, so the capacity
    /// of 4 puts four slots in the stream even with no elements.
    /// </summary>
    private List<int> data = new(4);
    public float basicPropertyPecent;

    /// <summary>
    /// Adds nothing to the stream, having no backing field of its own. It returns the live list, so
    /// a change made through it is stored.
    /// </summary>
    public List<int> Data => data;
}

/// <summary>Stands in for the table row view an item points at; never stored.</summary>
public sealed class EquipmentCfg
{
    public int Id;
}
