using Engine;
using Game.Tests.Battle;
using vx;

namespace Game.Tests.Skills;

/// <summary>A wave asked for in a real battle starts at the hero, turned by his facing.</summary>
public sealed class WaveBattleTests
{
    [Theory]
    [InlineData(true, false, -1f)]
    [InlineData(false, false, 1f)]
    [InlineData(false, true, -1f)]
    public void AWaveStartsAtTheHeroAndTravelsByHisFacing(bool heroRight, bool ahead, float sign)
    {
        using var w = new BattleWorld();
        w.Begin().PressStart();
        var hero = w.Scene.hero!;
        hero.forwardRight = heroRight;
        float x0 = hero.IconPos.X;
        SkillMgr.Instance.AtkEnemys(0, 10f, ahead ? 1 : 0, 1f, 10f, 0, null);
        var wave = Assert.Single(SkillWorld.All<Skill_EffectAtkEnemy>());
        Assert.Equal(x0, wave.info!.pos.X);
        w.H.RunSeconds(0.3);
        Assert.True((wave.transFx!.Position.X - x0) * sign > 1f);
        w.H.RunSeconds(1);
        Assert.False(wave.IsAlive());
    }
}
