namespace vx;

// The totals and firings of the timed and charged skill types: every walk reads the list length afresh and
// skips dead entries, like the other totals.
public partial class SkillMgr
{
    /// <summary>Type 15 on a hit: every live skill rolls; the summed freeze left, sent when not 0.</summary>
    private float GetFreezeTime(List<SkillBase> list)
    {
        float sum = Sum(list, 0f, static (s, _) => ((Skill_15)s).RandFreeze());
        if (sum != 0f) FreezeEnemys(sum);
        return sum;
    }

    /// <summary>Type 23 after a hit: each live charged strike discharges; it checks its own state when its strike is sent.</summary>
    private static void SetFullScreenEnemyAtk(List<SkillBase> list, float basic)
    {
        for (int i = 0; i < list.Count; i++)
            if (!list[i].isDied && list[i] is Skill_23 s) s.RunAtk(basic);
    }

    /// <summary>Type 24 after a hit: each live tornado discharges, then checks its state.</summary>
    private static void SetUtilScreenEnemyAtk(List<SkillBase> list, float basic) =>
        Sum(list, basic, static (s, b) =>
        {
            ((Skill_24)s).RunAtk(b);
            return 0f;
        });

    /// <summary>The invincibility left over every live type-12 skill, sent also when 0.</summary>
    private float SumInvincibleTime(List<SkillBase> list)
    {
        float sum = Sum(list, 0f, static (s, _) => ((Skill_12)s).invincibleTime);
        InvincibleTimes(sum);
        return sum;
    }

    /// <summary>The freeze left over every live type-15 skill; the release is sent only when none is left.</summary>
    private float SumFreezeTime(List<SkillBase> list)
    {
        float sum = Sum(list, 0f, static (s, _) => ((Skill_15)s).freezeTime);
        if (sum == 0f) FreezeEnemys(0f);
        return sum;
    }
}
