/// <summary>Type 21: one revive with a share of the maximum health.</summary>
public class Skill_21 : SkillBase
{
    public override void Release(object? sender) => totalTimes = 1;

    public float RestoreHP(float basic)
    {
        RunSkill();
        OnRelease();
        return mPara[0] * basic;
    }
}
