/// <summary>Type 34: a share of the battle's gold added at the results. Counts no uses.</summary>
public class Skill_34 : SkillBase
{
    public float GetAddition(float basicGold) => mPara[0] * basicGold;
}
