using System.Globalization;
using System.Text.Json;

namespace Engine;

/// <summary>
/// A local store for the desktop program and tests. How each step ends is a setting read when it happens:
/// "store.sandbox.init" ("ok", "unavailable", "noproducts", "notregistered"); per product
/// "store.sandbox.outcome.&lt;id&gt;" ("success" by default, "cancel", "declined", "unavailable", "deferred", or
/// "unlisted" for a product the store does not sell) and "store.sandbox.price.&lt;id&gt;" (the price text, none by
/// default). Answers come on the next frame, as a real store's would come later.
/// </summary>
/// <remarks>
/// Like a real store it keeps every purchase that was paid but not yet confirmed, in a file, and delivers it again
/// at each initialisation until the game confirms it; a deferred purchase waits until <see cref="ApproveDeferred"/>
/// or <see cref="DeclineDeferred"/>.
/// </remarks>
public sealed class SandboxStore : IPurchaseService
{
    public const string DefaultStoreName = "GooglePlay";
    public const string StateFileName = "sandbox-store.json";
    public const string KeyInit = "store.sandbox.init";
    public const string KeyOutcomePrefix = "store.sandbox.outcome.";
    public const string KeyPricePrefix = "store.sandbox.price.";
    public const string KeyCurrency = "store.sandbox.currency";
    public const string NoError = "NO_ERROR";

    /// <summary>The state file lists a few purchases; anything bigger is not ours.</summary>
    public const int MaxStateBytes = 1024 * 1024;

    private readonly Runtime runtime;
    private readonly string? stateFile;
    private readonly List<string> confirmed = new();
    private State? state;
    private Controller? latest;

    public SandboxStore(Runtime runtime, string storeName = DefaultStoreName, string? stateFile = null)
    {
        this.runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));
        StoreName = storeName;
        this.stateFile = stateFile;
    }

    /// <summary>The store whose ids of the catalogue this sandbox uses.</summary>
    public string StoreName { get; }

    /// <summary>Where paid, unconfirmed and deferred purchases are kept between runs.</summary>
    public string StateFile => stateFile ?? Path.Combine(runtime.Paths.PersistentDataPath, StateFileName);

    /// <summary>Paid purchases not yet confirmed, oldest first.</summary>
    public IReadOnlyList<SandboxPurchase> Pending => Loaded().Pending;

    /// <summary>Purchases waiting for approval, oldest first.</summary>
    public IReadOnlyList<SandboxPurchase> Deferred => Loaded().Deferred;

    /// <summary>Transactions confirmed in this run, in order.</summary>
    public IReadOnlyList<string> Confirmed => confirmed;

    /// <summary>How many transactions this store ever made (paid or deferred), across runs.</summary>
    public long TransactionsMade => Loaded().Next;

    /// <summary>How many initialisations were asked for in this run.</summary>
    public int Initializations { get; private set; }

    public void Initialize(StoreCatalog catalog, IPurchaseListener listener)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        ArgumentNullException.ThrowIfNull(listener);
        Initializations++;
        runtime.MainThread.Post(() => FinishInitialize(catalog, listener));
    }

    /// <summary>
    /// The waiting purchase of the product is approved: it is paid and delivered. False when none waits, or when the
    /// store cannot deliver it yet (not initialised, or the product is not in its catalogue): then it keeps waiting.
    /// </summary>
    public bool ApproveDeferred(string productId) => EndDeferred(productId, approved: true);

    /// <summary>The waiting purchase of the product is turned down: it fails as declined.</summary>
    public bool DeclineDeferred(string productId) => EndDeferred(productId, approved: false);

    private void FinishInitialize(StoreCatalog catalog, IPurchaseListener listener)
    {
        var setting = runtime.Settings.GetText(KeyInit, "ok");
        StoreInitFailure? failure = setting switch
        {
            "ok" => null,
            "unavailable" => StoreInitFailure.PurchasingUnavailable,
            "noproducts" => StoreInitFailure.NoProductsAvailable,
            "notregistered" => StoreInitFailure.AppNotKnown,
            _ => UnknownInit(),
        };
        if (failure == null && catalog.Products.Count == 0) failure = StoreInitFailure.NoProductsAvailable;
        if (failure != null)
        {
            listener.OnStoreInitializeFailed(failure.Value);
            return;
        }

        var products = catalog.Products.Select(p => MakeProduct(p.Id, p.Kind, p.StoreIds)).ToList();
        var controller = new Controller(this, listener, products);
        latest = controller;
        listener.OnStoreInitialized(controller, controller);

        // What was paid but never confirmed is delivered again, as a store does at every start.
        foreach (var p in Loaded().Pending.ToArray())
        {
            var product = controller.FindProduct(p.ProductId);
            if (product != null) Deliver(controller, product with { TransactionId = p.TransactionId });
        }
    }

    private StoreProduct MakeProduct(string id, ProductKind kind, IReadOnlyDictionary<string, string> storeIds)
    {
        var s = runtime.Settings;
        string storeId = storeIds.TryGetValue(StoreName, out var sid) ? sid : id;
        string price = s.GetText(KeyPricePrefix + id, "");
        // The amount of the price text, with either mark as the decimal point ("$0.99", "€1,09"); 0 when unclear.
        string digits = new string(price.Where(ch => char.IsDigit(ch) || ch is '.' or ',').ToArray()).Replace(',', '.');
        decimal.TryParse(digits, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var amount);
        return new StoreProduct(
            new ProductDefinition(id, kind, storeId),
            Outcome(id) != "unlisted",
            new ProductMetadata(price, id, "", s.GetText(KeyCurrency, ""), amount));
    }

    // The game may initialise more than once a start: the settings say it once.
    private StoreInitFailure UnknownInit()
    {
        runtime.Settings.Warn(KeyInit, $"The setting \"{KeyInit}\" is not one of ok, unavailable, noproducts or notregistered; unavailable is used");
        return StoreInitFailure.PurchasingUnavailable;
    }

    private string Outcome(string productId) => runtime.Settings.GetText(KeyOutcomePrefix + productId, "success");

    private void StartPurchase(Controller controller, StoreProduct product)
    {
        runtime.MainThread.Post(() => FinishPurchase(controller, product));
    }

    private void FinishPurchase(Controller controller, StoreProduct product)
    {
        if (!product.AvailableToPurchase)
        {
            Fail(controller, product, PurchaseFailure.ProductUnavailable, "ITEM_UNAVAILABLE", "The product is not sold.");
            return;
        }
        switch (Outcome(product.Id))
        {
            case "success":
                Deliver(controller, Paid(product.Id, product));
                break;
            case "cancel":
                Fail(controller, product, PurchaseFailure.UserCancelled, "USER_CANCELED", null);
                break;
            case "declined":
                Fail(controller, product, PurchaseFailure.PaymentDeclined, "ERROR", "The payment was declined.");
                break;
            case "unavailable":
                Fail(controller, product, PurchaseFailure.ProductUnavailable, "ITEM_UNAVAILABLE", "The product is not available.");
                break;
            case "deferred":
                var s = Loaded();
                s.Deferred.Add(new SandboxPurchase(NewTransactionId(s), product.Id));
                Save();
                controller.DeferredListener?.Invoke(product);
                break;
            default:
                Fail(controller, product, PurchaseFailure.Unknown, "ERROR", "Unknown sandbox outcome.");
                break;
        }
    }

    /// <summary>Records a paid purchase as pending and gives the product value carrying its transaction.</summary>
    private StoreProduct Paid(string productId, StoreProduct product)
    {
        var s = Loaded();
        var purchase = new SandboxPurchase(NewTransactionId(s), productId);
        s.Pending.Add(purchase);
        Save();
        return product with { TransactionId = purchase.TransactionId };
    }

    private void Deliver(Controller controller, StoreProduct purchase)
    {
        controller.LastError = NoError;
        controller.LastMessage = null;
        var answer = controller.Listener.OnPurchaseProcessed(purchase);
        if (answer == PurchaseProcessing.Complete) Confirm(purchase);
    }

    private void Fail(Controller controller, StoreProduct product, PurchaseFailure reason, string code, string? message)
    {
        controller.LastError = code;
        controller.LastMessage = message;
        controller.Listener.OnPurchaseFailed(product, reason);
    }

    private void Confirm(StoreProduct purchase)
    {
        var s = Loaded();
        int removed = s.Pending.RemoveAll(p => p.TransactionId == purchase.TransactionId);
        if (removed == 0) return;
        confirmed.Add(purchase.TransactionId!);
        Save();
    }

    private bool EndDeferred(string productId, bool approved)
    {
        var s = Loaded();
        int at = s.Deferred.FindIndex(p => p.ProductId == productId);
        if (at < 0) return false;
        var waiting = s.Deferred[at];
        var controller = latest;
        var product = controller?.FindProduct(productId);
        if (approved)
        {
            // Nobody to deliver it to yet: it keeps waiting, to be approved once the store is initialised.
            if (controller == null || product == null) return false;
            // Out of the waiting list and into the paid one in a single write: a kill leaves it in one of them.
            s.Deferred.RemoveAt(at);
            s.Pending.Add(waiting);
            Save();
            Deliver(controller, product with { TransactionId = waiting.TransactionId });
            return true;
        }
        s.Deferred.RemoveAt(at);
        Save();
        if (controller != null && product != null)
            Fail(controller, product, PurchaseFailure.PaymentDeclined, "ERROR", "The deferred payment was declined.");
        return true;
    }

    private static string NewTransactionId(State s) => "sandbox." + (++s.Next).ToString(CultureInfo.InvariantCulture);

    // ---------------------------------------------------------------- state file

    private State Loaded()
    {
        if (state != null) return state;
        state = new State();
        var path = StateFile;
        if (!File.Exists(path)) return state;
        try
        {
            state = State.Read(SafeFile.ReadBounded(path, MaxStateBytes));
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[store] sandbox state '{path}' could not be read: {e.Message}");
            state = new State();
        }
        return state;
    }

    private void Save()
    {
        var path = StateFile;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            SafeFile.WriteAtomic(path, state!.Image());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[store] sandbox state '{path}' could not be written: {e.Message}");
        }
    }

    /// <summary>The sandbox's file: {"Next":n,"Pending":[{"TransactionId":"..","ProductId":".."}, ...],"Deferred":[...]}.</summary>
    private sealed class State
    {
        public long Next { get; set; }
        public List<SandboxPurchase> Pending { get; set; } = new();
        public List<SandboxPurchase> Deferred { get; set; } = new();

        public byte[] Image() => SmallJson.Write(w =>
        {
            w.WriteStartObject();
            w.WriteNumber("Next", Next);
            WriteList(w, "Pending", Pending);
            WriteList(w, "Deferred", Deferred);
            w.WriteEndObject();
        });

        public static State Read(byte[] data)
        {
            using var doc = SmallJson.Parse(data, JsonValueKind.Object);
            if (doc == null) return new State();
            var root = doc.RootElement;
            return new State { Next = SmallJson.Int64Member(root, "Next", 0), Pending = ReadList(root, "Pending"), Deferred = ReadList(root, "Deferred") };
        }

        private static void WriteList(Utf8JsonWriter w, string name, List<SandboxPurchase> list)
        {
            w.WriteStartArray(name);
            foreach (var p in list)
            {
                w.WriteStartObject();
                w.WriteString(nameof(SandboxPurchase.TransactionId), p.TransactionId);
                w.WriteString(nameof(SandboxPurchase.ProductId), p.ProductId);
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }

        // A missing or null list is an empty one; a null entry names no purchase and is dropped.
        private static List<SandboxPurchase> ReadList(JsonElement root, string name)
        {
            var list = new List<SandboxPurchase>();
            if (!root.TryGetProperty(name, out var array) || array.ValueKind == JsonValueKind.Null) return list;
            foreach (var item in SmallJson.Objects(array, name))
                if (item is { } e)
                    list.Add(new SandboxPurchase(SmallJson.StringMember(e, nameof(SandboxPurchase.TransactionId))!, SmallJson.StringMember(e, nameof(SandboxPurchase.ProductId))!));
            return list;
        }
    }

    private sealed class Controller(SandboxStore store, IPurchaseListener listener, List<StoreProduct> products) : IStoreController, IStoreExtensions
    {
        public IPurchaseListener Listener { get; } = listener;
        public Action<StoreProduct>? DeferredListener { get; private set; }
        public string LastError { get; set; } = NoError;
        public string? LastMessage { get; set; }

        public IReadOnlyList<StoreProduct> Products => products;

        public StoreProduct? FindProduct(string id) => products.FirstOrDefault(p => p.Id == id);

        public void Purchase(StoreProduct product)
        {
            ArgumentNullException.ThrowIfNull(product);
            store.StartPurchase(this, product);
        }

        public void ConfirmPending(StoreProduct purchase)
        {
            ArgumentNullException.ThrowIfNull(purchase);
            if (purchase.TransactionId != null) store.Confirm(purchase);
        }

        string IStoreExtensions.LastStoreErrorCode => LastError;
        string? IStoreExtensions.LastFailureMessage => LastMessage;
        void IStoreExtensions.SetDeferredListener(Action<StoreProduct>? l) => DeferredListener = l;
    }
}

/// <summary>A purchase the sandbox keeps: its transaction and product.</summary>
public sealed record SandboxPurchase(string TransactionId, string ProductId);
