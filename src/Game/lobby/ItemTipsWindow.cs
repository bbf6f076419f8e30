using Engine;

namespace vx;

/// <summary>"UI/ItemTips": the icon, name, kind and description of one item; OK closes it.</summary>
public sealed class ItemTipsWindow : UIWindow
{
    public const string Path = "UI/ItemTips";

    [TemplateField] public Button? btnOk;
    [TemplateField] public Label? descT;
    [TemplateField] public Label? typeT;
    [TemplateField] public Label? nameT;
    [TemplateField] public Image? icon;
    [TemplateField] public Image? icon2;
    [TemplateField] public Image? bg;

    protected override void OnWindowCreated() => SetBtnFunc(btnOk, () => Dismiss());

    /// <summary>Describes a reward row: a framed icon over its frame when the row has one, else the plain icon.</summary>
    public void ShowDetail(RewardWindow.RewardInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        var kind = (RewardType)info.rewardType;
        ShowDetail(info.icon, info.bg, Utils.GetItemName(kind, info.id), Utils.GetItemTypeDesc(kind), Utils.GetItemDesc(kind, info.id));
    }

    /// <summary>The same with ready texts.</summary>
    public void ShowDetail(Sprite? icon, Sprite? bg, string name, string type, string desc)
    {
        if (this.icon != null) this.icon.Enabled = false;
        if (icon2 != null) icon2.Enabled = false;
        Image? shown = this.icon;
        if (bg != null)
        {
            if (this.bg != null) this.bg.Sprite = bg;
            shown = icon2;
        }
        if (shown != null)
        {
            shown.Sprite = icon;
            shown.Enabled = true;
        }
        if (descT != null) descT.Text = desc ?? string.Empty;
        if (typeT != null) typeT.Text = type ?? string.Empty;
        if (nameT != null) nameT.Text = name ?? string.Empty;
    }
}
