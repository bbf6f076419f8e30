/*
 * Runs one trap from throw to removal. Init unpacks the payload and starts the flight, and check
 * stays false until the landing sets it, so OnUpdate ignores enemies before then. Once armed, the
 * trap ends by striking one enemy or by running out of stayTime. Init has to come before the first
 * update, because a trap without a live scene destroys itself there.
 */
using System.Numerics;
using Engine;
using vx;

/// <summary>
/// One trap: flies along an arc to its landing point, then waits armed and springs on the first enemy that stands
/// on it. Lives on its own, but never outlives the battle it was laid in.
/// </summary>
public class Skill_22_XianJing : Component
{
    public const float FlySpeed = 10f;
    public const float ArcHeight = 2f;

    public Node? transFx;
    public bool check;
    public int atk;
    public string path1 = "Effect/Effect_Hero_Atk_XianJing_A_01";
    public string path2 = "Effect/Effect_Hero_Atk_XianJing_Hit_A_01";
    public float stayTime;
    public SkillPropInfo? info;
    public float runTime;

    private FightScene? fs;

    public void Init(SkillPropInfo info, FightScene fs)
    {
        this.info = info;
        this.fs = fs;
        // The indexes and types must match the order in which Skill_22.PlayerBack adds them:
        // start, landing, int damage, float stay. A float in place of the int would throw, not
        // convert.
        atk = info.GetSkillData<int>(2);
        var start = info.GetSkillData<Vector3>(0);
        var landing = info.GetSkillData<Vector3>(1);
        stayTime = info.GetSkillData<float>(3);
        (path1, path2) = info.prop switch
        {
            1 => ("Effect/Effect_Hero_Atk_XianJing_Huo_A_01", "Effect/Effect_Hero_Atk_XianJing_Huo_Hit_A_01"),
            2 => ("Effect/Effect_Hero_Atk_XianJing_ShanDian_A_01", "Effect/Effect_Hero_Atk_XianJing_ShanDian_Hit_A_01"),
            3 => ("Effect/Effect_Hero_Atk_XianJing_Ice_A_01", "Effect/Effect_Hero_Atk_ICe_XianJing_Hit_A_03"),
            4 => ("Effect/Effect_Hero_Atk_XianJing_DU_A_01", "Effect/Effect_Hero_Atk_Du_XianJing_Hit_A_04"),
            _ => ("Effect/Effect_Hero_Atk_XianJing_A_01", "Effect/Effect_Hero_Atk_XianJing_Hit_A_01"),
        };
        if (!transFx.IsAlive()) transFx = FxMgr.Play(path1, Node);
        Node.Position = start;
        // With a start 1.5 above the landing height, the middle point lies 0.75 + 2 = 2.75 above
        // it.
        var mid = (start + landing) / 2f + new Vector3(0f, ArcHeight, 0f);
        Runtime.Tweens.PathAtSpeed(Node, new[] { start, mid, landing }, FlySpeed)
            .WithEase(Ease.InQuad)
            .WhenCompleted(() => check = true);
    }

    protected override void OnUpdate()
    {
        if (!fs.IsAlive())
        {
            Node.Destroy();
            return;
        }
        if (!check || Node.IsGone) return;
        float x = Node.Position.X;
        var list = fs!.listEnemy;
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            // The first match in list order is struck, not the nearest; a distance equal to
            // HarfWidth does not spring the trap.
            if (!e.IsAlive() || MathF.Abs(e.PosX - x) >= e.HarfWidth) continue;
            e.OnHurt(atk, false);
            SkillFx.PlayAt(path2, Node.Position, 3f);
            // The hit may have removed the enemy, so it is tested again before the element is
            // applied.
            if (info != null && e.IsAlive()) e.TriggerProp(info);
            check = false;
            Node.Destroy();
            return;
        }
        // Reached only while armed, so the flight uses up none of stayTime.
        runTime += Runtime.Time.DeltaTime;
        if (runTime >= stayTime)
        {
            check = false;
            Node.Destroy();
        }
    }

    protected override void OnDestroy()
    {
        // A trap destroyed in mid-flight still has its tween running, which would go on to move
        // the node and arm it.
        Runtime.Tweens.KillAllOf(Node);
    }
}
