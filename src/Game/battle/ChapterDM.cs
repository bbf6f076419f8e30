using Engine;
using vx;

/// <summary>
/// The rules of a chapter run: it opens, closes and clears the battle record kept in the player record, decides
/// which interlude follows a cleared stage, draws the skill-book packs and the chapter buffs on offer, keeps the
/// battle's time and coin counters, and computes the end-of-battle rewards and the chapter unlock. Everything
/// that must survive lives in <see cref="PlayerData"/>; the module holds only lookup tables built from the
/// configuration and the counters of the running battle.
/// </summary>
/// <remarks>
/// The battle scene calls, in this order: <see cref="BattleEnter"/> when it initialises; <see cref="StageExit"/>
/// after each cleared stage (1 s of wait; 0 when it repeats the exit after a revive, after
/// <see cref="ClearBookTimerDelay"/>); <see cref="BattleRevive"/> when the hero is revived from the results
/// window. The results window calls <see cref="WaitBattleExit"/> when it offers the revive and
/// <see cref="BattleResult"/> for the final result.
/// </remarks>
public partial class ChapterDM : DataModule
{
    /// <summary>Values of <see cref="PlayerData.battleState"/>.</summary>
    public const int BattleNone = 0, BattleRunning = 1, BattleAtResult = 2;

    /// <summary>The two buffs that always come first when they are on offer.</summary>
    private const int FirstBuff = 10001, SecondBuff = 10002;

    /// <summary>Most packs, tools or buffs offered at once.</summary>
    private const int OfferSize = 3;

    /// <summary>One entry per chapter row, by id.</summary>
    public Dictionary<int, Chapter> mChapters = new();

    /// <summary>Every book pack row filed under its <c>PackId</c>, rows in table order.</summary>
    public Dictionary<int, List<BookPackCfg>> bookPacks = new();

    /// <summary>The best stage reached before this battle: of the chapter in chapter mode, of the tower in tower mode.</summary>
    public int bestRecrodStage;

    /// <summary>The chapter-clear coins of this battle.</summary>
    public int LevelCompleteGold;

    /// <summary>The coins for every five stages reached in this battle.</summary>
    public int LevelStageGold;

    /// <summary>The kill coins paid during this battle while the combo skill was in effect (already granted).</summary>
    public int LevelComboGold;

    /// <summary>When <see cref="BattleEnter"/> last ran (local time).</summary>
    public DateTime enterTime;

    /// <summary>The pending interlude call of <see cref="StageExit"/>, so that a revive can cancel it.</summary>
    public CallHandle? bookDelayHandle;

    /// <summary>A chapter's lists, split once from its row.</summary>
    public sealed class Chapter
    {
        public readonly ChapterCfg cfg;
        /// <summary>Pack group ids; each battle of the chapter uses one of them.</summary>
        public readonly List<int> bookPackGroup;
        /// <summary>Stages whose clearing offers skill-book packs.</summary>
        public readonly List<int> bookStage;
        /// <summary>Stage number to a special pack (book pack id).</summary>
        public readonly Dictionary<int, int> stageSpecialBook = new();
        public readonly List<int> storyStage;
        public readonly List<int> smithStage;
        /// <summary>The blacksmith tools (tool ids), in offer order.</summary>
        public readonly List<int> smithFunc;

        /// <exception cref="FormatException">A list text is malformed, or a special pack entry has fewer than two numbers.</exception>
        public Chapter(ChapterCfg row)
        {
            cfg = row;
            bookPackGroup = Utils.SplitDataInt(row.BookPackGroup, ';');
            bookStage = Utils.SplitDataInt(row.BookStage, ';');
            smithStage = Utils.SplitDataInt(row.SmithStage, ';');
            smithFunc = Utils.SplitDataInt(row.SmithFunc, ';');
            storyStage = Utils.SplitDataInt(row.StoryStage, ';');
            if (string.IsNullOrEmpty(row.SpecialBook)) return;
            foreach (var entry in row.SpecialBook.Split(';'))
            {
                var pair = Utils.SplitDataInt(entry, ',');
                if (pair.Count < 2)
                    throw new FormatException($"Chapter {row.Id}: the special pack entry \"{entry}\" is not a pack and a stage.");
                stageSpecialBook[pair[1]] = pair[0];
            }
        }
    }

    public override void Init()
    {
        base.Init();
        foreach (var row in ConfigMgr.GetConfigs<ChapterCfg>() ?? Array.Empty<ChapterCfg>())
            mChapters[row.Id] = new Chapter(row);
        foreach (var row in ConfigMgr.GetConfigs<BookPackCfg>() ?? Array.Empty<BookPackCfg>())
        {
            if (!bookPacks.TryGetValue(row.PackId, out var group)) bookPacks[row.PackId] = group = new List<BookPackCfg>();
            group.Add(row);
        }
    }

    // ------------------------------------------------------------------ the battle record

    /// <summary>
    /// Opens the battle record: in progress, and for a new battle (<paramref name="isBeginning"/>) the run's story
    /// and used packs and tools start afresh and the record is saved at once. Resets the battle's counters.
    /// </summary>
    public void BattleEnter(bool isBeginning)
    {
        playerData.battleState = BattleRunning;
        if (isBeginning)
        {
            playerData.lastStoryId = 0;
            // Both maps belong to the run: a new run starts with neither packs nor tools used, even when the
            // previous run took a tool but no pack.
            ClearRecordBookPackInfo();
            dMgr.SaveData(playerData);
        }
        bestRecrodStage = playerData.gameType == 0 ? playerData.maxChapterBestStage : playerData.maxChapterBestStage_Tower;
        LevelCompleteGold = 0;
        LevelStageGold = 0;
        LevelComboGold = 0;
        enterTime = Runtime.Current.WallClock.Now;
        if (playerData.chapter == 2 && dMgr.IsFirstLoginDay()) LogAttribution(EnterChapter2TokenKey);
    }

    /// <summary>
    /// Closes the battle record and saves the player record; <paramref name="end"/> is a victory. Counts the
    /// battle, and a win at the chapter's last stage as a success.
    /// </summary>
    public void BattleExit(bool end)
    {
        CloseBattle(end);
        dMgr.SaveData(playerData);
    }

    /// <summary><see cref="BattleExit"/> in memory only.</summary>
    private void CloseBattle(bool end)
    {
        CloseRecord();
        AddBattleCount(playerData.chapter);
        if (end && dMgr.chapterCfg != null && playerData.stage == dMgr.chapterCfg.TotalStage) AddBattleSuccessfulCount(playerData.chapter);
        ClearRecordBookPackInfo();
    }

    /// <summary>Throws away an interrupted battle the player declines to resume; saved with the next save.</summary>
    public void ClearRecord()
    {
        CloseRecord();
        AddBattleCount(playerData.chapter);
        dMgr.stage = 1;
        ClearRecordBookPackInfo();
    }

    /// <summary>The results window offers the revive: a record in this state is not resumed after a restart.</summary>
    public void WaitBattleExit() => playerData.battleState = BattleAtResult;

    /// <summary>
    /// The hero took the revive and the battle goes on: the record is in progress again, so that a restart
    /// resumes it instead of throwing it away. Saved at once, since a pause during the offer may have written
    /// the offer's state.
    /// </summary>
    public void BattleRevive()
    {
        if (playerData.battleState != BattleAtResult) return;
        playerData.battleState = BattleRunning;
        dMgr.SaveData(playerData);
    }

    /// <summary>Whole seconds since <see cref="BattleEnter"/>; 0 when the clock went back.</summary>
    public int UseTime()
    {
        double seconds = (Runtime.Current.WallClock.Now - enterTime).TotalSeconds;
        return seconds <= 0 ? 0 : (int)Math.Min(seconds, int.MaxValue);
    }

    /// <summary>The battle record of a closed battle: no battle, no story, the hero's run state emptied.</summary>
    private void CloseRecord()
    {
        playerData.battleState = BattleNone;
        playerData.lastStoryId = 0;
        playerData.maxHP = 0;
        playerData.ClearBattleSkills();
    }

    /// <summary>
    /// The start-up repair of the battle record: a battle at its results (or none) leaves nothing to resume, so
    /// the run state is emptied and the stage starts again; true when the record was changed and must be saved.
    /// A battle in progress is kept to be resumed.
    /// </summary>
    public static bool RepairAtStart(PlayerData record)
    {
        if (record.battleState is not (BattleNone or BattleAtResult)) return false;
        record.battleState = BattleNone;
        record.stage = 1;
        record.maxHP = 0;
        record.ClearBattleSkills();
        return true;
    }

    // ------------------------------------------------------------------ counts

    public void UseBookPack(int bookPackID) => Increment(playerData.usedBookPackNums, bookPackID);

    public void UseFunc(int funcID) => Increment(playerData.usedSmithNums, funcID);

    public void ClearRecordBookPackInfo()
    {
        playerData.usedBookPackNums.Clear();
        playerData.usedSmithNums.Clear();
    }

    public void AddBattleCount(int chapterID) => Increment(playerData.battleCount, chapterID);

    public void AddBattleSuccessfulCount(int chapterID) => Increment(playerData.battleSuccessCount, chapterID);

    public int GetBattleCount(int chapterID) => playerData.battleCount.GetValueOrDefault(chapterID);

    public int GetBattleSuccessfulCount(int chapterID) => playerData.battleSuccessCount.GetValueOrDefault(chapterID);

    public int GetAllBattleSuccessTimes()
    {
        int sum = 0;
        foreach (var count in playerData.battleSuccessCount.Values) sum += count;
        return sum;
    }

    public int GetUsedBookPackNum(int chapterID, int bookPackID) => playerData.usedBookPackNums.GetValueOrDefault(bookPackID);

    public int GetusedSmithNum(int chapterID, int funcId) => playerData.usedSmithNums.GetValueOrDefault(funcId);

    /// <summary>The rows of the packs taken in this run, in the order they were first taken; ids without a row are skipped.</summary>
    public List<BookPackCfg> GetUsedBookPack()
    {
        var list = new List<BookPackCfg>();
        foreach (var id in playerData.usedBookPackNums.Keys)
            if (ConfigMgr.GetConfigById<BookPackCfg>(id, true) is { } row) list.Add(row);
        return list;
    }

    /// <summary>The skill of each taken pack's book; a missing book or skill skips the entry.</summary>
    public List<SkillCfg> GetUsedBookPack_ForSkills()
    {
        var list = new List<SkillCfg>();
        foreach (var pack in GetUsedBookPack())
            if (ConfigMgr.GetConfigById<BookCfg>(pack.BookId, true) is { } book
                && ConfigMgr.GetConfigById<SkillCfg>(book.SkillId, true) is { } skill)
                list.Add(skill);
        return list;
    }

    private static void Increment(Dictionary<int, int> map, int key) => map[key] = map.GetValueOrDefault(key) + 1;

    // ------------------------------------------------------------------ chapters

    /// <exception cref="KeyNotFoundException">The chapter has no row.</exception>
    public Chapter GetChapter(int chapterID) =>
        mChapters.TryGetValue(chapterID, out var chapter) ? chapter : throw new KeyNotFoundException($"Chapter {chapterID} does not exist.");

    /// <summary>The chapter's book stages (the experience bar's levels).</summary>
    public List<int> GetChapterStageBookIDs(int cnapterID) => GetChapter(cnapterID).bookStage;

    /// <summary>The pack group of the chapter's next battle: successive battles cycle through its groups.</summary>
    /// <exception cref="InvalidOperationException">The chapter has no pack group.</exception>
    public int GetBookPackGroupIndex(int chapterID)
    {
        var groups = GetChapter(chapterID).bookPackGroup;
        if (groups.Count == 0) throw new InvalidOperationException($"Chapter {chapterID} has book stages but no book pack group.");
        return groups[GetBattleCount(chapterID) % groups.Count];
    }

    /// <summary>The rows of a pack group; nothing when it has none.</summary>
    public List<BookPackCfg>? GetBookPackGroupForGroup(int group) => bookPacks.TryGetValue(group, out var rows) ? rows : null;

    public List<BookPackCfg>? GetBookPackGroupForChapter(int chapterID) => GetBookPackGroupForGroup(GetBookPackGroupIndex(chapterID));
}
