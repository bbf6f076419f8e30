using Engine;
using vx;

/// <summary>
/// The base of the ranged kinds: walks through other enemies, stops at its move range, and attacks through its
/// enemy bullet skill, whose ground strikes hurt the hero.
/// </summary>
public class EnemyFar : EnemyPara
{
    public SkillEnBase? mSkill;
    public SkillEnBase? mSkill2;

    public override void OnInit()
    {
        isCanOverlap = true;
        InitMachine();
        ReadParm();
        canAttack = true;
    }

    /// <summary>Whether the hero is beyond the move range (centre distance against both half widths).</summary>
    protected bool BeyondMoveRange() => Math.Abs(PosX - Hero.PosX) > Hero.HarfWidth + HarfWidth + MoveRange;

    public override void DoMoveEnter()
    {
        if (BeyondMoveRange()) animator?.SetBool("move", true);
        else StateMachine.ChangeState(IdleState.Instance);
    }

    public override void DoMove(float dt)
    {
        if (BeyondMoveRange()) Step(Speed * dt, forwardRight);
        else StateMachine.ChangeState(IdleState.Instance);
    }

    /// <summary>The bullet ids of the volley to fire now, separated by ",".</summary>
    public virtual string GetBulletIDs() => mSkillPara.Count > 0 ? mSkillPara[0] : enemyCfg.Skill ?? "";

    public override void DoAtk() => Fire(ref mSkill);

    /// <summary>
    /// Fires a volley through <paramref name="skill"/>: a new skill (none yet, or cleared with its wave) fires as it is
    /// made, an existing one fires again. True when the skill was made now.
    /// </summary>
    protected bool Fire(ref SkillEnBase? skill)
    {
        if (skill == null || !skill.Node.IsAlive() || skill.Node.IsDestroyRequested)
        {
            skill = SkillMgr.Instance.AddSkillEn(1, this);
            return skill != null;
        }
        skill.Release(this);
        return false;
    }
}
