using System.Collections;
using Engine;
using vx;

/// <summary>
/// Type 24: once charged, the next hit on a target raises a tornado there that strikes everything near it p1 times,
/// 0.3 s apart; recharges in p2 seconds. A discharge during a running tornado only gives it p1 more pulses.
/// </summary>
public class Skill_24 : ChargedSkill
{
    public const float PulseEvery = 0.3f;
    public const string TornadoEffect = "Effect/Effect_Hero_Skill_LaJiFengBao_A_01";

    public int times;
    public bool isRuning;
    public Node? transFx;

    protected override float RechargeSeconds => mPara[2];

    public void RunAtk(float basic)
    {
        // A target that is already gone counts as none: the skill stays charged.
        var target = mMgr.CurHero?.lastSelectTarget;
        if (!target.IsAlive()) return;
        float atk = GetAdditionalAtk(basic);
        if (atk == 0f) return;
        times = 0;
        if (!isRuning) StartRoutine(StartDamage(atk, target!));
    }

    private IEnumerator StartDamage(float atk, Enemy target)
    {
        isRuning = true;
        if (!transFx.IsAlive()) transFx = FxMgr.Play(TornadoEffect, mMgr.SkillEff);
        transFx!.SetActive(true);
        transFx.Position = target.TransSelf.Position;
        var pulse = Wait.Seconds(PulseEvery);
        while (times < mPara[1])
        {
            times++;
            mMgr.CheckSkillAction(SkillType.ST_24, atk, transFx.Position.X, 0f);
            yield return pulse;
            if (!transFx.IsAlive()) break;
        }
        if (transFx.IsAlive()) transFx!.SetActive(false);
        isRuning = false;
    }
}
