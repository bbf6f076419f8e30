using System.Numerics;
using Engine;
using vx;

/// <summary>Type 27: once, at grant, a heal of a share of the maximum health; then the skill is gone.</summary>
public class Skill_27 : SkillBase
{
    public override void Register(int id, object[]? ancillaryData)
    {
        base.Register(id, ancillaryData);
        totalTimes = 1;
    }

    public override void Release(object? sender)
    {
        mMgr.CheckSkillAction(SkillType.ST_27, mPara[0] * mMgr.BasicHP, 0f, 0f);
        if (mPara[0] > 0f && mMgr.CurHero is { } hero)
        {
            var model = hero.IconPos + new Vector3(0f, 1.6f, 0f);
            FxMgr.Play(Skill_2.HealEffect, hero.TransSelf, model - hero.TransSelf.Position, Quaternion.Identity, true, 3f);
        }
        OnRelease();
        RunSkill();
        CheckSkillState();
    }
}
