/*
 * Gives each runtime its own device figures and graphics choices.
 */
namespace Engine;

public sealed partial class Runtime
{
    public DeviceInfo Device { get; } = new();

    public GraphicsSettings Graphics { get; } = new();
}
