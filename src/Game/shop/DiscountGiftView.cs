/*
 * Shows one discount pack and sells it. SetInfo stores the pack, writes its prices and clones a
 * cell per reward row; until it has run, Buy and price refreshes do nothing. While enabled, the
 * view listens for the countdown and for new store prices. BuySuccessCallback marks the purchase,
 * and DiscountGiftWindow reads success and rewardData from here when it closes.
 */
using System.Globalization;
using System.Numerics;
using Engine;

namespace vx;

/// <summary>The discount offer: a pack's reward cells, its store price and, as the price before the discount, twice that.</summary>
public sealed class DiscountGiftView : Component
{
    [TemplateField] public Button? btnBuy;
    [TemplateField] public RewardItem? item;
    [TemplateField] public Node? itemParent;
    [TemplateField] public Label? priceText;
    [TemplateField] public Label? priceText2;
    [TemplateField] public Label? timerT;
    public PointCfg? pointCfg;
    public List<RewardWindow.RewardInfo> rewardData = new();
    public bool success;

    /// <summary>
    /// Held in fields so that Unregister gets the same delegates as Register.
    /// </summary>
    private readonly EventMgr.EventHandler<int> onTiming;
    private readonly EventMgr.EventHandler onPrices;

    public DiscountGiftView()
    {
        onTiming = RefreshDiscountGiftTime;
        onPrices = IAP_RefreshPoints;
    }

    protected override void OnCreate()
    {
        // DiscountGiftWindow replaces this binding in its OnStart, so that a purchase there also
        // closes the window.
        Utils.SetBtnFunc(btnBuy, OnClickBuy);
        if (timerT != null) timerT.Text = string.Empty;
    }

    protected override void OnEnable()
    {
        EventMgr.Register(ET.RefreshDiscountGiftTime, onTiming);
        EventMgr.Register(ET.IAP_RefreshPoints, onPrices);
    }

    protected override void OnDisable()
    {
        EventMgr.Unregister(ET.RefreshDiscountGiftTime, onTiming);
        EventMgr.Unregister(ET.IAP_RefreshPoints, onPrices);
    }

    public void SetInfo(PointCfg pointCfg)
    {
        this.pointCfg = pointCfg;
        SetPrice();
        // Counts down so that a removed child cannot shift those still to visit. The template cell
        // has to live outside itemParent, as each child here is destroyed.
        if (itemParent != null)
            for (int i = itemParent.ChildCount - 1; i >= 0; i--) itemParent.GetChild(i).Destroy();
        // Stays empty when the pack has no reward text or the template is missing; the closing
        // window then skips the reward list.
        rewardData = new List<RewardWindow.RewardInfo>();
        if (string.IsNullOrEmpty(pointCfg.Reward) || item == null || itemParent == null) return;
        foreach (var row in ShopRows.PackRows(pointCfg.Reward))
        {
            var node = item.Node.Clone(itemParent);
            node.LocalPosition = Vector3.Zero;
            node.LocalScale = Vector3.One;
            node.SetActive(true);
            var cell = node.GetComponent<RewardItem>()!;
            // A skin row keeps the icon, frame, count and tap of the cloned template, but is still
            // shown and added to rewardData.
            if ((RewardType)row.rewardType != RewardType.Skin)
            {
                if (cell.icon != null) cell.icon.Sprite = row.icon;
                if (row.bg != null && cell.bg != null) cell.bg.Sprite = row.bg;
                if (cell.numT != null) cell.numT.Text = "x" + Utils.FormatNumber(row.num);
                Utils.SetBtnFunc(cell.btn, () => ShopRows.Describe(row));
            }
            if (cell.maskImage != null) cell.maskImage.Enabled = (RewardType)row.rewardType == RewardType.Fragment;
            rewardData.Add(row);
        }
    }

    public void SetPrice()
    {
        if (pointCfg == null) return;
        // The configured price is handed over as the fallback, and used directly when there is no
        // payment manager. If the result is empty, both labels keep their text.
        string p = PaymentManager.Instance?.GetPrice(pointCfg.Id, pointCfg.Price ?? string.Empty) ?? pointCfg.Price ?? string.Empty;
        if (string.IsNullOrEmpty(p)) return;
        if (priceText != null) priceText.Text = p;
        if (priceText2 != null) priceText2.Text = DoublePrice(p);
    }

    /// <summary>
    /// The price text with its amount doubled, two decimals: the prefix up to the first digit kept, the rest read as
    /// a number with "." as the point whatever the device's culture (0 when it does not read as one).
    /// </summary>
    public static string DoublePrice(string p)
    {
        // For "$4.99" k stops at 1: the prefix is "$", 4.99 is read and doubled, and the result is
        // "$9.98". A whole amount gains decimals, so "$6" gives "$12.00".
        int k = 0;
        while (k < p.Length && !char.IsAsciiDigit(p[k])) k++;
        if (!double.TryParse(p.AsSpan(k), NumberStyles.Float, CultureInfo.InvariantCulture, out double v)) v = 0;
        return string.Format(CultureInfo.InvariantCulture, "{0}{1:0.00}", p[..k], v * 2);
    }

    public void IAP_RefreshPoints() => SetPrice();

    public void OnClickBuy()
    {
        if (pointCfg != null) PaymentManager.Instance?.BuyShopItem(pointCfg.Id, BuySuccessCallback);
    }

    /// <summary>
    /// Only records the purchase, in success and in the player data; it grants nothing itself.
    /// </summary>
    public void BuySuccessCallback()
    {
        success = true;
        var p = DataMgr.Instance.playerData;
        p.discountGiftSate = 1;
        p.discountGiftHasShow = false;
    }

    /// <summary>
    /// Only writes the text; closing at zero is left to DiscountGiftWindow.
    /// </summary>
    public void RefreshDiscountGiftTime(int t)
    {
        if (timerT != null) timerT.Text = Language.GetCustomLang("Box1_Countdown", ShopRows.Span(t));
    }
}
