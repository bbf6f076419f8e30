/*
 * Fills the page once, when the window is created, by walking the skill table and cloning the
 * template into a column for each element a skill lists. Each entry's look and tap handler keep
 * the active state found at that moment. A tap passes that state on to the tips window, together
 * with the skill, its book and the element.
 */
using Engine;

namespace vx;

/// <summary>
/// "UI/Elemental": every element skill a jewel can carry, one column per element, in colour when a worn jewel
/// carries it and grey otherwise; tapping one opens its tip.
/// </summary>
public sealed class EquipPropDescWindow : UIWindow
{
    public const string Path = "UI/Elemental";

    private static readonly Rgba GreyText = new(0.3828125f, 0.3828125f, 0.3828125f, 1f);

    [TemplateField] public Button? btnClose;
    [TemplateField] public ScrollView? scrollRect;
    [TemplateField] public List<Node> container = new();
    [TemplateField] public List<Label> names = new();
    [TemplateField] public Node? template;
    public Material matGray = new("UIGray");

    protected override void OnWindowCreated()
    {
        SetBtnFunc(btnClose, () => Dismiss());
        var equip = DataMgr.Instance.equipData;
        template?.SetActive(false);
        foreach (var skill in ConfigMgr.GetConfigs<SkillCfg>() ?? Array.Empty<SkillCfg>())
        {
            for (int j = 0; j < skill.PropTypeLength; j++)
            {
                int e = skill.PropType(j);
                // Leaves out skills without a book and elements that have no column: with three
                // columns bound, element 4 is skipped instead of indexing past the list.
                if (skill.BookId <= 0 || e < 1 || e > 4 || e > container.Count || template == null) continue;
                AddEntry(skill, e, equip.IsActiveSkillProp(skill.Id, e));
            }
        }
        for (int k = 1; k <= names.Count; k++) names[k - 1].Text = Utils.GetColorStrByProp((PROP_TYPE)k, false);
    }

    private void AddEntry(SkillCfg skill, int element, bool active)
    {
        // Elements count from 1 and columns from 0, so element 1 goes to container[0]. The caller
        // has checked both the range and the template.
        var entry = template!.Clone(container[element - 1], ConstString.GetConstStr(skill.Id));
        entry.SetActive(true);
        var icon = entry.Find("icon")?.GetComponent<Image>();
        var name = entry.Find("name")?.GetComponent<Label>();
        if (!active)
        {
            if (entry.GetComponent<Image>() is { } own) own.Material = matGray;
            if (icon != null) icon.Material = matGray;
            if (name != null) name.Color = GreyText;
        }
        var book = ConfigMgr.GetConfigById<BookCfg>(skill.BookId, true);
        // Greying comes first because it needs no book; icon, text and tap do.
        if (book == null) return;
        if (icon != null) icon.Sprite = Utils.LoadSpriteByName(EquipSprites.Icon(book.Icon));
        if (name != null) name.Text = Language.GetLang(skill.GetDesc);
        Utils.SetBtnFunc(entry.GetComponent<Button>(), () =>
        {
            var tips = Utils.OpenUI<EquipPropTipsWindow>(EquipPropTipsWindow.Path);
            tips.Show(onShown: () => tips.Show(skill, book, element, active));
        });
    }
}
