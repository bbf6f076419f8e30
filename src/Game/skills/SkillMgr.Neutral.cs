using Engine;

namespace vx;

// The calls the hero makes of the skill manager, with neutral answers: skills are kept and counted, but none of
// them changes a hit, a hurt or a dodge yet. The skills themselves replace this file.

/// <summary>What the hero does, as the skills hear of it.</summary>
public enum PlayerAction
{
    Atk = 0,
    ByHurt = 1,
    Back = 2,
}

public partial class SkillMgr
{
    /// <summary>The battle scene given to <see cref="Init"/>; kept after it is gone until the next one.</summary>
    public FightScene? fightScene;

    /// <summary>The hero's skills by skill type, in grant order; cleared skills stay as dead entries.</summary>
    public readonly Dictionary<int, List<SkillBase>> useSkillsTypeDic = new();

    public readonly List<SkillBase> auxiliarySkill = new();

    /// <summary>The hero's current hit is critical; the enemy that takes it shows it so and clears it.</summary>
    public bool isSkillCrit;

    public Hero? CurHero => fightScene.IsAlive() ? fightScene!.hero : null;

    public bool IsWorkingStage => fightScene.IsAlive() && fightScene!.stageState == FightScene.StageState.Start;

    public void Init(FightScene fightScene) => this.fightScene = fightScene;

    /// <summary>The end of a battle scene: every skill goes; the scene reference stays.</summary>
    public void Clear()
    {
        foreach (var list in useSkillsTypeDic.Values)
            foreach (var skill in list) skill.Clear();
        useSkillsTypeDic.Clear();
        foreach (var skill in auxiliarySkill) skill.Clear();
        auxiliarySkill.Clear();
    }

    /// <summary>Grants the skill of row <paramref name="id"/>; a missing row is logged and gives nothing.</summary>
    /// <param name="ancillaryData">[0]: total uses (0 unlimited); for skill 50, [1]: the weapon id.</param>
    public SkillBase? AddSkill(int id, object[]? ancillaryData)
    {
        var cfg = ConfigMgr.GetConfigById<SkillCfg>(id, true);
        if (cfg == null)
        {
            Log.Warning("none skill id : " + id);
            return null;
        }
        grantedSkills.Add((id, ancillaryData));
        var type = id == Utils.SkillChangeWeapID ? typeof(Skill_ChangeWeap) : typeof(Skill_Common);
        var skill = Make(type);
        if (!useSkillsTypeDic.TryGetValue(cfg.SkillType, out var list)) useSkillsTypeDic[cfg.SkillType] = list = new List<SkillBase>();
        list.Add(skill);
        skill.Register(id, ancillaryData);
        skill.Release(this);
        return skill;
    }

    public SkillBase AddAuxiliarySkill(Type ty, object[]? ancillaryData)
    {
        var skill = Make(ty);
        auxiliarySkill.Add(skill);
        skill.Register(0, ancillaryData);
        skill.Release(this);
        return skill;
    }

    /// <summary>Every live skill of the type lists, types in the order of their first grant; auxiliary ones left out.</summary>
    public List<SkillBase> GetAllSkill()
    {
        var all = new List<SkillBase>();
        foreach (var list in useSkillsTypeDic.Values)
            foreach (var skill in list)
                if (!skill.isDied) all.Add(skill);
        return all;
    }

    public virtual bool IsAutoAtk() => useSkillsTypeDic.ContainsKey(28);

    public virtual Skill_ChangeWeap? GetWeapSkill() => null;

    public virtual float GetAtkAddition_BattleAtk(float basic) => 0f;

    public virtual float GetAtkAddition_BattleAtkBasic(float basic) => 0f;

    public virtual float GetAtkAddition_BattleAtkLast(float basic) => 0f;

    public virtual float GetReducingdamage(float damage) => 0f;

    public virtual float GetHpFromAtkAddtion(float atk) => 0f;

    public virtual bool IsSpikeEnemy() => false;

    public virtual bool IsOnHurtMiss() => false;

    public virtual float GetFreezeEnemyTime(float atk) => 0f;

    public virtual void TriggerSkillProp(float atk) { }

    public virtual float GetAtkForAddtionEnemy(float atk) => 0f;

    /// <summary>After every landed hit: a temporary weapon spends one use.</summary>
    public virtual void ChangeWeapSkill() => EventMgr.SendEvent(ET.ChangeWeapID_Check);

    public virtual void CheckPlayerAction(PlayerAction pa, float basic) { }

    private static SkillBase Make(Type type)
    {
        var node = new Node(type.Name);
        node.KeepAcrossLoads();
        return (SkillBase)node.AddComponent(type);
    }
}

/// <summary>A skill of the hero: its row, its uses.</summary>
public abstract class SkillBase : Component
{
    public int id;
    public object[]? ancillaryData;
    public SkillCfg? cfgData;
    public int SKType;
    public int runTimes;

    /// <summary>Uses granted; 0 is unlimited.</summary>
    public int totalTimes;

    public bool isDied;

    public SkillMgr mMgr => SkillMgr.Instance;

    public virtual void Register(int id, object[]? ancillaryData)
    {
        this.id = id;
        this.ancillaryData = ancillaryData;
        if (id > 0)
        {
            cfgData = ConfigMgr.GetConfigById<SkillCfg>(id, true);
            if (cfgData != null) SKType = cfgData.SkillType;
        }
        if (ancillaryData is { Length: > 0 }) totalTimes = (int)ancillaryData[0];
        if (totalTimes > 1) mMgr.CurHero?.CheckSkillLeftTimes(this);
    }

    public virtual void Release(object sender) { }

    public virtual void RefreshLeftTimesUI()
    {
        if (totalTimes > 1) mMgr.CurHero?.CheckSkillLeftTimes(this);
    }

    public virtual void Clear()
    {
        if (isDied) return;
        isDied = true;
        Node.Destroy();
    }
}

/// <summary>A skill type without behaviour of its own.</summary>
public sealed class Skill_Common : SkillBase { }

/// <summary>The temporary weapon: its weapon id.</summary>
public class Skill_ChangeWeap : SkillBase
{
    public int changeWeapID;

    public override void Register(int id, object[]? ancillaryData)
    {
        base.Register(id, ancillaryData);
        if (ancillaryData is { Length: > 1 }) changeWeapID = (int)ancillaryData[1];
    }
}

/// <summary>The combo counter's skill: on while the combo is above the first threshold.</summary>
public sealed class Skill_Combo : SkillBase
{
    public bool isEffect;
}

/// <summary>The low-HP warning.</summary>
public sealed class Skill_HPWarning : SkillBase { }
