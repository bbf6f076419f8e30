namespace Engine;

/// <summary>
/// The mutable managers and services of one game, one per type. The game's static names
/// (<c>DataMgr.Instance</c>, <c>FightScene.Instance</c> ...) forward here through <see cref="Runtime.Current"/>,
/// so two runtimes in one process are two independent games. Thread-safe: save workers and network tasks reach
/// their game's services too. Lookups, many per frame, take no lock: the table they read is never changed once
/// published, and a change publishes a changed copy (changes are few and come at start-up).
/// </summary>
public sealed class RuntimeRegistry
{
    private volatile Dictionary<Type, object> items = new();
    private readonly object gate = new();

    /// <summary>The instance of <typeparamref name="T"/>, made at first use: for caches and small state declared as such.</summary>
    public T Get<T>() where T : class, new()
    {
        if (items.TryGetValue(typeof(T), out var found)) return (T)found;
        lock (gate)
        {
            if (items.TryGetValue(typeof(T), out found)) return (T)found;
            var made = new T();
            Publish(typeof(T), made);
            return made;
        }
    }

    /// <summary>The instance of <typeparamref name="T"/>, made by <paramref name="make"/> at first use.</summary>
    public T GetOrAdd<T>(Func<T> make) where T : class
    {
        if (items.TryGetValue(typeof(T), out var found)) return (T)found;
        // Made outside the lock: a constructor may reach other services of the registry.
        var made = make();
        lock (gate)
        {
            if (items.TryGetValue(typeof(T), out var raced)) return (T)raced;
            Publish(typeof(T), made);
            return made;
        }
    }

    /// <summary>Who owns this registry, for the error of a missing service.</summary>
    public string Owner { get; init; } = "a runtime";

    /// <summary>
    /// The instance of <typeparamref name="T"/> that was set up; a service the boot sets up is never made on the spot.
    /// </summary>
    /// <exception cref="InvalidOperationException">None is set: the message names the service and the owner.</exception>
    public T Require<T>() where T : class =>
        Find<T>() ?? throw new InvalidOperationException($"{typeof(T).Name} is not set up on {Owner}: the boot sets it up before use.");

    /// <summary>The instance of <typeparamref name="T"/>, or null when none is set.</summary>
    public T? Find<T>() where T : class => items.TryGetValue(typeof(T), out var found) ? (T)found : null;

    /// <summary>Sets (or with null, removes) the instance of <typeparamref name="T"/>.</summary>
    public void Set<T>(T? value) where T : class
    {
        lock (gate) Publish(typeof(T), value);
    }

    // Under the gate: a copy with the one entry changed replaces the table.
    private void Publish(Type type, object? value)
    {
        var copy = new Dictionary<Type, object>(items);
        if (value == null) copy.Remove(type);
        else copy[type] = value;
        items = copy;
    }
}
