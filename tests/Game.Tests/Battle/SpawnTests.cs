/*
 * Checks where and when a group's enemies appear. World supplies small group rows, and LoadEnemies
 * runs as a routine that places enemies from a left and a right cursor, which move outwards as it
 * goes. Formations are complete when StartRoutine returns, so Spawn can read them without running
 * a frame; a file needs the clock stepped between enemies.
 */
using Engine;
using vx;

namespace Game.Tests.Battle;

public sealed class SpawnTests
{
    private static BattleWorld World() => new(tables: d =>
    {
        // In a row, the 40 is a formation's gap and the 2 of group 14 a file's interval in
        // seconds. The entries after it are enemy ids: a zero adds a gap, and a minus sign puts
        // the enemy on the opposite side.
        d.Table("Group", "GroupCfg",
            BattleWorld.Group(1, 1, 40f, 1, 1),
            BattleWorld.Group(11, 1, 40f, 1, 0, 1),
            BattleWorld.Group(12, 1, 40f, 5, -5),
            BattleWorld.Group(14, 2, 2f, 1, 1, 1));
    });

    private static float Width(int enemyId) =>
        ConfigMgr.GetConfigById<EnemyModelCfg>(ConfigMgr.GetConfigById<EnemyCfg>(enemyId)!.Model)!.Size!.Value.Val1;

    /// <summary>Spawns group <paramref name="id"/> on one side from fresh cursors; the x of each enemy as it appeared.</summary>
    private static List<float> Spawn(BattleWorld w, int id, bool right)
    {
        var s = w.Scene;
        int before = s.listEnemy.Count;
        // Cursors count in hundredths of a scene unit and keep their place between spawns, so both
        // are reset to make the first enemy stand 13 from the hero.
        s.leftEnemySpawn = -FightScene.SpawnStart;
        s.rightEnemySpawn = FightScene.SpawnStart;
        s.StartRoutine(s.LoadEnemies(ConfigMgr.GetConfigById<GroupCfg>(id)!, right));
        return s.listEnemy.Skip(before).Select(e => e.TransSelf.LocalPosition.X - s.hero!.TransSelf.LocalPosition.X).ToList();
    }

    [Fact]
    public void AFormationStandsAtOnceWithItsGapWideningTheRightCursor()
    {
        using var w = World().Begin();
        var xs = Spawn(w, 11, right: true);
        Assert.Equal(2, xs.Count);
        Assert.Equal(13f, xs[0], 3);
        // The step is the enemy's width, the row's gap of 40 and another 40 for the zero entry. A
        // width of 100 would give 13 + 1.8 = 14.8.
        Assert.Equal(13f + (Width(1) + 40 + 40) / 100f, xs[1], 3);
    }

    [Fact]
    public void OnTheLeftAGapAfterAPositiveEntryMovesTheRightCursorNotTheLeftOne()
    {
        using var w = World().Begin();
        var xs = Spawn(w, 11, right: false);
        Assert.Equal(-13f, xs[0], 3);
        // The zero entry adds nothing on this side: a width of 100 would give -13 - 1.4 = -14.4.
        // Its 40 shows up in the right cursor instead.
        Assert.Equal(-13f - (Width(1) + 40) / 100f, xs[1], 3);
        Assert.Equal(FightScene.SpawnStart + 40, w.Scene.rightEnemySpawn);
    }

    [Theory]
    [InlineData(true, 13f, -13f)]
    [InlineData(false, -13f, 13f)]
    public void AnEntrysSignFlipsItsSideRelativeToTheGroups(bool right, float first, float second)
    {
        using var w = World().Begin();
        var xs = Spawn(w, 12, right);
        Assert.Equal(new[] { first, second }, xs.Select(x => MathF.Round(x, 3)));
    }

    [Fact]
    public void AFileSpawnsOneEnemyEveryIntervalWithNoWaitAfterTheLast()
    {
        using var w = World().Begin();
        var s = w.Scene;
        double start = w.Rt.Time.GameTime;
        var times = new List<double>();
        var xs = new List<float>();
        s.rightEnemySpawn = FightScene.SpawnStart;
        s.StartRoutine(s.LoadEnemies(ConfigMgr.GetConfigById<GroupCfg>(14)!, true));
        // Three enemies take about 4 s, or 240 frames at 60 a second; the limit of 400 keeps a
        // routine that does not finish from hanging the test.
        for (int f = 0; f < 400 && s.isLoadingWaveEnemy; f++)
        {
            while (times.Count < s.listEnemy.Count)
            {
                times.Add(w.Rt.Time.GameTime - start);
                xs.Add(s.listEnemy[times.Count - 1].TransSelf.LocalPosition.X);
            }
            w.Rt.Step();
        }
        // The step that spawns the last enemy can also end the loading and so the loop, so enemies
        // not yet recorded are picked up here.
        while (times.Count < s.listEnemy.Count) { times.Add(w.Rt.Time.GameTime - start); xs.Add(s.listEnemy[times.Count - 1].TransSelf.LocalPosition.X); }
        Assert.Equal(3, times.Count);
        Assert.Equal(0, times[0], 3);
        // Each wait may end up to one and a half frames late, and the delays add up, hence three
        // frames for the third enemy.
        Assert.InRange(times[1], 2.0, 2.0 + 1.5 / 60);
        Assert.InRange(times[2], 4.0, 4.0 + 3.0 / 60);
        Assert.False(s.isLoadingWaveEnemy);
        // A file steps by the width plus a fixed 30, since its row's number is the interval: a
        // width of 100 would give 1.3.
        float step = (Width(1) + 30) / 100f;
        Assert.Equal(13f + step, xs[1] - s.hero!.TransSelf.LocalPosition.X, 2);
    }
}
