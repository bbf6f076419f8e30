using Engine;
using vx;

/// <summary>
/// What the pet's projectiles share: the battle they were fired in (they never outlive it) and a reusable copy of
/// its enemy list, so a kill during a pass neither skips nor repeats anyone and a pass allocates nothing.
/// </summary>
public abstract class PetShot : Component
{
    protected FightScene? fs;
    private readonly List<Enemy> pass = new(16);

    protected void Bind() => fs = SkillMgr.Instance.fightScene;

    protected bool BattleGone => !fs.IsAlive();

    /// <summary>The battle's enemies as they stand now; empty when the battle is gone.</summary>
    protected List<Enemy> Enemies()
    {
        pass.Clear();
        if (fs.IsAlive()) pass.AddRange(fs!.listEnemy);
        return pass;
    }

    /// <summary>The node impact effects play under: the battle scene's own object.</summary>
    protected Node? SceneNode => fs.IsAlive() ? fs!.Node : null;

    protected override void OnDestroy() => Runtime.Tweens.KillAllOf(Node);
}
