/*
 * Plays real taps and hurts on a battle rig, so that skill uses are spent by the hero's own hit
 * and hurt code rather than by direct manager calls. Skills are added first, then health, uses and
 * dead flags are compared after each blow.
 */
using Game.Tests.Fighters;
using vx;

namespace Game.Tests.Skills;

/// <summary>Skills at the moments of the real hero's hit and hurt.</summary>
public sealed class HeroHitSkillTests : IDisposable
{
    private readonly BattleRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void AnAttackSkillStrengthensEveryHitAndATemporaryWeaponSpendsAUsePerHit()
    {
        var enemy = rig.Spawn(1.7f, hp: 100000);
        var attack = SkillMgr.Instance.AddSkill(1, null)!;            // 0.1 of the basic attack
        var weapon = SkillMgr.Instance.AddSkill(50, new object[] { 2, 2 })!;
        var reselect = SkillScope.RecordBare(ET.ChangeWeapID_NewSelect);
        int basic = rig.Hero.basicAtk;

        rig.Tap(true);
        rig.UntilIdle();
        // The bonus is cut to a whole number before it is added: a basic attack of 25 would give
        // 25 + 2.
        Assert.Equal(100000 - (basic + (int)(0.1f * basic)), enemy.Hp);
        Assert.Equal(1, weapon.runTimes);
        // Totalling the attack bonus is what counts a use, and that may happen more than once per
        // tap, so only a lower bound is checked.
        Assert.True(attack.runTimes >= 1);

        rig.Tap(true);
        rig.UntilIdle();
        Assert.True(weapon.isDied);
        Assert.Single(reselect);
        Assert.Null(SkillMgr.Instance.GetWeapSkill());
    }

    [Fact]
    public void AGuardSkillTakesItsShareOffOneHurtAndAHurtResetsTheStackingBonus()
    {
        SkillMgr.Instance.AddSkill(3, null);                            // 0.5 of one hurt
        var stacking = (Skill_13)SkillMgr.Instance.AddSkill(13, null)!;
        stacking.atk = 40;
        long hp = rig.Hero.Hp;
        rig.Hero.OnHurt(200);
        long first = hp - rig.Hero.Hp;
        Assert.Equal(0f, stacking.atk);
        rig.Rt.RunFrames(60);
        hp = rig.Hero.Hp;
        rig.Hero.OnHurt(200);
        long second = hp - rig.Hero.Hp;
        // Comparing two equal hurts cancels whatever else lowers both; what remains is the guard's
        // 0.5 × 200 = 100.
        Assert.Equal(100, second - first);                              // the guard was spent on the first hurt
    }
}
