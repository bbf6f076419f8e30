using System.Collections;
using System.Text;
using Engine;

namespace vx;

/// <summary>
/// The listener of the purchase service: registers the catalogue of <see cref="PointCfg"/> products for the store
/// "GooglePlay", keeps the localized prices, starts purchases and turns the service's results into success or error
/// calls on <see cref="PaymentManager"/>. One per process, on the payment manager's object.
/// </summary>
/// <remarks>
/// A delivered purchase is granted and its records saved before the store is told it is complete: the answer to the
/// store is "pending", and the confirmation follows once the saves are written and the transaction is in the
/// <see cref="PurchaseLedger"/>. A purchase whose grant failed stays pending and comes again at the next start; one
/// the ledger already holds is only confirmed.
/// </remarks>
public sealed class PurchaseStore : Component, PaymentInterface, IPurchaseListener
{
    public const string StoreName = "GooglePlay";
    public const string NotInitializedMessage = "BuyProductID FAIL. Not initialized.";
    public const string InProgressMessage = "Please wait, purchase in progress";
    public const string NotAvailableMessage = "BuyProductID: FAIL. Not purchasing product, either is not found or is not available for purchase";

    public static PurchaseStore? Instance
    {
        get => Runtime.Current.Registry.Find<PurchaseStore>();
        set => Runtime.Current.Registry.Set(value);
    }

    /// <summary>Store product id to its localized price text.</summary>
    public static Dictionary<string, string> productPriceDic
    {
        get => Runtime.Current.Registry.Get<Prices>().byProduct;
        set => Runtime.Current.Registry.Get<Prices>().byProduct = value;
    }

    private sealed class Prices
    {
        public Dictionary<string, string> byProduct = new(StringComparer.Ordinal);
    }

    public IStoreController? m_Controller;
    public IStoreExtensions? m_StoreExtensionProvider;
    public IStoreExtensions? m_TransactionHistoryExtensions;
    public string m_LastTransactionID = "";
    public bool m_PurchaseInProgress;

    private readonly HashSet<string> confirming = new(StringComparer.Ordinal);
    private PurchaseLedger? ledger;

    /// <summary>The granted transactions of this player.</summary>
    public PurchaseLedger Ledger => ledger ??= PurchaseLedger.Open(Runtime.Paths.PersistentDataPath);

    protected override void OnCreate()
    {
        ClaimSingleton(this);
    }

    protected override void OnStart() => InitializePurchasing();

    protected override void OnDestroy()
    {
        ReleaseSingleton(this);
    }

    /// <summary>Registers every <see cref="PointCfg"/> product under its own id for the one store, and reaches the service.</summary>
    public void InitializePurchasing()
    {
        var catalog = new StoreCatalog();
        foreach (var (point, type) in PaymentManager.GetIDs())
        {
            if (string.IsNullOrEmpty(point)) continue;
            catalog.Add(point, (ProductKind)type, new Dictionary<string, string> { [StoreName] = point });
        }
        Runtime.Purchases.Initialize(catalog, this);
    }

    public void PurchaseProduct(string productID)
    {
        var pay = PaymentManager.Instance;
        if (m_Controller == null || m_StoreExtensionProvider == null)
        {
            Log.Info(NotInitializedMessage);
            pay?.PayBackError(NotInitializedMessage);
            InitializePurchasing();
            return;
        }
        if (m_PurchaseInProgress)
        {
            Log.Info(InProgressMessage);
            pay?.PayBackError(InProgressMessage);
            return;
        }
        var product = m_Controller.FindProduct(productID);
        if (product == null || !product.AvailableToPurchase)
        {
            Log.Info(NotAvailableMessage);
            pay?.PayBackError(NotAvailableMessage);
            return;
        }
        m_PurchaseInProgress = true;
        m_Controller.Purchase(product);
    }

    /// <summary>The stored localized price; null when there is none or it is empty.</summary>
    public string? GetPrice(string skuId) =>
        productPriceDic.TryGetValue(skuId, out var price) && !string.IsNullOrEmpty(price) ? price : null;

    /// <summary>Tells the store that a pending purchase is complete.</summary>
    public void ConfirmPending(StoreProduct? product)
    {
        if (m_Controller != null && m_StoreExtensionProvider != null && product != null) m_Controller.ConfirmPending(product);
    }

    /// <summary>Base64 text decoded as UTF-8; empty for null or empty input.</summary>
    public static string UnBase64String(string? value) =>
        string.IsNullOrEmpty(value) ? "" : Encoding.UTF8.GetString(Convert.FromBase64String(value));

    // ---------------------------------------------------------------- listener

    public void OnStoreInitialized(IStoreController controller, IStoreExtensions extensions)
    {
        Log.Info("Billing succeed to initialize!");
        m_Controller = controller;
        m_StoreExtensionProvider = extensions;
        m_TransactionHistoryExtensions = extensions;
        extensions.SetDeferredListener(OnDeferred);
        Log.Info("Available items:");
        foreach (var product in controller.Products)
        {
            if (!product.AvailableToPurchase) continue;
            var m = product.Metadata;
            productPriceDic[product.Id] = m.PriceText;
            Log.Info(string.Join(" - ", m.Title, m.Description, m.CurrencyCode,
                m.Price.ToString(System.Globalization.CultureInfo.InvariantCulture), m.PriceText));
        }
        EventMgr.SendEvent(ET.IAP_RefreshPoints);
    }

    public void OnStoreInitializeFailed(StoreInitFailure reason)
    {
        Log.Info("Billing failed to initialize!");
        switch (reason)
        {
            case StoreInitFailure.AppNotKnown:
                Log.Info("Is your App correctly uploaded on the relevant publisher console?");
                break;
            case StoreInitFailure.PurchasingUnavailable:
                Log.Info("Billing disabled!");
                break;
            case StoreInitFailure.NoProductsAvailable:
                Log.Info("No products available for purchase!");
                break;
        }
    }

    public PurchaseProcessing OnPurchaseProcessed(StoreProduct purchase)
    {
        Log.Info("Purchase OK: " + purchase.Id);
        m_PurchaseInProgress = false;
        string? transaction = purchase.TransactionId;
        m_LastTransactionID = transaction ?? "";

        if (transaction != null)
        {
            // Delivered again: granted before, in this run (its confirmation is on its way) or in an earlier one.
            if (confirming.Contains(transaction)) return PurchaseProcessing.Pending;
            if (Ledger.Contains(transaction))
            {
                Log.Info("Purchase already granted: " + transaction);
                return PurchaseProcessing.Complete;
            }
        }

        var pay = PaymentManager.Instance;
        if (pay == null || !pay.PayBackSucessAsID(purchase.Id))
        {
            Log.Warning("Purchase kept for the next start: " + purchase.Id);
            return PurchaseProcessing.Pending;
        }
        if (transaction == null) return PurchaseProcessing.Complete;
        confirming.Add(transaction);
        StartRoutine(ConfirmWhenSaved(purchase, transaction));
        return PurchaseProcessing.Pending;
    }

    public void OnPurchaseFailed(StoreProduct product, PurchaseFailure reason)
    {
        Log.Info("Purchase failed: " + product.Id + ", " + reason);
        var history = m_TransactionHistoryExtensions;
        if (history != null)
        {
            Log.Info("Store specific error code: " + history.LastStoreErrorCode);
            if (history.LastFailureMessage != null) Log.Info("Purchase failure description message: " + history.LastFailureMessage);
        }
        m_PurchaseInProgress = false;
        PaymentManager.Instance?.PayBackError(reason.ToString());
    }

    /// <summary>A purchase waiting for approval. It ends later in the listener; it must not hold up other purchases meanwhile.</summary>
    public void OnDeferred(StoreProduct product)
    {
        Log.Info("Purchase deferred: " + product.Id);
        m_PurchaseInProgress = false;
        PaymentManager.Instance?.PayBackError("Purchase deferred");
    }

    /// <summary>
    /// From the next frame on: waits until the saves of the grant are written, records the transaction, then
    /// confirms it to the store. A crash before this leaves the purchase with the store, to be delivered again.
    /// </summary>
    private IEnumerator ConfirmWhenSaved(StoreProduct purchase, string transaction)
    {
        do yield return null;
        while (!DataMgr.Instance.WaitForSaves(TimeSpan.Zero));
        if (!Ledger.Add(transaction)) yield break;
        confirming.Remove(transaction);
        ConfirmPending(purchase);
    }
}
