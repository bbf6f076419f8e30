/// <summary>Type 13: an attack bonus that grows with every attack up to a cap and falls to 0 when the hero is hurt.</summary>
public class Skill_13 : SkillBase
{
    /// <summary>The accumulated bonus; what a visit yields is read before it grows.</summary>
    public float atk;

    public void AddDamage(float basic)
    {
        RunSkill();
        atk += mPara[0] * basic;
        float cap = mPara[1] * basic;
        if (atk >= cap)
        {
            OnRelease();
            atk = cap;
        }
    }
}
