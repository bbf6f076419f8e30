/*
 * Shared ground for the window tests: an engine with a fixed step of 0.1 seconds, a log sink that
 * is removed after the test, and a window class that turns its hooks into text. Tests make a
 * manager first, then windows under its node, and compare the trace to check which hooks ran and
 * in what order.
 */
using Engine;

namespace Engine.Tests.Windows;

/// <summary>A window that writes down its hooks, with the frame each ran in.</summary>
public class TracedWindow : Window
{
    public readonly List<string> Trace = new();

    private void Note(string what) => Trace.Add(what);

    protected override void OnWindowCreated() => Note($"created(active={Node.ActiveSelf})");
    protected override void OnShowStarted() => Note("show-start");
    protected override void OnShowFinished() => Note("show-end");
    protected override void OnHidden() => Note("hidden");
    protected override void OnActivationChanged(bool interactable) => Note($"activation({interactable})");
    protected override void OnDismissed() => Note("dismissed");
}

public abstract class WindowTestBase : IDisposable
{
    protected readonly Runtime Rt = Runtime.Start(3);
    protected readonly MemoryLogSink LogSink = new();

    protected WindowTestBase()
    {
        Log.AddSink(LogSink);
        Rt.Time.FixedStep = 0.1f;
    }

    public void Dispose() => Log.RemoveSink(LogSink);

    protected GlobalWindowManager MakeManager() => new Node("Windows").AddComponent<GlobalWindowManager>();

    protected static TracedWindow MakeWindow(WindowManager manager, string name)
    {
        var w = new Node(name, manager.Node).AddComponent<TracedWindow>();
        // Creating here hands the tests a hidden window that its manager already knows, with the
        // created entry first in its trace.
        w.Create();
        return w;
    }

    /// <summary>Frames until real time, added up the way the engine adds it, reaches the seconds.</summary>
    protected static int FramesFor(float seconds, float step)
    {
        // Adding step by step repeats the float rounding of a running clock, which a division
        // could miss by one frame. For 0.25 seconds at 0.1 the sums are 0.1, 0.2 and 0.3, so three
        // frames; zero seconds gives 0. The step must be above zero for the loop to end.
        float sum = 0f;
        int n = 0;
        while (sum < seconds) { sum += step; n++; }
        return n;
    }
}
