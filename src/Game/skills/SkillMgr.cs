using Engine;

namespace vx;

/// <summary>
/// The skill manager: turns granted skill ids into skill objects by skill type, keeps the hero's skills grouped
/// by type, hosts the enemies' skills and the hero's auxiliary skills, and offers the parent of skill effects.
/// One per runtime, made at first use; the battle scene registers itself with <see cref="Init"/> and ends with
/// <see cref="Clear"/>.
/// </summary>
public partial class SkillMgr
{
    public static SkillMgr Instance => Runtime.Current.Registry.Require<SkillMgr>();

    /// <summary>Enemy skills by enemy-skill id, in creation order.</summary>
    public readonly Dictionary<int, List<SkillEnBase>> useSkillEnDic = new();

    /// <summary>Enemy-skill classes by class name; a failed lookup is kept as null.</summary>
    public readonly Dictionary<string, Type?> skillEnTypeDic = new();

    // The same classes by id, so that the name is not made again for every attack.
    private readonly Dictionary<int, Type?> skillEnTypeById = new();

    /// <summary>The battle scene given to <see cref="Init"/>; it keeps naming an ended scene until the next one.</summary>
    public FightScene? fightScene;

    /// <summary>The hero's skills by type, types in the order of their first grant, skills in grant order.</summary>
    public readonly Dictionary<int, List<SkillBase>> useSkillsTypeDic = new();

    /// <summary>The hero's auxiliary skills (low-health warning and combo).</summary>
    public readonly List<SkillBase> auxiliarySkill = new();

    /// <summary>Hero-skill classes by class name.</summary>
    public readonly Dictionary<string, Type> skillTypeDic = new();

    /// <summary>
    /// Grants made while no battle is running (a lobby reward): held, and granted when the next battle registers.
    /// </summary>
    public readonly List<(int id, object[]? ancillaryData)> equipmentSkills = new();

    /// <summary>Set by the critical totals; the enemy's damage display reads and resets it.</summary>
    public bool isSkillCrit;

    private Node? skillEff;

    // ---------------------------------------------------------------- lifetime

    /// <summary>Registers the battle scene, then grants whatever was held for it.</summary>
    public void Init(FightScene fightScene)
    {
        this.fightScene = fightScene;
        if (equipmentSkills.Count == 0) return;
        var held = equipmentSkills.ToArray();
        equipmentSkills.Clear();
        foreach (var (id, data) in held) AddSkill(id, data);
    }

    /// <summary>The end of a battle scene: every skill is cleared and every container emptied; the scene reference and the class caches stay.</summary>
    public void Clear()
    {
        foreach (var list in useSkillsTypeDic.Values)
            for (int i = 0; i < list.Count; i++)
                if (!list[i].isDied) list[i].Clear();
        useSkillsTypeDic.Clear();
        equipmentSkills.Clear();
        ClearAllSkillEns();
        if (skillEff != null)
        {
            if (!skillEff.IsGone) skillEff.Destroy();
            skillEff = null;
        }
        for (int i = 0; i < auxiliarySkill.Count; i++)
            if (!auxiliarySkill[i].isDied) auxiliarySkill[i].Clear();
        auxiliarySkill.Clear();
        isSkillCrit = false;
    }

    /// <summary>Clears every enemy skill (the end of a wave or of the battle).</summary>
    public void ClearAllSkillEns()
    {
        foreach (var list in useSkillEnDic.Values)
            for (int i = 0; i < list.Count; i++)
                if (!list[i].IsCleared) list[i].Clear();
        useSkillEnDic.Clear();
    }

    /// <summary>True while a registered battle scene is still there to take a skill.</summary>
    public bool IsBattleLive => fightScene.IsAlive();

    // ---------------------------------------------------------------- creation

    /// <summary>
    /// Grants the hero skill <paramref name="id"/>. Without a battle the grant is held for the next one and nothing
    /// is returned; without a row the warning "none skill id : " is logged and nothing is returned.
    /// </summary>
    /// <param name="ancillaryData">[0]: total uses (0 or absent: unlimited); for a temporary weapon, [1]: the weapon id.</param>
    public SkillBase? AddSkill(int id, object[]? ancillaryData)
    {
        var cfg = ConfigMgr.GetConfigById<SkillCfg>(id, true);
        if (cfg == null)
        {
            Log.Warning("none skill id : " + id);
            return null;
        }
        if (!IsBattleLive)
        {
            equipmentSkills.Add((id, ancillaryData));
            return null;
        }
        var skill = Create<SkillBase>(GetSkillType(cfg.SkillType));
        if (!useSkillsTypeDic.TryGetValue(cfg.SkillType, out var list))
            useSkillsTypeDic[cfg.SkillType] = list = new List<SkillBase>();
        list.Add(skill);
        Start(skill, id, ancillaryData);
        return skill;
    }

    /// <summary>Creates an auxiliary skill of class <paramref name="ty"/>, without a row.</summary>
    public SkillBase AddAuxiliarySkill(Type ty, object[]? ancillaryData)
    {
        if (!typeof(SkillBase).IsAssignableFrom(ty) || ty.IsAbstract)
            throw new ArgumentException($"{ty.Name} is not a skill class.", nameof(ty));
        var skill = Create<SkillBase>(ty);
        auxiliarySkill.Add(skill);
        Start(skill, 0, ancillaryData);
        return skill;
    }

    /// <summary>Creates enemy skill <paramref name="id"/> cast by <paramref name="ancillaryData"/> and fires it once; nothing (with the warning "none en skill id : ") when it has no class.</summary>
    public SkillEnBase? AddSkillEn(int id, object? ancillaryData)
    {
        // Found once per id: an enemy skill is made on every attack.
        if (!skillEnTypeById.TryGetValue(id, out var type))
        {
            string name = "Skill_En" + id;
            if (!skillEnTypeDic.TryGetValue(name, out type))
                skillEnTypeDic[name] = type = FindClass(name, typeof(SkillEnBase));
            skillEnTypeById[id] = type;
        }
        if (type == null)
        {
            Log.Warning("none en skill id : " + id);
            return null;
        }
        var skill = Create<SkillEnBase>(type);
        if (!useSkillEnDic.TryGetValue(id, out var list)) useSkillEnDic[id] = list = new List<SkillEnBase>();
        list.Add(skill);
        try
        {
            skill.Register(id, ancillaryData);
            skill.Release(this);
        }
        catch
        {
            skill.Clear();
            throw;
        }
        return skill;
    }

    /// <summary>The class that serves a skill type: "Skill_" and the number, else <see cref="Skill_Common"/>.</summary>
    public Type GetSkillType(int type)
    {
        string name = "Skill_" + type;
        if (skillTypeDic.TryGetValue(name, out var found)) return found;
        found = FindClass(name, typeof(SkillBase)) ?? typeof(Skill_Common);
        skillTypeDic[name] = found;
        return found;
    }

    /// <summary>The game's own class of that name, in the global namespace or the game's.</summary>
    private static Type? FindClass(string name, Type baseType)
    {
        var assembly = baseType.Assembly;
        var type = assembly.GetType(name, throwOnError: false) ?? assembly.GetType("vx." + name, throwOnError: false);
        return type != null && !type.IsAbstract && baseType.IsAssignableFrom(type) ? type : null;
    }

    private static T Create<T>(Type type) where T : Component
    {
        var node = new Node(type.Name);
        node.KeepAcrossLoads();
        return (T)node.AddComponent(type);
    }

    /// <summary>Registers and releases; a skill whose start fails is cleared, so it never counts as live.</summary>
    private void Start(SkillBase skill, int id, object[]? ancillaryData)
    {
        try
        {
            skill.Register(id, ancillaryData);
            skill.Release(this);
        }
        catch
        {
            skill.Clear();
            throw;
        }
    }

    // ---------------------------------------------------------------- lookups

    /// <summary>The type's list (dead entries included); none when the type was never granted.</summary>
    public List<SkillBase>? GetSkillList(SkillType st) => useSkillsTypeDic.TryGetValue((int)st, out var list) ? list : null;

    /// <summary>The first live skill of the type in grant order.</summary>
    public SkillBase? GetSkillOne(SkillType st)
    {
        var list = GetSkillList(st);
        if (list == null) return null;
        for (int i = 0; i < list.Count; i++)
            if (!list[i].isDied) return list[i];
        return null;
    }

    public bool ExistSkillType(SkillType st) => GetSkillOne(st) != null;

    /// <summary>Every live hero skill, types in the order of their first grant; auxiliary skills left out.</summary>
    public List<SkillBase> GetAllSkill()
    {
        var all = new List<SkillBase>();
        foreach (var list in useSkillsTypeDic.Values)
            foreach (var s in list)
                if (!s.isDied) all.Add(s);
        return all;
    }

    /// <summary>For each type with a live skill that has a row, the row of the first such skill.</summary>
    public Dictionary<SkillType, SkillCfg> GetAllSkillCfg()
    {
        var map = new Dictionary<SkillType, SkillCfg>();
        foreach (var list in useSkillsTypeDic.Values)
            foreach (var s in list)
                if (!s.isDied && s.cfgData != null && !map.ContainsKey((SkillType)s.SKType))
                    map[(SkillType)s.cfgData.SkillType] = s.cfgData;
        return map;
    }

    // ---------------------------------------------------------------- battle state

    /// <summary>The registered scene's hero while both are there.</summary>
    public Hero? CurHero
    {
        get
        {
            var scene = fightScene;
            if (!scene.IsAlive()) return null;
            var hero = scene!.hero;
            return hero.IsAlive() ? hero : null;
        }
    }

    public bool IsWorkingStage => fightScene.IsAlive() && fightScene!.stageState == FightScene.StageState.Start;

    public float BasicAtk => CurHero is { } h ? h.basicAtk : 1f;

    public float CurrentAtk => CurHero is { } h ? h.curAtk : 1f;

    public float BasicHP => CurHero is { } h ? h.MaxHp : 1f;

    public float CurHPP => CurHero is { } h ? (float)h.Hp / h.MaxHp : 1f;

    /// <summary>The parent of skill, hit and warning effects: "SkillEffects", made at the first request.</summary>
    public Node SkillEff
    {
        get
        {
            if (skillEff == null || skillEff.IsGone || skillEff.IsDestroyRequested)
            {
                skillEff = new Node("SkillEffects");
                skillEff.KeepAcrossLoads();
            }
            return skillEff;
        }
    }

    /// <summary>
    /// The chance test: <paramref name="chance"/> × 100 beats a uniform integer of 0..99 drawn from the game's
    /// source. The product is rounded first: in single precision 0.3 × 100 comes out a hair above 30, which would
    /// let a 30 % chance win 31 rolls of 100.
    /// </summary>
    public static bool Chance(float chance) => MathF.Round(chance * 100f, 3) > Runtime.Current.Random.Range(0, 100);

}
