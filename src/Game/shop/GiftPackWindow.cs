using System.Numerics;
using Engine;

namespace vx;

/// <summary>
/// The one design of the gift pack windows: the pack's reward cells, its store price and countdown, and Buy through
/// the payment manager. After a purchase the reward list follows the closing; the opener's continuation runs when
/// that list closes, or at once when the window closes without a purchase.
/// </summary>
public abstract class GiftPackWindow : UIWindow
{
    [TemplateField] public Button? btnClose;
    [TemplateField] public Button? btnBuy;
    [TemplateField] public RewardItem? itemPre;
    [TemplateField] public Label? timerT;
    public List<RewardItem> items = new();
    public Action? closeAc;
    [TemplateField(Optional = true)] public Node? eff;
    public List<RewardWindow.RewardInfo> rewardData = new();
    [TemplateField] public Label? priceText;
    public string price = string.Empty;
    public bool success;

    private readonly EventMgr.EventHandler<int> onTiming;
    private readonly EventMgr.EventHandler onPrices;

    protected GiftPackWindow()
    {
        onTiming = RefreshGiftRefreshTiming;
        onPrices = IAP_RefreshPoints;
    }

    /// <summary>The pack's purchase row.</summary>
    protected abstract int PackId { get; }

    /// <summary>The analytics names when the window is shown and when Buy is tapped.</summary>
    protected abstract string ShowName { get; }

    protected abstract string BuyName { get; }

    /// <summary>How a cell shows a skin row.</summary>
    protected virtual SkinCell SkinRows => SkinCell.Filled;

    protected enum SkinCell
    {
        /// <summary>Like any row.</summary>
        Filled,
        /// <summary>Shown, but keeps the template's icon, count, frame and tap.</summary>
        Kept,
        /// <summary>Filled; a tap opens nothing.</summary>
        NoTap,
    }

    public void SetCloseAc(Action? ac) => closeAc = ac;

    protected override void OnWindowCreated()
    {
        SetBtnFunc(btnClose, () => Dismiss());
        SetBtnFunc(btnBuy, OnClickBuy);
        if (timerT != null) timerT.Text = Language.GetCustomLang("Box1_Countdown", "");
        SDKManager.LogQuest(KDVPoints.QuestState.Begin, 0, ShowName, QuestType.SUB, "", 0, 0);
        price = priceText?.Text ?? string.Empty;
        IAP_RefreshPoints();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        EventMgr.Register(ET.RefreshGiftRefreshTiming, onTiming);
        EventMgr.Register(ET.IAP_RefreshPoints, onPrices);
        InitMenu();
    }

    protected override void OnDisable()
    {
        EventMgr.Unregister(ET.RefreshGiftRefreshTiming, onTiming);
        EventMgr.Unregister(ET.IAP_RefreshPoints, onPrices);
        base.OnDisable();
    }

    protected override void OnActivationChanged(bool interactable) => eff?.SetActive(interactable);

    public void InitMenu()
    {
        itemPre?.Node.SetActive(false);
        var rows = new List<RewardWindow.RewardInfo>();
        var row = ConfigMgr.GetConfigById<PointCfg>(PackId);
        if (row != null && !string.IsNullOrEmpty(row.Reward)) rows = ShopRows.PackRows(row.Reward);
        foreach (var cell in items) cell.Node.SetActive(false);
        for (int i = 0; i < rows.Count && itemPre != null; i++)
        {
            if (i >= items.Count)
            {
                var node = itemPre.Node.Clone(itemPre.Node.Parent);
                node.LocalPosition = Vector3.Zero;
                node.LocalScale = Vector3.One;
                items.Add(node.GetComponent<RewardItem>()!);
            }
            var cell = items[i];
            cell.Node.SetActive(true);
            var info = rows[i];
            bool skin = (RewardType)info.rewardType == RewardType.Skin;
            if (skin && SkinRows == SkinCell.Kept) continue;
            if (cell.icon != null) cell.icon.Sprite = info.icon;
            if (info.bg != null && cell.bg != null) cell.bg.Sprite = info.bg;
            if (cell.numT != null) cell.numT.Text = "x" + Utils.FormatNumber(info.num);
            if (skin && SkinRows == SkinCell.NoTap) SetBtnFunc(cell.btn, null);
            else SetBtnFunc(cell.btn, () => ShopRows.Describe(info));
            if (cell.maskImage != null) cell.maskImage.Enabled = (RewardType)info.rewardType == RewardType.Fragment;
        }
        rewardData = rows;
    }

    public void IAP_RefreshPoints()
    {
        if (priceText != null) priceText.Text = PaymentManager.Instance?.GetPrice(PackId, price) ?? price;
    }

    public void OnClickBuy()
    {
        PaymentManager.Instance?.BuyShopItem(PackId, () =>
        {
            success = true;
            if (btnBuy.IsAlive()) Dismiss();
            SDKManager.LogQuest(KDVPoints.QuestState.Completed, 0, BuyName, QuestType.SUB, "", 0, 0);
        });
        SDKManager.LogQuest(KDVPoints.QuestState.Begin, 0, BuyName, QuestType.SUB, "", 0, 0);
    }

    public void RefreshGiftRefreshTiming(int t)
    {
        if (timerT != null) timerT.Text = Language.GetCustomLang("Box1_Countdown", ShopRows.Span(t));
        if (t == 0) Dismiss();
    }

    protected override void OnDismissed() => GiftClosing.Finish(success, rewardData, closeAc);
}
