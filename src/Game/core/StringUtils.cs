namespace vx;

/// <summary>Ordinal text comparisons, character by character, without culture rules.</summary>
public static class StringUtils
{
    public static bool CustomEqual(string a, string b) => string.Equals(a, b, StringComparison.Ordinal);

    /// <summary>True when <paramref name="a"/> begins with the characters of <paramref name="b"/> (always for an empty one).</summary>
    public static bool CustomStartsWith(string a, string b) => a.Length >= b.Length && a.AsSpan(0, b.Length).SequenceEqual(b);

    /// <summary>True when <paramref name="a"/> ends with the characters of <paramref name="b"/> (always for an empty one).</summary>
    public static bool CustomEndsWith(string a, string b) => a.Length >= b.Length && a.AsSpan(a.Length - b.Length).SequenceEqual(b);
}
