namespace vx;

/// <summary>Close combat that turns its back on the hero after every attack, and walks only while it faces him.</summary>
public class Enemy8 : EnemyNear
{
    public override void OnInit()
    {
        base.OnInit();
        TurnToHero();
    }

    public override void CheckDir() { }

    public override void DoAttackExit()
    {
        base.DoAttackExit();
        Face(!forwardRight);
    }

    public override void CheckAI()
    {
        if (FacesHero())
        {
            base.CheckAI();
            return;
        }
        // Facing away it still counts its interval within attack range, so it can strike again and turn back.
        float gap = GapToHero();
        CountInterval(gap);
        if (canAttack && gap < MoveRange) StateMachine.ChangeState(AttackState.Instance);
    }

    public override void DoMove(float dt)
    {
        if (FacesHero()) base.DoMove(dt);
    }
}
