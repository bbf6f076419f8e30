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
    public static ProcessClock FromProcessStart()
    {
        double before = 0;
        try
        {
            using var self = Process.GetCurrentProcess();
            before = (DateTime.Now - self.StartTime).TotalSeconds;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            // Without the system's start time the trace starts at Main.
        }
        return new ProcessClock(before);
    }

    /// <summary>A clock whose zero is now (a host inside another program, such as a test).</summary>
    public static ProcessClock FromNow() => new(0);

    public double Seconds() => beforeMain + Stopwatch.GetElapsedTime(mainTicks).TotalSeconds;
}
