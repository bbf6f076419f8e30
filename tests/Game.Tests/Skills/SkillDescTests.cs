using vx;

namespace Game.Tests.Skills;

/// <summary>Skill book texts with their numbers filled in.</summary>
public sealed class SkillDescTests : IDisposable
{
    private readonly SkillScope s = new SkillScope((1, 1, "0.15", 0), (14, 14, "0.5", 0), (2, 2, "0.2", 0), (27, 27, "0.3;5", 0), (4, 4, "0.3;0.1", 0), (9, 1, null, 0), (10, 14, "x;1", 0));

    public void Dispose() => s.Dispose();

    [Theory]
    [InlineData(1, "Attack +{0}", "Attack +30")]      // 0.15 of an attack of 200
    [InlineData(14, "{0} more", "100 more")]
    [InlineData(2, "HP +{0}", "HP +1K")]             // 0.2 of 5000 health
    [InlineData(27, "Heal {0}", "Heal 1.5K")]        // the first parameter of several
    [InlineData(4, "Drain {0}", "Drain {0}")]        // other types keep their text
    [InlineData(9, "+{0}", "+0")]                    // no parameters
    [InlineData(999, "no row {0}", "no row {0}")]
    [InlineData(10, "bad {0}", "bad {0}")]           // a parameter that is no number
    public void TheNumberIsTheBaseTimesTheFirstParameter(int id, string text, string expected)
    {
        s.Battle(basicAtk: 200, maxHp: 5000);
        Assert.Equal(expected, s.Mgr.GetSkillDesc(id, text));
    }

    [Fact]
    public void InTheLobbyTheBaseIsOne()
    {
        Assert.Equal("Attack +0", s.Mgr.GetSkillDesc(1, "Attack +{0}"));
        Assert.Equal("0 more", s.Mgr.GetSkillDesc(14, "{0} more"));
    }
}
