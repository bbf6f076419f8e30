using System.Numerics;
using Engine;
using vx;

// Stand-ins for the battle scene, the hero, the enemies and the floating texts, holding only what the skills read
// and call, until the fighters' own classes arrive. This file goes when they do.

/// <summary>The battle scene, as far as the skills see it.</summary>
public class FightScene : Component
{
    public enum StageState { Start = 1, WaitComplete = 2, Complete = 3 }

    public Hero? hero;
    public readonly List<Enemy> listEnemy = new();
    public StageState stageState = StageState.Start;
    public Node? camScene;

    /// <summary>The thunder bolt's target: the hero's live target on the first link, else a random live enemy near the hero other than the last one.</summary>
    public void Skill_Prop101(SkillPropInfo info)
    {
        Enemy? target = null;
        if (info.loopIndex == 1 && hero != null && hero.lastSelectTarget.IsAlive() && !hero.lastSelectTarget!.IsDead)
            target = hero.lastSelectTarget;
        else if (hero != null)
        {
            var candidates = new List<Enemy>();
            foreach (var e in listEnemy)
                if (e.IsAlive() && !e.IsDead && e != info.oldEn && Math.Abs(e.PosX - hero.PosX) <= Hero.screenHarlfDis + 2f)
                    candidates.Add(e);
            if (candidates.Count > 0) target = candidates[Runtime.Random.Range(0, candidates.Count)];
        }
        if (target == null) return;
        new Node("Skill_101_SearchTarget").AddComponent<Skill_101_SearchTarget>().Init(info, target);
    }
}

/// <summary>The hero, as far as the skills see it.</summary>
public class Hero : Component
{
    public static float screenHarlfDis = 9f;

    public int basicAtk = 100;
    public int curAtk;
    public long Hp = 1000;
    public int MaxHp = 1000;
    public Enemy? lastSelectTarget;
    public bool forwardRight = true;
    public Skill_Combo? skillCombo;
    public float Size_y = 4f;
    public float HarfWidth = 0.5f;
    public Node? model;
    public readonly List<SkillBase> leftTimesSkills = new();

    public float PosX => Node.Position.X;
    public Vector3 IconPos => model != null ? model.Position : Node.Position;

    /// <summary>The uses display: the newest live multi-use skill's uses left.</summary>
    public void CheckSkillLeftTimes(SkillBase skill)
    {
        if (!leftTimesSkills.Contains(skill)) leftTimesSkills.Insert(0, skill);
        while (leftTimesSkills.Count > 0 && leftTimesSkills[0].isDied) leftTimesSkills.RemoveAt(0);
        var first = leftTimesSkills.Count > 0 ? leftTimesSkills[0] : null;
        usesShown = first == null || first.IsClear() ? null : $"{first.totalTimes - first.runTimes}/{first.totalTimes}";
    }

    /// <summary>What the uses display shows; null while it is hidden.</summary>
    public string? usesShown;

    public void SupplyHP(float hp)
    {
        if (hp >= 0) Hp = Math.Min(Hp + (int)hp, MaxHp);
        else Hp = Math.Max(Hp + (int)hp, 1);
    }
}

/// <summary>An enemy, as far as the skills see it.</summary>
public class Enemy : Component
{
    public long Hp = 100;
    public float HarfWidth = 0.5f;
    public float HarfHeight = 1f;
    public readonly List<SkillPropInfo> triggered = new();

    public float PosX => Node.Position.X;
    public bool IsDead => Hp <= 0;

    public void OnHurt(long damage, bool byAttack)
    {
        if (Hp <= 0) return;
        Hp = Math.Max(Hp - damage, 0);
        if (Hp == 0) FightSceneLookup.Find()?.listEnemy.Remove(this);
    }

    public void TriggerProp(SkillPropInfo info)
    {
        if (info.prop <= 0 || !info.IsTriggerProp()) return;
        triggered.Add(info);
        if (info.prop == (int)PROP_TYPE.THUNDER) FightSceneLookup.Find()?.Skill_Prop101(info);
    }
}

/// <summary>Floating battle texts.</summary>
public static class PromptText
{
    public enum PromptType { Enemy_Damage = 1, Enemy_Crit = 2, Hero_Damage = 3, Hero_Treat = 4, Hero_Skill = 5 }

    public static void Show(string text, FightScene? scene, Component? actor, PromptType type, float delay)
    {
        if (scene == null || actor == null) return;
        Log.Info($"[zt] prompt {type}: {text}");
    }
}

internal static class FightSceneLookup
{
    public static FightScene? Find() => vx.SkillMgr.Instance.fightScene;
}
