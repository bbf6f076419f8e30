using System.Collections;
using Engine;
using vx;

/// <summary>
/// Type 24: once charged, the next hit on a target raises a tornado there that strikes everything near it p1 times,
/// 0.3 s apart; recharges in p2 seconds. A discharge during a running tornado only gives it p1 more pulses.
/// </summary>
public class Skill_24 : Skill_Timer
{
    public const float PulseEvery = 0.3f;
    public const string TornadoEffect = "Effect/Effect_Hero_Skill_LaJiFengBao_A_01";

    public bool isFullCD = true;
    public float cd;
    public int times;
    public bool isRuning;
    public Node? transFx;

    private Routine? timering;

    public override void Release(object? sender)
    {
        cd = 0f;
        StopRoutine(timering);
        timering = StartRoutine(Timering());
    }

    private IEnumerator Timering()
    {
        var tick = Wait.Seconds(interal);
        while (true)
        {
            yield return tick;
            cd += interal;
            if (cd >= mPara[2]) isFullCD = true;
        }
    }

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

    public float GetAdditionalAtk(float basic)
    {
        if (!isFullCD) return 0f;
        isFullCD = false;
        cd = 0f;
        RunSkill();
        OnRelease();
        return mPara[0] * basic;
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
