namespace Engine;

/// <summary>
/// The bridge to the host platform's classes: static calls and fields by class and method name, calls on host
/// objects, and new host objects. On the desktop and in tests a stand-in answers; nothing here is real Java.
/// A class, field or method the host does not have fails the call with a <see cref="HostCallException"/>.
/// </summary>
public interface IHostBridge
{
    object? CallStatic(string className, string method, params object?[] args);
    object? GetStaticField(string className, string field);
    object? Call(object target, string method, params object?[] args);

    /// <summary>A new host object of the class, made with the arguments.</summary>
    object? New(string className, params object?[] args) => throw new HostCallException($"The host cannot make objects of class '{className}'.");
}

public static class HostBridge
{
    /// <summary>The bridge of the current runtime; null means no host platform is present (calls answer nothing).</summary>
    public static IHostBridge? Current
    {
        get => Runtime.Current.Registry.Find<IHostBridge>();
        set => Runtime.Current.Registry.Set(value);
    }
}

/// <summary>A call to a host class, field or method that the host does not have, or with arguments it does not take.</summary>
public sealed class HostCallException(string message) : Exception(message);
