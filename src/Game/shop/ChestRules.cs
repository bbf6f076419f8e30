namespace vx;

/// <summary>The two chests' tuning values and drop packs: type 0 is the silver chest, type 1 the gold chest.</summary>
public static class ChestRules
{
    public const int Silver = 0, Gold = 1;

    /// <summary>The drop packs of an ordinary and of a pity opening.</summary>
    public static int OrdinaryPack(int type) => type == Gold ? 2003 : 2001;

    public static int PityPack(int type) => type == Gold ? 2004 : 2002;

    public static int Period(int type) => (type == Gold ? Tuning.Box_Gold : Tuning.Box_Yin).Int();

    public static int Cooldown(int type) => (type == Gold ? Tuning.Box_GoldCD : Tuning.Box_YinCD).Int();

    /// <summary>The gem price of <paramref name="num"/> openings at once (1 or 10).</summary>
    public static int Price(int type, int num) => type == Gold
        ? (num > 1 ? Tuning.Box_Gold10 : Tuning.Box_Gold1).Int()
        : (num > 1 ? Tuning.Box_Yin10 : Tuning.Box_Yin1).Int();

    public static RewardType KeyType(int type) => type == Gold ? RewardType.KeyGold : RewardType.KeySilvery;

    public static int Keys(int type) => type == Gold ? DataMgr.Instance.keyGold : DataMgr.Instance.keySilver;

    /// <summary>The network time of the chest's last free opening.</summary>
    public static DateTime LastFree(int type)
    {
        var p = DataMgr.Instance.playerData;
        return type == Gold ? p.boxFreeTime2 : p.boxFreeTime1;
    }

    public static void SetLastFree(int type, DateTime when)
    {
        var p = DataMgr.Instance.playerData;
        if (type == Gold) p.boxFreeTime2 = when;
        else p.boxFreeTime1 = when;
    }

    /// <summary>Whether the free opening may be used now: network time is known and the cooldown has passed.</summary>
    public static bool FreeReady(int type)
    {
        var hub = DataMgr.Instance;
        return hub.isNetTime && (hub.GetNowNetTime() - LastFree(type)).TotalSeconds >= Cooldown(type);
    }

    /// <summary>Seconds until the free opening, from the chest's own last free opening.</summary>
    public static double FreeLeft(int type) =>
        (LastFree(type).AddSeconds(Cooldown(type)) - DataMgr.Instance.GetNowNetTime()).TotalSeconds;

    /// <summary>Openings since the last pity opening.</summary>
    public static int Counter(int type)
    {
        var p = DataMgr.Instance.playerData;
        return type == Gold ? p.cardGoldTimes : p.cardSilveryTimes;
    }

    public static void SetCounter(int type, int value)
    {
        var p = DataMgr.Instance.playerData;
        if (type == Gold) p.cardGoldTimes = value;
        else p.cardSilveryTimes = value;
    }

    /// <summary>
    /// The drop packs of <paramref name="num"/> openings, moving the pity counter: every period-th opening uses the
    /// pity pack. A period below 1 has no pity openings (and the counter stays 0) instead of dividing by nothing.
    /// </summary>
    public static List<int> NextPacks(int type, int num)
    {
        int period = Period(type);
        var packs = new List<int>(num);
        for (int i = 0; i < num; i++)
        {
            if (period < 1)
            {
                SetCounter(type, 0);
                packs.Add(OrdinaryPack(type));
                continue;
            }
            int counter = Math.Min(Counter(type) + 1, period);
            if (counter % period == 0)
            {
                SetCounter(type, 0);
                packs.Add(PityPack(type));
            }
            else
            {
                SetCounter(type, counter);
                packs.Add(OrdinaryPack(type));
            }
        }
        return packs;
    }

    /// <summary>
    /// Draws <paramref name="num"/> openings of chest <paramref name="type"/>; then <paramref name="pay"/> charges the
    /// opening (it may refuse, which undoes the draw), every row is granted, and the records reach the disk as one
    /// group. A draw that fails (a missing drop pack) leaves the counter and the balances as they were.
    /// </summary>
    /// <returns>The rows won; null when nothing was opened.</returns>
    public static List<RewardWindow.RewardInfo>? Open(int type, int num, Func<bool> pay)
    {
        var hub = DataMgr.Instance;
        int counterBefore = Counter(type);
        var rows = new List<RewardWindow.RewardInfo>();
        try
        {
            var chapter = hub.GetDataModule<ChapterDM>();
            foreach (int pack in NextPacks(type, num))
                rows.AddRange(chapter.GetDropFrameReward(new List<int> { pack }));
        }
        catch (KeyNotFoundException e)
        {
            SetCounter(type, counterBefore);
            Engine.Log.Warning("[chest] the opening failed: " + e.Message);
            return null;
        }
        using (hub.BeginGrant())
        {
            if (!pay())
            {
                SetCounter(type, counterBefore);
                return null;
            }
            foreach (var row in rows) hub.SendRewardRow(row);
        }
        EventMgr.SendEvent(ET.RefreshMoney);
        return rows;
    }

    /// <summary>
    /// Charges one opening's way of paying: the free opening (only when ready), a key (only when one is held) or
    /// the gems of <paramref name="num"/> openings (only when held in full). False, with nothing charged, otherwise.
    /// </summary>
    public static bool Pay(int type, int num, RechargeBoxView.CostType cost)
    {
        var hub = DataMgr.Instance;
        switch (cost)
        {
            case RechargeBoxView.CostType.Free:
                if (!FreeReady(type)) return false;
                SetLastFree(type, hub.GetNowNetTime());
                return true;
            case RechargeBoxView.CostType.Key:
                if (Keys(type) < 1) return false;
                hub.SendReward((int)KeyType(type), -1, 0);
                return true;
            default:
                int price = Price(type, num);
                if (hub.diamond < price) return false;
                hub.SendReward((int)RewardType.Diamond, -price, 0);
                return true;
        }
    }
}
