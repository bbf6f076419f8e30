/*
 * Times the dodge on the actor's TimeExitState: entry zeroes it before DoJumpEnter, every tick
 * adds the frame time, and reaching Utils.TimeJump hands the machine to IdleState; leaving does
 * nothing.
 */
namespace vx;

/// <summary>The dodge: lasts <see cref="Utils.TimeJump"/> whatever the actor's lengths are.</summary>
public sealed class JumpState : IState
{
    private static readonly JumpState instance = new();

    private JumpState() { }

    public static JumpState Instance => instance;

    public void Enter(IActor actor)
    {
        actor.TimeExitState = 0f;
        actor.DoJumpEnter();
    }

    public void Execute(IActor actor, float deltaTime)
    {
        actor.TimeExitState += deltaTime;
        if (actor.TimeExitState >= Utils.TimeJump) actor.StateMachine.ChangeState(IdleState.Instance);
    }

    public void Exit(IActor actor) { }
}
