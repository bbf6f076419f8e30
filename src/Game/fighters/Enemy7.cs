using System.Numerics;
using Engine;

namespace vx;

/// <summary>Never attacks: it stands until struck, then runs away from the hero until it is out of reach.</summary>
public class Enemy7 : EnemyNear
{
    private Action? flee;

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
        Runtime.Scheduler.Delay(HurtDuration, flee ??= Flee, false, this);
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
