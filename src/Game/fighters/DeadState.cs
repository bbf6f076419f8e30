namespace vx;

/// <summary>
/// Dead. Never leaves by itself: from the tick on which <see cref="IActor.DeadDuration"/> is reached it runs the
/// dead-exit action on every tick while it stays current. Each actor's dead-exit action ends that or does no harm.
/// </summary>
public sealed class DeadState : IState
{
    private static readonly DeadState instance = new();

    private DeadState() { }

    public static DeadState Instance => instance;

    public void Enter(IActor actor)
    {
        actor.TimeExitState = 0f;
        actor.DoDeadEnter();
    }

    public void Execute(IActor actor, float deltaTime)
    {
        actor.TimeExitState += deltaTime;
        actor.DoDead(deltaTime);
        if (actor.TimeExitState >= actor.DeadDuration) actor.DoDeadExit();
    }

    public void Exit(IActor actor) => actor.DoDeadExit();
}
