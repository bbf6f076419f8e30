using System.Globalization;

namespace vx;

/// <summary>Cached texts of the numbers 0 to 99, so counters drawn every frame allocate no text.</summary>
public static class ConstString
{
    /// <summary>"00" to "99".</summary>
    public static readonly string[] stringsTable1 = Enumerable.Range(0, 100).Select(i => i.ToString("00", CultureInfo.InvariantCulture)).ToArray();

    /// <summary>"0" to "9".</summary>
    public static readonly string[] stringsTable2 = Enumerable.Range(0, 10).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();

    /// <summary>
    /// 0 to 99 from the tables: two digits when above 9 or with <paramref name="align"/> (7 gives "07"), else one.
    /// Any other number (negative ones too) as its decimal text.
    /// </summary>
    public static string GetConstStr(int num, bool align = false)
    {
        if (num is >= 0 and <= 99) return num > 9 || align ? stringsTable1[num] : stringsTable2[num];
        return num.ToString(CultureInfo.InvariantCulture);
    }
}
