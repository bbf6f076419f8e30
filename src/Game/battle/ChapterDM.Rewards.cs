using Engine;
using vx;
using RewardInfo = vx.RewardWindow.RewardInfo;

/// <summary>
/// The end-of-battle rewards and the chapter unlock: the battle's drops and coins, the drop roll behind them
/// (also used by the lobby's tasks and chests), the surprise chest after a win, and the next chapter.
/// </summary>
public partial class ChapterDM
{
    /// <summary>Drop weights are parts of this; each weighted draw rolls 0 to 9999.</summary>
    public const int DropWeightTotal = 10000;

    /// <summary>A stage number that pays one loop drop and one <c>RoundCoin</c> for every so many stages reached.</summary>
    private const int LoopStages = 5;

    /// <summary>Attribution settings: entering chapter 2 on the first login day, and clearing chapters 1 to 6 on it.</summary>
    public const string EnterChapter2TokenKey = "attribution.enterChapter2";

    public static string ClearChapterTokenKey(int chapter) => $"attribution.clearChapter{chapter}";

    /// <summary>What <see cref="BattleResult"/> settled; every row of <see cref="data"/> is already granted.</summary>
    public sealed class Result
    {
        /// <summary>The battle's rewards (tower play rewards, chips, currencies, then the coin row), granted.</summary>
        public List<RewardInfo> data = new();
        /// <summary>The surprise chest on offer after a win; not granted (the chest grants it after its video).</summary>
        public List<RewardInfo> dataSuper = new();
        /// <summary>The chips of <see cref="data"/> the player had never had before this result.</summary>
        public HashSet<int> newChips = new();
        /// <summary>The coin bonus of the hero's skills, granted.</summary>
        public int skillAddGold;
        /// <summary>The highest chapter before the result.</summary>
        public int maxChapterBefore;
    }

    /// <summary>
    /// Settles the final result of the open battle: closes the record, computes the rewards, the surprise chest and
    /// the chapter unlock, grants the rewards and the skills' coin bonus (<paramref name="skillAddGold"/> of the
    /// chapter, stage and kill coins), and saves, so that a process ended right after the result keeps what it
    /// earned. A battle already settled (or none) grants nothing again: the answer is nothing, with a warning.
    /// </summary>
    /// <remarks>
    /// Every grant of the result (the closed battle, its counts, the unlock, the currencies and the chips) is one
    /// save group of the player and equipment records, so a process ended at any moment finds all of the result
    /// on disk or none of it: never a counted win without its chips, never an open battle beside paid chips.
    /// </remarks>
    public Result? BattleResult(bool end, Func<int, int>? skillAddGold = null)
    {
        if (playerData.battleState == BattleNone)
        {
            Log.Warning("[zt] BattleResult: no battle is open; its result was settled already");
            return null;
        }
        var result = new Result { maxChapterBefore = playerData.maxChapter };
        using (dMgr.BeginGrant())
        {
            CloseBattle(end);
            result.data = GetChapterReward(end);
            result.dataSuper = GetChapterRewardSuper(end);
            CheckNextStage(end);

            int coins = LevelCompleteGold + LevelStageGold + LevelComboGold;
            result.skillAddGold = skillAddGold?.Invoke(coins) ?? 0;
            if (result.skillAddGold > 0) dMgr.SendReward((int)RewardType.Coin, result.skillAddGold, 0);
            foreach (var row in result.data)
            {
                if (row.rewardType != (int)RewardType.Fragment) Grant(row);
                else if (!dMgr.equipData.ExistFrameID(row.id)) result.newChips.Add(row.id);
            }
            foreach (var row in result.data)
                if (row.rewardType == (int)RewardType.Fragment) Grant(row);
        }
        return result;
    }

    /// <summary>Grants one row; a book or a tool carries its id in the grant's amount.</summary>
    private void Grant(RewardInfo row)
    {
        switch ((RewardType)row.rewardType)
        {
            case RewardType.Book:
                for (int i = 0; i < row.num; i++) dMgr.SendReward(row.rewardType, row.id, 0);
                break;
            case RewardType.Tool:
                dMgr.SendReward(row.rewardType, row.id, row.num);
                break;
            default:
                dMgr.SendReward(row.rewardType, row.num, row.id);
                break;
        }
    }

    /// <summary>
    /// The battle's drops and coins as reward rows, granting nothing: in tower mode the play rewards and the drop
    /// packs of the stages passed (and of the last one after a win); after a win the first-win and repeat drops;
    /// one loop drop per five stages reached; then the chapter-clear and stage coins in one coin row. Sets
    /// <see cref="LevelCompleteGold"/> and <see cref="LevelStageGold"/>. Called after <see cref="BattleExit"/>,
    /// whose success count tells a first win.
    /// </summary>
    /// <exception cref="KeyNotFoundException">A drop pack does not exist.</exception>
    /// <exception cref="FormatException">A play reward or a drop list is malformed.</exception>
    public List<RewardInfo> GetChapterReward(bool end)
    {
        var drops = new List<int>();
        var rows = new List<RewardInfo>();
        int chapter = playerData.chapter;
        int stage = playerData.stage;

        if (playerData.gameType == 1
            && ConfigMgr.GetConfigById<RankCfg>(playerData.rankID == 0 ? 1 : playerData.rankID, true) is { } rank)
        {
            foreach (var pair in Entries(rank.Playreward, 2, "tower play reward"))
                rows.Add(new RewardInfo { rewardType = pair[0], num = pair[1], id = -2, icon = Utils.LoadSprite((RewardType)pair[0], 0) });
            int last = end ? stage : stage - 1;
            for (int s = rank.Npclevel; s <= last; s++)
                // A tower stage without a row, or without a pack, drops nothing.
                if (ConfigMgr.GetConfigById<StageCfg>(chapter * 100 + s, true) is { DropId: > 0 } stageRow) drops.Add(stageRow.DropId);
        }

        var cfg = dMgr.chapterCfg;
        if (end && cfg != null)
        {
            if (GetBattleSuccessfulCount(chapter) == 1) drops.AddRange(ListText.Ints(cfg.FirstDrop));
            drops.AddRange(ListText.Ints(cfg.RepeatDrop));
        }
        if (cfg != null && stage >= LoopStages)
        {
            var loop = ListText.Ints(cfg.LoopDrop);
            for (int i = 0; i < stage / LoopStages; i++) drops.AddRange(loop);
        }

        rows.AddRange(GetDropFrameReward(drops));

        LevelCompleteGold = end && cfg != null ? cfg.FinishCoin : 0;
        LevelStageGold = stage / LoopStages * (cfg?.RoundCoin ?? 0);
        int coins = LevelCompleteGold + LevelStageGold;
        if (coins > 0) rows.Add(new RewardInfo { rewardType = (int)RewardType.Coin, num = coins, icon = Utils.LoadSprite(RewardType.Coin, 0) });
        return rows;
    }

    /// <summary>The rolls of the drop packs as reward rows: the chip rows first, then the currency rows.</summary>
    /// <exception cref="KeyNotFoundException">A drop pack does not exist.</exception>
    public List<RewardInfo> GetDropFrameReward(List<int> dropIDs)
    {
        var rows = new List<RewardInfo>();
        foreach (var (chip, count) in GetFrameNums(dropIDs))
        {
            var row = new RewardInfo { id = chip, num = count, rewardType = (int)RewardType.Fragment };
            if (dMgr.equipData.GetEquipCfgIdByChipId(chip) is { } equipment)
            {
                row.icon = Utils.LoadSpriteByName("UI/Equip/" + equipment.Icon);
                row.bg = Utils.LoadSpriteByName("UI/Equip/bg_quality_c_" + equipment.Quality);
            }
            rows.Add(row);
        }
        foreach (var (type, amount) in GetMoneyNums(dropIDs))
            rows.Add(new RewardInfo { rewardType = type, num = amount, icon = Utils.LoadSprite((RewardType)type, 0) });
        return rows;
    }

    /// <summary>
    /// The chip part of the roll, pack by pack in list order (a pack named twice is rolled twice): one weighted
    /// draw of a chip, then the chips every pack gives. Counts of the same chip add up, in first-seen order.
    /// </summary>
    /// <exception cref="KeyNotFoundException">A drop pack does not exist.</exception>
    public Dictionary<int, int> GetFrameNums(List<int> dropIDs)
    {
        var chips = new Dictionary<int, int>();
        foreach (int id in dropIDs)
        {
            var pack = RequiredDropPack(id);
            if (pack.ChipIdLength > 0) AddChipDraw(chips, pack, Runtime.Current.Random.Range(0, DropWeightTotal));
            for (int j = 0; j < pack.IdMustDropLength; j++) Add(chips, pack.IdMustDrop(j), pack.NumMustDrop(j));
        }
        return chips;
    }

    /// <summary>The currency part of the roll (reward type to amount), with draws of its own.</summary>
    /// <exception cref="KeyNotFoundException">A drop pack does not exist.</exception>
    public Dictionary<int, int> GetMoneyNums(List<int> dropIDs)
    {
        var money = new Dictionary<int, int>();
        foreach (int id in dropIDs)
        {
            var pack = RequiredDropPack(id);
            if (pack.CIdLength > 0) AddMoneyDraw(money, pack, Runtime.Current.Random.Range(0, DropWeightTotal));
            for (int j = 0; j < pack.CIdMustDropLength; j++) Add(money, pack.CIdMustDrop(j), pack.CNumMustDrop(j));
        }
        return money;
    }

    /// <summary>The chip that <paramref name="roll"/> draws from the pack, if any, added to the map.</summary>
    internal static void AddChipDraw(Dictionary<int, int> chips, DropPackCfg pack, int roll)
    {
        int j = Utils.WeightedIndex(roll, Math.Min(pack.ChipIdLength, pack.WeightLength), pack, static (p, i) => p.Weight(i));
        if (j >= 0 && j < pack.NumLength) Add(chips, pack.ChipId(j), pack.Num(j));
    }

    /// <summary>The currency that <paramref name="roll"/> draws from the pack, if any, added to the map.</summary>
    internal static void AddMoneyDraw(Dictionary<int, int> money, DropPackCfg pack, int roll)
    {
        int j = Utils.WeightedIndex(roll, Math.Min(pack.CIdLength, pack.CWeightLength), pack, static (p, i) => p.CWeight(i));
        if (j >= 0 && j < pack.CNumLength) Add(money, pack.CId(j), pack.CNum(j));
    }

    private static DropPackCfg RequiredDropPack(int id) =>
        ConfigMgr.GetConfigById<DropPackCfg>(id) ?? throw new KeyNotFoundException($"Drop pack {id} does not exist.");

    private static void Add(Dictionary<int, int> map, int key, int amount) => map[key] = map.GetValueOrDefault(key) + amount;

    /// <summary>The surprise chest's content after a win at the chapter's last stage; empty when none is offered.</summary>
    /// <exception cref="FormatException">A chest entry is not three integers.</exception>
    public List<RewardInfo> GetChapterRewardSuper(bool end)
    {
        if (!end) return new List<RewardInfo>();
        return SurpriseChest(Runtime.Current.Random.Range(0, 100));
    }

    /// <summary>
    /// The chest that percent roll <paramref name="roll"/> (0 to 99) gives: on the chapter's first win the
    /// first-win chest when the roll is below its rate, on a later win the repeat chest when below that rate.
    /// </summary>
    internal List<RewardInfo> SurpriseChest(int roll)
    {
        var rows = new List<RewardInfo>();
        var cfg = dMgr.chapterCfg;
        if (cfg == null) return rows;
        string? text;
        if (GetBattleSuccessfulCount(playerData.chapter) == 1) text = roll < cfg.FirstGoldRate ? cfg.FirstGoldReward : null;
        else text = roll < cfg.RepeatGoldRate ? cfg.RepeatGoldReward : null;
        if (text == null) return rows;

        foreach (var entry in Entries(text, 3, "surprise chest reward"))
        {
            var row = new RewardInfo { rewardType = entry[0], id = entry[1], num = entry[2], icon = Utils.LoadSprite((RewardType)entry[0], entry[1]) };
            if (entry[0] == (int)RewardType.Fragment && dMgr.equipData.GetEquipCfgIdByChipId(entry[1]) is { } equipment)
                row.bg = Utils.LoadSpriteByName("UI/Equip/bg_quality_c_" + equipment.Quality);
            rows.Add(row);
        }
        return rows;
    }

    /// <summary>
    /// After the result: in chapter mode a win at the last stage unlocks the next chapter (or, after the last
    /// chapter, marks every chapter cleared) and the stage goes back to 1; in tower mode the ranking checks the
    /// player's position.
    /// </summary>
    public void CheckNextStage(bool end)
    {
        if (playerData.gameType == 1)
        {
            dMgr.GetDataModule<RankDM>().CheckRankChange(false);
            return;
        }
        if (playerData.gameType != 0) return;

        int cleared = playerData.chapter;
        if (end && dMgr.chapterCfg != null && playerData.stage == dMgr.chapterCfg.TotalStage)
        {
            int next = cleared + 1;
            if (ConfigMgr.GetConfigById<ChapterCfg>(next, true) != null)
            {
                dMgr.chapter = next;
            }
            else if (playerData.maxChapter < next)
            {
                playerData.maxChapter = next;
                playerData.maxChapterBestStage = 0;
            }
            if (cleared is >= 1 and <= 6 && dMgr.IsFirstLoginDay()) LogAttribution(ClearChapterTokenKey(cleared));
        }
        dMgr.stage = 1;
    }

    private static void LogAttribution(string key) => SDKManager.LogByAdjust(Runtime.Current.Settings.GetText(key), true);

    /// <summary>A ";" list of entries of at least <paramref name="size"/> integers joined by ","; empty text, no entries.</summary>
    /// <exception cref="FormatException">An entry has fewer numbers, or a number does not parse.</exception>
    private static List<List<int>> Entries(string? text, int size, string what)
    {
        var entries = new List<List<int>>();
        if (string.IsNullOrEmpty(text)) return entries;
        foreach (var piece in text.Split(';'))
        {
            var numbers = ListText.Ints(piece, ',');
            if (numbers.Count < size) throw new FormatException($"The {what} \"{piece}\" is not {size} integers joined by \",\".");
            entries.Add(numbers);
        }
        return entries;
    }
}
