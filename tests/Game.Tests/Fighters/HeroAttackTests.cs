/*
 * Drives the hero with taps and weapon changes and checks his state, his position and the hit
 * points he takes off. A test spawns enemies at chosen x positions, taps a side, usually lets
 * UntilIdle play the attack or dodge to its end, then asserts; each has its own rig. Expected
 * distances follow from half widths and from moves made in ticks of 1/60 s. Where the calls into
 * the skills matter, a RecordingSkillMgr takes the place of the hero's skill manager and keeps a
 * list of them.
 */
using Engine;
using vx;

namespace Game.Tests.Fighters;

public sealed class HeroAttackTests : IDisposable
{
    private readonly BattleRig rig = new();
    private Hero Hero => rig.Hero;
    private Runtime Rt => rig.Rt;

    public void Dispose() => rig.Dispose();

    [Theory]
    [InlineData(new float[] { 3, 6, -2 }, true, 0)]       // nearest on the right
    [InlineData(new float[] { 3, 6, -2 }, false, 2)]      // the only one on the left
    [InlineData(new float[] { 4, -4, 4 }, true, 2)]       // equal distances: the later one in the list
    [InlineData(new float[] { 0, 5 }, true, 0)]           // right on top of the hero: on both sides
    [InlineData(new float[] { 0, -5 }, false, 0)]
    [InlineData(new float[] { 3, 6 }, false, -1)]         // nobody on the left
    public void TheTargetIsTheNearestEnemyOfTheSide(float[] xs, bool right, int expected)
    {
        // Spawn order is list order, so expected is an index into these enemies; -1 stands for
        // nobody.
        var enemies = xs.Select(x => rig.Spawn(x)).ToList();
        var found = Hero.GetEnemy(right);
        Assert.Equal(expected < 0 ? null : enemies[expected], found);
    }

    [Fact]
    public void DeadAndRemovedEnemiesAreNoTargets()
    {
        var near = rig.Spawn(2);
        var gone = rig.Spawn(1);
        var far = rig.Spawn(5);
        // The two nearer enemies drop out for different reasons: one has 0 hit points, the other's
        // node is destroyed.
        near.Hp = 0;
        gone.Node.Destroy();
        Rt.RunFrames(1);
        Assert.Same(far, Hero.GetEnemy(true));
    }

    [Fact]
    public void ATapTowardAnEnemyStrikesItAndLungesUntilTheBoxesTouch()
    {
        var enemy = rig.Spawn(6);
        rig.Tap(true);
        Assert.Same(AttackState.Instance, rig.State);
        Assert.Same(enemy, Hero.target);
        Assert.Same(enemy, Hero.lastSelectTarget);
        rig.UntilIdle();
        // Fist: half width 0.9, the enemy's 0.75; the lunge never passes contact.
        Assert.Equal(6f - 0.9f - 0.75f, Hero.PosX, 4);
        Assert.True(enemy.Hp < enemy.MaxHp);
    }

    [Fact]
    public void ATapOnTheOtherSideTurnsTheHeroAndResetsTheIdleTimer()
    {
        rig.Spawn(-5);
        Rt.RunFrames(30);
        Assert.True(Hero.TimeExitState > 0.4f);
        // Moved off its setup value of 0.3, so that a return to it proves the skeleton was reset.
        Hero.animHandle!.Skeleton.FindBone("bone")!.X = 7f;
        rig.Tap(false);
        Assert.False(Hero.forwardRight);
        Assert.Equal(-1f, Hero.animHandle.Skeleton.ScaleX);
        Assert.Equal(0.3f, Hero.animHandle.Skeleton.FindBone("bone")!.X); // the skeleton was cleared to its setup pose
        Assert.Same(AttackState.Instance, rig.State);
        Assert.Equal(0f, Hero.TimeExitState);
    }

    [Fact]
    public void ATapTowardAnEmptySideWithAnEnemyInFrontDodgesBack()
    {
        rig.Spawn(3);
        rig.Tap(false);
        Assert.Same(JumpState.Instance, rig.State);
        Assert.True(Hero.forwardRight);
        int frames = rig.UntilIdle();
        // Time is spent in whole frames: 0.2027 s times 60 is 12.16, so the dodge ends on the
        // 13th.
        Assert.Equal(13, frames); // 0.2027 s at 60 frames a second
        Assert.Equal(-4f, Hero.PosX, 3);
    }

    [Fact]
    public void ATapWithNobodyAroundStrikesTheAirAndLungesItsDistance()
    {
        rig.Tap(true);
        Assert.Same(AttackState.Instance, rig.State);
        Assert.Null(Hero.target);
        rig.UntilIdle();
        // Fist step 1 covers 3.5 units in 3 frames; it moves on every tick that starts within them.
        float perTick = 3.5f / (3 * Utils.FrameTime) / 60f;
        // Movement comes in whole ticks, so the lunge may stop short of 3.5 by up to one tick's
        // share but must not overshoot.
        Assert.InRange(Hero.PosX, 3.5f - perTick, 3.5f + 0.001f);
        Assert.Equal(5 * perTick, Hero.PosX, 3);
    }

    [Fact]
    public void AClickDuringAnAttackIsHeldForAShortWhile()
    {
        rig.Spawn(1.7f);
        rig.Tap(true);
        Rt.RunFrames(11);
        rig.Tap(true);
        Rt.RunFrames(2);
        rig.Tap(true);           // repeated within 0.15 s: still one buffered click
        Assert.Equal(1, Hero.cachedCommand);
        rig.UntilIdle();
        Rt.RunFrames(1);
        Assert.Same(AttackState.Instance, rig.State);
        Assert.Equal(2, Hero.atkIndex);
        // The second attack ends in idle: two taps during the first one left one click, not two.
        rig.UntilIdle();
        Rt.RunFrames(3);
        Assert.Same(IdleState.Instance, rig.State);
    }

    [Fact]
    public void ABufferedClickOlderThanItsLifeIsDropped()
    {
        Hero.DoChangeWeapon(2); // stick steps last 15 frames, longer than the buffer
        rig.Spawn(2.5f);
        rig.Tap(true);
        Rt.RunFrames(2);
        rig.Tap(true);
        // 0.2 s outlasts the 0.15 s a click is kept, while the long stick step is still running,
        // so nothing is left to start a second attack.
        Rt.RunSeconds(0.2);
        Assert.Same(AttackState.Instance, rig.State);
        rig.UntilIdle();
        Rt.RunFrames(3);
        Assert.Same(IdleState.Instance, rig.State);
        Assert.Equal(0, Hero.cachedCommand);
    }

    [Fact]
    public void AutoBattleWaitsASecondAfterAManualClickAndTurnsToTheSideWithEnemies()
    {
        Hero.isAutoAtk = true;
        rig.Spawn(-1.7f);
        rig.Tap(false);
        rig.UntilIdle();
        Rt.RunFrames(2);
        // Pointed at the empty right side, so that AutoAtk has to turn to find the enemy at -1.7.
        Hero.autoAtkRight = true;
        Hero.AutoAtk();
        Assert.Same(IdleState.Instance, rig.State);   // held off: less than a second since the click
        Rt.RunSeconds(1.0);
        Hero.AutoAtk();
        Assert.Same(AttackState.Instance, rig.State);
        Assert.False(Hero.autoAtkRight);               // its side was empty: it turned
        Assert.False(Hero.forwardRight);
    }

    [Fact]
    public void AWindowHitsOnceAndOnlyWithinReach()
    {
        var near = rig.Spawn(1.7f);
        rig.Tap(true);
        rig.UntilIdle();
        long oneHit = near.MaxHp - near.Hp;
        // Exactly one basicAtk is lost, so the window did not hit again while it stayed open.
        Assert.Equal(Hero.basicAtk, oneHit);

        var far = rig.Spawn(-30f);
        rig.Tap(false);
        rig.UntilIdle();
        Assert.Equal(far.MaxHp, far.Hp);  // the lunge never brought it within reach of the window
        Assert.True(Hero.PosX < 0f);
    }

    [Fact]
    public void BladeStepTwoLandsOneHitInEachOfItsWindows()
    {
        Hero.DoChangeWeapon(3);
        Rt.RunFrames(6);
        var enemy = rig.Spawn(1.9f);
        // Starts the chain at step 2 without playing step 1 first.
        Hero.atkIndex = 2;
        var recorder = new RecordingSkillMgr { Probe = () => enemy.Hp.ToString() };
        Hero.skillMgr = recorder;
        rig.Tap(true);
        rig.UntilIdle();
        Assert.Equal(2, recorder.Calls.Count(c => c.StartsWith("ChangeWeapSkill")));
        // Each window deals 0.6 of the attack; the skill part is the truncated difference to the basic attack.
        long perHit = Hero.basicAtk + (int)(0.6f * Hero.basicAtk - Hero.basicAtk);
        // With a basicAtk of 33, 0.6 of it less 33 is -13.2, cut to -13, so each window deals 20
        // and both together 40.
        Assert.Equal(enemy.MaxHp - 2 * perHit, enemy.Hp);
    }

    [Fact]
    public void AHitAsksTheSkillsInItsOrder()
    {
        var enemy = rig.Spawn(1.7f, hp: 1000);
        var recorder = new RecordingSkillMgr { Probe = () => enemy.Hp.ToString() };
        Hero.skillMgr = recorder;
        rig.Tap(true);
        rig.UntilIdle();
        long after = 1000 - Hero.basicAtk;
        // The number after each name is the enemy's hit points at that call: the first seven run
        // before the damage is taken off, the last two after it.
        Assert.Equal(new[]
        {
            "BattleAtk 1000", "BattleAtkBasic 1000", "BattleAtkLast 1000", "HpFromAtk 1000", "IsSpike 1000",
            "FreezeTime 1000", "TriggerProp 1000", $"AfterHit {after}", $"ChangeWeapSkill {after}",
        }, recorder.Calls);
        // The skill part of the damage must not carry over into the next hit.
        Assert.Equal(0, Hero.skill_AtkAddition);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(7f, true)]
    public void LifeStealShowsItsHealOnlyWhenThereIsOne(float heal, bool shown)
    {
        rig.Spawn(1.7f);
        var recorder = new RecordingSkillMgr { Heal = heal };
        Hero.skillMgr = recorder;
        rig.Tap(true);
        rig.UntilIdle();
        Assert.Equal(shown, rig.Texts().Contains("+7"));
        Assert.DoesNotContain("+0", rig.Texts());
    }

    [Fact]
    public void AWeaponWithItsOwnHitEffectShowsItInsteadOfTheDefault()
    {
        Hero.DoChangeWeapon(18);
        Rt.RunFrames(8);
        var enemy = rig.Spawn(1.7f);
        rig.Tap(true);
        rig.UntilIdle();
        // Inactive effects are included, so one that has already been switched off is still found.
        var effects = enemy.Node.GetComponentsInChildren<EffectInfo>(true).Select(e => e.Node.Name).ToList();
        Assert.Contains(effects, n => n.EndsWith("Effect_Hero_Atk_Hit_C_01"));
        Assert.DoesNotContain(effects, n => n.EndsWith("Effect_Hero_Atk_Hit_A_01"));
    }

    [Fact]
    public void AnEnemyKilledDuringTheLungeTakesNoHit()
    {
        var enemy = rig.Spawn(8f, hp: 500);
        var recorder = new RecordingSkillMgr();
        Hero.skillMgr = recorder;
        rig.Tap(true);
        Rt.RunFrames(2);
        enemy.Hp = 0;  // killed by something else
        // Taken at the moment of the death; the hero must end at this very x, so the lunge stops
        // at once.
        float x = Hero.PosX;
        rig.UntilIdle();
        Assert.DoesNotContain("ChangeWeapSkill", recorder.Calls);
        Assert.Equal(x, Hero.PosX); // and no longer chased
    }

    [Fact]
    public void TheChainRunsThroughItsStepsAndAWeaponChangeRestartsIt()
    {
        // Between attacks atkIndex is the step to play next: the six attacks play 1, 2, 3, 4, 5,
        // 1, which leaves it at 2.
        for (int i = 0; i < 6; i++)
        {
            rig.Tap(true);
            rig.UntilIdle();
            Rt.RunFrames(1);
        }
        Assert.Equal(2, Hero.atkIndex); // fist: 5 steps, then 1 again, then 2
        Hero.DoChangeWeapon(4);
        Assert.Equal(1, Hero.atkIndex);
    }
}
