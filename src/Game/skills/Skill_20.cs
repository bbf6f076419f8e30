/// <summary>Type 20: an attack bonus that grows in fifths as the hero's health falls.</summary>
public class Skill_20 : SkillBase
{
    public float GetAdditionalAtk(float basic)
    {
        RunSkill();
        OnRelease();
        int k = (int)(mMgr.CurHPP / 0.2f);
        return mPara[0] * (5 - k) / 5f * basic;
    }
}
