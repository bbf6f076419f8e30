/*
 * Binds both buttons once, at window creation: close only dismisses the notice, while OK first
 * calls Utils.OpenDiamonUI and then dismisses it.
 */
using Engine;

namespace vx;

/// <summary>"UI/RechargeConfirmation": the not-enough-gems notice; OK would open the gem shop.</summary>
public sealed class RechargeConfirmationWindow : UIWindow
{
    public const string Path = "UI/RechargeConfirmation";

    [TemplateField] public Button? btnClose;
    [TemplateField] public Button? btnOk;

    protected override void OnWindowCreated()
    {
        SetBtnFunc(btnClose, () => Dismiss());
        SetBtnFunc(btnOk, () =>
        {
            Utils.OpenDiamonUI(true);
            Dismiss();
        });
    }
}
