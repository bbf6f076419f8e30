using Engine;

namespace vx;

/// <summary>
/// The mystery shop's data module: four goods drawn one from each pool and kept in the player record until a
/// refresh, the refresh countdown, the daily video refreshes, and the timed gifts' countdowns and the tower-run
/// day counter it hosts. Counted by a one-second tick and on return.
/// </summary>
public class ShopDM : DataModule
{
    /// <summary>The shop kind of the mystery shop.</summary>
    public const int MysteryShop = 1;

    /// <summary>The number of pools, one good each.</summary>
    public const int Pools = 4;

    /// <summary>Every shop row by kind, in table order.</summary>
    public Dictionary<int, List<ShopCfg>> shopTypes = new();

    /// <summary>Refresh period in seconds.</summary>
    public int totalTime = 14400;

    /// <summary>Real time of the next one-second tick.</summary>
    public float timeInteral;

    public override void Init()
    {
        base.Init();
        foreach (var row in ConfigMgr.GetConfigs<ShopCfg>() ?? Array.Empty<ShopCfg>())
        {
            if (!shopTypes.TryGetValue(row.Type, out var list)) shopTypes[row.Type] = list = new List<ShopCfg>();
            list.Add(row);
        }
    }

    public override void Update()
    {
        base.Update();
        // The countdown is read as wall time: a paused battle or a raised time scale must not move it.
        float now = (float)Runtime.Current.Time.RealTimeSinceStartup;
        if (timeInteral < now)
        {
            timeInteral = now + 1f;
            CheckTimer(1);
            CheckTimerGift(1);
        }
    }

    public const string RefreshNotice = "Mystery store refreshes the goods, Come and See what you need";

    /// <summary>On a pause with the shop open, a local notification for its refresh when that is more than 5 s away.</summary>
    public override void OnApplicationPause(bool state)
    {
        base.OnApplicationPause(state);
        if (state && IsUnlocked && playerData.shopFieldRefreshLeftTime > 5)
            SDKManager.Instance?.Push(playerData.shopFieldRefreshLeftTime, RefreshNotice);
    }

    private bool IsUnlocked => playerData.maxChapter >= Utils.UnlcokPageChapter[4];

    /// <summary>Counts the refresh down by <paramref name="cut"/> seconds; a period that ends drops the goods.</summary>
    public void CheckTimer(int cut)
    {
        if (!IsUnlocked) return;
        if (playerData.shopFieldRefreshLeftTime == 0) playerData.shopFieldRefreshLeftTime = totalTime;
        int periods = cut / totalTime;
        int rest = cut % totalTime;
        playerData.shopFieldRefreshLeftTime = Math.Max(0, playerData.shopFieldRefreshLeftTime - rest);
        if (playerData.shopFieldRefreshLeftTime <= 0)
        {
            playerData.shopFieldRefreshLeftTime = totalTime;
            RefreshShop();
        }
        else if (periods >= 1)
        {
            RefreshShop();
        }
        EventMgr.SendEvent(ET.RefreshShopRefreshTiming, playerData.shopFieldRefreshLeftTime);
    }

    /// <summary>Drops the current goods (the next look at the shop draws new ones) and restarts the countdown.</summary>
    public void RefreshShop()
    {
        playerData.shopFieldsIds.Clear();
        playerData.shopFieldsState.Clear();
        playerData.shopFieldRefreshLeftTime = totalTime;
        EventMgr.SendEvent(ET.RefreshShopItem);
    }

    /// <summary>
    /// The goods of shop kind <paramref name="t"/>: with <paramref name="record"/> the saved draw when there is one,
    /// else a new draw of one row from each non-empty pool, saved when nothing was saved. A saved draw naming a row
    /// the table no longer has is dropped and drawn again, so slots and their sold marks never slip apart.
    /// </summary>
    public List<ShopCfg> GetShopData(int t, bool record)
    {
        var ids = playerData.shopFieldsIds;
        if (record && ids.Count > 0)
        {
            var saved = new List<ShopCfg>(ids.Count);
            foreach (int id in ids)
            {
                var row = ConfigMgr.GetConfigById<ShopCfg>(id);
                if (row == null) break;
                saved.Add(row);
            }
            if (saved.Count == ids.Count && playerData.shopFieldsState.Count == ids.Count) return saved;
            Log.Warning("[shop] the saved goods are no longer all in the shop table; drawing new ones");
            ids.Clear();
            playerData.shopFieldsState.Clear();
        }
        var draw = new List<ShopCfg>(Pools);
        if (!shopTypes.TryGetValue(t, out var rows)) return draw;
        var pool = new List<ShopCfg>();
        for (int p = 1; p <= Pools; p++)
        {
            pool.Clear();
            foreach (var row in rows) if (row.Pool == p) pool.Add(row);
            if (pool.Count > 0) draw.Add(pool[Runtime.Current.Random.Range(0, pool.Count)]);
        }
        if (ids.Count > 0) return draw;
        foreach (var row in draw)
        {
            ids.Add(row.Id);
            playerData.shopFieldsState.Add(0);
        }
        return draw;
    }

    /// <summary>The slot of the current draw where <paramref name="cfg"/> is on sale; -1 when it is not (sold, or not in the shop).</summary>
    public int SlotOnSale(ShopCfg cfg)
    {
        var ids = playerData.shopFieldsIds;
        var states = playerData.shopFieldsState;
        for (int i = 0; i < ids.Count && i < states.Count; i++)
            if (ids[i] == cfg.Id && states[i] == 0) return i;
        return -1;
    }

    /// <summary>Marks the first slot selling <paramref name="cfg"/> sold; false when no slot sells it. Sends the refresh either way.</summary>
    public bool BuyItem(ShopCfg cfg)
    {
        int slot = SlotOnSale(cfg);
        if (slot >= 0) playerData.shopFieldsState[slot] = 1;
        EventMgr.SendEvent(ET.RefreshShopItem);
        return slot >= 0;
    }

    /// <summary>
    /// Buys the good of <paramref name="cfg"/>: only while it is on sale in the current draw and its price can be
    /// paid in full. The price is charged, the good granted and the slot marked sold, and the records holding them
    /// reach the disk as one group. False (nothing changed) otherwise.
    /// </summary>
    public bool Purchase(ShopCfg cfg)
    {
        if (SlotOnSale(cfg) < 0 || !CanPay(cfg.Costtype, cfg.Costprice)) return false;
        using (dMgr.BeginGrant())
        {
            dMgr.SendReward(cfg.Costtype, -cfg.Costprice, 0);
            dMgr.SendRewardRow(cfg.Itemtype, cfg.Number, cfg.ItemID);
            BuyItem(cfg);
        }
        return true;
    }

    /// <summary>Whether a price of <paramref name="price"/> in <paramref name="type"/> can be paid, keys and coupons included.</summary>
    public bool CanPay(int type, int price)
    {
        if (price < 0) return false;
        return (RewardType)type switch
        {
            RewardType.KeySilvery => dMgr.keySilver >= price,
            RewardType.KeyGold => dMgr.keyGold >= price,
            RewardType.Coupon => dMgr.coupon >= price,
            _ => dMgr.IsEnough(type, price),
        };
    }

    /// <summary>The sold mark of a slot; 0 when there is no draw.</summary>
    public int GetFieldState(int index) =>
        index >= 0 && index < playerData.shopFieldsState.Count ? playerData.shopFieldsState[index] : 0;

    /// <summary>A later day (the whole local date) gives the video refreshes back.</summary>
    public void CheckShop()
    {
        var now = Runtime.Current.WallClock.Now;
        if (!DailyCount.IsNewDay(playerData.shopTime, now)) return;
        playerData.shopFieldRefreshTimes = 0;
        playerData.shopTime = now;
    }

    /// <summary>A later day (the whole local date) gives the tower runs back.</summary>
    public void CheckTower()
    {
        var now = Runtime.Current.WallClock.Now;
        if (!DailyCount.IsNewDay(playerData.towerTime, now)) return;
        playerData.startTowerTimes = 0;
        playerData.towerTime = now;
    }

    /// <summary>Counts the offered timed gift down by <paramref name="cut"/> seconds.</summary>
    public void CheckTimerGift(int cut)
    {
        int left;
        if (dMgr.IsUnlockTimeGift())
        {
            if (playerData.timeGiftLeftTime == 0) playerData.timeGiftLeftTime = Tuning.Gift_Time.Int();
            playerData.timeGiftLeftTime = Math.Max(0, playerData.timeGiftLeftTime - cut);
            if (playerData.timeGiftLeftTime < 1)
            {
                playerData.timeGiftState = 2;
                playerData.timeGiftState3 = 3;
            }
            left = playerData.timeGiftLeftTime;
        }
        else if (dMgr.IsUnlockTimeGift3())
        {
            if (playerData.timeGiftLeftTime3 == 0)
            {
                playerData.timeGiftLeftTime3 = Tuning.Gift_Time.Int();
                EventMgr.SendEvent(ET.RefreshMainWindow);
                EventMgr.SendEvent(ET.RefreshActivityView);
            }
            playerData.timeGiftLeftTime3 = Math.Max(0, playerData.timeGiftLeftTime3 - cut);
            if (playerData.timeGiftLeftTime3 < 1) playerData.timeGiftState3 = 2;
            left = playerData.timeGiftLeftTime3;
        }
        else
        {
            return;
        }
        EventMgr.SendEvent(ET.RefreshGiftRefreshTiming, left);
    }
}
