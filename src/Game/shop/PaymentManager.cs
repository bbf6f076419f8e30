using System.Globalization;
using Engine;

namespace vx;

/// <summary>
/// The game side of a purchase: finds a pack's store product in the <see cref="PointCfg"/> rows, asks the store
/// for it, and on success grants the pack, updates the gift states, runs the asking window's success action and
/// saves. One per process, on its own object.
/// </summary>
public sealed class PaymentManager : Component
{
    public static PaymentManager? Instance
    {
        get => Runtime.Current.Registry.Find<PaymentManager>();
        set => Runtime.Current.Registry.Set(value);
    }

    /// <summary>Purchases are accepted only while this is true.</summary>
    public static bool isOnPay
    {
        get => Runtime.Current.Registry.Get<PayState>().isOnPay;
        set => Runtime.Current.Registry.Get<PayState>().isOnPay = value;
    }

    private sealed class PayState
    {
        public bool isOnPay = true;
    }

    public PaymentInterface? paymentDelegate;

    /// <summary>A purchase asked through <see cref="BuyShopItem"/> has not ended yet.</summary>
    public bool isPaying;

    /// <summary>The asking window's success action.</summary>
    public Action? CallBack;

    /// <summary>
    /// Each product's success action, as its window asked: a purchase that ends later (deferred, or answered after
    /// another was asked) runs its own window's action, never the one of the purchase asked last.
    /// </summary>
    private readonly Dictionary<string, Action?> actions = new(StringComparer.Ordinal);

    /// <summary>The product of the purchase the loading indicator is up for; null when none is.</summary>
    private string? payingProduct;

    /// <summary>The save of the last grant: written with the purchase ledger in one step; tells when it is on disk.</summary>
    public SaveTicket? LastGrantSave { get; private set; }

    protected override void OnCreate()
    {
        if (!ClaimSingleton(this)) return;
        Node.KeepAcrossLoads();
        var store = Node.AddComponent<PurchaseStore>();
        paymentDelegate = store;
        store.InitializePurchasing();
    }

    protected override void OnDestroy()
    {
        ReleaseSingleton(this);
    }

    /// <summary>Buys the pack of row <paramref name="configId"/>; <paramref name="CallBack"/> runs only after a successful purchase, before the save.</summary>
    public void BuyShopItem(int configId, Action? CallBack)
    {
        if (!isOnPay || isPaying) return;
        this.CallBack = CallBack;
        Log.Info("BuyShopItem " + configId.ToString(CultureInfo.InvariantCulture));
        var row = ConfigMgr.GetConfigById<PointCfg>(configId);
        if (row == null)
        {
            Log.Warning("BuyShopItem: there is no pack " + configId.ToString(CultureInfo.InvariantCulture));
            return;
        }
        string product = row.PointAndroid ?? "";
        isPaying = true;
        payingProduct = product;
        actions[product] = CallBack;
        Runtime.Loading.Show();
        if (paymentDelegate == null)
        {
            PayBackError("no store");
            return;
        }
        paymentDelegate.PurchaseProduct(product);
    }

    /// <summary>The store's price text of row <paramref name="cid"/>'s product, or <paramref name="de"/> when the store has none.</summary>
    public string GetPrice(int cid, string de)
    {
        var price = paymentDelegate?.GetPrice(GetPoint(cid));
        return string.IsNullOrEmpty(price) ? de : price;
    }

    /// <summary>
    /// A paid purchase of the product: grants the row's reward, sets the gift states, runs the success action, reports
    /// and saves. True when the pack was granted (the store may then be told it is complete once the saves are
    /// written); false when nothing was granted, and the purchase must stay with the store to be delivered again.
    /// </summary>
    /// <remarks>
    /// The whole reward text is read before anything is granted, so a bad text grants nothing rather than part of the
    /// pack, and a product no row sells grants nothing and runs no success action. The rewards, the gift states and
    /// the success action are one grant (<see cref="DataMgr.BeginGrant"/>): the ledger entry the store listener has
    /// just made reaches the disk only together with the whole pack, never beside the part a reward saved on its own
    /// (chips save the equipment record). Once the grant is made, a failing later step skips the steps after it
    /// (logged), but the records are still saved: the grant must not be lost, nor made again.
    /// </remarks>
    public bool PayBackSucessAsID(string skuId)
    {
        DataMgr.GrantScope? grant = null;
        // Only this product's own window's action; a delivery nobody asked for in this run (one the store kept) has none.
        actions.Remove(skuId, out var action);
        try
        {
            // The indicator is up for the purchase being asked; an earlier one ending now does not take it down.
            if (payingProduct == null || payingProduct == skuId)
            {
                Runtime.Loading.Hide();
                isPaying = false;
                payingProduct = null;
            }
            var row = FindRow(skuId);
            if (row == null)
            {
                Log.Warning("PayBackSucessAsID: no pack sells the product " + skuId);
                return false;
            }
            string reward = row.Reward ?? "";
            var entries = ParseReward(reward);
            var data = DataMgr.Instance;
            // Opened only now: a refusal above writes nothing.
            grant = data.BeginGrant();
            foreach (var (type, amount, id) in entries) data.SendReward(type, amount, id);
            Log.Info("PayBackSucessAsID reward=" + reward + "  " + skuId);

            SetGiftState(row.Id);
            action?.Invoke();
            SDKManager.LogQuest(KDVPoints.QuestState.Completed, 0, "PaymentSuccess", QuestType.SUB, skuId, 0, 0);
        }
        catch (Exception e)
        {
            Log.Warning(string.Format("PayBackSucessAsID  {0}", e.Message));
        }
        finally
        {
            if (grant != null)
            {
                grant.Dispose();
                LastGrantSave = grant.Save;
            }
            if (ReferenceEquals(CallBack, action) || payingProduct == null) CallBack = null;
        }
        return grant != null;
    }

    /// <summary>A failed, cancelled or deferred purchase: only the loading indicator goes; the success action stays until the next purchase replaces it.</summary>
    public void PayBackError(string error)
    {
        Runtime.Loading.Hide();
        isPaying = false;
        payingProduct = null;
    }

    public void SetPayState(bool state) => isPaying = state;

    // ---------------------------------------------------------------- table look-ups

    /// <summary>The store product of row <paramref name="id"/>; "" when there is no such row.</summary>
    public static string GetPoint(int id)
    {
        foreach (var row in Rows()) if (row.Id == id) return row.PointAndroid ?? "";
        return "";
    }

    /// <summary>The product type of the first row selling <paramref name="point"/>; 0 when none does.</summary>
    public static int GetPointCfg(string point) => FindRow(point)?.Type ?? 0;

    public static string GetPointCfgReward(string point) => FindRow(point)?.Reward ?? "";

    public static int GetPointCfgID(string skuId) => FindRow(skuId)?.Id ?? 0;

    /// <summary>(product, type) of every row, in table order.</summary>
    public static List<(string point, int type)> GetIDs() => Rows().Select(r => (r.PointAndroid ?? "", r.Type)).ToList();

    /// <summary>The entries of a reward text ("type,amount,id" joined by ";"); an empty text has none.</summary>
    /// <exception cref="FormatException">An entry is not three integers.</exception>
    public static List<(int type, int amount, int id)> ParseReward(string reward)
    {
        var list = new List<(int, int, int)>();
        if (string.IsNullOrEmpty(reward)) return list;
        foreach (var entry in reward.Split(';'))
        {
            var parts = entry.Split(',');
            if (parts.Length != 3) throw new FormatException($"The reward entry \"{entry}\" is not three numbers.");
            list.Add((int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture),
                int.Parse(parts[2], CultureInfo.InvariantCulture)));
        }
        return list;
    }

    private static PointCfg? FindRow(string point)
    {
        foreach (var row in Rows()) if (row.PointAndroid == point) return row;
        return null;
    }

    private static IReadOnlyList<PointCfg> Rows() => ConfigMgr.GetConfigs<PointCfg>() ?? Array.Empty<PointCfg>();

    private static void SetGiftState(int rowId)
    {
        var p = DataMgr.Instance.playerData;
        switch (rowId)
        {
            case 2:
                p.timeGiftState = 1;
                p.timeGiftLeftTime = 0;
                p.timeGiftDate = GiftEnd();
                break;
            case 3:
                p.timeGiftState3 = 1;
                p.timeGiftLeftTime3 = 0;
                break;
            case 4:
                p.timeGiftState0 = 1;
                p.timeGiftLeftTime0 = 0;
                p.timeGiftDate = GiftEnd();
                break;
            default:
                return;
        }
        EventMgr.SendEvent(ET.RefreshGiftRefreshTiming, 0);
    }

    /// <summary>Network now plus the hours of the tuning value "Skin_Gift".</summary>
    private static DateTime GiftEnd()
    {
        float hours = float.Parse(ConfigMgr.dicMisc!["Skin_Gift"].Para1 ?? "", CultureInfo.InvariantCulture);
        return DataMgr.Instance.GetNowNetTime().AddHours(hours);
    }
}
