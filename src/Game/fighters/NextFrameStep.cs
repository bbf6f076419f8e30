using System.Collections;
using Engine;

namespace vx;

/// <summary>
/// A routine that waits one frame and then does one thing, kept by its fighter with the routine it ran on and started
/// again each time rather than made again: a combo's next blow is decided this way after every blow.
/// </summary>
public sealed class NextFrameStep(Component owner, Action step) : IEnumerator
{
    private Routine? routine;
    private bool waited;

    /// <summary>Starts the wait; while an earlier one is still waiting, a routine of its own is made for this one.</summary>
    public void Start()
    {
        if (routine != null && !routine.IsReleased)
        {
            owner.StartRoutine(new NextFrameStep(owner, step).Begun());
            return;
        }
        routine = owner.Runtime.Routines.StartAgain(routine, owner, Begun());
    }

    private NextFrameStep Begun()
    {
        waited = false;
        return this;
    }

    public object? Current => null;

    public bool MoveNext()
    {
        if (!waited)
        {
            waited = true;
            return true;
        }
        step();
        return false;
    }

    public void Reset() => waited = false;
}
