using System.Collections;
using Engine;
using vx;

/// <summary>Type 16: a hit may start p2 seconds of damage on the hero's target, one tick every half second.</summary>
public class Skill_16 : Skill_Timer
{
    public const float TickEvery = 0.5f;

    public float damage;
    public float duringTime;
    public float atkTime;

    /// <summary>Rolls p0; a success (re)starts the damage over time. The damage per tick, or 0.</summary>
    public float GetContinueDamage(float basic)
    {
        if (!Roll(mPara[0])) return 0f;
        OnRelease();
        damage = mPara[1] * basic;
        duringTime = mPara[2];
        RestartTiming(Timering());
        return damage;
    }

    private IEnumerator Timering()
    {
        var tick = Wait.Seconds(interal);
        while (true)
        {
            yield return tick;
            duringTime -= interal;
            atkTime += interal;
            if (duringTime <= 0f)
            {
                duringTime = 0f;
                RunSkill();
                atkTime = 0f;
                mMgr.CheckSkillAction(SkillType.ST_16, 0f, 0f, 0f);
                yield break;
            }
            if (atkTime >= TickEvery)
            {
                atkTime = 0f;
                mMgr.CheckSkillAction(SkillType.ST_16, damage, 0f, 0f);
            }
        }
    }
}
