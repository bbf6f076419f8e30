using System.Globalization;
using Engine;

namespace vx;

/// <summary>Sprites by resource path and the icons of reward items.</summary>
public static partial class Utils
{
    /// <summary>The sprite at a resource path; nothing, with the error "[zt] Not found sprite by name=" and the path, when there is none.</summary>
    public static Sprite? LoadSpriteByName(string pathAndName)
    {
        var resources = Runtime.Current.Resources;
        if (resources.HasSprite(pathAndName)) return resources.LoadSprite(pathAndName);
        Log.Error("[zt] Not found sprite by name=" + pathAndName);
        return null;
    }

    /// <summary>
    /// The icon of a reward item, under "UI/Equip/". A chip without an equipment row and an unknown kind give
    /// nothing without loading; a skin without a row gives the default skin icon.
    /// </summary>
    /// <exception cref="KeyNotFoundException">A book or tool id without a row.</exception>
    public static Sprite? LoadSprite(RewardType rt, int id)
    {
        string? path = rt switch
        {
            RewardType.Book => Icon(RequiredRow<BookCfg>(id).Icon),
            RewardType.Coin => "UI/Equip/1",
            RewardType.Tool => Icon(RequiredRow<FuncCfg>(id).Icon),
            RewardType.Contribution => "UI/Equip/3",
            RewardType.Fragment => ChipEquipment(id) is { } row ? Icon(row.Icon) : null,
            RewardType.Energy => "UI/Equip/2",
            RewardType.Honor => "UI/Equip/7",
            RewardType.Iron => "UI/Equip/8",
            RewardType.PetCoins => "UI/Equip/9",
            RewardType.Skin => ConfigMgr.GetConfigById<SkinCfg>(id) is { } skin ? Icon(skin.Icon) : "UI/Equip/2100",
            RewardType.Diamond => "UI/Equip/UI_Icon_diamond",
            RewardType.KeySilvery => "UI/Equip/UI_Key1",
            RewardType.KeyGold => "UI/Equip/UI_Key2",
            RewardType.Coupon => "UI/Equip/UI_Enhance",
            _ => null,
        };
        return path == null ? null : LoadSpriteByName(path);
    }

    private static string Icon(short icon) => "UI/Equip/" + icon.ToString(CultureInfo.InvariantCulture);
}
