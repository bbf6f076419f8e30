using Engine;

namespace Play;

/// <summary>
/// The calendar as the headless run sees it: the moment the run began (the machine's clock unless a start is given),
/// moved on by the simulated seconds and by the time spent away during a simulated pause.
/// </summary>
internal sealed class HostClock(GameClock clock, DateTime? start = null) : IWallClock, ILocalZone
{
    private readonly DateTime startUtc = start ?? DateTime.UtcNow;
    private TimeSpan away;

    /// <summary>The moment the day began.</summary>
    public DateTime StartUtc => startUtc;

    public DateTime UtcNow => startUtc.AddSeconds(clock.RealTimeSinceStartup) + away;

    public DateTime Now => ToLocal(UtcNow);

    public DateTime ToLocal(DateTime utc) => DateTime.SpecifyKind(utc, DateTimeKind.Utc).ToLocalTime();

    public DateTime ToUtc(DateTime local) => WallClockExtensions.ToUtc(TimeZoneInfo.Local, local);

    public void Away(TimeSpan span) => away += span;
}
