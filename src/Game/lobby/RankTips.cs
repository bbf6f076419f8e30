using Engine;

namespace vx;

/// <summary>The ranking's rules "UI/RankTips"; its content is the template's own.</summary>
public sealed class RankTips : UIWindow
{
    public const string Path = "UI/RankTips";

    [TemplateField] public Button? btnClose;

    protected override void OnWindowCreated() => SetBtnFunc(btnClose, () => Dismiss());
}
