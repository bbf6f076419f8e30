namespace Engine;

public sealed partial class Runtime
{
    /// <summary>The application's services by type (the window locator among them).</summary>
    public ServiceContainer Services { get; } = new();

    internal GlobalWindowManager? GlobalWindowManagerSlot;
}
