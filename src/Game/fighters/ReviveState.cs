/*
 * Keeps the elapsed time in the actor, so the shared instance holds no data of its own, and goes
 * to idle once the revive duration is reached.
 */
namespace vx;

/// <summary>Coming back; lasts <see cref="IActor.ReviveDuration"/>.</summary>
public sealed class ReviveState : IState
{
    private static readonly ReviveState instance = new();

    private ReviveState() { }

    public static ReviveState Instance => instance;

    public void Enter(IActor actor)
    {
        // Time left from an earlier state would cut the revive short.
        actor.TimeExitState = 0f;
        actor.DoReviveEnter();
    }

    public void Execute(IActor actor, float deltaTime)
    {
        actor.TimeExitState += deltaTime;
        actor.DoRevive(deltaTime);
        if (actor.TimeExitState >= actor.ReviveDuration) actor.StateMachine.ChangeState(IdleState.Instance);
    }

    public void Exit(IActor actor) => actor.DoReviveExit();
}
