using System.Collections;
using Engine;

namespace vx;

/// <summary>
/// Runs <see cref="onDown"/> 0.2 s (real time) after a press anywhere on the screen; a later press starts the wait
/// over, so only the last press counts. The two-step spend button uses it to fall back when the player taps elsewhere.
/// </summary>
public sealed class CheckInput : Component
{
    private const float Wait = 0.2f;

    public Action? onDown;

    protected override void OnUpdate()
    {
        if (!Runtime.Pointer.WentDownThisFrame) return;
        StopAllRoutines();
        StartRoutine(WaitAndRun());
    }

    /// <summary>Drops the pending wait.</summary>
    public void Stop() => StopAllRoutines();

    private IEnumerator WaitAndRun()
    {
        yield return Engine.Wait.RealSeconds(Wait);
        onDown?.Invoke();
    }
}
