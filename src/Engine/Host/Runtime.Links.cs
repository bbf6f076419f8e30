namespace Engine;

public sealed partial class Runtime
{
    /// <summary>Where the game opens web and store links.</summary>
    public LinkOpener Links { get; } = new();
}
