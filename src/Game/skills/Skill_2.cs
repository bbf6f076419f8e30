using System.Numerics;
using vx;

/// <summary>Type 2: once, at grant, the maximum health rises by a share of it; then the skill is gone.</summary>
public class Skill_2 : SkillBase
{
    public const string HealEffect = "Effect/Effect_Hero_Skill_XiXue_A_01";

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
        if (mMgr.CurHero is { } hero) SkillFx.PlayAt(HealEffect, hero.IconPos + new Vector3(0f, 1.6f, 0f), 3f);
        return mPara[0] * basicHP;
    }
}
