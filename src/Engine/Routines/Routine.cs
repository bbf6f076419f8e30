using System.Collections;

namespace Engine;

/// <summary>A resumable routine owned by a component. It stops with its owner.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal object? Waiting;
    internal float Elapsed;
    internal int YieldFrame;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Stack.Push(body);
    }

    public Component Owner { get; }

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
