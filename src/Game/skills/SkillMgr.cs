using Engine;

namespace vx;

/// <summary>
/// The skill manager, one per process. For now it records the skills granted to the hero; the skill objects are
/// built with the skills themselves.
/// </summary>
public partial class SkillMgr
{
    private static SkillMgr? instance;

    public static SkillMgr Instance => instance ??= new SkillMgr();

    /// <summary>Every grant that named an existing skill row, in order: the skill id and the data given with it.</summary>
    public readonly List<(int id, object[]? ancillaryData)> grantedSkills = new();

    /// <summary>Drops the manager so the next use makes a new one; for tests.</summary>
    internal static void ResetForTests() => instance = null;
}
