using vx;

/// <summary>Type 20: an attack bonus that grows in fifths as the hero's health falls, shown by a buff while hurt.</summary>
public class Skill_20 : HeroBuffSkill
{
    public const string BuffEffect = "Effect/Effect_Hero_buff_ShiXue_A_01";

    protected override string BuffPath => BuffEffect;

    protected override bool ShowsAt(float hpShare) => hpShare < 1f;

    public float GetAdditionalAtk(float basic)
    {
        RunSkill();
        OnRelease();
        int k = (int)(mMgr.CurHPP / 0.2f);
        return mPara[0] * (5 - k) / 5f * basic;
    }
}
