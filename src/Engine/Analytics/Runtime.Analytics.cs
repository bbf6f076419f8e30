namespace Engine;

public sealed partial class Runtime
{
    private IAnalyticsService? analytics;
    private IAttributionService? attribution;
    private JsonLinesAnalytics? analyticsFile;

    /// <summary>The analytics service; by default a JSON-lines file in the persistent data folder.</summary>
    public IAnalyticsService Analytics
    {
        get => analytics ??= AnalyticsFile;
        set => analytics = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The attribution service; by default the same JSON-lines file.</summary>
    public IAttributionService Attribution
    {
        get => attribution ??= AnalyticsFile;
        set => attribution = value ?? throw new ArgumentNullException(nameof(value));
    }

    private JsonLinesAnalytics AnalyticsFile =>
        analyticsFile ??= new JsonLinesAnalytics(() => Path.Combine(Paths.PersistentDataPath, JsonLinesAnalytics.FileName), new RuntimeClock(this));

    /// <summary>The runtime's wall clock as it is at each read, so a clock set after start is the one used.</summary>
    private sealed class RuntimeClock(Runtime runtime) : IWallClock
    {
        public DateTime Now => runtime.WallClock.Now;
        public DateTime UtcNow => runtime.WallClock.UtcNow;
    }
}
