/*
 * Sells pack 3 through the shared gift window, leaving a skin row's cell as the template has it.
 */
namespace vx;

/// <summary>"UI/Box2": the follow-up offer.</summary>
public sealed class Gift3Window : GiftPackWindow
{
    public const string Path = "UI/Box2";
    protected override int PackId => 3;
    protected override string ShowName => "PaymentGift3_Show";
    protected override string BuyName => "PaymentGift3";
    protected override SkinCell SkinRows => SkinCell.Kept;
}
