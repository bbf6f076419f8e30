using Engine;

namespace vx;

/// <summary>
/// The hub's smaller services: the current chapter, stage and hero level with their table rows, the hero's stats
/// before battle, the battle's combo grade, the login days, the guide steps and the unlock tests.
/// </summary>
public sealed partial class DataMgr
{
    /// <summary>Stage numbers run 1 to 99 within a chapter: stage row id = chapter × 100 + stage.</summary>
    private const int StagesPerChapter = 99;

    /// <summary>The current chapter's row.</summary>
    public ChapterCfg? chapterCfg;

    /// <summary>The current stage's row.</summary>
    public StageCfg? stageCfg;

    /// <summary>The row of the hero's level.</summary>
    public HeroLevelCfg? heroLevelCfg;

    /// <summary>Caches of the login-day answers; -1 until first asked.</summary>
    public int loginState = -1, loginDay = -1;

    /// <summary>Game time before which no interstitial ad follows a rewarded video.</summary>
    public double interailInteralTime;

    /// <summary>
    /// The chapter of the current or last battle. Setting it takes row <c>value</c>, else the next existing id up to
    /// the table's row count; with none found nothing changes. In a chapter battle a new highest chapter is recorded.
    /// </summary>
    public int chapter
    {
        get => playerData.chapter;
        set
        {
            var row = ConfigMgr.GetConfigById<ChapterCfg>(value, true);
            int count = ConfigMgr.GetConfigCount<ChapterCfg>();
            for (long id = (long)value + 1; row == null && id <= count; id++) row = ConfigMgr.GetConfigById<ChapterCfg>((int)id, true);
            if (row != null)
            {
                chapterCfg = row;
                playerData.chapter = row.Id;
            }
            if (playerData.gameType == 0 && playerData.maxChapter < playerData.chapter)
            {
                playerData.maxChapter = playerData.chapter;
                playerData.maxChapterBestStage = 0;
            }
        }
    }

    /// <summary>
    /// The stage within the chapter. Setting it takes row chapter × 100 + <c>value</c>, else the first existing of
    /// the next 99 stages, and records the best stage reached. In chapter mode the search never leaves the chapter:
    /// a stage number outside 1 to 99 would name a row of a neighbouring chapter. The tower run has one chapter of
    /// its own whose stages go past 99, so there only ids beyond the row id range end the search.
    /// </summary>
    public int stage
    {
        get => playerData.stage;
        set
        {
            bool chapterMode = playerData.gameType == 0;
            for (int i = 0; i <= StagesPerChapter; i++)
            {
                long number = (long)value + i;
                if (number < 1) continue;
                if (chapterMode && number > StagesPerChapter) break;
                long id = (long)playerData.chapter * 100 + number;
                if (id > int.MaxValue) break;
                var row = ConfigMgr.GetConfigById<StageCfg>((int)id, i > 0);
                if (row == null) continue;
                stageCfg = row;
                playerData.stage = (int)number;
                break;
            }
            if (playerData.gameType != 0)
                playerData.maxChapterBestStage_Tower = Math.Max(playerData.maxChapterBestStage_Tower, playerData.stage);
            else if (playerData.chapter == playerData.maxChapter)
                playerData.maxChapterBestStage = Math.Max(playerData.maxChapterBestStage, playerData.stage);
        }
    }

    public bool IsRecordChapter => playerData.chapter == playerData.maxChapter;

    public int level
    {
        get => playerData.level;
        set => playerData.level = value;
    }

    /// <summary>Experience within the level. Setting it raises the level once when the level's need is met and a next level exists.</summary>
    public int exp
    {
        get => playerData.exp;
        set
        {
            if (heroLevelCfg == null || heroLevelCfg.Id <= 0) heroLevelCfg = ConfigMgr.GetConfigById<HeroLevelCfg>(playerData.level);
            playerData.exp = value;
            if (heroLevelCfg == null || value < heroLevelCfg.NeedExp) return;
            var next = ConfigMgr.GetConfigById<HeroLevelCfg>(playerData.level + 1, true);
            if (next == null) return;
            playerData.exp -= heroLevelCfg.NeedExp;
            playerData.level += 1;
            heroLevelCfg = next;
        }
    }

    public float expRate => heroLevelCfg == null ? 0f : (float)playerData.exp / heroLevelCfg.NeedExp;

    /// <summary>The hero's HP before battle: talents, worn equipment and 500, then the equipment's percent.</summary>
    public int finalHp => WithPercent(Train.GetTrainInfo().hp + equipData.propAddHp + 500, equipData.propAddHpPercent);

    /// <summary>The hero's attack before battle: talents, worn equipment and 100, then the equipment's percent.</summary>
    public int finalAttack => WithPercent(Train.GetTrainInfo().atk + equipData.propAddAttack + 100, equipData.propAddAttackPercent);

    public int finalDefense => WithPercent(equipData.propAddDefense, equipData.propAddDefensePercent);

    /// <summary>
    /// The finished battle's grade, 1 to 5: from the highest combo, one grade less per 15 hits taken, never below
    /// 1 however many hits were taken.
    /// </summary>
    public int GetComboGrade()
    {
        int grade = maxComboNum > 120 ? 5 : maxComboNum > 90 ? 4 : maxComboNum > 60 ? 3 : maxComboNum > 30 ? 2 : 1;
        int penalty = byHitNum / 15;
        if (penalty >= 1) grade -= penalty;
        return Math.Clamp(grade, 1, 5);
    }

    /// <summary>
    /// Day 1 is the day of the first start, counted in 24-hour steps from its moment; a clock set before the first
    /// start is still day 1. Computed once per run.
    /// </summary>
    public int GetLoginDay()
    {
        if (loginDay < 0)
        {
            // Whole days between UTC moments: a daylight-saving change does not move the count.
            var clock = Runtime.Current.WallClock;
            loginDay = Math.Max(1, (int)(clock.UtcNow - clock.ToUtc(playerData.firstLoginTime)).TotalDays + 1);
        }
        return loginDay;
    }

    /// <summary>Whether today (local date) is the date of the first start; computed once per run.</summary>
    public bool IsFirstLoginDay()
    {
        if (loginState < 0)
        {
            var now = Runtime.Current.WallClock.Now;
            loginState = playerData.firstLoginTime.Date == now.Date ? 1 : 0;
        }
        return loginState == 1;
    }

    /// <summary>Marks guide step <paramref name="id"/> done; it reaches the file with the record's next save.</summary>
    public void CompleteNewUser(int id) => playerData.newUserState[id] = 1;

    /// <summary>The activity page is open from its chapter on.</summary>
    public bool IsUnlockActivity() => playerData.maxChapter >= Utils.UnlcokPageChapter[4];

    /// <summary>The first timed gift is on offer (never while the gifts are switched off).</summary>
    public bool IsUnlockTimeGift() => Utils.OpenGift
        && (playerData.maxChapter > 2 || playerData.battleFailTimes_fromChapter2 > 1)
        && playerData.timeGiftState == 0;

    /// <summary>The follow-up gift is on offer; the first time its date has passed, it becomes so for good.</summary>
    public bool IsUnlockTimeGift3()
    {
        if (!Utils.OpenGift) return false;
        if (playerData.timeGiftState3 == 3) return true;
        if (playerData.timeGiftState3 != 0 || playerData.timeGiftDate.Year < 2020) return false;
        if (playerData.timeGiftDate < GetNowNetTime())
        {
            playerData.timeGiftState3 = 3;
            return true;
        }
        return false;
    }

    /// <summary>Asks for a rewarded video; <paramref name="onComplete"/> runs only when the host reports its reward.</summary>
    public void PlayVideo(Action? onComplete, KDVPoints.ADTrigger trigger) => RewardVideoMonoObject.PlayVideo(onComplete, trigger);

    /// <summary>The interstitial hook: no interstitial is shown, so the continuation runs at once.</summary>
    public void ShowInterail(int state, Action? onComplete, KDVPoints.ADTrigger tri)
    {
        _ = state;
        _ = tri;
        onComplete?.Invoke();
    }

    /// <summary>After a rewarded video's reward: counts videos during battles and notes when an interstitial may follow.</summary>
    public void CompleteVideo()
    {
        if (playerData.battleState > 0) playerData.videoCompleteNumsInBattle += 1;
        interailInteralTime = Runtime.Current.Time.GameTime + Utils.adData.t3;
    }

    public void ResetInterailInteralTime(int t) => interailInteralTime = Runtime.Current.Time.GameTime + t;

    /// <summary>With music on, tells the music to stop in the background and play again in front.</summary>
    public void SetBackGroudState(bool state)
    {
        if (settingData.onMusic) EventMgr.SendEvent(ET.Main_BgMusic, !state);
    }

    private TrainDM Train => trainData ?? GetDataModule<TrainDM>();

    // Tenths of a percent, computed in single precision and truncated.
    private static int WithPercent(int a, int percent) => percent > 0 ? (int)(a * 0.001f * percent + a) : a;
}
