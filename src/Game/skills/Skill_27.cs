using vx;

/// <summary>Type 27: once, at grant, a heal of p0 of the maximum health.</summary>
public class Skill_27 : SkillBase
{
    public override void Register(int id, object[]? ancillaryData)
    {
        base.Register(id, ancillaryData);
        totalTimes = 1;
    }

    public override void Release(object? sender)
    {
        float p0 = mPara[0];
        mMgr.CheckSkillAction(SkillType.ST_27, p0 * mMgr.BasicHP, 0f, 0f);
        if (p0 > 0f) SkillHealFx.Play(mMgr.CurHero?.Node);
        OnRelease();
        RunSkill();
        CheckSkillState();
    }
}
