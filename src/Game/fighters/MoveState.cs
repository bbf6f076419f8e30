namespace vx;

/// <summary>Walking. Leaves the timer alone, so an actor reading it here sees what the previous state left.</summary>
public sealed class MoveState : IState
{
    private static readonly MoveState instance = new();

    private MoveState() { }

    public static MoveState Instance => instance;

    public void Enter(IActor actor) => actor.DoMoveEnter();

    public void Execute(IActor actor, float deltaTime) => actor.DoMove(deltaTime);

    public void Exit(IActor actor) => actor.DoMoveExit();
}
