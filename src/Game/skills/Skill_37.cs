using vx;

/// <summary>Type 37: once, at grant, attack, defence and maximum health rise by a share; then the skill is gone.</summary>
public class Skill_37 : SkillBase
{
    public override void Register(int id, object[]? ancillaryData)
    {
        base.Register(id, ancillaryData);
        totalTimes = 1;
    }

    public override void Release(object? sender)
    {
        mMgr.CurHero?.IncreaseATK_DEF_HP(mPara[0]);
        RunSkill();
        OnRelease();
        CheckSkillState();
    }
}
