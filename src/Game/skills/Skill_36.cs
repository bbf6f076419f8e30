/// <summary>Type 36: a dodge chance that no roll consults.</summary>
public class Skill_36 : SkillBase
{
    public float GetP() => mPara[0];
}
