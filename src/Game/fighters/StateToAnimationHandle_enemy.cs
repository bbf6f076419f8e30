/*
 * Plays a state's animation on entry and tells the animator when a one-shot is over. OnStateEnter
 * subscribes OnEntryComplete to the one-shot's track entry; completion settles at once or, with a
 * positive lockframe, stops the player and schedules OnLockEnd, which settles later. Settle either
 * records the attack state as held or returns to the looping animation, then fires "end". The hold
 * and the freeze are recorded on the binder, as LastState and pendingLock.
 */
using Engine;

namespace vx;

/// <summary>
/// Behaviour of the enemies' animator states: like <see cref="StateToAnimationHandle"/>, but nothing can cut an
/// enemy's pose freeze short and every one-shot settles back to the looping animation before "end".
/// </summary>
public sealed class StateToAnimationHandle_enemy : StateBehaviour
{
    public bool loop;
    public bool isAttack;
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
        // An "end" still set from before could move the graph on before this one-shot has played.
        if (!loop) animator.ResetTrigger("end");
        foundState = binder.GetStateReference(stateInfo.ShortNameHash);
        layer = layerIndex;
        if (isAttack) binder.LastState = null;
        entry = binder.PlayAnimationForState(foundState, layerIndex, loop);
        if (entry != null && !loop) entry.Completed += onComplete;
    }

    private void OnEntryComplete(TrackEntry completed)
    {
        // The completion of an entry that a later state entry has replaced is ignored, as is a
        // second one, since entry is null by then.
        if (!ReferenceEquals(completed, entry) || animationBinder is not { } binder) return;
        entry = null;
        if (lockframe <= 0)
        {
            afterLock = false;
            Settle();
            return;
        }
        // The player stands still from here, so the wait runs in real time: a lockframe of 3 lasts
        // 3 * Utils.FrameTime.
        binder.Player.TimeScale = 0f;
        // The hold after every attack: the handle of the last one, over by now, is used again.
        binder.pendingLock = lockCall = binder.Runtime.Scheduler.DelayAgain(lockCall, lockframe * Utils.FrameTime, onLockEnd!, realTime: true, owner: binder);
    }

    private void OnLockEnd()
    {
        if (animationBinder is { } binder) binder.pendingLock = null;
        if (!animator.IsAlive()) return;
        afterLock = true;
        Settle();
    }

    private void Settle()
    {
        var binder = animationBinder!;
        if (isAttack && binder.AtkEndLockTime > 0f)
        {
            binder.LastState = foundState;
        }
        else
        {
            if (binder.LastState?.transition is { } transition) binder.PlayTransitionThenTarget(transition, layer, forgetLastState: false);
            else binder.ReturnToTarget();
            // Without a freeze the time scale was not touched here, so there is nothing to
            // restore.
            if (afterLock) binder.Player.TimeScale = Utils.AnimSpeed;
        }
        animator!.SetTrigger("end");
    }
}
