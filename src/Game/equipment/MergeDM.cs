using System.Globalization;
using Engine;

namespace vx;

/// <summary>
/// The pet merge board's data module: its tuning, the pet level rows, prices, the level the buy button offers, the
/// board's income, the boost countdowns and the battle pet. Its lasting state is in the player record; every change
/// of the board (a purchase, a merge, a move, earnings) is saved by the module itself, so nothing waits for the
/// next save of something else.
/// </summary>
public class MergeDM : DataModule
{
    public const string NewPath = "UI/PetNew";

    /// <summary>Seconds between a cell's payments without double income.</summary>
    public const float PayInterval = 6f;

    public int maxLevel;
    public int maxCanBuyLevel;
    /// <summary>Cells of the board; set by the board window when it is created.</summary>
    public int maxGirdCount;
    /// <summary>The board is shown and in front.</summary>
    public bool isMergeUIActive;
    public float AutoMergeInteral;
    public List<PetLevelCfg> petDatas = new();
    public List<int> petDoubleData = new();
    public float autoCloneInteral;
    /// <summary>The chapter page has shown the return reminder since the app started.</summary>
    public bool tempPetBack;
    public int cloneOffset;
    public int deletePrompt;
    public List<int> petGiftData = new();
    public List<int> SuprData = new();
    public List<int> OfflineData = new();
    public List<int> OfflineScaleData = new();
    public List<int> petBackData = new();
    public int autoMergeAddTime;
    /// <summary>Real time (seconds since start) of the next one-second tick.</summary>
    public float timeInteral;

    // Earnings not yet on disk; written by the next one-second tick.
    private bool earningsUnsaved;
    private bool loaded;

    // The earnings of the time away on offer and not yet paid (0: none), whether the offer is shown or was closed
    // unpaid, and the moment the board was last left or saved its live earnings. The saved leave time is kept
    // behind that moment by the span these earnings take at the board's income, so a kill offers them again with
    // the time away since and no live second twice; without a kill the next check adds the time away since then.
    private double offered;
    private DateTime leftUtc;

    public override void Init()
    {
        base.Init();
        // A battle scene started before the lobby asks for the module before the hub has its record and tables;
        // it then reads them on the first update after start-up.
        if (playerData == null || ConfigMgr.allConfig == null) return;
        Load();
    }

    /// <summary>Reads the record and tables if the module was made before the hub had them; false while it still has not.</summary>
    private bool EnsureLoaded()
    {
        if (loaded) return true;
        if (dMgr.playerData == null || ConfigMgr.allConfig == null) return false;
        playerData = dMgr.playerData;
        Load();
        return true;
    }

    private void Load()
    {
        loaded = true;
        petDatas = ConfigMgr.GetConfigs<PetLevelCfg>()?.ToList() ?? new List<PetLevelCfg>();
        maxLevel = petDatas.Count;
        KeepLevelsInRows();
        CheckMaxCanBuy();
        petGiftData = Tuning.IntList(Tuning.Pet_2.Key);
        SuprData = Tuning.IntList(Tuning.Pet_3.Key);
        autoCloneInteral = Tuning.Float(Tuning.Pet_4.Key);
        OfflineData = Tuning.IntList(Tuning.Pet_5.Key);
        OfflineScaleData = Tuning.IntList(Tuning.Pet_6.Key);
        petBackData = Tuning.IntList(Tuning.Pet_7.Key);
        petDoubleData = Tuning.IntList(Tuning.Pet_9.Key);
        deletePrompt = Tuning.Int(Tuning.Pet_10.Key);
        autoMergeAddTime = Tuning.Int(Tuning.Pet_11.Key);
        cloneOffset = Tuning.Int(Tuning.Pet_13.Key);
        AutoMergeInteral = Tuning.Float(Tuning.Pet_12.Key);
        if (DailyCount.IsNewDay(playerData.petGiftDate, Now))
        {
            playerData.petGiftDate = Now;
            playerData.petGiftNums = 0;
        }
    }

    /// <summary>
    /// Levels the content has no row for (a record from a game with more levels, or a damaged one) are brought to the
    /// nearest level there is: above the last to the last, below 1 to an empty cell. Nothing else could show or pay them.
    /// </summary>
    private void KeepLevelsInRows()
    {
        int Fit(int lvl) => lvl > maxLevel ? maxLevel : Math.Max(lvl, 0);
        bool changed = false;
        foreach (var (cell, lvl) in playerData.petGrid.ToList())
        {
            if (Fit(lvl) == lvl) continue;
            playerData.petGrid[cell] = Fit(lvl);
            changed = true;
        }
        if (Fit(playerData.maxPetLevel) != playerData.maxPetLevel)
        {
            playerData.maxPetLevel = Fit(playerData.maxPetLevel);
            changed = true;
        }
        if (!changed) return;
        Log.Warning($"[pet] the record held levels with no pet level row (1 to {maxLevel}); they were brought to the nearest one");
        Save();
    }

    /// <summary>The one-second tick, on real time like the lobby's other countdowns.</summary>
    public override void Update()
    {
        base.Update();
        if (!EnsureLoaded()) return;
        float now = (float)Runtime.Current.Time.RealTimeSinceStartup;
        if (now > timeInteral)
        {
            timeInteral = now + 1f;
            CheckTimer(1);
            if (earningsUnsaved)
            {
                // The board is open and earning: its leave time moves along, so a kill now does not pay this
                // time again as time away at the next opening.
                StampLeave();
                Save();
            }
        }
    }

    // ---------------------------------------------------------------- properties

    public bool IsDouble => playerData.petDoubleTime > 0;

    public float IncomeScale => playerData.petDoubleTime > 0 ? petDoubleData[0] : 1f;

    public bool IsAutoClone => AutoCloneLevel > 0;

    public int AutoCloneLevel => playerData.maxPetLevel >= 1 ? GetPet(playerData.maxPetLevel).FreePetLevel : 0;

    public bool IsUnlockMerge => EnsureLoaded() && playerData.maxPetLevel > 0;

    public bool IsUnlcokPet => EnsureLoaded() && playerData.unlockPetFunc > 0;

    public bool IsPetBack => EnsureLoaded() && playerData.unlockPetFunc > 0 && playerData.maxPetLevel < petBackData[0] && playerData.petBackTimes < petBackData[1];

    public bool IsUnlockPetGift => playerData.maxPetLevel >= petGiftData[0];

    /// <summary>Today's gifts are used up. A count kept from an earlier day counts as none, so the limit resets at midnight while the game runs.</summary>
    public bool IsBeyondGiftLimit => GiftsToday >= petGiftData[3];

    /// <summary>Gifts taken today.</summary>
    public int GiftsToday => DailyCount.IsNewDay(playerData.petGiftDate, Now) ? 0 : playerData.petGiftNums;

    public int PetGiftLevel => Math.Max(1, playerData.maxPetLevel - petGiftData[1]);

    public int PetGiftLevelNum => petGiftData[2];

    public int PetGiftCD => petGiftData[4];

    public int OfflineScale => OfflineScaleData[playerData.offlineScaleIndex];

    /// <summary>Seconds between a cell's payments: shorter while the income is doubled.</summary>
    public float PayTime => IsDouble ? petDoubleData[1] : PayInterval;

    // ---------------------------------------------------------------- rows and prices

    /// <exception cref="KeyNotFoundException">No row of that level.</exception>
    public PetLevelCfg GetPet(int lvl) =>
        ConfigMgr.GetConfigById<PetLevelCfg>(lvl) ?? throw new KeyNotFoundException($"PetLevelCfg {lvl} does not exist.");

    /// <summary>The pet name of a level.</summary>
    public string PetName(int lvl) => Language.GetLang(p => GetPet(lvl).GetPetName(p));

    public static double Income(PetLevelCfg row) => ListText.TryDouble(row.GoldIncome, out var v) ? v : 0;

    /// <summary>
    /// The price of the next pet of a level: the k-th purchase (from 0) multiplies the price before it by the k-th
    /// factor of the row, and purchases past the list repeat its last factor. A row without factors keeps its price.
    /// </summary>
    public double GetCostPetLevel(int lvl)
    {
        var row = GetPet(lvl);
        double gold = ListText.TryDouble(row.Gold, out var g) ? g : 0;
        int t = BuyPetTimes(lvl);
        int count = row.GoldAddLength;
        if (t < 1 || count == 0) return gold;
        int n = Math.Min(t, count);
        float product = 1f;
        for (int i = 0; i <= n - 2; i++) product *= row.GoldAdd(i);
        float last = MathF.Pow(row.GoldAdd(n - 1), t - n + 1);
        return gold * product * last;
    }

    public int BuyPetTimes(int lvl) => playerData.petBuyTimes.TryGetValue(lvl, out var n) ? n : 0;

    public void AddBuyPetTimes(int lvl) => playerData.petBuyTimes[lvl] = BuyPetTimes(lvl) + 1;

    /// <summary>The level the buy button offers: the best affordable value among the few levels below the highest, else the cheapest.</summary>
    public int GetBestLevel()
    {
        int s = Math.Max(1, playerData.maxPetLevel - cloneOffset);
        int best = 0, cheapest = 0;
        double bestValue = double.MaxValue, cheapestPrice = double.MaxValue;
        double coins = dMgr.petCoins;
        for (int lvl = s; lvl >= s - 3; lvl--)
        {
            if (lvl < 1 || lvl > maxCanBuyLevel) break;
            double price = GetCostPetLevel(lvl);
            if (price <= coins)
            {
                double value = price / MathF.Pow(2f, lvl - 1);
                if (value < bestValue) { bestValue = value; best = lvl; }
            }
            if (price < cheapestPrice) { cheapestPrice = price; cheapest = lvl; }
        }
        if (best > 0) return best;
        if (cheapest > 0) return cheapest;
        return Math.Min(s, maxCanBuyLevel);
    }

    // ---------------------------------------------------------------- the board

    public int GetEmptyGrid()
    {
        for (int i = 1; i <= maxGirdCount; i++)
            if (GetLevel(i) == 0) return i;
        return 0;
    }

    public int GetLevel(int index) => playerData.petGrid.TryGetValue(index, out var lvl) ? lvl : 0;

    /// <summary>Puts a level in a cell (0 empties it); a new highest level becomes the battle pet and is announced.</summary>
    public void SetLevel(int index, int lvl)
    {
        playerData.petGrid[index] = lvl;
        if (lvl <= playerData.maxPetLevel) return;
        playerData.maxPetLevel = lvl;
        CheckMaxCanBuy();
        EventMgr.SendEvent(ET.Pet_RefreshMaxLevel);
        if (Runtime.Current.Resources.Exists(NewPath))
        {
            var window = Utils.OpenUIAndShow<PetNewWindow>(NewPath);
            window.InitMenu(lvl);
        }
        SDKManager.LogQuest(KDVPoints.QuestState.Begin, playerData.maxChapter, "Pet_Max", QuestType.SUB,
            playerData.maxPetLevel.ToString(CultureInfo.InvariantCulture), 0, 0);
    }

    /// <summary>Pet coins per second of the board before any boost.</summary>
    public double GetSec()
    {
        double sum = 0;
        foreach (var (_, lvl) in playerData.petGrid)
            if (lvl >= 1) sum += Income(GetPet(lvl));
        return sum;
    }

    public void CheckMaxCanBuy()
    {
        if (playerData.unlockPetFunc >= 1 && playerData.maxPetLevel >= 1) maxCanBuyLevel = GetPet(playerData.maxPetLevel).MaxBuyPetLevel;
    }

    /// <summary>The first pet of a board just unlocked: level 1 becomes the highest. No event, no window.</summary>
    public void CheckUnlockPet()
    {
        if (playerData.unlockPetFunc > 0 && playerData.maxPetLevel == 0)
        {
            playerData.maxPetLevel = 1;
            CheckMaxCanBuy();
        }
    }

    /// <summary>Pays a price in pet coins; false, changing nothing, when the balance is short.</summary>
    public bool Pay(double price)
    {
        if (price > dMgr.petCoins) return false;
        dMgr.petCoins -= price;
        return true;
    }

    /// <summary>Earnings of the board: added now, saved by the next one-second tick.</summary>
    public void AddCoins(double add)
    {
        dMgr.petCoins += add;
        earningsUnsaved = true;
    }

    /// <summary>Writes the board (it lives in the player record) now, on the save worker.</summary>
    public void Save()
    {
        earningsUnsaved = false;
        dMgr.SaveData(playerData);
    }

    // ---------------------------------------------------------------- boosts and gifts

    /// <summary>The boost countdowns, only while the board is in front.</summary>
    public void CheckTimer(int cut)
    {
        if (!isMergeUIActive) return;
        var p = playerData;
        if (p.petDoubleTime > 0)
        {
            p.petDoubleTime = Math.Max(0, p.petDoubleTime - cut);
            EventMgr.SendEvent(ET.Pet_RefreshDoubleTime);
        }
        if (p.petGiftTime > 0)
        {
            p.petGiftTime = Math.Max(0, p.petGiftTime - cut);
            EventMgr.SendEvent(ET.Pet_RefreshGiftTime);
        }
        if (p.autoMergeLeftTime > 0)
        {
            p.autoMergeLeftTime = Math.Max(0, p.autoMergeLeftTime - cut);
            EventMgr.SendEvent(ET.Pet_RefreshAutoMerge);
        }
    }

    /// <summary>After a collect of the offline earnings: plain collects climb to the last multiplier and stay; videos climb and start over.</summary>
    public void AddOfflineScaleIndex(bool force)
    {
        int next = playerData.offlineScaleIndex + 1;
        if (next < OfflineScaleData.Count) playerData.offlineScaleIndex = next;
        else if (force) playerData.offlineScaleIndex = 0;
    }

    /// <summary>A gift was taken: its cooldown starts and today's count goes up (the first of a new day counts 1).</summary>
    public void TakeGift()
    {
        playerData.petGiftTime = PetGiftCD;
        if (DailyCount.IsNewDay(playerData.petGiftDate, Now))
        {
            playerData.petGiftDate = Now;
            playerData.petGiftNums = 1;
        }
        else playerData.petGiftNums += 1;
    }

    /// <summary>Won pets wait for an empty cell, first in first out; saved at once.</summary>
    public void QueuePets(int lvl, int num)
    {
        for (int i = 0; i < num; i++) playerData.petWaitFill.Add(lvl);
        Save();
    }

    public void AddDoubleTime()
    {
        playerData.petDoubleTime += petDoubleData[2];
        Save();
        EventMgr.SendEvent(ET.Pet_RefreshDoubleTime);
    }

    public void AddAutoMergeTime()
    {
        playerData.autoMergeLeftTime += autoMergeAddTime;
        Save();
        EventMgr.SendEvent(ET.Pet_RefreshAutoMerge);
    }

    /// <summary>
    /// The level a merge into <paramref name="newLvl"/> may offer instead, or 0 for none. Only a level above the
    /// merge's own is offered: a video never buys a worse pet than the merge gives for free.
    /// </summary>
    public int SurpriseLevel(int newLvl)
    {
        int m = playerData.maxPetLevel;
        if (SuprData[0] >= m || newLvl < m - SuprData[0] || newLvl > m - SuprData[1]) return 0;
        int offered = m - SuprData[2];
        if (offered <= newLvl || offered > maxLevel) return 0;
        return Runtime.Current.Random.Range(0, 100) < GetPet(newLvl).UpgradeChance ? offered : 0;
    }

    // ---------------------------------------------------------------- time away

    /// <summary>
    /// The pet coins earned while the board was closed: the board's income over the time away past the free
    /// seconds, up to the cap. The time away is measured as the data hub measures it, so a clock set back earns
    /// nothing; a leave time never set (before 2020) earns nothing.
    /// </summary>
    public double OfflineEarnings()
    {
        var leave = playerData.petLeaveTime;
        if (leave.Year < 2020) return 0;
        var clock = Runtime.Current.WallClock;
        if (!TimeAway.IsLeaveTime(clock, leave)) return 0;
        return EarningsOf(DataMgr.AwaySeconds(TimeAway.Measure(clock, leave)));
    }

    // The income of t seconds away: nothing for the free seconds, and no more seconds than the cap.
    private double EarningsOf(int t) => t <= OfflineData[0] ? 0 : GetSec() * (Math.Min(t, OfflineData[1]) - OfflineData[0]);

    /// <summary>Earnings of the time away are on offer and not yet paid (shown, or closed unpaid).</summary>
    public bool IsOfferOpen => offered > 0;

    /// <summary>
    /// What the offer of the time away holds now: with none open, the earnings since the board was left; with one
    /// open, the earnings of the time away since the board was last left or the app paused are added to it, within
    /// the cap of one offer. Below 1 coin nothing is offered.
    /// </summary>
    public double Offer()
    {
        if (!IsOfferOpen) offered = OfflineEarnings();
        else
        {
            int t = DataMgr.AwaySeconds(TimeAway.Measure(Runtime.Current.WallClock, leftUtc));
            offered = Math.Min(offered + EarningsOf(t), Math.Max(offered, EarningsOf(OfflineData[1])));
        }
        if (offered < 1) offered = 0;
        if (IsOfferOpen) MarkLeave();
        return offered;
    }

    /// <summary>The offer was paid: nothing is owed any more and the leave time becomes now.</summary>
    public void OfferPaid()
    {
        offered = 0;
        MarkLeave();
    }

    /// <summary>
    /// The board is left (or its earnings paid, or an offer made) now: its leave time becomes now, behind it by the
    /// span of an offer not yet paid, and never earlier than it was. Saved at once.
    /// </summary>
    public void MarkLeave()
    {
        StampLeave();
        Save();
    }

    private void StampLeave()
    {
        var clock = Runtime.Current.WallClock;
        leftUtc = clock.UtcNow;
        playerData.petLeaveTime = TimeAway.Stamp(clock, playerData.petLeaveTime, leftUtc.AddSeconds(-OfferedSpan()));
    }

    // The seconds of time away (the free ones included) that pay the offer at the board's income now; none without
    // an offer or an income.
    private double OfferedSpan()
    {
        double sec = GetSec();
        return IsOfferOpen && sec > 0 ? OfflineData[0] + offered / sec : 0;
    }

    // ---------------------------------------------------------------- battle pet

    public int GetCurPetAtk() => CurrentPet()?.Atk ?? 0;

    public int GetCurPetDef() => CurrentPet()?.Def ?? 0;

    public int GetCurPetHP() => CurrentPet()?.Hp ?? 0;

    /// <summary>
    /// The skills unlocked at pet level <paramref name="petLvl"/> (0: the highest level reached): with
    /// <paramref name="type"/> 2 the pet's own (skill type above 200), with 1 those given to the hero, else all.
    /// </summary>
    public List<int> GetUnlockPetSkillIDs(int type, int petLvl)
    {
        var ids = new List<int>();
        if (petLvl == 0) petLvl = playerData.maxPetLevel;
        if (petLvl <= 0) return ids;
        var row = ConfigMgr.GetConfigById<PetLevelCfg>(petLvl);
        if (row == null) return ids;
        for (int i = 0; i < row.UnlockSkillIdLength; i++)
        {
            int id = row.UnlockSkillId(i);
            if (type is 1 or 2)
            {
                var skill = ConfigMgr.GetConfigById<SkillCfg>(id);
                if (skill == null) continue;
                bool petOwn = skill.SkillType > 200;
                if (petOwn != (type == 2)) continue;
            }
            ids.Add(id);
        }
        return ids;
    }

    // ---------------------------------------------------------------- models and icons

    /// <summary>The board model of a level under the node, its skin shown.</summary>
    public Node? LoadModel(int lvl, Node parent)
    {
        Utils.GetPetModelAndSkin(lvl, out int model, out int skin);
        var node = Runtime.Current.Resources.Instantiate("Dragon/ui_dragon" + model.ToString(CultureInfo.InvariantCulture), parent);
        if (node == null) return null;
        node.LocalPosition = System.Numerics.Vector3.Zero;
        node.LocalScale = System.Numerics.Vector3.One;
        node.GetComponentInChildren<ChangeWeapon>()?.DoChangeWeapon(skin.ToString(CultureInfo.InvariantCulture));
        return node;
    }

    public Sprite? LoadSkillIcon(int id) => Utils.LoadSpriteByName("mergeskill/" + id.ToString(CultureInfo.InvariantCulture));

    // Locked board: no pet.
    private PetLevelCfg? CurrentPet() =>
        playerData.unlockPetFunc < 1 || playerData.maxPetLevel < 1 ? null : ConfigMgr.GetConfigById<PetLevelCfg>(playerData.maxPetLevel);

    private static DateTime Now => Runtime.Current.WallClock.Now;
}
