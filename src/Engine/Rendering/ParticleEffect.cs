namespace Engine;

/// <summary>
/// A particle system stand-in: it plays or not, and while playing its simulated time runs with the frame's scaled
/// time step times <see cref="SimulationSpeed"/> (every-frame hook, step 4). It starts playing when enabled, unless
/// <see cref="PlayOnEnable"/> is off, and stops when disabled.
/// </summary>
public sealed class ParticleEffect : Component
{
    public float SimulationSpeed { get; set; } = 1f;

    public bool PlayOnEnable { get; set; } = true;

    public bool IsPlaying { get; private set; }

    /// <summary>Seconds simulated since it last started.</summary>
    public float Time { get; private set; }

    /// <summary>Starts from the beginning unless it is already playing.</summary>
    public void Play()
    {
        if (IsPlaying) return;
        IsPlaying = true;
        Time = 0f;
    }

    public void Stop() => IsPlaying = false;

    protected internal override void OnEnable()
    {
        if (PlayOnEnable) Play();
    }

    protected internal override void OnDisable() => IsPlaying = false;

    protected internal override void OnUpdate()
    {
        if (IsPlaying) Time += Runtime.Time.DeltaTime * SimulationSpeed;
    }
}
