using Engine;

namespace vx;

/// <summary>A chip's name, description, icon and quality frame with a close button. The game does not open it.</summary>
public sealed class EquipChipInfoWindow : UIWindow
{
    public const string Path = "UI/EquipChipInfo";

    [TemplateField] public Button? BtnClose;
    [TemplateField] public Label? TxtName;
    [TemplateField] public Label? TxtDesc;
    [TemplateField] public Image? ImgIcon;
    [TemplateField] public Image? ImgBg;

    protected override void OnWindowCreated() => SetBtnFunc(BtnClose, () => Dismiss());

    /// <summary>Shows the chip of an equipment row.</summary>
    public void Show(EquipmentCfg row)
    {
        ArgumentNullException.ThrowIfNull(row);
        if (TxtName != null) TxtName.Text = Language.GetLang(row.GetChipName);
        if (TxtDesc != null) TxtDesc.Text = Language.GetLang(row.GetChipDesc);
        if (ImgIcon != null) ImgIcon.Sprite = Utils.LoadSpriteByName(EquipSprites.Icon(row.Icon));
        if (ImgBg != null) ImgBg.Sprite = Utils.LoadSpriteByName(EquipSprites.ChipFrame(row.Quality));
    }
}
