namespace Engine;

/// <summary>
/// How long each step of start-up took, for the host to report. The engine has no clock of the wall, so the host
/// hands one in (<see cref="Source"/>, seconds since the process began); without one nothing is recorded and marking
/// costs nothing. Each mark closes the step that ran since the previous mark.
/// </summary>
public sealed class StartupTrace
{
    private readonly List<StartupStep> steps = new();
    private double last;
    private int lastJitted;

    /// <summary>Seconds since the process began, read at each mark; null leaves the trace empty.</summary>
    public Func<double>? Source { get; private set; }

    /// <summary>The steps marked so far, in order.</summary>
    public IReadOnlyList<StartupStep> Steps => steps;

    /// <summary>Starts recording with a clock and closes the first step: all that ran before, from the process's start.</summary>
    public void Begin(Func<double> source, string firstStep)
    {
        Source = source;
        steps.Clear();
        last = 0;
        lastJitted = 0;
        Mark(firstStep);
    }

    /// <summary>Closes the step <paramref name="name"/>: the time from the previous mark to now.</summary>
    public void Mark(string name)
    {
        if (Source == null) return;
        double now = Source();
        // Methods compiled at run time are what ahead-of-time code did not cover: the first thing to look at in a slow step.
        int jitted = (int)System.Runtime.JitInfo.GetCompiledMethodCount();
        steps.Add(new StartupStep(name, now - last, now, jitted - lastJitted));
        last = now;
        lastJitted = jitted;
    }
}

/// <summary>
/// One step of start-up: its length and when it ended, in seconds since the process began, and how many methods
/// were compiled at run time during it.
/// </summary>
public readonly record struct StartupStep(string Name, double Seconds, double At, int Jitted = 0);
