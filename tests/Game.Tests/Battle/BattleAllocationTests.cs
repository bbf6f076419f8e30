using vx;

namespace Game.Tests.Battle;

public sealed class BattleAllocationTests
{
    [Fact]
    public void ABattleFrameBetweenFightsAllocatesNothing()
    {
        using var w = new BattleWorld();
        w.Begin().PressStart();
        var s = w.Scene;
        Assert.True(w.Play(() => s.killEnemyNum == 2 && s.listEnemy.Count == 0));
        // The battle's own per-frame work: background, camera, HUD, the hero standing, the stage waiting.
        EventMgr.SendEvent(ET.GamePause, true);
        s.camHelper!.Shake();
        w.H.RunFrames(60);
        // The pause saves the battle record; its completion is main-thread work of its own, done before measuring.
        Assert.True(DataMgr.Instance.WaitForSaves(TimeSpan.FromSeconds(10)));
        w.H.RunFrames(2);
        Assert.Equal(0, SteadyAllocation.Bytes(() => w.H.RunFrames(300)));
    }

    [Fact]
    public void EnemiesSpawnedFromTheirTemplatesWalkInWithoutAllocating()
    {
        using var w = new BattleWorld();
        w.Begin().PressStart();
        var s = w.Scene;
        s.hero!.skill_InvincibleTime = true;
        foreach (var e in s.SnapshotEnemies()) { s.listEnemy.Remove(e); e.Node.Destroy(); }
        w.H.RunFrames(2);
        // Far out on the right, so that they walk for the whole measure.
        s.rightEnemySpawn = 9000;
        s.StartRoutine(s.LoadEnemies(ConfigMgr.GetConfigById<GroupCfg>(1)!, true));
        w.H.RunFrames(600);
        Assert.Equal(0, SteadyAllocation.Bytes(() => w.H.RunFrames(120)));
        Assert.Equal(2, s.listEnemy.Count);
    }
}
