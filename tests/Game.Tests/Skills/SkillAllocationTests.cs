using Game.Tests.Battle;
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

    /// <summary>
    /// A fight on a line of enemies as a finger plays it: the hero's taps, hits and the skill waves they send flying
    /// through the line with their hit effects, while ranged enemies' volleys of ground strikes land around the hero.
    /// Once each kind has been made, however many waves and strikes come and go, the fight allocates nothing.
    /// </summary>
    [Fact]
    public void AFightWithWavesAndGroundStrikesAllocatesNothingPerFrame()
    {
        using var w = new BattleWorld();
        w.Begin().PressStart();
        var scene = w.Scene;
        var hero = scene.hero!;
        foreach (var e in scene.SnapshotEnemies()) { scene.ForgetEnemy(e); e.Node.Destroy(); }
        scene.waveCfg = null;   // the line is the test's own
        w.H.RunFrames(1);
        hero.basicHP = 1 << 29;
        hero.Hp = hero.MaxHp;
        var at = hero.TransSelf.LocalPosition;
        var line = new List<Enemy>();
        int[] rows = [1, 1, 2, 4, 1, 1];   // 2 and 4 shoot
        for (int i = 0; i < rows.Length; i++)
        {
            float side = i % 2 == 0 ? 1f : -1f;
            var e = scene.CreateEnemy(ConfigMgr.GetConfigById<EnemyCfg>(rows[i])!, scene.transEnemies ?? scene.Node,
                new System.Numerics.Vector3(at.X + side * (3f + i * 0.4f), at.Y, at.Z));
            e.Hp = e.MaxHp = long.MaxValue / 4;
            line.Add(e);
        }
        // A wave that strikes a few, and one that strikes everyone it passes.
        SkillMgr.Instance.AddSkill(8, null);
        SkillMgr.Instance.AddSkill(10, null);
        void Stretch()
        {
            for (int i = 0; i < 600; i++)
            {
                w.Player.Act();
                w.Rt.Step();
            }
        }
        Stretch();
        Stretch();
        var hp = line.Select(e => e.Hp).ToArray();
        // Kept for the next ones once made: the waves and strikes that came and went.
        int waves = SkillWorld.All<Skill_EffectAtkEnemy>().Count, strikes = SkillWorld.All<WaringFunc>().Count;

        // A stretch of the whole fight is long enough that the other tests' collections often cross it: more tries.
        Assert.Equal(0, SteadyAllocation.Bytes(Stretch, tries: 40));
        Assert.True(waves > 0 && strikes > 0, $"{waves} waves, {strikes} strikes");
        Assert.True(line.Where((e, i) => e.Hp < hp[i]).Count() >= 2, "the waves and blows struck the line");
    }
}
