/*
 * Wraps a DiscountGiftView in a window that closes on the close button, a purchase or the end of
 * the countdown. SetInfo keeps the continuation and fills the view; each way out ends in
 * OnDismissed, which hands the view's result to GiftClosing.
 */
using Engine;

namespace vx;

/// <summary>"UI/DiscountGift": the discount offer in its own window; nothing opens it.</summary>
public sealed class DiscountGiftWindow : UIWindow
{
    public const string Path = "UI/DiscountGift";

    [TemplateField] public Button? btnClose;
    public Action? closeAc;
    [TemplateField] public DiscountGiftView? view;

    private readonly EventMgr.EventHandler<int> onTiming;

    public DiscountGiftWindow() => onTiming = OnTiming;

    protected override void OnWindowCreated()
    {
        SetBtnFunc(btnClose, () => Dismiss());
    }

    /// <summary>The view's own buy binding is replaced once the view has made it.</summary>
    protected override void OnStart()
    {
        base.OnStart();
        if (view != null) SetBtnFunc(view.btnBuy, OnClickBuy);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        EventMgr.Register(ET.RefreshDiscountGiftTime, onTiming);
    }

    protected override void OnDisable()
    {
        EventMgr.Unregister(ET.RefreshDiscountGiftTime, onTiming);
        base.OnDisable();
    }

    public void SetInfo(PointCfg pointCfg, Action? ac)
    {
        closeAc = ac;
        view?.SetInfo(pointCfg);
    }

    public void OnClickBuy()
    {
        var row = view?.pointCfg;
        if (row == null) return;
        PaymentManager.Instance?.BuyShopItem(row.Id, () =>
        {
            view?.BuySuccessCallback();
            // The purchase may complete after the window is gone, so the button's life is checked
            // before dismissing; success is recorded either way.
            if (btnClose.IsAlive()) Dismiss();
        });
    }

    private void OnTiming(int t)
    {
        if (t <= 0) Dismiss();
    }

    /// <summary>
    /// Without a view this counts as no purchase, so the continuation runs at once.
    /// </summary>
    protected override void OnDismissed() =>
        GiftClosing.Finish(view?.success ?? false, view?.rewardData ?? new List<RewardWindow.RewardInfo>(), closeAc);
}
