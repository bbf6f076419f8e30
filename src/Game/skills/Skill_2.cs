using vx;

/// <summary>Type 2: once, at grant, the maximum health raised by p0 of it (and that much healed).</summary>
public class Skill_2 : SkillBase
{
    public override void Register(int id, object[]? ancillaryData)
    {
        base.Register(id, ancillaryData);
        totalTimes = 1;
    }

    public override void Release(object? sender)
    {
        mMgr.CheckSkillAction(SkillType.ST_2, GetAdditionalHP(mMgr.BasicHP), 0f, 0f);
        CheckSkillState();
    }

    public float GetAdditionalHP(float basicHP)
    {
        RunSkill();
        OnRelease();
        SkillHealFx.Play(mMgr.SkillEff);
        return mPara[0] * basicHP;
    }
}
