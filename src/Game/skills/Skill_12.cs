/*
 * Alternates invincible and open periods, with invincibleTime as the state its routine and frame
 * update share. Release fills it from p1, shows the buff and starts Timering, which counts it
 * down, spends a use and refills it after p0 seconds. OnUpdate runs beside that, keeping the buff
 * on the hero's bone and its visibility in step with whether time is left.
 */
using System.Collections;
using Engine;
using vx;

/// <summary>Type 12: invincible for p1 seconds, open for p0 seconds, and so on; each invincible period is one use.</summary>
public class Skill_12 : Skill_Timer
{
    public const string BuffEffect = "Effect/Effect_Hero_buff_WuDi_A_01";

    public float invincibleTime;
    public Node? transFx;
    public Bone? bone;
    public bool isActive;

    public override void Release(object? sender)
    {
        invincibleTime = mPara[1];
        Restart();
        mMgr.CheckSkillAction(SkillType.ST_12, 0f, 0f, 0f);
        transFx = SkillFx.PlayOnHeroModel(BuffEffect);
        bone = SkillFx.FindHeroBone();
        isActive = true;
        OnRelease();
    }

    private void Restart()
    {
        RestartTiming(Timering());
    }

    private IEnumerator Timering()
    {
        // The waits are made once: a routine that ticks all battle long allocates nothing per tick.
        var tick = Wait.Seconds(interal);
        var open = Wait.Seconds(mPara[0]);
        while (true)
        {
            // The wait comes before the test, so even a p1 of 0 takes one tick before the use is
            // spent.
            do yield return tick;
            while (Tick(ref invincibleTime));
            if (transFx.IsAlive()) transFx!.SetActive(false);
            isActive = false;
            invincibleTime = 0f;
            RunSkill();
            mMgr.CheckSkillAction(SkillType.ST_12, 0f, 0f, 0f);
            CheckSkillState();
            // Tested after the use is counted, so a finished skill stops with its buff hidden and
            // its time at 0.
            if (isDied) yield break;
            yield return open;
            invincibleTime = mPara[1];
            mMgr.CheckSkillAction(SkillType.ST_12, 0f, 0f, 0f);
            if (transFx.IsAlive()) transFx!.SetActive(true);
            isActive = true;
            OnRelease();
        }
    }

    protected override void OnUpdate()
    {
        if (!SkillFx.FollowBone(transFx, bone)) return;
        bool want = invincibleTime > 0f;
        if (isActive != want)
        {
            isActive = want;
            transFx!.SetActive(want);
        }
    }
}
