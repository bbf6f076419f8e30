/*
 * Follows damage from the call that deals it to its last consequence. A test spawns enemies in a
 * rig, calls OnHurt, OnHurtFly, TriggerProp or a freeze or poison setter, then steps time and
 * reads hit points, state, prompts, coins and the rig's list of deaths. The flag passed with
 * OnHurt tells an attack of the hero from other damage and decides the flash and the death row.
 * Enemy row 1 has 200 hit points, from which the expected values are worked out. Several tests
 * replace the attack table to get exact arcs.
 */
using Engine;
using Game.Tests.Config;
using vx;

namespace Game.Tests.Fighters;

/// <summary>Damage and what follows it: flash, numbers, gold, the death arc, the knock-up, freezes, poison, elements.</summary>
public sealed class EnemyDamageTests : IDisposable
{
    private readonly EnemyRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Switches the combo by setting both the skill's flag and the hero's count, since the gold for
    /// a kill depends on a combo that holds.
    /// </summary>
    private Skill_Combo Combo(bool on)
    {
        var combo = new Node("Skill_Combo").AddComponent<Skill_Combo>();
        combo.isEffect = on;
        // The combo's bonus holds only above its first threshold, which the next hit then keeps.
        rig.Hero.comboNum = on ? Utils.ComboNums[0] + 10 : 0;
        rig.Hero.skillCombo = combo;
        return combo;
    }

    [Fact]
    public void AHitOfTheHeroFlashesAndCountsAComboAndQuickHitsShowTheirNumbersATenthApart()
    {
        var e = rig.Spawn(1, 5f);
        int combo = rig.Hero.comboNum;
        // The first hit uses up the crit flag, so one of the four numbers is a crit. The combo
        // count rises by four although only the first hit is passed as an attack.
        SkillMgr.Instance.isSkillCrit = true;
        for (int i = 0; i < 4; i++) e.OnHurt(10, i == 0);
        Assert.Equal(160, e.Hp);
        Assert.Equal(160, e.HpItem!.curHp);
        Assert.Equal(combo + 4, rig.Hero.comboNum);
        Assert.False(SkillMgr.Instance.isSkillCrit);
        var numbers = rig.Prompts();
        Assert.Equal(4, numbers.Count);
        Assert.All(numbers, p => Assert.Equal("-10", p.lblText!.Text));
        Assert.Equal(1, numbers.Count(p => p.type == PromptText.PromptType.Enemy_Crit));
        // The numbers come out 0.1 s apart.
        var shown = new List<int> { numbers.Count(p => p.Node.ActiveSelf) };
        for (int i = 0; i < 3; i++)
        {
            rig.Seconds(0.1f);
            shown.Add(numbers.Count(p => p.Node.ActiveSelf));
        }
        Assert.Equal(new[] { 1, 2, 3, 4 }, shown);
        rig.Seconds(0.15f);
        Assert.Equal(0f, e.hpTime);
    }

    [Fact]
    public void NumbersOfHitsFasterThanTenASecondWaitNoLongerThanASecond()
    {
        var e = rig.Spawn(1, 5f);
        // Enough hit points for 150 hits of 1. Each number takes a tenth of a second, so thirty
        // hits bring 3 s of waiting every second; without the limit about 10 s would be left at
        // the end.
        e.Hp = e.MaxHp = 1_000_000;
        // Thirty hits a second for five seconds.
        for (int frame = 0; frame < 150; frame++)
        {
            e.OnHurt(1, false);
            rig.Seconds(1f / 30f);
        }
        Assert.True(e.hpTime <= Enemy.LongestNumberWait);
        rig.Seconds(Enemy.LongestNumberWait + 0.05f);
        Assert.All(rig.Prompts(), p => Assert.True(p.Node.ActiveSelf, "a number still waits a second after the last hit"));
    }

    [Fact]
    public void AnAttackOfTheHeroFlashesTheModelForAMoment()
    {
        var e = rig.Spawn(1, 5f);
        e.OnHurt(10, false);
        Assert.Same(e.materialBackup, e.renderer1!.Material);
        e.OnHurt(10, true);
        // The flash material is kept in the scene and not by the enemy, so its fill has to be back
        // at 0 for the next flash.
        var flash = rig.Scene.dicEnemyMaterial[1];
        Assert.Same(flash, e.renderer1.Material);
        Assert.Equal(1f, flash.GetFloat("_FillPhase"));
        rig.Seconds(0.1f);
        Assert.Same(e.materialBackup, e.renderer1.Material);
        Assert.Equal(0f, flash.GetFloat("_FillPhase"));
    }

    [Theory]
    [InlineData(true, 7)]
    [InlineData(false, 0)]
    public void AKillPaysGoldOnlyWhileTheComboIsOn(bool comboOn, int gold)
    {
        Combo(comboOn);
        rig.Scene.rewardGoldForEnemy = 7;
        int before = DataMgr.Instance.coins;
        var e = rig.Spawn(1, 5f);
        e.OnHurt(e.Hp, true);
        Assert.Equal(before + gold, DataMgr.Instance.coins);
        Assert.Equal(comboOn, SkillMgr.Instance.SkillEff.Children.Any(c => c.Name.Contains("diaoluo")));
        Assert.Same(DeadState.Instance, e.StateMachine.currentState);
        Assert.Null(e.HpItem);
        // The death is reported and the enemy leaves the list at once, while its body is still in
        // DeadState.
        Assert.Equal(new[] { e }, rig.Deaths);
        Assert.DoesNotContain(e, rig.Scene.listEnemy);

        // Damage to the dead is ignored.
        e.OnHurt(5, true);
        Assert.Single(rig.Deaths);
    }

    /// <summary>
    /// Repulse is divided by 100 in whole numbers: 300 gives 3 units a second, and 150 gives 1, not
    /// 1.5.
    /// </summary>
    [Theory]
    [InlineData(300, 3f)]
    [InlineData(150, 1f)]
    public void AKillingBlowOfTheHeroFlingsTheBodyInAnArcThenSlidesItInWholeUnitsASecond(short repulse, float slideSpeed)
    {
        // In row 112 AtkMove is the percentage of the force used, MoveTime the 12 frames of the
        // arc, and AtkCheck the slide, from frame 12 for 10 frames.
        using var custom = new EnemyRig(t => t.Table("EnemyAttack", "EnemyAttackCfg",
            TestBuffers.Row(("Id", (short)101), ("Frame", (short)30)),
            TestBuffers.Row(("Id", (short)111), ("Frame", (short)30)),
            TestBuffers.Row(("Id", (short)112), ("Frame", (short)40), ("AtkMove", (short)50), ("MoveBegin", (short)0), ("MoveTime", (short)12),
                ("Repulse", repulse), ("AtkCheck", new[] { TestBuffers.Row(("Val1", (short)12), ("Val2", (short)10)) }))));
        custom.SetForce(4f, 2f);
        var e = custom.Spawn(1, 5f);
        var model = e.animator!.Node;
        e.OnHurt(e.Hp, true);
        Assert.Equal(2, e.dieIndex);
        Assert.Equal(2, e.animator.GetInt("dieIndex"));

        // D = 4 × 50 % = 2 away from the hero, H = 2 × 50 % = 1, over 12 frames; then 10 frames of slide.
        float apexY = 0f, apexX = 0f;
        var start = e.TransSelf.Position;
        for (int i = 0; i < 90 && !e.Node.IsGone; i++)
        {
            custom.Frames(1);
            // Height and x of the highest point are kept together, to check that the peak lies
            // halfway along, near 1 of 2.
            if (model.LocalPosition.Y > apexY) (apexY, apexX) = (model.LocalPosition.Y, model.LocalPosition.X);
            if (i == 45)
            {
                Assert.Equal(2f + slideSpeed * 10 * Utils.FrameTime, model.LocalPosition.X, 0.06f);
                Assert.Equal(0f, model.LocalPosition.Y);
            }
        }
        Assert.InRange(apexY, 0.97f, 1.0001f);
        Assert.InRange(apexX, 0.85f, 1.15f);
        // Only the model's node is flung; the enemy's own transform stays where it died.
        Assert.Equal(start, e.TransSelf.Position);
        Assert.True(e.Node.IsGone);
    }

    [Fact]
    public void ADeathRowWithAnArcOfNoLengthLeavesTheBodyWhereItFell()
    {
        // MoveTime is 0, and dividing the progress of an arc by it would give infinity or NaN, so
        // the position is checked after each frame.
        using var custom = new EnemyRig(t => t.Table("EnemyAttack", "EnemyAttackCfg",
            TestBuffers.Row(("Id", (short)101), ("Frame", (short)30)),
            TestBuffers.Row(("Id", (short)111), ("Frame", (short)30)),
            TestBuffers.Row(("Id", (short)112), ("Frame", (short)40), ("AtkMove", (short)100), ("MoveBegin", (short)5), ("MoveTime", (short)0))));
        custom.SetForce(4f, 2f);
        var e = custom.Spawn(1, 5f);
        var model = e.animator!.Node;
        e.OnHurt(e.Hp, true);
        for (int i = 0; i < 30; i++)
        {
            custom.Frames(1);
            Assert.True(float.IsFinite(model.LocalPosition.X) && float.IsFinite(model.LocalPosition.Y));
        }
        Assert.Equal(0f, model.LocalPosition.Y);
    }

    [Fact]
    public void ADeathNotByAnAttackPlaysTheOtherRowWhereTheEnemyFell()
    {
        // A force is set, so that the body's rest comes from the kind of death and not from a
        // force of zero.
        rig.SetForce(4f, 2f);
        var e = rig.Spawn(1, 5f);
        e.OnHurt(e.Hp, false);
        Assert.Equal(1, e.dieIndex);
        rig.Seconds(0.5f);
        Assert.Equal(Vector3.Zero, e.animator!.Node.LocalPosition);
        // The row lasts 30 frames; half a second has passed already, so the remainder is waited
        // for with a margin of 0.05 s.
        rig.Seconds(30 * Utils.FrameTime - 0.5f + 0.05f);
        Assert.True(e.Node.IsGone);
    }

    [Fact]
    public void AKnockUpThatLeavesTheEnemyAliveLandsWithItsDamage()
    {
        var e = rig.Spawn(1, 5f);
        e.OnHurtFly(2f, 0.5f);
        Assert.Same(FlyState.Instance, e.StateMachine.currentState);
        // moveEndTime holds the height of the flight here. The peak comes halfway, at 5 + 2 / 2 =
        // 6, and the landing at 7, where the factor of 0.5 costs 50 hit points.
        float height = e.moveEndTime, topY = 0f, topX = 0f;
        Assert.InRange(height, 2f, 5f);
        rig.Until(() =>
        {
            var p = e.TransSelf.LocalPosition;
            if (p.Y > topY) (topY, topX) = (p.Y, p.X);
            return !ReferenceEquals(e.StateMachine.currentState, FlyState.Instance);
        });
        Assert.InRange(topY, height - 0.1f, height);
        Assert.InRange(topX, 5.8f, 6.2f);
        Assert.Equal(0f, e.TransSelf.LocalPosition.Y);
        Assert.InRange(e.PosX, 6.9f, 7.1f);
        Assert.Equal(200 - 50, e.Hp);
        Assert.Single(rig.Prompts());
    }

    [Fact]
    public void AKnockUpLandingThatWouldTakeEveryHitPointRemovesTheEnemyWithHpZeroAndNoGold()
    {
        // Combo and reward are on, so a kill by OnHurt would pay 7. Unchanged coins and combo show
        // that a deadly landing pays and counts nothing.
        Combo(true);
        rig.Scene.rewardGoldForEnemy = 7;
        int coins = DataMgr.Instance.coins, combo = rig.Hero.comboNum;
        var e = rig.Spawn(1, 5f);
        e.Hp = 50;
        e.OnHurtFly(2f, 0.5f);
        rig.Seconds(0.6f);
        Assert.Equal(0, e.Hp);
        Assert.True(e.IsDead);
        Assert.True(e.Node.IsGone);
        Assert.Equal(new[] { e }, rig.Deaths);
        Assert.Equal((coins, combo), (DataMgr.Instance.coins, rig.Hero.comboNum));
    }

    [Fact]
    public void AHitInTheAirEndsTheFlightAtOnceWithTheLandingDamage()
    {
        var e = rig.Spawn(1, 5f);
        e.OnHurtFly(2f, 0.5f);
        rig.Frames(5);
        // Both losses apply: 10 for the hit and 50 for the landing leave 140.
        e.OnHurt(10, false);
        Assert.Same(IdleState.Instance, e.StateMachine.currentState);
        Assert.Equal(0f, e.TransSelf.LocalPosition.Y);
        Assert.Equal(200 - 10 - 50, e.Hp);
    }

    [Fact]
    public void AKillInTheAirIsOneDeath()
    {
        var e = rig.Spawn(1, 5f);
        e.OnHurtFly(2f, 0.5f);
        rig.Frames(5);
        // The blow also ends the flight, and the landing must not report the same enemy a second
        // time.
        e.OnHurt(e.Hp, true);
        Assert.Same(DeadState.Instance, e.StateMachine.currentState);
        Assert.Single(rig.Deaths);
        Assert.Equal(0f, e.TransSelf.LocalPosition.Y);
    }

    [Fact]
    public void AKnockUpStraightUpRisesAndLandsWhereTheEnemyStood()
    {
        var e = rig.Spawn(1, 5f);
        // An arc worked out from the distance covered would divide by zero here, hence the checks
        // for finite values on the way.
        e.OnHurtFly(0f, 0.1f);
        float top = 0f;
        rig.Until(() =>
        {
            var p = e.TransSelf.LocalPosition;
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y));
            top = Math.Max(top, p.Y);
            return !ReferenceEquals(e.StateMachine.currentState, FlyState.Instance);
        });
        Assert.InRange(top, e.moveEndTime * 0.9f, e.moveEndTime);
        Assert.Equal(new Vector3(5f, 0f, 0f), e.TransSelf.LocalPosition);
        Assert.Equal(200 - 10, e.Hp);
    }

    [Fact]
    public void ASecondIceTriggerRestartsTheTimerAndTheEffectOutlastsTheFreezeSkill()
    {
        var e = rig.Spawn(1, 5f);
        // Two freezes overlap: the skill's, switched by hand, and the ice trigger's timer of 2 s.
        // The enemy stays frozen while either holds.
        e.SetSkillFreezeState(true);
        e.SetSkillFreezeProp(true, 2f);
        rig.Seconds(1f);
        e.SetSkillFreezeState(false);
        Assert.True(e.skill_isFreezed);
        Assert.NotNull(e.fxFrzzeed);

        e.SetSkillFreezeProp(true, 2f);
        // This is 2.8 s after the first trigger, past its 2 s, so a freeze that still holds proves
        // the restart. At 2.1 s after the second it ends.
        rig.Seconds(1.8f);
        Assert.True(e.skill_prop_freezed);
        rig.Seconds(0.3f);
        Assert.False(e.skill_isFreezed);
        Assert.Null(e.fxFrzzeed);

        e.OnHurt(e.Hp, false);
        e.SetSkillFreezeProp(true, 2f);
        Assert.False(e.skill_prop_freezed);
    }

    [Fact]
    public void PoisonIsMadeOnceTicksAtOnceAndEveryIntervalAndGoesWithTheEnemy()
    {
        var e = rig.Spawn(1, 5f);
        // Three ticks of 10, a second apart with the first at once, give 190, 180 and 170 at 0, 1
        // and 2 s, and nothing more at 3 s.
        e.SetZhongDu(3, 10, 1f);
        var poison = e.skillZhongDu!;
        Assert.Equal(190, e.Hp);
        rig.Seconds(2.1f);
        Assert.Equal(170, e.Hp);
        rig.Seconds(1f);
        Assert.Equal(170, e.Hp);

        // A second poisoning starts the same object again, and its one tick comes at once even
        // with an interval of 0.
        e.SetZhongDu(1, 5, 0f);
        Assert.Same(poison, e.skillZhongDu);
        Assert.Single(SkillMgr.Instance.useSkillEnDic[2]);
        Assert.Equal(165, e.Hp);

        e.OnHurt(e.Hp, false);
        Assert.Null(e.skillZhongDu);
        rig.Frames(1);
        Assert.True(poison.Node.IsGone);
    }

    [Fact]
    public void ABurningEnemyThatDiesInTimeBlowsUpOnEveryListedEnemyOnceEvenWhenTheBlastKillsThem()
    {
        var burning = rig.Spawn(1, 5f);
        var near = rig.Spawn(1, 8f);
        var far = rig.Spawn(1, -30f);
        var tough = rig.Spawn(1, 12f);
        tough.Hp = 5000;
        var fire = new SkillPropInfo { prop = (int)PROP_TYPE.FIRE };
        // The fire takes 20 at once, burns for 2 s and deals 300 in the blast.
        fire.propData.AddRange(new object[] { 20f, 300f, 2f });
        burning.TriggerProp(fire);
        Assert.Equal(180, burning.Hp);

        rig.Seconds(1f);
        burning.OnHurt(burning.Hp, false);
        rig.Frames(2);
        // The enemy at -30 dies too, so distance does not limit the blast. Enemies leave the list
        // as it kills them, yet tough is hit exactly once, from 5000 to 4700.
        Assert.Equal(new[] { burning, near, far }, rig.Deaths);
        Assert.Equal(4700, tough.Hp);
        Assert.Equal(new[] { tough }, rig.Scene.listEnemy);
    }

    [Fact]
    public void ABurningEnemyThatOutlivesTheFireCausesNoBlast()
    {
        var burning = rig.Spawn(1, 5f);
        var other = rig.Spawn(1, 8f);
        var fire = new SkillPropInfo { prop = (int)PROP_TYPE.FIRE };
        fire.propData.AddRange(new object[] { 0f, 300f, 1f });
        burning.TriggerProp(fire);
        // This is past the 1 s of burning, so the death that follows is an ordinary one.
        rig.Seconds(1.2f);
        burning.OnHurt(burning.Hp, false);
        rig.Frames(2);
        Assert.Equal(200, other.Hp);
    }

    [Fact]
    public void IceAndPoisonTriggersAndATriggerThatDoesNotFire()
    {
        var e = rig.Spawn(1, 5f);
        var ice = new SkillPropInfo { prop = (int)PROP_TYPE.ICE };
        ice.propData.Add(1.5f);
        e.TriggerProp(ice);
        Assert.True(e.skill_prop_freezed);
        Assert.Equal(1.5f, e.fzTime);

        var poison = new SkillPropInfo { prop = (int)PROP_TYPE.POISON };
        // The entries are two ticks, the damage and the interval. Damage is cut to a whole number,
        // so 12.7 takes 12 and leaves 188.
        poison.propData.AddRange(new object[] { 2, 12.7f, 0.5f });
        e.TriggerProp(poison);
        Assert.Equal(188, e.Hp);

        // With a triggerPropPower of 0 the trigger does not fire; had it done so, fzTime would now
        // be 9.
        var never = new SkillPropInfo { prop = (int)PROP_TYPE.ICE, triggerPropPower = 0f };
        never.propData.Add(9f);
        e.TriggerProp(never);
        Assert.Equal(1.5f, e.fzTime);
    }

    [Fact]
    public void TheHerosDeathStopsEveryEnemyAndEndsTheDyingAtOnce()
    {
        var walker = rig.Spawn(1, 6f);
        var dying = rig.Spawn(1, -6f);
        rig.Frames(2);
        Assert.Same(MoveState.Instance, walker.StateMachine.currentState);
        // This body would normally stay until its death row has played out; the hero's death must
        // remove it within two frames.
        dying.OnHurt(dying.Hp, false);
        rig.Hero.Hp = 0;
        rig.Frames(2);
        Assert.Same(IdleState.Instance, walker.StateMachine.currentState);
        Assert.True(dying.Node.IsGone);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void ADeathVibratesThePhoneOnlyWhenTheSettingsAllowIt(bool onShake, int vibrations)
    {
        var host = new FakeHostActivity("GameMain");
        HostBridge.Current = new HostActivityBridge(host);
        try
        {
            DataMgr.Instance.settingData.onShake = onShake;
            var e = rig.Spawn(1, 5f);
            e.OnHurt(e.Hp, true);
            Assert.Equal(vibrations, host.Calls.Count(c => c.Method == HostNames.Helper.Vibrate));
        }
        finally
        {
            // The bridge is static, so it is cleared even when an assertion fails, or the fake
            // host would reach other tests.
            HostBridge.Current = null;
        }
    }

    [Fact]
    public void TheHerosTapsStrikeAnEnemyDownAndFlingTheBodyAway()
    {
        var e = rig.Spawn(1, 2.5f);
        e.Hp = e.MaxHp = 1;
        var model = e.animator!.Node;
        rig.Until(() =>
        {
            // He is tapped only from idle, so a tap does not fall into a strike that is still
            // running.
            if (ReferenceEquals(rig.Hero.StateMachine.currentState, IdleState.Instance)) rig.Tap(true);
            return e.IsDead;
        }, 300);
        Assert.True(e.IsDead);
        Assert.True(e.hurtByAttack);
        Assert.Equal(2, e.dieIndex);
        Assert.Equal(new[] { e }, rig.Deaths);
        Assert.DoesNotContain(e, rig.Scene.listEnemy);
        // How far a body flies depends on the blow that killed it, so the force is read right
        // after the kill, and the model must have moved only when that force is above zero.
        bool flung = rig.Hero.AtkForceDis > 0f;
        rig.Seconds(0.5f);
        Assert.Equal(flung, model.LocalPosition.X > 0.1f);
    }

    [Fact]
    public void TheHerosKillingBlowTakesEveryHitPointWhateverHisAttack()
    {
        var e = rig.Spawn(13, 5f);
        rig.Hero.skill_IsSpike = true;
        // This overload takes the hero and works out the damage itself. With skill_IsSpike set it
        // takes the full 1500 hit points, as the single number shows.
        e.OnHurt(rig.Hero, true);
        Assert.True(e.IsDead);
        Assert.Equal("-" + Utils.GetFormatNumber(1500), Assert.Single(rig.Prompts()).lblText!.Text);
    }
}
