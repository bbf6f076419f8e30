using System.Globalization;
using Engine;

namespace vx;

/// <summary>What the shop's windows share: the frame of a chip's quality, reward rows of goods, toasts and countdown texts.</summary>
public static class ShopRows
{
    /// <summary>The quality frame of the equipment whose chip is <paramref name="chipId"/>; none for another id.</summary>
    public static Sprite? QualityFrame(int chipId)
    {
        var equip = DataMgr.Instance.equipData?.GetEquipCfgIdByChipId(chipId);
        return equip == null ? null : Utils.LoadSpriteByName("UI/Equip/bg_quality_c_" + equip.Quality.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The name of the chip <paramref name="chipId"/>; empty for an id that is no equipment's chip.</summary>
    public static string ChipName(int chipId)
    {
        var equip = DataMgr.Instance.equipData?.GetEquipCfgIdByChipId(chipId);
        return equip == null ? string.Empty : Language.GetLang(equip.GetChipName);
    }

    /// <summary>The good of a shop row as a reward row.</summary>
    public static RewardWindow.RewardInfo Good(ShopCfg row) => RewardWindow.MakeRewardInfo(row.Itemtype, row.Number, row.ItemID);

    /// <summary>The reward rows of a pack's reward text; none for an empty text.</summary>
    /// <exception cref="FormatException">An entry is not three integers.</exception>
    public static List<RewardWindow.RewardInfo> PackRows(string? reward)
    {
        var rows = new List<RewardWindow.RewardInfo>();
        foreach (var (type, amount, id) in PaymentManager.ParseReward(reward ?? string.Empty))
            rows.Add(RewardWindow.MakeRewardInfo(type, amount, id));
        return rows;
    }

    /// <summary>The one-line toast with <paramref name="text"/>.</summary>
    public static void Toast(string text)
    {
        var tips = Utils.OpenUI<ShortTips>(ShortTips.Path);
        tips.Show(onShown: () => tips.Init(text));
    }

    /// <summary>Whole seconds as a time span, [d.]hh:mm:ss, the day part only from one day up; negative counts as 0.</summary>
    public static string Span(int seconds) =>
        TimeSpan.FromSeconds(Math.Max(0, seconds)).ToString("c", CultureInfo.InvariantCulture);

    /// <summary>The item description of a row.</summary>
    public static void Describe(RewardWindow.RewardInfo row) =>
        Utils.OpenUIAndShow<ItemTipsWindow>(ItemTipsWindow.Path).ShowDetail(row);
}
