namespace vx;

/// <summary>Ranged and keeping its distance: it backs away while the hero is too near and shoots when it can.</summary>
public class Enemy4 : EnemyFar
{
    public override void OnInit() => base.OnInit();

    private float FleeDistance => Para(0) * 0.01f;

    public override void CheckAI()
    {
        float gap = GapToHero();
        // The interval counts within attack range here too, or the enemy would shoot once and never again.
        CountInterval(gap);
        if (gap < MoveRange && canAttack) StateMachine.ChangeState(AttackState.Instance);
        else StateMachine.ChangeState(MoveState.Instance);
    }

    public override void DoMoveEnter()
    {
        float d = Math.Abs(PosX - Hero.PosX);
        if (BeyondMoveRange() || d < FleeDistance) animator?.SetBool("move", true);
        else StateMachine.ChangeState(IdleState.Instance);
    }

    public override void DoMove(float dt)
    {
        float d = Math.Abs(PosX - Hero.PosX);
        if (BeyondMoveRange()) Step(Speed * dt, forwardRight);
        else if (d < FleeDistance + Hero.HarfWidth + HarfWidth) Step(Speed * dt, !forwardRight);
        else StateMachine.ChangeState(IdleState.Instance);
    }
}
