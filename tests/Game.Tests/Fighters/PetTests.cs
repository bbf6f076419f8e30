/*
 * Drives a single pet through the real fight scene, hero and state machine, with skill rows made
 * up for these tests. MakePet puts a pet beside the hero with chosen skills already off cooldown;
 * a test then places enemies, calls ChooseSkill or lets time run, and reads the pet's state,
 * facing, target and shots. Fixture and runtime clock are shared within a test only, since xUnit
 * makes a new instance for each one. Enemies and the hero's facing must be set before ChooseSkill,
 * which decides on the spot.
 */
using System.Numerics;
using Engine;
using Game.Tests.Skills;
using vx;

namespace Game.Tests.Fighters;

/// <summary>The battle pet: skill choice by enemy bands, the wind, cooldowns, following, falling and rising.</summary>
public sealed class PetTests : IDisposable
{
    private const int Fireball = 901, Wind = 902, Breath = 903, IceShot = 904;

    /// <summary>
    /// The parameter text is positional and split at the semicolons. Distances are in hundredths of
    /// a unit: the 100;800 that opens the fireball row is the band of 1 to 8 units. The third value
    /// of the two projectile rows is the number of enemies needed, 1 for the fireball and 0 for the
    /// ice shot.
    /// </summary>
    private readonly SkillScope s = new SkillScope(
        (Fireball, 201, "100;800;1;6;0.5;300;200;0.5;50;0.4", 0),
        (Wind, 204, "400;20;300;0.3;12", 0),
        (Breath, 203, "0;500;2;10;0.5;1.5;0.3;20", 0),
        (IceShot, 202, "100;800;0;8;0.5;300;200;2;0.4", 0),
        (BadCount, 201, "100;800;1.5;6;0.5;300;200;0.5;50;0.4", 0),
        (Short, 203, "0;500;2;10;0.5;1.5;0.3", 0),
        (NotPet, 14, "0.1", 0)).Battle().Arena();

    /// <summary>
    /// Rows that must not become skills: a fractional enemy count, a breath row one value short
    /// (seven instead of eight), and a type that is no pet skill.
    /// </summary>
    private const int BadCount = 905, Short = 906, NotPet = 907;

    public void Dispose() => s.Dispose();

    /// <summary>
    /// Game time as a float, the type in which skills keep their last use.
    /// </summary>
    private float Now => (float)Runtime.Current.Time.GameTime;

    /// <summary>A pet of model 0 beside the hero, with the given skills ready at once.</summary>
    private Pet MakePet(params int[] skills)
    {
        s.Hero.mergeDM = DataMgr.Instance.GetDataModule<MergeDM>();
        var pet = Runtime.Current.Resources.Instantiate("Dragon/dragon0")!.GetComponent<Pet>()!;
        // Level 999 brings no skills of its own, so the pet has just those added below.
        pet.Init(s.Scene, s.Hero, 0, 0, 999);
        // A last use 100 seconds ago is longer than any cooldown used here; starting from Now
        // would make the tests wait first.
        foreach (var id in skills) pet.skills.Add(PetSkill.Create(ConfigMgr.GetConfigById<SkillCfg>(id)!, Now - 100f)!);
        return pet;
    }

    /// <summary>
    /// States are shared single instances, so comparing references is enough to tell which one a
    /// pet is in.
    /// </summary>
    private static bool Attacking(Pet pet) => ReferenceEquals(pet.StateMachine.currentState, AttackState.Instance);

    private static bool In<T>(Pet pet, T state) where T : class => ReferenceEquals(pet.StateMachine.currentState, state);

    /// <summary>
    /// Traced for the second row: enemies at -2 and -6 outnumber the one at 3, so the pet fires
    /// left although the hero faces right, and it picks -6, the farther of the two. With 3 and -3
    /// the sides tie and the hero's facing decides.
    /// </summary>
    [Theory]
    // Right band 1..8 units from the hero: the nearest; left band: the farthest.
    [InlineData(new[] { 3f, 5f, -2f }, true, true, 3f)]
    [InlineData(new[] { -2f, -6f, 3f }, true, false, -6f)]
    // Equal counts: toward the hero's facing.
    [InlineData(new[] { 3f, -3f }, false, false, -3f)]
    [InlineData(new[] { 3f, -3f }, true, true, 3f)]
    public void AProjectileGoesToTheSideWithMoreEnemiesAtThatSidesPick(float[] xs, bool heroRight, bool firesRight, float targetX)
    {
        s.Hero.forwardRight = heroRight;
        foreach (var x in xs) s.Enemy(x);
        var pet = MakePet(Fireball);

        pet.ChooseSkill();

        Assert.True(Attacking(pet));
        Assert.Equal(firesRight, pet.forwardRight);
        Assert.Equal(targetX, pet.targetEnemy!.PosX);
    }

    [Fact]
    public void AProjectileWaitsForItsEnemiesUnlessItNeedsNone()
    {
        // Both enemies miss the band of 1 to 8 units, one too near and one too far, so the
        // fireball counts none where it needs one.
        s.Enemy(0.5f);
        s.Enemy(9f);
        var pet = MakePet(Fireball);
        pet.ChooseSkill();
        Assert.False(Attacking(pet));

        // The ice shot needs zero enemies, so it fires with no target; with nobody to aim at, the
        // pet takes the hero's facing, here left.
        var free = MakePet(IceShot);
        s.Hero.forwardRight = false;
        free.ChooseSkill();
        Assert.True(Attacking(free));
        Assert.Null(free.targetEnemy);
        Assert.False(free.forwardRight);
    }

    [Fact]
    public void AFlankedHeroGetsTheWindEveryEnemyBehindHimIsBlownAway()
    {
        var behindNear = s.Enemy(-2f);
        // Far behind the hero, to show that the wind takes distant enemies on its side as well as
        // near ones.
        var behindFar = s.Enemy(-10f);
        var ahead = s.Enemy(3f);
        var pet = MakePet(Wind);

        pet.ChooseSkill();
        Assert.True(Attacking(pet));
        Assert.False(pet.forwardRight);
        // The attack has to run for a while before the enemies' states can show its effect.
        Runtime.Current.RunSeconds(0.4);

        Assert.Same(FlyState.Instance, behindNear.StateMachine.currentState);
        Assert.Same(FlyState.Instance, behindFar.StateMachine.currentState);
        Assert.NotSame(FlyState.Instance, ahead.StateMachine.currentState);
    }

    [Fact]
    public void WithoutAFlankTheWindWaitsAndAFiringProjectileWinsOverIt()
    {
        // One enemy on one side is no flank, so the wind alone leaves the pet without an attack.
        s.Enemy(3f);
        var pet = MakePet(Wind);
        pet.ChooseSkill();
        Assert.False(Attacking(pet));

        s.Enemy(-2f);
        // The wind is listed first and the hero is now flanked, so both skills could fire; the
        // fireball's win therefore does not come from list order.
        var both = MakePet(Wind, Fireball);
        both.ChooseSkill();
        Assert.True(Attacking(both));
        Assert.Equal(201, both.currentSkill!.SkillType);
    }

    [Fact]
    public void TheShotLeavesAfterItsDelayOnRealTimeTowardItsTarget()
    {
        var target = s.Enemy(4f);
        var pet = MakePet(Fireball);
        pet.ChooseSkill();
        // Stops game time after the attack has begun. A delay counted in scaled time would never
        // run out, so the shot below proves that real time is used.
        Runtime.Current.Time.TimeScale = 0f;
        // The fireball's delay is 0.5 s: at 0.4 s nothing has left yet, and 0.2 s more passes it.
        Runtime.Current.RunSeconds(0.4);
        Assert.Empty(SkillWorld.All<Skill_201_Bullet>());
        Runtime.Current.RunSeconds(0.2);
        var shot = Assert.Single(SkillWorld.All<Skill_201_Bullet>());
        Assert.Equal(4f, shot.pos2.X);
        // The 200 in the fireball row, in hundredths of a unit.
        Assert.Equal(2f, shot.range);
        Assert.Equal(50f, shot.atk);
    }

    [Fact]
    public void AShotWithoutATargetAimsAheadOfTheHeroOnThePetsSide()
    {
        s.Hero.forwardRight = false;
        var pet = MakePet(IceShot);
        pet.ChooseSkill();
        Runtime.Current.RunSeconds(0.6);
        var shot = Assert.Single(SkillWorld.All<Skill_202_Bullet>());
        // No target exists, so the aim is 300 hundredths, or 3 units, from the hero at 0, on the
        // left because he faces left.
        Assert.Equal(-3f, shot.pos2.X, 3);
    }

    [Fact]
    public void TheCooldownCountsFromTheEndOfTheAttack()
    {
        s.Enemy(3f);
        var pet = MakePet(Fireball);
        pet.ChooseSkill();
        Assert.True(Runtime.Current.RunUntil(() => In(pet, IdleState.Instance), 600));
        // The last use is stamped when the pet returns to idle, not when the attack starts.
        float ended = pet.currentSkill!.timeLast;
        Assert.Equal(Now, ended, 2);
        Assert.Equal(30 * Utils.FrameTime, pet.AtkDuration, 4);

        // The attack lasts about 0.87 s. Were the six seconds counted from its start, the next one
        // would begin about 5.1 s after its end and still be running at 5.8 s, failing the check
        // below.
        Runtime.Current.RunSeconds(5.8);
        Assert.False(Attacking(pet));
        // Nobody calls ChooseSkill here; the idle pet picks its next attack by itself as frames
        // pass.
        Assert.True(Runtime.Current.RunUntil(() => Attacking(pet), 60));
        Assert.InRange(Now - ended, 6f, 6.15f);
    }

    [Theory]
    [InlineData(201, 10f, 13f)]
    [InlineData(204, 10f, 10f)]
    public void TheFirstUseCountsFromThePetsStart(int type, float start, float timeLast)
    {
        int id = type == 201 ? Fireball : Wind;
        var skill = PetSkill.Create(ConfigMgr.GetConfigById<SkillCfg>(id)!, start)!;
        // For a pet started at 10, the fireball's last use is set to 13, three seconds in the
        // future, which puts off its first shot beyond a normal cooldown. The wind's is the start
        // itself.
        Assert.Equal(timeLast, skill.timeLast);
    }

    [Fact]
    public void BadPetSkillRowsStopTheSetUpAndOtherTypesAreNoPetSkills()
    {
        // The count 1.5 is not a whole number, so parsing fails instead of rounding it.
        Assert.Throws<FormatException>(() => PetSkill.Create(ConfigMgr.GetConfigById<SkillCfg>(BadCount)!, 0f));
        // The missing eighth value is read by position, which runs past the end of the split text.
        Assert.Throws<IndexOutOfRangeException>(() => PetSkill.Create(ConfigMgr.GetConfigById<SkillCfg>(Short)!, 0f));
        // An unrelated type is no error: Create answers null, and callers must expect that.
        Assert.Null(PetSkill.Create(ConfigMgr.GetConfigById<SkillCfg>(NotPet)!, 0f));
    }

    [Theory]
    [InlineData(4.9f, false)]
    [InlineData(5.5f, true)]
    public void ThePetFollowsOnlyBeyondFiveUnitsAndStopsWithinTwoOnItsSide(float away, bool follows)
    {
        var pet = MakePet();
        float petX = pet.PosX;
        Assert.Equal(-1.5f, petX);
        // The distance is measured from the pet, not from the hero's old place: 4.9 puts him at
        // 3.4 and 5.5 at 4, just inside and just outside the five units.
        s.Hero.TransSelf.Position = new Vector3(petX + away, 0f, 0f);
        s.Frames(1);
        Assert.Equal(follows, In(pet, MoveState.Instance));
        if (!follows) return;

        Assert.True(Runtime.Current.RunUntil(() => In(pet, IdleState.Instance), 600));
        float gap = s.Hero.PosX - pet.PosX;
        // A gap that is not negative means the pet stopped on the left, where it came from, and
        // did not run past him.
        Assert.InRange(gap, 0f, 2f);
        Assert.True(pet.forwardRight);
    }

    [Fact]
    public void ThePetFallsWithTheHerosDeathAndRisesWithHisRevive()
    {
        var pet = MakePet();
        Assert.Equal(5f, pet.Node.LocalPosition.Y);
        // Only the hero's HP is touched; the pet watches him and enters its own dead state on the
        // next frame.
        s.Hero.Hp = 0;
        s.Frames(1);
        Assert.True(In(pet, DeadState.Instance));
        Runtime.Current.RunSeconds(0.02);
        // The fall does not begin at once: shortly after the death the pet still hovers at its
        // full height of 5.
        Assert.Equal(5f, pet.Node.LocalPosition.Y);
        Runtime.Current.RunSeconds(0.3);
        Assert.InRange(pet.Node.LocalPosition.Y, 0.5f, 4.5f);
        Runtime.Current.RunSeconds(0.35);
        // Roughly 0.67 s after the death the pet lies at exactly 0, so the height is clamped at
        // the ground.
        Assert.Equal(0f, pet.Node.LocalPosition.Y);

        s.Hero.Hp = 100;
        s.Frames(1);
        Assert.True(In(pet, ReviveState.Instance));
        float rose = Now;
        Runtime.Current.RunSeconds(0.2);
        Assert.InRange(pet.Node.LocalPosition.Y, 0.1f, 4.9f);
        Runtime.Current.RunSeconds(0.2);
        // Full height is back after about 0.4 s, while the revive state goes on for 40 frames,
        // about 1.16 s; rising and state length are separate.
        Assert.Equal(5f, pet.Node.LocalPosition.Y);
        Assert.True(Runtime.Current.RunUntil(() => In(pet, IdleState.Instance), 120));
        Assert.InRange(Now - rose, 40 * Utils.FrameTime - 0.02f, 40 * Utils.FrameTime + 0.02f);
    }

    [Fact]
    public void WhileTheStageIsCompleteThePetNeitherAttacksNorFollows()
    {
        s.Enemy(-2f);
        s.Enemy(3f);
        var pet = MakePet(Wind, Fireball);
        s.Scene.stageState = FightScene.StageState.Complete;
        // The pet stands at -1.5, so the hero is now 21.5 units away, far past the five that
        // normally make it follow.
        s.Hero.TransSelf.Position = new Vector3(20f, 0f, 0f);
        Runtime.Current.RunSeconds(1);
        Assert.True(In(pet, IdleState.Instance));
        Assert.Equal(-1.5f, pet.PosX);
    }

    [Theory]
    [InlineData(0, 0, 1.5f, -0.3f)]
    [InlineData(7, 30, 2.55f, -0.5f)]
    [InlineData(10, 30, 2.6f, -0.38f)]
    public void TheAnimationTableHoldsEveryModel(int model, int attack3, float offX, float offY)
    {
        var anim = Pet.animTime[model];
        // Comparing tuples checks the five frame counts at once; only the third attack's count
        // differs between these rows.
        Assert.Equal((30, 90, attack3, 60, 40), (anim.FrameAttack1, anim.FrameAttack2, anim.FrameAttack3, anim.FrameDead, anim.FrameRevive));
        Assert.Equal(new Vector2(offX, offY), anim.OffAttack1);
        Assert.Equal(Vector2.Zero, anim.OffAttack3);
    }
}
