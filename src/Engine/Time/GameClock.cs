namespace Engine;

/// <summary>
/// Frame time as the game sees it. Real time advances by whatever step the host gives; game time is
/// real time multiplied by the time scale, so a scale of 0 freezes game time while real time goes on.
/// </summary>
public sealed class GameClock
{
    private float timeScale = 1f;

    /// <summary>Real seconds the host adds per frame when it is not told otherwise.</summary>
    public float FixedStep { get; set; } = 1f / 60f;

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0f ? 0f : value;
    }

    /// <summary>Scaled seconds of the current frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real seconds of the current frame.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since start.</summary>
    public double GameTime { get; private set; }

    /// <summary>Real seconds since start.</summary>
    public double RealTimeSinceStartup { get; private set; }

    /// <summary>Frames the game asks for per second; -1 means the platform default. The host may read it to pick its step.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>Frames begun so far; the first frame is 1.</summary>
    public int FrameCount { get; private set; }

    internal void Advance(float realDelta)
    {
        if (realDelta < 0f) realDelta = 0f;
        FrameCount++;
        UnscaledDeltaTime = realDelta;
        DeltaTime = realDelta * timeScale;
        RealTimeSinceStartup += realDelta;
        GameTime += DeltaTime;
    }
}
