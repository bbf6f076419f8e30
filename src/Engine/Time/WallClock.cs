namespace Engine;

/// <summary>The calendar clock: days, weeks and time away are measured against it, so tests inject it.</summary>
public interface IWallClock
{
    DateTime Now { get; }
    DateTime UtcNow { get; }
}

public sealed class SystemWallClock : IWallClock
{
    public DateTime Now => DateTime.Now;
    public DateTime UtcNow => DateTime.UtcNow;
}

/// <summary>A clock that moves only when told, with a fixed offset for local time.</summary>
public sealed class ManualWallClock : IWallClock
{
    public ManualWallClock(DateTime utcNow, TimeSpan localOffset)
    {
        UtcNow = DateTime.SpecifyKind(utcNow, DateTimeKind.Utc);
        LocalOffset = localOffset;
    }

    public ManualWallClock(DateTime utcNow) : this(utcNow, TimeSpan.Zero) { }

    public TimeSpan LocalOffset { get; set; }

    public DateTime UtcNow { get; set; }

    public DateTime Now => DateTime.SpecifyKind(UtcNow + LocalOffset, DateTimeKind.Local);

    public void Advance(TimeSpan span) => UtcNow += span;
}

/// <summary>
/// Starts at a fixed moment and follows the engine's real time, so a headless run of the host program
/// sees the calendar move with the simulated seconds and stays repeatable.
/// </summary>
public sealed class SimulatedWallClock : IWallClock
{
    private readonly DateTime startUtc;
    private readonly TimeSpan offset;
    private readonly GameClock clock;

    public SimulatedWallClock(DateTime startUtc, TimeSpan localOffset, GameClock clock)
    {
        this.startUtc = DateTime.SpecifyKind(startUtc, DateTimeKind.Utc);
        offset = localOffset;
        this.clock = clock;
    }

    public DateTime UtcNow => startUtc.AddSeconds(clock.RealTimeSinceStartup);
    public DateTime Now => DateTime.SpecifyKind(UtcNow + offset, DateTimeKind.Local);
}
