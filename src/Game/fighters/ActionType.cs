namespace vx;

/// <summary>What kind of action a hero animator state shows; only <see cref="Attack"/> changes how it plays.</summary>
public enum ActionType
{
    Normal = 0,
    Attack = 1,
    Hurt = 2,
    Jump = 3,
}
