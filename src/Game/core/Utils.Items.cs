namespace vx;

/// <summary>The names, descriptions and kinds of reward items, and the texts and effects of elements and equipment.</summary>
public static partial class Utils
{
    /// <summary>The item's name in the current language; "" for skins and unknown kinds.</summary>
    /// <exception cref="KeyNotFoundException">A book or tool id without a row.</exception>
    public static string GetItemName(RewardType rt, int id) => rt switch
    {
        RewardType.Book => Language.GetLang(RequiredRow<BookCfg>(id).GetName),
        RewardType.Tool => Language.GetLang(RequiredRow<FuncCfg>(id).GetName),
        RewardType.Fragment => ChipEquipment(id) is { } row ? Language.GetLang(row.GetChipName) : string.Empty,
        RewardType.Coin => Language.GetLangugeCon(20006),
        RewardType.Contribution => Language.GetLangugeCon(20008),
        RewardType.Energy => Language.GetLangugeCon(20007),
        RewardType.Honor => Language.GetLangugeCon(20009),
        RewardType.Iron => Language.GetLangugeCon(20010),
        RewardType.PetCoins => Language.GetLangugeCon(20011),
        RewardType.Diamond => Language.GetLangugeCon(20013),
        RewardType.KeySilvery => Language.GetLangugeCon(20014),
        RewardType.KeyGold => Language.GetLangugeCon(20015),
        RewardType.Coupon => Language.GetLangugeCon(20012),
        _ => string.Empty,
    };

    /// <summary>The item's description in the current language; "" for skins and unknown kinds.</summary>
    /// <exception cref="KeyNotFoundException">A book or tool id without a row.</exception>
    public static string GetItemDesc(RewardType rt, int id) => rt switch
    {
        RewardType.Book => Language.GetLang(RequiredRow<BookCfg>(id).GetDesc),
        RewardType.Tool => Language.GetLang(RequiredRow<FuncCfg>(id).GetDesc),
        RewardType.Fragment => ChipEquipment(id) is { } row ? Language.GetLang(row.GetChipDesc) : string.Empty,
        RewardType.Coin => Language.GetLangugeCon(21001),
        RewardType.Contribution => Language.GetLangugeCon(21003),
        RewardType.Energy => Language.GetLangugeCon(21002),
        RewardType.Honor => Language.GetLangugeCon(21004),
        RewardType.Iron => Language.GetLangugeCon(21005),
        RewardType.PetCoins => Language.GetLangugeCon(21006),
        RewardType.Diamond => Language.GetLangugeCon(21008),
        RewardType.KeySilvery => Language.GetLangugeCon(21009),
        RewardType.KeyGold => Language.GetLangugeCon(21010),
        RewardType.Coupon => Language.GetLangugeCon(21007),
        _ => string.Empty,
    };

    /// <summary>The item's kind line (currency, material, chip, key ...); "" for books, tools, skins and unknown kinds.</summary>
    public static string GetItemTypeDesc(RewardType rt) => rt switch
    {
        RewardType.Coin or RewardType.Honor or RewardType.PetCoins or RewardType.Diamond => Language.GetLangugeCon(20003),
        RewardType.Contribution or RewardType.Iron or RewardType.Coupon => Language.GetLangugeCon(20004),
        RewardType.Fragment => Language.GetLangugeCon(20002),
        RewardType.Energy => Language.GetLangugeCon(20005),
        RewardType.KeySilvery or RewardType.KeyGold => Language.GetLangugeCon(20016),
        _ => string.Empty,
    };

    /// <summary>The currency's name from the custom texts; "" for kinds that are not one of the five currencies.</summary>
    public static string GetCurrencyNameByType(RewardType type) => type switch
    {
        RewardType.Coin => Language.GetCustomLang("Currency_Coin"),
        RewardType.Contribution => Language.GetCustomLang("Currency_Contribution"),
        RewardType.Energy => Language.GetCustomLang("Currency_Energy"),
        RewardType.Honor => Language.GetCustomLang("Currency_Honor"),
        RewardType.Iron => Language.GetCustomLang("Currency_Iron"),
        _ => string.Empty,
    };

    /// <summary>The label of a system-language value (the settings' language buttons); English for every other value.</summary>
    public static string GetStringByLanguage(int language) => language switch
    {
        6 => Language.GetCustomLang("Language_CN"),
        14 => Language.GetCustomLang("Language_FR"),
        15 => Language.GetCustomLang("Language_DE"),
        21 => Language.GetCustomLang("Language_IT"),
        34 => Language.GetCustomLang("Language_ES"),
        _ => Language.GetCustomLang("Language_EN"),
    };

    /// <summary>The label of an equipment property; "" for the percent kinds without one.</summary>
    public static string GetStrByEquipProp(EQUIP_PROP type) => type switch
    {
        EQUIP_PROP.ATTACK => Language.GetCustomLang("Prop_Equip_Attack"),
        EQUIP_PROP.DEFENSE => Language.GetCustomLang("Prop_Equip_Defense"),
        EQUIP_PROP.HP => Language.GetCustomLang("Prop_Equip_HP"),
        EQUIP_PROP.DODGE => Language.GetCustomLang("Prop_Equip_Dodge"),
        _ => string.Empty,
    };

    /// <summary>The element's name: the plain form, or with <paramref name="color"/> the coloured one; "" for other values.</summary>
    public static string GetColorStrByProp(PROP_TYPE type, bool color) => type switch
    {
        PROP_TYPE.FIRE => Language.GetCustomLang(color ? "Prop_Fire_2" : "Prop_Fire_1"),
        PROP_TYPE.THUNDER => Language.GetCustomLang(color ? "Prop_Thunder_2" : "Prop_Thunder_1"),
        PROP_TYPE.ICE => Language.GetCustomLang(color ? "Prop_Ice_2" : "Prop_Ice_1"),
        PROP_TYPE.POISON => Language.GetCustomLang(color ? "Prop_Poison_2" : "Prop_Poison_1"),
        _ => string.Empty,
    };

    /// <summary>The hit effect of an element 1 to 4; "" for any other value.</summary>
    public static string GetPropHitEffect(int prop) => prop switch
    {
        1 => "Effect/Effect_Hero_TongYong_Huo_Hit_A_01",
        2 => "Effect/Effect_Hero_TongYong_ShanDian_Hit_A_01",
        3 => "Effect/Effect_Hero_TongYong_Ice_Hit_A_01",
        4 => "Effect/Effect_Hero_TongYong_Du_Hit_A_01",
        _ => string.Empty,
    };

    /// <summary>The currency that upgrades and decomposing of an equipment type use: iron for jewels, else coins.</summary>
    public static RewardType GetRewardTypeByEquipType(EQUIP_TYPE type) => type == EQUIP_TYPE.JEWEL ? RewardType.Iron : RewardType.Coin;

    private static readonly int[] QualityFrames = { 2, 2, 3, 3, 4, 4, 5, 5, 6, 6, 7, 7 };

    /// <summary>The quality frame of an equipment quality: 2 to 13 map to 2, 2, 3, 3 ... 7, 7; any other gives 1.</summary>
    public static int ConvertQuality(int quality) => quality is >= 2 and <= 13 ? QualityFrames[quality - 2] : 1;

    /// <summary>The model and skin numbers of a pet level; false (and 0s) when the level has no row.</summary>
    public static bool GetPetModelAndSkin(int petID, out int model, out int skin)
    {
        model = 0;
        skin = 0;
        var row = ConfigMgr.GetConfigById<PetLevelCfg>(petID);
        if (row == null) return false;
        var pair = row.Modelid;
        model = pair?.Val1 ?? 0;
        skin = pair?.Val2 ?? 0;
        return true;
    }

    private static T RequiredRow<T>(int id) where T : ConfigRow =>
        ConfigMgr.GetConfigById<T>(id) ?? throw new KeyNotFoundException($"{typeof(T).Name} {id} does not exist.");

    /// <summary>
    /// The equipment row a chip belongs to, from the equipment record (which warns about an unknown chip); before
    /// the record is loaded, from the table itself. Nothing for a chip without a row.
    /// </summary>
    private static EquipmentCfg? ChipEquipment(int chipId)
    {
        var record = DataMgr.Instance.equipData;
        if (record != null) return record.GetEquipCfgIdByChipId(chipId);
        var rows = ConfigMgr.GetConfigs<EquipmentCfg>();
        if (rows == null) return null;
        foreach (var row in rows)
            if (row.ChipId == chipId) return row;
        return null;
    }
}
