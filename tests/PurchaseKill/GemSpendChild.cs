using Engine;
using vx;

/// <summary>
/// The "spend" mode of the kill child: gems spent on chest openings, on a good of the mystery shop and on coin packs,
/// the way the recharge page and the shop spend them, again and again until it is killed. Usage: PurchaseKill spend &lt;folder&gt; [--check].
/// A new player starts with <see cref="StartGems"/> gems and no coins. It prints "start &lt;summary&gt;" for what it
/// found, then "saved &lt;operations&gt;" once each operation is on disk. A summary is
/// "&lt;gems&gt; &lt;coins&gt; &lt;chips of the ordinary pack&gt; &lt;chips of the pity pack&gt; &lt;pity counter&gt; &lt;chips of the shop&gt;"; the
/// test's drop packs give exactly three chips 1101 per ordinary and five chips 1102 per pity opening, and its shop
/// sells only two chips 1201 for gems, so every opening and every purchase shows in them.
/// </summary>
internal static class GemSpendChild
{
    public const int StartGems = 1_000_000;
    public const int PackCoins = 10000, PackGems = 50;

    public static int Run(string[] args)
    {
        var rt = Runtime.Start(1);
        rt.Paths.PersistentDataPath = args[0];
        rt.Paths.EnsureWritable();
        rt.Device.Reachability = InternetReachability.NotReachable;
        Log.AddSink(new ErrorsToStandardError());
        ConfigMgr.Init();
        GameServices.SetUp(rt);
        var hub = DataMgr.Instance;
        hub.Init();
        if (hub.LoadOutcome<PlayerData>() == SaveLoadOutcome.NotFound)
        {
            (hub.diamond, hub.coins) = (StartGems, 0);
            Flush(hub, hub.SaveGrant());
        }
        Flush(hub, null);
        Console.WriteLine("start " + Summary(hub));
        if (args.Contains("--check")) return 0;

        for (int op = 0; ; op++)
        {
            bool done = (op % 3) switch
            {
                0 => ChestRules.Open(ChestRules.Silver, 1, () => ChestRules.Pay(ChestRules.Silver, 1, RechargeBoxView.CostType.Gold)) != null,
                1 => BuyShopGood(hub),
                _ => RechargeCashView.Exchange(PackCoins, PackGems),
            };
            if (!done) throw new InvalidOperationException("the gems ran out");
            Flush(hub, null);
            Console.WriteLine($"saved {Operations(hub)}");
        }
    }

    /// <summary>Buys the shop's good, refreshing the shop first when it is sold, as the next period would.</summary>
    private static bool BuyShopGood(DataMgr hub)
    {
        var shop = hub.GetDataModule<ShopDM>();
        var goods = shop.GetShopData(ShopDM.MysteryShop, true);
        if (goods.Count == 0) throw new InvalidOperationException("the shop has no goods");
        if (shop.SlotOnSale(goods[0]) < 0)
        {
            shop.RefreshShop();
            goods = shop.GetShopData(ShopDM.MysteryShop, true);
        }
        return shop.Purchase(goods[0]);
    }

    private static void Flush(DataMgr hub, SaveTicket? ticket)
    {
        if (!hub.WaitForSaves(TimeSpan.FromMinutes(5))) throw new IOException("the saves failed");
        if (ticket is { Status: not SaveStatus.Written }) throw new IOException("the first save failed");
    }

    private static int Chips(DataMgr hub, int chipId)
    {
        var row = hub.equipData.GetEquipCfgIdByChipId(chipId);
        return row != null && hub.equipData.allChipItems.TryGetValue(row.Id, out var stack) ? Math.Max(0, stack.count) : 0;
    }

    /// <summary>Openings, purchases and coin packs the records show.</summary>
    private static int Operations(DataMgr hub) => Chips(hub, 1101) / 3 + Chips(hub, 1102) / 5 + Chips(hub, 1201) / 2 + hub.coins / PackCoins;

    private static string Summary(DataMgr hub) =>
        string.Join(' ', hub.diamond.ToString(System.Globalization.CultureInfo.InvariantCulture), hub.coins, Chips(hub, 1101), Chips(hub, 1102), hub.playerData.cardSilveryTimes, Chips(hub, 1201));
}
