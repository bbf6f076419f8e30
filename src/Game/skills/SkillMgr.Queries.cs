using Engine;

namespace vx;

// The totals the hero and the battle ask for at fixed moments of a hit, a hurt, a jump back, a defeat and the
// results. Each walks its type's list in grant order, reading the length afresh at every step and skipping dead
// entries; a skill cleared during the walk stays in place.
public partial class SkillMgr
{
    /// <summary>The total of type <paramref name="st"/> for the base value <paramref name="basic"/>; 0 for a type never granted.</summary>
    public float GetSkillAdditional(SkillType st, float basic)
    {
        var list = GetSkillList(st);
        if (list == null) return 0f;
        switch (st)
        {
            case SkillType.ST_1: return Sum(list, basic, static (s, b) => ((Skill_1)s).GetAdditionalAtk(b));
            case SkillType.ST_2: return Sum(list, basic, static (s, b) => ((Skill_2)s).GetAdditionalHP(b));
            case SkillType.ST_3: return Sum(list, basic, static (s, b) => ((Skill_3)s).GetAdditionalReducingdamage(b));
            case SkillType.ST_4:
            case SkillType.ST_5: return GetAtkToHp(list, basic);
            case SkillType.ST_6: return GetAtkToAtk(list, basic);
            case SkillType.ST_7: return GetAtkToAtk2(list, basic);
            case SkillType.ST_8:
            case SkillType.ST_9:
            case SkillType.ST_10:
            case SkillType.ST_11: return GetWave(st, list, basic);
            case SkillType.ST_13: return GetAtkLimit(list, basic);
            case SkillType.ST_14: return Sum(list, basic, static (s, b) => ((Skill_14)s).GetAdditionalDamage(b));
            case SkillType.ST_15: return GetFreezeTime(list);
            case SkillType.ST_16: return Sum(list, basic, static (s, b) => ((Skill_16)s).GetContinueDamage(b));
            case SkillType.ST_17: return Sum(list, basic, static (s, b) => ((Skill_17)s).GetAdditionalAtk(b));
            case SkillType.ST_18: return Sum(list, basic, static (s, _) => ((Skill_18)s).RandKill());
            case SkillType.ST_19: return Sum(list, basic, static (s, b) => ((Skill_19)s).GetAdditionalAtk(b));
            case SkillType.ST_20: return Sum(list, basic, static (s, b) => ((Skill_20)s).GetAdditionalAtk(b));
            case SkillType.ST_21: return GetRestoreHP(list, basic);
            case SkillType.ST_31:
            case SkillType.ST_36: return PlayerMiss(list) ? 1f : 0f;
            case SkillType.ST_34: return SkillGoldAddition(list, basic);
            case SkillType.ST_23: SetFullScreenEnemyAtk(list, basic); return 0f;
            case SkillType.ST_24: SetUtilScreenEnemyAtk(list, basic); return 0f;
            case SkillType.ST_100:
            case SkillType.ST_101:
            case SkillType.ST_102:
            case SkillType.ST_103: Trigger_Prop(list, basic); return 0f;
            default: return 0f;
        }
    }

    // ---------------------------------------------------------------- queries of the hero and the battle

    /// <summary>Attack steps 1 to 3: type 1; type 17 on what step 1 gave; types 13, 19, 20 on what steps 1 and 2 gave.</summary>
    public virtual float GetAtkAddition_BattleAtk(float basic)
    {
        float a = GetSkillAdditional(SkillType.ST_1, basic);
        float s = GetSkillAdditional(SkillType.ST_17, basic + a);
        float b = basic + a + s;
        float t = GetSkillAdditional(SkillType.ST_13, b);
        t += GetSkillAdditional(SkillType.ST_19, b);
        t += GetSkillAdditional(SkillType.ST_20, b);
        return a + s + t;
    }

    public virtual float GetAtkAddition_BattleAtkBasic(float basic) => GetSkillAdditional(SkillType.ST_14, basic);

    /// <summary>The critical bonuses of types 6 and 7.</summary>
    public virtual float GetAtkAddition_BattleAtkLast(float basic) =>
        GetSkillAdditional(SkillType.ST_6, basic) + GetSkillAdditional(SkillType.ST_7, basic);

    /// <summary>The heal of a hit: at most one heal of type 4 and one of type 5.</summary>
    public virtual float GetHpFromAtkAddtion(float basic) =>
        GetSkillAdditional(SkillType.ST_4, basic) + GetSkillAdditional(SkillType.ST_5, basic);

    public virtual bool IsSpikeEnemy() => GetSkillAdditional(SkillType.ST_18, 0f) > 0f;

    public virtual float GetFreezeEnemyTime(float basic) => GetSkillAdditional(SkillType.ST_15, basic);

    public virtual void TriggerSkillProp(float basic)
    {
        GetSkillAdditional(SkillType.ST_100, basic);
        GetSkillAdditional(SkillType.ST_101, basic);
        GetSkillAdditional(SkillType.ST_102, basic);
        GetSkillAdditional(SkillType.ST_103, basic);
    }

    /// <summary>The skills that act after a hit: waves, damage over time, charged strikes.</summary>
    public virtual float GetAtkForAddtionEnemy(float basic) =>
        GetSkillAdditional(SkillType.ST_8, basic)
        + GetSkillAdditional(SkillType.ST_9, basic)
        + GetSkillAdditional(SkillType.ST_10, basic)
        + GetSkillAdditional(SkillType.ST_11, basic)
        + GetSkillAdditional(SkillType.ST_16, basic)
        + GetSkillAdditional(SkillType.ST_23, basic)
        + GetSkillAdditional(SkillType.ST_24, basic);

    /// <summary>
    /// The dodge of a hurt: the equipment's dodge (type 31), else the dodge chance a type-36 skill carries; without
    /// the second, a type-36 book would give nothing.
    /// </summary>
    public virtual bool IsOnHurtMiss() => GetSkillAdditional(SkillType.ST_31, 0f) > 0f || GetSkillAdditional(SkillType.ST_36, 0f) > 0f;

    public virtual float GetReducingdamage(float basic) => GetSkillAdditional(SkillType.ST_3, basic);

    public float GetRestoreHpOnDeath(float basic) => GetSkillAdditional(SkillType.ST_21, basic);

    public int GetSkillAddGold(float basic) => (int)GetSkillAdditional(SkillType.ST_34, basic);

    // ---------------------------------------------------------------- player actions

    /// <summary>A jump back counts for type 17 and lays type 22's traps; a hurt resets type 13's bonus.</summary>
    public virtual void CheckPlayerAction(PlayerAction pa, float basic)
    {
        switch (pa)
        {
            case PlayerAction.Back:
                if (GetSkillList(SkillType.ST_17) is { } backs)
                    for (int i = 0; i < backs.Count; i++)
                        if (!backs[i].isDied && backs[i] is Skill_17 s17) s17.PlayerBack();
                if (GetSkillList(SkillType.ST_22) is { } traps)
                    for (int i = 0; i < traps.Count; i++)
                        if (!traps[i].isDied && traps[i] is Skill_22 s22) s22.PlayerBack();
                break;
            case PlayerAction.ByHurt:
                if (GetSkillList(SkillType.ST_13) is { } limits)
                    for (int i = 0; i < limits.Count; i++)
                        if (!limits[i].isDied && limits[i] is Skill_13 s13) s13.atk = 0f;
                break;
        }
    }

    // ---------------------------------------------------------------- temporary weapon and auto attack

    /// <summary>Once per hero hit, last: every live temporary weapon counts a use.</summary>
    public virtual void ChangeWeapSkill() => EventMgr.SendEvent(ET.ChangeWeapID_Check);

    /// <summary>The newest live temporary weapon that is not spent.</summary>
    public virtual Skill_ChangeWeap? GetWeapSkill()
    {
        var list = GetSkillList(SkillType.ST_30);
        if (list == null) return null;
        for (int i = list.Count - 1; i >= 0; i--)
            if (!list[i].isDied && !list[i].IsClear() && list[i] is Skill_ChangeWeap weap) return weap;
        return null;
    }

    /// <summary>An auto-attack skill was granted in this battle (also after it is gone).</summary>
    public virtual bool IsAutoAtk() => useSkillsTypeDic.ContainsKey((int)SkillType.ST_28);

    // ---------------------------------------------------------------- walks

    private static float Sum(List<SkillBase> list, float basic, Func<SkillBase, float, float> value)
    {
        float sum = 0f;
        for (int i = 0; i < list.Count; i++)
        {
            var s = list[i];
            if (s.isDied) continue;
            sum += value(s, basic);
            s.CheckSkillState();
        }
        return sum;
    }

    /// <summary>Types 4 and 5: the first skill that heals ends the walk; the ones after it are not visited.</summary>
    private static float GetAtkToHp(List<SkillBase> list, float basic)
    {
        float sum = 0f;
        for (int i = 0; i < list.Count; i++)
        {
            var s = list[i];
            if (s.isDied) continue;
            sum += ((Skill_4)s).GetAtkToHP(basic);
            s.CheckSkillState();
            if (sum != 0f) break;
        }
        return sum;
    }

    private float GetAtkToAtk(List<SkillBase> list, float basic)
    {
        float sum = Sum(list, basic, static (s, b) => ((Skill_6)s).GetAtkToAtk(b));
        if (sum != 0f) isSkillCrit = true;
        return sum;
    }

    /// <summary>Type 7: one roll with the summed chance and the smallest multiplier; only the first skill's prompt shows.</summary>
    private float GetAtkToAtk2(List<SkillBase> list, float basic)
    {
        float chance = 0f, multiplier = 0f;
        SkillBase? first = null;
        for (int i = 0; i < list.Count; i++)
        {
            var s = list[i];
            if (s.isDied) continue;
            float p1 = s.mPara[1];
            multiplier = multiplier == 0f ? p1 : Math.Min(multiplier, p1);
            chance += s.mPara[0];
            s.RunSkill();
            if (first == null) first = s;
            else s.CheckSkillState();
        }
        float result = 0f;
        if (first != null && Chance(chance))
        {
            isSkillCrit = true;
            result = multiplier * basic;
            first.OnRelease();
        }
        first?.CheckSkillState();
        return result;
    }

    /// <summary>Types 8 to 11: one wave with the combined values; no wave while no skill of the type is live.</summary>
    private float GetWave(SkillType st, List<SkillBase> list, float basic)
    {
        bool forwardWave = st is SkillType.ST_8 or SkillType.ST_9;
        bool countSummed = st == SkillType.ST_8;
        bool elemental = st is SkillType.ST_9 or SkillType.ST_11;
        float countSum = 0f, countMin = 0f, damageMin = 0f, damageSum = 0f, time = 1f, speed = 1f;
        SkillPropInfo? element = null;
        SkillBase? last = null;
        for (int i = 0; i < list.Count; i++)
        {
            var s = list[i];
            if (s.isDied) continue;
            last = s;
            var p = s.mPara;
            if (elemental)
            {
                damageSum += p[0] * basic;
                time = p[1];
                speed = p[2];
                element ??= s.GetPropInfo();
            }
            else if (countSummed)
            {
                countSum += p[0];
                damageMin = damageMin == 0f ? p[1] : Math.Min(damageMin, p[1]);
                time = p[2];
                speed = p[3];
            }
            else
            {
                countMin = countMin == 0f ? p[0] : Math.Min(countMin, p[0]);
                damageSum += p[1] * basic;
                time = p[2];
                speed = p[3];
            }
            s.RunSkill();
            s.OnRelease();
            s.CheckSkillState();
        }
        if (last == null) return 0f;
        // The speed is world units per second; a wave that cannot move would sit at the hero for its whole life.
        if (!(speed > 0f))
        {
            Log.Error($"[zt] Skill {last.id}: wave speed {speed} must be above 0");
            return 0f;
        }
        int num = elemental ? -1 : countSummed ? (int)countSum : (int)countMin;
        float damage = countSummed ? damageMin * basic : damageSum;
        AtkEnemys(num, damage, forwardWave ? 1 : 0, time, speed, element?.prop ?? 0, element);
        return damage;
    }

    /// <summary>Type 13: each skill yields the bonus it held before this visit, then grows it.</summary>
    private static float GetAtkLimit(List<SkillBase> list, float basic) =>
        Sum(list, basic, static (s, b) =>
        {
            var limit = (Skill_13)s;
            float value = limit.atk;
            limit.AddDamage(b);
            return value;
        });

    /// <summary>
    /// Type 21: one revive skill per death, the first live one, and never more than the maximum health; adding
    /// every held revive up would spend them all on one death.
    /// </summary>
    private static float GetRestoreHP(List<SkillBase> list, float basic)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].isDied || list[i] is not Skill_21 s) continue;
            float hp = Math.Min(s.RestoreHP(basic), basic);
            s.CheckSkillState();
            return hp;
        }
        return 0f;
    }

    /// <summary>
    /// Types 31 and 36: the hurt is dodged on one roll of the first live skill's chance (the worn equipment's dodge for
    /// type 31, the skill's own for type 36). Several dodge skills give that chance once: each type-31 skill reads the
    /// same equipment value, so adding them up would multiply it.
    /// </summary>
    private static bool PlayerMiss(List<SkillBase> list)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].isDied) continue;
            float chance;
            if (list[i] is Skill_31 equipment) chance = equipment.GetP();
            else if (list[i] is Skill_36 own) chance = own.GetP();
            else continue;
            return chance > 0f && Chance(chance);
        }
        return false;
    }

    private static float SkillGoldAddition(List<SkillBase> list, float basic)
    {
        float sum = 0f;
        for (int i = 0; i < list.Count; i++)
            if (!list[i].isDied && list[i] is Skill_34 s) sum += s.GetAddition(basic);
        return sum;
    }

    private static void Trigger_Prop(List<SkillBase> list, float basic)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].isDied) continue;
            switch (list[i])
            {
                case Skill_100 fire: fire.Atk(basic); break;
                case Skill_101 thunder: thunder.Atk(basic); break;
                case Skill_102 ice: ice.Atk(basic); break;
                case Skill_103 poison: poison.Atk(basic); break;
            }
        }
    }
}
