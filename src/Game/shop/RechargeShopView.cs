using System.Globalization;
using System.Numerics;
using Engine;

namespace vx;

/// <summary>
/// The recharge page: a scrolling page with the chest panel, the gem packs and the coin packs, and above them the
/// entry to the time-limited gift and the discount offer. A purchase that lacks gems scrolls it to the gem packs.
/// </summary>
public sealed class RechargeShopView : Component
{
    [TemplateField] public ScrollView? scroll;
    [TemplateField] public UiRect? box;
    [TemplateField] public UiRect? gems;
    [TemplateField] public UiRect? cash;
    [TemplateField] public ItemBase? timeGift;
    [TemplateField] public DiscountGiftView? discountGift;
    public DataMgr dataMgr = null!;
    public PlayerData playerData = null!;

    private readonly EventMgr.EventHandler<int> onGift;
    private readonly EventMgr.EventHandler<int> onDiscount;
    private readonly EventMgr.EventHandler<int> onFocus;

    public RechargeShopView()
    {
        onGift = RefreshGiftRefreshTiming;
        onDiscount = RefreshDiscountGiftTime;
        onFocus = FocusArea;
    }

    protected override void OnCreate()
    {
        dataMgr = DataMgr.Instance;
        playerData = dataMgr.playerData;
    }

    protected override void OnEnable()
    {
        EventMgr.Register(ET.RefreshGiftRefreshTiming, onGift);
        EventMgr.Register(ET.RefreshDiscountGiftTime, onDiscount);
        EventMgr.Register(ET.RechargeShopFocus, onFocus);
        InitUI();
    }

    protected override void OnDisable()
    {
        EventMgr.Unregister(ET.RefreshGiftRefreshTiming, onGift);
        EventMgr.Unregister(ET.RefreshDiscountGiftTime, onDiscount);
        EventMgr.Unregister(ET.RechargeShopFocus, onFocus);
    }

    protected override void OnStart()
    {
        if (discountGift != null) Utils.SetBtnFunc(discountGift.btnBuy, OnClickBuy);
    }

    public void InitUI()
    {
        if (timeGift != null)
        {
            if (timeGift.numT != null) timeGift.numT.Text = string.Empty;
            bool first = dataMgr.IsUnlockTimeGift();
            bool follow = !first && dataMgr.IsUnlockTimeGift3();
            if (first) Utils.SetBtnFunc(timeGift.btn, () => Utils.OpenUIAndShow<GiftWindow>(GiftWindow.Path));
            else if (follow) Utils.SetBtnFunc(timeGift.btn, () => Utils.OpenUIAndShow<Gift3Window>(Gift3Window.Path));
            timeGift.Node.SetActive(first || follow);
        }
        if (discountGift != null)
        {
            bool show = playerData.discountGiftHasShow && playerData.discountGiftLeftTime > 0
                && ConfigMgr.GetConfigById<PointCfg>(playerData.discountGiftId) != null;
            discountGift.Node.SetActive(show);
            if (show) discountGift.SetInfo(ConfigMgr.GetConfigById<PointCfg>(playerData.discountGiftId)!);
        }
    }

    public void OnClickBuy()
    {
        var offer = discountGift;
        if (offer?.pointCfg == null) return;
        PaymentManager.Instance?.BuyShopItem(offer.pointCfg.Id, () =>
        {
            offer.BuySuccessCallback();
            if (offer.rewardData.Count > 0) RewardWindow.ShowRewards(offer.rewardData);
            if (offer.IsAlive()) offer.Node.SetActive(false);
        });
    }

    public void RefreshGiftRefreshTiming(int t)
    {
        if (timeGift == null) return;
        if (timeGift.numT != null) timeGift.numT.Text = Language.GetCustomLang("Activity_Timer", ShopRows.Span(t));
        if (t <= 0) timeGift.Node.SetActive(false);
    }

    public void RefreshDiscountGiftTime(int t)
    {
        if (t <= 0) discountGift?.Node.SetActive(false);
    }

    /// <summary>0 the chests, 1 the gem packs, 2 the coin packs; any other value does nothing.</summary>
    public void FocusArea(int areaType)
    {
        var target = areaType switch { 0 => box, 1 => gems, 2 => cash, _ => null };
        if (target != null) CenterTo(target);
    }

    /// <summary>The centre of <paramref name="target"/> in the scrolled content's space (canvas units from its lower-left corner).</summary>
    public Vector2 GetWidgetWorldPoint(UiRect target)
    {
        var content = scroll?.Content;
        var point = Vector2.Zero;
        var rect = target;
        // Each rectangle's lower-left corner in its parent, up to the content.
        while (rect != null && rect.Node != content)
        {
            var parentSize = rect.ParentSize;
            var pivotAt = Vector2.Lerp(rect.AnchorMin, rect.AnchorMax, rect.Pivot) * parentSize + rect.AnchoredPosition;
            point += pivotAt - rect.ActualSize * rect.Pivot;
            rect = rect.Node.Parent?.GetComponent<UiRect>();
        }
        return point + target.ActualSize / 2f;
    }

    /// <summary>A point given in <paramref name="target"/>'s content space, relative to the target's own lower-left corner.</summary>
    public Vector2 GetWorldPointInWidget(UiRect target, Vector2 worldPoint) =>
        worldPoint - (GetWidgetWorldPoint(target) - target.ActualSize / 2f);

    /// <summary>Scrolls the page in 0.5 s so that <paramref name="target"/> comes to the middle of the view.</summary>
    public void CenterTo(UiRect? target)
    {
        if (scroll == null || target == null) return;
        var a = GetWidgetWorldPoint(target);
        var range = scroll.ScrollRange;
        var view = scroll.Node.GetComponent<UiRect>()?.ActualSize ?? Vector2.Zero;
        var position = scroll.NormalizedPosition;
        var b = new Vector2(range.X * position.X, range.Y * position.Y) + view / 2f;
        Log.Info("Item Anchor Pos In Scroll: " + a.ToString(null, CultureInfo.InvariantCulture));
        Log.Info("Target Anchor Pos In Scroll: " + b.ToString(null, CultureInfo.InvariantCulture));
        var d = b - a;
        var shift = new Vector2(range.X > 0 ? d.X / range.X : 0f, range.Y > 0 ? d.Y / range.Y : 0f);
        var goal = Vector2.Clamp(position - shift, Vector2.Zero, Vector2.One);
        var from = position;
        var view_ = scroll;
        Runtime.Tweens.Float(0f, 1f, 0.5f, t => view_.NormalizedPosition = Vector2.Lerp(from, goal, t), view_).InRealTime();
    }

    public void PlaySound(AudioClip? clip)
    {
        if (clip != null) GameMain.Instance?.PlaySound(clip);
    }
}
