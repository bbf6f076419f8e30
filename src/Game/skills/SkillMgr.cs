using Engine;

namespace vx;

/// <summary>
/// The skill manager, one per process. For now it records the skills granted to the hero; the skill objects are
/// built with the skills themselves.
/// </summary>
public partial class SkillMgr
{
    /// <summary>The skill manager of the current runtime, made at first use.</summary>
    public static SkillMgr Instance => Runtime.Current.Registry.Get<SkillMgr>();

    /// <summary>Every grant that named an existing skill row, in order: the skill id and the data given with it.</summary>
    public readonly List<(int id, object[]? ancillaryData)> grantedSkills = new();
}
