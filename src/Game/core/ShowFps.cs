using Engine;
using vx;

/// <summary>Shows the average frame rate on a label, refreshed once a second of game time.</summary>
public sealed class ShowFps : Component
{
    /// <summary>The text the rate is written to (set in the scene).</summary>
    public Label? label;

    /// <summary>The frame-rate statistics, taken on the first frame.</summary>
    public FPS? fps;

    /// <summary>Seconds accumulated since the last refresh.</summary>
    public float time;

    protected override void OnStart() => fps = FPS.Instance;

    protected override void OnUpdate()
    {
        time += Runtime.Time.DeltaTime;
        if (time <= 1f) return;
        time = 0f;
        if (label != null && fps != null) label.Text = ConstString.GetConstStr(fps.averageFPS, false);
    }
}
