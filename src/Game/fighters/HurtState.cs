/*
 * Times a hit reaction on the actor's own clock: entry zeroes TimeExitState, every tick adds to
 * it, and reaching HurtDuration hands the machine to IdleState, all through one shared instance.
 */
namespace vx;

/// <summary>Reeling from a hit; lasts <see cref="IActor.HurtDuration"/>.</summary>
public sealed class HurtState : IState
{
    private static readonly HurtState instance = new();

    private HurtState() { }

    public static HurtState Instance => instance;

    public void Enter(IActor actor)
    {
        actor.TimeExitState = 0f;
        actor.DoHurtEnter();
    }

    public void Execute(IActor actor, float deltaTime)
    {
        actor.TimeExitState += deltaTime;
        if (actor.TimeExitState >= actor.HurtDuration) actor.StateMachine.ChangeState(IdleState.Instance);
    }

    public void Exit(IActor actor) { }
}
