using System.Numerics;
using Engine;

namespace vx;

/// <summary>What the enemies need of the battle scene: making one from its row, leaving the list, safe passes over it.</summary>
public partial class FightScene
{
    private readonly Stack<List<Enemy>> enemySnapshots = new();
    private readonly Stack<HashSet<Enemy>> enemySets = new();
    private EnemyLine? enemyLine;

    /// <summary>The enemies of <see cref="listEnemy"/> by x, for the nearest-ahead searches of the walking enemies.</summary>
    public EnemyLine EnemyLine => enemyLine ??= new EnemyLine(listEnemy, Runtime.Time);

    /// <summary>
    /// Makes the enemy of <paramref name="enemyCfg"/> under <paramref name="parent"/> at <paramref name="localPosition"/>,
    /// sets it up and lists it. A row naming a missing model, template or kind is an error naming the row; the enemy
    /// made in its place leaves at its first frame as a kill, so its wave still ends. A <paramref name="made"/> node
    /// (a copy of the model's cached template) is used instead of loading the model again.
    /// </summary>
    public Enemy CreateEnemy(EnemyCfg enemyCfg, Node parent, Vector3 localPosition, Node? made = null)
    {
        string? error = null;
        Node? obj = made;
        var modelCfg = ConfigMgr.GetConfigById<EnemyModelCfg>(enemyCfg.Model, true);
        if (modelCfg == null) error = $"Enemy {enemyCfg.Id}: its model {enemyCfg.Model} is not in the EnemyModel table";
        else if (obj == null)
        {
            obj = Runtime.Resources.Instantiate("Actor/" + modelCfg.Model, parent);
            if (obj == null) error = $"Enemy {enemyCfg.Id}: no model template \"Actor/{modelCfg.Model}\" (model {modelCfg.Id})";
            else obj.Name = modelCfg.Model ?? obj.Name;
        }
        if (!Utils.EnemyTypeDic.TryGetValue(enemyCfg.Type, out var kind))
        {
            error ??= $"Enemy {enemyCfg.Id}: kind {enemyCfg.Type} is not one of 1..12";
            kind = typeof(Enemy);
        }
        obj ??= new Node("Enemy" + enemyCfg.Id, parent);
        obj.LocalPosition = localPosition;
        var enemy = (Enemy)obj.AddComponent(kind);
        if (error != null) enemy.InitBroken(this, hero!, enemyCfg, error);
        else enemy.Init(this, hero!, enemyCfg, modelCfg);
        listEnemy.Add(enemy);
        EnemyLine.Added(enemy);
        return enemy;
    }

    /// <summary>
    /// Takes a dead enemy out of the list and out of every queue behind it. Safe to call more than once, so the
    /// enemy can make sure of it after its death was announced.
    /// </summary>
    public void ForgetEnemy(Enemy enemy)
    {
        if (!listEnemy.Remove(enemy)) return;
        EnemyLine.Removed(enemy);
        for (int i = 0; i < listEnemy.Count; i++)
            if (ReferenceEquals(listEnemy[i].forwardActor, enemy)) listEnemy[i].forwardActor = null;
    }

    /// <summary>
    /// A copy of the enemy list for a pass that may kill as it goes; give it back with <see cref="ReleaseSnapshot"/>.
    /// The copies are reused, so a pass allocates nothing once warm.
    /// </summary>
    public List<Enemy> SnapshotEnemies()
    {
        var copy = enemySnapshots.Count > 0 ? enemySnapshots.Pop() : new List<Enemy>(16);
        copy.AddRange(listEnemy);
        return copy;
    }

    public void ReleaseSnapshot(List<Enemy> copy)
    {
        copy.Clear();
        enemySnapshots.Push(copy);
    }

    /// <summary>
    /// An empty set of enemies for what outlives a frame (the enemies a skill wave has struck); give it back with
    /// <see cref="ReleaseEnemySet"/>. The sets are reused with the room they grew to, so a wave allocates none once warm.
    /// </summary>
    public HashSet<Enemy> BorrowEnemySet() => enemySets.Count > 0 ? enemySets.Pop() : new HashSet<Enemy>(ReferenceEqualityComparer.Instance);

    public void ReleaseEnemySet(HashSet<Enemy> set)
    {
        set.Clear();
        enemySets.Push(set);
    }
}
