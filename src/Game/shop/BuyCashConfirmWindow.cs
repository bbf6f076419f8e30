using Engine;

namespace vx;

/// <summary>"UI/BuyCashConfirm": the coins and the gems of a coin pack; OK runs the exchange.</summary>
public sealed class BuyCashConfirmWindow : UIWindow
{
    public const string Path = "UI/BuyCashConfirm";

    [TemplateField] public Button? btnCancel;
    [TemplateField] public Button? btnOk;
    [TemplateField] public Label? txtCoin;
    [TemplateField] public Label? txtDiamond;
    public Action? closeAction;

    protected override void OnWindowCreated()
    {
        btnCancel?.Clicked.Add(() => Dismiss());
        btnOk?.Clicked.Add(() =>
        {
            // Once: a second tap while the window closes must not exchange again.
            if (IsDismissing) return;
            var action = closeAction;
            closeAction = null;
            action?.Invoke();
            Dismiss();
        });
    }

    public void SetInfo(int coin, int diamond, Action? ac)
    {
        if (txtCoin != null) txtCoin.Text = Utils.GetFormatNumber(coin);
        if (txtDiamond != null) txtDiamond.Text = Utils.GetFormatNumber(diamond);
        closeAction = ac;
    }
}
