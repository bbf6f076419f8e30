/*
 * Tests the chapter module without a battle scene: the battle record and its saves, the interlude
 * chosen after a stage, and the draws of packs, tools and buffs. Rows in the world's Packs,
 * Chapters and Ranks are changed before Boot, and the player's record after it. Player is the
 * record in memory and Saved the one in the file, and several tests rely on the two differing.
 * RecordInterludes listens in place of the windows, and random draws are repeated over many seeds.
 */
using Engine;
using Game.Tests.Config;
using Game.Tests.Data;
using vx;

namespace Game.Tests.Battle;

/// <summary>The battle record, the stage exits and the draws of the chapter module.</summary>
public sealed class ChapterProgressTests : IDisposable
{
    private readonly ChapterWorld world = new();

    public void Dispose() => world.Dispose();

    private ChapterDM Dm => world.Dm;
    private PlayerData Player => world.Player;

    // ------------------------------------------------------------------ battle record

    [Fact]
    public void TheBattleRecordMovesThroughItsStatesAndIsSavedWhereItMustSurvive()
    {
        world.Boot();
        // Filled with values that differ from an empty record, so the zeros at the end prove that
        // they were cleared.
        Player.skillIds[5] = 1;
        Player.maxHP = 900;

        Dm.BattleEnter(true);
        Assert.Equal(1, Player.battleState);
        Assert.Equal(1, world.Saved().battleState);           // a new battle is saved at once

        world.Hub.stage = 7;
        Dm.WaitBattleExit();
        Assert.Equal(2, Player.battleState);
        Assert.Equal(1, world.Saved().battleState);           // the revive offer alone is not saved

        Dm.BattleRevive();
        Assert.Equal(1, Player.battleState);                  // the battle goes on and is resumable again
        Assert.Equal(1, world.Saved().battleState);

        Dm.BattleExit(false);
        var saved = world.Saved();
        // A lost battle is counted but is no success, and the same state has to be in the file at
        // once.
        Assert.Equal((0, 0, 0, 1), (Player.battleState, Player.maxHP, Player.skillIds.Count, Player.battleCount[1]));
        Assert.Equal((0, 1), (saved.battleState, saved.battleCount[1]));
        Assert.Equal(0, Dm.GetBattleSuccessfulCount(1));
    }

    [Fact]
    public void ARevivePausedAtTheOfferIsResumedAfterARestart()
    {
        world.Boot();
        Dm.BattleEnter(true);
        Dm.WaitBattleExit();
        world.Hub.SaveData(Player);                           // the app paused during the offer
        // The file holds state 2 at this point, which a start would drop as a battle left at its
        // results. The revive must therefore write state 1 over it.
        Dm.BattleRevive();
        world.Scope.Settle();
        world.Scope.Restart();
        var hub = world.Scope.Boot();
        Assert.Equal(1, hub.playerData.battleState);
    }

    /// <summary>
    /// Each row gives the state found in the file, then the state and the stage expected after the
    /// next start.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1)]     // no battle: a clean record
    [InlineData(1, 1, 6)]     // a battle in progress is kept for its resume
    [InlineData(2, 0, 1)]     // a battle left at its results is not resumed
    public void AStartRepairsABattleLeftOpen(int state, int expectedState, int expectedStage)
    {
        world.Boot();
        Dm.BattleEnter(true);
        world.Hub.stage = 6;
        // The state is set by hand and saved, so the file looks as if the app had stopped at that
        // moment.
        Player.battleState = state;
        Player.maxHP = 700;
        Player.skillIds[3] = 2;
        Player.skillIds_left[3] = 1;
        Player.skillWeapIds.Add(4);
        world.Hub.SaveData(Player);
        world.Scope.Settle();

        world.Scope.Restart();
        var hub = world.Scope.Boot();
        var record = hub.playerData;
        // Turns the expectations on or off together: 1 keeps the 700 HP and one entry in each
        // collection, 0 expects them all empty.
        int kept = expectedState == 1 ? 1 : 0;
        Assert.Equal((expectedState, expectedStage), (record.battleState, record.stage));
        Assert.Equal(kept * 700, record.maxHP);
        Assert.Equal((kept, kept, kept), (record.skillIds.Count, record.skillIds_left.Count, record.skillWeapIds.Count));
        var file = world.Scope.Saved<PlayerData>();
        // The repair has to reach the file as well as memory, or the next start would find the
        // open battle again.
        Assert.Equal(expectedState, file.battleState);
    }

    [Fact]
    public void ANewBattleClearsBothUsedMapsAndAResumedOneKeepsThem()
    {
        world.Boot();
        Dm.BattleEnter(true);
        Dm.UseFunc(11);                                       // a tool but no pack in the last run
        Player.lastStoryId = 4;
        // False resumes a battle and keeps what was used, while true below starts a new one and
        // clears it.
        Dm.BattleEnter(false);
        Assert.Equal((1, 4), (Dm.GetusedSmithNum(1, 11), Player.lastStoryId));

        Dm.BattleEnter(true);
        Assert.Equal(0, Dm.GetusedSmithNum(1, 11));
        Assert.Empty(Player.usedBookPackNums);
        Assert.Equal(0, Player.lastStoryId);
    }

    [Fact]
    public void ClearRecordCountsTheBattleAndStartsTheStageAgainWithoutSaving()
    {
        world.Boot();
        Dm.BattleEnter(true);
        world.Hub.stage = 9;
        Dm.UseBookPack(1);
        Dm.ClearRecord();
        Assert.Equal((0, 1, 1), (Player.battleState, Player.stage, Dm.GetBattleCount(1)));
        Assert.Empty(Player.usedBookPackNums);
        // The file still shows the running battle, because clearing changes only the record in
        // memory.
        Assert.Equal(1, world.Saved().battleState);
    }

    /// <summary>
    /// Each row ends one battle, so the battle count is 1 in all of them and only the success count
    /// varies. Stage 20 is the last one of the chapter in this world.
    /// </summary>
    [Theory]
    [InlineData(20, true, 1)]     // a win at the last stage is a success
    [InlineData(19, true, 0)]     // "won" below the last stage counts a battle only
    [InlineData(20, false, 0)]
    public void OnlyAWinAtTheLastStageCountsAsASuccess(int stage, bool end, int successes)
    {
        world.Boot();
        world.PlayTo(stage);
        Dm.BattleExit(end);
        Assert.Equal((1, successes), (Dm.GetBattleCount(1), Dm.GetBattleSuccessfulCount(1)));
    }

    [Fact]
    public void UseTimeCountsWholeSecondsAndNeverGoesBelowZero()
    {
        world.Boot();
        Dm.BattleEnter(true);
        // The fraction is cut off, not rounded: 75.9 s gives 75. Setting the clock back two hours
        // then makes the elapsed time about -7124 s, which is reported as 0.
        world.Scope.Clock.Advance(TimeSpan.FromSeconds(75.9));
        Assert.Equal(75, Dm.UseTime());
        world.Scope.Clock.Advance(TimeSpan.FromHours(-2));
        Assert.Equal(0, Dm.UseTime());
    }

    // ------------------------------------------------------------------ stage exits

    private List<string> RecordInterludes()
    {
        // Keeps one entry per event in the order sent. Books are noted by number only, because
        // which packs come is random.
        var seen = new List<string>();
        EventMgr.Register<int>(ET.OpenUI_Story, id => seen.Add("story " + id));
        EventMgr.Register<List<FuncCfg>>(ET.OpenUI_Smith, l => seen.Add("smith " + string.Join(",", l.Select(f => f.Id))));
        EventMgr.Register<List<BookPackCfg>>(ET.OpenUI_Book, l => seen.Add("book " + l.Count));
        return seen;
    }

    /// <summary>
    /// The result codes are 0 for nothing, 1 for a story, 2 for books and 3 for the smith. They are
    /// tried in the order story, smith, books, and usedTools lists the tools spent beforehand.
    /// </summary>
    [Theory]
    [InlineData(3, "", 1, "story 7")]           // story and book stage: the story wins, no packs drawn
    [InlineData(4, "", 3, "smith 11,12")]       // the tool without a row is not offered
    [InlineData(4, "11,12", 0, "")]             // every tool used, not a book stage: straight on
    [InlineData(8, "11,12", 2, "book 3")]       // every tool used at a smith and book stage: the books
    [InlineData(8, "11", 3, "smith 12")]
    [InlineData(2, "", 0, "")]                  // nothing at this stage
    public void TheFirstInterludeThatAppliesDecides(int stage, string usedTools, int result, string sent)
    {
        world.Boot();
        Dm.BattleEnter(true);
        foreach (var tool in usedTools.Split(',', StringSplitOptions.RemoveEmptyEntries)) Dm.UseFunc(int.Parse(tool));
        var seen = RecordInterludes();
        Assert.Equal(result, Dm.StageExit(1, stage, 0));
        // An empty text stands for no event at all; otherwise exactly one event may have gone out,
        // so a stage never sends two interludes.
        Assert.Equal(sent.Length == 0 ? Array.Empty<string>() : new[] { sent }, seen);
    }

    [Fact]
    public void ABookStageWhosePacksAreAllUsedUpOffersNothing()
    {
        // Leaves the chapter with one pack group, so using packs 1 to 5 once empties the ordinary
        // offer.
        world.Packs.RemoveAll(p => (short)p["PackId"] is 2 or 3);
        world.Chapters[1]["BookPackGroup"] = "1";
        world.Boot();
        Dm.BattleEnter(true);
        foreach (var id in new[] { 1, 2, 3, 4, 5 }) Dm.UseBookPack(id);
        Assert.Equal(0, Dm.StageExit(1, 9, 0));                // its special pack 91 has a MaxNum of 0
        // Stage 5 has special pack 90, which must be used up as well before nothing is left to
        // offer.
        Dm.UseBookPack(90);
        Assert.Equal(0, Dm.StageExit(1, 5, 0));
    }

    [Fact]
    public void TheStoryIsTheFollowUpOfTheLastOneWhenItIsSet()
    {
        world.Boot();
        Dm.BattleEnter(true);
        var seen = RecordInterludes();
        // A follow-up id in the record takes the place of the story the stage itself would tell.
        Player.lastStoryId = 4;
        Dm.StageExit(1, 6, 0);
        Assert.Equal(new[] { "story 4" }, seen);
    }

    [Fact]
    public void TheInterludeWaitsInRealTimeReadsTheStoryThenAndCanBeCancelled()
    {
        world.Boot();
        Dm.BattleEnter(true);
        var seen = RecordInterludes();
        var rt = Runtime.Current;
        rt.Time.TimeScale = 0;                                  // paused game time does not hold it back

        // The code comes back at once, while the event waits for its one second.
        Assert.Equal(1, Dm.StageExit(1, 3, 1f));
        Player.lastStoryId = 5;                                 // set before the event goes out
        rt.RunSeconds(0.9);
        Assert.Empty(seen);
        // Together 1.1 s have passed, just beyond the delay, after nothing had come at 0.9 s.
        rt.RunSeconds(0.2);
        Assert.Equal(new[] { "story 5" }, seen);

        Assert.Equal(2, Dm.StageExit(1, 1, 1f));
        // Drops the book interlude still waiting, so the story from before remains the only event.
        Dm.ClearBookTimerDelay();
        rt.RunSeconds(2);
        Assert.Single(seen);
        Dm.ClearBookTimerDelay();                               // a call that is gone is left alone
    }

    /// <summary>
    /// The tower starts at stage 20 here, so its own number is stage − 20 + 1: stage 22 counts as 3
    /// and gives the story.
    /// </summary>
    [Theory]
    [InlineData(20, 2)]           // the tower's first stage is its stage 1: a book stage
    [InlineData(21, 3)]           // its stage 2: the blacksmith
    [InlineData(22, 1)]           // its stage 3: the story
    [InlineData(23, 2)]           // its stage 4: books again
    [InlineData(5, 0)]            // below the tower's start the stage is taken as it is
    public void TowerStagesAreCountedFromTheTowersStart(int stage, int result)
    {
        world.Boot(999);
        Player.gameType = 1;
        Dm.BattleEnter(true);
        Assert.Equal(result, Dm.StageExit(999, stage, 0));
    }

    [Fact]
    public void TowerModeWithoutItsRankRowIsAnError()
    {
        world.Ranks.Clear();
        world.Boot(999);
        Player.gameType = 1;
        // The tower's start comes from the rank row. Without it the exit throws and does not fall
        // back on the plain stage number.
        Assert.Throws<KeyNotFoundException>(() => Dm.StageExit(999, 20, 0));
    }

    // ------------------------------------------------------------------ pack draws

    private static string Ids(IEnumerable<BookPackCfg> rows) => string.Join(",", rows.Select(r => r.Id));

    [Fact]
    public void TheStageExitDrawOffersOneOfTheHighestBucketThenTheLowerOnes()
    {
        world.Boot();
        Dm.BattleEnter(true);
        var firsts = new HashSet<int>();
        for (int seed = 0; seed < 60; seed++)
        {
            // Fixing the seed before each draw makes a failing round repeatable, while the many
            // seeds cover the possible outcomes.
            Runtime.Current.Random.Reseed(seed);
            var offer = Dm.GetBookPackForChapterStage(1, 1, false);
            Assert.Equal(3, offer.Count);
            Assert.Contains(offer[0].Id, new[] { 1, 2 });
            // Packs 1 and 2 form the highest bucket and 3 to 5 the lower ones. The first place
            // goes to the former and the other two to the latter, without repeats.
            Assert.All(offer.Skip(1), r => Assert.Contains(r.Id, new[] { 3, 4, 5 }));
            Assert.NotEqual(offer[1].Id, offer[2].Id);
            firsts.Add(offer[0].Id);
        }
        // Both packs of the highest bucket must have come first at some seed, which rules out a
        // fixed choice.
        Assert.Equal(2, firsts.Count);
    }

    [Fact]
    public void WhenTheLowerBucketsRunOutTheRestOfTheHighestFillsTheOffer()
    {
        // Pack 3 is now the only lower one. An offer therefore reads 1, 3, 2 or 2, 3, 1, with the
        // third place filled from the highest bucket again.
        world.Packs.RemoveAll(p => (short)p["Id"] is 4 or 5);
        world.Boot();
        Dm.BattleEnter(true);
        for (int seed = 0; seed < 20; seed++)
        {
            Runtime.Current.Random.Reseed(seed);
            var ids = Dm.GetBookPackForChapterStage(1, 1, false).Select(r => (int)r.Id).ToArray();
            Assert.Equal(3, ids[1]);
            Assert.Equal(new[] { 1, 2 }, new[] { ids[0], ids[2] }.Order());
        }
    }

    [Fact]
    public void TheSpecialPackComesFirstWhileAvailableAndUsedPacksAreLeftOut()
    {
        world.Boot();
        Dm.BattleEnter(true);
        Dm.UseBookPack(3);
        Dm.UseBookPack(4);
        var offer = Dm.GetBookPackForChapterStage(1, 5, false);
        Assert.Equal(90, offer[0].Id);
        Assert.Equal(3, offer.Count);
        // The special pack takes one of the three places, so one is left for the highest bucket
        // and one for pack 5, the only lower pack not yet used.
        Assert.Contains(offer[1].Id, new[] { 1, 2 });
        Assert.Equal(5, offer[2].Id);

        Dm.UseBookPack(90);
        Assert.DoesNotContain(Dm.GetBookPackForChapterStage(1, 5, false), r => r.Id == 90);
        Assert.Empty(Dm.GetBookPackForChapterStage(1, 2, false));   // not a book stage
    }

    [Fact]
    public void TheReRollDrawsThreeAmongAllAvailablePacksTheSpecialOneAmongThem()
    {
        world.Boot();
        Dm.BattleEnter(true);
        var seen = new HashSet<int>();
        bool specialNotFirst = false;
        for (int seed = 0; seed < 80; seed++)
        {
            Runtime.Current.Random.Reseed(seed);
            // True asks for the re-roll, which ignores buckets and gives the special pack no fixed
            // place.
            var offer = Dm.GetBookPackForChapterStage(1, 5, true);
            Assert.Equal(3, offer.Count);
            Assert.Equal(3, offer.Select(r => r.Id).Distinct().Count());
            foreach (var r in offer) seen.Add(r.Id);
            if (offer[0].Id != 90) specialNotFirst = true;
        }
        // All six must turn up over the seeds, so no available pack is shut out of the re-roll.
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 90 }, seen.Order());
        Assert.True(specialNotFirst);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 3)]
    [InlineData(7, 2)]            // 7 mod 3 = 1: the group at index 1
    public void SuccessiveBattlesCycleThroughTheChaptersPackGroups(int battles, int group)
    {
        world.Boot();
        for (int i = 0; i < battles; i++) Dm.AddBattleCount(1);
        // The result is the group's number, not its position: position battles mod 3 in a list of
        // groups 1, 2 and 3.
        Assert.Equal(group, Dm.GetBookPackGroupIndex(1));
    }

    [Fact]
    public void ToolsAreOfferedAtSmithStagesUntilUsedOnce()
    {
        world.Boot();
        Dm.BattleEnter(true);
        Assert.Equal(new[] { 11, 12 }, Dm.GetFuncChapterStage(1, 4).Select(f => (int)f.Id));
        Dm.UseFunc(12);
        // Stage 8 is a smith stage too, so tool 12 is missing only because it was used.
        Assert.Equal(new[] { 11 }, Dm.GetFuncChapterStage(1, 8).Select(f => (int)f.Id));
        Assert.Empty(Dm.GetFuncChapterStage(1, 5));
    }

    // ------------------------------------------------------------------ buffs

    [Theory]
    [InlineData(1, 4, "10002,10005")]             // the highest chapter: only thresholds reached, in order
    [InlineData(1, 2, "10002")]
    [InlineData(2, 0, "10001,10002,10005")]       // an earlier chapter: all, 10001 and 10002 first
    public void ChapterBuffsComeInTheirOrder(int maxChapter, int bestStage, string expected)
    {
        world.Boot();
        Player.maxChapter = maxChapter;
        Player.maxChapterBestStage = bestStage;
        // For the highest chapter a buff needs its stage reached: 4 is enough for 10002 and 10005,
        // 2 only for 10002. For an earlier chapter the thresholds no longer count, so a best stage
        // of 0 still gives all three.
        Assert.Equal(expected, string.Join(",", Dm.GetChapterBuffs(1).Select(f => f.Id)));
    }

    [Fact]
    public void BuffsBeyondTheFirstTwoAreDrawnAtRandomAndAtMostThreeAreOffered()
    {
        // Listed last on purpose: 10001 must still come first, and the other two places are drawn
        // from the remaining three.
        world.Chapters[1]["BuffId"] = "10005,0;11,0;12,0;10001,0";
        world.Boot();
        Player.maxChapter = 2;
        var thirds = new HashSet<int>();
        for (int seed = 0; seed < 40; seed++)
        {
            Runtime.Current.Random.Reseed(seed);
            var buffs = Dm.GetChapterBuffs(1);
            Assert.Equal(3, buffs.Count);
            Assert.Equal(10001, buffs[0].Id);
            thirds.Add(buffs[2].Id);
        }
        // Each of the other buffs has to reach third place at some seed, so list order does not
        // decide it.
        Assert.Equal(new[] { 11, 12, 10005 }, thirds.Order());
    }

    [Fact]
    public void NoBuffsOpenNoWindow()
    {
        world.Chapters[1]["BuffId"] = "10002,9";
        world.Boot();
        bool ran = false;
        // The threshold of 9 is not reached, so nothing is on offer. The continuation is not run
        // here either: on false the caller has to go on by itself.
        Assert.False(Dm.IsOpenBuff(1, () => ran = true));
        Assert.False(ran);
    }

    /// <summary>A chapter buff window that records what it is handed.</summary>
    public sealed class ProbeBuffWindow : UIWindow, IBuffWindow
    {
        public Action? onComplete { get; set; }
        /// <summary>
        /// Stays null until the module hands over its buffs, so a window that was opened but never
        /// filled can be told apart.
        /// </summary>
        public List<FuncCfg>? offered;

        public void ShowBookPacks(List<FuncCfg> buffs) => offered = buffs;
    }

    /// <summary>
    /// Sets up a window manager and a prefab at the buff path. With false the prefab carries a
    /// plain UIWindow, to test the module's check of the window's type.
    /// </summary>
    private static void RegisterBuffWindow(bool isBuffWindow)
    {
        var rt = Runtime.Current;
        new Node("Canvas").AddComponent<GlobalWindowManager>();
        rt.Services.Register<IViewLocator>(new UIViewLocator(rt));
        rt.Resources.Register(ChapterDM.BuffWindowPath, parent =>
        {
            var root = new Node("Buff", parent);
            // Kept inactive while the window component is added, so it only becomes active once
            // the root is complete.
            root.SetActive(false);
            if (isBuffWindow) root.AddComponent<ProbeBuffWindow>();
            else root.AddComponent<UIWindow>();
            root.SetActive(true);
            return root;
        });
    }

    [Fact]
    public void BuffsOnOfferOpenTheBuffWindowWithTheContinuation()
    {
        world.Boot();
        RegisterBuffWindow(true);
        Player.maxChapter = 2;
        int ran = 0;
        Assert.True(Dm.IsOpenBuff(1, () => ran++));
        // Opening the same path again returns the window already open, as its list of offered
        // buffs shows.
        var window = (ProbeBuffWindow)Utils.OpenUI<UIWindow>(ChapterDM.BuffWindowPath);
        Assert.True(window.IsActive);
        Assert.Equal(new[] { 10001, 10002, 10005 }, window.offered!.Select(f => (int)f.Id));
        window.onComplete!();
        // A count of exactly 1 shows that the continuation did not already run when the window
        // opened.
        Assert.Equal(1, ran);
    }

    [Fact]
    public void AWindowAtTheBuffPathThatIsNoBuffWindowIsAnError()
    {
        world.Boot();
        RegisterBuffWindow(false);
        Player.maxChapter = 2;
        Assert.Throws<InvalidOperationException>(() => Dm.IsOpenBuff(1, () => { }));
    }

    /// <summary>
    /// One entry lacks its threshold, and the other list has a good entry before a bad one. A
    /// single bad entry fails the whole list, even for an earlier chapter, where thresholds decide
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData("10002")]
    [InlineData("10002,0;x,1")]
    public void AMalformedBuffListIsAnError(string text)
    {
        world.Chapters[1]["BuffId"] = text;
        world.Boot();
        Player.maxChapter = 2;
        Assert.Throws<FormatException>(() => Dm.GetChapterBuffs(1));
    }
}
