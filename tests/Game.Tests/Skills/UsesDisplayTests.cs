/*
 * Checks when the hero's skillItem, the uses bar, exists while skills are added and spent through
 * SkillMgr. The rig is built before each test case because its hero is the one the manager
 * updates.
 */
using Game.Tests.Fighters;
using vx;

namespace Game.Tests.Skills;

/// <summary>The hero's uses bar as the skills tell it: at registration and after every use.</summary>
public sealed class UsesDisplayTests : IDisposable
{
    private readonly BattleRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void ThreeUsesShowTheBarUntilTheThirdClearsTheSkill()
    {
        // The array carries the allowed uses. The first entry is taken before any attack, so the
        // bar must appear on adding; each attack query then spends one use.
        var skill = SkillMgr.Instance.AddSkill(14, new object[] { 3 })!;
        var shown = new List<(bool, int)> { (rig.Hero.skillItem != null, skill.runTimes) };
        for (int i = 0; i < 3; i++)
        {
            SkillMgr.Instance.GetAtkAddition_BattleAtkBasic(100);
            shown.Add((rig.Hero.skillItem != null, skill.runTimes));
        }
        Assert.Equal(new[] { (true, 0), (true, 1), (true, 2), (false, 3) }, shown);
        Assert.True(skill.isDied);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void ASkillOfOneOrUnlimitedUsesShowsNoBar(int uses)
    {
        SkillMgr.Instance.AddSkill(14, new object[] { uses });
        SkillMgr.Instance.GetAtkAddition_BattleAtkBasic(100);
        Assert.Null(rig.Hero.skillItem);
    }
}
