using Engine;
using vx;

/// <summary>
/// What the pet's projectiles share: the battle they were fired in (they never outlive it) and a copy of its enemy
/// list borrowed from it, so a kill during a pass neither skips nor repeats anyone and a pass allocates nothing.
/// </summary>
public abstract class PetShot : Component
{
    protected FightScene? fs;
    // Borrowed from the battle for the shot's life, with the room a long line made it grow to.
    private List<Enemy>? pass;

    protected void Bind()
    {
        fs = SkillMgr.Instance.fightScene;
        if (pass == null && fs.IsAlive()) pass = fs!.BorrowEnemyList();
    }

    protected bool BattleGone => !fs.IsAlive();

    /// <summary>The battle's enemies as they stand now; empty when the battle is gone.</summary>
    protected List<Enemy> Enemies()
    {
        var list = pass ??= new List<Enemy>();
        list.Clear();
        if (fs.IsAlive()) list.AddRange(fs!.listEnemy);
        return list;
    }

    /// <summary>The node impact effects play under: the battle scene's own object.</summary>
    protected Node? SceneNode => fs.IsAlive() ? fs!.Node : null;

    protected override void OnDestroy()
    {
        Runtime.Tweens.KillAllOf(Node);
        if (pass != null && fs.IsAlive()) fs!.ReleaseEnemyList(pass);
        pass = null;
    }
}
