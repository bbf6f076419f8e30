namespace Engine;

/// <summary>Keeps the analytics and attribution calls in memory, for tests to read.</summary>
public sealed class AnalyticsRecorder : IAnalyticsService, IAttributionService
{
    private readonly List<AnalyticsEvent> events = new();

    public IReadOnlyList<AnalyticsEvent> Events => events;

    /// <summary>The key and channel the analytics service was started with; null until started.</summary>
    public (string AppKey, string Channel, bool LogEnabled)? Started { get; private set; }

    /// <summary>The id and channel the attribution service was started with; null until started.</summary>
    public (string AppId, string Channel)? AttributionStarted { get; private set; }

    public int Starts { get; private set; }

    public void Start(string appKey, string channel, bool logEnabled)
    {
        Starts++;
        Started = (appKey, channel, logEnabled);
    }

    void IAttributionService.Start(string appId, string channel) => AttributionStarted = (appId, channel);

    public void Send(AnalyticsEvent e) => events.Add(e ?? throw new ArgumentNullException(nameof(e)));

    public IEnumerable<string> Names => events.Select(e => e.Name);

    public void Clear() => events.Clear();
}
