using System.Numerics;
using Engine;
using vx;

/// <summary>The heal effect of the health skills, over the hero's model for 3 s.</summary>
public static class SkillHealFx
{
    public const string EffectPath = "Effect/Effect_Hero_Skill_XiXue_A_01";

    /// <summary>Plays the effect under <paramref name="parent"/> at the hero's model position raised by 1.6; nothing without a hero or the effect.</summary>
    public static void Play(Node? parent)
    {
        var hero = SkillMgr.Instance.CurHero;
        if (hero == null || parent == null) return;
        if (!SkillFx.Exists(EffectPath)) return;
        var fx = FxMgr.Play(EffectPath, parent, Vector3.Zero, Quaternion.Identity, true, 3f);
        fx.Position = hero.IconPos + new Vector3(0f, 1.6f, 0f);
    }
}
