using System.Collections;
using System.Numerics;
using Engine;
using vx;

/// <summary>
/// The pet's breath: after 0.2 s it strikes every enemy on a stretch of ground, then again every interval until
/// its time is up. An interval of 0 or less strikes once: the loop could never advance its clock otherwise.
/// </summary>
public class Skill_203_Bullet : PetShot
{
    public const float WarmUp = 0.2f;
    public const string BreathEffect = "Effect/Effect_Long_Atk_LongXi_A_02";

    public float min;
    public float max;
    public int atk;
    public float during;
    public float interal;
    public Node? transFx;

    /// <summary>Strikes dealt so far.</summary>
    public int strikes;

    public void Init(Vector3 pos1, float range_min, float range_max, float duringTime, float interal, float atk, int sign)
    {
        Bind();
        during = duringTime;
        this.interal = interal;
        this.atk = (int)atk;
        Node.Position = pos1;
        min = MathF.Min(range_min, range_max);
        max = MathF.Max(range_min, range_max);
        StartRoutine(Atk());
        var turn = sign == 1 ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        transFx = FxMgr.Play(BreathEffect, Node, Vector3.Zero, turn);
    }

    private IEnumerator Atk()
    {
        yield return Wait.Seconds(WarmUp);
        float t = 0f;
        var next = Wait.Seconds(interal);
        while (t < during && !BattleGone)
        {
            Strike();
            if (interal <= 0f) break;
            t += interal;
            if (t < during) yield return next;
        }
        ObjectCache.Put(BreathEffect, transFx, grow: true);
        transFx = null;
        Node.Destroy();
    }

    private void Strike()
    {
        strikes++;
        var enemies = Enemies();
        for (int i = 0; i < enemies.Count; i++)
        {
            var e = enemies[i];
            if (e.IsAlive() && e.PosX >= min && e.PosX <= max) e.OnHurt(atk, false);
        }
    }

    protected override void OnUpdate()
    {
        if (BattleGone) Node.Destroy();
    }
}
