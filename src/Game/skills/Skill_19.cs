using Engine;
using vx;

/// <summary>Type 19: an attack bonus while the hero's health is full, shown by a buff on the hero.</summary>
public class Skill_19 : SkillBase
{
    public const string BuffEffect = "Effect/Effect_Hero_buff_JingLi_A_01";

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
        bool want = mMgr.CurHPP >= 1f;
        if (isActive != want)
        {
            isActive = want;
            transFx!.SetActive(want);
        }
        SkillFx.FollowBone(transFx, bone);
    }

    public float GetAdditionalAtk(float basic)
    {
        if (mMgr.CurHPP < 1f) return 0f;
        RunSkill();
        OnRelease();
        return mPara[0] * basic;
    }
}
