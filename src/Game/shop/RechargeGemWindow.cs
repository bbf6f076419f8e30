using Engine;

namespace vx;

/// <summary>
/// "UI/Recharge": the recharge page in a window of its own, with its header (name, energy, coins, gems) and a close
/// button; reached from the mystery shop.
/// </summary>
public sealed class RechargeGemWindow : UIWindow
{
    public const string Path = "UI/Recharge";

    [TemplateField] public RechargeGemView? view;
    [TemplateField] public Label? txtName;
    [TemplateField] public Label? txtEnergy;
    [TemplateField] public Label? txtCoin;
    [TemplateField] public Label? txtDiamond;
    [TemplateField] public Button? btnClose;

    private readonly EventMgr.EventHandler onMoney;

    public RechargeGemWindow() => onMoney = SetInfo;

    protected override void OnWindowCreated() => btnClose?.Clicked.Add(() => Dismiss());

    protected override void OnEnable()
    {
        base.OnEnable();
        EventMgr.Register(ET.RefreshMoney, onMoney);
        SetInfo();
    }

    protected override void OnDisable()
    {
        EventMgr.Unregister(ET.RefreshMoney, onMoney);
        base.OnDisable();
    }

    public void SetInfo()
    {
        var hub = DataMgr.Instance;
        if (txtName != null) txtName.Text = hub.playerData.mName;
        if (txtEnergy != null) txtEnergy.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}/{1}", hub.energy, hub.GetDataModule<EnergyDM>().maxEnergy);
        if (txtCoin != null) txtCoin.Text = Utils.GetFormatNumber(hub.coins);
        if (txtDiamond != null) txtDiamond.Text = Utils.GetFormatNumber(hub.diamond);
    }
}
