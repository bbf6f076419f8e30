using System.Numerics;
using System.Collections;
using Engine;

namespace vx;

/// <summary>
/// The volley of a ranged enemy: one ground strike per bullet id of the caster, each after its row's delay; a
/// strike that lands on the hero hurts him by the caster's attack. Done when every pending strike has reported.
/// </summary>
public sealed class Skill_En1 : SkillEnBase
{
    public int waringNum;

    private Action<bool>? doDamage;

    // The finished strikes' objects and requests, for the next volleys of this caster.
    private readonly WaringFunc.Spares spares = new();

    // The waits before each strike of a volley, kept with their routines for the next volleys.
    private readonly List<Delayed> delays = new();

    /// <summary>
    /// The body of the wait before one strike: the row's delay, then the strike, as one routine step each. Written out
    /// rather than as an iterator so that it is started again for every volley without being made again.
    /// </summary>
    private sealed class Delayed(Skill_En1 volley) : IEnumerator
    {
        public Routine? routine;
        private BulletCfg? row;
        private WaitSeconds? wait;
        private bool waited;

        public Delayed For(BulletCfg row)
        {
            this.row = row;
            if (wait == null || wait.Duration != row.BeginDelay) wait = Wait.Seconds(row.BeginDelay);
            waited = false;
            return this;
        }

        public object? Current => wait;

        public bool MoveNext()
        {
            if (!waited)
            {
                waited = true;
                return true;
            }
            var r = row!;
            row = null;
            volley.Show(r);
            return false;
        }

        public void Reset() => waited = false;
    }

    public override void Release(object? sender)
    {
        if (enemy == null)
        {
            Log.Warning("no enemy sender!!!");
            return;
        }
        if (enemy is not EnemyFar far) return;
        // Read in place: a volley comes with every attack of a ranged enemy.
        var ids = far.GetBulletIDs().AsSpan();
        foreach (var range in ids.Split(','))
        {
            var piece = ids[range];
            if (piece.Length == 0) continue;
            if (!int.TryParse(piece, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int bulletId))
            {
                Log.Error($"Enemy {far.Id}: bullet id \"{piece.ToString()}\" is not a whole number");
                break;
            }
            var row = ConfigMgr.GetConfigById<BulletCfg>(bulletId);
            if (row == null)
            {
                Log.Error($"Enemy {far.Id}: bullet {bulletId} is not in the Bullet table");
                break;
            }
            waringNum++;
            ShowAfterDelay(row);
        }
        // A volley stopped by bad content still ends, so its caster is not left waiting for strikes that never come.
        // The end is told on the next frame: a caster sets its completion action only after the skill is made.
        if (waringNum <= 0) StartRoutine(CompleteNextFrame());
    }

    private IEnumerator CompleteNextFrame()
    {
        yield return Wait.NextFrame;
        if (waringNum <= 0) OnComplete();
    }

    // The strike of a bullet row after its delay, on a waiting routine of this caster's that is over, else a new one.
    private void ShowAfterDelay(BulletCfg row)
    {
        Delayed? free = null;
        for (int i = 0; i < delays.Count; i++)
            if (delays[i].routine?.IsReleased ?? true) { free = delays[i]; break; }
        if (free == null) delays.Add(free = new Delayed(this));
        free.routine = Runtime.Routines.StartAgain(free.routine, this, free.For(row));
    }

    private void Show(BulletCfg row)
    {
        var hero = SkillMgr.Instance.CurHero;
        if (hero == null || !hero.Node.IsAlive())
        {
            DoDamage(false);
            return;
        }
        var at = hero.IconPos;
        // Every field is set: the request may be a kept one.
        var info = spares.TakeInfo();
        info.Target = hero.TransSelf;
        info.Pos = at + new Vector3(row.Position * 0.01f, Enemy.GroundOffset, 0f);
        info.Range = row.Range;
        info.MoveSpeed = row.MoveSpeed;
        info.MoveTime = row.MoveTime;
        info.WarningTime = row.WarningTime;
        info.DamageDelay = row.DamageDelay;
        info.DelayShowTime = 0f;
        info.Width = hero.HarfWidth;
        info.DamageAction = doDamage ??= DoDamage;
        info.Effect = row.Diseffect ?? "";
        info.EffectPosY = at.Y;
        WaringFunc.CreateWaring(info, Node, spares);
    }

    /// <summary>The report of one strike.</summary>
    public void DoDamage(bool result)
    {
        if (result && enemy != null) SkillMgr.Instance.CurHero?.OnHurt(enemy.Attack);
        waringNum--;
        if (waringNum <= 0) OnComplete();
    }
}
