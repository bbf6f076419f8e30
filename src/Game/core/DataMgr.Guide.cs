namespace vx;

/// <summary>The new-user guide: numbered steps, done ones recorded in the player record.</summary>
public sealed partial class DataMgr
{
    private readonly GuideSteps guideSteps = new();

    /// <summary>
    /// False, showing nothing, when step <paramref name="id"/> is done (any non-zero state) and
    /// <paramref name="checkLocal"/> is set; otherwise true, and the step's bubble opens when <paramref name="open"/> is set.
    /// One step is on screen at a time: a step asked for while another is up waits until that one's action has run.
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
    /// The queue lives only as long as the game runs: a step still waiting when it ends was never recorded.
    /// </summary>
    private sealed class GuideSteps
    {
        public sealed record Step(int Id, Action? OnComplete, Engine.Image? Mask, bool CheckLocal);

        private Step? current;
        private bool currentDone;
        private readonly Queue<Step> waiting = new();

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
            waiting.Enqueue(step);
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
            // Closed without the player completing it, its action never comes: the next step must not wait for it.
            window.Dismissed += w => { if (!((NewUserWindow)w).IsCompleted) Finished(step, hub); };
        }

        private void Finished(Step step, DataMgr hub)
        {
            if (!ReferenceEquals(current, step)) return;
            current = null;
            while (waiting.Count > 0)
            {
                var next = waiting.Dequeue();
                if (Skipped(next, hub)) continue;
                Open(next, hub);
                return;
            }
            NewUserWindow.isActive = false;
        }

        private bool HasStepToShow(DataMgr hub)
        {
            foreach (var step in waiting)
                if (!Skipped(step, hub)) return true;
            return false;
        }

        // Recorded while it waited: it is not shown again, as when it is asked for once done.
        private static bool Skipped(Step step, DataMgr hub) => step.CheckLocal && hub.IsNewUserDone(step.Id);
    }
}
