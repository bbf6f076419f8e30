/*
 * Checks two charged skills, which a hero hit discharges. The tests grant a skill, call
 * GetAtkForAddtionEnemy as the hit, let game time run and compare the events sent with the attack
 * passed in and the skill's parameters. isFullCD tells whether the charge is full, and a tick
 * probe measures the recharge.
 */
using Engine;
using vx;

namespace Game.Tests.Skills;

/// <summary>The charged full-screen strike and the tornado: discharge, recharge and pulses.</summary>
public sealed class ChargedSkillTests : IDisposable
{
    /// <summary>
    /// The attack passed in is scaled by the first parameter: 100 gives 150 for the strike (1.5)
    /// and 50 for the tornado (0.5). The tornado's second parameter, 3, is its number of pulses.
    /// </summary>
    private readonly SkillScope s = new SkillScope((1, 23, "1.5;5;4;0.2", 0), (2, 24, "0.5;3;8", 0)).Battle().Arena();

    public void Dispose() => s.Dispose();

    [Fact]
    public void TheFirstHitDischargesTheStrikeWhichLandsLaterAndRechargesIn51Ticks()
    {
        var strikes = new List<(float Atk, int X, float Y)>();
        EventMgr.Register<float, int, float>(ET.Skill_AtkFullScreenEnemys, (a, x, y) => strikes.Add((a, x, y)));
        var probe = TickProbe.Start(s);
        var skill = (Skill_23)s.Grant(1);

        s.Mgr.GetAtkForAddtionEnemy(100);
        // The charge is spent at the hit itself, while the strike lands only between 0.5 and 0.6 s
        // later.
        Assert.False(skill.isFullCD);
        Runtime.Current.RunSeconds(0.5);
        Assert.Empty(strikes);
        Runtime.Current.RunSeconds(0.1);
        Assert.Equal(new[] { (150f, 4, 0.2f) }, strikes);

        Runtime.Current.RunSeconds(0.4);
        // A hit while the charge is empty must neither strike nor queue one, so the list still
        // holds a single strike a second later.
        s.Mgr.GetAtkForAddtionEnemy(100);
        Runtime.Current.RunSeconds(1);
        Assert.Single(strikes);

        Assert.True(Runtime.Current.RunUntil(() => probe.ticks >= 50, 6000));
        Assert.False(skill.isFullCD);
        Assert.True(Runtime.Current.RunUntil(() => probe.ticks >= 51, 6000));
        Assert.True(skill.isFullCD);
    }

    [Fact]
    public void ATornadoNeedsATargetAndPulsesItsCountAtItsPlace()
    {
        var pulses = new List<(float Atk, float X)>();
        EventMgr.Register<float, float>(ET.Skill_AtkUnitEnemys, (a, x) => pulses.Add((a, x)));
        var skill = (Skill_24)s.Grant(2);

        s.Mgr.GetAtkForAddtionEnemy(100);
        // With no target the hit leaves the charge full, so it is not wasted.
        Assert.True(skill.isFullCD);
        Assert.Empty(pulses);

        s.Hero.lastSelectTarget = s.Enemy(3f);
        s.Mgr.GetAtkForAddtionEnemy(100);
        Runtime.Current.RunSeconds(2);
        Assert.Equal(new[] { (50f, 3f), (50f, 3f), (50f, 3f) }, pulses);
        Assert.False(skill.isRuning);
    }

    [Fact]
    public void ADischargeDuringATornadoOnlyGivesItMorePulses()
    {
        var pulses = new List<(float Atk, float X)>();
        EventMgr.Register<float, float>(ET.Skill_AtkUnitEnemys, (a, x) => pulses.Add((a, x)));
        var skill = (Skill_24)s.Grant(2);
        s.Hero.lastSelectTarget = s.Enemy(3f);
        s.Mgr.GetAtkForAddtionEnemy(100);
        Runtime.Current.RunSeconds(0.35);
        // Two of the three pulses are out, so the tornado is still running when the next hit
        // comes.
        Assert.Equal(2, pulses.Count);

        // The charge is filled by hand, because waiting for it would outlast the tornado.
        skill.isFullCD = true;
        s.Hero.lastSelectTarget = s.Enemy(-4f);
        s.Mgr.GetAtkForAddtionEnemy(300);
        Runtime.Current.RunSeconds(2);

        // The two pulses already sent plus a fresh three make 5. The running tornado keeps its old
        // attack and place: 300 would have given 150, and the new target stands at -4.
        Assert.Equal(5, pulses.Count);
        Assert.All(pulses, p => Assert.Equal((50f, 3f), p));
    }
}
