namespace Engine;

/// <summary>
/// What a routine can yield. Yielding null waits for the next frame; an <see cref="AsyncOperation"/> waits for it
/// to finish; a <see cref="Routine"/> or an enumerator waits for that routine to end.
/// </summary>
public abstract class Wait
{
    /// <summary>Waits for the next frame (the same as yielding null).</summary>
    public static readonly Wait NextFrame = new NextFrameWait();

    /// <summary>Resumes after the after-frame hooks of the current frame.</summary>
    public static readonly Wait EndOfFrame = new EndOfFrameWait();

    public static WaitSeconds Seconds(float seconds) => new(seconds);
    public static WaitRealSeconds RealSeconds(float seconds) => new(seconds);
    public static WaitUntil Until(Func<bool> condition) => new(condition);

    private sealed class NextFrameWait : Wait { }
    private sealed class EndOfFrameWait : Wait { }
}

/// <summary>Waits scaled seconds: frozen while the time scale is 0.</summary>
public sealed class WaitSeconds(float seconds) : Wait
{
    public float Duration { get; } = seconds;
}

/// <summary>Waits real seconds, whatever the time scale.</summary>
public sealed class WaitRealSeconds(float seconds) : Wait
{
    public float Duration { get; } = seconds;
}

/// <summary>Resumes on the first frame on which the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition) : Wait
{
    public Func<bool> Condition { get; } = condition;
}
