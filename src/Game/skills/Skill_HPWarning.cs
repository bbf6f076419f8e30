using System.Numerics;
using Engine;
using vx;

/// <summary>
/// The low-health warning (auxiliary): a full-screen effect while the hero's health fraction is below the tuning
/// value "Low_Hp_Alart", unless the combo's full-screen effect is showing.
/// </summary>
public class Skill_HPWarning : SkillBase
{
    public const string EffectPath = "Effect/Effect_Hero_QuanPing_ShengMingDi_A_01";

    public Node? objFx;
    /// <summary>The health fraction below which the warning shows.</summary>
    public float hp_p = 0.2f;
    public bool isActive;

    /// <summary>The warning has no row and no uses.</summary>
    public override void Register(int id, object[]? ancillaryData) { }

    public override void Release(object? sender)
    {
        var fx = SkillScreenFx.Load(EffectPath);
        if (fx != null)
        {
            objFx = fx;
            objFx.LocalPosition = new Vector3(0f, 0f, 5f);
            objFx.SetActive(false);
            isActive = false;
        }
        hp_p = Tuning.Low_Hp_Alart.Float();
    }

    protected override void OnUpdate()
    {
        var hero = mMgr.CurHero;
        float f = mMgr.CurHPP;
        bool show = f >= 0f && f < hp_p && (hero?.skillCombo == null || !hero.skillCombo.isEffect);
        if (show == isActive || hero == null) return;
        isActive = show;
        objFx?.SetActive(show);
    }
}
