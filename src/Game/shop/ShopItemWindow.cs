using Engine;

namespace vx;

/// <summary>"UI/ShopItem": the confirmation of one good of the mystery shop; Buy pays, grants and lists it.</summary>
public sealed class ShopItemWindow : UIWindow
{
    public const string Path = "UI/ShopItem";

    [TemplateField] public Button? btnClose;
    [TemplateField] public Button? btnBuy;
    [TemplateField] public ShopItem? item;
    public ShopCfg? data;

    protected override void OnWindowCreated()
    {
        SetBtnFunc(btnClose, () => Dismiss());
        SetBtnFunc(btnBuy, OnClickBuy);
    }

    public void InitMenu(ShopCfg cfg)
    {
        data = cfg;
        if (item == null) return;
        item.Fill(cfg);
        bool chip = (RewardType)cfg.Itemtype == RewardType.Fragment;
        if (item.maskImage != null) item.maskImage.Enabled = chip;
        if (item.nameT != null && chip) item.nameT.Text = ShopRows.ChipName(cfg.ItemID);
        var row = ShopRows.Good(cfg);
        SetBtnFunc(item.btn, () => ShopRows.Describe(row));
    }

    /// <summary>
    /// Buys the good shown. Refused (nothing charged) once the good is no longer on sale, as after a refresh while
    /// this window was open, or after it was bought; a price the player cannot pay shows the shortage.
    /// </summary>
    public void OnClickBuy()
    {
        if (data == null || IsDismissing) return;
        var shop = DataMgr.Instance.GetDataModule<ShopDM>();
        if (shop.SlotOnSale(data) < 0)
        {
            Dismiss();
            return;
        }
        if (!shop.Purchase(data))
        {
            ShopRows.Toast(Language.GetCustomLang("Money_NotEnough"));
            return;
        }
        Dismiss();
        RewardWindow.ShowRewards(new List<RewardWindow.RewardInfo> { ShopRows.Good(data) });
    }
}
