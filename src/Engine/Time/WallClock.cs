namespace Engine;

/// <summary>The calendar clock: days, weeks and time away are measured against it, so tests inject it.</summary>
public interface IWallClock
{
    DateTime Now { get; }
    DateTime UtcNow { get; }
}

/// <summary>A clock that knows its time zone's offset at any moment, not only now.</summary>
public interface ILocalZone
{
    DateTime ToLocal(DateTime utc);

    /// <summary>The UTC moment of a local time, with the zone's offset at that time.</summary>
    DateTime ToUtc(DateTime local);
}

public static class WallClockExtensions
{
    /// <summary>
    /// A UTC moment in the clock's local time, with the zone's offset at that moment (so a date across a daylight-saving
    /// change gets its own offset); clocks that do not know their zone use today's offset.
    /// </summary>
    public static DateTime ToLocal(this IWallClock clock, DateTime utc)
    {
        utc = DateTime.SpecifyKind(utc, DateTimeKind.Utc);
        if (clock is ILocalZone zone) return zone.ToLocal(utc);
        var offset = clock.Now - clock.UtcNow;
        return DateTime.SpecifyKind(utc + offset, DateTimeKind.Local);
    }

    /// <summary>
    /// A stored local time as a UTC moment, so spans between two stored times are not moved by a daylight-saving
    /// change between them. A UTC time is returned as it is; clocks that do not know their zone use today's offset.
    /// </summary>
    public static DateTime ToUtc(this IWallClock clock, DateTime local)
    {
        if (local.Kind == DateTimeKind.Utc) return local;
        if (clock is ILocalZone zone) return DateTime.SpecifyKind(zone.ToUtc(local), DateTimeKind.Utc);
        var offset = clock.Now - clock.UtcNow;
        return DateTime.SpecifyKind(local - offset, DateTimeKind.Utc);
    }

    /// <summary>A local time in a zone as UTC; a time that the zone skips (the hour of a spring change) takes the offset before it.</summary>
    public static DateTime ToUtc(TimeZoneInfo zone, DateTime local)
    {
        var plain = DateTime.SpecifyKind(local, DateTimeKind.Unspecified);
        if (zone.IsInvalidTime(plain)) return DateTime.SpecifyKind(plain - zone.GetUtcOffset(plain.AddHours(-3)), DateTimeKind.Utc);
        return TimeZoneInfo.ConvertTimeToUtc(plain, zone);
    }
}

/// <summary>The machine's clock: the one place the engine reads the real date and time.</summary>
public sealed class SystemWallClock : IWallClock, ILocalZone
{
#pragma warning disable RS0030 // This is the wall clock every other part asks instead of the system.
    public DateTime Now => DateTime.Now;
    public DateTime UtcNow => DateTime.UtcNow;
#pragma warning restore RS0030
    public DateTime ToLocal(DateTime utc) => DateTime.SpecifyKind(utc, DateTimeKind.Utc).ToLocalTime();
    public DateTime ToUtc(DateTime local) => WallClockExtensions.ToUtc(TimeZoneInfo.Local, local);
}

/// <summary>A clock that moves only when told, with a fixed offset for local time, or a time zone with its own rules.</summary>
public sealed class ManualWallClock : IWallClock, ILocalZone
{
    public ManualWallClock(DateTime utcNow, TimeZoneInfo zone) : this(utcNow, TimeSpan.Zero) => Zone = zone;

    public ManualWallClock(DateTime utcNow, TimeSpan localOffset)
    {
        UtcNow = DateTime.SpecifyKind(utcNow, DateTimeKind.Utc);
        LocalOffset = localOffset;
    }

    public ManualWallClock(DateTime utcNow) : this(utcNow, TimeSpan.Zero) { }

    public TimeSpan LocalOffset { get; set; }

    /// <summary>When set, local time follows this zone (daylight saving included) instead of <see cref="LocalOffset"/>.</summary>
    public TimeZoneInfo? Zone { get; set; }

    public DateTime UtcNow { get; set; }

    public DateTime Now => ToLocal(UtcNow);

    public void Advance(TimeSpan span) => UtcNow += span;

    public DateTime ToLocal(DateTime utc)
    {
        utc = DateTime.SpecifyKind(utc, DateTimeKind.Utc);
        var local = Zone != null ? TimeZoneInfo.ConvertTimeFromUtc(utc, Zone) : utc + LocalOffset;
        return DateTime.SpecifyKind(local, DateTimeKind.Local);
    }

    public DateTime ToUtc(DateTime local) =>
        Zone != null ? WallClockExtensions.ToUtc(Zone, local) : DateTime.SpecifyKind(DateTime.SpecifyKind(local, DateTimeKind.Unspecified) - LocalOffset, DateTimeKind.Utc);
}
