/*
 * Turns a charged hit into a delayed strike: RunAtk fixes the attack value and starts DelayDamage,
 * which passes it to mMgr after the wait, while the camera effects play at once.
 */
using System.Collections;
using System.Numerics;
using Engine;
using vx;

/// <summary>Type 23: once charged, the next hit sweeps the whole screen in strips 0.58 s later; recharges in p1 seconds.</summary>
public class Skill_23 : ChargedSkill
{
    public const float StrikeDelay = 0.58f;
    public const string StrikeEffect = "Effect/Effect_Hero_QuanPing_Attack_A_01";
    public const string FlashEffect = "Effect/Effect_Hero_QuanPing_Attack_A_02";

    protected override float RechargeSeconds => mPara[1];

    public void RunAtk(float basic)
    {
        float atk = GetAdditionalAtk(basic);
        if (atk == 0f) return;
        // Started before the camera check, so a missing scene or camera costs only the visuals,
        // not the damage.
        StartRoutine(DelayDamage(atk));
        var camera = mMgr.fightScene is { } scene && scene.IsAlive() ? scene.camScene?.Node : null;
        if (!camera.IsAlive()) return;
        SkillFx.PlayAt(StrikeEffect, camera!.Position, 5f);
        // The switch binds tighter than +, so it picks only the suffix: mode 1 gives the path
        // ending "_02_big".
        string flash = FlashEffect + Utils.ScreenMode() switch { 1 => "_big", 2 => "_pad", _ => "" };
        FxMgr.Play(flash, camera, Vector3.Zero, Quaternion.Identity, true, 2f);
    }

    private IEnumerator DelayDamage(float atk)
    {
        yield return Wait.Seconds(StrikeDelay);
        mMgr.CheckSkillAction(SkillType.ST_23, atk, mPara[2], mPara[3]);
        CheckSkillState();
    }
}
