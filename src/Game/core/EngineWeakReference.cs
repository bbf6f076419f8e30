using Engine;

namespace vx;

/// <summary>A weak reference to an engine object (an object or a component): it does not keep its target alive.</summary>
public sealed class EngineWeakReference<T> where T : class
{
    private readonly WeakReference<T?> reference;

    public EngineWeakReference(T? target) => reference = new WeakReference<T?>(target);

    /// <summary>The target is still held and is an engine object that has not been destroyed.</summary>
    public bool IsAlive => reference.TryGetTarget(out var target) && IsLive(target);

    /// <summary>The target, nothing once collected; a destroyed object is still given, so test it before use.</summary>
    public T? Target
    {
        get => reference.TryGetTarget(out var target) ? target : null;
        set => reference.SetTarget(value);
    }

    /// <summary>The target; true only when it is a live engine object.</summary>
    public bool TryGetTarget(out T? target)
    {
        target = Target;
        return IsLive(target);
    }

    private static bool IsLive(T? target) => target switch
    {
        Node node => node.IsAlive(),
        Component component => component.IsAlive(),
        _ => false,
    };
}
