using System.Globalization;

namespace vx;

/// <summary>The resource paths of the equipment windows' sprites.</summary>
public static class EquipSprites
{
    public static string Icon(int icon) => "UI/Equip/" + icon.ToString(CultureInfo.InvariantCulture);

    public static string Icon(string? icon) => "UI/Equip/" + icon;

    /// <summary>The quality frame of a piece.</summary>
    public static string PieceFrame(int quality) => "UI/Equip/bg_quality_" + quality.ToString(CultureInfo.InvariantCulture);

    /// <summary>The quality frame of a chip stack.</summary>
    public static string ChipFrame(int quality) => "UI/Equip/bg_quality_c_" + quality.ToString(CultureInfo.InvariantCulture);

    /// <summary>The frame of a worn slot, by frame number.</summary>
    public static string SlotFrame(int frame) => "UI/Equip/UI_Eqpt_FrameB_" + frame.ToString(CultureInfo.InvariantCulture);

    /// <summary>The frame of a look or skin tip: the rare one for quality 2.</summary>
    public static string TipFrame(int quality) => quality == 2 ? "UI/Equip/UI_Eqpt_FrameB_4" : "UI/Equip/UI_Eqpt_FrameB_3";

    /// <summary>The background of a look entry.</summary>
    public static string FashionBg(int quality) => "UI/Equip/UI_Fashion_" + quality.ToString(CultureInfo.InvariantCulture);
}
