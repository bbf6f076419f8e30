namespace vx;

/// <summary>The new-user guide: numbered steps, done ones recorded in the player record.</summary>
public sealed partial class DataMgr
{
    private readonly GuideSteps guideSteps = new();

    /// <summary>
    /// False, showing nothing, when step <paramref name="id"/> is done (any non-zero state) and
    /// <paramref name="checkLocal"/> is set; otherwise true, and the step's bubble opens when <paramref name="open"/> is set.
    /// One step is on screen at a time: a step asked for while another is up waits until that one's action has run,
    /// unless the one up is covered by another window, when it gives way.
    /// </summary>
    public bool CheckNewUser(int id, Action? onComplete, bool open, Engine.Image? mask, bool checkLocal)
    {
        if (checkLocal && IsNewUserDone(id)) return false;
        if (open) guideSteps.Ask(new GuideSteps.Step(id, onComplete, mask, checkLocal), this);
        return true;
    }

    /// <summary>Whether a guide bubble is showing.</summary>
    public bool IsNewUserGuide() => NewUserWindow.isActive;

    private bool IsNewUserDone(int id) => playerData.newUserState.TryGetValue(id, out var done) && done != 0;

    /// <summary>
    /// The step on screen and the steps waiting for it, in the order they were asked for. A step is on screen from
    /// its opening until its action has run, so the steps an action raises queue behind those already waiting.
    /// A step waits only behind one the player can reach: a step covered by another window (which may itself be
    /// waiting for a step, as the hatching show waits for its own) gives way to the next step, which shows on top,
    /// and shows again, on top, once the waiting steps (those the one on top raises too) are done.
    /// The queue lives only as long as the game runs: a step still waiting when it ends was never recorded.
    /// </summary>
    private sealed class GuideSteps
    {
        public sealed record Step(int Id, Action? OnComplete, Engine.Image? Mask, bool CheckLocal);

        private Step? current;
        private NewUserWindow? currentWindow;
        private bool currentDone;
        private readonly Queue<Step> waiting = new();
        // Steps that gave way under a window, the latest first.
        private readonly Stack<Step> covered = new();

        public void Ask(Step step, DataMgr hub)
        {
            if (current == null)
            {
                Open(step, hub);
                return;
            }
            // A step already up or waiting is not queued again; one asked for again by its own action is a new showing.
            if (current.Id == step.Id && !currentDone) return;
            foreach (var queued in waiting)
                if (queued.Id == step.Id) return;
            foreach (var queued in covered)
                if (queued.Id == step.Id) return;
            waiting.Enqueue(step);
            GiveWayIfCovered(hub);
        }

        private void Open(Step step, DataMgr hub)
        {
            current = step;
            currentDone = false;
            var window = Utils.OpenNewUser(step.Id, () =>
            {
                currentDone = true;
                // The flag stays up while the next step is about to come, so that pop-ups go on waiting.
                if (HasStepToShow(hub)) NewUserWindow.isActive = true;
                try { step.OnComplete?.Invoke(); }
                finally { Finished(step, hub); }
            }, step.Mask);
            currentWindow = window;
            // Closed without the player completing it, its action never comes: the next step must not wait for it.
            window.Dismissed += w => { if (!((NewUserWindow)w).IsCompleted) Finished(step, hub); };
            // Covered later by a window that may wait for a step already waiting: looked at once the window is up.
            window.Covered += () => Engine.Runtime.Current.Scheduler.Delay(0f, () => GiveWayIfCovered(hub), realTime: true, owner: window);
        }

        /// <summary>
        /// When the step on screen is under another window and a step waits, the step on screen is set aside,
        /// unrecorded, and the waiting step shows on top: nothing waits behind a step it covers.
        /// </summary>
        private void GiveWayIfCovered(DataMgr hub)
        {
            if (current == null || currentDone || currentWindow is not { } window || !IsCovered(window)) return;
            if (NextWaiting(hub) is not { } step) return;
            // A fresh record: the dismissal of the covered window must not finish its next showing.
            covered.Push(current with { });
            current = null;
            currentWindow = null;
            window.Dismiss();
            Open(step, hub);
        }

        private static bool IsCovered(NewUserWindow window) =>
            window.Exists && !window.IsDismissing && !window.IsCompleted && window.Manager?.Top is { } top && top != window;

        private void Finished(Step step, DataMgr hub)
        {
            if (!ReferenceEquals(current, step)) return;
            current = null;
            currentWindow = null;
            if ((NextWaiting(hub) ?? NextCovered(hub)) is { } next) Open(next, hub);
            else NewUserWindow.isActive = false;
        }

        private bool HasStepToShow(DataMgr hub)
        {
            foreach (var step in waiting)
                if (!Skipped(step, hub)) return true;
            foreach (var step in covered)
                if (!Skipped(step, hub)) return true;
            return false;
        }

        // The next waiting step, or the latest that gave way, not recorded meanwhile; those recorded are dropped.
        private Step? NextWaiting(DataMgr hub)
        {
            while (waiting.TryDequeue(out var step))
                if (!Skipped(step, hub)) return step;
            return null;
        }

        private Step? NextCovered(DataMgr hub)
        {
            while (covered.TryPop(out var step))
                if (!Skipped(step, hub)) return step;
            return null;
        }

        // Recorded while it waited: it is not shown again, as when it is asked for once done.
        private static bool Skipped(Step step, DataMgr hub) => step.CheckLocal && hub.IsNewUserDone(step.Id);
    }
}
