using System.Numerics;
using Engine;

namespace vx;

/// <summary>Never attacks: it stands until struck, then runs away from the hero until it is out of reach.</summary>
public class Enemy7 : EnemyNear
{
    public override void OnInit()
    {
        isCanOverlap = true;
        base.OnInit();
        var p = TransSelf.Position;
        TransSelf.Position = new Vector3(Hero.PosX + GetPosX() * 0.01f, p.Y, p.Z);
        StateMachine.ChangeState(IdleState.Instance);
        CheckDir();
    }

    /// <summary>Faces away from the hero.</summary>
    public override void CheckDir()
    {
        bool right = !(Hero.PosX > PosX);
        if (forwardRight != right) Face(right);
    }

    public override void CheckAI() { }

    public override void OnHurt(long damage, bool byAttack)
    {
        base.OnHurt(damage, byAttack);
        // Posted, as it comes on every hit and is never stopped: dropped with the enemy, and it allocates nothing.
        Runtime.Scheduler.Post(HurtDuration, static e => ((Enemy7)e).Flee(), this, false, Node);
    }

    private void Flee()
    {
        if (!IsDead) StateMachine.ChangeState(MoveState.Instance);
    }

    public override void DoMoveEnter() => animator?.SetBool("move", true);

    public override void DoMove(float dt)
    {
        if (Math.Abs(PosX - Hero.PosX) < Hero.HarfWidth + HarfWidth + MoveRange) Step(Speed * dt, forwardRight);
        else StateMachine.ChangeState(IdleState.Instance);
    }

    public override IActor GetActorForward() => Hero;
}
