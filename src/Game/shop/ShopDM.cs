using Engine;

namespace vx;

/// <summary>
/// The mystery shop's data module: its refresh countdown and the timed gifts' countdowns, counted by a one-second
/// tick and on return. The draw of goods is completed with the shop window.
/// </summary>
public class ShopDM : DataModule
{
    /// <summary>Every shop row by kind, in table order.</summary>
    public Dictionary<int, List<ShopCfg>> shopTypes = new();

    /// <summary>Refresh period in seconds.</summary>
    public int totalTime = 14400;

    /// <summary>Game time of the next one-second tick.</summary>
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
        float now = (float)Runtime.Current.Time.GameTime;
        if (timeInteral < now)
        {
            timeInteral = now + 1f;
            CheckTimer(1);
            CheckTimerGift(1);
        }
    }

    /// <summary>
    /// The refresh notice on a pause is asked for through the notification service, which is completed with the
    /// shop's services.
    /// </summary>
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

    // Asked by the activity page each time it fills its cards.
    /// <summary>
    /// The daily reset of the tower runs: a count from another day starts again at 0. The whole date is compared,
    /// so the same day of another month is another day.
    /// </summary>
    public void CheckTower()
    {
        var now = Runtime.Current.WallClock.Now;
        if (playerData.towerTime.Date == now.Date) return;
        playerData.startTowerTimes = 0;
        playerData.towerTime = now;
    }
}
