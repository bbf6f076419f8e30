using Engine;

namespace vx;

/// <summary>The root component of the lobby scene: brings the services up and pumps them every frame.</summary>
public sealed partial class GameMain : Component
{
    public static GameMain? Instance
    {
        get => Runtime.Current.Registry.Find<GameMain>();
        set => Runtime.Current.Registry.Set(value);
    }

    /// <summary>The main-thread queue; the list object is also its lock.</summary>
    public readonly List<Action> pendingAction = new();

    // Actions queued before the root component exists, per runtime.
    private static List<Action> orphanQueue => Runtime.Current.Registry.Get<EarlyActions>().queue;

    private sealed class EarlyActions
    {
        public readonly List<Action> queue = new();
    }

    /// <summary>Plays a clip once at volume 1 on <see cref="audioSource"/>; nothing without a clip or a source.</summary>
    public void PlaySound(AudioClip? clip)
    {
        if (clip != null) audioSource?.PlayOnce(clip, 1f);
    }

    /// <summary>Any thread: the action runs on the main thread during a later frame.</summary>
    public static void Invoke(Action action)
    {
        var main = Instance;
        var queue = main != null ? main.pendingAction : orphanQueue;
        lock (queue) queue.Add(action);
    }

    /// <summary>Actions queued before the root component existed join its queue, so no worker result is lost.</summary>
    private void AdoptEarlyActions()
    {
        lock (orphanQueue)
        {
            if (orphanQueue.Count == 0) return;
            lock (pendingAction) pendingAction.InsertRange(0, orphanQueue);
            orphanQueue.Clear();
        }
    }

    /// <summary>
    /// Runs every queued action once, in order. An action that throws is logged and the rest still run; the queue
    /// is taken out under the lock first, so a failure never makes earlier actions run again.
    /// </summary>
    public void InvokePending()
    {
        if (orphanQueue.Count > 0) AdoptEarlyActions();
        Action[] batch;
        lock (pendingAction)
        {
            if (pendingAction.Count == 0) return;
            batch = pendingAction.ToArray();
            pendingAction.Clear();
        }
        foreach (var a in batch)
        {
            try { a(); }
            catch (Exception e) { Log.Error($"[zt] queued action failed: {e}"); }
        }
    }
}
