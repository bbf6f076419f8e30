using Engine;
using vx;

/// <summary>Type 20: an attack bonus that grows in fifths as the hero's health falls, shown by a buff while hurt.</summary>
public class Skill_20 : SkillBase
{
    public const string BuffEffect = "Effect/Effect_Hero_buff_ShiXue_A_01";

    public Node? transFx;
    public Bone? bone;
    public bool isActive;

    public override void Release(object? sender)
    {
        transFx = SkillFx.PlayOnHeroModel(BuffEffect);
        bone = SkillFx.FindHeroBone();
        transFx?.SetActive(false);
        isActive = false;
    }

    protected override void OnUpdate()
    {
        if (!transFx.IsAlive() || bone == null) return;
        bool want = mMgr.CurHPP < 1f;
        if (isActive != want)
        {
            isActive = want;
            transFx!.SetActive(want);
        }
        SkillFx.FollowBone(transFx, bone);
    }

    public float GetAdditionalAtk(float basic)
    {
        RunSkill();
        OnRelease();
        int k = (int)(mMgr.CurHPP / 0.2f);
        return mPara[0] * (5 - k) / 5f * basic;
    }
}
