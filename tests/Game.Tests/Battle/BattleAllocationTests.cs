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
        // The pause saves the battle record; its completion is main-thread work of its own, done before measuring.
        Assert.True(DataMgr.Instance.WaitForSaves(TestWorld.Patience));
        w.H.RunFrames(2);
        Assert.Equal(0, SteadyAllocation.Bytes(() => w.H.RunFrames(300)));
    }

    [Fact]
    public void EnemiesSpawnedFromTheirTemplatesWalkInWithoutAllocating()
    {
        using var w = new BattleWorld();
        w.Begin().PressStart();
        var s = w.Scene;
        s.hero!.skill_InvincibleTime = true;
        foreach (var e in s.SnapshotEnemies()) { s.listEnemy.Remove(e); e.Node.Destroy(); }
        w.H.RunFrames(2);
        // Far out on the right, so that they walk for the whole measure.
        s.rightEnemySpawn = 9000;
        s.StartRoutine(s.LoadEnemies(ConfigMgr.GetConfigById<GroupCfg>(1)!, true));
        w.H.RunFrames(600);
        Assert.Equal(0, SteadyAllocation.Bytes(() => w.H.RunFrames(120)));
        Assert.Equal(2, s.listEnemy.Count);
    }
    [Fact]
    public void FloatingTextsOfRepeatedHitsAndHealsAllocateNothingOnceTheirPoolsHoldEnough()
    {
        using var w = new BattleWorld();
        w.Begin().PressStart();
        var s = w.Scene;
        var hero = s.hero!;
        hero.skill_InvincibleTime = true;
        foreach (var e in s.SnapshotEnemies()) { s.listEnemy.Remove(e); e.Node.Destroy(); }
        w.H.RunFrames(2);
        s.rightEnemySpawn = 9000;
        s.StartRoutine(s.LoadEnemies(ConfigMgr.GetConfigById<GroupCfg>(1)!, true));
        Assert.True(w.H.RunUntil(() => s.listEnemy.Count == 2, 600));
        var enemy = s.listEnemy[0];
        // Quick hits whose numbers wait, and heals of both kinds over the hero, every frame.
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                PromptText.Show(PromptText.LossText(1234 + i % 3), s, enemy, PromptText.PromptType.Enemy_Damage, 0.1f + (i % 4) * 0.1f);
                PromptText.Show(PromptText.HealText(5 + i % 2), s, hero, PromptText.PromptType.Hero_Treat, 0f);
                PromptText.Show(PromptText.ShortHealText(1500), s, hero, PromptText.PromptType.Hero_Treat, 0f);
                w.H.RunFrames(1);
            }
        }
        Frames(300);
        Assert.Equal(0, SteadyAllocation.Bytes(() => Frames(120)));
        Assert.Equal("+6", PromptText.HealText(6));
        Assert.Equal("+" + Utils.FormatNumber(1500), PromptText.ShortHealText(1500));
    }
}
