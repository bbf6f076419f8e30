/*
 * Sends skill events into a running battle and reads the effect on the hero, the enemies and the
 * clock. Arena clears the stage's own enemies and puts known ones at chosen distances from the
 * hero, so each result comes from the event under test. The scene's handlers act during SendEvent,
 * so checks can follow at once; frames are run just for the strike that is spread over time.
 */
using System.Numerics;
using Engine;
using vx;

namespace Game.Tests.Battle;

public sealed class SkillEventTests
{
    /// <summary>A started battle whose stage enemies are gone, with enemies of row 1 placed at <paramref name="xs"/> from the hero.</summary>
    private static (BattleWorld w, List<Enemy> enemies) Arena(params float[] xs)
    {
        var w = new BattleWorld().Begin().PressStart();
        var s = w.Scene;
        // The loop removes entries from listEnemy, so it walks a snapshot: changing a list while
        // enumerating it throws.
        foreach (var e in s.SnapshotEnemies()) { s.listEnemy.Remove(e); e.Node.Destroy(); }
        w.H.RunFrames(1);
        var row = ConfigMgr.GetConfigById<EnemyCfg>(1)!;
        float hx = s.hero!.PosX;
        var list = xs.Select(x => s.CreateEnemy(row, s.transEnemies!, new Vector3(hx + x, 0, 0))).ToList();
        // With 100 health each, the health left shows the damage directly: 95 means a hit of 5.
        foreach (var e in list) e.Hp = e.MaxHp = 100;
        return (w, list);
    }

    [Fact]
    public void TheFullScreenStrikeHitsItsStripsInTheOrderOneThreeTwoFour()
    {
        float half = 0;
        var (w, enemies) = Arena(0, 0, 0, 0);
        using var _ = w;
        half = Hero.screenHarlfDis;
        Assert.True(half > 0);
        float left = w.Scene.camScene!.Node.Position.X - half, width = 2 * half / 4;
        // With a half width of 4, strips are 2 wide and the enemies stand at left + 2, 4, 6 and 8.
        // Enemy 2 also touches the left edge of strip 3, so the order below proves that an edge
        // belongs to the strip on its left.
        for (int i = 0; i < 4; i++) enemies[i].TransSelf.Position = new Vector3(left + width * (i + 1), 0, 0); // on each strip's right edge
        var order = new List<int>();
        EventMgr.Register<Enemy>(ET.Fight_EnemyDie, e => order.Add(enemies.IndexOf(e) + 1));
        // Damage of 500 against 100 health kills at the first hit, which makes the order of deaths
        // the order of the strikes.
        EventMgr.SendEvent(ET.Skill_AtkFullScreenEnemys, 500f, 7, 0.5f);
        Assert.Equal(new[] { 1 }, order);
        // Strikes are 0.5 s apart, the first at once. The clock stands at 0.52 s here, just past
        // the second, and at 1.57 s after the next run, past those at 1.0 and 1.5.
        w.H.RunSeconds(0.52);
        Assert.Equal(new[] { 1, 3 }, order);
        w.H.RunSeconds(1.05);
        Assert.Equal(new[] { 1, 3, 2, 4 }, order);
    }

    [Fact]
    public void ASweepThatKillsStillHitsTheEnemyRightBehindInTheSamePass()
    {
        var (w, enemies) = Arena(3f, 3.2f, 20f);
        using var _ = w;
        // The first enemy dies in the middle of the pass. If its death made the pass skip the next
        // entry, the second would keep 100 health instead of 99.
        enemies[0].Hp = 1;
        EventMgr.SendEvent(ET.Skill_AtkUnitEnemys, 0.4f, w.Scene.hero!.PosX + 3.1f);   // below 1 counts as 1
        Assert.True(enemies[0].IsDead);
        Assert.Equal(99, enemies[1].Hp);
        Assert.Equal(100, enemies[2].Hp);
    }

    [Fact]
    public void AHurtWithoutALastTargetDoesNothingAndFreezingReachesEveryLiveEnemy()
    {
        var (w, enemies) = Arena(5f, -5f);
        using var _ = w;
        // Without a last target the event must leave both enemies at 100; with one set, the 50
        // damage goes to that enemy alone.
        w.Scene.hero!.lastSelectTarget = null;
        EventMgr.SendEvent(ET.Skill_HurtEnemys, 50f);
        Assert.All(enemies, e => Assert.Equal(100, e.Hp));
        w.Scene.hero.lastSelectTarget = enemies[1];
        EventMgr.SendEvent(ET.Skill_HurtEnemys, 50f);
        Assert.Equal(50, enemies[1].Hp);
        EventMgr.SendEvent(ET.Skill_FreezeEnemys, 2f);
        Assert.All(enemies, e => Assert.True(e.skill_isFreezed));
        // A duration of zero ends a freeze that still had time to run.
        EventMgr.SendEvent(ET.Skill_FreezeEnemys, 0f);
        Assert.All(enemies, e => Assert.False(e.skill_isFreezed));
    }

    [Fact]
    public void HealingInvincibilityAndTheBattleSpeedFollowTheirEvents()
    {
        var (w, _) = Arena();
        using var __ = w;
        var hero = w.Scene.hero!;
        hero.Hp = 10;
        EventMgr.SendEvent(ET.Skill_RestoreHP, 5f);
        Assert.Equal(15, hero.Hp);
        EventMgr.SendEvent(ET.Skill_InvincibleTime, 1f);
        Assert.True(hero.skill_InvincibleTime);
        EventMgr.SendEvent(ET.Skill_InvincibleTime, 0f);
        Assert.False(hero.skill_InvincibleTime);
        EventMgr.SendEvent(ET.Skill_ChangeAutoAtkState, true);
        Assert.Equal(1.5f, w.Rt.Time.TimeScale);
        EventMgr.SendEvent(ET.Skill_ChangeAutoAtkState, false);
        Assert.Equal(1f, w.Rt.Time.TimeScale);
    }

    [Fact]
    public void ARangeStrikeAndItsPoisonReachOnlyTheEnemiesTouchingTheHerosReach()
    {
        var (w, enemies) = Arena(1.5f, -1.5f, 8f);
        using var _ = w;
        var info = new SkillPropInfo();
        // The first entry of skillData is the damage, so the enemies 1.5 away on either side drop
        // from 100 to 95 and the one at 8 is not reached.
        info.skillData.Add(5f);
        EventMgr.SendEvent(ET.Skill_AtkRangeEnemys, info);
        Assert.Equal(new long[] { 95, 95, 100 }, enemies.Select(e => e.Hp));
        Assert.Equal(2, SkillMgr.Instance.SkillEff.Children.Count(c => c.Name.Contains("FeiDaoHuanRao") && c.ActiveSelf));
        EventMgr.SendEvent(ET.Skill_AtkRangeEnemysZhongDu, 3, 0.5f, 1f);
        Assert.NotNull(enemies[0].skillZhongDu);
        Assert.NotNull(enemies[1].skillZhongDu);
        Assert.Null(enemies[2].skillZhongDu);
    }
}
