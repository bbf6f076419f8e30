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
/// A delivered purchase is granted, and the records holding the grant are saved in one step with the
/// <see cref="PurchaseLedger"/> listing its transaction, before the store is told it is complete: the answer to the
/// store is "pending", and the confirmation follows once that save is known to be on disk (a failed save is tried
/// again). A purchase whose grant failed stays pending and comes again at the next start; one the ledger already
/// holds is only confirmed; one delivered unasked while the ledger is not trusted is held, never granted blind.
/// A store that never answers a purchase releases it after <see cref="PurchaseTimeoutSeconds"/>.
/// </remarks>
public sealed class PurchaseStore : Component, PaymentInterface, IPurchaseListener
{
    public const string StoreName = "GooglePlay";
    public const string NotInitializedMessage = "BuyProductID FAIL. Not initialized.";
    public const string InProgressMessage = "Please wait, purchase in progress";
    public const string NotAvailableMessage = "BuyProductID: FAIL. Not purchasing product, either is not found or is not available for purchase";
    public const string TimedOutMessage = "Purchase timed out";

    /// <summary>Seconds of real time a purchase may wait for the store's answer before the player gets the game back.</summary>
    public const float PurchaseTimeoutSeconds = 60f;

    /// <summary>Seconds of real time between tries of a grant's save that failed.</summary>
    public const float SaveRetrySeconds = 1f;

    public static PurchaseStore? Instance;

    /// <summary>Store product id to its localized price text.</summary>
    public static Dictionary<string, string> productPriceDic = new(StringComparer.Ordinal);

    public IStoreController? m_Controller;
    public IStoreExtensions? m_StoreExtensionProvider;
    public IStoreExtensions? m_TransactionHistoryExtensions;
    public string m_LastTransactionID = "";
    public bool m_PurchaseInProgress;

    private readonly HashSet<string> confirming = new(StringComparer.Ordinal);

    /// <summary>Products whose purchase was started in this run: their deliveries were asked for by the player.</summary>
    private readonly HashSet<string> asked = new(StringComparer.Ordinal);

    private CallHandle? purchaseTimeout;

    /// <summary>The granted transactions of this player, kept by the data hub beside the records.</summary>
    public PurchaseLedger Ledger => DataMgr.Instance.Ledger;

    protected override void OnCreate()
    {
        ProcessSingleton.Claim(ref Instance, this);
    }

    protected override void OnStart() => InitializePurchasing();

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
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
        asked.Add(productID);
        purchaseTimeout?.Kill();
        purchaseTimeout = Runtime.Scheduler.Delay(PurchaseTimeoutSeconds, () => OnPurchaseTimedOut(productID), realTime: true, owner: this);
        m_Controller.Purchase(product);
    }

    /// <summary>The store never answered: the purchase is released so the player can go on; a late answer is still handled.</summary>
    private void OnPurchaseTimedOut(string productID)
    {
        purchaseTimeout = null;
        if (!m_PurchaseInProgress) return;
        Log.Warning(TimedOutMessage + ": " + productID);
        m_PurchaseInProgress = false;
        PaymentManager.Instance?.PayBackError(TimedOutMessage);
    }

    private void EndWait()
    {
        purchaseTimeout?.Kill();
        purchaseTimeout = null;
        m_PurchaseInProgress = false;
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
        EndWait();
        string? transaction = purchase.TransactionId;
        m_LastTransactionID = transaction ?? "";
        var pay = PaymentManager.Instance;

        if (transaction == null)
        {
            // Nothing to list it by: granted, and the store forgets it at once.
            if (pay != null && pay.PayBackSucessAsID(purchase.Id)) return PurchaseProcessing.Complete;
            Log.Warning("Purchase kept for the next start: " + purchase.Id);
            return PurchaseProcessing.Pending;
        }

        // Delivered again: granted before, in this run (its confirmation is on its way) or in an earlier one.
        if (confirming.Contains(transaction)) return PurchaseProcessing.Pending;
        var book = Ledger;
        if (book.Contains(transaction))
        {
            Log.Info("Purchase already granted: " + transaction);
            return PurchaseProcessing.Complete;
        }
        if (book.IsHeld(transaction) || (!book.Trusted && !asked.Contains(purchase.Id)))
        {
            Hold(purchase, transaction, book);
            return PurchaseProcessing.Pending;
        }

        // Listed first, so the records' save that holds the grant holds the entry too; taken back if nothing was granted.
        book.Add(transaction);
        if (pay == null || !pay.PayBackSucessAsID(purchase.Id) || pay.LastGrantSave == null)
        {
            book.Remove(transaction);
            Log.Warning("Purchase kept for the next start: " + purchase.Id);
            return PurchaseProcessing.Pending;
        }
        confirming.Add(transaction);
        StartRoutine(ConfirmWhenSaved(purchase, transaction, pay.LastGrantSave));
        return PurchaseProcessing.Pending;
    }

    /// <summary>
    /// A purchase the ledger cannot vouch for (it came from a backup, was damaged or lost): it may have been granted
    /// already, so it stays with the store unconfirmed, listed as held and logged, and is never granted here.
    /// </summary>
    private void Hold(StoreProduct purchase, string transaction, PurchaseLedger book)
    {
        bool first = !book.IsHeld(transaction);
        Log.Error($"[pay] purchase {transaction} of {purchase.Id} is held: no valid ledger says whether it was granted; it stays with the store and is not granted again");
        if (!first) return;
        book.Hold(transaction);
        DataMgr.Instance.SaveGrant();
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
        EndWait();
        PaymentManager.Instance?.PayBackError(reason.ToString());
    }

    /// <summary>A purchase waiting for approval. It ends later in the listener; it must not hold up other purchases meanwhile.</summary>
    public void OnDeferred(StoreProduct product)
    {
        Log.Info("Purchase deferred: " + product.Id);
        EndWait();
        PaymentManager.Instance?.PayBackError("Purchase deferred");
    }

    /// <summary>
    /// From the next frame on: waits until the save of the grant and its ledger entry is known to be on disk, trying
    /// again while it fails, then confirms the purchase to the store. A crash before this leaves the purchase with
    /// the store, to be delivered again, and the ledger on disk says whether it was granted.
    /// </summary>
    private IEnumerator ConfirmWhenSaved(StoreProduct purchase, string transaction, SaveTicket save)
    {
        while (true)
        {
            do yield return null;
            while (!save.IsDone);
            if (save.Status == SaveStatus.Written) break;
            Log.Warning($"[pay] purchase {transaction} is not on disk yet ({save.Error}); its save is tried again");
            yield return new WaitRealSeconds(SaveRetrySeconds);
            save = DataMgr.Instance.SaveGrant();
        }
        confirming.Remove(transaction);
        ConfirmPending(purchase);
    }
}
