/*
 * Fires pet projectiles straight from their components, without granting a skill, and checks which
 * enemies they hurt, mark or freeze. The two helpers build a shot through Init; the tests then run
 * engine time and read the enemies' health and petAtkState. That flag is shared by the
 * projectiles: a fireball sets it on an enemy it hits and clears it when it ends, and an ice ball
 * passes over an enemy that has it.
 */
using System.Numerics;
using Engine;
using vx;

namespace Game.Tests.Skills;

/// <summary>The pet's fireball, ice ball and breath: zones, marks, freezes and strike counts.</summary>
public sealed class PetShotTests : IDisposable
{
    private readonly SkillScope s = new SkillScope().Battle().Arena();

    public void Dispose() => s.Dispose();

    /// <summary>
    /// Starts the shot 1 to the left of and 3 above its target x, with a reach of 1.5 to either
    /// side.
    /// </summary>
    private static Skill_201_Bullet Fireball(float x, float during, float atk = 10f)
    {
        var shot = new Node("Skill_201_Bullet").AddComponent<Skill_201_Bullet>();
        shot.Init(new Vector3(x - 1f, 3f, 0f), new Vector3(x, 0f, 0f), 1.5f, during, 0.1f, atk);
        return shot;
    }

    /// <summary>
    /// Mirrors the near edge 1 and far edge 5 by the sign. The attack of 7.9 is cut to 7 per
    /// strike.
    /// </summary>
    private static Skill_203_Bullet Breath(float during, float interal, int sign = 1)
    {
        var shot = new Node("Skill_203_Bullet").AddComponent<Skill_203_Bullet>();
        shot.Init(new Vector3(1f * sign, 0f, 0f), 1f * sign, 5f * sign, during, interal, 7.9f, sign);
        return shot;
    }

    [Fact]
    public void AFireballHitsOnceWhatIsOrComesIntoItsZone()
    {
        // The reach is inclusive: 11.5 is exactly 1.5 from the centre and is hit, 11.6 is not.
        var edge = s.Enemy(11.5f);
        var outside = s.Enemy(11.6f);
        var walker = s.Enemy(14f);
        var shot = Fireball(10f, 1f);
        Runtime.Current.RunSeconds(0.3);
        Assert.Equal(90, edge.Hp);
        Assert.Equal(100, outside.Hp);
        Assert.True(edge.petAtkState);

        // Moved to 1 from the centre while the blast still burns, the walker is hit late, but also
        // only once.
        walker.TransSelf.Position = new Vector3(9f, 0f, 0f);
        Runtime.Current.RunSeconds(1);
        Assert.Equal(90, walker.Hp);
        Assert.Equal(90, edge.Hp);
        Assert.False(shot.IsAlive());
        Assert.False(edge.petAtkState);
        Assert.False(walker.petAtkState);
    }

    [Fact]
    public void AnEnemyInTwoBlastsIsHitByTheFirstUntilItEnds()
    {
        var both = s.Enemy(10f);
        Fireball(10f, 0.5f);
        Fireball(10f, 2f);
        Runtime.Current.RunSeconds(0.4);
        Assert.Equal(90, both.Hp);
        // By 0.8 s the first blast is over and the second still burns, so it can now land its own
        // 10.
        Runtime.Current.RunSeconds(0.4);
        Assert.Equal(80, both.Hp);
    }

    [Fact]
    public void AnIceBallLeavesAMarkedEnemyAndFreezesItsNeighbours()
    {
        var marked = s.Enemy(10f);
        var neighbour = s.Enemy(11f);
        // Set by hand in place of a fireball hit. Both enemies are within the reach of 1.5, so
        // only this flag tells them apart.
        marked.petAtkState = true;
        var ice = new Node("Skill_202_Bullet").AddComponent<Skill_202_Bullet>();
        ice.Init(new Vector3(12f, 3f, 0f), new Vector3(10f, 0f, 0f), 1.5f, 2f, 0.1f);
        Runtime.Current.RunSeconds(0.3);
        Assert.False(marked.skill_prop_freezed);
        Assert.True(neighbour.skill_prop_freezed);
        Runtime.Current.RunSeconds(2);
        Assert.False(ice.IsAlive());
    }

    /// <summary>
    /// Strikes fall at the warm-up and then at each interval before the duration ends: 0, 0.3, 0.6
    /// and 0.9 fit into 1 s, but 0.9 s leaves out the one at its very end. A duration of 0 gives
    /// none, and an interval of 0 or less gives a single strike instead of an endless series.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.3f, 4)]
    [InlineData(0.9f, 0.3f, 3)]
    [InlineData(0f, 0.3f, 0)]
    [InlineData(1f, 0f, 1)]
    [InlineData(1f, -0.5f, 1)]
    public void TheBreathStrikesAtItsWarmUpAndThenEveryInterval(float during, float interal, int strikes)
    {
        var inside = s.Enemy(3f, hp: 1000);
        var behind = s.Enemy(-3f, hp: 1000);
        var shot = Breath(during, interal);
        Runtime.Current.RunSeconds(0.15);
        Assert.Equal(0, shot.strikes);
        Runtime.Current.RunSeconds(2);
        Assert.Equal(strikes, shot.strikes);
        Assert.Equal(1000 - 7 * strikes, inside.Hp);
        Assert.Equal(1000, behind.Hp);
        Assert.False(shot.IsAlive());
    }

    [Fact]
    public void ABreathToTheLeftFacesLeftAndStrikesLeftOfTheHero()
    {
        var left = s.Enemy(-3f);
        var right = s.Enemy(3f);
        var shot = Breath(0.5f, 0.3f, sign: -1);
        // Init receives -1 and then -5, so the bounds must come out in ascending order for a range
        // check to work.
        Assert.Equal((-5f, -1f), (shot.min, shot.max));
        Assert.NotEqual(Quaternion.Identity, shot.transFx!.LocalRotation);
        Runtime.Current.RunSeconds(1);
        // Strikes at 0 and 0.3 s of the 0.5 s duration take 2 × 7 = 14.
        Assert.Equal(86, left.Hp);
        Assert.Equal(100, right.Hp);
    }

    [Fact]
    public void ProjectilesGoWithTheirBattle()
    {
        // Durations of 5 s outlast the test, so the shots can only be gone because the battle
        // ended.
        var e = s.Enemy(10f);
        var fire = Fireball(10f, 5f);
        var breath = Breath(5f, 0.3f);
        Runtime.Current.RunSeconds(0.3);
        s.EndBattle();
        s.Frames(2);
        Assert.False(fire.IsAlive());
        Assert.False(breath.IsAlive());
    }
}
