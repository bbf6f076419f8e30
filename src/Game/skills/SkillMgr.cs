using Engine;

namespace vx;

/// <summary>
/// The skill manager, one per process. For now it records the skills granted to the hero; the skill objects are
/// built with the skills themselves.
/// </summary>
public sealed class SkillMgr
{
    /// <summary>The skill manager of the current runtime, made at first use.</summary>
    public static SkillMgr Instance => Runtime.Current.Registry.Get<SkillMgr>();

    /// <summary>Every grant that named an existing skill row, in order: the skill id and the data given with it.</summary>
    public readonly List<(int id, object[]? ancillaryData)> grantedSkills = new();

    /// <summary>Grants skill <paramref name="id"/>; a skill without a row is logged and ignored.</summary>
    /// <param name="ancillaryData">[0]: total uses (0 unlimited); for skill 50, [1]: the weapon id.</param>
    public void AddSkill(int id, object[]? ancillaryData)
    {
        if (ConfigMgr.GetConfigById<SkillCfg>(id, true) == null)
        {
            Log.Warning("none skill id : " + id);
            return;
        }
        grantedSkills.Add((id, ancillaryData));
    }
}
