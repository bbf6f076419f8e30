using Engine;

namespace vx;

/// <summary>
/// Behaviour of the hero's animator states: plays the state's skeletal animation on entry and, when a one-shot
/// ends, freezes its last pose for <see cref="lockframe"/> frames of real time, settles the skeleton and fires the
/// animator trigger "end" so that the graph moves on.
/// </summary>
public sealed class StateToAnimationHandle : StateBehaviour
{
    public bool loop;
    public ActionType type;
    public int lockframe;

    public AnimationHandle? animationBinder;
    public bool initialized;

    private Animator? animator;
    private StateNameToAnimationReference? foundState;
    private int layer;
    private TrackEntry? entry;
    private bool afterLock;
    private Action<TrackEntry>? onComplete;
    private Action? onLockEnd;
    private CallHandle? lockCall;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (!initialized)
        {
            initialized = true;
            animationBinder = animator.GetComponent<AnimationHandle>();
            onComplete = OnEntryComplete;
            onLockEnd = OnLockEnd;
        }
        this.animator = animator;
        var binder = animationBinder;
        if (binder == null) return;
        binder.DropPendingLock();
        if (!loop) animator.ResetTrigger("end");
        foundState = binder.GetStateReference(stateInfo.ShortNameHash);
        layer = layerIndex;
        if (type == ActionType.Attack)
        {
            // A held end pose of the previous attack must not show under the new one.
            if (binder.LastState != null) binder.ClearSkeletonState();
            binder.LastState = null;
        }
        entry = binder.PlayAnimationForState(foundState, layerIndex, loop);
        if (entry != null && !loop) entry.Completed += onComplete;
    }

    private void OnEntryComplete(TrackEntry completed)
    {
        if (!ReferenceEquals(completed, entry) || animationBinder is not { } binder) return;
        entry = null;
        if (lockframe <= 0)
        {
            afterLock = false;
            Settle();
            return;
        }
        binder.Player.TimeScale = 0f;
        // The hold after every attack: the handle of the last one, over by now, is used again.
        var handle = lockCall = binder.Runtime.Scheduler.DelayAgain(lockCall, lockframe * Utils.FrameTime, onLockEnd!, realTime: true, owner: binder);
        binder.pendingLock = handle;
        binder.coLockFrame = handle;
    }

    private void OnLockEnd()
    {
        if (animationBinder is { } binder)
        {
            binder.pendingLock = null;
            binder.coLockFrame = null;
        }
        if (!animator.IsAlive()) return;
        afterLock = true;
        Settle();
    }

    private void Settle()
    {
        var binder = animationBinder!;
        if (type == ActionType.Attack && binder.AtkEndLockTime > 0f)
        {
            // The hero ends this hold himself once he has idled long enough.
            binder.LastState = foundState;
            animator!.SetTrigger("end");
            return;
        }
        if (type == ActionType.Attack && binder.LastState?.transition is { } transition)
            binder.PlayTransitionThenTarget(transition, layer, forgetLastState: false);
        else
            binder.ReturnToTarget();
        if (afterLock) binder.Player.TimeScale = Utils.AnimSpeed;
        animator!.SetTrigger("end");
    }
}
