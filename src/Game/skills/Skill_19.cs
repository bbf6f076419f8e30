using vx;

/// <summary>Type 19: an attack bonus while the hero's health is full, shown by a buff on the hero.</summary>
public class Skill_19 : HeroBuffSkill
{
    public const string BuffEffect = "Effect/Effect_Hero_buff_JingLi_A_01";

    protected override string BuffPath => BuffEffect;

    protected override bool ShowsAt(float hpShare) => hpShare >= 1f;

    public float GetAdditionalAtk(float basic)
    {
        if (mMgr.CurHPP < 1f) return 0f;
        RunSkill();
        OnRelease();
        return mPara[0] * basic;
    }
}
