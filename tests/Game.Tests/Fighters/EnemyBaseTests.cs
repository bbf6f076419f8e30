/*
 * Checks what all enemy kinds share by spawning enemies around a hero at the origin through an
 * EnemyRig and stepping its frames. XAtGap gives the x at which an enemy of a row stands a given
 * gap from him. Attack tests set canAttack by hand to skip the interval, then wait for the state
 * machine to enter and leave AttackState before they read hits, positions or the next atkIndex.
 * xUnit builds a new instance for each case, so no enemy or timer carries over.
 */
using Game.Tests.Config;
using vx;

namespace Game.Tests.Fighters;

/// <summary>The enemy every kind starts from: set-up, the decision step, the queue, attack rows, lunge and push.</summary>
public sealed class EnemyBaseTests : IDisposable
{
    // Enemy row 1: a Goblin (width 1.2), attack range 0.5, move range 0.6, interval 2 s; rows 101 (one window, a
    // pushing lunge) and 102 (two windows).
    private readonly EnemyRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void AnEnemyIsSetUpFromItsRows()
    {
        var e = rig.Spawn(1, 10f);
        Assert.IsType<Enemy1>(e);
        Assert.Equal((200, 200, 12), (e.Hp, e.MaxHp, e.Attack));
        Assert.Equal(1.5f, e.Speed, 4);
        Assert.Equal(1.2f, e.Size.X, 4);
        Assert.Equal(2.2f, e.Size.Y, 4);
        Assert.Equal(2, e.enemyAttackCfgs.Count);
        Assert.Equal(new[] { 111, 112 }, e.enemyDeadCfgs.Select(r => (int)r.Id));
        Assert.Equal(10 * Utils.FrameTime, e.HurtDuration, 5);
        Assert.Equal((1, 2, true), (e.atkIndex, e.dieIndex, e.forwardRight));
        Assert.Same(IdleState.Instance, e.StateMachine.currentState);
        Assert.Contains(e, rig.Scene.listEnemy);
        Assert.Equal(200, e.HpItem!.maxHp);
        Assert.Equal(2.2f + 1f, e.TransHp!.LocalPosition.Y, 4);
        Assert.True(rig.Scene.dicEnemyMaterial.ContainsKey(1));
    }

    /// <summary>
    /// Rates are percentages and results are cut to whole numbers: 7 hit points at 50 give 3.5, so
    /// 3, and 15 attack at 150 gives 22.5, so 22. Hit points have a floor of 1, which covers a row
    /// of 0 as well as 1 at 50 % cut to 0.
    /// </summary>
    [Theory]
    [InlineData(1000, 150, 15, 1500, 22)]
    [InlineData(7, 50, 15, 3, 7)]
    [InlineData(0, 100, 15, 1, 15)]
    [InlineData(1, 50, 15, 1, 7)]
    public void TheStageRatesScaleHpAndAttackInWholeNumbersAndEveryEnemyHasAHitPoint(int hp, int rate, int attack, long expectedHp, long expectedAttack)
    {
        using var custom = new EnemyRig(t =>
        {
            t.Table("Enemy", "EnemyCfg", TestBuffers.Row(("Id", (short)1), ("Type", (short)1), ("Hp", hp), ("Attack", (short)attack),
                ("Speed", (short)100), ("AtkRange", (short)50), ("MoveRange", (short)60), ("Interval", 1f), ("Model", (short)1)));
            t.Table("Stage", "StageCfg", TestBuffers.Row(("Id", 101), ("HpRate", rate), ("AtkRate", rate)));
        });
        // The stage has to be chosen before the spawn, because the rates are applied while the
        // enemy is set up.
        DataMgr.Instance.stageCfg = ConfigMgr.GetConfigById<StageCfg>(101);
        var e = custom.Spawn(1, 10f);
        Assert.Equal((expectedHp, expectedHp, expectedAttack), (e.Hp, e.MaxHp, e.Attack));

        // Even a row of no hit points gives an enemy that can die and be counted.
        e.OnHurt(expectedHp, false);
        Assert.True(e.IsDead);
        Assert.Single(custom.Deaths);
    }

    /// <summary>
    /// A ready enemy attacks up to the move range of 0.6, so 0.55 attacks and 0.61 still walks. The
    /// interval counts inside the attack range of 0.5, so it stands still at 0.55 and grows by one
    /// frame at 0.30. An enemy that is not ready keeps closing in at 0.30 and idles at 0.05.
    /// </summary>
    public static TheoryData<float, bool, string, bool> Decisions => new()
    {
        // gap to the hero, ready, state chosen, interval counted
        { 0.80f, false, "Move", false },
        { 0.80f, true, "Move", false },
        { 0.61f, true, "Move", false },
        { 0.55f, false, "Move", false },
        { 0.55f, true, "Attack", false },
        { 0.30f, false, "Move", true },
        { 0.30f, true, "Attack", true },
        { 0.05f, false, "Idle", true },
        { 0.05f, true, "Attack", true },
    };

    [Theory]
    [MemberData(nameof(Decisions))]
    public void TheDecisionStep(float gap, bool ready, string state, bool counted)
    {
        // After one frame of settling, state, gap, readiness and timer are set by hand and CheckAI
        // is called directly, so no walking changes the gap before the decision.
        var e = rig.Spawn(1, 10f);
        rig.Frames(1);
        e.StateMachine.ChangeState(IdleState.Instance);
        e.TransSelf.Position = new Vector3(rig.XAtGap(1, gap), 0f, 0f);
        e.canAttack = ready;
        e.timeAtkInterval = 0f;

        e.CheckAI();

        var expected = state switch { "Move" => (IState)MoveState.Instance, "Attack" => AttackState.Instance, _ => IdleState.Instance };
        Assert.Same(expected, e.StateMachine.currentState);
        Assert.Equal(counted ? EnemyRig.Frame : 0f, e.timeAtkInterval, 5);
    }

    [Fact]
    public void EnemiesQueueATenthShortOfTheOneInFrontWaitWithoutCountingAndWalkOnWhenItDies()
    {
        var first = rig.Spawn(1, rig.XAtGap(1, 0.05f));
        first.Face(false);
        // Bodies are 1.2 wide, so enemies 2 apart start with a gap of 0.8 and must close up.
        var second = rig.Spawn(1, first.PosX + 2f);
        var third = rig.Spawn(1, first.PosX + 4f);
        rig.Seconds(3f);

        float gap12 = second.GapTo(first), gap23 = third.GapTo(second);
        Assert.InRange(gap12, 0.05f, 0.1f);
        Assert.InRange(gap23, 0.05f, 0.1f);
        Assert.Same(first, second.forwardActor);
        // Held outside their attack range behind the first, they never count toward an attack.
        Assert.Equal(0f, second.timeAtkInterval);
        Assert.Equal(0f, third.timeAtkInterval);
        Assert.Equal(1, second.atkIndex);

        first.OnHurt(first.Hp, false);
        Assert.Null(second.forwardActor);
        Assert.DoesNotContain(first, rig.Scene.listEnemy);
        // At 1.5 units a second this allows 2.25 units, enough to cross the place of the first,
        // and it ends before the 2 s interval could start an attack.
        rig.Seconds(1.5f);

        Assert.Same(rig.Hero, second.forwardActor);
        Assert.InRange(second.GapToHero(), 0f, 0.1f);
        Assert.Same(second, third.forwardActor);
        Assert.InRange(third.GapTo(second), 0.05f, 0.1f);
    }

    [Fact]
    public void AnEnemyThatOthersMayOverlapIsWalkedThrough()
    {
        // Had the walker queued, the archer would be its forwardActor and it would have stopped
        // behind him.
        var archer = rig.Spawn(2, rig.XAtGap(2, 1.5f));
        archer.StateMachine.ChangeState(IdleState.Instance);
        var walker = rig.Spawn(1, archer.PosX + 2f);
        rig.Seconds(2.5f);
        Assert.Same(rig.Hero, walker.forwardActor);
        Assert.True(walker.PosX < archer.PosX);
    }

    [Fact]
    public void ALungeWithRepulsePushesTheHeroUnlessAnotherSolidEnemyTouchesHim()
    {
        // From the left, touching the hero and ready: row 101 lunges 1.5 units a second for 10 frames.
        var e = rig.Spawn(1, -rig.XAtGap(1, 0.05f));
        e.canAttack = true;
        Assert.True(rig.ThroughOneAttack(e));
        float pushed = rig.Hero.PosX;
        // The nominal push is ten frames at 1.5 units a second; 9 to 12 leave room for the steps
        // at either end.
        Assert.InRange(pushed, 1.5f * 9 * Utils.FrameTime, 1.5f * 12 * Utils.FrameTime);
        Assert.InRange(e.GapToHero(), 0f, 0.1f);

        // The wall's centre lies a gap of 0.05 and half a body, 0.6, beyond the hero's right side.
        // Frozen, it neither walks nor attacks.
        var wall = rig.Spawn(1, rig.Hero.PosX + rig.Hero.HarfWidth + 0.6f + 0.05f);
        wall.SetSkillFreezeState(true);
        e.canAttack = true;
        Assert.True(rig.ThroughOneAttack(e));
        Assert.Equal(pushed, rig.Hero.PosX, 4);
    }

    [Fact]
    public void ARowWithTwoWindowsLandsTwoHitsAndNoneWhenTheHeroMissesTheFirstWindow()
    {
        var e = rig.Make<CountingEnemy>(1, rig.XAtGap(1, 0.05f));
        e.atkIndex = 2;
        e.canAttack = true;
        Assert.True(rig.ThroughOneAttack(e));
        Assert.Equal(2, e.hits);
        Assert.Equal(EnemyRig.HeroHp - 2 * (e.Attack - rig.Hero.basicDefense), rig.Hero.Hp);

        // Out of reach for the whole first window (frames 10 to 14), back in reach for the second.
        e.hits = 0;
        e.atkIndex = 2;
        e.canAttack = true;
        // The hero may leave only once the attack has begun, or the enemy would walk after him
        // instead.
        rig.Until(() => e.StateMachine.currentState == AttackState.Instance);
        rig.Hero.TransSelf.Position = new Vector3(-3f, 0f, 0f);
        rig.Until(() => e.TimeAtkCheck > 16 * Utils.FrameTime);
        rig.Hero.TransSelf.Position = Vector3.Zero;
        rig.Until(() => e.StateMachine.currentState != AttackState.Instance);
        // He is in reach again for the second window, yet the miss in the first one cancels it.
        Assert.Equal(0, e.hits);
    }

    [Fact]
    public void AttackRowsArePlayedInTurn()
    {
        var e = rig.Make<CountingEnemy>(1, rig.XAtGap(1, 0.05f));
        var seen = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            e.canAttack = true;
            rig.Until(() => e.StateMachine.currentState == AttackState.Instance);
            seen.Add(e.animator!.GetInt("atkIndex"));
            rig.Until(() => e.StateMachine.currentState != AttackState.Instance);
        }
        Assert.Equal(new[] { 1, 2, 1 }, seen);
        // The index wraps after the last row, so it stands at 2 once row 1 has been played a
        // second time.
        Assert.Equal(2, e.atkIndex);
    }

    [Fact]
    public void AFrozenEnemyLandsNoHitButItsAttackStillEnds()
    {
        var e = rig.Make<CountingEnemy>(1, rig.XAtGap(1, 0.05f));
        e.canAttack = true;
        rig.Until(() => e.StateMachine.currentState == AttackState.Instance);
        e.SetSkillFreezeState(true);
        Assert.NotNull(e.fxFrzzeed);
        // The attack's clock runs on through the freeze, so the state still ends after
        // AtkDuration.
        rig.Seconds(e.AtkDuration + 0.1f);
        Assert.Same(IdleState.Instance, e.StateMachine.currentState);
        Assert.Equal(0, e.hits);

        // Frozen, it neither decides nor counts toward its next attack.
        rig.Seconds(3f);
        Assert.Same(IdleState.Instance, e.StateMachine.currentState);
        Assert.Equal(0f, e.timeAtkInterval);

        e.SetSkillFreezeState(false);
        Assert.Null(e.fxFrzzeed);
        Assert.True(rig.ThroughOneAttack(e));
        // The frozen attack used up row 101, so this one is row 102 with its two windows.
        Assert.Equal(2, e.hits);
    }

    [Fact]
    public void TheWarningBarShowsForTheAttackInFrontOfTheEnemyOnlyWithALength()
    {
        var e = rig.Spawn(1, -rig.XAtGap(1, 0.05f));
        e.canAttack = true;
        rig.Until(() => e.StateMachine.currentState == AttackState.Instance);
        var bar = e.atk_yujing!;
        Assert.True(bar.ActiveInHierarchy);
        Assert.Equal(150 * 0.333f * 0.01f, bar.GetChild(0).LocalScale.X, 4);
        // The bar's centre lies half a body, 0.6, plus half the bar, about 0.25, in front; the
        // enemy looks right here, so both are added.
        Assert.Equal(e.PosX + 0.6f + 150 * 0.333f * 0.01f * 0.5f, bar.Position.X, 3);
        Assert.Equal(Enemy.GroundOffset, bar.Position.Y, 4);
        rig.Until(() => e.StateMachine.currentState != AttackState.Instance);
        Assert.Null(e.atk_yujing);

        var archer = rig.Spawn(2, 8f);
        archer.SetAtkWarnEff(true);
        Assert.Null(archer.atk_yujing);
    }
}
