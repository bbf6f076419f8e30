using Engine;

namespace vx;

/// <summary>
/// The saved equipment record, file "vx.EquipData.data": every piece, one chip stack per equipment row, the
/// unlocked weapon looks and skins, and the look and skin in use. The totals of the worn pieces and the links to
/// the table rows are not saved; <see cref="Check"/> rebuilds them after every load. Main thread only.
/// </summary>
[Serializable]
public partial class EquipData
{
    /// <summary>Every piece (level 1 and up) by <see cref="EquipItem.uid"/>.</summary>
    public Dictionary<long, EquipItem> allEquipItems = null!;

    /// <summary>One chip stack per <c>EquipmentCfg.Id</c>.</summary>
    public Dictionary<int, EquipItem> allChipItems = null!;

    /// <summary>Unlocked weapon looks (<c>WeaponCfg</c> ids).</summary>
    public List<int> allUnlockFashion = null!;

    /// <summary>The weapon look in use; 0 = none chosen.</summary>
    public int useFashion;

    /// <summary>Unlocked hero skins (<c>SkinCfg</c> ids).</summary>
    public List<int> allUnlockSkin = null!;

    /// <summary>The hero skin in use.</summary>
    public int skinId;

    /// <summary><c>ChipId</c> to its equipment row.</summary>
    [NonSerialized] public Dictionary<int, EquipmentCfg>? chipIdToEquip;

    // Totals of the worn pieces; the percentages are tenths of a percent.
    [NonSerialized] public int propAddAttack;
    [NonSerialized] public int propAddAttackPercent;
    [NonSerialized] public int propAddDefense;
    [NonSerialized] public int propAddDefensePercent;
    [NonSerialized] public int propAddHp;
    [NonSerialized] public int propAddHpPercent;
    [NonSerialized] public int propAddDodgePercent;

    /// <summary>Real time since start of the last free-upgrade offer.</summary>
    [NonSerialized] public float timeCoolDown;

    /// <summary>A new record: skin 1, every collection missing until <see cref="Check"/>.</summary>
    public EquipData()
    {
        skinId = 1;
    }

    /// <summary>
    /// The repair after loading and after creation: missing collections, one chip stack per equipment row, the links
    /// to the rows and the totals. Items whose row is gone from the table are kept as they are (the player's data is
    /// not dropped) and left out of every total and query.
    /// </summary>
    public void Check()
    {
        timeCoolDown = -1000f;
        allEquipItems ??= new Dictionary<long, EquipItem>(8);
        allChipItems ??= new Dictionary<int, EquipItem>(40);
        allUnlockFashion ??= new List<int>(8);
        if (skinId <= 0) skinId = 1;
        allUnlockSkin ??= new List<int> { 1 };

        if (chipIdToEquip == null)
        {
            chipIdToEquip = new Dictionary<int, EquipmentCfg>(40);
            foreach (var row in EquipmentRows())
            {
                if (!chipIdToEquip.TryAdd(row.ChipId, row))
                    Log.Error($"[zt] equipment {row.Id} has the chip id {row.ChipId} of equipment {chipIdToEquip[row.ChipId].Id}; its chips go to the first");
                if (!allChipItems.TryGetValue(row.Id, out var stack))
                {
                    stack = new EquipItem
                    {
                        uid = NewUid(),
                        configId = row.Id,
                        level = 0,
                        count = -1,
                        basicProperty = row.PropExtraValue,
                    };
                    allChipItems[row.Id] = stack;
                }
                stack.CfgData = row;
            }
        }

        foreach (var piece in allEquipItems.Values)
        {
            piece.chipData = allChipItems.TryGetValue(piece.configId, out var stack) ? stack : null;
            piece.CfgData = piece.chipData?.CfgData;
            if (piece.CfgData == null) Log.Warning($"[zt] equipment piece {piece.uid} names the missing equipment {piece.configId}; it is kept but has no effect");
        }
        CalculateAllProperty();
    }

    /// <summary>
    /// A new id for a piece or a chip stack: drawn again while it equals the key of a stored piece or the id of a
    /// stack, so an id never stands for two things, whatever earlier launches drew.
    /// </summary>
    public long NewUid()
    {
        while (true)
        {
            long uid = Utils.CreateUUId();
            if (!IsUidTaken(uid)) return uid;
        }
    }

    private bool IsUidTaken(long uid)
    {
        if (allEquipItems != null && allEquipItems.ContainsKey(uid)) return true;
        if (allChipItems != null)
            foreach (var stack in allChipItems.Values)
                if (stack.uid == uid) return true;
        return false;
    }

    /// <summary>The row the chip id belongs to; nothing, with a warning, for an unknown chip.</summary>
    public EquipmentCfg? GetEquipCfgIdByChipId(int chipId)
    {
        if (chipIdToEquip != null && chipIdToEquip.TryGetValue(chipId, out var row)) return row;
        Log.Warning("[zt] chip cid not found equip cid" + chipId);
        return null;
    }

    /// <summary>Adds chips to the stack of the chip's row, saves the record and announces it; nothing for an unknown chip.</summary>
    public void AddChip(int chipId, int num)
    {
        var row = GetEquipCfgIdByChipId(chipId);
        if (row == null) return;
        if (!allChipItems.TryGetValue(row.Id, out var stack))
        {
            stack = new EquipItem
            {
                uid = NewUid(),
                CfgData = row,
                configId = row.Id,
                level = 0,
                count = 0,
                basicProperty = row.PropExtraValue,
            };
            allChipItems[row.Id] = stack;
        }
        stack.count = stack.count < 0 ? num : stack.count + num;
        stack.isNew = stack.count >= row.ChipCombinNum;
        DataMgr.Instance.SaveData(this);
        EventMgr.SendEvent(ET.E_EQUIP_ADDCHIP);
    }

    /// <summary>The first worn piece of an <see cref="EQUIP_TYPE"/>, in map order.</summary>
    public EquipItem? GetPlayerEquip(int type)
    {
        foreach (var piece in WornPieces())
            if (piece.CfgData!.Type == type) return piece;
        return null;
    }

    /// <summary>Whether a piece of equipment row <paramref name="ID"/> is worn.</summary>
    public bool IsPlayerEquipItem(int ID)
    {
        foreach (var piece in WornPieces())
            if (piece.configId == ID) return true;
        return false;
    }

    /// <summary>The weapon look the hero fights with: the chosen look, else the worn weapon's, else "Init_Weapon".</summary>
    public int GetProperWeapon()
    {
        if (useFashion > 0) return useFashion;
        var weapon = GetPlayerEquip((int)EQUIP_TYPE.WEAPON);
        if (weapon != null) return weapon.CfgData!.Weapon;
        return Tuning.Init_Weapon.Int();
    }

    public bool IsWeaponExist(int weaponCfgId) => allUnlockFashion != null && allUnlockFashion.Contains(weaponCfgId);

    /// <summary>The passive book of every worn piece, in map order, zeros included.</summary>
    public List<int> GetPlayerEquipBookCfgIds()
    {
        var ids = new List<int>();
        foreach (var piece in WornPieces()) ids.Add(piece.CfgData!.PassiveEffect);
        return ids;
    }

    /// <summary>The skills of the unlocked weapon looks that have one.</summary>
    public List<int> GetPlayerEquipUnlockWeap_SkillIds()
    {
        var ids = new List<int>();
        if (allUnlockFashion == null) return ids;
        foreach (int id in allUnlockFashion)
        {
            var row = ConfigMgr.GetConfigById<WeaponCfg>(id);
            if (row != null && row.Skill > 0) ids.Add(row.Skill);
        }
        return ids;
    }

    /// <summary>The skills of the unlocked skins that have one.</summary>
    public List<int> GetSkillId_ForSkin()
    {
        var ids = new List<int>();
        if (allUnlockSkin == null) return ids;
        foreach (int id in allUnlockSkin)
        {
            var row = ConfigMgr.GetConfigById<SkinCfg>(id);
            if (row != null && row.Skill > 0) ids.Add(row.Skill);
        }
        return ids;
    }

    /// <summary>
    /// The suit skills: for each worn piece whose partner row is worn too, a bonus text "1,&lt;skill id&gt;" gives
    /// that skill, each once. Kind 2 (a pet level) gives the hero nothing.
    /// </summary>
    public List<int> GetSkillId_ForSuit()
    {
        var ids = new List<int>();
        foreach (var piece in WornPieces())
        {
            var row = piece.CfgData!;
            if (string.IsNullOrEmpty(row.TierSkill) || !IsPlayerEquipItem(row.TierId)) continue;
            var parts = row.TierSkill.Split(',');
            if (parts.Length < 2 || parts[0] != "1") continue;
            if (!int.TryParse(parts[1], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int skill)) continue;
            if (!ids.Contains(skill)) ids.Add(skill);
        }
        return ids;
    }

    /// <summary>The element the worn jewels give to skills of <paramref name="skillType"/>: the first matching property's; 0 when none.</summary>
    public int GetEquipProp(int skillType)
    {
        foreach (var piece in WornPieces())
        {
            var jewel = piece.jewelData;
            if (jewel == null) continue;
            for (int i = 0; i < jewel.Count; i++)
            {
                jewel.GetProperty(i, out int skillId, out int element);
                if (skillId <= 0) continue;
                var skill = ConfigMgr.GetConfigById<SkillCfg>(skillId);
                if (skill != null && skill.SkillType == skillType) return element;
            }
        }
        return 0;
    }

    /// <summary>The skill ids of every worn jewel property of element <paramref name="prop"/>, in order, repeats kept.</summary>
    public List<int> GetSkillId_ForProp(int prop)
    {
        var ids = new List<int>();
        foreach (var piece in WornPieces())
        {
            var jewel = piece.jewelData;
            if (jewel == null) continue;
            for (int i = 0; i < jewel.Count; i++)
            {
                jewel.GetProperty(i, out int skillId, out int element);
                if (skillId > 0 && element == prop) ids.Add(skillId);
            }
        }
        return ids;
    }

    /// <summary>Whether a worn piece carries exactly this skill and element.</summary>
    public bool IsActiveSkillProp(int skillId, int prop)
    {
        foreach (var piece in WornPieces())
        {
            var jewel = piece.jewelData;
            if (jewel == null) continue;
            for (int i = 0; i < jewel.Count; i++)
            {
                jewel.GetProperty(i, out int id, out int element);
                if (id == skillId && element == prop) return true;
            }
        }
        return false;
    }

    /// <summary>The dodge chance of the worn pieces, tenths of a percent.</summary>
    public int GetDodgeValue()
    {
        int sum = 0;
        foreach (var piece in WornPieces())
            if (piece.CfgData!.PropType == (int)EQUIP_PROP.DODGE) sum += piece.basicProperty;
        return sum;
    }

    /// <summary>Whether the chip was ever obtained: its row's stack exists with a count of 0 or more.</summary>
    public bool ExistFrameID(int chipId)
    {
        var row = GetEquipCfgIdByChipId(chipId);
        return row != null && allChipItems.TryGetValue(row.Id, out var stack) && stack.count >= 0;
    }

    /// <summary>Whether anything on the equipment page can be upgraded or merged now (the main window's red dot).</summary>
    public bool GetMainUIShowNew()
    {
        foreach (var piece in allEquipItems.Values)
            if (CanUpgrade(piece)) return true;
        foreach (var stack in allChipItems.Values)
            if (CanUpgrade(stack)) return true;
        return false;
    }

    /// <summary>Rebuilds the totals of the worn pieces.</summary>
    public void CalculateAllProperty()
    {
        propAddAttack = propAddAttackPercent = propAddDefense = propAddDefensePercent = 0;
        propAddHp = propAddHpPercent = propAddDodgePercent = 0;
        foreach (var piece in WornPieces())
        {
            int value = piece.basicProperty;
            switch ((EQUIP_PROP)piece.CfgData!.PropType)
            {
                case EQUIP_PROP.ATTACK: propAddAttack += value; break;
                case EQUIP_PROP.DEFENSE: propAddDefense += value; break;
                case EQUIP_PROP.HP: propAddHp += value; break;
                case EQUIP_PROP.DODGE: propAddDodgePercent += value; break;
                case EQUIP_PROP.MIX_PERCENT:
                    propAddAttackPercent += value;
                    propAddDefensePercent += value;
                    propAddHpPercent += value;
                    break;
                case EQUIP_PROP.HP_PERCENT: propAddHpPercent += value; break;
            }
        }
    }

    /// <summary>A piece can be upgraded now, or a chip stack merged now.</summary>
    public bool CanUpgrade(EquipItem? equipItem)
    {
        var row = equipItem?.CfgData;
        if (equipItem == null || row == null) return false;
        if (equipItem.level >= 1)
        {
            if (equipItem.level >= row.MaxLevel || equipItem.chipData == null) return false;
            return equipItem.chipData.count >= GetUpgradeChip(equipItem) && GetMoneyByType(row.Type) >= GetUpgradeGold(equipItem);
        }
        if (row.Type != (int)EQUIP_TYPE.JEWEL)
        {
            // A non-jewel row makes one piece at most.
            foreach (var piece in allEquipItems.Values)
                if (piece.configId == equipItem.configId) return false;
        }
        if (row.MaxLevel <= 0) return false;
        return equipItem.count >= row.ChipCombinNum;
    }

    /// <summary>The balance that pays for a row of <see cref="EQUIP_TYPE"/> <paramref name="type"/>: iron for jewels, else coins.</summary>
    public int GetMoneyByType(int type) => type == (int)EQUIP_TYPE.JEWEL ? DataMgr.Instance.iron : DataMgr.Instance.coins;

    /// <summary>Chips the next step takes: a merge for a chip stack, the next level for a piece.</summary>
    public int GetUpgradeChip(EquipItem equipItem)
    {
        var row = equipItem.CfgData;
        if (row == null) return 0;
        return equipItem.level <= 0 ? row.ChipCombinNum : row.UpChipBaseNum + row.UpChipExtraNum * (equipItem.level - 1);
    }

    /// <summary>Money the next step takes: nothing for a merge, the level's price for a piece.</summary>
    public int GetUpgradeGold(EquipItem equipItem)
    {
        var row = equipItem.CfgData;
        if (row == null || equipItem.level <= 0) return 0;
        return row.UpGoldBase + row.UpGoldExtra * (equipItem.level - 1);
    }

    /// <summary>The worn pieces whose row exists, in map order.</summary>
    // A walk of the map itself, not an iterator: the battle asks on every skill wave and every dodge.
    private WornWalk WornPieces() => new(allEquipItems);

    private readonly struct WornWalk(Dictionary<long, EquipItem>? items)
    {
        public WornWalker GetEnumerator() => new(items);
    }

    private struct WornWalker
    {
        private Dictionary<long, EquipItem>.ValueCollection.Enumerator pieces;
        private readonly bool any;

        public WornWalker(Dictionary<long, EquipItem>? items)
        {
            any = items != null;
            pieces = any ? items!.Values.GetEnumerator() : default;
            Current = null!;
        }

        public EquipItem Current { get; private set; }

        public bool MoveNext()
        {
            if (!any) return false;
            while (pieces.MoveNext())
            {
                var piece = pieces.Current;
                if (piece.isEquiped && piece.CfgData != null) { Current = piece; return true; }
            }
            return false;
        }
    }

    private static IReadOnlyList<EquipmentCfg> EquipmentRows() => ConfigMgr.GetConfigs<EquipmentCfg>() ?? Array.Empty<EquipmentCfg>();
}
