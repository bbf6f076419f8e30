/*
 * Shows the goods that ShopDM draws and keeps in the player record, and holds no shop state of its
 * own beyond the last list read. On creation it collects the slots, wires the buttons and fills
 * everything once. After that it follows events while enabled: ShopDM announces a changed draw or
 * sold mark and each countdown tick, and the handlers here read the data again and redraw. Clicks
 * only open another window, a toast or a video; the video's reward clears the draw in ShopDM, and
 * the new goods come back through the same event path.
 */
using Engine;

namespace vx;

/// <summary>
/// "UI/Shop": the mystery shop's four goods with their prices, the countdown to the automatic refresh, the video
/// refresh and the balances of coins, honor and iron. A tap on a good opens its purchase window.
/// </summary>
public sealed class ShopWindow : UIWindow
{
    public const string Path = "UI/Shop";
    public const string RefreshEffect = "Effect/Eff_Shop_SaoGuang_A_01";
    public const string DailyLimitText = "Daily limit exceeded!";

    [TemplateField] public Button? btnClose;
    [TemplateField] public Button? btnRefresh;
    [TemplateField] public Node? shopParent;
    [TemplateField] public Label? timerT;
    public List<ShopItem> shopItems = new();
    public ShopDM spDM = null!;
    public List<ShopCfg> datas = new();
    [TemplateField] public Label? coinT;
    [TemplateField] public Label? honorT;
    [TemplateField] public Label? tieT;
    [TemplateField] public Node? refreshEff;
    [TemplateField] public Button? btnCoin;
    [TemplateField] public Button? btnHonor;
    [TemplateField] public Button? btnIron;

    /// <summary>Opens the recharge page (chests, gem and coin packs).</summary>
    [TemplateField(Optional = true)] public Button? btnRecharge;

    /// <summary>
    /// The handlers are created once in the constructor, so OnEnable and OnDisable pass the same
    /// delegate objects to Register and Unregister.
    /// </summary>
    private readonly EventMgr.EventHandler onBuy;
    private readonly EventMgr.EventHandler<int> onTiming;
    private readonly EventMgr.EventHandler onMoney;

    public ShopWindow()
    {
        onBuy = OnBuyShopItem;
        onTiming = RefreshShopRefreshTiming;
        onMoney = RefreshMoney;
    }

    protected override void OnWindowCreated()
    {
        SetBtnFunc(btnRefresh, OnClickRefresh);
        SetBtnFunc(btnClose, () => Dismiss());
        SetBtnFunc(btnRecharge, () => Utils.OpenUIAndShow<RechargeGemWindow>(RechargeGemWindow.Path));
        spDM = DataMgr.Instance.GetDataModule<ShopDM>();
        shopItems.Clear();
        if (shopParent != null)
        {
            // Stops at the smaller of Pools and the child count: six children would still give at
            // most four slots.
            for (int i = 0; i < ShopDM.Pools && i < shopParent.ChildCount; i++)
            {
                var slot = shopParent.GetChild(i).GetComponent<ShopItem>();
                if (slot == null) continue;
                SetBtnFunc(slot.btn, OnClickShopItem, i);
                shopItems.Add(slot);
            }
        }
        // Stays blank until ShopDM's one-second tick sends the first timing event.
        if (timerT != null) timerT.Text = string.Empty;
        // Resets the count of video refreshes on a later day, so that OnClickRefresh compares the
        // limit with today's count.
        spDM.CheckShop();
        InitMenu(true);
        RefreshMoney();
        SDKManager.LogQuest(KDVPoints.QuestState.Begin, 0, "ADBtnShow", QuestType.SUB, "shop_refresh", 0, 0);
        SetBtnFunc(btnCoin, () => ShowCurrency(RewardType.Coin));
        SetBtnFunc(btnHonor, () => ShowCurrency(RewardType.Honor));
        SetBtnFunc(btnIron, () => ShowCurrency(RewardType.Iron));
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        EventMgr.Register(ET.RefreshShopItem, onBuy);
        EventMgr.Register(ET.RefreshShopRefreshTiming, onTiming);
        EventMgr.Register(ET.RefreshMoney, onMoney);
    }

    protected override void OnDisable()
    {
        EventMgr.Unregister(ET.RefreshShopItem, onBuy);
        EventMgr.Unregister(ET.RefreshShopRefreshTiming, onTiming);
        EventMgr.Unregister(ET.RefreshMoney, onMoney);
        base.OnDisable();
    }

    private static void ShowCurrency(RewardType type) =>
        ShopRows.Describe(new RewardWindow.RewardInfo { rewardType = (int)type, icon = Utils.LoadSprite(type, 0) });

    /// <summary>Shows the goods; a slot without a good (a pool with no rows) is hidden.</summary>
    public void InitMenu(bool record)
    {
        // The list has no gaps: if pool 2 has no rows, three goods return, pool 3's good takes
        // slot index 1 and slot index 3 is hidden. With record true, the sold marks share the
        // list's indexes.
        datas = spDM.GetShopData(ShopDM.MysteryShop, record);
        var states = DataMgr.Instance.playerData.shopFieldsState;
        for (int i = 0; i < shopItems.Count; i++)
        {
            var slot = shopItems[i];
            bool has = i < datas.Count;
            slot.Node.SetActive(has);
            if (!has) continue;
            var row = datas[i];
            slot.Fill(row);
            if (slot.CostT != null) slot.CostT.Color = spDM.CanPay(row.Costtype, row.Costprice) ? Rgba.White : ShopColors.Short;
            bool sold = i < states.Count && states[i] != 0;
            if (slot.sellOut != null)
            {
                slot.sellOut.SetActive(sold);
                if (slot.btn != null) slot.btn.Interactable = !sold;
            }
        }
    }

    /// <summary>
    /// The event carries no amounts, so the balances are read from the hub on each call.
    /// </summary>
    public void RefreshMoney()
    {
        var hub = DataMgr.Instance;
        if (coinT != null) coinT.Text = Utils.GetFormatNumber(hub.coins);
        if (honorT != null) honorT.Text = Utils.GetFormatNumber(hub.honor);
        if (tieT != null) tieT.Text = Utils.GetFormatNumber(hub.iron);
    }

    /// <summary>
    /// Takes the seconds left from the event; the first tick of a full 14400 s period gives 14399,
    /// shown as 03:59:59.
    /// </summary>
    public void RefreshShopRefreshTiming(int t)
    {
        if (timerT != null) timerT.Text = Language.GetCustomLang("ShopWindow_Resfresh", ShopRows.Span(t));
    }

    /// <summary>A purchase or a refresh: the effect plays and the goods are shown again.</summary>
    public void OnBuyShopItem()
    {
        // A shop on its way out draws nothing: the next look at the shop does.
        if (IsDismissing) return;
        var fx = FxMgr.Play(RefreshEffect, refreshEff, useCache: false, delayTime: 2f);
        fx.LocalNormalize();
        // After a purchase the saved draw is still there, so the same goods return with one marked
        // sold; after a refresh the record is empty, so this call draws and saves new ones.
        // GetShopData sends no event, so this cannot loop.
        InitMenu(true);
    }

    public void OnClickShopItem(object? data)
    {
        if (data is not int index || index < 0 || index >= datas.Count) return;
        var row = datas[index];
        // A good already sold, or no longer in the draw, ignores the tap.
        if (spDM.SlotOnSale(row) < 0) return;
        if (spDM.CanPay(row.Costtype, row.Costprice))
        {
            var window = Utils.OpenUI<ShopItemWindow>(ShopItemWindow.Path);
            // The lambda holds the row, not the index, so a refresh meanwhile cannot swap the
            // good; ShopItemWindow checks that it is on sale again before buying.
            window.Show(onShown: () => window.InitMenu(row));
        }
        else
        {
            ShopRows.Toast(Language.GetCustomLang("Money_NotEnough"));
        }
    }

    public void OnClickRefresh()
    {
        var p = DataMgr.Instance.playerData;
        // With a limit of 3, counts 0 to 2 pass and 3 is refused. The count rises only in
        // OnVideoComplete, so starting a video does not use up a refresh.
        if (Tuning.SHOP_Refresh.Float() <= p.shopFieldRefreshTimes)
        {
            ShopRows.Toast(DailyLimitText);
            return;
        }
        DataMgr.Instance.PlayVideo(OnVideoComplete, KDVPoints.ADTrigger.shop_refresh);
    }

    /// <summary>The video's reward: one refresh of today's, new goods and a new countdown.</summary>
    public void OnVideoComplete()
    {
        var hub = DataMgr.Instance;
        hub.playerData.shopFieldRefreshTimes++;
        // Sends RefreshShopItem, which makes an enabled window redraw through OnBuyShopItem.
        hub.GetDataModule<ShopDM>().RefreshShop();
    }
}

/// <summary>The colours the shop's prices take.</summary>
internal static class ShopColors
{
    /// <summary>A price the player cannot pay.</summary>
    public static readonly Rgba Short = new(1f, 0f, 0f);
}
