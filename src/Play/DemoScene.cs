using Engine;

namespace Play;

/// <summary>A stand-in lobby until the game's own start-up is in: one object that reports each simulated second.</summary>
internal static class DemoScene
{
    public static void Build(Scene scene)
    {
        var root = new Node("GameRoot");
        root.AddComponent<Heartbeat>();
    }

    private sealed class Heartbeat : Component
    {
        protected override void OnStart()
        {
            Log.Info($"scene '{Node.Scene.Name}' started");
            Runtime.Scheduler.Repeat(1f, () => Log.Info($"second {Runtime.Time.GameTime:0} (frame {Runtime.Time.FrameCount})"), owner: this);
        }
    }
}
