/*
 * Runs two chests through one set of static helpers, with the chest type choosing the rules and
 * the widgets. SetUI repaints everything from ChestRules when the panel is enabled, on each
 * RefreshMoney event and after some openings, while OnUpdate rewrites only the countdown texts. A
 * click goes to OnClick, which checks the gem balance, prepares a BoxOneWindow and gives it the
 * payment as a callback. No chest state is kept here, so a repaint is enough to catch up.
 */
using Engine;

namespace vx;

/// <summary>
/// The chest panel of the recharge page: the silver and the gold chest, each opened free when its cooldown (on
/// network time) has passed, with one of its keys, or for gems, once or ten times.
/// </summary>
public sealed class RechargeBoxView : Component
{
    /// <summary>
    /// Passed on to ChestRules.Pay. Gold and TenGold are both paid from dataMgr.diamond, whichever
    /// chest is opened.
    /// </summary>
    public enum CostType
    {
        Free = 0,
        Key = 1,
        Gold = 2,
        TenGold = 3,
    }

    [TemplateField] public RechargeShopView? rechargeShopView;
    [TemplateField] public Label? g1txtTime;
    [TemplateField] public Label? g1txtKey;
    [TemplateField] public Label? g1txtGold;
    [TemplateField] public Label? g1txtGoldTen;
    [TemplateField] public Button? g1btnFree;
    [TemplateField] public Button? g1btnKey;
    [TemplateField] public Button? g1btnGold;
    [TemplateField] public Button? g1btnTenGold;
    [TemplateField] public Label? g2txtTime;
    [TemplateField] public Label? g2txtKey;
    [TemplateField] public Label? g2txtGold;
    [TemplateField] public Label? g2txtGoldTen;
    [TemplateField] public Button? g2btnFree;
    [TemplateField] public Button? g2btnKey;
    [TemplateField] public Button? g2btnGold;
    [TemplateField] public Button? g2btnTenGold;
    [TemplateField] public Label? g1Desc;
    [TemplateField] public Label? g2Desc;
    public DataMgr dataMgr = null!;
    public PlayerData playerData = null!;
    public float intervalTime;

    /// <summary>
    /// One delegate serves both Register and Unregister, so the handler removed is the one that was
    /// added.
    /// </summary>
    private readonly EventMgr.EventHandler onMoney;

    public RechargeBoxView() => onMoney = SetUI;

    protected override void OnCreate()
    {
        dataMgr = DataMgr.Instance;
        playerData = dataMgr.playerData;
        g1btnFree?.Clicked.Add(() => OnClick(false, CostType.Free));
        g1btnKey?.Clicked.Add(() => OnClick(false, CostType.Key));
        g1btnGold?.Clicked.Add(() => OnClick(false, CostType.Gold));
        g1btnTenGold?.Clicked.Add(() => OnClick(false, CostType.TenGold));
        g2btnFree?.Clicked.Add(() => OnClick(true, CostType.Free));
        g2btnKey?.Clicked.Add(() => OnClick(true, CostType.Key));
        g2btnGold?.Clicked.Add(() => OnClick(true, CostType.Gold));
        g2btnTenGold?.Clicked.Add(() => OnClick(true, CostType.TenGold));
        // The price labels are written only here, while OnClick compares the balance with
        // ChestRules.Price, so the two sources must agree.
        if (g1txtGold != null) g1txtGold.Text = Tuning.Box_Yin1.Text();
        if (g1txtGoldTen != null) g1txtGoldTen.Text = Tuning.Box_Yin10.Text();
        if (g2txtGold != null) g2txtGold.Text = Tuning.Box_Gold1.Text();
        if (g2txtGoldTen != null) g2txtGoldTen.Text = Tuning.Box_Gold10.Text();
    }

    protected override void OnEnable()
    {
        EventMgr.Register(ET.RefreshMoney, onMoney);
        // Money events are not heard while the panel is disabled, so it repaints on every enable.
        SetUI();
    }

    protected override void OnDisable() => EventMgr.Unregister(ET.RefreshMoney, onMoney);

    public void SetUI()
    {
        if (g1Desc != null) g1Desc.Text = Language.GetCustomLang("RechargeShop_Desc1", Left(ChestRules.Silver));
        if (g2Desc != null) g2Desc.Text = Language.GetCustomLang("RechargeShop_Desc2", Left(ChestRules.Gold));
        SetChest(ChestRules.Silver, g1txtTime, g1txtKey, g1btnFree, g1btnKey, g1btnGold);
        SetChest(ChestRules.Gold, g2txtTime, g2txtKey, g2btnFree, g2btnKey, g2btnGold);
    }

    /// <summary>Openings left to the pity opening.</summary>
    private static int Left(int type) => Math.Max(0, ChestRules.Period(type) - ChestRules.Counter(type));

    /// <summary>
    /// Shows one of the free, key and single gem buttons: free wins over a key, and a key over
    /// gems. The ten-opening button is not passed in, so its visibility is left alone.
    /// </summary>
    private static void SetChest(int type, Label? time, Label? key, Button? free, Button? keyBtn, Button? gold)
    {
        if (ChestRules.FreeReady(type))
        {
            time?.Node.SetActive(false);
            free?.Node.SetActive(true);
            keyBtn?.Node.SetActive(false);
            gold?.Node.SetActive(false);
            return;
        }
        time?.Node.SetActive(true);
        free?.Node.SetActive(false);
        int keys = ChestRules.Keys(type);
        keyBtn?.Node.SetActive(keys > 0);
        gold?.Node.SetActive(keys <= 0);
        // Keys held against the one needed: 3 keys read "3/1". With no keys the text stays stale,
        // but its button is hidden.
        if (keys > 0 && key != null) key.Text = Utils.FormatNumber(keys) + "/1";
    }

    protected override void OnUpdate()
    {
        // The countdowns are wall time.
        intervalTime += Runtime.Time.UnscaledDeltaTime;
        if (intervalTime <= 1f) return;
        intervalTime = 0f;
        // The timer is already reset, so without network time the flag is tested again about a
        // second later and the texts stay as they are.
        if (!dataMgr.isNetTime) return;
        ShowLeft(ChestRules.Silver, g1txtTime);
        ShowLeft(ChestRules.Gold, g2txtTime);
    }

    private static void ShowLeft(int type, Label? text)
    {
        double left = ChestRules.FreeLeft(type);
        if (left <= 0 || text == null || !text.Node.ActiveSelf) return;
        // Rounded down to whole seconds: 59.9 left shows 00:00:59.
        var span = TimeSpan.FromSeconds(Math.Floor(left));
        text.Text = Language.GetCustomLang("RechargeShop_BoxTime", span.ToString(@"hh\:mm\:ss", System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// One of the eight buttons. Each way of paying is checked here, not taken from the button being visible: the
    /// free opening needs its cooldown passed, a key opening a key, a gem opening the whole price (else the page
    /// scrolls to its gem packs). Nothing is charged unless the chest opens.
    /// </summary>
    public void OnClick(bool isGold, CostType costType)
    {
        int type = isGold ? ChestRules.Gold : ChestRules.Silver;
        int num = costType == CostType.TenGold ? 10 : 1;
        // The "or" belongs to the pattern, so the price test applies to both gem cases. At a price
        // of 300, 299 gems scroll the page and 300 go on.
        if (costType is CostType.Gold or CostType.TenGold && dataMgr.diamond < ChestRules.Price(type, num))
        {
            rechargeShopView?.CenterTo(rechargeShopView.gems);
            return;
        }
        var window = Utils.OpenUI<BoxOneWindow>(BoxOneWindow.Path);
        // InitBox must succeed before Show; on false the unseen window is dropped at once and the
        // panel repainted, since its state may be out of date.
        if (!window.InitBox(type, num, () => ChestRules.Pay(type, num, costType)))
        {
            window.Dismiss(immediate: true);
            SetUI();
            return;
        }
        window.Show();
        if (costType == CostType.Free) SetUI();
    }
}
