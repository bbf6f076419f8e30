/// <summary>Type 14: a share of the basic attack added to the attack's basic part.</summary>
public class Skill_14 : SkillBase
{
    public float GetAdditionalDamage(float basic)
    {
        RunSkill();
        OnRelease();
        return mPara[0] * basic;
    }
}
