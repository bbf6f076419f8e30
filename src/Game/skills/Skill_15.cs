using System.Collections;
using Engine;
using vx;

/// <summary>Type 15: a hit may freeze every enemy for p1 seconds; each finished freeze is one use.</summary>
public class Skill_15 : Skill_Timer
{
    public float freezeTime;

    /// <summary>Rolls p0; a success starts the freeze again from p1. The freeze time left either way.</summary>
    public float RandFreeze()
    {
        if (!Roll(mPara[0])) return freezeTime;
        OnRelease();
        freezeTime = mPara[1];
        RestartTiming(Timering());
        return freezeTime;
    }

    private IEnumerator Timering()
    {
        var tick = Wait.Seconds(interal);
        do yield return tick;
        while (Tick(ref freezeTime));
        freezeTime = 0f;
        RunSkill();
        mMgr.CheckSkillAction(SkillType.ST_15, 0f, 0f, 0f);
    }
}
