/*
 * Checks that 300 frames of an idle hero among three enemies allocate no bytes.
 */
using vx;

namespace Game.Tests.Fighters;

public sealed class HeroAllocationTests
{
    [Fact]
    public void AnIdleHeroAmongEnemiesAllocatesNothingPerFrame()
    {
        using var rig = new BattleRig();
        rig.Spawn(-30);
        rig.Spawn(4);
        rig.Spawn(40);
        rig.Hero.lastSelectTarget = rig.Scene.listEnemy[2];
        EventMgr.Register<int>(ET.OnWarningEnemy, _ => { });
        // First-use allocations fall in these 120 frames, outside the measurement.
        rig.Rt.RunFrames(120);

        long allocated = SteadyAllocation.Bytes(() => rig.Rt.RunFrames(300));

        Assert.Equal(0, allocated);
    }
}
