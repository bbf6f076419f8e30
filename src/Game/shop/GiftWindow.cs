/*
 * Sells pack 2 through the shared gift window, filling skin rows like any other row.
 */
namespace vx;

/// <summary>"UI/Box1": the first time-limited offer.</summary>
public sealed class GiftWindow : GiftPackWindow
{
    public const string Path = "UI/Box1";
    protected override int PackId => 2;
    protected override string ShowName => "PaymentGift_Show";
    protected override string BuyName => "PaymentGift";
}
