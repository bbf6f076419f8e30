namespace vx;

/// <summary>The third pack, of the same design; nothing opens it, so its template is "UI/Gift0".</summary>
public sealed class Gift0Window : GiftPackWindow
{
    public const string Path = "UI/Gift0";
    protected override int PackId => 4;
    protected override string ShowName => "PaymentGift0_Show";
    protected override string BuyName => "PaymentGift0";
    protected override SkinCell SkinRows => SkinCell.NoTap;
}
