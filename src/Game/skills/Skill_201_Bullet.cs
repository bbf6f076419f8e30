using System.Numerics;
using Engine;
using vx;

/// <summary>
/// The pet's fireball: flies to a point and burns a zone there; every enemy in the zone while it burns is hit once
/// and marked, and a marked enemy is left alone by other fireballs until the blast that marked it ends.
/// </summary>
public class Skill_201_Bullet : PetShot
{
    public const string FlyEffect = "Effect/Effect_Long_Atk_HuoQiu_A_02";
    public const string BlastEffect = "Effect/Effect_Long_Atk_HuoQiu_A_03";

    public float range;
    public float duringTime;
    public float atk;
    public bool check;
    public float time;
    public Vector3 pos2;
    public readonly List<Enemy> list = new();
    public Node? transFx;

    public void Init(Vector3 pos1, Vector3 pos2, float range, float duringTime, float moveTime, float atk)
    {
        Bind();
        this.range = range;
        this.duringTime = duringTime;
        this.atk = atk;
        this.pos2 = pos2;
        Node.Position = pos1;
        Runtime.Tweens.MoveTo(Node, pos2, moveTime).WithEase(Ease.Linear).WhenCompleted(Arrive);
        transFx = FxMgr.Play(FlyEffect, Node);
    }

    private void Arrive()
    {
        if (BattleGone) return;
        ObjectCache.Put(FlyEffect, transFx, grow: true);
        transFx = null;
        FxMgr.Play(BlastEffect, SceneNode, pos2, Quaternion.Identity, true, 2f);
        check = true;
    }

    protected override void OnUpdate()
    {
        if (BattleGone)
        {
            Node.Destroy();
            return;
        }
        if (!check) return;
        time += Runtime.Time.DeltaTime;
        var enemies = Enemies();
        for (int i = 0; i < enemies.Count; i++)
        {
            var e = enemies[i];
            if (!e.IsAlive() || e.petAtkState || MathF.Abs(pos2.X - e.PosX) > range) continue;
            e.petAtkState = true;
            list.Add(e);
            e.OnHurt((long)atk, false);
        }
        if (time >= duringTime)
        {
            check = false;
            Node.Destroy();
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // The marks belong to this blast alone; they go with it, however it ends.
        for (int i = 0; i < list.Count; i++)
            if (list[i].IsAlive()) list[i].petAtkState = false;
        list.Clear();
    }
}
