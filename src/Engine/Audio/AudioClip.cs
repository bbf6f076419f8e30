namespace Engine;

public enum AudioFileType { Wav, Ogg }

/// <summary>
/// A sound as far as a headless game needs it: its name, sample rate, channels and length. Nothing is played aloud,
/// so the samples themselves are not kept.
/// </summary>
public sealed class AudioClip
{
    public AudioClip(string name, int frequency, int channels, long samples)
    {
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency));
        Name = name;
        Frequency = frequency;
        Channels = channels;
        Samples = samples;
    }

    public string Name { get; }

    /// <summary>Samples per second of one channel.</summary>
    public int Frequency { get; }

    public int Channels { get; }

    /// <summary>Samples per channel.</summary>
    public long Samples { get; }

    /// <summary>Seconds.</summary>
    public float Length => (float)((double)Samples / Frequency);

    /// <summary>Reads a clip from the bytes of a file of the given type; nothing (and the reason) when they are not one.</summary>
    public static AudioClip? Decode(string name, AudioFileType type, ReadOnlySpan<byte> bytes, out string? problem) =>
        type == AudioFileType.Wav ? WavHeader.Read(name, bytes, out problem) : OggHeader.Read(name, bytes, out problem);

    public override string ToString() => Name;
}
