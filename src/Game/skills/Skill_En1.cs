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
            StartRoutine(DelayShow(row));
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

    private IEnumerator DelayShow(BulletCfg row)
    {
        yield return Wait.Seconds(row.BeginDelay);
        var hero = SkillMgr.Instance.CurHero;
        if (hero == null || !hero.Node.IsAlive())
        {
            DoDamage(false);
            yield break;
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
