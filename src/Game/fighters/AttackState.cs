namespace vx;

/// <summary>One attack; back to idle once <see cref="IActor.AtkDuration"/> has passed.</summary>
public sealed class AttackState : IState
{
    private static readonly AttackState instance = new();

    private AttackState() { }

    public static AttackState Instance => instance;

    public void Enter(IActor actor)
    {
        actor.TimeExitState = 0f;
        actor.TimeAtkCheck = 0f;
        actor.DoAttackEnter();
    }

    public void Execute(IActor actor, float deltaTime)
    {
        actor.TimeExitState += deltaTime;
        actor.TimeAtkCheck += deltaTime;
        actor.DoAttack(deltaTime);
        // Read after the action, so a length changed during this tick counts at once.
        if (actor.TimeExitState >= actor.AtkDuration) actor.StateMachine.ChangeState(IdleState.Instance);
    }

    public void Exit(IActor actor) => actor.DoAttackExit();
}
