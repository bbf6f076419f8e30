using System.Collections;
using System.Numerics;
using Engine;
using vx;

// The wave's flight: it travels along the hero's line and strikes at most one enemy a frame that it passes,
// never the hero's own target, until its hit limit or its time is up, or its battle is gone.
public partial class Skill_EffectAtkEnemy
{
    /// <summary>How close to the effect's x an enemy's x must be to be struck.</summary>
    public const float Reach = 1.0f;
    public const float Travel = 6000f;

    public FightScene? fs;
    // The enemies struck, in order; borrowed from the battle for the flight, so a wave adds no list of its own.
    public List<Enemy>? atks;
    // The same enemies as atks, for the per-frame test of a long line; borrowed from the battle for the flight.
    private HashSet<Enemy>? struck;
    public Node? transFx;
    public Info? info;
    // Where the wave goes back to when it ends; none for a wave made on its own, which goes with its object.
    private Spares? spares;
    // Kept from flight to flight of a kept wave.
    private readonly Flight body = new();
    private Routine? routine;
    private Tween? move;
    private bool ended = true;

    /// <summary>True from the start of the wave's flight until its end.</summary>
    public bool IsFlying => !ended && this.IsAlive();
    public string effPath = "";
    public string effPathHit = "";

    public void Init(FightScene fs, Info info)
    {
        this.fs = fs;
        this.info = info;
        ended = false;
        if (!(info.speed > 0f))
        {
            // Nothing of a wave that cannot fly is made: no effect, and its object goes at once.
            Log.Error($"[zt] wave of speed {info.speed}: the speed must be above 0");
            ended = true;
            Node.Destroy();
            return;
        }
        struck = fs.BorrowEnemySet();
        atks = fs.BorrowEnemyList();
        effPath = info.num < 0 ? "Effect/Effect_Hero_Skill_PaiShanDaoHai_A_01" : "Effect/Effect_Hero_Skill_GeShanDaNiu_A_01";
        effPathHit = info.num < 0 ? "Effect/Effect_Hero_Skill_FeiDaoHuanRao_Hit_A_01" : "Effect/Effect_Hero_Skill_GeShanDaNiu_Hit_A_01";
        if (info.propType > 0)
        {
            effPathHit = Utils.GetPropHitEffect(info.propType);
            effPath = info.propType switch
            {
                1 => "Effect/Effect_Hero_Skill_PaiShanDaoHai_Huo_A_01",
                2 => "Effect/Effect_Hero_Skill_PaiShanDaoHai_ShanDian_A_01",
                3 => "Effect/Effect_Hero_Skill_PaiShanDaoHai_Ice_A_01",
                4 => "Effect/Effect_Hero_Skill_PaiShanDaoHai_Du_A_01",
                _ => effPath,
            };
        }
        transFx = FxMgr.Play(effPath, Node);
        if (transFx.IsAlive())
        {
            transFx.Position = info.pos;
            Runtime.Tweens.KillAllOf(transFx);
            float x = info.pos.X + (info.right ? Travel : -Travel);
            move = Runtime.Tweens.MoveXAtSpeedAgain(move, transFx, x, info.speed).WithEase(Ease.Linear);
            transFx.LocalRotation = info.right
                ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI)
                : Quaternion.Identity;
        }
        routine = Runtime.Routines.StartAgain(routine, this, body.For(this, info.time));
    }

    /// <summary>
    /// The wave's routine: one step a frame until its time is up, a strike completes it or its battle is gone, then
    /// its end. Written out rather than as an iterator so that a kept wave object flies again without making it again.
    /// </summary>
    internal sealed class Flight : IEnumerator
    {
        private Skill_EffectAtkEnemy? wave;
        private float time;
        private float t;
        private bool flying;

        public Flight For(Skill_EffectAtkEnemy wave, float time)
        {
            this.wave = wave;
            this.time = time;
            t = 0f;
            flying = false;
            return this;
        }

        public object? Current => Wait.NextFrame;

        public bool MoveNext()
        {
            var w = wave;
            if (w == null) return false;
            if (flying)
            {
                // A wave never outlives its battle.
                if (!w.fs.IsAlive()) return End(w);
                t += w.Runtime.Time.DeltaTime;
                if (w.StrikeOne()) return End(w);
            }
            flying = true;
            if (t >= time) return End(w);
            return true;
        }

        private bool End(Skill_EffectAtkEnemy w)
        {
            wave = null;
            w.OnComplete();
            return false;
        }

        public void Reset() => flying = false;
    }

    /// <summary>Strikes the first enemy in reach; true when that completes the wave.</summary>
    private bool StrikeOne()
    {
        var hits = atks;
        if (!transFx.IsAlive() || info == null || struck == null || hits == null) return false;
        float x = transFx!.Position.X;
        var skip = fs!.hero?.lastSelectTarget;
        var e = FirstInReach(x, skip);
        if (e == null) return false;
        e.OnHurt((long)info.damage, false);
        hits.Add(e);
        struck?.Add(e);
        if (e.IsAlive()) FxMgr.Play(effPathHit, e.Model, Vector3.Zero, Quaternion.Identity, true, 1f);
        if (info.spInfo != null && e.IsAlive()) e.TriggerProp(info.spInfo);
        return info.num > 0 && hits.Count >= info.num;
    }

    // The first enemy of the list in reach and not struck yet. A long line is searched near the wave only, and of
    // those found the first in the list's order is the one.
    private Enemy? FirstInReach(float x, Enemy? skip)
    {
        var list = fs!.listEnemy;
        if (fs.EnemyLine.Within(x, Reach, out int from, out int to))
        {
            Enemy? first = null;
            for (int i = from; i < to; i++)
            {
                var e = fs.EnemyLine.InSlot(i);
                if (!Strikes(e, x, skip)) continue;
                if (first == null || EnemyLine.ListedBefore(e, first)) first = e;
            }
            return first;
        }
        for (int i = 0; i < list.Count; i++)
            if (Strikes(list[i], x, skip)) return list[i];
        return null;
    }

    private bool Strikes(Enemy e, float x, Enemy? skip) =>
        e.IsAlive() && !ReferenceEquals(e, skip) && !struck!.Contains(e) && !(MathF.Abs(e.PosX - x) >= Reach);

    public void OnComplete()
    {
        if (ended) return;
        ended = true;
        if (transFx.IsAlive())
        {
            Runtime.Tweens.KillAllOf(transFx!);
            ObjectCache.Put(effPath, transFx, grow: true);
        }
        transFx = null;
        if (struck != null && fs.IsAlive())
        {
            fs!.ReleaseEnemySet(struck);
            if (atks != null) fs.ReleaseEnemyList(atks);
        }
        struck = null;
        atks = null;
        var node = Node;
        if (!node.IsAlive()) return;
        if (spares == null || !fs.IsAlive() || node.IsDestroyRequested)
        {
            node.Destroy();
            return;
        }
        // Kept for the battle's next wave; what its object still carries goes, as it would with the object. Its request
        // goes back to be asked with again.
        for (int i = node.ChildCount - 1; i >= 0; i--) node.GetChild(i).Destroy();
        node.SetActive(false);
        spares.waves.Push(this);
        if (info != null) SkillMgr.Instance.GiveBackWaveInfo(info);
        info = null;
    }
}
