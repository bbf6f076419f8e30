using System.Globalization;
using Engine;

namespace vx;

/// <summary>
/// Which answers of a time server the two network clocks accept: a moment in the years 2000 to 2099; never more
/// than <see cref="MaxBackFromNetwork"/> before the last answer accepted in this run (carried forward on real
/// time), since a network time does not go back; and never more than <see cref="MaxFromDevice"/> away from the
/// device's clock (ahead of the later of it and the last accepted answer, as time passes while the app is away).
/// A refused answer changes nothing and is logged.
/// </summary>
public static class NetTimeWindow
{
    /// <summary>The first and the last year of an answer taken, in UTC.</summary>
    public const int FirstYear = 2000, LastYear = 2099;

    public static readonly DateTime Earliest = new(FirstYear, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    /// <summary>The first moment after the years taken.</summary>
    public static readonly DateTime Latest = new(LastYear + 1, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    public static readonly TimeSpan MaxBackFromNetwork = TimeSpan.FromDays(1);
    public static readonly TimeSpan MaxFromDevice = TimeSpan.FromDays(2 * 365);

    /// <summary>
    /// True when <paramref name="answerUtc"/> may be used. <paramref name="trustedUtc"/> is the last accepted answer
    /// of this run carried forward to now, null before; <paramref name="deviceUtc"/> is the device's clock.
    /// </summary>
    public static bool Accept(string clock, DateTime answerUtc, DateTime? trustedUtc, DateTime deviceUtc)
    {
        string? why = null;
        var latestKnown = trustedUtc is DateTime t && t > deviceUtc ? t : deviceUtc;
        if (answerUtc < Earliest || answerUtc >= Latest)
            why = $"outside the years {FirstYear} to {LastYear}";
        else if (trustedUtc is DateTime trusted && answerUtc < trusted - MaxBackFromNetwork)
            why = $"more than {MaxBackFromNetwork.TotalHours} hours before the last trusted time {Text(trusted)}";
        else if (answerUtc > latestKnown + MaxFromDevice)
            why = $"more than {MaxFromDevice.TotalDays} days ahead of {Text(latestKnown)}";
        else if (trustedUtc == null && answerUtc < deviceUtc - MaxFromDevice)
            why = $"more than {MaxFromDevice.TotalDays} days before the device's clock {Text(deviceUtc)}";
        if (why == null) return true;
        Log.Warning($"[zt] {clock}: the time {Text(answerUtc)} is refused, {why}");
        return false;
    }

    private static string Text(DateTime t) => t.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
}
