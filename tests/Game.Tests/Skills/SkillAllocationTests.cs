using Game.Tests.Fighters;
using vx;

namespace Game.Tests.Skills;

public sealed class SkillAllocationTests
{
    [Fact]
    public void TheWarningComboAndAutoAttackAllocateNothingPerFrame()
    {
        using var rig = new BattleRig();
        SkillMgr.Instance.AddSkill(28, null);   // auto attack: an event every tick
        rig.Hero.Hp = 1;                          // the low-health warning shows
        rig.Rt.RunFrames(120);

        long allocated = SteadyAllocation.Bytes(() => rig.Rt.RunFrames(300));

        Assert.Equal(0, allocated);
    }
}
