namespace vx;

// Skill firings turned into the battle events that the battle scene handles.
public partial class SkillMgr
{
    /// <summary>Reports a firing of type <paramref name="st"/> as its battle event; nothing for a type never granted.</summary>
    public float CheckSkillAction(SkillType st, float basic, float p1, float p2)
    {
        if (GetSkillList(st) is not { } list) return 0f;
        switch (st)
        {
            case SkillType.ST_1: IncreaseMaxAtk(basic); break;
            case SkillType.ST_2: IncreaseMaxHp(basic); break;
            case SkillType.ST_12: return SumInvincibleTime(list);
            case SkillType.ST_15: return SumFreezeTime(list);
            // The closing tick of a damage over time carries 0: that is the end of it, not a hit of 0.
            case SkillType.ST_16: if (basic > 0f) AtkEnmeysContinue(basic); break;
            case SkillType.ST_23: AtkFullScreenEnemys(basic, (int)p1, p2); break;
            case SkillType.ST_24: AtkUnitEnemys(basic, p1); break;
            case SkillType.ST_26: AtkRangeContinueZhongDu((int)p1, basic, p2); break;
            case SkillType.ST_27: RestoreHP(basic); break;
        }
        return 0f;
    }

    // The requests that finished waves gave back, for the next ones: a wave is asked for on every hit.
    private readonly Stack<Skill_EffectAtkEnemy.Info> waveInfos = new();

    /// <summary>
    /// Asks the battle for a wave. The request is the wave's while it flies; a wave of the battle's gives it back when it
    /// ends, and a later request is made on it.
    /// </summary>
    public void AtkEnemys(int num, float damage, int forward, float time, float speed, int propType, SkillPropInfo? spInfo)
    {
        var info = waveInfos.Count > 0 ? waveInfos.Pop() : new Skill_EffectAtkEnemy.Info();
        info.pos = default;
        info.num = num;
        info.damage = damage;
        info.right = forward == 1;
        info.time = time;
        info.speed = speed;
        info.propType = propType;
        info.spInfo = spInfo;
        EventMgr.SendEvent(ET.Skill_AtkDirEnemys, info);
    }

    /// <summary>A finished wave's request, let go of by it, for a later request to be made on.</summary>
    public void GiveBackWaveInfo(Skill_EffectAtkEnemy.Info info) => waveInfos.Push(info);

    public void FreezeEnemys(float time) => EventMgr.SendEvent(ET.Skill_FreezeEnemys, time);

    public void InvincibleTimes(float time) => EventMgr.SendEvent(ET.Skill_InvincibleTime, time);

    public void AtkEnmeysContinue(float damage) => EventMgr.SendEvent(ET.Skill_HurtEnemys, damage);

    public void AtkFullScreenEnemys(float atk, int x, float y) => EventMgr.SendEvent(ET.Skill_AtkFullScreenEnemys, atk, x, y);

    public void AtkUnitEnemys(float atk, float x) => EventMgr.SendEvent(ET.Skill_AtkUnitEnemys, atk, x);

    public void AtkRangeContinueZhongDu(int time, float atk, float interal) => EventMgr.SendEvent(ET.Skill_AtkRangeEnemysZhongDu, time, atk, interal);

    /// <summary>A heal strictly between 0 and 1 is sent as 1.</summary>
    public void RestoreHP(float hp) => EventMgr.SendEvent(ET.Skill_RestoreHP, hp > 0f && hp < 1f ? 1f : hp);

    public void IncreaseMaxHp(float hp) => EventMgr.SendEvent(ET.Skill_IncreaseHP, hp);

    public void IncreaseMaxAtk(float atk) => EventMgr.SendEvent(ET.Skill_IncreaseAtk, atk);

    /// <summary>
    /// A skill book's text with its number filled in: "{0}" becomes the base (basic attack for types 1 and 14,
    /// maximum health for 2 and 27; 1 without a hero) times the skill's first parameter. Other types, and ids
    /// without a row, give the text unchanged.
    /// </summary>
    public string GetSkillDesc(int id, string bookDesc)
    {
        var cfg = ConfigMgr.GetConfigById<SkillCfg>(id, true);
        if (cfg == null) return bookDesc;
        float basic;
        switch (cfg.SkillType)
        {
            case 1:
            case 14: basic = BasicAtk; break;
            case 2:
            case 27: basic = BasicHP; break;
            default: return bookDesc;
        }
        // The first parameter only: the whole text of several parameters is no number. A text that does not read
        // as one leaves the description as it is; a description never fails.
        string para = cfg.Para ?? "";
        int cut = para.IndexOf(';');
        if (cut >= 0) para = para[..cut];
        float p0 = 0f;
        if (para.Length > 0 && !float.TryParse(para, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out p0))
            return bookDesc;
        int value = (int)(basic * p0);
        return bookDesc.Replace("{0}", Utils.FormatNumber(value), StringComparison.Ordinal);
    }
}
