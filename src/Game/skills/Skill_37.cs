using Engine;
using vx;

/// <summary>
/// Type 37: once, attack and defence × (1 + p0) and the maximum health raised by p0 of the base health. The skill
/// stays listed after its one use, so that the run save keeps it: a resumed battle recomputes attack and defence
/// from the equipment and needs the gain again, while its health gain is already in the saved maximum.
/// </summary>
public class Skill_37 : SkillBase
{
    private bool applied;

    public override void Register(int id, object[]? ancillaryData)
    {
        base.Register(id, ancillaryData);
        totalTimes = 1;
    }

    /// <summary>The gain comes at the skill's first frame, when a resume has set its spent use.</summary>
    public override void Release(object? sender) { }

    protected override void OnStart() => Apply();

    /// <summary>Applies the gain once: the whole of it for a new grant, attack and defence only for a resumed one.</summary>
    public void Apply()
    {
        if (applied) return;
        applied = true;
        var hero = mMgr.CurHero;
        if (hero == null) return;
        float p = mPara[0];
        if (runTimes == 0)
        {
            hero.IncreaseATK_DEF_HP(p);
            RunSkill();
            OnRelease();
        }
        else
        {
            hero.basicAtk = (int)(hero.basicAtk * (1 + p));
            hero.basicDefense = (int)(hero.basicDefense * (1 + p));
        }
    }

    /// <summary>Spent, but kept: see the class.</summary>
    public override void CheckSkillState() { }
}
