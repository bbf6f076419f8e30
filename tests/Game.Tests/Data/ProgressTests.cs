/*
 * Exercises the hub members that do more than store a value: the chapter, stage, level and
 * experience setters search configuration rows and update records, and the stats, combo grade,
 * login days and unlock checks are worked out from the player record. A test that needs its own
 * rows replaces the table before scope.Boot, because the hub runs its setters on the record during
 * start-up. Afterwards it writes to hub.playerData, which bypasses the setters, and then assigns
 * or reads the hub member under test.
 */
using Engine;
using Game.Tests.Config;
using vx;

namespace Game.Tests.Data;

/// <summary>The hub's chapter, stage and level setters, the hero's stats, the combo grade and the login days.</summary>
public sealed class ProgressTests : IDisposable
{
    private readonly DataScope scope = new();

    public void Dispose() => scope.Dispose();

    /// <summary>
    /// The id is boxed as a short here, while the Stage rows further down box an int.
    /// </summary>
    private static Dictionary<string, object> Id(short id) => TestBuffers.Row(("Id", id));

    private DataMgr BootWithChapters(params short[] ids)
    {
        scope.Table("Chapter", "ChapterCfg", ids.Select(Id).ToArray());
        return scope.Boot();
    }

    /// <summary>
    /// The search goes upwards from the number asked for and ends at the count of rows, not at the
    /// highest id. In the first case there are 11 rows, 7 is missing and 8 is taken; in the second
    /// there are 7 rows, so 8 and 9 are out of reach and the chapter falls back to 1. The extreme
    /// values must end at 1 too, without an overflow.
    /// </summary>
    [Theory]
    [InlineData(new short[] { 1, 2, 3, 4, 5, 6, 8, 9, 10, 11, 12 }, 7, 8)]
    [InlineData(new short[] { 1, 2, 3, 4, 5, 6, 9 }, 7, 1)]     // no id above the row count (7) is tried
    [InlineData(new short[] { 1, 2, 3 }, 2, 2)]
    [InlineData(new short[] { 1, 2, 3 }, int.MaxValue, 1)]
    [InlineData(new short[] { 1, 2, 3 }, -4, 1)]
    public void TheChapterIsTheRowAskedForOrTheNextOneWithinTheRowCount(short[] rows, int asked, int chapter)
    {
        var hub = BootWithChapters(rows);
        hub.chapter = asked;
        Assert.Equal(chapter, hub.chapter);
        Assert.Equal(chapter, hub.chapterCfg!.Id);
    }

    [Theory]
    [InlineData(0, 3, 3, 0)]  // a chapter battle raises the highest chapter and starts its best stage again
    [InlineData(1, 3, 1, 4)]  // a tower run leaves both alone
    public void AChapterBattleRecordsANewHighestChapter(int gameType, int chapter, int maxChapter, int bestStage)
    {
        var hub = BootWithChapters(1, 2, 3);
        hub.playerData.gameType = gameType;
        // A best stage other than 0 makes the reset visible: a new highest chapter clears it to 0,
        // and a tower run keeps the 4.
        hub.playerData.maxChapterBestStage = 4;
        hub.chapter = chapter;
        Assert.Equal(maxChapter, hub.playerData.maxChapter);
        Assert.Equal(bestStage, hub.playerData.maxChapterBestStage);
    }

    /// <summary>
    /// A stage's row id is chapter × 100 + stage, so chapter 2 and stage 3 ask for row 203. The
    /// search goes upwards but accepts only rows of the same chapter: from −3 it begins at 197 and
    /// arrives at 201. If nothing fits, the old stage 2 remains.
    /// </summary>
    [Theory]
    [InlineData(2, 3, 4)]             // 203 is missing, 204 exists
    [InlineData(2, 1, 1)]
    [InlineData(1, 95, 2)]            // 196 to 199 are missing; 201 belongs to chapter 2, so the stage stays
    [InlineData(1, 100, 2)]           // stage 100 would be row 200
    [InlineData(2, 0, 1)]
    [InlineData(2, -3, 1)]            // the first stage of the chapter is the first row found
    [InlineData(2, int.MaxValue, 2)]
    public void TheStageIsTheRowAskedForOrTheNextOneInTheSameChapter(int chapter, int asked, int stage)
    {
        scope.Table("Stage", "StageCfg", new[] { 101, 102, 105, 201, 202, 204, 205 }.Select(i => TestBuffers.Row(("Id", i))).ToArray());
        var hub = scope.Boot();
        hub.playerData.chapter = chapter;
        hub.playerData.stage = 2;
        // The row found during the boot is cleared, so a search that finds nothing is seen as
        // null.
        hub.stageCfg = null;
        hub.stage = asked;
        Assert.Equal(stage, hub.stage);
        // Stage 2 without having been asked for means that the search failed, and then no row may
        // be set.
        Assert.Equal(stage == 2 && asked != 2 ? null : chapter * 100 + stage, hub.stageCfg?.Id);
    }

    [Theory]
    [InlineData(1, 150, 150)]         // tower stages go past 99
    [InlineData(1, 151, 152)]
    [InlineData(1, 120, 150)]         // the next existing stage within 99 steps
    [InlineData(1, 1, 1)]
    [InlineData(1, int.MaxValue, 2)]  // past the id range: the stage stays
    [InlineData(0, 150, 2)]           // in chapter mode the same number would leave the chapter
    public void TowerStagesOfAHundredAndAboveAreFound(int gameType, int asked, int stage)
    {
        // With chapter 999, stage 150 is row 99900 + 150 = 100050. Divided by 100 that gives 1000
        // and no longer 999, which is why the chapter rule would reject it and a tower run has to
        // allow it.
        const int tower = 999;
        scope.Table("Stage", "StageCfg", new[] { 99901, 99902, 100050, 100052 }.Select(i => TestBuffers.Row(("Id", i))).ToArray());
        var hub = scope.Boot();
        (hub.playerData.gameType, hub.playerData.chapter, hub.playerData.stage) = (gameType, tower, 2);
        hub.stageCfg = null;
        hub.stage = asked;
        Assert.Equal(stage, hub.stage);
        Assert.Equal(stage == 2 ? null : tower * 100 + stage, hub.stageCfg?.Id);
    }

    /// <summary>
    /// The best stage starts at 3 and stage 5 is reached. Only the record of the current kind of
    /// run may rise, and in a chapter battle only if the chapter is the highest one.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 2, 5, 0)]   // chapter battle on the record chapter: best stage rises
    [InlineData(0, 1, 2, 3, 0)]   // an older chapter: no record
    [InlineData(1, 2, 2, 3, 5)]   // tower run: the tower's best stage rises
    public void TheBestStageIsRecordedForTheRunItBelongsTo(int gameType, int chapter, int maxChapter, int best, int towerBest)
    {
        var hub = scope.Boot();
        var player = hub.playerData;
        (player.gameType, player.chapter, player.maxChapter, player.maxChapterBestStage) = (gameType, chapter, maxChapter, 3);
        hub.stage = 5;
        Assert.Equal(best, player.maxChapterBestStage);
        Assert.Equal(towerBest, player.maxChapterBestStage_Tower);
    }

    /// <summary>
    /// Meeting the need exactly is enough: 100 of 100 gives level 2 with 0 left. With 450, level 1
    /// takes 100 and the remaining 350 stay, although level 2 needs only 150. At the last level the
    /// experience is kept in full.
    /// </summary>
    [Theory]
    [InlineData(1, 50, 1, 50)]
    [InlineData(1, 100, 2, 0)]
    [InlineData(1, 450, 2, 350)]   // one level per call at most
    [InlineData(3, 999, 3, 999)]   // no next level
    public void ExperienceRaisesTheLevelOnceWhenItsNeedIsMet(int level, int exp, int newLevel, int rest)
    {
        scope.Table("HeroLevel", "HeroLevelCfg",
            TestBuffers.Row(("Id", (short)1), ("NeedExp", (short)100)),
            TestBuffers.Row(("Id", (short)2), ("NeedExp", (short)150)),
            TestBuffers.Row(("Id", (short)3), ("NeedExp", (short)200)));
        var hub = scope.Boot();
        hub.heroLevelCfg = null;
        // The level comes first, because the experience setter compares with the need of the
        // current level.
        hub.level = level;
        hub.exp = exp;
        Assert.Equal((newLevel, rest), (hub.level, hub.exp));
        Assert.Equal(newLevel, hub.heroLevelCfg!.Id);
    }

    [Fact]
    public void StartUpRunsTheSettersOnTheRecordsOwnValues()
    {
        var hub = scope.Boot();
        // Written to the record, the 180 raises no level yet. The next boot passes it through the
        // setter: 180 − 100 = 80 at level 2.
        hub.playerData.exp = 180; // level 1 needs 100 in the shipped table
        hub.playerData.chapter = 2;
        hub.playerData.battleState = 1;
        hub.playerData.stage = 3;
        hub.SaveData(hub.playerData);
        scope.Restart();

        hub = scope.Boot();
        Assert.Equal(2, hub.level);
        Assert.Equal(80, hub.exp);
        Assert.Equal(2, hub.chapterCfg!.Id);
        // Chapter 2 and stage 3 from the stored record give row 2 × 100 + 3.
        Assert.Equal(203, hub.stageCfg!.Id);
        Assert.Equal(80f / hub.heroLevelCfg!.NeedExp, hub.expRate);
    }

    /// <summary>
    /// The percent fields count in thousandths, so 150 adds 15 %, and the percentage applies to the
    /// whole sum. For health that sum is 200 from the talent, 300 from the equipment and a fixed
    /// 500; for attack the fixed part is 100, for defense 0.
    /// </summary>
    [Fact]
    public void TheFinalStatsAddTalentsEquipmentAndPercent()
    {
        scope.Table("Talent", "TalentCfg", TestBuffers.Row(("Id", (short)1), ("UnlockChapter", (short)1), ("BaseHp", 200), ("BaseAtk", 30)));
        var hub = scope.Boot();
        hub.playerData.trainGrade[1] = 1;
        var equip = hub.equipData;
        (equip.propAddHp, equip.propAddHpPercent) = (300, 150);
        (equip.propAddAttack, equip.propAddAttackPercent) = (70, 0);
        (equip.propAddDefense, equip.propAddDefensePercent) = (40, 500);

        Assert.Equal(1150, hub.finalHp);       // (int)(1000 × 0.15 + 1000)
        Assert.Equal(200, hub.finalAttack);    // 30 + 70 + 100, no percent
        Assert.Equal(60, hub.finalDefense);    // (int)(40 × 0.5 + 40)
        // The stats follow the record at each read: without the talent's 200 the same hub gives
        // 800 × 1.15.
        hub.playerData.trainGrade[1] = 0;
        Assert.Equal(920, hub.finalHp);        // (int)(800 × 0.15 + 800)
    }

    /// <summary>
    /// The rows fit one grade for each 30 combos begun (1 to 30 is grade 1, 121 and above grade 5),
    /// less one for each 15 hits taken. So 95 combos are grade 4, and 31 hits take off two, which
    /// leaves 2. Negative hits must not lift the grade above 5.
    /// </summary>
    [Theory]
    [InlineData(95, 31, 2)]
    [InlineData(31, 0, 2)]
    [InlineData(30, 0, 1)]
    [InlineData(121, 0, 5)]
    [InlineData(120, 14, 4)]
    [InlineData(91, 15, 3)]
    [InlineData(61, 29, 2)]
    [InlineData(121, 60, 1)]   // 5 - 4
    [InlineData(121, 75, 1)]   // 5 - 5 would be 0: the grade stays 1
    [InlineData(10, 1000, 1)]
    [InlineData(200, -50, 5)]
    public void TheComboGradeStaysBetweenOneAndFive(int maxCombo, int hits, int grade)
    {
        var hub = scope.Boot();
        hub.maxComboNum = maxCombo;
        hub.byHitNum = hits;
        Assert.Equal(grade, hub.GetComboGrade());
    }

    /// <summary>
    /// The day number is 1 plus the whole 24-hour spans since the first start: 145 hours are six
    /// spans, so day 7. The first login day goes by the calendar date instead, so 23 hours ago is
    /// still day 1 but no longer the first date. Negative hours put the first start in the future.
    /// </summary>
    [Theory]
    [InlineData(0, 1, true)]
    [InlineData(11, 1, true)]      // earlier the same date (now is 12:00 local time)
    [InlineData(23, 1, false)]     // yesterday, but less than a day ago
    [InlineData(25, 2, false)]
    [InlineData(24 * 6 + 1, 7, false)]
    [InlineData(-5 * 24 - 12, 1, false)]  // a clock set before the first start: still the first day of play
    [InlineData(-363 * 24, 1, false)]
    public void LoginDaysCountInWholeDaysFromTheFirstStart(int hours, int day, bool firstDay)
    {
        var hub = scope.Boot();
        // This works only while the boot itself has not asked for the login day, since the first
        // answer is kept for the run.
        hub.playerData.firstLoginTime = scope.Clock.Now.AddHours(-hours);
        Assert.Equal(day, hub.GetLoginDay());
        Assert.Equal(firstDay, hub.IsFirstLoginDay());

        // Both are answered once per run.
        hub.playerData.firstLoginTime = scope.Clock.Now.AddDays(-30);
        // Worked out again, 30 days back would give day 31.
        Assert.Equal(day, hub.GetLoginDay());
        Assert.Equal(firstDay, hub.IsFirstLoginDay());
    }

    [Fact]
    public void LoginDaysAreWholeDaysOfRealTimeAcrossADaylightSavingChange()
    {
        scope.Clock.Zone = DataHubTests.SummerZone();
        scope.Clock.UtcNow = new DateTime(2024, 3, 31, 10, 30, 0, DateTimeKind.Utc); // 12:30 summer time
        var hub = scope.Boot();
        // 12:00 the day before, standard time: 24.5 hours on the wall, 23.5 really.
        hub.playerData.firstLoginTime = new DateTime(2024, 3, 30, 12, 0, 0, DateTimeKind.Local);
        // Subtracting the wall times would give 24.5 hours and day 2, so both moments have to be
        // compared in UTC.
        Assert.Equal(1, hub.GetLoginDay());
    }

    [Theory]
    [InlineData(3, false)]
    [InlineData(4, true)]
    public void TheActivityPageOpensAtItsChapter(int maxChapter, bool open)
    {
        var hub = scope.Boot();
        hub.playerData.maxChapter = maxChapter;
        Assert.Equal(open, hub.IsUnlockActivity());
    }

    [Fact]
    public void TheTimedGiftsStayShutWhileSwitchedOff()
    {
        var hub = scope.Boot();
        var player = hub.playerData;
        (player.maxChapter, player.timeGiftState, player.timeGiftState3, player.timeGiftDate) = (9, 0, 3, new DateTime(2021, 1, 1));
        // The switch itself is checked first, so that turning it on fails here and explains the
        // two results below.
        Assert.False(Utils.OpenGift);
        Assert.False(hub.IsUnlockTimeGift());
        Assert.False(hub.IsUnlockTimeGift3());
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    public void AVideoDuringABattleIsCounted(int battleState, int counted)
    {
        var hub = scope.Boot();
        hub.playerData.battleState = battleState;
        // Frames are run first to move the game time on, so the last check can tell a deadline
        // counted from now from a bare t3.
        Runtime.Current.RunFrames(30);
        hub.CompleteVideo();
        Assert.Equal(counted, hub.playerData.videoCompleteNumsInBattle);
        // The deadline is set in both cases; only the count depends on the battle.
        Assert.Equal(Runtime.Current.Time.GameTime + Utils.adData.t3, hub.interailInteralTime);
    }

    [Fact]
    public void TheInterstitialHookRunsItsContinuationAtOnce()
    {
        var hub = scope.Boot();
        int runs = 0;
        hub.ShowInterail(Utils.adData.s1, () => runs++, KDVPoints.ADTrigger.s1);
        // A missing continuation is accepted.
        hub.ShowInterail(Utils.adData.s2, null, KDVPoints.ADTrigger.s2);
        // No frame has run since the calls, so the continuation was invoked directly within the
        // first one.
        Assert.Equal(1, runs);
    }

    [Fact]
    public void AGuideStepIsMarkedDone()
    {
        var hub = scope.Boot();
        hub.CompleteNewUser(31);
        Assert.Equal(1, hub.playerData.newUserState[31]);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void TheBackgroundStateTellsTheMusicWhenMusicIsOn(bool background, bool play)
    {
        var hub = scope.Boot();
        var heard = new List<bool>();
        EventMgr.Register<bool>(ET.Main_BgMusic, heard.Add);
        hub.SetBackGroudState(background);
        // With music off the second call must stay silent, which is why a single entry is
        // expected. Its value is the opposite of the background flag.
        hub.settingData.onMusic = false;
        hub.SetBackGroudState(background);
        Assert.Equal(new[] { play }, heard);
    }
}
