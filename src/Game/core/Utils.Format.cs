using Engine;
using System.Globalization;

namespace vx;

/// <summary>Numbers and times as display texts, and the texts of the tables as numbers and lists.</summary>
public static partial class Utils
{
    /// <summary>Unit suffixes of abbreviated numbers.</summary>
    public static readonly string[] formatChars = { "K", "M", "B", "T", "aa", "bb", "cc", "dd", "ee", "ff", "gg" };

    /// <summary>The unit of each suffix, same index.</summary>
    public static readonly double[] formatDoubles = { 1e3, 1e6, 1e9, 1e12, 1e15, 1e18, 1e21, 1e24, 1e27, 1e30, 1e33 };

    public static string GetFormatNumber(int num) => GetFormatNumber((double)num);

    public static string GetFormatNumber(long num) => GetFormatNumber((double)num);

    /// <summary>
    /// A short number text: from 1000 on, the value in the largest unit not above it (K, M, B, T, aa ... gg) with
    /// at most one decimal digit, cut not rounded ("1.9K" for 1999, "1K" for 1050); below 1000, negative values
    /// included, the whole number cut toward zero ("-5000" for -5000). A negative value beyond the int range is
    /// written whole rather than wrapped. "." is the decimal point whatever the machine's culture.
    /// </summary>
    public static string GetFormatNumber(double num)
    {
        // Bars and damage numbers are written on every hit: the text is made in place and a text already made is
        // handed out again, so a fight's numbers allocate nothing once each has been shown.
        Span<char> text = stackalloc char[64];
        int length;
        int unit = formatDoubles.Length - 1;
        while (unit >= 0 && !(formatDoubles[unit] <= num)) unit--;
        if (unit >= 0)
        {
            if (!(num / formatDoubles[unit]).TryFormat(text, out length, "G15", CultureInfo.InvariantCulture))
                return FromatDouble(num / formatDoubles[unit], formatChars[unit]);
            length = CutToOneDecimal(text, length, formatChars[unit]);
        }
        else if (num < int.MinValue) return Math.Truncate(num).ToString("F0", CultureInfo.InvariantCulture);
        else if ((int)num is >= 0 and <= 99) return ConstString.GetConstStr((int)num, false);
        else ((int)num).TryFormat(text, out length, default, CultureInfo.InvariantCulture);
        var runtime = Runtime.CurrentOrNull;
        return runtime != null ? runtime.Registry.Get<NumberTexts>().Of(text[..length]) : text[..length].ToString();
    }

    // What FromatDouble makes of a number's "G15" text, in place: the whole part, the first decimal digit unless it
    // is 0, then the unit. The buffer has room for the unit.
    private static int CutToOneDecimal(Span<char> text, int length, string unit)
    {
        int dot = text[..length].IndexOf('.');
        if (dot >= 0) length = dot + 1 < length && text[dot + 1] != '0' ? dot + 2 : dot;
        unit.AsSpan().CopyTo(text[length..]);
        return length + unit.Length;
    }

    /// <summary>The number texts made so far, found by their letters; forgotten all at once when they grow many.</summary>
    private sealed class NumberTexts
    {
        private const int Most = 4096;
        private readonly HashSet<string> texts = new(StringComparer.Ordinal);
        private readonly HashSet<string>.AlternateLookup<ReadOnlySpan<char>> byLetters;

        public NumberTexts() => byLetters = texts.GetAlternateLookup<ReadOnlySpan<char>>();

        public string Of(ReadOnlySpan<char> letters)
        {
            if (byLetters.TryGetValue(letters, out var text)) return text;
            if (texts.Count >= Most) texts.Clear();
            text = letters.ToString();
            texts.Add(text);
            return text;
        }
    }

    /// <summary>The same as <see cref="GetFormatNumber(int)"/>.</summary>
    public static string FormatNumber(int num) => GetFormatNumber(num);

    /// <summary>
    /// <paramref name="n"/> with at most its first decimal digit (cut, not rounded) and the unit after it:
    /// "1.2K" for 1.25 and "K", "1K" for 1.05.
    /// </summary>
    public static string FromatDouble(double n, string util)
    {
        string text = n.ToString("G15", CultureInfo.InvariantCulture);
        int dot = text.IndexOf('.');
        if (dot < 0 || dot + 1 >= text.Length || text[dot + 1] == '0') return (dot < 0 ? text : text[..dot]) + util;
        return text[..dot] + "." + text[dot + 1] + util;
    }

    /// <summary>Seconds as the fixed Chinese time text: seconds, minutes, hours, or days and hours.</summary>
    public static string FormatTime(int time)
    {
        var c = CultureInfo.InvariantCulture;
        if (time < 60) return string.Format(c, "{0} 秒", time);
        if (time < 3600) return string.Format(c, "{0} 分", time / 60);
        if (time < 86400) return string.Format(c, "{0} 小时", time / 3600);
        return string.Format(c, "{0} 日  {1} 小时", time / 86400, time % 86400 / 3600);
    }

    /// <summary>
    /// The whole text as a T: for the number types a decimal number with "." as the point, surrounding blanks and a
    /// sign allowed; any other type by the general conversion.
    /// </summary>
    /// <exception cref="FormatException">The text is not a number of that type.</exception>
    public static T Parse<T>(string con)
    {
        if (typeof(T) == typeof(int)) return (T)(object)ListText.Int(con);
        if (typeof(T) == typeof(float)) return (T)(object)ListText.Float(con);
        if (typeof(T) == typeof(double)) return (T)(object)ListText.Double(con);
        return (T)Convert.ChangeType(con, typeof(T), CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The text cut at every <paramref name="split"/>, empty pieces included, each piece parsed as a T; an absent
    /// or empty text is an empty list.
    /// </summary>
    /// <exception cref="FormatException">A piece (an empty one too) is not a T.</exception>
    public static List<T> SplitData<T>(string? data, char split)
    {
        var list = new List<T>();
        if (string.IsNullOrEmpty(data)) return list;
        foreach (var piece in data.Split(split)) list.Add(Parse<T>(piece));
        return list;
    }

    public static List<int> SplitDataInt(string? data, char split) => SplitData<int>(data, split);

    public static List<float> SplitDataFloat(string? data, char split) => SplitData<float>(data, split);

    /// <summary>
    /// Pairs as two lists: the text is cut at <paramref name="spilt1"/>, each piece at <paramref name="spilt2"/>;
    /// the first part goes to list 0, the second to list 1, later parts are ignored.
    /// </summary>
    /// <exception cref="FormatException">An empty text, a piece without a second part, or a part that is not an integer.</exception>
    public static List<int>[] SplitDataArray(string data, char spilt1, char spilt2)
    {
        var result = new[] { new List<int>(), new List<int>() };
        foreach (var piece in (data ?? string.Empty).Split(spilt1))
        {
            var parts = piece.Split(spilt2);
            if (parts.Length < 2) throw new FormatException($"\"{piece}\" is not a pair joined by '{spilt2}'");
            result[0].Add(Parse<int>(parts[0]));
            result[1].Add(Parse<int>(parts[1]));
        }
        return result;
    }
}

public static partial class Utils
{
    /// <summary>Whole seconds as a time span, hh:mm:ss, with a leading day count and a point from one day on; below 0 counts as 0.</summary>
    public static string TimeSpanText(int seconds)
    {
        var span = TimeSpan.FromSeconds(Math.Max(0, seconds));
        return span.TotalDays >= 1
            ? span.ToString(@"d\.hh\:mm\:ss", CultureInfo.InvariantCulture)
            : span.ToString(@"hh\:mm\:ss", CultureInfo.InvariantCulture);
    }
}
