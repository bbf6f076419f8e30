using Engine;

namespace vx;

/// <summary>
/// "UI/ADConfirm": asks before a task-acceleration video. OK keeps the "don't ask again" toggle and starts the
/// video (once); the close button only closes.
/// </summary>
public sealed class ADConfirmWindow : UIWindow
{
    public const string Path = "UI/ADConfirm";

    [TemplateField] public Button? btnClose;
    [TemplateField] public Button? btnOk;
    [TemplateField] public Toggle? toggle;
    [TemplateField] public Label? descT;

    public Action? onCloseEvent;

    private bool done;

    protected override void OnWindowCreated()
    {
        SetBtnFunc(btnClose, OnClickClose);
        SetBtnFunc(btnOk, OnClickOk);
        toggle?.SetIsOnSilently(true);
    }

    public void InitMenu(string text)
    {
        if (descT != null) descT.Text = Language.GetCustomLang("ADConfirmWindow_Desc", text);
    }

    public void OnClickOk()
    {
        if (done) return;
        done = true;
        DataMgr.Instance.playerData.skipTaskAdTips = toggle?.IsOn ?? false;
        onCloseEvent?.Invoke();
        Dismiss();
    }

    private void OnClickClose()
    {
        if (done) return;
        done = true;
        Dismiss();
    }
}
