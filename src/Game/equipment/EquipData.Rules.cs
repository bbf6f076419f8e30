using System.Globalization;
using Engine;

namespace vx;

/// <summary>
/// The operations that change the equipment record: merging chips into a piece, upgrading, decomposing, wearing and
/// taking off, and the two lists of the equipment page. Each saves what it changed. Main thread only.
/// </summary>
public partial class EquipData
{
    /// <summary>The item's value at <paramref name="level"/>.</summary>
    public int CalculateBasicProperty(EquipItem equipItem, int level)
    {
        ArgumentNullException.ThrowIfNull(equipItem);
        var row = equipItem.CfgData;
        if (row == null) return equipItem.basicProperty;
        int v;
        if (row.Type == (int)EQUIP_TYPE.JEWEL)
        {
            v = (int)Math.Min((long)row.PropExtraValue + (long)row.PropBaseValue * (level - 1), 1000);
        }
        else
        {
            float s = 0f, a = row.PropBaseValue;
            for (int i = 1; i < level; i++)
            {
                a = row.PropValueRate * a;
                s += a;
            }
            v = row.PropExtraValue + (int)s;
        }
        if (equipItem.jewelData == null) return v;
        // The scale is a whole number of hundredths: counted in integers, so 100 at 0.29 is 29, not 28.
        return (int)((long)v * ScaleHundredths(equipItem.jewelData) / 100);
    }

    /// <summary>A jewel's scale in whole hundredths.</summary>
    public static int ScaleHundredths(JewelData jewel) => (int)Math.Round(jewel.basicPropertyPecent * 100.0, MidpointRounding.AwayFromZero);

    /// <summary>Makes a level-1 piece from the chips of equipment row <paramref name="configId"/>; nothing when they are too few.</summary>
    public void MergeEquip(int configId)
    {
        if (!allChipItems.TryGetValue(configId, out var stack) || stack.CfgData == null) return;
        var row = stack.CfgData;
        if (stack.count < row.ChipCombinNum) return;

        stack.count -= row.ChipCombinNum;
        if (stack.isNew) stack.isNew = stack.count >= row.ChipCombinNum;

        var piece = new EquipItem
        {
            uid = NewUid(),
            configId = configId,
            level = 1,
            isNew = true,
            CfgData = row,
            chipData = stack,
        };
        if (row.Type == (int)EQUIP_TYPE.JEWEL) piece.jewelData = RollJewel(row);
        piece.basicProperty = CalculateBasicProperty(piece, 1);
        piece.isVideo = false;
        OfferFreeUpgrade(piece);

        allEquipItems[piece.uid] = piece;
        if (!allUnlockFashion.Contains(row.Weapon)) allUnlockFashion.Add(row.Weapon);

        DataMgr.Instance.SaveData(this);
        EventMgr.SendEvent(ET.E_EQUIP_UPGRADE, stack);
        EventMgr.SendEvent(ET.E_EQUIP_ADDNEW, piece);
        string id = row.Id.ToString(CultureInfo.InvariantCulture);
        SDKManager.LogQuest(KDVPoints.QuestState.Begin, 0, "EquipMerge", QuestType.SUB, id, 0, 0);
        SDKManager.LogByFlurry("30021", "id", id);
    }

    /// <summary>
    /// Raises a piece one level, paying its chips and money unless <paramref name="noCost"/>; nothing at the last
    /// level or when the player is short of either.
    /// </summary>
    public void UpgradeEquip(long uid, bool noCost)
    {
        if (!allEquipItems.TryGetValue(uid, out var piece) || piece.CfgData == null) return;
        var row = piece.CfgData;
        if (piece.level >= row.MaxLevel) return;
        int money = GetUpgradeGold(piece);
        int chips = GetUpgradeChip(piece);
        if (!noCost)
        {
            var stack = piece.chipData;
            if (stack == null || stack.count < chips || GetMoneyByType(row.Type) < money) return;
            DataMgr.Instance.SendReward((int)Utils.GetRewardTypeByEquipType((EQUIP_TYPE)row.Type), -money, 0);
            stack.count -= chips;
        }
        piece.level += 1;
        piece.basicProperty = CalculateBasicProperty(piece, piece.level);
        if (piece.isEquiped) CalculateAllProperty();
        piece.isVideo = false;
        OfferFreeUpgrade(piece);

        // The money (player record) and the chips and level (this record) reach the disk together.
        DataMgr.Instance.SaveGrant();
        EventMgr.SendEvent(ET.E_EQUIP_UPGRADE, piece);
        string id = row.Id.ToString(CultureInfo.InvariantCulture);
        SDKManager.LogQuest(KDVPoints.QuestState.Begin, 0, "EquipUpgrade", QuestType.SUB, id, 0, 0);
        SDKManager.LogByFlurry("30022", "id", id, "lv", piece.level.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The money a piece of <paramref name="level"/> is worth when decomposed: all of it, or half.</summary>
    public static int DecomposeRefund(EquipmentCfg row, int level, bool isDouble)
    {
        ArgumentNullException.ThrowIfNull(row);
        long l = level;
        long full = l * row.UpGoldBase + l * (l - 1) * row.UpGoldExtra / 2;
        long amount = isDouble ? full : full / 2;
        return (int)Math.Clamp(amount, 0, int.MaxValue);
    }

    /// <summary>
    /// Destroys a piece for money back (all of it when <paramref name="isDouble"/>, else half) and shows the refund
    /// in the reward window. The refund is paid and the piece removed in one save of the records, before the window
    /// opens, so a crash never loses both nor pays twice; closing the window only closes it.
    /// </summary>
    public void DecomposeEquip(EquipItem? equipItem, bool isDouble)
    {
        var refund = Decompose(equipItem, isDouble);
        if (refund == null) return;
        RewardWindow.ShowRewards(new List<RewardWindow.RewardInfo> { refund }, null, 0, 1, KDVPoints.ADTrigger.equip_decompose);
    }

    /// <summary>
    /// The grant of <see cref="DecomposeEquip"/> without its window: the refund row paid, or nothing for an item that
    /// is not a piece of this record.
    /// </summary>
    public RewardWindow.RewardInfo? Decompose(EquipItem? equipItem, bool isDouble)
    {
        if (equipItem == null || equipItem.level <= 0 || equipItem.CfgData == null) return null;
        if (!allEquipItems.TryGetValue(equipItem.uid, out var stored) || !ReferenceEquals(stored, equipItem)) return null;
        var row = equipItem.CfgData;
        if (equipItem.isEquiped) PutOffEquip(equipItem.uid);

        var currency = Utils.GetRewardTypeByEquipType((EQUIP_TYPE)row.Type);
        int amount = DecomposeRefund(row, equipItem.level, isDouble);
        allEquipItems.Remove(equipItem.uid);
        var hub = DataMgr.Instance;
        hub.SendReward((int)currency, amount, 0);
        hub.SaveGrant();
        EventMgr.SendEvent(ET.E_EQUIP_REMOVE, equipItem);
        return new RewardWindow.RewardInfo { rewardType = (int)currency, num = amount, icon = Utils.LoadSprite(currency, 0) };
    }

    /// <summary>Wears a piece, taking off the piece worn in its slot.</summary>
    public void PutOnEquip(long uid)
    {
        if (!allEquipItems.TryGetValue(uid, out var piece) || piece.CfgData == null) return;
        int type = piece.CfgData.Type;
        var worn = GetPlayerEquip(type);
        if (worn != null) worn.isEquiped = false;
        piece.isEquiped = true;
        CalculateAllProperty();
        DataMgr.Instance.SaveData(this);
        EventMgr.SendEvent(ET.E_EQUIP_PLAYER_PUTON, type);
        if (type == (int)EQUIP_TYPE.WEAPON) EventMgr.SendEvent(ET.ChangeWeapID, (int)piece.CfgData.Weapon);
    }

    /// <summary>Takes a piece off.</summary>
    public void PutOffEquip(long uid)
    {
        if (!allEquipItems.TryGetValue(uid, out var piece) || piece.CfgData == null) return;
        int type = piece.CfgData.Type;
        piece.isEquiped = false;
        CalculateAllProperty();
        DataMgr.Instance.SaveData(this);
        EventMgr.SendEvent(ET.E_EQUIP_PLAYER_PUTOFF, type);
        if (type == (int)EQUIP_TYPE.WEAPON) EventMgr.SendEvent(ET.ChangeWeapID, 1);
    }

    /// <summary>The chip stacks the page lists (held, or shown from the start): mergeable first, then by quality.</summary>
    public List<EquipItem> GetChipList()
    {
        var list = new List<EquipItem>();
        foreach (var stack in allChipItems.Values)
            if (stack.CfgData != null && (stack.count > 0 || stack.CfgData.InitShow == 1)) list.Add(stack);
        return list
            .OrderByDescending(CanUpgrade)
            .ThenByDescending(s => s.CfgData!.Quality)
            .ToList();
    }

    /// <summary>The unworn pieces and the listed chip stacks, in the page's order (jewels first, then the better items).</summary>
    public List<EquipItem> GetEquipAndChips()
    {
        var list = new List<EquipItem>();
        foreach (var piece in allEquipItems.Values)
            if (!piece.isEquiped && piece.CfgData != null) list.Add(piece);
        list.AddRange(GetChipList());
        var wornQuality = new Dictionary<int, int>(6);
        foreach (var piece in WornPieces()) wornQuality.TryAdd(piece.CfgData!.Type, piece.CfgData.Quality);
        return list.OrderBy(i => i, Comparer<EquipItem>.Create((a, b) => CompareListed(a, b, wornQuality))).ToList();
    }

    private static int CompareListed(EquipItem a, EquipItem b, Dictionary<int, int> wornQuality)
    {
        var ra = a.CfgData!;
        var rb = b.CfgData!;
        bool jewelA = ra.Type == (int)EQUIP_TYPE.JEWEL, jewelB = rb.Type == (int)EQUIP_TYPE.JEWEL;
        if (jewelA != jewelB) return jewelA ? -1 : 1;
        bool shortA = a.count < ra.ChipCombinNum, shortB = b.count < rb.ChipCombinNum;
        int c;
        if (jewelA)
        {
            if ((c = First(!shortA, !shortB)) != 0) return c;
            if (shortA && shortB && (c = First(a.level > 0, b.level > 0)) != 0) return c;
            return rb.Quality.CompareTo(ra.Quality);
        }
        bool betterA = IsBetter(ra, wornQuality), betterB = IsBetter(rb, wornQuality);
        bool unreadyA = shortA && a.level == 0, unreadyB = shortB && b.level == 0;
        if ((c = First(betterA && !unreadyA, betterB && !unreadyB)) != 0) return c;
        if ((c = First(betterA, betterB)) != 0) return c;
        if (!betterA && !betterB && (c = First(!unreadyA, !unreadyB)) != 0) return c;
        return rb.Quality.CompareTo(ra.Quality);
    }

    private static bool IsBetter(EquipmentCfg row, Dictionary<int, int> wornQuality) =>
        !wornQuality.TryGetValue(row.Type, out int worn) || worn < row.Quality;

    /// <summary>-1 when only the first holds, 1 when only the second does, else 0.</summary>
    private static int First(bool a, bool b) => a == b ? 0 : a ? -1 : 1;

    /// <summary>The random element properties and value scale of a new jewel.</summary>
    private static JewelData RollJewel(EquipmentCfg row)
    {
        var random = Runtime.Current.Random;
        var jewel = new JewelData();
        var pool = new List<int>(row.PropSkillLength);
        for (int i = 0; i < row.PropSkillLength; i++) pool.Add(row.PropSkill(i));
        int r = random.RangeInclusive(0, 99);
        for (int n = 4; n > 0 && pool.Count > 0; n--)
        {
            if (r > PropChance(n)) break;
            int i = random.Range(0, pool.Count);
            int e = row.EleIdLength > 0 ? random.Range(0, row.EleIdLength) : 0;
            jewel.AddProperty(pool[i], row.EleIdLength > 0 ? row.EleId(e) : 0);
            pool.RemoveAt(i);
        }
        jewel.basicPropertyPecent = random.RangeInclusive(Tuning.JEWELR_RANDOM.Int(), 100) * 0.01f;
        return jewel;
    }

    private static int PropChance(int n) => n switch
    {
        4 => Tuning.PROP_CHANCE_4.Int(),
        3 => Tuning.PROP_CHANCE_3.Int(),
        2 => Tuning.PROP_CHANCE_2.Int(),
        _ => Tuning.PROP_CHANCE_1.Int(),
    };

    /// <summary>May offer the next upgrade of <paramref name="piece"/> for a video, once per cool-down, when it cannot be paid now.</summary>
    private void OfferFreeUpgrade(EquipItem piece)
    {
        var row = piece.CfgData!;
        double now = Runtime.Current.Time.RealTimeSinceStartup;
        if (!(now > timeCoolDown + row.FreeCooldown) || CanUpgrade(piece) || row.FreeChanceLength == 0) return;
        int k = Math.Min(piece.level, row.FreeChanceLength);
        int chance = row.FreeChance(Math.Max(k, 1) - 1);
        int roll = Runtime.Current.Random.RangeInclusive(1, 100);
        piece.isVideo = roll <= chance;
        if (piece.isVideo) timeCoolDown = (float)now;
    }
}
