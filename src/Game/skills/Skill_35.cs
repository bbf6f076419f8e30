using System.Collections;
using Engine;
using vx;

/// <summary>Type 35: heals a share of the maximum health every p0 seconds; each heal is one use.</summary>
public class Skill_35 : Skill_Timer
{
    public float interalTime;

    public override void Release(object? sender)
    {
        interalTime = mPara[0];
        RestartTiming(Timering());
        OnRelease();
    }

    private IEnumerator Timering()
    {
        var tick = Wait.Seconds(interal);
        while (true)
        {
            yield return tick;
            if (Tick(ref interalTime)) continue;
            interalTime = mPara[0];
            if (mMgr.CurHero is { } hero) hero.SupplyHP((int)(mPara[1] * hero.MaxHp));
            RunSkill();
            OnRelease();
            CheckSkillState();
            if (isDied) yield break;
        }
    }
}
