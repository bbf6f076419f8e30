/// <summary>Type 17: after a jump back, the next attack gets a bonus once. Counts no uses.</summary>
public class Skill_17 : SkillBase
{
    /// <summary>Jump backs since the last bonus.</summary>
    public int backTimes;

    public float GetAdditionalAtk(float basic)
    {
        if (backTimes <= 0) return 0f;
        OnRelease();
        backTimes = 0;
        return mPara[0] * basic;
    }

    public void PlayerBack() => backTimes++;
}
