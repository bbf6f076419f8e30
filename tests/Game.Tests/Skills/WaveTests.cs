/*
 * Checks the travelling wave on its own, by adding its component to a new node and calling Init
 * instead of asking the skill manager. Enemies are placed by x position, frames are run, and the
 * loss of health shows who was struck. At the end of its time, hits or battle such a wave must no
 * longer be alive.
 */
using System.Numerics;
using Engine;
using vx;

namespace Game.Tests.Skills;

/// <summary>The travelling wave: its hit limit, one hit a frame, the hero's own target, its time and its battle.</summary>
public sealed class WaveTests : IDisposable
{
    private readonly SkillScope s = new SkillScope().Battle().Arena();

    public void Dispose() => s.Dispose();

    /// <summary>
    /// The default speed is so low that the wave nearly stands still, so the enemies placed close
    /// to its start are in reach without any travel. A hit takes 10 of an enemy's 100 health.
    /// </summary>
    private Skill_EffectAtkEnemy Wave(int num, float time, bool right = true, float speed = 0.01f)
    {
        var wave = new Node("Skill_EffectAtkEnemy").AddComponent<Skill_EffectAtkEnemy>();
        wave.Init(s.Scene, new Skill_EffectAtkEnemy.Info { pos = Vector3.Zero, right = right, num = num, time = time, speed = speed, damage = 10 });
        return wave;
    }

    /// <summary>Steps frame by frame and notes, per frame, which enemies lost health.</summary>
    private static List<List<Enemy>> HitsPerFrame(int frames, params Enemy[] enemies)
    {
        // Frames without a hit are left out, so the result gives the order of hits, not their
        // frame numbers. Two enemies struck in the same frame would share one inner list, which is
        // how the tests detect it.
        var seen = new List<List<Enemy>>();
        var hp = enemies.Select(e => e.Hp).ToArray();
        for (int f = 0; f < frames; f++)
        {
            Runtime.Current.RunFrames(1);
            var hit = new List<Enemy>();
            for (int i = 0; i < enemies.Length; i++)
                if (enemies[i].Hp != hp[i]) { hit.Add(enemies[i]); hp[i] = enemies[i].Hp; }
            if (hit.Count > 0) seen.Add(hit);
        }
        return seen;
    }

    [Fact]
    public void AWaveHitsOneEnemyAFrameInListOrderUpToItsCount()
    {
        var a = s.Enemy(0.2f); var b = s.Enemy(0.4f); var c = s.Enemy(0.6f);
        // The count of 2 ends the wave long before its 5 s, so c keeps its full health.
        var wave = Wave(num: 2, time: 5f);

        var hits = HitsPerFrame(30, a, b, c);

        Assert.Equal(new[] { new[] { a }, new[] { b } }, hits.Select(h => h.ToArray()));
        Assert.Equal(90, a.Hp);
        Assert.Equal(100, c.Hp);
        Assert.False(wave.IsAlive());
    }

    [Fact]
    public void WithoutACountTheWaveHitsEveryoneItPassesButTheHerosTargetAndEachOnce()
    {
        var a = s.Enemy(0.2f); var b = s.Enemy(0.4f); var c = s.Enemy(0.6f);
        // A count of 0 means no limit. Enemy a is skipped as the hero's selected target, and b and
        // c end at 90, not lower, although the wave stays on them for many frames.
        s.Hero.lastSelectTarget = a;
        var wave = Wave(num: 0, time: 0.5f);

        var hits = HitsPerFrame(60, a, b, c);

        Assert.Equal(100, a.Hp);
        Assert.Equal(90, b.Hp);
        Assert.Equal(90, c.Hp);
        Assert.All(hits, h => Assert.Single(h));
        Assert.False(wave.IsAlive());
    }

    [Fact]
    public void AWaveOfNoTimeEndsAtOnceWithoutAHit()
    {
        var a = s.Enemy(0.2f);
        var wave = Wave(num: 0, time: 0f);
        s.Frames(3);
        Assert.Equal(100, a.Hp);
        Assert.False(wave.IsAlive());
    }

    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, -1f)]
    public void AWaveTravelsItsWayAtItsSpeed(bool right, float sign)
    {
        // 10 units per second for 0.5 s is 5 units from the start at zero; the range allows half a
        // unit for frame steps.
        var wave = Wave(num: 0, time: 5f, right: right, speed: 10f);
        Runtime.Current.RunSeconds(0.5);
        Assert.InRange(wave.transFx!.Position.X * sign, 4.5f, 5.5f);
    }

    [Fact]
    public void AWaveEndsWithItsBattle()
    {
        s.Enemy(5f);
        // The 10 s are far longer than the frames run, so only the end of the battle can have
        // removed the wave.
        var wave = Wave(num: 0, time: 10f);
        s.Frames(2);
        s.EndBattle();
        s.Frames(2);
        Assert.False(wave.IsAlive());
    }

    [Fact]
    public void AWaveFliesWithASetTheBattleLendsAndGivesItBackEmpty()
    {
        var a = s.Enemy(0.2f); var b = s.Enemy(0.4f);
        var first = Wave(num: 0, time: 0.5f);
        s.Frames(60);
        Assert.False(first.IsAlive());
        // The set keeps the enemies a wave has already struck. Were it returned with a and b still
        // in it, the next wave would pass them by and leave them at 90 instead of 80. The borrowed
        // set is released again so that the second wave can get it.
        var lent = s.Scene.BorrowEnemySet();
        Assert.Empty(lent);
        s.Scene.ReleaseEnemySet(lent);
        // The next wave flies with it and strikes both enemies again.
        var second = Wave(num: 0, time: 0.5f);
        s.Frames(60);
        Assert.Equal(80, a.Hp);
        Assert.Equal(80, b.Hp);
        Assert.False(second.IsAlive());
    }
}
