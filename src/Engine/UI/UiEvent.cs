namespace Engine;

/// <summary>
/// A widget's notice with two kinds of listener. Template listeners are part of what the widget is made of (set up
/// with its template) and stay; run-time listeners are what code adds later and can all be removed at once. Invoking
/// runs the template listeners first, then the run-time ones, each in the order added. A copied widget keeps the
/// template listeners (pointed at the copies of their targets) and starts without run-time ones.
/// </summary>
public sealed class UiEvent : ICloneRemappable
{
    private readonly List<(object? target, Action<object?> call)> template = new();
    private readonly List<Action> added = new();

    /// <summary>Number of run-time listeners.</summary>
    public int Count => added.Count;

    public int TemplateCount => template.Count;

    public void Add(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        added.Add(listener);
    }

    public void Remove(Action listener) => added.Remove(listener);

    /// <summary>Removes every run-time listener; template listeners stay.</summary>
    public void RemoveAll() => added.Clear();

    public void AddTemplate(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        template.Add((null, _ => listener()));
    }

    /// <summary>A template listener that calls into <paramref name="target"/>; a copy of the template calls the copy of the target.</summary>
    public void AddTemplate<TTarget>(TTarget target, Action<TTarget> call) where TTarget : class
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(call);
        template.Add((target, o => call((TTarget)o!)));
    }

    public void Invoke()
    {
        if (template.Count == 0 && added.Count == 0) return;
        // Listeners may add or remove listeners; this call runs the ones present when it began.
        var fixedOnes = template.ToArray();
        var runtimeOnes = added.ToArray();
        foreach (var (target, call) in fixedOnes) UiEventCalls.Run(() => call(target));
        foreach (var call in runtimeOnes) UiEventCalls.Run(call);
    }

    object ICloneRemappable.CloneRemapped(Func<object?, object?> remap)
    {
        var copy = new UiEvent();
        foreach (var (target, call) in template) copy.template.Add((remap(target), call));
        return copy;
    }
}

/// <summary>A widget's notice with a value; see <see cref="UiEvent"/> for the two kinds of listener.</summary>
public sealed class UiEvent<T> : ICloneRemappable
{
    private readonly List<(object? target, Action<object?, T> call)> template = new();
    private readonly List<Action<T>> added = new();

    public int Count => added.Count;

    public int TemplateCount => template.Count;

    public void Add(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        added.Add(listener);
    }

    public void Remove(Action<T> listener) => added.Remove(listener);

    public void RemoveAll() => added.Clear();

    public void AddTemplate(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        template.Add((null, (_, v) => listener(v)));
    }

    public void AddTemplate<TTarget>(TTarget target, Action<TTarget, T> call) where TTarget : class
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(call);
        template.Add((target, (o, v) => call((TTarget)o!, v)));
    }

    public void Invoke(T value)
    {
        if (template.Count == 0 && added.Count == 0) return;
        var fixedOnes = template.ToArray();
        var runtimeOnes = added.ToArray();
        foreach (var (target, call) in fixedOnes) UiEventCalls.Run(() => call(target, value));
        foreach (var call in runtimeOnes) UiEventCalls.Run(() => call(value));
    }

    object ICloneRemappable.CloneRemapped(Func<object?, object?> remap)
    {
        var copy = new UiEvent<T>();
        foreach (var (target, call) in template) copy.template.Add((remap(target), call));
        return copy;
    }
}

internal static class UiEventCalls
{
    /// <summary>One failing listener is logged and does not keep the others from running.</summary>
    public static void Run(Action call)
    {
        try { call(); }
        catch (Exception e) { Log.Error($"UI listener failed: {e}"); }
    }
}
