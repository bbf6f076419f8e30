namespace Engine;

/// <summary>One analytics event: its name and its parameters in the order given.</summary>
public sealed record AnalyticsEvent(string Name, IReadOnlyList<KeyValuePair<string, string>> Parameters)
{
    public string? this[string parameter] => Parameters.FirstOrDefault(p => p.Key == parameter).Value;
}

/// <summary>The analytics service: started once with the app's key and channel, then sent events.</summary>
public interface IAnalyticsService
{
    /// <summary>Starts the service. The key is a secret: implementations never write or log it.</summary>
    void Start(string appKey, string channel, bool logEnabled);

    void Send(AnalyticsEvent e);
}

/// <summary>The attribution service: started once with the app's id and a channel.</summary>
public interface IAttributionService
{
    /// <summary>Starts the service. The id is a secret: implementations never write or log it.</summary>
    void Start(string appId, string channel);
}
