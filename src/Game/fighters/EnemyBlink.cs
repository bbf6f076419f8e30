using System.Numerics;
using Engine;

namespace vx;

/// <summary>What the two vanishing kinds share: where they reappear, the strike that marks it, and the effects.</summary>
public static class EnemyBlink
{
    public const string VanishEffect = "Effect/Effect_Hero_ShanBi_CanYing_B_01";
    public const string ShowEffect = "Effect/Effect_Enemy_Atk_ChuXian_A_01";
    public const string BossShowEffect = "Effect/Effect_Enemy_Atk_Boss_ChuXian_A_01";

    /// <summary>Hides the enemy, moves it to its next place beside the hero and lays the strike that marks it; returns the place.</summary>
    public static Vector3 Vanish(EnemyPara enemy, Renderer? mesh, bool first)
    {
        if (!first) PlayAt(VanishEffect, enemy.TransSelf.Position);
        if (mesh != null) mesh.Enabled = false;
        var own = enemy.TransSelf.Position;
        var showPos = new Vector3(enemy.Hero.IconPos.X + enemy.GetPosX() * 0.01f, own.Y, own.Z);
        enemy.TransSelf.Position = showPos;
        Strike(enemy, (int)enemy.Para(0), showPos);
        return showPos;
    }

    /// <summary>The ground strike of a bullet row at the place where the enemy will show; it dies with the enemy.</summary>
    public static void Strike(Enemy enemy, int bulletId, Vector3 showPos)
    {
        var row = ConfigMgr.GetConfigById<BulletCfg>(bulletId);
        if (row == null) return;
        var hero = enemy.Hero;
        // Every field is set: the request may be a kept one.
        var spares = enemy.blinkStrikes ??= new WaringFunc.Spares();
        var info = spares.TakeInfo();
        info.Target = hero.TransSelf;
        info.Pos = showPos + new Vector3(0f, Enemy.GroundOffset, 0f);
        info.Range = row.Range;
        info.Width = hero.HarfWidth;
        info.MoveSpeed = row.MoveSpeed;
        info.DelayShowTime = row.BeginDelay;
        info.MoveTime = row.MoveTime;
        info.WarningTime = row.WarningTime;
        info.DamageDelay = row.DamageDelay;
        info.Effect = row.Diseffect ?? "";
        info.EffectPosY = showPos.Y;
        info.DamageAction = enemy.blinkStrikeHit ??= hit =>
        {
            if (hit && enemy.Hero != null) enemy.Hero.OnHurt(enemy, false);
        };
        WaringFunc.CreateWaring(info, enemy.Node, spares);
    }

    public static void PlayShow(bool isBoss, Vector3 pos) => PlayAt(isBoss ? BossShowEffect : ShowEffect, pos);

    private static void PlayAt(string effect, Vector3 pos)
    {
        var parent = SkillMgr.Instance.SkillEff;
        FxMgr.Play(effect, parent, pos - parent.Position, Quaternion.Identity, true, 2f);
    }
}
