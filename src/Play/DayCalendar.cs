using Engine;

namespace Play;

/// <summary>
/// When each day of a run begins: at the previous day's local time on the next date of the calendar's zone, not 24
/// hours on, so that a daylight-saving change never puts two days on one date and the daily resets run; or at the
/// previous day's leave when that is later (a long pause, the day's overtime), so that the game never meets a clock
/// gone back and its time away is measured from the day's own leave.
/// </summary>
internal sealed class DayCalendar(TimeZoneInfo zone)
{
    /// <summary>The start of the day after one that started at <paramref name="startUtc"/> and left at <paramref name="leftUtc"/>.</summary>
    public DateTime NextStart(DateTime startUtc, DateTime leftUtc)
    {
        var local = DateTime.SpecifyKind(TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(startUtc, DateTimeKind.Utc), zone), DateTimeKind.Unspecified);
        var next = ToUtc(local.AddDays(1));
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

    // A local time the zone skips moves past the gap by the gap's length; one it repeats takes its first instant, so
    // the day keeps to its hour rather than an hour later.
    private DateTime ToUtc(DateTime local)
    {
        if (!zone.IsAmbiguousTime(local)) return WallClockExtensions.ToUtc(zone, local);
        var offsets = zone.GetAmbiguousTimeOffsets(local);
        return new DateTime(local.Ticks - offsets.Max().Ticks, DateTimeKind.Utc);
    }
}
