namespace vx;

/// <summary>
/// The rule of the daily counts (spins, shop refreshes, tower runs, task video cuts, pet gifts): they
/// start again on the player's local date, only when the date moves past the date they were last reset on. A date
/// before it (a clock set back) keeps that day's counts, and the reset date is never moved back.
/// </summary>
public static class DailyCount
{
    /// <summary>Whether a count last reset on <paramref name="resetOn"/> starts again on the local date of <paramref name="now"/>.</summary>
    public static bool IsNewDay(DateTime resetOn, DateTime now) => now.Date > resetOn.Date;
}
