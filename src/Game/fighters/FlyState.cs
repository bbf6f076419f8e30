/*
 * Keeps no data of its own: the one shared instance times each flight in the actor's
 * TimeExitState, so many actors can fly at once.
 */
namespace vx;

/// <summary>Flung through the air; lasts <see cref="IActor.ReviveDuration"/>.</summary>
public sealed class FlyState : IState
{
    private static readonly FlyState instance = new();

    private FlyState() { }

    public static FlyState Instance => instance;

    public void Enter(IActor actor)
    {
        actor.TimeExitState = 0f;
        actor.DoFlyEnter();
    }

    public void Execute(IActor actor, float deltaTime)
    {
        actor.TimeExitState += deltaTime;
        actor.DoFly(deltaTime);
        // DoFly has already run for the tick that ends the flight.
        if (actor.TimeExitState >= actor.ReviveDuration) actor.StateMachine.ChangeState(IdleState.Instance);
    }

    public void Exit(IActor actor) => actor.DoFlyExit();
}
