namespace vx;

// The skills' part of the run save, written when the app is paused or quits during a battle and granted again
// when that battle is resumed.
public partial class SkillMgr
{
    /// <summary>
    /// Keys of the saved skill maps: the skill id, plus the copy number times this for a second, third ... skill of
    /// the same id, so that duplicates come back. A record written before holds plain ids, which read as copy 0.
    /// </summary>
    public const int RunSaveCopyStep = 1 << 16;

    /// <summary>Writes every live hero skill into the record's run save (emptied first): uses, uses spent and the temporary weapons' weapons.</summary>
    public void SaveRunSkills(PlayerData record)
    {
        record.skillIds.Clear();
        record.skillIds_left.Clear();
        record.skillWeapIds.Clear();
        var copies = new Dictionary<int, int>();
        foreach (var skill in GetAllSkill())
        {
            copies.TryGetValue(skill.id, out int copy);
            copies[skill.id] = copy + 1;
            int key = skill.id + copy * RunSaveCopyStep;
            record.skillIds[key] = skill.totalTimes;
            record.skillIds_left[key] = skill.runTimes;
            if (skill.id == Utils.SkillChangeWeapID)
                record.skillWeapIds.Add(skill is Skill_ChangeWeap weap ? weap.changeWeapID : 0);
        }
    }

    /// <summary>Grants the saved skills again, in the record's order, each with its uses and uses spent.</summary>
    public void RestoreRunSkills(PlayerData record)
    {
        int weapon = 0;
        foreach (var (key, total) in record.skillIds)
        {
            int id = key % RunSaveCopyStep;
            object[] data = id == Utils.SkillChangeWeapID && weapon < record.skillWeapIds.Count
                ? new object[] { total, record.skillWeapIds[weapon++] }
                : new object[] { total };
            var skill = AddSkill(id, data);
            if (skill == null) continue;
            skill.runTimes = record.skillIds_left.TryGetValue(key, out int spent) ? spent : 0;
            skill.RefreshLeftTimesUI();
        }
    }
}
