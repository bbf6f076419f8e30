using Engine;

namespace vx;

/// <summary>One entry of a model's state list: an animator state and the skeletal animations it plays.</summary>
public sealed class StateNameToAnimationReference
{
    /// <summary>The animator state's short name.</summary>
    public string stateName = "";

    public SkeletalAnimation? animation;

    /// <summary>The recovery animation played after a held attack pose, when there is one.</summary>
    public SkeletalAnimation? transition;

    public override string ToString() => stateName;
}
