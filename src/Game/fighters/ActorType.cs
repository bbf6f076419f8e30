namespace vx;

/// <summary>Which kind of fighter an actor is.</summary>
public enum ActorType
{
    Hero = 0,
    Pet = 1,
    Enemy = 2,
}
