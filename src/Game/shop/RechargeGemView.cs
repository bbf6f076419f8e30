/*
 * Fills each button from its PointCfg row once, in OnCreate, and binds it to Pay. Pay hands the
 * row's id to the payment manager and shows the reward rows only from the purchase callback.
 */
using Engine;

namespace vx;

/// <summary>The gem packs of the recharge page: purchase rows 11, 12, ... bought for real money through the payment manager.</summary>
public sealed class RechargeGemView : Component
{
    /// <summary>The purchase row of the first gem button.</summary>
    public const int FirstPack = 11;

    [TemplateField] public Button[] btnItems = Array.Empty<Button>();
    public PaymentManager? payMgr;

    protected override void OnCreate()
    {
        payMgr = PaymentManager.Instance;
        for (int j = 0; j < btnItems.Length; j++)
        {
            // Button index 2 sells row 13. A missing row leaves its button with no texts set and
            // no handler.
            var row = ConfigMgr.GetConfigById<PointCfg>(FirstPack + j);
            if (row == null) continue;
            var button = btnItems[j];
            var parts = (row.Reward ?? string.Empty).Split(',');
            // The second comma-separated field is the amount shown: "a,500" gives 500, and a
            // reward without a comma gives an empty label.
            SetText(button.Node, "Icon/Gem", parts.Length > 1 ? parts[1] : string.Empty);
            // The row's own price is the fallback when there is no payment manager.
            SetText(button.Node, "Buy", payMgr?.GetPrice(row.Id, row.Price ?? string.Empty) ?? row.Price ?? string.Empty);
            button.Clicked.Add(() => Pay(row));
        }
    }

    private static void SetText(Node button, string path, string text)
    {
        var label = button.Find(path)?.GetComponent<Label>();
        if (label != null) label.Text = text;
    }

    public void Pay(PointCfg pointCfg)
    {
        int id = pointCfg.Id;
        string reward = pointCfg.Reward ?? string.Empty;
        (payMgr ?? PaymentManager.Instance)?.BuyShopItem(id, () =>
        {
            Log.Info("RechargeGemView Pay " + id.ToString(System.Globalization.CultureInfo.InvariantCulture));
            RewardWindow.ShowRewards(ShopRows.PackRows(reward));
        });
    }
}
