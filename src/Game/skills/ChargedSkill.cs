using System.Collections;
using Engine;
using vx;

/// <summary>
/// Base of the charged strikes: charged at first, spent by the next hit that asks, charged again once
/// <see cref="RechargeSeconds"/> have passed since it was spent.
/// </summary>
public abstract class ChargedSkill : Skill_Timer
{
    public bool isFullCD = true;
    public float cd;

    /// <summary>The seconds from a discharge to the next charge (a parameter of the row).</summary>
    protected abstract float RechargeSeconds { get; }

    public override void Release(object? sender)
    {
        cd = 0f;
        RestartTiming(Timering());
    }

    private IEnumerator Timering()
    {
        var tick = Wait.Seconds(interal);
        while (true)
        {
            yield return tick;
            cd += interal;
            if (cd >= RechargeSeconds) isFullCD = true;
        }
    }

    /// <summary>When charged: discharges and gives p0 times <paramref name="basic"/>; else 0.</summary>
    public float GetAdditionalAtk(float basic)
    {
        if (!isFullCD) return 0f;
        isFullCD = false;
        cd = 0f;
        RunSkill();
        OnRelease();
        return mPara[0] * basic;
    }
}
