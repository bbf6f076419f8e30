namespace Engine;

/// <summary>Services registered by the type they are asked for; one instance per type.</summary>
public sealed class ServiceContainer
{
    private readonly Dictionary<Type, object> services = new();

    /// <summary>Registers the service under <typeparamref name="T"/>, replacing an earlier one.</summary>
    public void Register<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        services[typeof(T)] = service;
    }

    /// <summary>The service registered under <typeparamref name="T"/>, or null.</summary>
    public T? Resolve<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;
}
