using System.Numerics;
using System.Collections;
using Engine;

namespace vx;

/// <summary>Poison on one enemy: a tick of damage at once and then every interval until the poison time runs out.</summary>
public sealed class Skill_En2 : SkillEnBase
{
    public const string MarkEffect = "Effect/Effect_Buff_ZhongDu_A_01";

    public float time;
    public int atk;
    public bool isRunning;
    public Node? transFx;
    public float interal;

    // The wait between ticks, made again only when the interval changes: a poison ticks for as long as it runs.
    private WaitSeconds? tick;

    /// <summary>Poisons the enemy for <paramref name="t"/> seconds; a running poison is never shortened.</summary>
    public void Run(int t, int atk, float interal)
    {
        if (enemy == null) return;
        if (!transFx.IsAlive()) transFx = FxMgr.Play(MarkEffect, enemy.Node);
        transFx!.SetActive(true);
        transFx.LocalPosition = new Vector3(0f, 2f * enemy.HarfHeight, 0f);
        time = Math.Max(time, t);
        this.atk = atk;
        this.interal = interal == 0f ? 0.1f : interal;
        if (!isRunning) StartRoutine(StartRun());
    }

    private IEnumerator StartRun()
    {
        isRunning = true;
        while (time > 0f && enemy != null && enemy.Node.IsAlive())
        {
            enemy.OnHurt(atk, false);
            FxMgr.Play(Utils.GetPropHitEffect(4), Node, enemy.TransSelf.Position - Node.Position, Quaternion.Identity, true, 2f);
            // A negative interval would make the poison grow for ever; such a poison ticks once and ends.
            time = interal > 0f ? time - interal : 0f;
            if (time > 0f)
            {
                if (tick == null || tick.Duration != interal) tick = Wait.Seconds(interal);
                yield return tick;
            }
        }
        isRunning = false;
        if (transFx.IsAlive()) transFx!.SetActive(false);
    }

    public override void Clear()
    {
        // The mark sits on the enemy; it goes back to its pool rather than dying with the skill.
        if (transFx.IsAlive()) ObjectCache.Put(MarkEffect, transFx, grow: true);
        transFx = null;
        base.Clear();
    }
}
