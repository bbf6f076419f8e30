namespace Engine;

public sealed partial class Runtime
{
    private AudioSystem? audio;

    /// <summary>The runtime's audio: the global pause, the record of what was played, and clip requests.</summary>
    public AudioSystem Audio => audio ??= new AudioSystem(this);
}
