/// <summary>Type 19: an attack bonus while the hero's health is full.</summary>
public class Skill_19 : SkillBase
{
    public float GetAdditionalAtk(float basic)
    {
        if (mMgr.CurHPP < 1f) return 0f;
        RunSkill();
        OnRelease();
        return mPara[0] * basic;
    }
}
