/*
 * Runs the effect skills in a simulated battle and checks their effect objects, the events they
 * send and the attack bonus the manager totals. Each test grants a row by its id, moves engine
 * time on by frames or seconds, then reads the skill's state or the recorded events. The class
 * under test follows from the row's type, not its id: id 3 is type 19, for instance. Event
 * listeners have to be registered before the time they should observe is run.
 */
using System.Numerics;
using Engine;
using vx;

namespace Game.Tests.Skills;

/// <summary>Skills with an effect on the hero: the full-health buff, the orbiting blades and the poison field.</summary>
public sealed class HeroFxSkillTests : IDisposable
{
    private readonly SkillScope s = new SkillScope(
        (1, 25, "3;0.6", 0.5f), (2, 26, "3;0.1;0.5", 0), (3, 19, "0.3", 0), (121, 101, "0.4;0.5", 0)).Battle().Arena();

    public void Dispose() => s.Dispose();

    /// <summary>Gives the hero a real model, whose skeleton has the bone "bone".</summary>
    private Node HeroModel()
    {
        var model = Runtime.Current.Resources.Instantiate("Actor/Hero1", s.Hero.Node)!;
        s.Hero.animHandle = model.GetComponentInChildren<AnimationHandle>(true);
        s.Hero.animator = model.GetComponentInChildren<Animator>(true);
        return model;
    }

    [Fact]
    public void TheFullHealthBuffShowsOnlyAtFullHealthAndFollowsTheBone()
    {
        HeroModel();
        var skill = (Skill_19)s.Grant(3);
        Assert.NotNull(skill.transFx);
        Assert.False(skill.transFx!.ActiveSelf);
        s.Frames(1);
        Assert.True(skill.transFx.ActiveSelf);
        // The effect takes X and Y from the bone, while its depth is pinned to 0.
        Assert.Equal(new Vector3(skill.bone!.X, skill.bone.Y, 0f), skill.transFx.LocalPosition);

        // One point below the maximum of 1000 is already enough to hide the effect and drop the
        // bonus to 0.
        s.Hero.Hp = 999;
        s.Frames(1);
        Assert.False(skill.transFx.ActiveSelf);
        Assert.Equal(0f, s.Mgr.GetAtkAddition_BattleAtk(100));
        s.Hero.Hp = 1000;
        s.Frames(1);
        Assert.True(skill.transFx.ActiveSelf);
    }

    [Fact]
    public void WithoutABoneTheBuffStaysHiddenAndItsBonusStillApplies()
    {
        var skill = (Skill_19)s.Grant(3);
        s.Frames(2);
        Assert.Null(skill.bone);
        Assert.False(skill.transFx!.ActiveSelf);
        // The hero starts at full health, so 0.3 × 100 = 30 even though no effect can be placed.
        Assert.Equal(30f, s.Mgr.GetAtkAddition_BattleAtk(100), 3);
    }

    [Fact]
    public void TheBladesStrikeEveryP0SecondsAndTakeUpAnElementGainedMidBattle()
    {
        s.Wear(401, 0, (1, (int)PROP_TYPE.THUNDER));
        var strikes = SkillScope.Record<SkillPropInfo>(ET.Skill_AtkRangeEnemys);
        var blades = (Skill_25)s.Grant(1);
        Assert.Equal("Effect_Hero_Skill_FeiDaoHuanRao_A_01", blades.transFx!.Name);

        // The 0.05 s beyond the 3 s period leaves room for frame steps. The strike carries 0.6 ×
        // 100 = 60, and element 0 despite the thunder jewel, as skill 121 is not granted yet.
        Engine.Runtime.Current.RunSeconds(3.05);
        var first = Assert.Single(strikes);
        Assert.Equal((0, 60f), (first.prop, MathF.Round(first.GetSkillData<float>(0), 3)));

        s.Grant(121);
        Engine.Runtime.Current.RunSeconds(3);
        Assert.Equal(2, strikes.Count);
        Assert.Equal(2, strikes[1].prop);
        Assert.Equal(0.2f, strikes[1].triggerPropPower, 4);
        Assert.Equal("Effect_Hero_Skill_FeiDaoHuanRao_LeiDian_A_01", blades.transFx!.Name);
        Assert.Equal(2, blades.runTimes);
    }

    [Fact]
    public void ThePoisonFieldSendsAtOnceAndThenEverySecond()
    {
        var sent = new List<(int Time, float Atk, float Interval)>();
        EventMgr.Register<int, float, float>(ET.Skill_AtkRangeEnemysZhongDu, (t, a, i) => sent.Add((t, a, i)));
        var field = s.Grant(2);
        s.Frames(1);
        Assert.Single(sent);
        Assert.Equal((3, 10f, 0.5f), (sent[0].Time, MathF.Round(sent[0].Atk, 3), sent[0].Interval));
        // One send at the start and one each at about 1, 2 and 3 s make 4. None of them counts as
        // a use.
        Engine.Runtime.Current.RunSeconds(3.05);
        Assert.Equal(4, sent.Count);
        Assert.Equal(0, field.runTimes);
    }
}
