using Engine;

namespace vx;

/// <summary>The coin packs of the recharge page: coins bought with gems, one button per tuning value "Cash_{n}".</summary>
public sealed class RechargeCashView : Component
{
    [TemplateField] public RechargeShopView? rechargeShopView;
    [TemplateField] public Button[] btnItems = Array.Empty<Button>();
    public DataMgr dataMgr = null!;

    protected override void OnCreate()
    {
        dataMgr = DataMgr.Instance;
        for (int i = 1; i <= btnItems.Length; i++)
        {
            if (!Tuning.Cash(i).TryIntList(out var pack) || pack.Count < 2) continue;
            int coins = pack[0], gems = pack[1];
            var button = btnItems[i - 1];
            SetText(button.Node, "Icon/Gem", Utils.FormatNumber(coins));
            SetText(button.Node, "BuyIcon/Buy", Utils.FormatNumber(gems));
            button.Clicked.Add(() => OnClick(coins, gems));
        }
    }

    private static void SetText(Node button, string path, string text)
    {
        var label = button.Find(path)?.GetComponent<Label>();
        if (label != null) label.Text = text;
    }

    private void OnClick(int coins, int gems)
    {
        if (dataMgr.diamond >= gems)
        {
            var confirm = Utils.OpenUIAndShow<BuyCashConfirmWindow>(BuyCashConfirmWindow.Path);
            confirm.SetInfo(coins, gems, () => Buy(coins, gems));
        }
        else
        {
            rechargeShopView?.CenterTo(rechargeShopView.gems);
        }
    }

    /// <summary>The confirmed exchange, then its coin row listed; nothing is listed when it was refused.</summary>
    public static bool Buy(int coins, int gems)
    {
        if (!Exchange(coins, gems)) return false;
        RewardWindow.ShowRewards(new List<RewardWindow.RewardInfo> { RewardWindow.MakeRewardInfo((int)RewardType.Coin, coins, 0) });
        return true;
    }

    /// <summary>
    /// Coins for gems: the coins only once the gems are paid in full (the balance may have dropped since the
    /// confirmation opened), and the two reach the disk as one group. False, with nothing changed, otherwise.
    /// </summary>
    public static bool Exchange(int coins, int gems)
    {
        var hub = DataMgr.Instance;
        if (gems < 0 || coins < 0 || hub.diamond < gems) return false;
        using (hub.BeginGrant())
        {
            hub.SendReward((int)RewardType.Diamond, -gems, 0);
            hub.SendReward((int)RewardType.Coin, coins, 0);
        }
        return true;
    }
}
