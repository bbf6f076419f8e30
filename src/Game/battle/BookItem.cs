using System.Globalization;
using System.Numerics;
using Engine;
using vx;

/// <summary>
/// A card of the skill-book choice (also of the blacksmith and the chapter buffs, which use only its icon, name,
/// description and button): the book and the lines telling how its skill combines with the worn jewel's elements.
/// </summary>
public sealed class BookItem : Component
{
    /// <summary>Where a card's tips button sits under the card.</summary>
    public const string TipsPath = "Prop/BG/Tips";

    [TemplateField] public Label? titleT;
    [TemplateField] public Image? icon;
    [TemplateField] public Label? descT;
    [TemplateField] public Button? btn;
    [TemplateField(Optional = true)] public Node? prop;
    [TemplateField(Optional = true)] public Image? propIcon;
    [TemplateField(Optional = true)] public Label? propS1;
    [TemplateField(Optional = true)] public Label? propS2;
    public List<Label> cloneList = new();
    public List<string> descList = new();
    [TemplateField(Optional = true)] public Node? eff;

    /// <summary>
    /// Lists the element lines of the book skill <paramref name="skillID"/>: for a plain skill the element of the
    /// worn jewel property that goes with it, for an element skill every worn property of its element. A line whose
    /// partner skill the hero owns is in the active style and is kept for <see cref="GetDesc"/>.
    /// </summary>
    public void CheckProp(Dictionary<SkillType, SkillCfg> existSkills, int skillID)
    {
        foreach (var line in cloneList)
            if (line.IsAlive()) line.Node.Destroy();
        cloneList.Clear();
        descList.Clear();
        var skill = ConfigMgr.GetConfigById<SkillCfg>(skillID, true);
        if (skill == null) return;

        var equip = DataMgr.Instance.equipData;
        var jewel = equip.GetPlayerEquip((int)EQUIP_TYPE.JEWEL);
        if (propIcon != null)
            propIcon.Sprite = jewel?.CfgData is { } row ? BattleSprites.Equip(row.Icon) : null;
        propS1?.Node.SetActive(false);
        propS2?.Node.SetActive(false);

        int type = skill.SkillType;
        if (type is < 100 or > 103)
        {
            int element = equip.GetEquipProp(type);
            if (element < 1) return;
            AddLine(existSkills, element + 99, Line(element, skill));
            BindTips(skill, element);
        }
        else
        {
            int element = type - 99;
            foreach (int id in equip.GetSkillId_ForProp(element))
            {
                var partner = ConfigMgr.GetConfigById<SkillCfg>(id, true);
                if (partner == null) continue;
                AddLine(existSkills, partner.SkillType, Line(element, partner));
                BindTips(partner, element);
            }
        }
    }

    /// <summary>The active lines joined with ","; empty when there is none.</summary>
    public string GetDesc() => string.Join(",", descList);

    private static string Line(int element, SkillCfg skill) =>
        string.Format(CultureInfo.InvariantCulture, "{0}-{1}", Utils.GetColorStrByProp((PROP_TYPE)element, false), Language.GetLang(skill.GetDesc));

    private void AddLine(Dictionary<SkillType, SkillCfg> existSkills, int partnerType, string text)
    {
        bool active = existSkills.ContainsKey((SkillType)partnerType);
        var template = active ? propS2 : propS1;
        if (template == null) return;
        var node = template.Node.Clone(template.Node.Parent);
        node.LocalPosition = Vector3.Zero;
        node.LocalScale = Vector3.One;
        node.LocalRotation = Quaternion.Identity;
        node.SetActive(true);
        var label = node.GetComponent<Label>()!;
        label.Text = text;
        cloneList.Add(label);
        if (active) descList.Add(text);
        prop?.SetActive(true);
    }

    private void BindTips(SkillCfg skill, int element)
    {
        var book = ConfigMgr.GetConfigById<BookCfg>(skill.BookId, true);
        if (book == null) return;
        var tips = Node.Find(TipsPath)?.GetComponent<Button>();
        Utils.SetBtnFunc(tips, () =>
        {
            if (!Runtime.Resources.Exists(ElementalTipsPath)) return;
            var window = Utils.OpenUI<UIWindow>(ElementalTipsPath);
            window.Show(onShown: () => (window as IElementTips)?.Show(skill, book, element, true));
        });
    }

    public const string ElementalTipsPath = "UI/ElementalTips";
}

/// <summary>What the cards need of the element tips window "UI/ElementalTips".</summary>
public interface IElementTips
{
    void Show(SkillCfg skill, BookCfg book, int element, bool inBattle);
}
