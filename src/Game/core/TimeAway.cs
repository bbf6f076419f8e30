using Engine;

namespace vx;

/// <summary>
/// The one rule every reader of time away follows (the data hub's activities and the merge board's income): a
/// leave time is a UTC moment (a local time from an older file is taken as local and converted when read), time away
/// is the difference of two moments, and a leave time never moves back, so a clock set back earns nothing and the
/// same span is never counted twice.
/// </summary>
public static class TimeAway
{
    /// <summary>A stored time more than this many years from now is no leave time (a record that never stored one holds year 1).</summary>
    public const int YearWindow = 4;

    /// <summary>Whether <paramref name="stored"/> is a leave time at all: within the years around now.</summary>
    public static bool IsLeaveTime(IWallClock clock, DateTime stored) => Math.Abs(clock.UtcNow.Year - stored.Year) <= YearWindow;

    /// <summary>Whole seconds from the stored leave time to now, truncated; negative while the clock is behind it.</summary>
    public static long Measure(IWallClock clock, DateTime stored) => (long)(clock.UtcNow - clock.ToUtc(stored)).TotalSeconds;

    /// <summary>
    /// The leave time to store when leaving now: now in UTC, or the stored one when it is later (the clock was set back),
    /// so the span up to it is not counted again once the clock is forward.
    /// </summary>
    public static DateTime Stamp(IWallClock clock, DateTime stored) => Stamp(clock, stored, clock.UtcNow);

    /// <summary>
    /// The same for a leave at <paramref name="leftUtc"/> rather than now (a span still owed held back from now). A later
    /// stored leave is kept however far ahead of now it lies, so a clock set back by years earns nothing either once it
    /// is forward again; only a time outside the years the clocks take (never set, or damage) is no leave to keep.
    /// </summary>
    public static DateTime Stamp(IWallClock clock, DateTime stored, DateTime leftUtc)
    {
        if (stored.Year is < NetTimeWindow.FirstYear or > NetTimeWindow.LastYear) return leftUtc;
        var left = clock.ToUtc(stored);
        return left > leftUtc ? left : leftUtc;
    }
}
