using vx;

/// <summary>Type 31: the dodge chance of the worn equipment. Counts no uses.</summary>
public class Skill_31 : SkillBase
{
    public float GetP()
    {
        EquipData? equip = DataMgr.Instance.equipData;
        return (equip?.GetDodgeValue() ?? 0) * 0.001f;
    }
}
