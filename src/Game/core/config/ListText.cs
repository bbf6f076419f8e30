using System.Globalization;

namespace vx;

/// <summary>
/// Number and list texts of the tables: decimal numbers with "." as the point, surrounding blanks and a sign
/// allowed; lists cut at a separator with empty pieces kept, so "1;2;" fails on its last piece. An absent or
/// empty text is an empty list.
/// </summary>
public static class ListText
{
    /// <exception cref="FormatException">The text is not an integer.</exception>
    public static int Int(string? text)
    {
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value)) return value;
        throw new FormatException($"\"{text}\" is not an integer");
    }

    /// <exception cref="FormatException">The text is not a decimal number.</exception>
    public static float Float(string? text)
    {
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value)) return value;
        throw new FormatException($"\"{text}\" is not a decimal number");
    }

    /// <exception cref="FormatException">The text is not a decimal number.</exception>
    public static double Double(string? text)
    {
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double value)) return value;
        throw new FormatException($"\"{text}\" is not a decimal number");
    }

    public static bool TryInt(string? text, out int value) => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    public static bool TryDouble(string? text, out double value) => double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value);

    /// <exception cref="FormatException">A piece is not an integer.</exception>
    public static List<int> Ints(string? text, char split = ';')
    {
        var list = new List<int>();
        if (string.IsNullOrEmpty(text)) return list;
        foreach (var piece in text.Split(split)) list.Add(Int(piece));
        return list;
    }

    /// <exception cref="FormatException">A piece is not a decimal number.</exception>
    public static List<float> Floats(string? text, char split = ';')
    {
        var list = new List<float>();
        if (string.IsNullOrEmpty(text)) return list;
        foreach (var piece in text.Split(split)) list.Add(Float(piece));
        return list;
    }
}
