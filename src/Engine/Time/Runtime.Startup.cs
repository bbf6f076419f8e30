namespace Engine;

public sealed partial class Runtime
{
    /// <summary>The start-up steps' times, when the host gives it a clock.</summary>
    public StartupTrace Startup { get; } = new();
}
