using Game.Tests.Config;
using vx;

namespace Game.Tests.Battle;

public sealed class WavePlanTests
{
    private static BattleWorld World() => new(tables: d =>
    {
        var rows = BattleWorld.Stages(BattleWorld.FixtureWave).ToList();
        rows.Add(TestBuffers.Row(("Id", 9001), ("Wave", new[] { W(11, 50), W(12, 50) })));
        rows.Add(TestBuffers.Row(("Id", 9002), ("Wave", new[] { W(11, 0), W(12, 100) })));
        rows.Add(TestBuffers.Row(("Id", 9003)));
        rows.Add(TestBuffers.Row(("Id", 9004), ("Wave", new[] { W(13, 30), W(14, 30) })));
        d.Table("Stage", "StageCfg", rows.ToArray());
    });

    private static Dictionary<string, object> W(int wave, int weight) => TestBuffers.Row(("Val1", wave), ("Val2", weight));

    [Theory]
    [InlineData(9001, 0, 11)]
    [InlineData(9001, 49, 11)]
    [InlineData(9001, 50, 12)]
    [InlineData(9001, 99, 12)]
    [InlineData(9002, 0, 12)]    // a weight of 0 is never drawn, not even by a roll of 0
    [InlineData(9003, 0, 1)]     // no entries: wave table 1
    [InlineData(9004, 59, 14)]
    [InlineData(9004, 60, 13)]   // no entry reaches the roll: the first entry's table
    public void ARollOfTheStageDrawsTheFirstEntryWhoseRunningSumExceedsIt(int stageId, int roll, int wave)
    {
        using var w = World();
        Assert.Equal(wave, FightScene.DrawWave(ConfigMgr.GetConfigById<StageCfg>(stageId)!, roll));
    }

    [Fact]
    public void TheChapterIsPlannedUpFrontWithItsLevelsEndingAtTheBookStages()
    {
        using var w = new BattleWorld().Begin();
        var s = w.Scene;
        Assert.Equal(Enumerable.Repeat(BattleWorld.FixtureWave, 10), s.stageWavesID);
        Assert.Equal(Enumerable.Repeat(2, 10), s.stageWavesEnemysNum);
        // Book stages 1, 3, 6 and 8 of chapter 1: the enemies of the stages up to each of them.
        Assert.Equal(new[] { (1, 2), (3, 4), (6, 6), (8, 4) }, s.totalEnemys.Select(p => (p.Key, p.Value)));
        Assert.Equal(0, s.expIndex);
    }
}
