namespace Engine;

/// <summary>The store's product-type number.</summary>
public enum ProductKind
{
    Consumable = 0,
    NonConsumable = 1,
    Subscription = 2,
}

/// <summary>A product as the game registered it, with the id the store in use knows it by.</summary>
public sealed record ProductDefinition(string Id, ProductKind Kind, string StoreSpecificId);

/// <summary>What the store says about a product, in the player's locale.</summary>
public sealed record ProductMetadata(string PriceText, string Title, string Description, string CurrencyCode, decimal Price);

/// <summary>
/// A product of the store. A delivered purchase is the product with the purchase's transaction id; the listener
/// confirms that very value.
/// </summary>
public sealed record StoreProduct(ProductDefinition Definition, bool AvailableToPurchase, ProductMetadata Metadata)
{
    /// <summary>The transaction of the purchase being delivered; null on a catalogue entry.</summary>
    public string? TransactionId { get; init; }

    public string Id => Definition.Id;
}

/// <summary>The products the game asks the store for: id, type and the id in each store.</summary>
public sealed class StoreCatalog
{
    private readonly List<(string Id, ProductKind Kind, IReadOnlyDictionary<string, string> StoreIds)> products = new();

    public IReadOnlyList<(string Id, ProductKind Kind, IReadOnlyDictionary<string, string> StoreIds)> Products => products;

    public StoreCatalog Add(string id, ProductKind kind, IReadOnlyDictionary<string, string> storeIds)
    {
        ArgumentException.ThrowIfNullOrEmpty(id);
        ArgumentNullException.ThrowIfNull(storeIds);
        products.Add((id, kind, new Dictionary<string, string>(storeIds, StringComparer.Ordinal)));
        return this;
    }
}

/// <summary>Why the store could not be reached.</summary>
public enum StoreInitFailure
{
    PurchasingUnavailable,
    NoProductsAvailable,
    AppNotKnown,
}

/// <summary>Why a purchase did not go through.</summary>
public enum PurchaseFailure
{
    PurchasingUnavailable,
    ExistingPurchasePending,
    ProductUnavailable,
    SignatureInvalid,
    UserCancelled,
    PaymentDeclined,
    DuplicateTransaction,
    Unknown,
}

/// <summary>The listener's answer to a delivered purchase.</summary>
public enum PurchaseProcessing
{
    /// <summary>Granted and kept: the store may forget the purchase (a consumable is consumed).</summary>
    Complete,

    /// <summary>Not yet: the store keeps the purchase and delivers it again until it is confirmed.</summary>
    Pending,
}

/// <summary>The game's side of the store. All calls come on the main thread.</summary>
public interface IPurchaseListener
{
    void OnStoreInitialized(IStoreController controller, IStoreExtensions extensions);
    void OnStoreInitializeFailed(StoreInitFailure reason);
    PurchaseProcessing OnPurchaseProcessed(StoreProduct purchase);
    void OnPurchaseFailed(StoreProduct product, PurchaseFailure reason);
}

/// <summary>The store once it is reached: its products, and purchases on them.</summary>
public interface IStoreController
{
    IReadOnlyList<StoreProduct> Products { get; }

    /// <summary>The product with the game's id; null when the store has none.</summary>
    StoreProduct? FindProduct(string id);

    /// <summary>Starts a purchase; it ends later in the listener.</summary>
    void Purchase(StoreProduct product);

    /// <summary>Tells the store that a purchase answered <see cref="PurchaseProcessing.Pending"/> is now complete.</summary>
    void ConfirmPending(StoreProduct purchase);
}

/// <summary>Store-specific extras: the last store error, and the listener of deferred purchases.</summary>
public interface IStoreExtensions
{
    string LastStoreErrorCode { get; }

    /// <summary>The store's message about the last failure; null when it gave none.</summary>
    string? LastFailureMessage { get; }

    /// <summary>Told when a purchase waits for someone else's approval; it ends later, processed or failed.</summary>
    void SetDeferredListener(Action<StoreProduct>? listener);
}

/// <summary>The in-app purchase service.</summary>
public interface IPurchaseService
{
    /// <summary>Reaches the store with the catalogue; answered later by exactly one of the listener's two initialisation calls.</summary>
    void Initialize(StoreCatalog catalog, IPurchaseListener listener);
}
