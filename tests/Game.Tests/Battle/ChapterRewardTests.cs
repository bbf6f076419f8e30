/*
 * Exercises the end of a battle through a ChapterWorld, from the drops of one pack up to the
 * result written to the save. A test alters the config tables it needs, calls Boot, brings a
 * battle to a stage with PlayTo, and then calls the ChapterDM step under test. Table edits come
 * before Boot throughout. Rewards are compared as ordered text, so a changed row order fails as
 * surely as a changed count. Draws are made predictable by passing the roll in, by reseeding the
 * random source, or by setting a rate that leaves chance no part.
 */
using Engine;
using Game.Tests.Config;
using vx;
using RewardInfo = vx.RewardWindow.RewardInfo;

namespace Game.Tests.Battle;

/// <summary>The end-of-battle rewards, the drop roll, the surprise chest, the chapter unlock and the settled result.</summary>
public sealed class ChapterRewardTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so tables and player state
    /// changed by one case do not reach the next.
    /// </summary>
    private readonly ChapterWorld world = new();

    public void Dispose() => world.Dispose();

    private ChapterDM Dm => world.Dm;
    private PlayerData Player => world.Player;

    /// <summary>The rows as "type:id:num" in order.</summary>
    private static string Rows(IEnumerable<RewardInfo> rows) => string.Join(" ", rows.Select(r => $"{r.rewardType}:{r.id}:{r.num}"));

    /// <summary>
    /// Plays to the stage, ends the battle and only then asks for the rewards. The same end flag
    /// goes to both calls, because win and defeat give different drops.
    /// </summary>
    private List<RewardInfo> Finish(int stage, bool end)
    {
        world.PlayTo(stage);
        Dm.BattleExit(end);
        return Dm.GetChapterReward(end);
    }

    /// <summary>
    /// The loop drop comes once per five stages: stage 7 has passed one, stage 12 two (5 and 10),
    /// stage 20 four. The currency row is the sum of the two gold parts, so the win shows 500 + 400
    /// = 900.
    /// </summary>
    [Theory]
    [InlineData(4, false, "", 0, 0)]                                   // a defeat before stage 5 earns nothing
    [InlineData(7, false, "5:1301:1 2:0:100", 0, 100)]                  // a defeat still earns its loop drops
    [InlineData(12, false, "5:1301:2 2:0:200", 0, 200)]
    [InlineData(20, true, "5:1101:1 5:1201:1 5:1301:4 2:0:900", 500, 400)]   // first win: first, repeat, 4 loops
    public void ABattlesDropsFollowItsEndAndTheStagesReached(int stage, bool end, string rows, int complete, int stageGold)
    {
        world.Boot();
        Assert.Equal(rows, Rows(Finish(stage, end)));
        Assert.Equal((complete, stageGold), (Dm.LevelCompleteGold, Dm.LevelStageGold));
    }

    [Fact]
    public void OnlyTheFirstWinRollsTheFirstDrop()
    {
        world.Boot();
        Finish(20, true);
        Dm.CheckNextStage(true);
        // The first win unlocked chapter 2 and moved the player there, so chapter 1 is chosen
        // again. Without this the second battle would not be a repeat win of the same chapter.
        world.Hub.chapter = 1;
        Assert.Equal("5:1201:1 5:1301:4 2:0:900", Rows(Finish(20, true)));
    }

    /// <summary>
    /// The play rewards keep rows of their own: the 200 of type 2 is not merged with the stage gold
    /// of the same type, because their ids differ (-2 and 0).
    /// </summary>
    [Fact]
    public void TheTowerPaysItsPlayRewardsFirstAndTheDropsOfTheStagesPassed()
    {
        world.Boot(999);
        Player.gameType = 1;
        // Lost at 26 after starting at 20: stages 20 to 25 drop.
        Assert.Equal("2:-2:200 7:-2:10 5:1501:6 2:0:250", Rows(Finish(26, false)));
        // Won at its last stage (30): 20 to 30 except 29, which has no pack.
        Assert.Equal("2:-2:200 7:-2:10 5:1501:10 2:0:300", Rows(Finish(30, true)));
    }

    [Fact]
    public void ATowerWithoutItsRankRowPaysNoPlayRewardsAndNoStageDrops()
    {
        // With no rank rows both the play rewards and the 1501 chips disappear, while the 250
        // stage gold for the same defeat at 26 stays. That gold therefore does not depend on the
        // rank row.
        world.Ranks.Clear();
        world.Boot(999);
        Player.gameType = 1;
        Assert.Equal("2:0:250", Rows(Finish(26, false)));
    }

    [Fact]
    public void AMissingDropPackIsAnError()
    {
        // Pack 13 exists and 77 does not. Stage 5 is the first at which the loop drop is given, so
        // the bad id is looked up there, and it throws instead of being skipped.
        world.Chapters[1]["LoopDrop"] = "13;77";
        world.Boot();
        world.PlayTo(5);
        Assert.Throws<KeyNotFoundException>(() => Dm.GetChapterReward(false));
    }

    // ------------------------------------------------------------------ the drop roll

    private static DropPackCfg Pack(params (string, object)[] fields)
    {
        var bb = TestBuffers.Single("DropPackCfg", TestBuffers.Row(fields), out int pos);
        var row = new DropPackCfg();
        row.__init(pos, bb);
        return row;
    }

    /// <summary>
    /// The running sums are 5000 and 8000. A roll of 4999 is below 5000 and takes the first entry;
    /// 5000 is not, but is below 8000 and takes the second; 8000 is below neither.
    /// </summary>
    [Theory]
    [InlineData(0, 1101)]
    [InlineData(4999, 1101)]
    [InlineData(5000, 1201)]
    [InlineData(7999, 1201)]
    [InlineData(8000, 0)]         // the weights add up to 8000: no drawn chip
    [InlineData(9999, 0)]
    public void ADrawTakesTheFirstEntryWhoseRunningSumExceedsTheRoll(int roll, int chip)
    {
        // Chips and currencies carry the same weights, so one roll must pick the same position in
        // both lists and one expected chip id serves for both checks.
        var pack = Pack(("ChipId", new short[] { 1101, 1201 }), ("Weight", new short[] { 5000, 3000 }), ("Num", new short[] { 2, 3 }),
            ("CId", new short[] { 2, 11 }), ("CWeight", new short[] { 5000, 3000 }), ("CNum", new short[] { 40, 7 }));
        var chips = new Dictionary<int, int>();
        var money = new Dictionary<int, int>();
        ChapterDM.AddChipDraw(chips, pack, roll);
        ChapterDM.AddMoneyDraw(money, pack, roll);
        Assert.Equal(chip == 0 ? "" : chip == 1101 ? "1101=2" : "1201=3", string.Join(",", chips.Select(c => $"{c.Key}={c.Value}")));
        Assert.Equal(chip == 0 ? "" : chip == 1101 ? "2=40" : "11=7", string.Join(",", money.Select(c => $"{c.Key}={c.Value}")));
    }

    [Fact]
    public void AnEntryOfWeightZeroIsNeverDrawn()
    {
        // The leading zero matters at roll 0: the running sum is 0, which does not exceed the
        // roll, whereas a "not less than" comparison would draw 1101. The trailing zero is never
        // reached, since 10000 exceeds each roll used.
        var pack = Pack(("ChipId", new short[] { 1101, 1201, 1301 }), ("Weight", new short[] { 0, 10000, 0 }), ("Num", new short[] { 1, 1, 1 }));
        for (int roll = 0; roll < 10000; roll += 37)
        {
            var chips = new Dictionary<int, int>();
            ChapterDM.AddChipDraw(chips, pack, roll);
            Assert.Equal(new[] { 1201 }, chips.Keys);
        }
    }

    [Fact]
    public void PacksDroppingTheSameChipGiveOneRowWithTheSummedCountChipsBeforeCurrencies()
    {
        world.Drops.Add(TestBuffers.Row(("Id", (short)14), ("IdMustDrop", new short[] { 1301, 1101 }), ("NumMustDrop", new short[] { 2, 5 }),
            ("CIdMustDrop", new short[] { 11 }), ("CNumMustDrop", new short[] { 9 })));
        world.Boot();
        // Pack 14 is named twice and counts twice: 1301 gives 2 + 1 + 2 = 5, 1101 gives 5 + 5 =
        // 10, currency 11 gives 9 + 9 = 18. Chips stand in the order first met, not by id.
        var rows = Dm.GetDropFrameReward(new List<int> { 14, 13, 14 });
        Assert.Equal("5:1301:5 5:1101:10 11:0:18", Rows(rows));
        Assert.Equal(0, rows[0].doubleNum);
    }

    [Fact]
    public void EachPackDrawsOnceEveryTimeItIsNamedFromTheSeededSource()
    {
        world.Drops.Add(TestBuffers.Row(("Id", (short)15), ("ChipId", new short[] { 1101, 1201 }), ("Weight", new short[] { 5000, 5000 }), ("Num", new short[] { 1, 1 })));
        world.Boot();
        var ids = Enumerable.Repeat(15, 200).ToList();
        // Reseeding with the same number must repeat the same counts. The sum of 200 shows one
        // draw per naming, and the range around 100 shows that the draws are separate: a single
        // shared draw would put all 200 on one chip.
        Runtime.Current.Random.Reseed(3);
        var first = Dm.GetFrameNums(ids);
        Runtime.Current.Random.Reseed(3);
        Assert.Equal(first, Dm.GetFrameNums(ids));
        Assert.Equal(200, first.Values.Sum());
        Assert.All(first.Values, n => Assert.InRange(n, 60, 140));
    }

    // ------------------------------------------------------------------ surprise chest

    [Theory]
    [InlineData(30, 0, 1, 30)]        // first win: rolls 0 to 29
    [InlineData(0, 100, 1, 0)]        // a rate of 0 never offers it, whatever the repeat rate
    [InlineData(100, 0, 1, 100)]      // 100 always does
    [InlineData(100, 30, 2, 30)]      // a later win uses the repeat rate
    [InlineData(100, 0, 2, 0)]
    public void TheSurpriseChestIsOfferedBelowItsRate(int firstRate, int repeatRate, int wins, int offered)
    {
        world.Chapters[1]["FirstGoldRate"] = firstRate;
        world.Chapters[1]["RepeatGoldRate"] = repeatRate;
        world.Boot();
        // The win is counted before the chest is rolled, so a count of 1 means the first win and 2
        // already uses the repeat rate.
        for (int i = 0; i < wins; i++) Dm.AddBattleSuccessfulCount(1);
        int count = 0;
        for (int roll = 0; roll < 100; roll++)
        {
            var chest = Dm.SurpriseChest(roll);
            if (chest.Count == 0) continue;
            // An offer at or above the limit fails here. Together with the count after the loop
            // this proves that exactly the rolls from 0 to offered - 1 give a chest.
            Assert.True(roll < offered, $"roll {roll} offered a chest");
            count++;
        }
        Assert.Equal(offered, count);
    }

    [Fact]
    public void TheChestHoldsItsTextsEntriesAndNothingAfterADefeat()
    {
        world.Chapters[1]["FirstGoldRate"] = 100;
        world.Boot();
        world.PlayTo(20);
        Dm.BattleExit(true);
        Assert.Equal("11:0:50 5:1101:5", Rows(Dm.GetChapterRewardSuper(true)));
        Assert.Empty(Dm.GetChapterRewardSuper(false));
    }

    [Fact]
    public void AMalformedChestEntryIsAnError()
    {
        world.Chapters[1]["FirstGoldRate"] = 100;
        // The first entry is complete and the second lacks its count. The whole text is refused,
        // so no chest with only the good entry is handed out.
        world.Chapters[1]["FirstGoldReward"] = "11,0,50;5,1101";
        world.Boot();
        Dm.AddBattleSuccessfulCount(1);
        Assert.Throws<FormatException>(() => Dm.SurpriseChest(0));
    }

    // ------------------------------------------------------------------ chapter unlock

    [Theory]
    [InlineData(1, 20, true, 2, 2, 1)]        // the next chapter: current and highest, its best stage the stage 1 set after
    [InlineData(1, 19, true, 1, 1, 9)]        // not the last stage: no unlock
    [InlineData(1, 20, false, 1, 1, 9)]       // a defeat: no unlock
    [InlineData(2, 5, true, 2, 3, 0)]         // the last chapter: every chapter cleared, the chapter stays
    public void CheckNextStageUnlocksAfterAFullClearAndStartsTheStageAgain(int chapter, int stage, bool end, int nowChapter, int maxChapter, int best)
    {
        world.Boot(chapter);
        Player.maxChapter = chapter;
        Player.maxChapterBestStage = 9;
        world.Hub.chapter = chapter;
        world.PlayTo(stage);
        // Set again after PlayTo, so the check starts from 9 whatever playing did to it. Without
        // an unlock it stays 9, as the restart at stage 1 is lower.
        Player.maxChapterBestStage = 9;
        Dm.CheckNextStage(end);
        Assert.Equal((nowChapter, maxChapter, best, 1), (Player.chapter, Player.maxChapter, Player.maxChapterBestStage, Player.stage));
    }

    /// <summary>
    /// Rivals start from 20: the first stands at 20 + 3 + 2 = 25, the second at 21, the third at
    /// 30. The fourth would be at 38 but belongs to another group and is not counted. A best of 25
    /// has two rivals at or above it, 26 has one, 31 none.
    /// </summary>
    [Theory]
    [InlineData(25, 2)]           // rivals at 25 and 30 stand before the player, who comes after a tie
    [InlineData(26, 1)]
    [InlineData(31, 0)]
    public void TheTowerKeepsItsStageAndNotesTheRankingPositionInstead(int best, int position)
    {
        // The clock's day is a Sunday, day 2 of the rivals' gains: each gains its Day1 and Day2 draws.
        world.Scope.Table("RankNPC", "RankNPCCfg",
            Rival(1, "3;3", "2;2"), Rival(2, "0;0", "1;1"), Rival(3, "10;10", "0;0"), Rival(4, "9;9", "9;9", group: 2));
        world.Boot(999);
        Player.gameType = 1;
        Player.maxChapter = 4;
        world.PlayTo(28);
        // The position follows this best stage and not the current stage 28, which would give
        // position 1 in each case.
        Player.maxChapterBestStage_Tower = best;
        Player.rankOrderIndex = 1;
        Dm.CheckNextStage(true);
        Assert.Equal(28, Player.stage);
        // The index started at 1, so the change flag is raised only when the new position differs
        // from it.
        Assert.Equal((position, position != 1), (Player.rankOrderIndex, Player.rankOrderChagne));
        Assert.Equal(new[] { 3, 2 }, Player.rankNpc[1].Take(2));                  // the week's draws are kept
    }

    [Fact]
    public void TheRankingIsLeftAloneBeforeItOpens()
    {
        world.Scope.Table("RankNPC", "RankNPCCfg", Rival(1, "3;3", "2;2"));
        world.Boot(999);
        Player.gameType = 1;
        // Highest chapter 3 is one short of the 4 used above. A rival row is present, so the empty
        // draws show that the ranking did not run.
        Player.maxChapter = 3;
        Player.rankOrderIndex = 5;
        world.PlayTo(22);
        Dm.CheckNextStage(true);
        Assert.Equal((5, false), (Player.rankOrderIndex, Player.rankOrderChagne));
        Assert.Empty(Player.rankNpc);
    }

    /// <summary>
    /// Days 1 and 2 have two equal numbers in each text, which fixes the draw and makes the rivals'
    /// stages exact.
    /// </summary>
    private static Dictionary<string, object> Rival(int id, string day1, string day2, int group = 1) =>
        TestBuffers.Row(("Id", id), ("Type", group), ("Day1", day1), ("Day2", day2), ("Day3", "1;1"), ("Day4", "1;1"), ("Day5", "1;1"), ("Day6", "1;1"), ("Day7", "1;1"));

    // ------------------------------------------------------------------ the settled result

    [Fact]
    public void TheResultGrantsItsRewardsOnceAndSavesThemWithTheUnlock()
    {
        world.Boot();
        int coins = world.Hub.coins;
        world.PlayTo(20);
        // The open battle has to be saved as an image of its own before the result, because the
        // backup is compared with it below.
        world.Scope.Settle();
        Dm.LevelComboGold = 30;
        var result = Dm.BattleResult(true, paid => paid / 10)!;

        Assert.Equal("5:1101:1 5:1201:1 5:1301:4 2:0:900", Rows(result.data));
        Assert.Equal(93, result.skillAddGold);                           // a tenth of 500 + 400 + 30
        Assert.Equal(new[] { 1101, 1201, 1301 }, result.newChips.Order());
        Assert.Equal(1, result.maxChapterBefore);
        // The combo gold of 30 raises the base of the skill bonus but is not itself paid: the
        // coins grow by the 900 row and the 93 bonus.
        Assert.Equal(coins + 900 + 93, world.Hub.coins);

        var saved = world.Saved();
        Assert.Equal((coins + 993, 2, 2, 0, 1), (saved.coins, saved.maxChapter, saved.chapter, saved.battleState, saved.battleSuccessCount[1]));
        var equipment = world.Scope.Saved<EquipData>();
        // Chip 1301 is held as an item with configId 301. Single also fails if the four were split
        // over several items.
        Assert.Equal(4, equipment.allChipItems.Values.Single(i => i.configId == 301).count);
        // The image before it is the open battle: no counted win without its rewards was ever written.
        var before = world.Scope.Saved<PlayerData>(SaveFileNames.Backup(world.Scope.FileOf<PlayerData>()));
        Assert.Equal((1, coins), (before.battleState, before.coins));
        Assert.Empty(before.battleSuccessCount);

        Assert.Null(Dm.BattleResult(true));                              // a second call grants nothing
        Assert.Equal(coins + 993, world.Hub.coins);
        Assert.Equal(1, Dm.GetBattleCount(1));
    }

    [Fact]
    public void ARepeatWinReportsNoNewChipsForChipsAlreadyOwned()
    {
        world.Boot();
        world.PlayTo(20);
        Dm.BattleResult(true);
        // The player now stands in chapter 2, so chapter 1 is chosen again. Its repeat and loop
        // drops, 1201 and 1301, were both gained by the first win, and clearing it again must not
        // raise the highest chapter past 2.
        world.Hub.chapter = 1;
        world.PlayTo(20);
        var result = Dm.BattleResult(true)!;
        Assert.Empty(result.newChips);
        Assert.Equal(2, Player.maxChapter);
    }
}
