namespace Engine;

public sealed partial class Runtime
{
    /// <summary>Installation settings; the host loads its files at boot.</summary>
    public AppSettings Settings { get; } = new();
}
