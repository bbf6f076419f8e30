using Engine;
using Game.Tests.Config;
using Game.Tests.Data;
using vx;

namespace Game.Tests.Fighters;

/// <summary>
/// A battle arena for enemies on the shipped content: the tables, the model templates, the bar pool, a battle
/// scene with a hero standing at x 0 on the ground, and the skill manager pointed at that scene. Frames are 1/60 s.
/// Enemies are made the way the spawner makes them, from their rows. Error lines fail the test unless expected.
/// </summary>
internal sealed class EnemyRig : IDisposable
{
    public const float Frame = BattleRig.Step;

    /// <summary>The hero's hit points here, so that a long fight never ends in his death unless a test wants it.</summary>
    public const int HeroHp = 100000;

    private readonly DataScope data = new();
    private readonly BattleRig battle;

    /// <param name="tables">Replaces shipped tables before they load (rows of the <see cref="DataScope.Table"/> form).</param>
    public EnemyRig(Action<DataScope>? tables = null)
    {
        tables?.Invoke(data);
        battle = new BattleRig(data);
        Hero.basicHP = HeroHp;
        Hero.Hp = HeroHp;
        EventMgr.Register<Enemy>(ET.Fight_EnemyDie, e => Deaths.Add(e));
    }

    public Runtime Rt => battle.Rt;
    public FightScene Scene => battle.Scene;
    public Hero Hero => battle.Hero;
    public Node Enemies => battle.Enemies;
    public Node Canvas => battle.Canvas;
    public MemoryLogSink Logs => data.Logs;

    /// <summary>Every enemy whose death was announced, in order.</summary>
    public List<Enemy> Deaths { get; } = new();

    /// <summary>A tap on the right or left attack button, as a finger would.</summary>
    public void Tap(bool right) => battle.Tap(right);

    /// <summary>An error line containing <paramref name="fragment"/> is part of the test.</summary>
    public void ExpectError(string fragment) => battle.ExpectError(fragment);

    public static EnemyCfg Row(int id) => ConfigMgr.GetConfigById<EnemyCfg>(id) ?? throw new InvalidOperationException($"no enemy row {id}");

    /// <summary>Enemy row <paramref name="id"/> made at <paramref name="x"/> (left of the hero when negative).</summary>
    public Enemy Spawn(int id, float x) => Scene.CreateEnemy(Row(id), Enemies, new Vector3(x, 0f, 0f));

    public T Spawn<T>(int id, float x) where T : Enemy => (T)Spawn(id, x);

    /// <summary>Enemy row <paramref name="id"/> on its model, but with the class <typeparamref name="T"/> (a test's own kind).</summary>
    public T Make<T>(int id, float x) where T : Enemy, new()
    {
        var row = Row(id);
        var model = ConfigMgr.GetConfigById<EnemyModelCfg>(row.Model)!;
        var obj = Rt.Resources.Instantiate("Actor/" + model.Model, Enemies)!;
        obj.LocalPosition = new Vector3(x, 0f, 0f);
        var e = obj.AddComponent<T>();
        e.Init(Scene, Hero, row, model);
        Scene.listEnemy.Add(e);
        return e;
    }

    /// <summary>Runs frames until the enemy has started an attack and finished it; false when it never did.</summary>
    public bool ThroughOneAttack(Enemy e, int maxFrames = 600)
    {
        if (!Until(() => e.StateMachine.currentState == AttackState.Instance, maxFrames)) return false;
        return Until(() => e.StateMachine.currentState != AttackState.Instance, maxFrames);
    }

    /// <summary>The x at which an enemy of row <paramref name="id"/> stands <paramref name="gap"/> from the hero's edge (right side).</summary>
    public float XAtGap(int id, float gap)
    {
        var model = ConfigMgr.GetConfigById<EnemyModelCfg>(Row(id).Model)!;
        return Hero.PosX + Hero.HarfWidth + model.Size!.Value.Val1 * 0.005f + gap;
    }

    /// <summary>The floating texts shown and still running, hidden ones (waiting for their delay) included.</summary>
    public List<PromptText> Prompts() => Canvas.GetComponentsInChildren<PromptText>(true).Where(p => p.remainTime > 0).ToList();

    /// <summary>Gives every attack step of the hero's weapon the knock-back <paramref name="dis"/>, <paramref name="height"/> (world units).</summary>
    public void SetForce(float dis, float height)
    {
        var steps = new Dictionary<int, Utils.HeroAttackCfg>(Hero.curWeaponCfg!);
        foreach (var k in steps.Keys.ToList())
        {
            var step = steps[k];
            step.force = new Vector2(dis * 100f, height * 100f);
            steps[k] = step;
        }
        Hero.curWeaponCfg = steps;
    }

    public void Frames(int n) => Rt.RunFrames(n);

    public void Seconds(float s) => Rt.RunFrames((int)Math.Ceiling(s / Frame - 1e-4));

    public bool Until(Func<bool> condition, int maxFrames = 3000) => Rt.RunUntil(condition, maxFrames);

    public void Dispose()
    {
        try { battle.Dispose(); }
        finally { data.Dispose(); }
    }
}
