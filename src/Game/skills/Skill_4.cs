/// <summary>Type 4: a chance that a hit heals a share of its attack; a failed roll spends a use too.</summary>
public class Skill_4 : SkillBase
{
    public float GetAtkToHP(float atk)
    {
        RunSkill();
        if (!Roll(mPara[0])) return 0f;
        OnRelease();
        return mPara[1] * atk;
    }
}
