using Engine;

namespace vx;

/// <summary>"UI/RewardConfirm": a one-button notice of the task page; OK runs the close event once and closes.</summary>
public sealed class RewardConfirmWindow : UIWindow
{
    public const string Path = "UI/RewardConfirm";

    [TemplateField] public Button? btnOk;
    [TemplateField] public Label? descT;

    public Action? onCloseEvent;

    private bool done;

    protected override void OnWindowCreated() => SetBtnFunc(btnOk, OnClickOk);

    public void InitMenu(string text)
    {
        if (descT != null) descT.Text = Language.GetCustomLang("RewardConfirmWindow_Desc", text);
    }

    public void OnClickOk()
    {
        if (done) return;
        done = true;
        onCloseEvent?.Invoke();
        Dismiss();
    }
}
