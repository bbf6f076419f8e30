using vx;

/// <summary>Type 1: a share of the base attack added to every attack; announced once at grant.</summary>
public class Skill_1 : SkillBase
{
    /// <summary>The grant announces its value without spending a use: only the hero's attacks count as uses.</summary>
    public override void Release(object? sender)
    {
        float value = mPara[0] * mMgr.BasicAtk;
        mMgr.CheckSkillAction(SkillType.ST_1, value, 0f, 0f);
        CheckSkillState();
    }

    public float GetAdditionalAtk(float basicAtk)
    {
        RunSkill();
        OnRelease();
        return mPara[0] * basicAtk;
    }
}
