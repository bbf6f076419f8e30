/// <summary>Type 6: a chance of extra damage, a share of the current attack; a failed roll spends a use too.</summary>
public class Skill_6 : SkillBase
{
    public float GetAtkToAtk(float atk)
    {
        RunSkill();
        if (!Roll(mPara[0])) return 0f;
        OnRelease();
        return mPara[1] * atk;
    }
}
