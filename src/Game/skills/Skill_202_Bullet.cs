/*
 * Carries one ice ball from launch to removal. Init binds it and starts the flight, whose
 * completion calls Arrive, which swaps the flying effect for the hit effect and calls Frezze. The
 * enemies are scanned that one time, so a later arrival is not frozen, and DestroyLater removes
 * the node after duringTime. OnUpdate cuts this short when the battle is gone.
 */
using System.Collections;
using System.Numerics;
using Engine;
using vx;

/// <summary>The pet's ice ball: flies to a point and freezes the unmarked enemies around it for a while.</summary>
public class Skill_202_Bullet : PetShot
{
    public const string FlyEffect = "Effect/Effect_Dragon_Skill_Ice_Bullet_A_01";
    public const string HitEffect = "Effect/Effect_Dragon_Skill_Ice_Hit_A_01";

    public float range;
    public float duringTime;
    public Vector3 pos2;
    public Node? transFx;

    public void Init(Vector3 pos1, Vector3 pos2, float range, float duringTime, float moveTime)
    {
        Bind();
        this.range = range;
        this.duringTime = duringTime;
        this.pos2 = pos2;
        Node.Position = pos1;
        Runtime.Tweens.MoveTo(Node, pos2, moveTime).WithEase(Ease.Linear).WhenCompleted(Arrive);
        var turn = pos1.X < pos2.X ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        transFx = FxMgr.Play(FlyEffect, Node, Vector3.Zero, turn);
    }

    private void Arrive()
    {
        if (BattleGone) return;
        ObjectCache.Put(FlyEffect, transFx, grow: true);
        transFx = null;
        FxMgr.Play(HitEffect, SceneNode, pos2, Quaternion.Identity, true, 2f);
        Frezze();
    }

    public void Frezze()
    {
        var enemies = Enemies();
        for (int i = 0; i < enemies.Count; i++)
        {
            var e = enemies[i];
            // Distance is measured on x alone and the edge counts: with pos2.X 5 and range 2, an
            // enemy at 7 is frozen, one at 7.1 is not.
            if (!e.IsAlive() || e.petAtkState || MathF.Abs(pos2.X - e.PosX) > range) continue;
            e.SetSkillFreezeProp(true, duringTime);
        }
        StartRoutine(DestroyLater());
    }

    private IEnumerator DestroyLater()
    {
        yield return Wait.Seconds(duringTime);
        Node.Destroy();
    }

    protected override void OnUpdate()
    {
        if (BattleGone) Node.Destroy();
    }
}
