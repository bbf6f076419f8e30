using Engine;
using vx;

/// <summary>
/// The hero's combo counter (auxiliary): turns every combo count into a tier for the play window and, above the
/// highest threshold, shows the full-screen combo effect under which kills pay the combo gold.
/// </summary>
public class Skill_Combo : SkillBase
{
    public const string EffectPath = "Effect/Effect_Hero_QuanPing_JinBiGuanKa_A_01";

    public int comboNum;
    /// <summary>Tier 0 to 3.</summary>
    public int comboIndex;
    public Node? transFx;
    /// <summary>The tier above the highest threshold is on.</summary>
    public bool isEffect;

    private EventMgr.EventHandler<int>? onCombo;
    private EventMgr.EventHandler? onCheck;

    protected override void OnEnable()
    {
        onCombo ??= OnCombo;
        onCheck ??= SendUI;
        EventMgr.Register(ET.OnCombo, onCombo);
        EventMgr.Register(ET.OnComboUI_Check, onCheck);
    }

    protected override void OnDisable()
    {
        EventMgr.Unregister(ET.OnCombo, onCombo!);
        EventMgr.Unregister(ET.OnComboUI_Check, onCheck!);
    }

    public override void Release(object? sender)
    {
        var hub = DataMgr.Instance;
        hub.maxComboNum = 0;
        hub.byHitNum = 0;
    }

    private void OnCombo(int n)
    {
        comboNum = n;
        var hub = DataMgr.Instance;
        if (n > hub.maxComboNum) hub.maxComboNum = n;
        if (n <= Utils.ComboNums[0])
        {
            if (isEffect)
            {
                isEffect = false;
                transFx?.SetActive(false);
            }
            comboIndex = n > Utils.ComboNums[1] ? 2 : n > Utils.ComboNums[2] ? 1 : 0;
        }
        else if (!isEffect)
        {
            isEffect = true;
            transFx ??= SkillScreenFx.Load(EffectPath);
            transFx?.SetActive(true);
            comboIndex = 3;
        }
        SendUI();
    }

    private void SendUI() => EventMgr.SendEvent(ET.OnComboUI, comboNum, comboIndex);
}
