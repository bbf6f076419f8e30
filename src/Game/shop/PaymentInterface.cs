namespace vx;

/// <summary>What the payment manager asks of the store side.</summary>
public interface PaymentInterface
{
    void PurchaseProduct(string skuId);

    void InitializePurchasing();

    /// <summary>The store's localized price text of the product; null when it has none.</summary>
    string? GetPrice(string skuId);
}
