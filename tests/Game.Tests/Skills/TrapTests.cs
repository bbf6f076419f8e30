/*
 * Checks traps from the jump back that lays them to the strike, expiry or battle end that removes
 * them. JumpBack reports the player action to the skill manager, and Traps then searches the
 * scenes for the living trap components. A trap flies to its landing point first and can strike
 * only once its check flag is set.
 */
using System.Numerics;
using Engine;
using vx;

namespace Game.Tests.Skills;

/// <summary>Traps laid on a jump back: where they land, the cooldown, arming and springing.</summary>
public sealed class TrapTests : IDisposable
{
    /// <summary>
    /// The rows differ only in the number of traps, 3 or 1. The 0.8 is the share of the attack
    /// dealt, and 150 gives a spacing of 1.5 units; the cooldown and the lifetime are both 5 s.
    /// </summary>
    private readonly SkillScope s = new SkillScope((1, 22, "3;5;0.8;150;5", 0), (2, 22, "1;5;0.8;150;5", 0)).Battle().Arena();

    public void Dispose() => s.Dispose();

    private void JumpBack() => s.Mgr.CheckPlayerAction(PlayerAction.Back, 0f);

    private static List<Skill_22_XianJing> Traps() => SkillWorld.All<Skill_22_XianJing>();

    [Theory]
    [InlineData(true, new[] { -1.5f, 0f, 1.5f })]
    [InlineData(false, new[] { 1.5f, 0f, -1.5f })]
    public void ARowOfTrapsLandsFromOneSpacingBehindTheHero(bool facingRight, float[] xs)
    {
        // The facing has to be set before the jump, since it decides which side is behind. The
        // landing points are compared first, then the actual positions once all traps are armed.
        s.Hero.forwardRight = facingRight;
        s.Grant(1);
        JumpBack();
        var traps = Traps();
        Assert.Equal(xs, traps.Select(t => t.info!.GetSkillData<Vector3>(1).X));
        Assert.All(traps, t => Assert.Equal(80, t.atk));
        Assert.True(Runtime.Current.RunUntil(() => traps.All(t => t.check), 600));
        Assert.Equal(xs, traps.Select(t => MathF.Round(t.Node.Position.X, 3)));
    }

    [Fact]
    public void ASingleTrapLandsBehindAndTheCooldownHoldsTheNextRow()
    {
        s.Grant(2);
        JumpBack();
        Assert.Equal(new[] { -1.5f }, Traps().Select(t => t.info!.GetSkillData<Vector3>(1).X));
        JumpBack();
        Assert.Single(Traps());
        // The jump at 4.9 s lays nothing and does not restart the cooldown, so the one at 5.1 s
        // succeeds. The first trap is still there, which makes two.
        Runtime.Current.RunSeconds(4.9);
        JumpBack();
        Assert.Single(Traps());
        Runtime.Current.RunSeconds(0.2);
        JumpBack();
        Assert.Equal(2, Traps().Count);
    }

    [Fact]
    public void AFlyingTrapIsHarmlessAndAnArmedOneStrikesTheFirstEnemyOnIt()
    {
        // Both enemies stand on the landing point. The armed trap takes 0.8 × 100 = 80 from the
        // first in the list, 100 to 20, and is gone before it can strike the second.
        s.Grant(2);
        var first = s.Enemy(-1.5f);
        var second = s.Enemy(-1.5f);
        JumpBack();
        var trap = Traps().Single();
        s.Frames(5);
        Assert.False(trap.check);
        Assert.Equal(100, first.Hp);

        Assert.True(Runtime.Current.RunUntil(() => !trap.IsAlive(), 600));
        Assert.Equal(20, first.Hp);
        Assert.Equal(100, second.Hp);
    }

    [Fact]
    public void AnUnusedTrapExpiresAndTrapsGoWithTheirBattle()
    {
        s.Grant(1);
        JumpBack();
        var traps = Traps();
        Runtime.Current.RunSeconds(1);
        Assert.All(traps, t => Assert.True(t.IsAlive()));
        Runtime.Current.RunSeconds(5);
        Assert.All(traps, t => Assert.False(t.IsAlive()));

        // About 11 s have passed since the first row, well beyond the cooldown, so a fresh row can
        // be laid to test the end of the battle.
        Runtime.Current.RunSeconds(5);
        JumpBack();
        traps = Traps();
        Assert.Equal(3, traps.Count);
        s.EndBattle();
        s.Frames(2);
        Assert.All(traps, t => Assert.False(t.IsAlive()));
    }
}
