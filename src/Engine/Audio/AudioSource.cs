namespace Engine;

/// <summary>
/// Plays clips on an object. <see cref="Play"/> starts the source's own clip (replacing what it played);
/// <see cref="PlayOnce"/> adds a sound without touching the current one. Plays are recorded by the runtime's
/// <see cref="AudioSystem"/>; a disabled or inactive source plays nothing. The playback clock runs on real time and
/// stops during the global pause.
/// </summary>
public sealed class AudioSource : Component
{
    private float volume = 1f;
    private double startedAt;
    private bool playing;

    public AudioClip? Clip { get; set; }

    /// <summary>0 to 1.</summary>
    public float Volume
    {
        get => volume;
        set => volume = Math.Clamp(value, 0f, 1f);
    }

    public bool Loop { get; set; }

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/> or the end of a clip that does not loop.</summary>
    public bool IsPlaying => playing && Clip != null && (Loop || Elapsed < Clip.Length);

    /// <summary>Seconds into the current clip.</summary>
    public float Time
    {
        get
        {
            if (!playing || Clip == null) return 0f;
            float t = Elapsed;
            return Loop && Clip.Length > 0f ? t % Clip.Length : MathF.Min(t, Clip.Length);
        }
    }

    // The source's path as its plays record it, made again only when the object was moved or renamed.
    private string? path;

    internal string RecordedPath => path != null && Node.HasPathFromRoot(path) ? path : path = Node.PathFromRoot;

    private float Elapsed => (float)(Runtime.Audio.PlaybackTime - startedAt);

    public void Play()
    {
        if (Clip == null || !CanPlay()) return;
        playing = true;
        startedAt = Runtime.Audio.PlaybackTime;
        Runtime.Audio.Record(this, Clip, volume, oneShot: false);
    }

    public void Stop() => playing = false;

    /// <summary>Plays a clip once at a volume (0 to 1) beside whatever the source plays.</summary>
    public void PlayOnce(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null)
        {
            Log.Warning($"AudioSource on '{Node.PathFromRoot}' was asked to play no clip.");
            return;
        }
        if (!CanPlay()) return;
        Runtime.Audio.Record(this, clip, Math.Clamp(volumeScale, 0f, 1f), oneShot: true);
    }

    private bool CanPlay()
    {
        if (IsActiveAndEnabled) return true;
        Log.Warning($"AudioSource on '{Node.PathFromRoot}' is inactive and cannot play.");
        return false;
    }

    protected internal override void OnDisable() => playing = false;
}
