using System.Diagnostics;

namespace Play;

/// <summary>Seconds since the process began: the time before Main as the system accounts it, then a stopwatch from Main on.</summary>
public sealed class ProcessClock
{
    private readonly double beforeMain;
    private readonly long mainTicks;

    private ProcessClock(double beforeMain)
    {
        this.beforeMain = Math.Max(0, beforeMain);
        mainTicks = Stopwatch.GetTimestamp();
    }

    /// <summary>A clock whose zero is the start of this process; read first thing in Main.</summary>
    public static ProcessClock FromProcessStart() => new(SecondsBeforeMain() ?? 0);

    /// <summary>
    /// The time from the process's start to now, from the kernel's own record of the start (in clock ticks of 1/100 s
    /// since boot, on the monotonic clock the stopwatch reads); nothing where there is no such record, and the trace
    /// then starts at Main. Read directly: the process class and the local time zone would cost tens of milliseconds.
    /// </summary>
    private static double? SecondsBeforeMain()
    {
        try
        {
            if (!OperatingSystem.IsLinux()) return null;
            // Bytes, not text: the file is ASCII, and a text reader's set-up is itself start-up time.
            string stat = System.Text.Encoding.ASCII.GetString(File.ReadAllBytes("/proc/self/stat"));
            // The name in parentheses may hold spaces; the start time is the 20th field after it.
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            if (fields.Length < 20 || !long.TryParse(fields[19], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out long ticks)) return null;
            double now = Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;
            return now - ticks / 100.0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>A clock whose zero is now (a host inside another program, such as a test).</summary>
    public static ProcessClock FromNow() => new(0);

    public double Seconds() => beforeMain + Stopwatch.GetElapsedTime(mainTicks).TotalSeconds;
}
