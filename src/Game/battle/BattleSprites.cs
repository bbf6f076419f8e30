using System.Globalization;
using Engine;

namespace vx;

/// <summary>
/// The pictures of the battle windows, looked up quietly: the game ships no pictures yet, and a window over the
/// battle must not log an error for every icon it would show. A picture that is not registered shows nothing.
/// </summary>
public static class BattleSprites
{
    /// <summary>The sprite at a resource path, or nothing when none is registered.</summary>
    public static Sprite? Find(string path) =>
        Runtime.Current.Resources.HasSprite(path) ? Runtime.Current.Resources.LoadSprite(path) : null;

    /// <summary>The picture "UI/Equip/{number}".</summary>
    public static Sprite? Equip(int number) => Find("UI/Equip/" + number.ToString(CultureInfo.InvariantCulture));

    /// <summary>The frame of an equipment quality, "UI/Equip/bg_quality_c_{quality}".</summary>
    public static Sprite? QualityFrame(int quality) => Find("UI/Equip/bg_quality_c_" + quality.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// The icon of a reward item, as <see cref="Utils.LoadSprite"/> names it, when that picture is registered.
    /// </summary>
    /// <exception cref="KeyNotFoundException">A book or tool id without a row.</exception>
    public static Sprite? Icon(RewardType type, int id)
    {
        switch (type)
        {
            case RewardType.Book:
                return Equip((ConfigMgr.GetConfigById<BookCfg>(id) ?? throw new KeyNotFoundException($"The book {id} has no row.")).Icon);
            case RewardType.Tool:
                return Equip((ConfigMgr.GetConfigById<FuncCfg>(id) ?? throw new KeyNotFoundException($"The tool {id} has no row.")).Icon);
            case RewardType.Coin:
                return Equip(1);
            case RewardType.Fragment:
                return DataMgr.Instance.equipData?.GetEquipCfgIdByChipId(id) is { } row ? Equip(row.Icon) : null;
            default:
                // The other kinds are not shown by the battle windows' own cells.
                return null;
        }
    }
}
