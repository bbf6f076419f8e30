/// <summary>Type 18: a chance that a hit kills outright; only a success spends a use.</summary>
public class Skill_18 : SkillBase
{
    public float RandKill()
    {
        if (!Roll(mPara[0])) return 0f;
        RunSkill();
        OnRelease();
        return 1f;
    }
}
