/*
 * Checks the totals the skill manager returns or sends for a set of granted skills against values
 * worked out by hand. The field s holds the skill rows and a battle whose hero has 100 attack and
 * 1000 health, so a share of 0.2 reads as 20 attack or 200 health. A test grants rows by id, sets
 * the random roll where a chance decides, starts recording before the call that sends the event,
 * and then asks s.Mgr. xUnit makes a new instance for each test case, so each one builds its own
 * scope and disposes it afterwards.
 */
using vx;

namespace Game.Tests.Skills;

/// <summary>The totals the hero and the battle ask for at the moments of a hit, a hurt, a jump back, a defeat and the results.</summary>
public sealed class SkillTotalsTests : IDisposable
{
    /// <summary>
    /// A row is id, skill type, parameters split by semicolons, and a number that is 0 except in
    /// row 90, where it is the share used for the element. Several rows share a type with different
    /// parameters, so a test can see how two skills of one type combine.
    /// </summary>
    private readonly SkillScope s = new SkillScope(
        (1, 1, "0.1", 0), (2, 1, "0.2", 0),
        (17, 17, "0.5", 0), (13, 13, "0.1;0.3", 0), (19, 19, "0.3", 0), (20, 20, "0.5", 0),
        (40, 4, "0;0.1", 0), (41, 4, "1;0.2", 0), (42, 4, "1;0.3", 0), (50, 5, "1;0.5", 0),
        (60, 6, "1;0.5", 0), (61, 6, "0;0.5", 0), (70, 7, "0.3;2", 0), (71, 7, "0.3;1.5", 0), (72, 7, "0.2;0", 0),
        (80, 8, "1;0.5;1.5;800", 0), (81, 8, "2;0.4;2;900", 0),
        (90, 9, "0.4;1.5;800", 0.5f), (91, 9, "0.2;2;700", 0),
        (100, 10, "1;0.5;1.5;800", 0), (101, 10, "3;0.2;2;900", 0), (110, 11, "0.4;1.5;800", 0),
        (180, 18, "0.25", 0), (181, 18, "0", 0), (182, 18, "1", 0),
        (210, 21, "0.5", 0), (211, 21, "1.5", 0), (160, 16, "1;0.5;1", 0), (310, 31, null, 0), (340, 34, "0.1", 0), (270, 27, "0.4", 0), (140, 14, "0.1", 0),
        (121, 101, "0.4;0.5", 0), (20001, 2, "0.2", 0), (3701, 37, "0.1", 0), (3601, 36, "0.1", 0)).Battle(basicAtk: 100, maxHp: 1000);

    public void Dispose() => s.Dispose();

    [Fact]
    public void TwoAttackSkillsAddUpAndEachCountsAUse()
    {
        var a = s.Grant(1);
        var b = s.Grant(2);
        // Both shares are taken from the same 100: 10 + 20 = 30. Compounding would give 32.
        Assert.Equal(30f, s.Mgr.GetSkillAdditional(SkillType.ST_1, 100), 3);
        Assert.Equal((1, 1), (a.runTimes, b.runTimes));
    }

    [Fact]
    public void TheAttackStepsFeedEachOther()
    {
        s.Grant(1);   // step 1: 0.1 of 100
        s.Grant(17);  // step 2: 0.5 of 110 after a jump back
        s.Grant(19);  // step 3: 0.3 of 165 at full health
        s.Grant(20);  // step 3: nothing at full health
        s.Grant(13);  // step 3: nothing at its first visit
        s.Mgr.CheckPlayerAction(PlayerAction.Back, 0);
        // Each step works on the total so far: 100 + 10 = 110, then 0.5 × 110 = 55 makes 165, then
        // 0.3 × 165 = 49.5. On the second call nothing is added in step 2, so the full health
        // bonus is 0.3 × 110 = 33. It ignores the 16.5 of the stacking skill because skills within
        // one step do not feed each other.
        Assert.Equal(10f + 55f + 49.5f, s.Mgr.GetAtkAddition_BattleAtk(100), 3);
        // The jump back is paid once; the stacking bonus yields what it grew by at the last visit (0.1 of 165).
        Assert.Equal(10f + 0f + 16.5f + 33f, s.Mgr.GetAtkAddition_BattleAtk(100), 3);
    }

    /// <summary>
    /// Two jumps before one attack still pay a single 50, so the jump sets a state and does not add
    /// up. Paying it leaves runTimes at 0.
    /// </summary>
    [Fact]
    public void AJumpBackPaysItsBonusOnTheNextAttackOnly()
    {
        s.Grant(17);
        s.Mgr.CheckPlayerAction(PlayerAction.Back, 0);
        s.Mgr.CheckPlayerAction(PlayerAction.Back, 0);
        Assert.Equal(50f, s.Mgr.GetAtkAddition_BattleAtk(100));
        Assert.Equal(0f, s.Mgr.GetAtkAddition_BattleAtk(100));
        Assert.Equal(0, s.Mgr.GetSkillOne(SkillType.ST_17)!.runTimes);
    }

    [Fact]
    public void TheStackingBonusGrowsToItsCapAndFallsToNothingWhenTheHeroIsHurt()
    {
        s.Grant(13);
        var taken = new List<float>();
        // A visit returns the bonus built up so far and then raises it by 0.1 up to the cap of
        // 0.3, which gives 0, 10, 20, 30, 30. A hurt resets it, so the next visit yields 0 and the
        // one after it 10.
        for (int i = 0; i < 5; i++) taken.Add(s.Mgr.GetAtkAddition_BattleAtk(100));
        s.Mgr.CheckPlayerAction(PlayerAction.ByHurt, 0);
        taken.Add(s.Mgr.GetAtkAddition_BattleAtk(100));
        taken.Add(s.Mgr.GetAtkAddition_BattleAtk(100));
        Assert.Equal(new[] { 0f, 10f, 20f, 30f, 30f, 0f, 10f }, taken.Select(v => MathF.Round(v, 3)));
    }

    [Theory]
    [InlineData(1000, 0f)]
    [InlineData(800, 10f)]   // exactly 0.8: four fifths
    [InlineData(790, 20f)]
    [InlineData(500, 30f)]
    [InlineData(200, 40f)]
    [InlineData(199, 50f)]
    [InlineData(0, 50f)]
    public void TheLowHealthBonusGrowsInFifths(long hp, float expected)
    {
        // The bonus is 0.5 of the attack times the fifths of health lost, rounded up. At 790 of
        // 1000, 1.05 fifths are gone, which counts as 2 and gives 0.2 × 100 = 20; at 500, 2.5
        // fifths count as 3 and give 30.
        s.Grant(20);
        s.Hero.Hp = hp;
        Assert.Equal(expected, s.Mgr.GetSkillAdditional(SkillType.ST_20, 100), 3);
    }

    [Theory]
    [InlineData(1000, 30f)]
    [InlineData(999, 0f)]
    public void TheFullHealthBonusNeedsEveryPoint(long hp, float expected)
    {
        // A single missing point removes the whole bonus, and a call that yields nothing does not
        // count as a use.
        var skill = s.Grant(19);
        s.Hero.Hp = hp;
        Assert.Equal(expected, s.Mgr.GetSkillAdditional(SkillType.ST_19, 100), 3);
        Assert.Equal(expected > 0 ? 1 : 0, skill.runTimes);
    }

    [Fact]
    public void TheFirstHealOfALifeStealListEndsTheWalk()
    {
        // Row 40 has chance 0 and row 41 chance 1. The failed roll still counts a use, the success
        // heals 0.2 × 100 and stops the walk, so row 42 is not even rolled.
        var never = s.Grant(40);
        var heals = s.Grant(41);
        var after = s.Grant(42);
        Assert.Equal(20f, s.Mgr.GetHpFromAtkAddtion(100), 3);
        Assert.Equal((1, 1, 0), (never.runTimes, heals.runTimes, after.runTimes));
        Assert.Equal(new[] { "P41" }, s.Prompts());
    }

    [Fact]
    public void EachLifeStealTypeHealsOncePerHit()
    {
        // Rows 41 and 42 are both type 4, so only the first one granted heals, for 20. Row 50 is
        // type 5 and is walked separately, adding 50.
        s.Grant(41);
        s.Grant(42);
        s.Grant(50);
        Assert.Equal(20f + 50f, s.Mgr.GetHpFromAtkAddtion(100), 3);
    }

    [Fact]
    public void ACriticalBonusMarksTheHitCritical()
    {
        // Row 61 has chance 0, so the first call proves that merely owning a critical skill does
        // not set the flag. Row 60 has chance 1 and adds 0.5 × 100.
        s.Grant(61);
        Assert.Equal(0f, s.Mgr.GetAtkAddition_BattleAtkLast(100));
        Assert.False(s.Mgr.isSkillCrit);
        s.Grant(60);
        Assert.Equal(50f, s.Mgr.GetAtkAddition_BattleAtkLast(100));
        Assert.True(s.Mgr.isSkillCrit);
    }

    [Theory]
    [InlineData(59, 150f)]  // 0.6 × 100 beats 59
    [InlineData(60, 0f)]    // and not 60, although 0.3 + 0.3 is a hair above 0.6 in single precision
    public void TheSharedCriticalRollsOnceWithTheSummedChanceAndTheSmallestMultiplier(int roll, float expected)
    {
        // The chances add up to 0.6 and the smaller multiplier, 1.5, gives 150. Both skills count
        // a use even when the roll fails, while only the first one shows a prompt, and only on
        // success.
        var first = s.Grant(70);
        var second = s.Grant(71);
        SkillScope.Rolls(roll);
        Assert.Equal(expected, s.Mgr.GetAtkAddition_BattleAtkLast(100), 3);
        Assert.Equal(expected > 0, s.Mgr.isSkillCrit);
        Assert.Equal(expected > 0 ? new[] { "P70" } : Array.Empty<string>(), s.Prompts());
        Assert.Equal((1, 1), (first.runTimes, second.runTimes));
    }

    [Fact]
    public void AMultiplierOfNothingIsUnsetInTheSharedCritical()
    {
        // Taking 0 as the smallest multiplier would turn the critical into nothing. It is skipped,
        // so 1.5 × 100 = 150 remains, while its chance of 0.2 belongs to a valid skill row.
        s.Grant(72); // chance 0.2, multiplier 0
        s.Grant(71); // chance 0.3, multiplier 1.5
        SkillScope.Rolls(0);
        Assert.Equal(150f, s.Mgr.GetAtkAddition_BattleAtkLast(100), 3);
    }

    [Theory]
    [InlineData(180, 24, true)]   // 0.25: 25 beats 24
    [InlineData(180, 25, false)]
    [InlineData(181, 0, false)]   // 0 never
    [InlineData(182, 99, true)]   // 1 always
    public void AnOutrightKillRollsItsChance(int id, int roll, bool kills)
    {
        // The chance is scaled to 100 and must be greater than the roll, so 0.25 kills on 24 but
        // not on 25.
        var skill = s.Grant(id);
        SkillScope.Rolls(roll);
        Assert.Equal(kills, s.Mgr.IsSpikeEnemy());
        Assert.Equal(kills ? 1 : 0, skill.runTimes); // a failed roll spends nothing
    }

    /// <summary>
    /// Shares apply to an attack of 100: rows 90 and 91 give 0.4 + 0.2 = 60, while rows 80 and 81
    /// take the smaller 0.4 = 40 but add their counts, 1 + 2 = 3. In each pair the expected time
    /// and speed equal those of the second id.
    /// </summary>
    public static TheoryData<int[], int, float, bool, float, float> Waves() => new()
    {
        // skills, count, damage, toward +x, time, speed
        { [80, 81], 3, 40f, true, 2f, 900f },     // counts summed, smallest damage share
        { [90, 91], -1, 60f, true, 2f, 700f },    // unlimited, damage shares summed
        { [100, 101], 1, 70f, false, 2f, 900f },  // smallest count, damage shares summed
        { [110], -1, 40f, false, 1.5f, 800f },
    };

    [Theory]
    [MemberData(nameof(Waves))]
    public void EachWaveTypeSendsOneCombinedWave(int[] ids, int num, float damage, bool right, float time, float speed)
    {
        // All ids of a case are granted before the one request, which must yield a single wave yet
        // one prompt per skill. Without a paired element the wave has propType 0 and no spInfo.
        foreach (var id in ids) s.Grant(id);
        var waves = SkillScope.Record<Skill_EffectAtkEnemy.Info>(ET.Skill_AtkDirEnemys);
        s.Mgr.GetAtkForAddtionEnemy(100);
        var wave = Assert.Single(waves);
        Assert.Equal((num, right, time, speed), (wave.num, wave.right, wave.time, wave.speed));
        Assert.Equal(damage, wave.damage, 3);
        Assert.Equal(0, wave.propType);
        Assert.Null(wave.spInfo);
        Assert.Equal(ids.Length, s.Prompts().Count);
    }

    [Fact]
    public void NoWaveIsSentOnceEveryWaveSkillIsSpent()
    {
        // The grant allows one use. The first request spends it, so the second finds no wave skill
        // left and sends no event.
        s.Grant(80, 1);
        var waves = SkillScope.Record<Skill_EffectAtkEnemy.Info>(ET.Skill_AtkDirEnemys);
        s.Mgr.GetAtkForAddtionEnemy(100);
        s.Mgr.GetAtkForAddtionEnemy(100);
        Assert.Single(waves);
    }

    [Fact]
    public void AWaveOfAnElementPairedSkillCarriesItsElement()
    {
        // The worn item pairs skill 90 with thunder, but the pairing has no effect until a thunder
        // skill, row 121, is owned. The 0.5 in the check of triggerPropPower is the last number of
        // row 90, and the 0.4 is the first parameter of row 121.
        s.Wear(401, 0, (90, (int)PROP_TYPE.THUNDER));
        s.Grant(90);
        var waves = SkillScope.Record<Skill_EffectAtkEnemy.Info>(ET.Skill_AtkDirEnemys);
        s.Mgr.GetAtkForAddtionEnemy(100);
        Assert.Equal(0, waves[0].propType); // no thunder skill owned yet
        s.Grant(121);
        s.Mgr.GetAtkForAddtionEnemy(100);
        var info = waves[1].spInfo!;
        Assert.Equal((2, 2), (waves[1].propType, info.prop));
        Assert.Equal(0.2f, info.triggerPropPower, 4);  // 0.5 of the skill × 0.4 of the thunder skill
        Assert.Equal(0.4f, info.skillAddPower, 4);
        Assert.Equal(0.4f, info.GetPropData<float>(0), 4);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    public void NoDodgeWithoutTheEquipmentsDodgeValue(int skills, bool dodged)
    {
        // Dodge skills alone give no chance to dodge. Roll 0 is beaten by any chance that reaches
        // a whole percent, so a false result here means the chance is nothing; the loop variable
        // only repeats the check.
        for (int i = 0; i < skills; i++) s.Grant(310);
        for (int roll = 0; roll < 3; roll++)
        {
            SkillScope.Rolls(0);
            Assert.Equal(dodged, s.Mgr.IsOnHurtMiss());
        }
    }

    [Theory]
    [InlineData(1, 29, true)]    // shoes of 300 tenths of a percent: 30 %
    [InlineData(1, 30, false)]
    [InlineData(3, 30, false)]   // three dodge skills still dodge 30 % of the hits, not 90 %
    [InlineData(3, 89, false)]
    public void TheDodgeChanceIsTheEquipmentsHoweverManyDodgeSkills(int skills, int roll, bool dodged)
    {
        // With three skills, rolls 30 and 89 would both be dodged if the chances were summed to 90
        // %, so these cases catch such a sum.
        s.Wear(601, 300);
        for (int i = 0; i < skills; i++) s.Grant(310);
        SkillScope.Rolls(roll);
        Assert.Equal(dodged, s.Mgr.IsOnHurtMiss());
    }

    [Theory]
    [InlineData(9, true)]      // a dodge chance of 10 %
    [InlineData(10, false)]
    public void ATypeThirtySixSkillDodgesOnItsOwnChance(int roll, bool dodged)
    {
        // Nothing is worn here: unlike type 31, this type brings its chance in its own parameter,
        // 0.1.
        s.Grant(3601);
        SkillScope.Rolls(roll);
        Assert.Equal(dodged, s.Mgr.IsOnHurtMiss());
    }

    [Fact]
    public void EachDeathSpendsOneReviveSkill()
    {
        // The same row is granted twice to get two separate skills. They are spent in the order of
        // granting, one per call, and a third death finds none and restores 0.
        var first = s.Grant(210);
        var second = s.Grant(210);
        Assert.Equal(500f, s.Mgr.GetRestoreHpOnDeath(1000), 3);
        Assert.Equal((true, false), (first.isDied, second.isDied));
        Assert.Equal(500f, s.Mgr.GetRestoreHpOnDeath(1000), 3);
        Assert.Equal(0f, s.Mgr.GetRestoreHpOnDeath(1000));
    }

    [Fact]
    public void AReviveSkillRevivesOnceWhateverItsUsesAndNeverAboveTheMaximum()
    {
        // The grant asks for three uses, yet totalTimes is forced to 1. The raw amount would be
        // 1.5 × 1000 = 1500.
        var skill = s.Grant(211, 3);
        Assert.Equal(1, skill.totalTimes);
        Assert.Equal(1000f, s.Mgr.GetRestoreHpOnDeath(1000), 3);   // 1.5 of the maximum is capped
        Assert.True(skill.isDied);
    }

    [Theory]
    [InlineData(12.5f, 1)]
    [InlineData(0f, 0)]     // the closing tick of a damage over time
    public void ADamageOverTimeTickOfNothingIsNoHit(float damage, int sent)
    {
        // The damage is passed in ready made, so only its being above zero decides whether the
        // hurt event goes out.
        s.Grant(160);
        var hits = SkillScope.Record<float>(ET.Skill_HurtEnemys);
        s.Mgr.CheckSkillAction(SkillType.ST_16, damage, 0, 0);
        Assert.Equal(sent, hits.Count);
    }

    [Fact]
    public void TheGoldBonusIsTruncatedAndCountsNoUse()
    {
        // 0.1 × 1234 = 123.4 is cut to 123. The grant has a single use, so the equal second result
        // shows that asking does not spend it.
        var skill = s.Grant(340, 1);
        Assert.Equal(123, s.Mgr.GetSkillAddGold(1234));
        Assert.Equal(123, s.Mgr.GetSkillAddGold(1234));
        Assert.False(skill.isDied);
    }

    [Theory]
    [InlineData(0.4f, 1f)]
    [InlineData(0f, 0f)]
    [InlineData(2.5f, 2.5f)]
    public void AHealBetweenNothingAndOneIsSentAsOne(float heal, float sent)
    {
        // The heal is the value passed to the call. Only one strictly between 0 and 1 is raised to
        // 1; a heal of 0 is still sent, as 0.
        s.Grant(270);
        var heals = SkillScope.Record<float>(ET.Skill_RestoreHP);
        s.Mgr.CheckSkillAction(SkillType.ST_27, heal, 0, 0);
        Assert.Equal(new[] { sent }, heals);
    }

    [Fact]
    public void AFiringOfATypeNeverGrantedSendsNothing()
    {
        // Row 270 exists in the table but is not granted, so the call returns 0 and no event goes
        // out.
        var heals = SkillScope.Record<float>(ET.Skill_RestoreHP);
        Assert.Equal(0f, s.Mgr.CheckSkillAction(SkillType.ST_27, 5, 0, 0));
        Assert.Empty(heals);
    }

    [Fact]
    public void AnAttackSkillAnnouncesItsValueAtGrantWithoutSpendingAUse()
    {
        // Recording must start before the grant, because the announcement of 0.1 × 100 = 10 is
        // sent during it.
        var sent = SkillScope.Record<float>(ET.Skill_IncreaseAtk);
        var skill = s.Grant(1, 1);
        Assert.Equal(new[] { 10f }, sent);
        Assert.False(skill.isDied);
        Assert.Equal(10f, s.Mgr.GetAtkAddition_BattleAtk(100), 3); // its one use goes to an attack
        Assert.True(skill.isDied);
    }

    [Fact]
    public void AHealthSkillRaisesTheMaximumOnceAtGrantAndIsGone()
    {
        // The grant sends 0.2 × 1000 = 200 and ends the skill at once, although five uses were
        // asked for. The later query therefore finds nothing to add.
        var sent = SkillScope.Record<float>(ET.Skill_IncreaseHP);
        var skill = s.Grant(20001, 5);
        Assert.Equal(new[] { 200f }, sent);
        Assert.True(skill.isDied);
        Assert.Equal(0f, s.Mgr.GetSkillAdditional(SkillType.ST_2, 1000));
    }

    [Fact]
    public void TheStrengthSkillGivesItsGainOnceAtItsFirstFrame()
    {
        // The gain is 0.1 of attack, defence and maximum health. Three frames are run to show that
        // it does not repeat: a second gain would bring the attack to 121.
        s.Hero.basicDefense = 50;
        var skill = s.Grant(3701);
        s.Frames(3);
        Assert.Empty(s.Logs.Messages(Engine.LogLevel.Error));
        Assert.Equal((110, 55, 1100), (s.Hero.basicAtk, s.Hero.basicDefense, s.Hero.MaxHp));
        Assert.Equal(1, skill.runTimes);
        Assert.False(skill.isDied);   // kept for the run save
    }
}
