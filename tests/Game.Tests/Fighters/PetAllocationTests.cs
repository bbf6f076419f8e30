/*
 * Checks that an idle pet and a running invincibility countdown allocate nothing once the battle
 * is warm. The scene is set up by hand and run for a while first, so that first-use allocations
 * fall outside the measure. The checks afterwards show that the pet stayed idle and the countdown
 * kept running, so the zero is not that of a stopped battle.
 */
using System.Numerics;
using Engine;
using Game.Tests.Skills;
using vx;

namespace Game.Tests.Fighters;

public sealed class PetAllocationTests
{
    [Fact]
    public void ThePetAndARunningCountdownAllocateNothingPerFrame()
    {
        using var s = new SkillScope((1, 12, "5;100", 0), (3, 204, "400;20;300;0.3;12", 0)).Battle().Arena();
        s.Hero.mergeDM = DataMgr.Instance.GetDataModule<MergeDM>();
        var pet = Runtime.Current.Resources.Instantiate("Dragon/dragon0")!.GetComponent<Pet>()!;
        pet.Init(s.Scene, s.Hero, 0, 0, 999);
        // Ready, but never flanked: the pet checks its skill every 0.1 s without firing.
        pet.skills.Add(PetSkill.Create(ConfigMgr.GetConfigById<SkillCfg>(3)!, -100f)!);
        var invincible = (Skill_12)s.Grant(1);
        s.Hero.TransSelf.Position = new Vector3(8f, 0f, 0f);
        Runtime.Current.RunFrames(600);
        float left = invincible.invincibleTime;
        int from = Runtime.Current.Time.FrameCount;

        long allocated = SteadyAllocation.Bytes(() => Runtime.Current.RunFrames(300));

        Assert.Equal(0, allocated);
        Assert.Same(IdleState.Instance, pet.StateMachine.currentState);
        // The countdown ran through every measured frame (however many stretches the measure took).
        float passed = (Runtime.Current.Time.FrameCount - from) * Runtime.Current.Time.FixedStep;
        // One measured stretch of 300 frames is 5 s at 60 frames a second, so the countdown must
        // have dropped by about as much; one that stood still would miss the range.
        Assert.InRange(invincible.invincibleTime, left - passed - 0.2f, left - passed + 0.2f);
    }
}
