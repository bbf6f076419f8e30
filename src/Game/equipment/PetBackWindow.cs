/*
 * Counts its own creation in the player data and saves at once; both buttons then end in one close
 * path that dismisses, opens the board if asked and runs the opener's callback.
 */
using Engine;
using vx;

/// <summary>"UI/PetBack": the chapter page's reminder to come back to the board; entering opens the board.</summary>
public sealed class PetBackWindow : UIWindow
{
    public const string Path = "UI/PetBack";

    [TemplateField] public Button? btnEnter;
    [TemplateField(Optional = true)] public Button? btnClose;
    public Action? onCloseAC;

    protected override void OnWindowCreated()
    {
        var dataMgr = DataMgr.Instance;
        dataMgr.playerData.petBackTimes += 1;
        dataMgr.SaveData(dataMgr.playerData);
        SetBtnFunc(btnEnter, OnClickEnter);
        SetBtnFunc(btnClose, () => Close(false));
    }

    public void InitMenu(Action onCloseAC) => this.onCloseAC = onCloseAC;

    private void OnClickEnter() => Close(true);

    private void Close(bool enter)
    {
        if (IsDismissing) return;
        Dismiss();
        if (enter) EventMgr.SendEvent(ET.OpenUI_Merge);
        // The field is emptied before the call, so the callback runs at most once.
        var then = onCloseAC;
        onCloseAC = null;
        then?.Invoke();
    }
}
