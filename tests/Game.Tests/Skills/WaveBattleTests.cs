using Engine;
using Game.Tests.Battle;
using Game.Tests.Config;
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
        // Over: it no longer flies, and its object is switched off with nothing left on it, kept for the next wave.
        Assert.False(wave.IsFlying);
        Assert.Null(wave.transFx);
        Assert.False(wave.Node.ActiveInHierarchy);
        Assert.Equal(0, wave.Node.ChildCount);
    }

    /// <summary>
    /// The shipped wave skills, fired the way a hit fires them while a line of goblins walks up: the wave strikes the
    /// goblins beyond the hero's own target (a wave that flies too fast passes them between two frames).
    /// </summary>
    [Theory]
    [InlineData(8, true)]
    [InlineData(9, true)]
    [InlineData(10, false)]
    [InlineData(11, false)]
    public void AShippedWaveStrikesTheEnemiesInItsPath(int skillId, bool ahead)
    {
        using var w = new BattleWorld(tables: d => d.Table("Group", "GroupCfg", BattleWorld.Group(1, 1, 40f, 1, 1, 1)));
        w.Begin().PressStart();
        var hero = w.Scene.hero!;
        // The goblins come from the right; a wave behind the hero goes their way when he faces away from them.
        hero.forwardRight = ahead;
        Assert.True(w.H.RunUntil(() => w.Scene.listEnemy.Count == 3 && w.Scene.listEnemy.TrueForAll(e => e.PosX - hero.PosX < 6f), 600));
        var goblins = w.Scene.listEnemy.ToList();
        SkillMgr.Instance.AddSkill(skillId, null);
        SkillMgr.Instance.GetAtkForAddtionEnemy(hero.curAtk);
        Assert.Single(SkillWorld.All<Skill_EffectAtkEnemy>());
        w.H.RunSeconds(1.6);
        Assert.DoesNotContain(SkillWorld.All<Skill_EffectAtkEnemy>(), wave => wave.IsFlying || wave.Node.ActiveInHierarchy);
        Assert.Contains(goblins, e => e.Hp < e.MaxHp);
    }

    [Fact]
    public void AFinishedWaveIsTheNextWavesObjectAndFliesAgainFromTheHero()
    {
        using var w = new BattleWorld();
        w.Begin().PressStart();
        var hero = w.Scene.hero!;
        SkillMgr.Instance.AtkEnemys(0, 10f, 1, 0.5f, 10f, 0, null);
        var first = Assert.Single(SkillWorld.All<Skill_EffectAtkEnemy>());
        w.H.RunSeconds(1);
        Assert.False(first.IsFlying);
        hero.forwardRight = true;
        float x0 = hero.IconPos.X;
        SkillMgr.Instance.AtkEnemys(0, 10f, 1, 0.5f, 10f, 0, null);
        var second = Assert.Single(SkillWorld.All<Skill_EffectAtkEnemy>());
        Assert.Same(first, second);
        Assert.True(second.IsFlying && second.Node.ActiveInHierarchy);
        Assert.Equal(x0, second.transFx!.Position.X);
        w.H.RunSeconds(0.3);
        Assert.True(second.transFx!.Position.X - x0 > 1f);
        w.H.RunSeconds(1);
        Assert.False(second.IsFlying);
    }

    [Fact]
    public void AWaveSkillWithoutSpeedIsAnErrorNamingItsRowAndLeavesNothing()
    {
        using var w = new BattleWorld(tables: d => d.Table("Skill", "SkillCfg",
            TestBuffers.Row(("Id", (short)8), ("SkillType", (short)8), ("Para", "1;0.5;1.5;0"))));
        w.Begin().PressStart();
        w.H.ExpectError("Skill 8: wave speed 0 must be above 0");
        SkillMgr.Instance.AddSkill(8, null);
        SkillMgr.Instance.GetAtkForAddtionEnemy(w.Scene.hero!.curAtk);
        w.H.RunFrames(2);
        Assert.Empty(SkillWorld.All<Skill_EffectAtkEnemy>());
    }

    [Fact]
    public void AWaveRequestWithoutSpeedMakesNoEffectAndItsObjectGoes()
    {
        using var w = new BattleWorld();
        w.Begin().PressStart();
        w.H.ExpectError("wave of speed 0");
        SkillMgr.Instance.AtkEnemys(0, 10f, 1, 1f, 0f, 0, null);
        w.H.RunFrames(2);
        Assert.Empty(SkillWorld.All<Skill_EffectAtkEnemy>());
        Assert.DoesNotContain(Runtime.Current.Scenes.LoadedScenes.SelectMany(s => s.Roots).SelectMany(Tree),
            n => n.IsAlive() && (n.Name.Contains("GeShanDaNiu") || n.Name == "Skill_EffectAtkEnemy"));
    }

    private static IEnumerable<Node> Tree(Node n)
    {
        yield return n;
        for (int i = 0; i < n.ChildCount; i++)
            foreach (var c in Tree(n.GetChild(i))) yield return c;
    }
}
