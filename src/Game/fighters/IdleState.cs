/*
 * Counts standing time on the actor and calls DoIdle every tick; a change of state has to be
 * requested from outside this code.
 */
namespace vx;

/// <summary>Standing. Never leaves by itself.</summary>
public sealed class IdleState : IState
{
    private static readonly IdleState instance = new();

    private IdleState() { }

    public static IdleState Instance => instance;

    public void Enter(IActor actor) => actor.TimeExitState = 0f;

    public void Execute(IActor actor, float deltaTime)
    {
        actor.TimeExitState += deltaTime;
        actor.DoIdle();
    }

    public void Exit(IActor actor) => actor.DoIdleExit();
}
