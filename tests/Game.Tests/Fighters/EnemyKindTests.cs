/*
 * Runs each enemy kind in a small battle against a hero who starts at x 0, and checks where it
 * stands, which state it is in and what damage is done. A test spawns a shipped row through the
 * rig, steps frames until a condition holds or a time has passed, then asserts. xUnit makes a new
 * instance for each test, so each has its own rig, torn down by Dispose. Expected distances and
 * times rest on the shipped rows, so a change to a row's data can fail a test without any change
 * in code.
 */
using Engine;
using vx;

namespace Game.Tests.Fighters;

/// <summary>What makes each of the twelve kinds that kind, on the shipped enemy rows.</summary>
public sealed class EnemyKindTests : IDisposable
{
    private readonly EnemyRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// States are shared instances, so comparing references is enough to tell which one an enemy is
    /// in.
    /// </summary>
    private static bool Is(Enemy e, IState s) => ReferenceEquals(e.StateMachine.currentState, s);

    [Fact]
    public void EveryKindNumberMapsToItsClassAndBase()
    {
        var expected = new (int Type, Type Class, Type Base)[]
        {
            (1, typeof(Enemy1), typeof(EnemyNear)), (2, typeof(Enemy2), typeof(EnemyFar)), (3, typeof(Enemy3), typeof(EnemyFar)),
            (4, typeof(Enemy4), typeof(EnemyFar)), (5, typeof(Enemy5), typeof(EnemyFar)), (6, typeof(Enemy6), typeof(EnemyNear)),
            (7, typeof(Enemy7), typeof(EnemyNear)), (8, typeof(Enemy8), typeof(EnemyNear)), (9, typeof(Enemy9), typeof(EnemyNear)),
            (10, typeof(Enemy10), typeof(EnemyNear)), (11, typeof(Enemy11), typeof(EnemyNear)), (12, typeof(Enemy12), typeof(EnemyNear)),
        };
        // The dictionary's keys are sorted before the comparison, so expected must stay in
        // ascending order; a kind missing from the dictionary or added to it fails here.
        Assert.Equal(expected.Select(e => e.Type), Utils.EnemyTypeDic.Keys.Order());
        foreach (var (type, cls, baseClass) in expected)
        {
            Assert.Same(cls, Utils.EnemyTypeDic[type]);
            Assert.Same(baseClass, cls.BaseType);
            Assert.True(typeof(EnemyPara).IsAssignableFrom(cls));
        }
        Assert.Null(typeof(Enemy12).Namespace);
        Assert.Equal("vx", typeof(Enemy11).Namespace);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(11, false)]
    public void CloseCombatLungesAndOnlyTheNoPushKindLeavesTheHeroWhereHeStands(int row, bool pushes)
    {
        // It walks up first, so it knows whom it stands behind.
        var e = rig.Spawn(row, -rig.XAtGap(row, 0.3f));
        Assert.True(rig.Until(() => e.GapToHero() <= 0.1f && Is(e, IdleState.Instance)));
        e.canAttack = true;
        Assert.True(rig.ThroughOneAttack(e));
        // The enemy strikes from the left, so a push moves the hero to a larger x; row 11 must
        // leave him at exactly 0.
        if (pushes) Assert.True(rig.Hero.PosX > 0.25f);
        else Assert.Equal(0f, rig.Hero.PosX);
        // The lunge itself still carries the enemy up to the hero.
        Assert.InRange(e.GapToHero(), -0.01f, 0.1f);
    }

    [Fact]
    public void Kind2WalksThroughOthersToItsMoveRangeAndItsVolleyStrikesTheHero()
    {
        var blocker = rig.Spawn(1, rig.XAtGap(1, 0.05f));
        blocker.SetSkillFreezeState(true);
        var archer = rig.Spawn<Enemy2>(2, 12f);
        Assert.True(archer.isCanOverlap && archer.canAttack);
        rig.Until(() => Is(archer, AttackState.Instance));
        // It stopped at its move range (7 units beyond both half widths), whoever stood between.
        Assert.InRange(Math.Abs(archer.PosX) - rig.Hero.HarfWidth - 0.55f, 6.9f, 7.05f);

        long before = rig.Hero.Hp;
        Assert.True(rig.Until(() => archer.mSkill != null));
        var volley = Assert.IsType<Skill_En1>(archer.mSkill);
        Assert.Same(archer, volley.enemy);
        // waringNum rises to 1 while the strike is marked and is back at 0 once it has landed,
        // which is when the hit points may be read.
        Assert.True(rig.Until(() => volley.waringNum == 1));
        Assert.True(rig.Until(() => volley.waringNum == 0));
        Assert.Equal(before - (archer.Attack - rig.Hero.basicDefense), rig.Hero.Hp);
    }

    /// <summary>Each showing is marked by a ground strike; a finished one is kept switched off under the enemy and laid again.</summary>
    [Fact]
    public void AVanishingEnemyLaysItsFinishedMarkingStrikeAgain()
    {
        rig.Hero.basicHP = 1 << 29;
        rig.Hero.Hp = rig.Hero.MaxHp;
        var e = rig.Spawn<Enemy3>(3, 6f);
        var seen = new HashSet<WaringFunc>();
        int showings = 0;
        for (int i = 0; i < 2400 && showings < 4; i++)
        {
            bool hidden = e.isInvisible;
            rig.Frames(1);
            if (hidden && !e.isInvisible) showings++;
            // Passing true also finds inactive components, which is how a finished strike waiting
            // switched off is seen; the set keeps each distinct strike once.
            foreach (var w in e.Node.GetComponentsInChildren<WaringFunc>(true)) seen.Add(w);
        }
        Assert.Equal(4, showings);
        // Four showings with a new strike each time would give a set of four; three or fewer means
        // at least one strike was laid again.
        Assert.True(seen.Count > 0 && seen.Count < showings, $"{seen.Count} strikes for {showings} showings");
    }

    [Fact]
    public void Kind3HidesShowsBesideTheHeroInTurnAndCannotBeHurtWhileHidden()
    {
        // Row 3: reappears 3 units right, then left, of the hero; 1 s hidden before it shows, 2 s after its volley, 1 s before it moves.
        var e = rig.Spawn<Enemy3>(3, 6f);
        Assert.True(e.isInvisible);
        Assert.False(e.IsCanDamaged());
        Assert.False(e.mesh!.Enabled);
        Assert.False(e.HpItem!.Node.ActiveSelf);
        Assert.Equal(3f, e.PosX, 4);
        e.OnHurt(50, true);
        Assert.Equal(250, e.Hp);
        Assert.Empty(rig.Prompts());

        // 1.1 s is 66 frames, just past the 1 s the enemy stays hidden.
        rig.Seconds(1.1f);
        Assert.False(e.isInvisible);
        Assert.True(e.mesh.Enabled && e.IsCanDamaged() && e.checkAtk);
        Assert.False(e.forwardRight);

        var places = new List<float> { e.PosX };
        for (int i = 0; i < 2; i++)
        {
            // Waiting for hidden first makes sure the next place is read after a full vanish;
            // without it the wait for shown would end at once, at the old place.
            Assert.True(rig.Until(() => e.isInvisible, 900));
            Assert.True(rig.Until(() => !e.isInvisible, 900));
            places.Add(e.PosX);
        }
        Assert.Equal(new[] { 3f, -3f, 3f }, places.Select(x => MathF.Round(x, 3)));
    }

    [Fact]
    public void Kind4BacksAwayFromTheHeroToItsFleeDistance()
    {
        // Row 4: flee distance 3 units (centre to centre), half width 0.55.
        var e = rig.Spawn<Enemy4>(4, 2f);
        rig.Seconds(3f);
        float d = Math.Abs(e.PosX);
        // Starting at 2 units, the enemy is inside its flee distance and has to back off. The
        // distance between centres is 3 plus both half widths, so with a hero half width of 0.9 it
        // ends between 4.45 and 4.50.
        Assert.InRange(d, 3f + rig.Hero.HarfWidth + 0.55f, 3f + rig.Hero.HarfWidth + 0.55f + 0.05f);
        Assert.False(e.forwardRight);
    }

    [Fact]
    public void Kind5AlternatesItsTwoVolleysEachOnItsOwnSkill()
    {
        var e = rig.Spawn<Enemy5>(5, 6f);
        // The next bullets follow from skillTimes, the count of volleys made: 0 gives "1", 1 gives
        // "4,7" and 2 gives "1" again.
        Assert.Equal("1", e.GetBulletIDs());
        Assert.True(rig.Until(() => e.skillTimes == 1));
        var first = Assert.IsType<Skill_En1>(e.mSkill);
        Assert.Null(e.mSkill2);
        Assert.Equal("4,7", e.GetBulletIDs());

        Assert.True(rig.Until(() => e.skillTimes == 2, 900));
        var second = Assert.IsType<Skill_En1>(e.mSkill2);
        Assert.NotSame(first, second);
        Assert.Equal("1", e.GetBulletIDs());
        // The second volley has two bullets, each after its own delay.
        Assert.True(rig.Until(() => second.waringNum == 2));
    }

    /// <summary>
    /// Each entry holds a row id and the atkIndex values expected in order. These are row ids, not
    /// kind numbers, which end at 12.
    /// </summary>
    public static TheoryData<int, int[]> Combos => new()
    {
        { 9, new[] { 1, 2, 2 } },
        { 14, new[] { 1, 2 } },
        { 6, new[] { 1, 2, 2 } },
    };

    [Theory]
    [MemberData(nameof(Combos))]
    public void ComboKindsAttackInARowThenCountTheirIntervalAgain(int row, int[] rows)
    {
        var e = rig.Spawn(row, rig.XAtGap(row, 0.05f));
        var seen = new List<int>();
        var played = new List<string?>();
        bool wasAttacking = false, started = false;
        // The condition also records, once per frame. A start is the change from not attacking to
        // attacking; atkIndex is read in that frame, the animator's state name in the next. For
        // row 9 seen grows to 1, 2, 2 and played to Attack1, Attack2, Attack2.
        bool done = rig.Until(() =>
        {
            // The animator takes its state at the end of the frame in which the attack began.
            if (started) played.Add(e.animator!.CurrentStateName);
            bool attacking = Is(e, AttackState.Instance);
            started = attacking && !wasAttacking;
            if (started) seen.Add(e.animator!.GetInt("atkIndex"));
            wasAttacking = attacking;
            // Being out of AttackState is not enough, as a combo leaves that state between its
            // attacks; the combo flag has to be down too.
            return seen.Count == rows.Length && !attacking && !ComboRunning(e);
        }, 1200);
        Assert.True(done);
        Assert.Equal(rows, seen);
        Assert.Equal(rows.Select(r => "Attack" + r), played);
        // Compared to two decimals, so not even one frame of about 0.017 s may have been counted
        // yet.
        Assert.Equal(0f, e.timeAtkInterval, 2);
        rig.Frames(10);
        Assert.Equal(rows.Length, seen.Count);
    }

    /// <summary>
    /// Enemy9 and Enemy6 carry a combo flag; for other classes the attack count and the state alone
    /// decide the end.
    /// </summary>
    private static bool ComboRunning(Enemy e) => e switch { Enemy9 n => n.atking, Enemy6 s => s.atking, _ => false };

    [Fact]
    public void AFreezeEndsACombo()
    {
        var e = rig.Spawn<Enemy9>(9, rig.XAtGap(9, 0.05f));
        Assert.True(rig.ThroughOneAttack(e));
        Assert.True(e.atking);
        rig.Until(() => Is(e, AttackState.Instance));
        e.SetSkillFreezeState(true);
        rig.Until(() => !Is(e, AttackState.Instance));
        rig.Frames(2);
        Assert.False(e.atking);
        Assert.Equal(0, e.atkTimes);
    }

    [Fact]
    public void Kind6VanishesAfterWalkingTooLongAndShowsBesideTheHero()
    {
        // Row 6: shows 2.5 units from the hero after 1 s; walking more than 3 s at a stretch makes it vanish.
        var e = rig.Spawn<Enemy6>(6, 6f);
        Assert.True(e.isInvisible && e.isCanOverlap);
        rig.Seconds(1.1f);
        Assert.False(e.isInvisible);
        Assert.False(e.canAttack);

        rig.Hero.TransSelf.Position = new Vector3(-40f, 0f, 0f);
        Assert.True(rig.Until(() => e.isInvisible, 300));
        // The place is taken at the moment of vanishing, not of showing: 2.5 units left of the
        // hero at -40 is -42.5.
        Assert.Equal(-40f - 2.5f, e.PosX, 3);
        Assert.Same(rig.Hero, e.GetActorForward());
    }

    [Fact]
    public void Kind7NeverAttacksAndRunsAwayWhenStruckUntilItIsOutOfReach()
    {
        var e = rig.Spawn<Enemy7>(7, 0f);
        Assert.Equal(5f, e.PosX, 4);
        Assert.True(e.forwardRight);
        rig.Seconds(2f);
        Assert.Equal(5f, e.PosX, 4);

        e.OnHurt(10, true);
        bool attacked = false;
        rig.Until(() =>
        {
            attacked |= Is(e, AttackState.Instance);
            return Is(e, MoveState.Instance);
        });
        rig.Seconds(3f);
        Assert.False(attacked);
        Assert.Same(IdleState.Instance, e.StateMachine.currentState);
        // It stops once 6 units lie between the two edges; 0.5 is its half width, so with a hero
        // half width of 0.9 that is x 7.40 to 7.45.
        Assert.InRange(Math.Abs(e.PosX), rig.Hero.HarfWidth + 0.5f + 6f, rig.Hero.HarfWidth + 0.5f + 6f + 0.05f);
        Assert.Equal(EnemyRig.HeroHp, rig.Hero.Hp);
    }

    [Fact]
    public void Kind8TurnsItsBackAfterAnAttackAndDoesNotWalkUntilItFacesTheHeroAgain()
    {
        var e = rig.Spawn<Enemy8>(8, -rig.XAtGap(8, 0.05f));
        Assert.True(e.forwardRight);
        e.canAttack = true;
        Assert.True(rig.ThroughOneAttack(e));
        Assert.False(e.forwardRight);

        // Facing away from a hero out of reach it stands still.
        rig.Hero.TransSelf.Position = new Vector3(6f, 0f, 0f);
        float x = e.PosX;
        rig.Seconds(2f);
        Assert.Equal(x, e.PosX, 4);

        // Back within reach it counts its interval, strikes again, and so turns to face him.
        rig.Hero.TransSelf.Position = new Vector3(e.PosX + e.HarfWidth + rig.Hero.HarfWidth + 0.05f, 0f, 0f);
        Assert.True(rig.ThroughOneAttack(e, 300));
        Assert.True(e.forwardRight);
        Assert.True(e.FacesHero());
    }

    [Fact]
    public void Kind10ChargesItsLengthRestsAndChargesAgainPushingTheHeroAlong()
    {
        // Row 10: spawns 10 units right of the hero, charges 8 units at 4 units a second, rests 2 s.
        var e = rig.Spawn<Enemy10>(10, 0f);
        Assert.Equal(10f, e.PosX, 4);
        Assert.False(e.forwardRight);
        Assert.True(rig.Until(() => Is(e, IdleState.Instance), 300));
        Assert.InRange(e.PosX, 1.9f, 2.05f);
        // Both are kept from before the second charge. The enemy first closes the gap, then shoves
        // for what is left of its 8 units: with a gap of 0.5 the hero must move between 7.35 and
        // 7.70 units. An overlap counts as a gap of 0.
        float heroX = rig.Hero.PosX, gap = e.GapToHero();

        rig.Seconds(1.9f);
        Assert.Same(IdleState.Instance, e.StateMachine.currentState);
        Assert.True(rig.Until(() => Is(e, MoveState.Instance), 30));
        Assert.True(rig.Until(() => Is(e, IdleState.Instance), 300));
        // Once they touched, the hero was shoved along for the rest of the 8 units.
        Assert.InRange(heroX - rig.Hero.PosX, 8f - Math.Max(0f, gap) - 0.15f, 8f - Math.Max(0f, gap - 0.1f) + 0.1f);
        // One frame at 4 units a second is 0.067, so the gap may be up to 0.167.
        Assert.InRange(e.GapToHero(), 0f, 0.1f + 4f * EnemyRig.Frame);
    }

    [Fact]
    public void Kind12BlowsItselfUpOnceItsFuseHasBurned()
    {
        var e = rig.Spawn<Enemy12>(12, rig.XAtGap(12, 0.05f));
        Assert.True(rig.Until(() => e.atking, 300));
        Assert.NotNull(e.tEff);
        Assert.Equal(Enemy12.Clock2s, "Effect/Eff_UI_Clock_Time_A_2s");
        // The 2 s are divided by AnimSpeed because the fuse runs at the animation's pace. This
        // wait ends 0.05 s before the blast and the next one carries it past.
        rig.Seconds(2f / Utils.AnimSpeed - 0.05f);
        Assert.False(e.IsDead);
        rig.Seconds(0.1f);
        Assert.True(e.boom && e.IsDead);
        Assert.Equal(EnemyRig.HeroHp - (e.Attack - rig.Hero.basicDefense), rig.Hero.Hp);
        Assert.Contains(e, rig.Deaths);
        Assert.Equal(1, e.dieIndex);
        Assert.False(e.renderer1!.Enabled);
        Assert.Null(e.tEff);
        Assert.Empty(rig.Scene.Node.GetComponentsInChildren<Enemy12.EnemyBullet>(true));
    }

    [Fact]
    public void Kind12KilledFirstLeavesABombThatGoesOffOnItsOwnFuse()
    {
        var e = rig.Spawn<Enemy12>(12, rig.XAtGap(12, 0.05f));
        e.OnHurt(e.Hp, true);
        var bomb = Assert.Single(rig.Scene.Node.GetComponentsInChildren<Enemy12.EnemyBullet>(true));
        Assert.DoesNotContain(Runtime.Current.Scenes.ActiveScene.Roots, n => n.Name == "EnemyBullet");
        Assert.Equal((3f, 200f, 60f), (bomb.time, bomb.range, bomb.atk));
        // 2.9 s falls just short of the bomb's 3 s, and 0.2 s more takes it past.
        rig.Seconds(2.9f);
        Assert.Equal(EnemyRig.HeroHp, rig.Hero.Hp);
        rig.Seconds(0.2f);
        Assert.Equal(EnemyRig.HeroHp - (60 - rig.Hero.basicDefense), rig.Hero.Hp);
        Assert.True(bomb.Node.IsGone);
    }

    [Fact]
    public void Kind4ShootsAgainAfterEachIntervalNotJustOnce()
    {
        var e = rig.Spawn<Enemy4>(4, 5f);
        int attacks = 0;
        bool was = false;
        // The condition is there to count and returns false every time, so the run lasts its full
        // 7 s. Only the change into AttackState counts, or a long attack would be counted once per
        // frame.
        rig.Until(() =>
        {
            bool now = Is(e, AttackState.Instance);
            if (now && !was) attacks++;
            was = now;
            return false;
        }, (int)(7f / EnemyRig.Frame));
        Assert.InRange(attacks, 3, 4);
    }

    [Fact]
    public void Kind12WhoseFuseEndsAfterTheHerosDeathStillGoesOffAndLeavesItsWave()
    {
        var e = rig.Spawn<Enemy12>(12, rig.XAtGap(12, 0.05f));
        Assert.True(rig.Until(() => e.atking, 300));
        // The hero dies with the fuse already lit; the blast must still come, be announced once
        // and take the enemy off the list.
        rig.Hero.Hp = 0;
        rig.Seconds(2f);
        Assert.True(e.boom && e.IsDead);
        Assert.Equal(new[] { e }, rig.Deaths);
        Assert.Empty(rig.Scene.listEnemy);
    }

    [Fact]
    public void ARangedEnemyWhoseSkillWasClearedWithItsWaveMakesANewOneAtItsNextVolley()
    {
        var archer = rig.Spawn<Enemy2>(2, 6f);
        Assert.True(rig.Until(() => archer.mSkill != null));
        var first = archer.mSkill!;
        SkillMgr.Instance.ClearAllSkillEns();
        Assert.True(rig.Until(() => archer.mSkill != first, 900));
        Assert.True(archer.mSkill!.Node.IsAlive());
        // The cleared skill must have left the manager's entry as well, so that the new one stands
        // there alone.
        Assert.Single(SkillMgr.Instance.useSkillEnDic[1]);
        Assert.True(first.Node.IsGone);
    }
}
