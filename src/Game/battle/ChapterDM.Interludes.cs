using Engine;
using vx;

/// <summary>The interlude after a cleared stage, the skill-book pack draws and the chapter buffs.</summary>
public partial class ChapterDM
{
    /// <summary>Results of <see cref="StageExit"/>.</summary>
    public const int ExitNone = 0, ExitStory = 1, ExitBook = 2, ExitSmith = 3;

    /// <summary>
    /// Decides the interlude after stage <paramref name="stageID"/> of a chapter was cleared: a story event (1), a
    /// blacksmith tool (3), a choice of skill-book packs (2) or nothing (0), in that priority. Its event is sent
    /// at once when <paramref name="wait"/> is 0, else after that many seconds of real time (whatever the game's
    /// time scale); the lists it carries are drawn now. In tower mode the stage is counted from the tower's start.
    /// </summary>
    /// <exception cref="KeyNotFoundException">The chapter, or in tower mode the rank row, does not exist.</exception>
    public int StageExit(int chapterID, int stageID, float wait)
    {
        var chapter = GetChapter(chapterID);
        stageID = TowerStage(stageID);

        Action action;
        int result;
        if (chapter.storyStage.Contains(stageID))
        {
            // The story id is read when the event goes out: the story window may still change it.
            action = () => EventMgr.SendEvent(ET.OpenUI_Story, StoryId(chapter));
            result = ExitStory;
        }
        else if (chapter.smithStage.Contains(stageID) && GetFuncChapterStage(chapterID, stageID) is { Count: > 0 } tools)
        {
            action = () => EventMgr.SendEvent(ET.OpenUI_Smith, tools);
            result = ExitSmith;
        }
        else if (GetBookPackForChapterStage(chapterID, stageID, false) is { Count: > 0 } packs)
        {
            action = () => EventMgr.SendEvent(ET.OpenUI_Book, packs);
            result = ExitBook;
        }
        else
        {
            return ExitNone;
        }

        if (wait <= 0) action();
        else bookDelayHandle = Runtime.Current.Scheduler.Delay(wait, action, realTime: true);
        return result;
    }

    /// <summary>Cancels the pending interlude call; a call that already fired is not affected.</summary>
    public void ClearBookTimerDelay() => bookDelayHandle?.Kill();

    /// <summary>In tower mode the tower's stages are looked up counted from its starting stage.</summary>
    internal int TowerStage(int stageID)
    {
        if (playerData.gameType != 1) return stageID;
        int start = RequiredRank().Npclevel;
        return stageID + 1 - start >= 1 ? stageID + 1 - start : stageID;
    }

    /// <summary>The player's rank row (row 1 when none is set).</summary>
    /// <exception cref="KeyNotFoundException">The row does not exist.</exception>
    private RankCfg RequiredRank()
    {
        int id = playerData.rankID == 0 ? 1 : playerData.rankID;
        return ConfigMgr.GetConfigById<RankCfg>(id) ?? throw new KeyNotFoundException($"Rank {id} does not exist.");
    }

    /// <summary>The story the next story stage opens: the follow-up of the last one, else the chapter's first.</summary>
    /// <exception cref="FormatException">The chapter's first story is not a decimal integer.</exception>
    private int StoryId(Chapter chapter) => playerData.lastStoryId > 0 ? playerData.lastStoryId : ListText.Int(chapter.cfg.StoryLine);

    /// <summary>The chapter's blacksmith tools still on offer at a smith stage: each until it was used once in the run.</summary>
    public List<FuncCfg> GetFuncChapterStage(int chapterID, int stageID)
    {
        var chapter = GetChapter(chapterID);
        var list = new List<FuncCfg>();
        if (!chapter.smithStage.Contains(stageID)) return list;
        foreach (int id in chapter.smithFunc)
            if (ConfigMgr.GetConfigById<FuncCfg>(id, true) is { } row && GetusedSmithNum(chapterID, id) == 0) list.Add(row);
        return list;
    }

    /// <summary>
    /// The skill-book packs on offer at a book stage (0 to 3). The stage-exit draw (<paramref name="video"/>
    /// false) offers the stage's special pack first, then one pack of the highest <c>Queue</c>, then packs of the
    /// lower ones; the fresh draw the book window asks for (<paramref name="video"/> true) draws three among all
    /// available packs, the special one included.
    /// </summary>
    /// <exception cref="KeyNotFoundException">The special pack has no row.</exception>
    /// <exception cref="InvalidOperationException">The chapter's pack group has no rows.</exception>
    public List<BookPackCfg> GetBookPackForChapterStage(int chapterID, int stageID, bool video)
    {
        var chapter = GetChapter(chapterID);
        var offer = new List<BookPackCfg>();
        if (!chapter.bookStage.Contains(stageID)) return offer;

        if (chapter.stageSpecialBook.TryGetValue(stageID, out int special))
        {
            var row = ConfigMgr.GetConfigById<BookPackCfg>(special) ?? throw new KeyNotFoundException($"Book pack {special} does not exist.");
            if (IsAvailable(row)) offer.Add(row);
        }

        int group = GetBookPackGroupIndex(chapterID);
        var rows = GetBookPackGroupForGroup(group) ?? throw new InvalidOperationException($"Book pack group {group} has no rows.");

        if (video)
        {
            var pool = new List<BookPackCfg>();
            foreach (var row in rows)
                if (IsAvailable(row)) pool.Add(row);
            pool.AddRange(offer);
            offer.Clear();
            DrawInto(pool, offer);
            return offer;
        }

        var buckets = new Dictionary<int, List<BookPackCfg>>();
        var queues = new List<int>();
        foreach (var row in rows)
        {
            if (!IsAvailable(row)) continue;
            if (!buckets.TryGetValue(row.Queue, out var bucket))
            {
                buckets[row.Queue] = bucket = new List<BookPackCfg>();
                queues.Add(row.Queue);
            }
            bucket.Add(row);
        }

        if (queues.Count == 1)
        {
            DrawInto(buckets[queues[0]], offer);
        }
        else if (queues.Count >= 2)
        {
            queues.Sort(static (a, b) => b.CompareTo(a));
            var top = buckets[queues[0]];
            int pick = Runtime.Current.Random.Range(0, top.Count);
            offer.Add(top[pick]);
            top.RemoveAt(pick);
            var lower = new List<BookPackCfg>();
            for (int q = 1; q < queues.Count; q++) lower.AddRange(buckets[queues[q]]);
            DrawInto(lower, offer);
            if (offer.Count < OfferSize) DrawInto(top, offer);
        }
        return offer;
    }

    /// <summary>A pack is available while it was taken fewer times in this run than its <c>MaxNum</c>.</summary>
    private bool IsAvailable(BookPackCfg row) => playerData.usedBookPackNums.GetValueOrDefault(row.Id) < row.MaxNum;

    /// <summary>Moves uniformly drawn rows of <paramref name="pool"/> to <paramref name="offer"/> until it holds three or the pool is empty.</summary>
    private static void DrawInto<T>(List<T> pool, List<T> offer)
    {
        while (offer.Count < OfferSize && pool.Count > 0)
        {
            int index = Runtime.Current.Random.Range(0, pool.Count);
            offer.Add(pool[index]);
            pool.RemoveAt(index);
        }
    }

    /// <summary>
    /// The chapter buffs on offer before stage 1 of a new battle (0 to 3): in the player's highest chapter only
    /// those whose stage threshold the best stage has reached (in order, up to the first that it has not), in an
    /// earlier chapter all of them; 10001 and 10002 first when on offer, the rest drawn at random.
    /// </summary>
    /// <exception cref="FormatException">An entry has fewer than two numbers.</exception>
    /// <exception cref="KeyNotFoundException">A buff has no tool row.</exception>
    public List<FuncCfg> GetChapterBuffs(int chapterID)
    {
        var result = new List<FuncCfg>();
        var text = GetChapter(chapterID).cfg.BuffId;
        if (string.IsNullOrEmpty(text)) return result;

        var lists = Utils.SplitDataArray(text, ';', ',');
        var ids = lists[0];
        var thresholds = lists[1];
        var candidates = new List<int>();
        if (chapterID == playerData.maxChapter)
        {
            for (int i = 0; i < ids.Count && thresholds[i] <= playerData.maxChapterBestStage; i++) candidates.Add(ids[i]);
        }
        else
        {
            candidates.AddRange(ids);
        }
        if (candidates.Count == 0) return result;

        var order = new List<int>();
        if (candidates.Remove(FirstBuff)) order.Add(FirstBuff);
        if (candidates.Remove(SecondBuff)) order.Add(SecondBuff);
        for (int i = 0; i < OfferSize; i++)
        {
            if (order.Count <= i)
            {
                if (candidates.Count == 0) break;
                int index = Runtime.Current.Random.Range(0, candidates.Count);
                order.Add(candidates[index]);
                candidates.RemoveAt(index);
            }
            result.Add(ConfigMgr.GetConfigById<FuncCfg>(order[i]) ?? throw new KeyNotFoundException($"Chapter buff {order[i]} does not exist."));
        }
        return result;
    }

    /// <summary>
    /// Opens the chapter buffs window "UI/Buff" when buffs are on offer and hands it <paramref name="onComplete"/>,
    /// which it runs once the player has chosen; false (and nothing opened) when none are on offer, and the
    /// caller goes on by itself.
    /// </summary>
    /// <exception cref="InvalidOperationException">The window at "UI/Buff" is not a chapter buff window.</exception>
    public bool IsOpenBuff(int chapterID, Action onComplete)
    {
        var buffs = GetChapterBuffs(chapterID);
        if (buffs.Count == 0) return false;
        var window = Utils.OpenUI<UIWindow>(BuffWindowPath);
        if (window is not IBuffWindow buffWindow)
            throw new InvalidOperationException($"The window \"{BuffWindowPath}\" is not a chapter buff window.");
        window.Show();
        buffWindow.onComplete = onComplete;
        buffWindow.ShowBookPacks(buffs);
        return true;
    }

    public const string BuffWindowPath = "UI/Buff";
}
