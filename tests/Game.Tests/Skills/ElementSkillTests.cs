/*
 * Checks the element skills from the roll on a hero hit to the thunder chain. TriggerSkillProp
 * rolls each granted skill, and a win sends a SkillPropInfo through the event of its element,
 * which the tests record. The chain tests skip the roll: they send a thunder payload themselves
 * and connect the scene's handler, so a bolt strikes, rolls and sends the next payload by the same
 * event. Rolls and Draws fix the random results, so a test that uses them must set them before the
 * event it sends.
 */
using System.Numerics;
using Engine;
using vx;

namespace Game.Tests.Skills;

/// <summary>The element payload, the element skills' firing and the thunder chain.</summary>
public sealed class ElementSkillTests : IDisposable
{
    /// <summary>
    /// The first parameter is the firing chance. Skills 121, 124 and 125 are of the same thunder
    /// type and differ only in it: 1, 0 and 0.25.
    /// </summary>
    private readonly SkillScope s = new SkillScope(
        (120, 100, "1;0.5;2;1", 0), (121, 101, "1;0.5", 0), (122, 102, "1;2", 0), (123, 103, "1;0.1;0.5;3.7", 0),
        (124, 101, "0;0.5", 0), (125, 101, "0.25;0.5", 0)).Battle(basicAtk: 100);

    public ElementSkillTests()
    {
        SkillScope.Effects(Skill_101_SearchTarget.EffectPath, "Effect/Effect_Hero_TongYong_ShanDian_Hit_A_01");
        // Current attack differs from the basic 100, so the payload shows which one was used:
        // fire's factor 0.5 gives 100, where the basic attack would give 50.
        s.Hero.curAtk = 200;
    }

    public void Dispose() => s.Dispose();

    /// <summary>
    /// Columns are skill id, event sent, element number and payload values. Values are boxed and
    /// compared with their type, so the poison's 3 must be an int and its 20 a float (0.1 of 200).
    /// </summary>
    public static TheoryData<int, ET, int, object[]> Payloads() => new()
    {
        { 120, ET.Skill_Prop100, 1, [100f, 200f, 2f] },          // fire: immediate, explosion, seconds watched
        { 122, ET.Skill_Prop102, 3, [2f] },                      // ice: seconds frozen
        { 123, ET.Skill_Prop103, 4, [3, 20f, 0.5f] },            // poison: whole seconds (3.7 gives 3), per tick, interval
    };

    [Theory]
    [MemberData(nameof(Payloads))]
    public void AnElementSkillSendsItsPayloadAtTheHerosTarget(int id, ET sent, int prop, object[] data)
    {
        var target = s.Enemy(2);
        s.Hero.lastSelectTarget = target;
        s.Grant(id);
        var infos = SkillScope.Record<SkillPropInfo>(sent);
        s.Mgr.TriggerSkillProp(200);
        var info = Assert.Single(infos);
        Assert.Equal(prop, info.prop);
        Assert.Equal(data, info.propData);
        Assert.Equal(new Enemy?[] { target }, info.target);
        // A payload sent by a skill starts out with trigger -1, which applies without a roll, as
        // link 1 and with no earlier target.
        Assert.Equal((-1f, 1, null), (info.triggerPropPower, info.loopIndex, info.oldEn));
        Assert.Equal(new[] { "P" + id }, s.Prompts());
    }

    [Fact]
    public void TheThunderPayloadStartsAboveTheHero()
    {
        s.Hero.Node.Position = new Vector3(1, 0, 0);
        s.Grant(121);
        var infos = SkillScope.Record<SkillPropInfo>(ET.Skill_Prop101);
        s.Mgr.TriggerSkillProp(200);
        // The values are the chain's chance, the damage (0.5 of 200) and the start point, two
        // units above the hero at (1, 0, 0).
        Assert.Equal(new object[] { 1f, 100f, new Vector3(1, 2, 0) }, infos[0].propData);
        Assert.Equal(new Enemy?[] { null }, infos[0].target); // no target: the receivers skip it
    }

    /// <summary>
    /// Every hero hit rolls the element skills, so a roll that lands fills the skill's payload again rather than
    /// making one: the values sent are the new roll's, and once made (with the prompts they show), rolls allocate
    /// nothing.
    /// </summary>
    [Fact]
    public void ARollThatLandsFillsTheSkillsPayloadAgainAndAllocatesNothing()
    {
        s.Hero.lastSelectTarget = null;
        s.Grant(120);
        s.Grant(122);
        s.Grant(123);
        var fire = SkillScope.Record<SkillPropInfo>(ET.Skill_Prop100);
        s.Mgr.TriggerSkillProp(200);
        // The attack doubles while the argument of TriggerSkillProp stays 200, so the doubled
        // values below show that the payload is worked out from curAtk.
        s.Hero.curAtk = 400;
        var target = s.Enemy(2);
        s.Hero.lastSelectTarget = target;
        s.Mgr.TriggerSkillProp(200);
        Assert.Equal(2, fire.Count);
        Assert.Equal(new object[] { 200f, 400f, 2f }, fire[1].propData);
        Assert.Equal(new Enemy?[] { target }, fire[1].target);
        s.Hero.lastSelectTarget = null;
        // Room is made up front, because a recording list that grew during the measurement would
        // count as allocation.
        fire.Capacity = 1024;

        Assert.Equal(0, SteadyAllocation.Bytes(() =>
        {
            for (int i = 0; i < 50; i++)
            {
                s.Mgr.TriggerSkillProp(200);
                s.Frames(10);   // the skills' prompts come and go as they would between hits
            }
        }));
        // Fire has chance 1 and sends once per trigger. At least 100 more payloads mean that the
        // loop of 50 ran twice or more and that the zero was measured on rolls that landed.
        Assert.True(fire.Count >= 2 + 2 * 50, $"{fire.Count} payloads of fire sent");
    }

    /// <summary>
    /// A roll from 0 to 99 wins when it is below the chance times 100: for 0.25, 24 wins and 25
    /// loses.
    /// </summary>
    [Theory]
    [InlineData(124, 0, false)]   // power 0 never fires
    [InlineData(121, 99, true)]   // power 1 always does
    [InlineData(125, 24, true)]
    [InlineData(125, 25, false)]
    public void AnElementSkillFiresOnItsOwnChance(int id, int roll, bool fired)
    {
        s.Grant(id);
        var infos = SkillScope.Record<SkillPropInfo>(ET.Skill_Prop101);
        SkillScope.Rolls(roll);
        s.Mgr.TriggerSkillProp(200);
        Assert.Equal(fired ? 1 : 0, infos.Count);
        // The lookup goes by type, so it finds whichever of the three thunder skills was granted.
        Assert.Equal(0, s.Mgr.GetSkillOne(SkillType.ST_101)!.runTimes); // element skills count no uses
    }

    /// <summary>
    /// A negative chance means no roll is needed; otherwise the rule is the same as for firing, so
    /// 0 loses even on a roll of 0.
    /// </summary>
    [Theory]
    [InlineData(0, -1f, 99, true)]    // always
    [InlineData(0, 0.25f, 24, true)]
    [InlineData(0, 0.25f, 25, false)]
    [InlineData(0, 0f, 0, false)]
    [InlineData(0, 1f, 99, true)]
    public void APayloadAppliesOnItsTriggerChance(int unused, float power, int roll, bool applies)
    {
        _ = unused;
        var info = new SkillPropInfo { prop = 3, triggerPropPower = power };
        SkillScope.Rolls(roll);
        Assert.Equal(applies, info.IsTriggerProp());
        // Element number 0 means no element and never applies, whatever the chance.
        Assert.False(new SkillPropInfo { prop = 0 }.IsTriggerProp());
    }

    [Fact]
    public void APayloadValueOfAnotherTypeOrOutOfRangeIsAnError()
    {
        var info = new SkillPropInfo { propData = { 1f, 2 } };
        Assert.Equal(2, info.GetPropData<int>(1));
        // The stored value is a boxed float, and unboxing it as int throws instead of converting.
        Assert.Throws<InvalidCastException>(() => info.GetPropData<int>(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => info.GetPropData<float>(2));
        Assert.Throws<ArgumentOutOfRangeException>(() => info.GetSkillData<float>(0));
    }

    // ---------------------------------------------------------------- the thunder chain

    private List<SkillPropInfo> RouteBolts()
    {
        // The recorder is registered before the scene's handler, which starts the bolts. The list
        // therefore includes the payload the test sends itself, so a count of 1 means the chain
        // passed nothing on.
        var sent = SkillScope.Record<SkillPropInfo>(ET.Skill_Prop101);
        EventMgr.Register<SkillPropInfo>(ET.Skill_Prop101, s.Scene.Skill_Prop101);
        return sent;
    }

    /// <summary>
    /// Each strike does 30 damage, so an enemy of 1000 hit once is left with 970. A trigger of -1
    /// makes the links use the chain value; otherwise the trigger is the first link's chance and
    /// the later value that of the links after it.
    /// </summary>
    private static SkillPropInfo Payload(float trigger, float later, float chain = 0.5f) => new()
    {
        prop = 2,
        propData = { chain, 30f, Vector3.Zero },
        triggerPropPower = trigger,
        skillAddPower = later,
    };

    [Theory]
    [InlineData(19, 39, 3)]   // first link at 0.2 (19 wins), later link at 0.4 (39 wins), then nobody is left to strike
    [InlineData(20, 0, 1)]    // 20 loses the first link's 0.2 roll
    [InlineData(19, 40, 2)]   // 40 loses the later link's 0.4 roll
    public void EachLinkRollsItsOwnChance(int firstRoll, int laterRoll, int sends)
    {
        var a = s.Enemy(3, 30);   // dies at the first link
        var b = s.Enemy(-3, 1000);
        s.Hero.lastSelectTarget = a;
        var sent = RouteBolts();
        // The draws are used up in this order: the first link's roll out of 100, the choice among
        // the one enemy left, then the second link's roll.
        SkillScope.Draws((100, firstRoll), (1, 0), (100, laterRoll));
        EventMgr.SendEvent(ET.Skill_Prop101, Payload(0.2f, 0.4f));
        s.Frames(120);
        Assert.Equal(0, a.Hp);
        // The first enemy is struck in every case, since the roll only decides whether the bolt
        // goes on. The second loses 30 only if a second payload was sent.
        Assert.Equal(sends > 1 ? 970 : 1000, b.Hp);
        Assert.Equal(sends, sent.Count);
    }

    [Fact]
    public void AChainOfTheThunderSkillItselfRollsItsPowerAtEveryLinkAndNeverReturnsToTheLastTarget()
    {
        var a = s.Enemy(3, 1000);
        var b = s.Enemy(-3, 1000);
        s.Hero.lastSelectTarget = a;
        var sent = RouteBolts();
        // The chance is the thunder skill's 0.5 at every link: 49 wins after a, 50 loses after b.
        SkillScope.Draws((100, 49), (1, 0), (100, 50));
        EventMgr.SendEvent(ET.Skill_Prop101, Payload(-1f, 0f));
        s.Frames(300);
        Assert.Equal((970, 970), (a.Hp, b.Hp));
        Assert.Equal(2, sent.Count);
        Assert.Same(a, sent[1].oldEn);
    }

    [Fact]
    public void WithASingleEnemyTheChainEndsAfterTheFirstLink()
    {
        var a = s.Enemy(3, 1000);
        s.Hero.lastSelectTarget = a;
        var sent = RouteBolts();
        // A chain chance of 1 wins every roll, so only the lack of another enemy can end the
        // chain.
        EventMgr.SendEvent(ET.Skill_Prop101, Payload(-1f, 0f, chain: 1f));
        s.Frames(120);
        Assert.Equal(970, a.Hp);
        Assert.Equal(2, sent.Count);                  // the first link and the roll that found nobody
        Assert.Empty(s.Scene.Node.Runtime.AllComponents.OfType<Skill_101_SearchTarget>());
    }

    [Fact]
    public void ABoltWhoseTargetDiesOnTheWayStrikesNothingAndEndsTheChain()
    {
        // The target stands far enough away that the bolt is still under way after two frames,
        // when its health is set to 0.
        var a = s.Enemy(6, 1000);
        var b = s.Enemy(-3, 1000);
        s.Hero.lastSelectTarget = a;
        var sent = RouteBolts();
        EventMgr.SendEvent(ET.Skill_Prop101, Payload(-1f, 0f, chain: 1f));
        s.Frames(2);
        a.Hp = 0;
        s.Frames(120);
        Assert.Equal((0, 1000), (a.Hp, b.Hp));
        // Only the test's own payload is in the list: a bolt that strikes nothing does not roll
        // for a next link, though its chance is 1 and another enemy is alive.
        Assert.Single(sent);
        Assert.Empty(s.Scene.Node.Runtime.AllComponents.OfType<Skill_101_SearchTarget>());
    }

    [Fact]
    public void EachChainCarriesItsOwnPayload()
    {
        var a = s.Enemy(3, 1000);
        var b = s.Enemy(-3, 1000);
        // A third enemy gives both chains somewhere to go besides each other's target.
        s.Enemy(4, 1000);
        var shared = Payload(-1f, 0f, chain: 1f);
        // One payload starts two chains, as a wave striking two enemies does.
        new Node("bolt").AddComponent<Skill_101_SearchTarget>().Init(shared, a);
        new Node("bolt").AddComponent<Skill_101_SearchTarget>().Init(shared, b);
        // Only the recorder listens here, not the scene, so each chain stops after sending its
        // second link and the count stays at 2.
        var sent = SkillScope.Record<SkillPropInfo>(ET.Skill_Prop101);
        s.Frames(60);
        // The payload handed in keeps its first-link state; a chain that wrote to it would pass
        // its link number and last target on to the other chain.
        Assert.Equal((1, null), (shared.loopIndex, shared.oldEn));
        Assert.Equal(2, sent.Count);
        Assert.NotSame(sent[0], sent[1]);
        Assert.All(sent, p => Assert.Equal(2, p.loopIndex));
        // False sorts before true, so a comes first whichever bolt landed first.
        Assert.Equal(new Enemy?[] { a, b }, sent.Select(p => p.oldEn).OrderBy(e => e == b));
    }
}
