/*
 * Fills a tip window with what the caller passes to Show, which also asks for the banner; the
 * close button dismisses the window, and OnDismissed turns the banner state off.
 */
using Engine;

namespace vx;

/// <summary>"UI/FashionTips" and "UI/SkinTips": the name, description, frame and icon of a weapon look or a hero skin.</summary>
public sealed class FashionTips : UIWindow
{
    public const string FashionPath = "UI/FashionTips";
    public const string SkinPath = "UI/SkinTips";

    [TemplateField] public Button? btnClose;
    [TemplateField] public Label? txtName;
    [TemplateField] public Label? txtDesc;
    [TemplateField] public Image? imgBg;
    [TemplateField] public Image? imgIcon;

    protected override void OnWindowCreated() => SetBtnFunc(btnClose, () => Dismiss());

    protected override void OnDismissed() => AndroidCall.SetBannerState(false);

    public void Show(string name, string desc, Sprite? sprBg, Sprite? sprIcon)
    {
        // Each template field may be null and is skipped on its own, so the others are still
        // filled.
        if (txtName != null) txtName.Text = name ?? string.Empty;
        if (txtDesc != null) txtDesc.Text = desc ?? string.Empty;
        if (imgBg != null) imgBg.Sprite = sprBg;
        if (imgIcon != null)
        {
            imgIcon.Sprite = sprIcon;
            // Without a sprite there is no size to take, so the image keeps the one it had.
            if (sprIcon != null) imgIcon.SizeToSprite();
        }
        AndroidCall.ShowBanner();
    }
}
