using System.Collections;

namespace Engine;

/// <summary>A resumable routine owned by a component. It stops with its owner.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal object? Waiting;
    internal float Elapsed;
    internal int YieldFrame;

    // Held in the runner's list of routines, or in its list of end-of-frame waits.
    internal bool Listed;
    internal bool AtEndOfFrame;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Stack.Push(body);
    }

    public Component Owner { get; private set; }

    /// <summary>
    /// Over and let go of by its runner: a routine in this state can be started again with
    /// <see cref="RoutineRunner.StartAgain"/>.
    /// </summary>
    public bool IsReleased => IsDone && !Listed && !AtEndOfFrame;

    /// <summary>Back to a routine just made, for <paramref name="owner"/> with <paramref name="body"/>.</summary>
    internal void Renew(Component owner, IEnumerator body)
    {
        Owner = owner;
        IsDone = false;
        Stopped = false;
        Waiting = null;
        Elapsed = 0f;
        YieldFrame = 0;
        Stack.Clear();
        Stack.Push(body);
    }

    /// <summary>True once the body has ended or the routine was stopped.</summary>
    public bool IsDone { get; private set; }

    public bool Stopped { get; private set; }

    public void Stop()
    {
        if (IsDone) return;
        Stopped = true;
        IsDone = true;
        Stack.Clear();
        Waiting = null;
    }

    internal void Finish()
    {
        IsDone = true;
        Stack.Clear();
        Waiting = null;
    }
}
