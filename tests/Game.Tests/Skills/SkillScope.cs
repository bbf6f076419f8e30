using System.Numerics;
using Engine;
using Game.Tests.Config;
using Game.Tests.Data;
using vx;

namespace Game.Tests.Skills;

/// <summary>
/// A booted game world with a skill table of the test's own rows, a battle scene with a hero registered with the
/// skill manager, and the rolls of the game's random source set on demand.
/// </summary>
internal sealed class SkillScope : IDisposable
{
    public readonly DataScope Data = new();

    /// <param name="rows">Skill rows: id, type, parameters and element power; every row's prompt is "P" and its id.</param>
    public SkillScope(params (int Id, int Type, string? Para, float Ele)[] rows) : this(null, rows) { }

    /// <param name="setup">Changes to the tables before they load.</param>
    public SkillScope(Action<DataScope>? setup, params (int Id, int Type, string? Para, float Ele)[] rows)
    {
        setup?.Invoke(Data);
        if (rows.Length > 0)
            Data.Table("Skill", "SkillCfg", rows.Select(r =>
            {
                var row = TestBuffers.Row(("Id", (short)r.Id), ("SkillType", (short)r.Type), ("Prompt", "P" + r.Id));
                if (r.Para != null) row["Para"] = r.Para;
                if (r.Ele != 0) row["ElePara"] = r.Ele;
                return row;
            }).ToArray());
        Data.Boot();
    }

    public SkillMgr Mgr => SkillMgr.Instance;
    public FightScene Scene { get; private set; } = null!;
    public Hero Hero { get; private set; } = null!;
    public MemoryLogSink Logs => Data.Logs;

    /// <summary>A new battle scene and hero, registered with the skill manager.</summary>
    public SkillScope Battle(int basicAtk = 100, int maxHp = 1000)
    {
        var cache = new Node("Cache");
        cache.SetActive(false);
        ObjectCache.Init(cache);
        Scene = new Node("FightScene").AddComponent<FightScene>();
        Scene.camScene = new Node("Camera").AddComponent<Camera>();
        Scene.canvasHp = new Node("CanvasHp", Scene.Node);
        for (int i = 0; i < ObjectCache.MAX_COUNT; i++)
        {
            var text = new Node("PromptText");
            text.AddComponent<PromptText>();
            new Node("lblText", text).AddComponent<Label>();
            ObjectCache.Put(PromptText.PoolName(PromptText.PromptType.Hero_Skill), text);
        }
        Hero = new Node("Hero").AddComponent<Hero>();
        Hero.fightScene = Scene;
        Hero.Size = new Vector2(1f, 4f);
        Hero.basicAtk = basicAtk;
        Hero.curAtk = basicAtk;
        Hero.basicHP = maxHp;
        Hero.Hp = maxHp;
        Scene.hero = Hero;
        Hero.screenHarlfDis = 9f;
        Mgr.Init(Scene);
        return this;
    }

    /// <summary>The battle scene goes, as when the results are left; the manager is cleared with it.</summary>
    public void EndBattle()
    {
        Scene.Node.Destroy();
        Frames(1);
        Mgr.Clear();
    }

    public Enemy Enemy(float x, long hp = 100)
    {
        if (!arena)
        {
            arena = true;
            ModelLibrary.Load(ModelLibrary.DefaultFolder(new AppPaths { DataPath = Path.Combine(AppContext.BaseDirectory, "Data") }))
                .RegisterAll(Runtime.Current.Resources);
            var bar = new Node("hpItem");
            bar.AddComponent<HpItem>();
            ObjectCache.Put(HpItem.PoolName, bar);
        }
        var e = Scene.CreateEnemy(ConfigMgr.GetConfigById<EnemyCfg>(1)!, Scene.Node, new Vector3(x, 0, 0));
        e.Hp = hp;
        e.MaxHp = hp;
        return e;
    }

    private bool arena;

    public void Frames(int n) => Runtime.Current.RunFrames(n);

    public SkillBase Grant(int id, params object[] data) => Mgr.AddSkill(id, data.Length == 0 ? null : data)!;

    /// <summary>The hero-skill prompts floated so far.</summary>
    public List<string> Prompts() =>
        Scene.canvasHp!.GetComponentsInChildren<PromptText>(true)
            .Where(p => p.remainTime > 0 && p.type == PromptText.PromptType.Hero_Skill).Select(p => p.lblText!.Text).ToList();

    /// <summary>Sets the game's random source so that its next draws of 0..99 are <paramref name="rolls"/>.</summary>
    public static void Rolls(params int[] rolls) => Draws(rolls.Select(r => (100, r)).ToArray());

    /// <summary>Sets the game's random source so that its next draws below each bound give each value.</summary>
    public static void Draws(params (int Below, int Value)[] draws)
    {
        for (int seed = 1; ; seed++)
        {
            var probe = new RandomSource(seed);
            bool match = true;
            foreach (var (below, value) in draws)
                if (probe.Range(0, below) != value) { match = false; break; }
            if (!match) continue;
            Runtime.Current.Random.Reseed(seed);
            return;
        }
    }

    /// <summary>Registers plain effect templates at the given paths.</summary>
    public static void Effects(params string[] paths)
    {
        foreach (var path in paths)
        {
            string name = path[(path.LastIndexOf('/') + 1)..];
            Runtime.Current.Resources.Register(path, parent => new Node(name, parent));
        }
    }

    /// <summary>Every payload of event <paramref name="id"/> from now on.</summary>
    public static List<T> Record<T>(ET id)
    {
        var seen = new List<T>();
        EventMgr.Register<T>(id, v => seen.Add(v));
        return seen;
    }

    public static List<ET> RecordBare(ET id)
    {
        var seen = new List<ET>();
        EventMgr.Register(id, () => seen.Add(id));
        return seen;
    }

    public void Dispose()
    {
        ObjectCache.ClearAll();
        Data.Dispose();
    }
}

internal static class SkillScopeEquipment
{
    private static long nextUid = 9000;

    /// <summary>Wears a piece of equipment row <paramref name="configId"/> with the given base value and jewel properties (skill id, element).</summary>
    public static EquipItem Wear(this SkillScope s, int configId, int basicProperty, params (int SkillId, int Element)[] jewel)
    {
        var equip = DataMgr.Instance.equipData;
        var item = new EquipItem
        {
            uid = ++nextUid,
            configId = configId,
            level = 1,
            basicProperty = basicProperty,
            isEquiped = true,
            CfgData = ConfigMgr.GetConfigById<EquipmentCfg>(configId),
        };
        if (jewel.Length > 0)
        {
            item.jewelData = new JewelData();
            foreach (var (skill, element) in jewel) item.jewelData.AddProperty(skill, element);
        }
        equip.allEquipItems[item.uid] = item;
        return item;
    }
}
