/*
 * Checks the skills that run on a countdown by noting the tick on which each event arrives. Each
 * test starts a TickProbe and registers its event handler before the grant or the call that starts
 * the skill; the probe then resumes first in a frame, so its count is the tick the skill is on.
 * Tests then run frames until the probe reaches a count or the skill ends, and compare pairs of
 * tick and value. One tick is 0.1 s, so 1.5 s is 15 ticks.
 */
using vx;

namespace Game.Tests.Skills;

/// <summary>Invincibility, freeze, damage over time and regeneration: what they send, on which tick.</summary>
public sealed class TimedSkillTests : IDisposable
{
    /// <summary>
    /// Parameters by type: 12 is the pause and the invincible time, 15 a chance and the freeze
    /// time, 16 a chance, a damage share and the duration, 35 the interval and the share healed.
    /// </summary>
    private readonly SkillScope s = new SkillScope(
        (1, 12, "5;3", 0), (2, 15, "1;1.5", 0), (3, 16, "1;0.3;3", 0), (4, 16, "1;0.3;1", 0), (5, 16, "1;0.3;0.5", 0),
        (6, 35, "2;0.05", 0), (7, 35, "5;0.05", 0), (8, 15, "0;1.5", 0)).Battle();

    public void Dispose() => s.Dispose();

    /// <summary>Runs frames until the probe has counted <paramref name="ticks"/>.</summary>
    private static void RunTicks(TickProbe probe, int ticks) => Assert.True(Runtime(() => probe.ticks >= ticks));

    /// <summary>
    /// The limit makes a condition that is never met fail its assertion instead of running forever.
    /// This method's name hides the engine's Runtime class within the test class, hence the
    /// qualified call.
    /// </summary>
    private static bool Runtime(Func<bool> until) => Engine.Runtime.Current.RunUntil(until, 60 * 60);

    [Fact]
    public void InvincibilityRunsItsPeriodsAndEachSpendsAUse()
    {
        var sent = new List<(int Tick, float Value)>();
        var probe = TickProbe.Start(s);
        EventMgr.Register<float>(ET.Skill_InvincibleTime, v => sent.Add((probe.ticks, v)));
        // The first period starts within the grant, at tick 0. Its 3 s take 30 ticks and the
        // closing 0 comes on the next one, 31.
        var skill = (Skill_12)s.Grant(1, 2);

        Assert.True(Runtime(() => skill.isDied));

        Assert.Equal(4, sent.Count);
        Assert.Equal((0, 3f), sent[0]);
        Assert.Equal((31, 0f), sent[1]);
        // Then 5 s open (50 ticks) and invincible again; the second period is the last use.
        Assert.InRange(sent[2].Tick, 80, 82);
        Assert.Equal(3f, sent[2].Value);
        Assert.Equal(sent[2].Tick + 31, sent[3].Tick);
        Assert.Equal(0f, sent[3].Value);
        Assert.Equal(2, skill.runTimes);
    }

    [Fact]
    public void TwoInvincibilitiesOutOfPhaseKeepTheHeroSafeUntilBothEnd()
    {
        var sent = new List<(int Tick, float Value)>();
        var probe = TickProbe.Start(s);
        EventMgr.Register<float>(ET.Skill_InvincibleTime, v => sent.Add((probe.ticks, v)));
        // A runs from tick 0 and ends at 31; B starts at 10 and ends at 41. The numbers given to
        // RunTicks are totals since the probe began, so 45 is just past the end of B.
        s.Grant(1);
        RunTicks(probe, 10);
        s.Grant(1);
        RunTicks(probe, 45);

        // Every change sends the sum: A ends at tick 31 while B still has 10 ticks left.
        var atEndOfA = sent.Single(e => e.Tick == 31);
        Assert.InRange(atEndOfA.Value, 0.9f, 1.1f);
        var firstZero = sent.First(e => e.Value <= 0f);
        Assert.Equal(41, firstZero.Tick);
    }

    [Fact]
    public void AFreezeStartsAgainOnEverySuccessAndEndsOnlyWhenNoneIsLeft()
    {
        var sent = new List<(int Tick, float Value)>();
        var probe = TickProbe.Start(s);
        EventMgr.Register<float>(ET.Skill_FreezeEnemys, v => sent.Add((probe.ticks, v)));
        var a = (Skill_15)s.Grant(2);
        var never = (Skill_15)s.Grant(8);

        // The second success at tick 5 sets the time back to 1.5 s, so the end moves to 5 + 15 =
        // 20; extending it would give 30. The two successes belong to one freeze and count a
        // single use.
        Assert.Equal(1.5f, s.Mgr.GetFreezeEnemyTime(100));
        RunTicks(probe, 5);
        // A running freeze is set back to p1, not extended by it.
        Assert.Equal(1.5f, s.Mgr.GetFreezeEnemyTime(100));
        RunTicks(probe, 25);

        Assert.Equal(new[] { (0, 1.5f), (5, 1.5f), (20, 0f) }, sent);
        Assert.Equal(1, a.runTimes);
        Assert.Equal(0f, never.freezeTime);
    }

    [Fact]
    public void TwoFreezesReleaseTheEnemiesWhenTheLaterEnds()
    {
        var sent = new List<(int Tick, float Value)>();
        var probe = TickProbe.Start(s);
        EventMgr.Register<float>(ET.Skill_FreezeEnemys, v => sent.Add((probe.ticks, v)));
        var a = (Skill_15)s.Grant(2);
        s.Mgr.GetFreezeEnemyTime(100);
        RunTicks(probe, 5);
        var b = (Skill_15)s.Grant(2);
        // Both roll: a starts again, b starts.
        s.Mgr.GetFreezeEnemyTime(100);
        // The event carries the sum of both running freezes, 1.5 + 1.5 = 3, not the longer one.
        // Both were set at tick 5, so both run out at tick 20 and the enemies must be released by
        // a single 0.
        Assert.Equal(3f, sent[^1].Value);
        RunTicks(probe, 25);

        Assert.Single(sent, e => e.Value == 0f);
        Assert.Equal(20, sent.Single(e => e.Value == 0f).Tick);
        Assert.Equal(1, a.runTimes);
        Assert.Equal(1, b.runTimes);
    }

    /// <summary>
    /// The durations are 3 s, 1 s and 0.5 s. The end is not a fixed distance from the last hit: the
    /// 1 s skill ends on tick 10 without a second hit there, while the 3 s skill hits on tick 30
    /// and ends on 31.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 5, 10, 15, 20, 25, 30 }, 31)]
    [InlineData(4, new[] { 5 }, 10)]
    [InlineData(5, new[] { 5 }, 6)]
    public void DamageOverTimeLandsEveryFifthTickAndEndsByItsArithmetic(int id, int[] damageTicks, int endTick)
    {
        var hits = new List<int>();
        var probe = TickProbe.Start(s);
        EventMgr.Register<float>(ET.Skill_HurtEnemys, v => { Assert.Equal(30f, v, 3); hits.Add(probe.ticks); });
        var skill = (Skill_16)s.Grant(id);

        // This query both returns the damage, 0.3 × 100, and starts the ticking. Its chance is 1,
        // so no roll needs to be set.
        Assert.Equal(30f, s.Mgr.GetSkillAdditional(SkillType.ST_16, 100), 3);
        int ended = -1;
        // The condition also serves as an observer: it notes the first tick at which the use is
        // counted. Running five ticks past the expected end would reveal a late hit.
        Assert.True(Runtime(() =>
        {
            if (ended < 0 && skill.runTimes == 1) ended = probe.ticks;
            return probe.ticks > endTick + 5;
        }));

        Assert.Equal(damageTicks, hits);
        Assert.Equal(endTick, ended);
        Assert.Equal(0f, skill.duringTime);
    }

    [Theory]
    [InlineData(6, 20)]
    [InlineData(7, 51)]
    public void RegenerationHealsAShareOfTheMaximumOnItsCountdownNeverAboveIt(int id, int every)
    {
        s.Hero.Hp = 900;
        var probe = TickProbe.Start(s);
        var heals = new List<(int Tick, long Hp)>();
        var skill = (Skill_35)s.Grant(id);
        long last = s.Hero.Hp;
        // Only changes of health are noted. From 900, two heals of 0.05 × 1000 reach the maximum;
        // the third changes nothing and leaves no entry, but it still counts as a use.
        Assert.True(Runtime(() =>
        {
            if (s.Hero.Hp != last) { heals.Add((probe.ticks, s.Hero.Hp)); last = s.Hero.Hp; }
            return probe.ticks >= every * 3;
        }));

        Assert.Equal(new[] { (every, 950L), (every * 2, 1000L) }, heals);
        Assert.Equal(3, skill.runTimes);
    }
}
