/// <summary>Type 36: a dodge chance (p0) rolled when the hero is hurt, after the equipment's own dodge.</summary>
public class Skill_36 : SkillBase
{
    public float GetP() => mPara[0];
}
