using System.Collections;
using Engine;

namespace Game.Tests.Skills;

/// <summary>
/// Counts 0.1 s ticks of game time from its grant, the way every skill countdown does. Granted just before a skill,
/// it resumes first in each frame, so what the skill sends on its tick n is seen at count n.
/// </summary>
internal sealed class TickProbe : Skill_Timer
{
    public int ticks;

    public override void Release(object? sender) => StartRoutine(Count());

    private IEnumerator Count()
    {
        while (true)
        {
            yield return Wait.Seconds(interal);
            ticks++;
        }
    }

    public static TickProbe Start(SkillScope s) => (TickProbe)s.Mgr.AddAuxiliarySkill(typeof(TickProbe), null);
}
