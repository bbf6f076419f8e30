using Engine;

namespace vx;

// The calls the enemies make of the skill manager: the effects container and the enemy skills. The skills
// themselves replace this file.

public partial class SkillMgr
{
    private Node? skillEff;

    /// <summary>The enemy skills by id, in the order they were made.</summary>
    public readonly Dictionary<int, List<SkillEnBase>> useSkillEnsDic = new();

    /// <summary>The object "SkillEffects", made on first use: the parent of the battle's loose effects.</summary>
    public Node SkillEff
    {
        get
        {
            if (!skillEff.IsAlive() || skillEff!.IsDestroyRequested) skillEff = new Node("SkillEffects");
            return skillEff;
        }
    }

    /// <summary>
    /// Makes the enemy skill "Skill_En" + <paramref name="id"/> for the caster in <paramref name="ancillaryData"/> and
    /// fires it once; an unknown id is logged and gives nothing.
    /// </summary>
    public SkillEnBase? AddSkillEn(int id, object? ancillaryData)
    {
        Type? type = id switch
        {
            1 => typeof(Skill_En1),
            2 => typeof(Skill_En2),
            _ => null,
        };
        if (type == null)
        {
            Log.Warning("none en skill id : " + id);
            return null;
        }
        var node = new Node(type.Name);
        node.KeepAcrossLoads();
        var skill = (SkillEnBase)node.AddComponent(type);
        if (!useSkillEnsDic.TryGetValue(id, out var list)) useSkillEnsDic[id] = list = new List<SkillEnBase>();
        list.Add(skill);
        skill.Register(id, ancillaryData);
        skill.Release(this);
        return skill;
    }

    /// <summary>Destroys every enemy skill (a wave was cleared); an enemy makes a new one at its next use.</summary>
    public void ClearAllSkillEns()
    {
        foreach (var list in useSkillEnsDic.Values)
            foreach (var skill in list) skill.Clear();
        useSkillEnsDic.Clear();
    }
}
