/*
 * Checks how the skill manager creates, finds, spends and drops skills. AddSkill reads the row of
 * an id, chooses a class by the row's type and lists the new skill under that type; bonus queries
 * such as GetAtkAddition_BattleAtkBasic then total the live skills and count a use on each. A
 * skill whose uses run out is flagged isDied but stays in its type's list, where lookups skip it.
 * The scope opens a battle first, because a grant outside one is only held until the next Init.
 */
using Engine;
using vx;

namespace Game.Tests.Skills;

/// <summary>Grants, the class per skill type, uses, dead entries and the end of a battle.</summary>
public sealed class SkillGrantTests : IDisposable
{
    /// <summary>
    /// Ids 50, 90 and 44 differ from their types 30, 201 and 4, so mixing up id and type shows. Row
    /// 44 has a parameter that cannot be parsed.
    /// </summary>
    private readonly SkillScope s = new SkillScope(
        (1, 1, "0.1", 0), (3, 3, "0.5", 0), (7, 7, "0.3;2", 0), (14, 14, "0.1", 0), (28, 28, null, 0), (29, 29, null, 0),
        (50, 30, null, 0), (90, 201, "0;800", 0), (100, 100, "0.2;0.5;2;1", 0), (102, 102, "0.1;2", 0), (44, 4, "x;1", 0)).Battle();

    public void Dispose() => s.Dispose();

    [Theory]
    [InlineData(1, "Skill_1")]
    [InlineData(3, "Skill_3")]
    [InlineData(7, "Skill_Common")]   // totalled by the manager, no class of its own
    [InlineData(29, "Skill_Common")]
    [InlineData(90, "Skill_Common")]  // a pet skill
    [InlineData(28, "Skill_28")]
    [InlineData(50, "Skill_30")]
    [InlineData(100, "Skill_100")]
    [InlineData(102, "Skill_102")]
    public void EachTypeGetsTheClassOfItsNumberOrTheCommonOne(int id, string className)
    {
        var skill = s.Mgr.AddSkill(id, id == 50 ? new object[] { 3, 2 } : null)!;
        Assert.Equal(className, skill.GetType().Name);
        Assert.Equal(className, skill.Node.Name);
        // The lookup goes by the row's type even for the common class, so skills that share
        // Skill_Common are still told apart.
        Assert.Same(skill, s.Mgr.GetSkillOne((SkillType)skill.SKType));
    }

    [Fact]
    public void TheClassOfATypeIsLookedUpOnce()
    {
        // No class exists for 77, and the fallback itself is stored under "Skill_77", so a later
        // lookup need not search again.
        Assert.Equal(typeof(Skill_Common), s.Mgr.GetSkillType(77));
        Assert.Equal(typeof(Skill_Common), s.Mgr.skillTypeDic["Skill_77"]);
        Assert.Equal(typeof(Skill_13), s.Mgr.GetSkillType(13));
    }

    [Fact]
    public void ASkillWithoutARowIsWarnedAboutAndNotCreated()
    {
        Assert.Null(s.Mgr.AddSkill(999, null));
        Assert.Contains("none skill id : 999", s.Logs.Messages(LogLevel.Warning));
        Assert.Empty(s.Mgr.GetAllSkill());
    }

    [Fact]
    public void AnEnemySkillWithoutAClassIsWarnedAboutEveryTimeAndLookedUpOnce()
    {
        Assert.Null(s.Mgr.AddSkillEn(9, null));
        Assert.Null(s.Mgr.AddSkillEn(9, null));
        Assert.Equal(2, s.Logs.Messages(LogLevel.Warning).Count(m => m == "none en skill id : 9"));
        // The miss is stored as a null value. ContainsKey is needed to tell that from a name that
        // was never looked up.
        Assert.True(s.Mgr.skillEnTypeDic.ContainsKey("Skill_En9"));
        Assert.Null(s.Mgr.skillEnTypeDic["Skill_En9"]);
    }

    public static TheoryData<object[]?, int, bool> Uses() => new()
    {
        { new object[] { 1 }, 1, true },   // spent at its first use
        { new object[] { 0 }, 5, false },  // unlimited
        { null, 5, false },                // unlimited
        { new object[] { 3 }, 2, false },
        { new object[] { 3 }, 3, true },
    };

    /// <summary>
    /// Every query counts a use, also on an unlimited skill, whose runTimes simply climbs to 5.
    /// With 3 uses, two queries leave the skill alive and the third kills it and hides it from
    /// ExistSkillType.
    /// </summary>
    [Theory]
    [MemberData(nameof(Uses))]
    public void ASkillIsSpentWhenItsUsesAreUsedUp(object[]? data, int attacks, bool spent)
    {
        var skill = s.Mgr.AddSkill(14, data)!;
        for (int i = 0; i < attacks; i++) s.Mgr.GetAtkAddition_BattleAtkBasic(100);
        Assert.Equal(attacks, skill.runTimes);
        Assert.Equal(spent, skill.isDied);
        Assert.Equal(!spent, s.Mgr.ExistSkillType(SkillType.ST_14));
    }

    [Fact]
    public void ABookGrantedDamageGuardLastsOneHurt()
    {
        // Null data means one use for this type, whereas type 14 is unlimited with the same null.
        // The first query returns 0.5 × 100 = 50 and spends the guard.
        var skill = s.Mgr.AddSkill(3, null)!;
        Assert.Equal(50f, s.Mgr.GetReducingdamage(100));
        Assert.True(skill.isDied);
        Assert.Equal(0f, s.Mgr.GetReducingdamage(100));
    }

    [Fact]
    public void ThreeUsesCountDownAndTheThirdClearsTheSkill()
    {
        var skill = s.Mgr.AddSkill(14, new object[] { 3 })!;
        // The state before any use is recorded too, so three uses give four entries.
        var left = new List<(int, bool)> { (skill.totalTimes - skill.runTimes, skill.isDied) };
        for (int i = 0; i < 3; i++)
        {
            s.Mgr.GetAtkAddition_BattleAtkBasic(100);
            left.Add((skill.totalTimes - skill.runTimes, skill.isDied));
        }
        Assert.Equal(new[] { (3, false), (2, false), (1, false), (0, true) }, left);
    }

    [Fact]
    public void SpentSkillsStayAsDeadEntriesThatNoLookupSees()
    {
        s.Mgr.AddSkill(3, null);
        s.Mgr.AddSkill(3, null);
        // A single hurt spends both guards, not just the first one in the list.
        s.Mgr.GetReducingdamage(10);
        var list = s.Mgr.GetSkillList(SkillType.ST_3)!;
        Assert.Equal(2, list.Count);
        Assert.All(list, x => Assert.True(x.isDied));
        Assert.False(s.Mgr.ExistSkillType(SkillType.ST_3));
        Assert.Null(s.Mgr.GetSkillOne(SkillType.ST_3));
        Assert.Empty(s.Mgr.GetAllSkill());
        // The nodes are checked only after a frame has run; the list keeps its references to the
        // dead skills beyond that.
        s.Frames(1);
        Assert.All(list, x => Assert.True(x.Node.IsGone));
    }

    [Fact]
    public void TheSameIdTwiceMakesTwoSkillsWithTheirOwnUses()
    {
        var a = s.Mgr.AddSkill(14, new object[] { 2 })!;
        var b = s.Mgr.AddSkill(14, new object[] { 5 })!;
        Assert.NotSame(a, b);
        // Each adds 0.1 × 100, and one query takes a use from both, so the one with 2 uses will
        // run out first.
        Assert.Equal(20f, s.Mgr.GetAtkAddition_BattleAtkBasic(100));
        Assert.Equal((1, 1), (a.runTimes, b.runTimes));
        Assert.Equal(new[] { a, b }, s.Mgr.GetSkillList(SkillType.ST_14));
    }

    [Fact]
    public void AllSkillsComeTypeByTypeInTheOrderOfTheirFirstGrantAndTheFirstRowPerType()
    {
        var a = s.Grant(14);
        var b = s.Grant(1);
        var c = s.Grant(14);
        // Grouping by type puts c ahead of b, though b was granted earlier.
        Assert.Equal(new SkillBase[] { a, c, b }, s.Mgr.GetAllSkill());
        var cfgs = s.Mgr.GetAllSkillCfg();
        // Two skills of type 14 yield one entry here, so this result cannot be used to count
        // skills.
        Assert.Equal(new[] { SkillType.ST_14, SkillType.ST_1 }, cfgs.Keys);
        Assert.Equal(14, cfgs[SkillType.ST_14].Id);
    }

    /// <summary>
    /// The first data item must be an int. When reading it throws, the half-made skill must not
    /// stay behind as live, or later queries would total it.
    /// </summary>
    [Theory]
    [InlineData("three")]   // not an int
    [InlineData(null)]
    public void AGrantWhoseRegistrationFailsIsNotListedAsLive(string? uses)
    {
        Assert.ThrowsAny<Exception>(() => s.Mgr.AddSkill(14, new object[] { uses! }));
        Assert.False(s.Mgr.ExistSkillType(SkillType.ST_14));
        Assert.Empty(s.Mgr.GetAllSkill());
    }

    [Fact]
    public void ASkillWhoseParametersAreNotNumbersIsNotListedAsLive()
    {
        // The "x" in the row fails to parse while the skill is being added. The query below shows
        // that it then contributes nothing.
        Assert.Throws<FormatException>(() => s.Mgr.AddSkill(44, null));
        Assert.False(s.Mgr.ExistSkillType(SkillType.ST_4));
        Assert.Equal(0f, s.Mgr.GetHpFromAtkAddtion(100));
    }

    [Fact]
    public void ClearEndsEverySkillAndASecondClearFindsNothing()
    {
        var hero = s.Grant(14);
        var aux = s.Mgr.AddAuxiliarySkill(typeof(Skill_Combo), null);
        // Kept from before the clear, to show that the old effect node is destroyed and a new one
        // is made for the next grant.
        var fx = s.Mgr.SkillEff;
        s.Mgr.Clear();
        Assert.True(hero.isDied);
        Assert.True(aux.isDied);
        Assert.Empty(s.Mgr.useSkillsTypeDic);
        Assert.Empty(s.Mgr.auxiliarySkill);
        // With both collections already empty, this call must pass without throwing.
        s.Mgr.Clear();
        s.Frames(1);
        Assert.True(fx.IsGone);
        Assert.True(hero.Node.IsGone);
        var next = s.Grant(14);
        Assert.Equal(new[] { next }, s.Mgr.GetSkillList(SkillType.ST_14));
        Assert.NotSame(fx, s.Mgr.SkillEff);
    }

    [Fact]
    public void TheBattleStateReadsOneWithoutAHeroBeforeAndAfterABattle()
    {
        s.Hero.basicAtk = 250;
        // The value is read from the hero as it stands: 250 was set after the manager's Init.
        Assert.Equal(250f, s.Mgr.BasicAtk);
        s.EndBattle();
        Assert.Equal((1f, 1f, 1f, 1f), (s.Mgr.BasicAtk, s.Mgr.CurrentAtk, s.Mgr.BasicHP, s.Mgr.CurHPP));
        Assert.NotNull(s.Mgr.fightScene); // the ended scene is still named
    }

    [Fact]
    public void AGrantOutsideABattleIsHeldForTheNextOne()
    {
        s.EndBattle();
        // The caller gets null for a held grant, so code that uses the returned skill has to allow
        // for that.
        Assert.Null(s.Mgr.AddSkill(14, new object[] { 4 }));
        Assert.Empty(s.Mgr.GetAllSkill());
        Assert.Single(s.Mgr.equipmentSkills);
        // The new battle's Init creates the held skill with its 4 uses and empties the holding
        // list, so that it is not granted again.
        s.Battle();
        var skill = Assert.Single(s.Mgr.GetAllSkill());
        Assert.Equal((14, 4), (skill.id, skill.totalTimes));
        Assert.Same(s.Hero, s.Mgr.CurHero);
        Assert.Empty(s.Mgr.equipmentSkills);
    }
}
