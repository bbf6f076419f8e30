using Engine;

namespace vx;

/// <summary>
/// "UI/ElementalTips": one element skill with its book's icon and its element, and whether a worn jewel carries
/// it. Opened by the element page and by the battle's skill-book cards.
/// </summary>
public sealed class EquipPropTipsWindow : UIWindow, IElementTips
{
    public const string Path = "UI/ElementalTips";

    [TemplateField] public Button? btnClose;
    [TemplateField] public Image? imgIconBg;
    [TemplateField] public Image? imgIconBg1;
    [TemplateField] public Image? imgIcon;
    [TemplateField] public Image? imgIcon1;
    [TemplateField] public Label? textName;
    [TemplateField] public Node? objActive;
    [TemplateField] public Node? objNotActive;
    public Material matGray = new("UIGray");

    protected override void OnWindowCreated() => SetBtnFunc(btnClose, () => Dismiss());

    /// <summary>The icon of an element 1 to 4; nothing for any other value.</summary>
    public static Sprite? GetSpriteByProp(int propType)
    {
        string? path = propType switch
        {
            (int)PROP_TYPE.FIRE => "UI/Equip/40",
            (int)PROP_TYPE.THUNDER => "UI/Equip/41",
            (int)PROP_TYPE.ICE => "UI/Equip/31",
            (int)PROP_TYPE.POISON => "UI/Equip/42",
            _ => null,
        };
        return path == null ? null : Utils.LoadSpriteByName(path);
    }

    /// <summary>Fills the tip. Its two texts are the window's own formats, as they were loaded.</summary>
    public void Show(SkillCfg skillCfg, BookCfg bookCfg, int propType, bool isActive)
    {
        ArgumentNullException.ThrowIfNull(skillCfg);
        ArgumentNullException.ThrowIfNull(bookCfg);
        string element = Utils.GetColorStrByProp((PROP_TYPE)propType, isActive);
        string desc = Language.GetLang(skillCfg.GetDesc);
        string title = element + "-" + desc;
        if (textName != null) textName.Text = title;
        if (imgIcon != null) imgIcon.Sprite = Utils.LoadSpriteByName(EquipSprites.Icon(bookCfg.Icon));
        if (imgIcon1 != null) imgIcon1.Sprite = GetSpriteByProp(propType);
        if (!isActive)
            foreach (var image in new[] { imgIcon, imgIconBg, imgIconBg1, imgIcon1 })
                if (image != null) image.Material = matGray;
        FormatChild(objActive, element, desc);
        FormatChild(objNotActive, title);
        objActive?.SetActive(isActive);
        objNotActive?.SetActive(!isActive);
    }

    private static void FormatChild(Node? holder, params object[] args)
    {
        var label = holder?.Find("text")?.GetComponent<Label>();
        if (label != null) label.Text = Language.Format(label.Text, args, "element tip");
    }
}
