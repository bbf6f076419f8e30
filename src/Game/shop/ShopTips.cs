using Engine;

namespace vx;

/// <summary>"UI/ShopTips": how the mystery shop works; its content is the window's own texts.</summary>
public sealed class ShopTips : UIWindow
{
    public const string Path = "UI/ShopTips";

    [TemplateField] public Button? btnClose;

    protected override void OnWindowCreated() => SetBtnFunc(btnClose, () => Dismiss());
}
