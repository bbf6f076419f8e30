/*
 * Checks the shipped chapter tables without running a battle. Two tests load the tables and add up
 * what StageEnemies finds for each stage, looked up by the id chapter × 100 + stage. The third
 * boots the hub on the same content and walks the chapter module through the chapters in order,
 * answering its events in place of the windows. Chapter 999 is left out of the tests that pick
 * their chapters from the table.
 */
using Engine;
using Game.Tests.Data;
using vx;

namespace Game.Tests.Battle;

/// <summary>The shipped chapters 1 to 3: every enemy kind in play, a chapter of a few minutes, and a whole run through the chapter module.</summary>
public sealed class ChapterContentTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test has its own scope and
    /// disposes it.
    /// </summary>
    private readonly DataScope scope = new();

    public void Dispose() => scope.Dispose();

    /// <summary>The enemy ids every wave table of a stage can spawn, with the count of its heaviest table.</summary>
    private static (List<int> Enemies, int MostPlanned) StageEnemies(StageCfg stage)
    {
        // Ids are gathered over all wave tables, repeats included, while the count starts again
        // for each table and the largest is kept. Two tables planning 5 and 8 enemies give 13 ids
        // and a count of 8.
        var enemies = new List<int>();
        int most = 0;
        for (int w = 0; w < stage.WaveLength; w++)
        {
            var wave = ConfigMgr.GetConfigById<WaveCfg>(stage.Wave(w).Val1)!;
            int planned = 0;
            for (int g = 0; g < wave.GroupLength; g++)
                for (int k = 0; k < wave.Group(g).ValLength; k++)
                {
                    // The sign is dropped for the lookup and a zero entry is an empty slot. The
                    // enemy ids below are read the same way.
                    int id = Math.Abs(wave.Group(g).Val(k));
                    if (id == 0) continue;
                    var group = ConfigMgr.GetConfigById<GroupCfg>(id)!;
                    for (int e = 0; e < group.EnemyLength; e++)
                        if (group.Enemy(e) != 0)
                        {
                            enemies.Add(Math.Abs(group.Enemy(e)));
                            planned++;
                        }
                }
            most = Math.Max(most, planned);
        }
        return (enemies, most);
    }

    [Fact]
    public void ChaptersOneToThreeUseEveryEnemyKindAndPlanAFewMinutesEach()
    {
        scope.LoadTables();
        var kinds = new HashSet<int>();
        for (int c = 1; c <= 3; c++)
        {
            var chapter = ConfigMgr.GetConfigById<ChapterCfg>(c)!;
            Assert.Equal(10, chapter.TotalStage);
            int enemies = 0;
            for (int s = 1; s <= chapter.TotalStage; s++)
            {
                var (ids, most) = StageEnemies(ConfigMgr.GetConfigById<StageCfg>(c * 100 + s)!);
                // The bounds are inclusive and apply to the heaviest table of a single stage,
                // while the sum below is for the whole chapter.
                Assert.InRange(most, 3, 12);
                enemies += most;
                foreach (int id in ids) kinds.Add(ConfigMgr.GetConfigById<EnemyCfg>(id)!.Type);
            }
            // A stage of a few enemies is a quarter of a minute or so: some three minutes a chapter.
            Assert.InRange(enemies, 50, 110);
        }
        // The match is exact: a kind that is missing fails, and so does one outside 1 to 12.
        Assert.Equal(Enumerable.Range(1, 12), kinds.Order());
    }

    [Fact]
    public void TheLaterChaptersPlanAFewMinutesEachWithABossAtTheirEnd()
    {
        scope.LoadTables();
        var later = ConfigMgr.GetConfigs<ChapterCfg>()!.Where(r => r.Id is > 3 and not 999).ToList();
        Assert.True(later.Count >= 2, "the activity page needs a fourth chapter, and the content a fifth");
        foreach (var chapter in later)
        {
            int enemies = 0;
            for (int s = 1; s <= chapter.TotalStage; s++)
            {
                var stage = ConfigMgr.GetConfigById<StageCfg>(chapter.Id * 100 + s)!;
                var (_, most) = StageEnemies(stage);
                Assert.InRange(most, 3, 12);
                enemies += most;
            }
            Assert.InRange(enemies, 50, 110);
            // A boss is recognised by a BeatNum above zero on the chapter's last stage.
            Assert.True(ConfigMgr.GetConfigById<StageCfg>(chapter.Id * 100 + chapter.TotalStage)!.BeatNum > 0, $"chapter {chapter.Id} ends without a boss");
        }
    }

    [Fact]
    public void EachChapterRunsFromItsFirstStageToItsResultAndUnlocksTheNext()
    {
        var hub = scope.Boot();
        var dm = hub.GetDataModule<ChapterDM>();
        // Takes the first pack on offer, as the tool handler does below, so the used counts grow
        // from stage to stage as they would in play.
        EventMgr.Register<List<BookPackCfg>>(ET.OpenUI_Book, packs => dm.UseBookPack(packs[0].Id));
        EventMgr.Register<List<FuncCfg>>(ET.OpenUI_Smith, tools => dm.UseFunc(tools[0].Id));
        int stories = 0;
        EventMgr.Register<int>(ET.OpenUI_Story, id => { Assert.NotNull(ConfigMgr.GetConfigById<StoryCfg>(id)); stories++; });

        int last = ConfigMgr.GetConfigs<ChapterCfg>()!.Where(r => r.Id != 999).Max(r => r.Id);
        for (int c = 1; c <= last; c++)
        {
            // From the second round on this also shows that the win before it moved the current
            // chapter forward.
            Assert.Equal(c, hub.playerData.chapter);
            hub.stage = 1;
            dm.BattleEnter(true);
            Assert.NotEmpty(dm.GetChapterBuffs(c));
            var kinds = new HashSet<int>();
            for (int s = 1; s <= hub.chapterCfg!.TotalStage; s++)
            {
                hub.stage = s;
                // The last stage ends in the result rather than an interlude, so its exit is not
                // asked for. The loop leaves the hub at that stage, where a win counts as a
                // success.
                if (s < hub.chapterCfg.TotalStage) kinds.Add(dm.StageExit(c, s, 0));
            }
            // Intersect keeps the known codes 0 to 3, so the counts agree only if no other code
            // came back.
            Assert.Equal(new[] { 0, 1, 2, 3 }.Intersect(kinds).Count(), kinds.Count);
            Assert.Contains(ChapterDM.ExitBook, kinds);
            Assert.Contains(ChapterDM.ExitStory, kinds);
            Assert.Contains(ChapterDM.ExitSmith, kinds);

            int coins = hub.coins;
            var result = dm.BattleResult(true)!;
            Assert.Contains(result.data, r => r.rewardType == (int)RewardType.Fragment);
            Assert.True(hub.coins > coins);
            // Holds for the last chapter too: the highest unlocked number goes one past it, while
            // the current chapter stays.
            Assert.Equal(c + 1, hub.playerData.maxChapter);
        }
        Assert.Equal(last, hub.playerData.chapter);                  // the last chapter cleared: it stays current
        // Two stories come up in each chapter, and each was checked for its row when its event
        // arrived.
        Assert.Equal(2 * last, stories);
    }
}
