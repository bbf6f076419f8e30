using Engine;
using vx;

/// <summary>"UI/PetConfirm": asks before a high pet is deleted; OK answers yes, close answers no, once.</summary>
public sealed class PetConfirmWindow : UIWindow
{
    public const string Path = "UI/PetConfirm";

    [TemplateField] public Button? btnOk;
    [TemplateField] public Button? btnClose;
    public Action<bool>? ac;

    protected override void OnWindowCreated()
    {
        SetBtnFunc(btnOk, () => Answer(true));
        SetBtnFunc(btnClose, () => Answer(false));
    }

    public void InitMenu(Action<bool> ac) => this.ac = ac;

    private void Answer(bool ok)
    {
        if (IsDismissing) return;
        Dismiss();
        var answer = ac;
        ac = null;
        answer?.Invoke(ok);
    }
}
