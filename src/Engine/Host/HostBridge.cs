namespace Engine;

/// <summary>
/// The bridge to the host platform's classes: static calls and fields by class and method name,
/// and calls on host objects. On the desktop and in tests a stand-in answers; nothing here is real Java.
/// </summary>
public interface IHostBridge
{
    object? CallStatic(string className, string method, params object?[] args);
    object? GetStaticField(string className, string field);
    object? Call(object target, string method, params object?[] args);
}

public static class HostBridge
{
    /// <summary>The bridge in use; null means no host platform is present (calls answer nothing).</summary>
    public static IHostBridge? Current { get; set; }
}
