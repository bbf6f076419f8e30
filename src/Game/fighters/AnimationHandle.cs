using Engine;

namespace vx;

/// <summary>
/// The bridge on an actor's model between its animator, which the game drives with triggers, and its skeletal
/// animations, which draw it: maps each animator state to the animation it plays. The state behaviours
/// (<see cref="StateToAnimationHandle"/>, <see cref="StateToAnimationHandle_enemy"/>) do the playing.
/// </summary>
public sealed class AnimationHandle : Component
{
    public SkeletonPlayer? skeletonAnimation;

    public List<StateNameToAnimationReference> statesAndAnimations = new();

    /// <summary>State short-name hash to its entry; built at creation.</summary>
    public Dictionary<int, StateNameToAnimationReference> dicStates = new();

    /// <summary>The hero's running end-pose lock, which a click may cut short.</summary>
    public CallHandle? coLockFrame;

    /// <summary>The animation the last looping state started; one-shots go back to it.</summary>
    public SkeletalAnimation? TargetAnimation;

    /// <summary>The attack state whose end pose is being held.</summary>
    public StateNameToAnimationReference? LastState;

    /// <summary>How long the hero holds the end pose of the current attack; 0 is no hold (and always 0 for others).</summary>
    public float AtkEndLockTime;

    /// <summary>The pose freeze now running, whichever behaviour started it.</summary>
    internal CallHandle? pendingLock;

    public Skeleton Skeleton => Player.Skeleton;

    public SkeletonPlayer Player => skeletonAnimation ?? throw new InvalidOperationException($"AnimationHandle on '{Node.PathFromRoot}' has no skeletal animation.");

    protected override void OnCreate()
    {
        skeletonAnimation ??= GetComponent<SkeletonPlayer>();
        if (skeletonAnimation == null) throw new InvalidOperationException($"AnimationHandle on '{Node.PathFromRoot}' finds no SkeletonPlayer.");
        skeletonAnimation.TimeScale = Utils.AnimSpeed;
        dicStates = new Dictionary<int, StateNameToAnimationReference>(statesAndAnimations.Count);
        for (int i = 0; i < statesAndAnimations.Count; i++)
        {
            var entry = statesAndAnimations[i];
            if (!dicStates.TryAdd(Animator.HashOf(entry.stateName), entry))
                throw new InvalidOperationException($"AnimationHandle on '{Node.PathFromRoot}': statesAndAnimations[{i}] names state '{entry.stateName}' a second time.");
        }
    }

    /// <summary>Faces the model: right for a positive value, left for a negative one; 0 leaves it.</summary>
    public void SetFlip(float horizontal)
    {
        if (horizontal == 0f) return;
        Skeleton.ScaleX = horizontal > 0f ? 1f : -1f;
    }

    /// <summary>
    /// Plays a state's animation. A one-shot clears every track and starts on track 0 (whatever the layer) and its
    /// entry comes back; a loop starts on the layer's track, becomes <see cref="TargetAnimation"/> and gives nothing.
    /// </summary>
    public TrackEntry? PlayAnimationForState(StateNameToAnimationReference? stateReference, int layerIndex, bool loop)
    {
        if (stateReference?.animation == null) return null;
        var state = Player.State;
        if (!loop)
        {
            state.ClearTracks();
            return state.Play(0, stateReference.animation.Name, false);
        }
        state.Play(layerIndex, stateReference.animation.Name, true);
        TargetAnimation = stateReference.animation;
        return null;
    }

    public StateNameToAnimationReference? GetStateReference(int shortNameHash) => dicStates.GetValueOrDefault(shortNameHash);

    public SkeletalAnimation? GetCurrentAnimation(int layerIndex) => Player.State.Current(layerIndex)?.Animation;

    /// <summary>Empties the tracks and puts the pose back to the setup pose, leaving the draw order alone.</summary>
    public void ClearSkeletonState() => Player.ClearState(false);

    /// <summary>Back to <see cref="TargetAnimation"/>, looping on track 0, from an empty skeleton state.</summary>
    public void ReturnToTarget()
    {
        ClearSkeletonState();
        if (TargetAnimation != null) Player.State.Queue(0, TargetAnimation.Name, true);
    }

    /// <summary>
    /// Plays <paramref name="transition"/> once on <paramref name="track"/>, then <see cref="TargetAnimation"/>
    /// looping on track 0; <see cref="LastState"/> is forgotten when the transition is over when asked.
    /// </summary>
    public void PlayTransitionThenTarget(SkeletalAnimation transition, int track, bool forgetLastState)
    {
        ClearSkeletonState();
        var entry = Player.State.Play(track, transition.Name, false);
        entry.Completed += forgetLastState ? afterTransitionForget ??= AfterTransitionForget : afterTransition ??= AfterTransition;
    }

    private Action<TrackEntry>? afterTransition;
    private Action<TrackEntry>? afterTransitionForget;

    private void AfterTransition(TrackEntry _) => ReturnToTarget();

    private void AfterTransitionForget(TrackEntry _)
    {
        LastState = null;
        ReturnToTarget();
    }

    /// <summary>
    /// Drops a pose freeze still waiting when the animator enters another state: its late settling would cut the
    /// new state's animation and send an "end" that belongs to no play. The new state plays at normal speed.
    /// </summary>
    internal void DropPendingLock()
    {
        if (pendingLock is not { IsAlive: true } pending) return;
        pending.Kill();
        pendingLock = null;
        if (ReferenceEquals(coLockFrame, pending)) coLockFrame = null;
        if (Player.TimeScale < 0.01f) Player.TimeScale = Utils.AnimSpeed;
    }

    /// <summary>Whether the hero's end-pose lock is still waiting.</summary>
    public bool IsLockRunning => coLockFrame is { IsAlive: true };

    /// <summary>Stops the hero's end-pose lock, when one runs.</summary>
    public void StopLockFrame()
    {
        coLockFrame?.Kill();
        if (ReferenceEquals(pendingLock, coLockFrame)) pendingLock = null;
        coLockFrame = null;
    }
}
