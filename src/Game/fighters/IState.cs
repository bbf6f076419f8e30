namespace vx;

/// <summary>A state of the fighters' machine. States hold no data, so one instance serves every actor.</summary>
public interface IState
{
    void Enter(IActor actor);
    void Execute(IActor actor, float deltaTime);
    void Exit(IActor actor);
}
