using System.Collections;
using Engine;

/// <summary>
/// Base of the skills with a countdown. A countdown ticks every <see cref="interal"/> seconds of game time and takes
/// 0.1 off a single-precision float, testing after the subtraction, so 1 s lasts 10 ticks, 3 s 31 and 5 s 51.
/// </summary>
public abstract class Skill_Timer : SkillBase
{
    public float interal = 0.1f;

    private Routine? timering;

    /// <summary>One tick of a countdown: takes one tick off <paramref name="left"/>; true while time is left.</summary>
    public bool Tick(ref float left)
    {
        left -= interal;
        return left > 0f;
    }

    /// <summary>Runs <paramref name="countdown"/> as the skill's one countdown, stopping the one that runs.</summary>
    protected void RestartTiming(IEnumerator countdown)
    {
        StopRoutine(timering);
        timering = StartRoutine(countdown);
    }
}
