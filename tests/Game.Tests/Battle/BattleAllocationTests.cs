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
        long before = GC.GetAllocatedBytesForCurrentThread();
        w.H.RunFrames(300);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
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
        long before = GC.GetAllocatedBytesForCurrentThread();
        w.H.RunFrames(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(2, s.listEnemy.Count);
    }
}
