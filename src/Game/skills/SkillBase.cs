using Engine;
using vx;

/// <summary>
/// Base of the hero's skills: one component on a scene object of its own, kept across scene loads and owned by
/// the skill manager. A cleared skill stays in its list as a dead entry that every loop skips.
/// </summary>
public abstract class SkillBase : Component
{
    public int id;
    public object[]? ancillaryData;
    public SkillCfg? cfgData;
    public int SKType;
    public int runTimes;
    /// <summary>Uses allowed; 0 means unlimited.</summary>
    public int totalTimes;
    public List<float> mPara = new();
    public bool isDied;

    public SkillMgr mMgr => SkillMgr.Instance;

    /// <summary>Stores the grant, reads the skill's row and its uses.</summary>
    /// <exception cref="FormatException">A parameter of the row is not a number.</exception>
    /// <exception cref="InvalidCastException">The first ancillary value is not an int.</exception>
    public virtual void Register(int id, object[]? ancillaryData)
    {
        this.id = id;
        this.ancillaryData = ancillaryData;
        if (id > 0)
        {
            cfgData = ConfigMgr.GetConfigById<SkillCfg>(id, true);
            if (cfgData != null)
            {
                SKType = cfgData.SkillType;
                if (!string.IsNullOrEmpty(cfgData.Para)) mPara = Utils.SplitDataFloat(cfgData.Para, ';');
            }
        }
        if (ancillaryData != null && ancillaryData.Length > 0)
        {
            if (ancillaryData[0] is not int uses)
                throw new InvalidCastException($"The uses of skill {id} must be an int, not {ancillaryData[0]?.GetType().Name ?? "nothing"}.");
            totalTimes = uses;
        }
        RefreshLeftTimesUI();
    }

    /// <summary>The start of the skill's effect when it is granted.</summary>
    public virtual void Release(object? sender) { }

    /// <summary>One use.</summary>
    public virtual void RunSkill()
    {
        runTimes++;
        RefreshLeftTimesUI();
    }

    public virtual void RefreshLeftTimesUI()
    {
        if (totalTimes > 1) mMgr.CurHero?.CheckSkillLeftTimes(this);
    }

    /// <summary>Clears the skill when its uses are spent.</summary>
    public virtual void CheckSkillState()
    {
        if (IsClear()) Clear();
    }

    public virtual bool IsClear() => totalTimes > 0 && runTimes >= totalTimes;

    /// <summary>The first call marks the skill dead and destroys its object; later calls do nothing.</summary>
    public virtual void Clear()
    {
        if (isDied) return;
        isDied = true;
        if (Node != null && !Node.IsGone) Node.Destroy();
    }

    /// <summary>The firing prompt: the row's prompt text floats over the live hero.</summary>
    public virtual void OnRelease()
    {
        var hero = mMgr.CurHero;
        var prompt = cfgData?.Prompt;
        if (hero == null || string.IsNullOrEmpty(prompt)) return;
        PromptText.Show(prompt, mMgr.fightScene!, hero, PromptText.PromptType.Hero_Skill, 0f);
    }

    /// <summary>Chance that this skill's element applies: its power times its element skill's power; 0 without one.</summary>
    public virtual float GetTriggerPropPower()
    {
        int e = GetExistProp();
        if (e == 0) return 0f;
        var skill = GetPropSkill(e);
        return skill == null ? 0f : GetPropPower() * skill.GetPropPower();
    }

    public virtual float GetPropPower() => cfgData?.ElePara ?? 0f;

    /// <summary>The element parameters of an element skill; empty for an ordinary skill.</summary>
    public List<object> GetData()
    {
        var data = new List<object>();
        FillData(data);
        return data;
    }

    /// <summary>Writes the element parameters into <paramref name="data"/> in place, as <see cref="GetData"/> gives them.</summary>
    protected virtual void FillData(List<object> data) => data.Clear();

    /// <summary>
    /// Sets value <paramref name="i"/> of <paramref name="data"/> (the next one when it is one past the end). A value
    /// the same to the bit as the one there keeps that one's box, so a roll with unchanged values boxes nothing.
    /// </summary>
    protected static void SetData<T>(List<object> data, int i, T value) where T : unmanaged
    {
        if (i < data.Count)
        {
            if (data[i] is T old && SameBits(old, value)) return;
            data[i] = value;
        }
        else data.Add(value);
    }

    private static bool SameBits<T>(T a, T b) where T : unmanaged =>
        System.Runtime.InteropServices.MemoryMarshal.AsBytes(new ReadOnlySpan<T>(ref a))
            .SequenceEqual(System.Runtime.InteropServices.MemoryMarshal.AsBytes(new ReadOnlySpan<T>(ref b)));

    public virtual SkillBase? GetPropSkill(int prop) => mMgr.GetSkillOne((SkillType)(prop + 99));

    public virtual float GetPropSkillPower()
    {
        int e = GetExistProp();
        if (e == 0) return 0f;
        return GetPropSkill(e)?.GetPropPower() ?? 0f;
    }

    /// <summary>The element the worn jewel gives this skill's type, when a live element skill of it is owned; else 0.</summary>
    public int GetExistProp()
    {
        EquipData? equip = DataMgr.Instance.equipData;
        int e = equip?.GetEquipProp(SKType) ?? 0;
        return e != 0 && mMgr.ExistSkillType((SkillType)(e + 99)) ? e : 0;
    }

    public List<object>? GetDataProp(int prop) => GetPropSkill(prop)?.GetData();

    /// <summary>The payload of this skill's element (none when it carries no element).</summary>
    public SkillPropInfo? GetPropInfo()
    {
        int e = GetExistProp();
        return e == 0 ? null : NewPropInfo(e);
    }

    /// <summary>
    /// The payload of element <paramref name="e"/> (0 for none), as <see cref="GetDataProp"/>,
    /// <see cref="GetTriggerPropPower"/> and <see cref="GetPropSkillPower"/> give it, with the element skill looked up once.
    /// </summary>
    protected SkillPropInfo NewPropInfo(int e) => FillPropInfo(new SkillPropInfo(), e);

    /// <summary>
    /// <paramref name="info"/> made the payload of element <paramref name="e"/> again, as <see cref="NewPropInfo"/>
    /// gives it with no targets, for a skill that sends its payload and is done with it; its skill values are the
    /// caller's to set.
    /// </summary>
    protected SkillPropInfo FillPropInfo(SkillPropInfo info, int e)
    {
        var skill = GetPropSkill(e);
        float elementPower = e == 0 ? 0f : skill?.GetPropPower() ?? 0f;
        // Another element's values are of another count and kind.
        if (info.prop != e) info.propData.Clear();
        info.prop = e;
        if (skill != null) skill.FillData(info.propData);
        else info.propData.Clear();
        info.triggerPropPower = GetPropPower() * elementPower;
        info.skillAddPower = elementPower;
        info.target.Clear();
        info.loopIndex = 1;
        info.oldEn = null;
        return info;
    }

    private SkillPropInfo? rolled;

    /// <summary>
    /// One element roll: on a roll of p0 the prompt shows and the element's payload, aimed at the hero's target, is
    /// returned for the caller to send; nothing on a failed roll.
    /// </summary>
    protected SkillPropInfo? RollElement(PROP_TYPE prop)
    {
        if (!Roll(mPara[0])) return null;
        OnRelease();
        // The payload is read while it is sent (a thunder chain takes its own copy), so every roll fills this one again.
        var info = rolled ??= new SkillPropInfo();
        info.prop = (int)prop;
        FillData(info.propData);
        info.skillData.Clear();
        info.skillAddPower = 0f;
        info.triggerPropPower = -1f;
        info.loopIndex = 1;
        info.oldEn = null;
        info.target.Clear();
        info.target.Add(mMgr.CurHero?.lastSelectTarget);
        return info;
    }

    /// <summary>The chance test: <paramref name="chance"/> × 100 beats a uniform integer of 0..99.</summary>
    protected static bool Roll(float chance) => SkillMgr.Chance(chance);
}
