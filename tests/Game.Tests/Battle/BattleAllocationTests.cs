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
}
