using System.Numerics;
using Engine;

namespace vx;

/// <summary>
/// Charges in a straight line, pushing the hero along and hurting him while it touches him, then rests and
/// charges again toward him.
/// </summary>
public class Enemy10 : EnemyNear
{
    public float moveDis;
    public float nearTime;

    private CallHandle? rest;
    private CallHandle? spareRest;
    private Action? charge;

    public override void OnInit()
    {
        isCanOverlap = true;
        base.OnInit();
        var p = TransSelf.Position;
        TransSelf.Position = new Vector3(Hero.IconPos.X + GetPosX() * 0.01f, p.Y, p.Z);
        TurnToHero();
        StateMachine.ChangeState(MoveState.Instance);
    }

    public override void CheckDir() { }

    public override void CheckAI() { }

    public override void DoMoveEnter()
    {
        moveDis = 0f;
        animator?.SetBool("move", true);
    }

    public override void DoMove(float dt)
    {
        forwardActor ??= Hero;
        float step = Speed * dt;
        Step(step, forwardRight);
        moveDis += step;
        if (GapTo(forwardActor) <= TouchGap)
        {
            Hero.MoveDir(new Vector3(forwardRight ? step : -step, 0f, 0f));
            nearTime += dt;
            if (nearTime > AtkInterval)
            {
                nearTime = 0f;
                Hero.OnHurt(this, false);
            }
        }
        if (moveDis >= Para(0) * 0.01f)
        {
            StateMachine.ChangeState(IdleState.Instance);
            Rest();
        }
    }

    // The rest before the next charge; a hit starts it again from its beginning.
    private void Rest()
    {
        Runtime.Scheduler.DelayAfresh(ref rest, ref spareRest, Para(1), charge ??= Charge, false, this);
    }

    private void Charge()
    {
        spareRest ??= rest;
        rest = null;
        if (IsDead) return;
        TurnToHero();
        StateMachine.ChangeState(MoveState.Instance);
    }

    public override void OnHurt(long damage, bool byAttack)
    {
        base.OnHurt(damage, byAttack);
        Rest();
    }
}
