using System.Numerics;
using Engine;
using vx;

/// <summary>
/// The bomber: once ready it lights a fuse and blows itself up, hurting the hero when he is within the blast; killed
/// before that, it leaves a bomb on the ground that goes off after its own fuse.
/// </summary>
public class Enemy12 : EnemyNear
{
    public const string Clock2s = "Effect/Eff_UI_Clock_Time_A_2s";
    public const string Clock3s = "Effect/Eff_UI_Clock_Time_A_3s";
    public const string BoomEffect = "Effect/Effect_Enemy_Atk_GBL_boom_A_01";
    public const string BombEffect = "Effect/Effect_zhadan";

    public bool boom;
    public float nextInteral;
    public bool atking;
    public Node? tEff;

    private CallHandle? fuse;
    private Action? fuseEnd;

    /// <summary>The clock that goes with a fuse of <paramref name="seconds"/>.</summary>
    public static string ClockFor(float seconds) => seconds < 2.5f ? Clock2s : Clock3s;

    public override void CheckAtkState()
    {
        if (!canAttack && timeAtkInterval >= AtkInterval + nextInteral)
        {
            canAttack = true;
            nextInteral = 10000f;
        }
    }

    public override void CheckAI()
    {
        if (!atking) base.CheckAI();
    }

    // Its attack row only shows the fuse; the blast does the damage.
    public override void DoAtk() { }

    public override void DoAttackEnter()
    {
        base.DoAttackEnter();
        if (tEff == null)
            tEff = FxMgr.Play(ClockFor(Para(0)), Node, new Vector3(0f, HarfHeight + 3.2f, 0f), Quaternion.Identity, true, 0f);
        atking = true;
        fuse?.Kill();
        fuse = Runtime.Scheduler.Delay(Para(0) / Utils.AnimSpeed, fuseEnd ??= FuseEnd, false, this);
    }

    private void FuseEnd()
    {
        fuse = null;
        boom = true;
        if (IsDead) return;
        // With the hero gone the bomber still goes off: left standing with its fuse spent it could never attack
        // again nor be counted out of its wave.
        if (Hero != null && !Hero.IsDead && GapToHero() < Para(1) * 0.01f) Hero.OnHurt(this, false);
        var at = TransSelf.Position;
        OnHurt(Hp, false);
        var parent = SkillMgr.Instance.SkillEff;
        FxMgr.Play(BoomEffect, parent, at - parent.Position, Quaternion.Identity, true, 4f);
    }

    public override void DoDeadEnter()
    {
        base.DoDeadEnter();
        if (boom)
        {
            animator?.ResetTrigger("die");
            if (renderer1 != null) renderer1.Enabled = false;
        }
        else
        {
            fuse?.Kill();
            fuse = null;
            EnemyBullet.Init(fightScene.Node, TransSelf.Position, enemyCfg.AlartLong, HarfWidth, forwardRight, Para(2), Para(3), Attack);
        }
        if (tEff != null)
        {
            tEff.Destroy();
            tEff = null;
        }
    }

    /// <summary>The bomb a bomber leaves when it is killed before it blew itself up.</summary>
    public sealed class EnemyBullet : Component
    {
        public Vector3 pos;
        public int alartLong;
        public float HarfWidth;
        public bool forwardRight;
        public float time;
        public float range;
        public float atk;
        public Node? atk_yujing;

        /// <summary>
        /// Drops a bomb at <paramref name="pos"/>; it goes off after <paramref name="time"/> seconds. It is made under
        /// <paramref name="battle"/> (the battle scene's object), so it goes with the battle.
        /// </summary>
        public static EnemyBullet Init(Node battle, Vector3 pos, int alartLong, float HarfWidth, bool forwardRight, float time, float range, float atk)
        {
            var obj = new Node("EnemyBullet", battle);
            var bomb = obj.AddComponent<EnemyBullet>();
            bomb.pos = pos;
            bomb.alartLong = alartLong;
            bomb.HarfWidth = HarfWidth;
            bomb.forwardRight = forwardRight;
            bomb.time = time;
            bomb.range = range;
            bomb.atk = atk;
            obj.Position = pos;
            var fx = FxMgr.Play(BombEffect, SkillMgr.Instance.SkillEff);
            fx.SetActive(true);
            fx.SetParent(obj);
            fx.LocalPosition = Vector3.Zero;
            bomb.StartFuse();
            return bomb;
        }

        private void StartFuse()
        {
            atk_yujing = FxMgr.Play(WarnBarEffect, Node);
            atk_yujing.SetActive(true);
            PlaceWarnBar(atk_yujing, pos, alartLong, HarfWidth, forwardRight);
            FxMgr.Play(ClockFor(time), Node, new Vector3(0f, HarfWidth + 3.2f, 0f), Quaternion.Identity, true, 0f);
            Runtime.Scheduler.Delay(time, GoOff, false, this);
        }

        private void GoOff()
        {
            var hero = SkillMgr.Instance.CurHero;
            float barX = atk_yujing.IsAlive() ? atk_yujing!.Position.X : pos.X;
            if (hero != null && hero.Node.IsAlive() && !hero.IsDead && Math.Abs(hero.PosX - barX) - hero.HarfWidth < range * 0.01f)
                hero.OnHurt((long)atk);
            Node.Destroy();
            var parent = SkillMgr.Instance.SkillEff;
            FxMgr.Play(BoomEffect, parent, pos - parent.Position, Quaternion.Identity, true, 4f);
        }
    }
}
