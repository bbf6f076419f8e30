using Engine;

namespace Play;

/// <summary>
/// When each day of a run begins: at the run's own local time of day on the date after the previous day's, not 24
/// hours on, so that a daylight-saving change never puts two days on one date and the daily resets run; or at the
/// previous day's leave when that is later (a long pause, the day's overtime), so that the game never meets a clock
/// gone back and its time away is measured from the day's own leave. The time of day is always the first day's: a day
/// moved past a skipped hour or to a late leave does not drag the days after it.
/// </summary>
internal sealed class DayCalendar
{
    private readonly TimeZoneInfo zone;
    private readonly TimeSpan timeOfDay;

    /// <param name="firstStartUtc">The run's first day's start, whose local time of day every later day keeps.</param>
    public DayCalendar(TimeZoneInfo zone, DateTime firstStartUtc)
    {
        this.zone = zone;
        timeOfDay = Local(firstStartUtc).TimeOfDay;
    }

    /// <summary>The start of the day after one that started at <paramref name="startUtc"/> and left at <paramref name="leftUtc"/>.</summary>
    public DateTime NextStart(DateTime startUtc, DateTime leftUtc)
    {
        var next = ToUtc(Local(startUtc).Date.AddDays(1) + timeOfDay);
        return leftUtc > next ? DateTime.SpecifyKind(leftUtc, DateTimeKind.Utc) : next;
    }

    /// <summary>
    /// The latest the last of <paramref name="days"/> days can start from <paramref name="startUtc"/>, when each day
    /// leaves at most <paramref name="longestDay"/> after its start.
    /// </summary>
    public DateTime LatestLastStart(DateTime startUtc, int days, TimeSpan longestDay)
    {
        for (int day = 1; day < days; day++) startUtc = NextStart(startUtc, startUtc + longestDay);
        return startUtc;
    }

    private DateTime Local(DateTime utc) =>
        DateTime.SpecifyKind(TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(utc, DateTimeKind.Utc), zone), DateTimeKind.Unspecified);

    // A local time the zone skips moves past the gap by the gap's length; one it repeats takes its first instant, so
    // the day keeps to its hour rather than an hour later.
    private DateTime ToUtc(DateTime local)
    {
        if (!zone.IsAmbiguousTime(local)) return WallClockExtensions.ToUtc(zone, local);
        var offsets = zone.GetAmbiguousTimeOffsets(local);
        return new DateTime(local.Ticks - offsets.Max().Ticks, DateTimeKind.Utc);
    }
}
