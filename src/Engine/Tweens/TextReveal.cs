namespace Engine;

/// <summary>Splits a rich text into letters for typing: tags such as &lt;color=#ff0000&gt; or &lt;/b&gt; count as no letter.</summary>
internal static class TextReveal
{
    /// <summary>
    /// For n = 0 .. letters, the length of the prefix that shows n letters: up to the n-th letter and the tags right
    /// after it, so a closing tag comes with the letter it closes. Entry 0 is 0: nothing shows before the first letter.
    /// </summary>
    public static int[] PrefixEnds(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var ends = new List<int> { 0 };
        int i = 0;
        while (i < text.Length)
        {
            int tagEnd = TagEnd(text, i);
            if (tagEnd > 0)
            {
                i = tagEnd;
                if (ends.Count > 1) ends[^1] = i;
                continue;
            }
            // A surrogate pair is one letter: half of it would be a broken string.
            i += char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]) ? 2 : 1;
            ends.Add(i);
        }
        return ends.ToArray();
    }

    /// <summary>The index after a tag starting at <paramref name="i"/>, or -1 when no tag starts there ("a &lt; b" stays text).</summary>
    private static int TagEnd(string s, int i)
    {
        if (s[i] != '<') return -1;
        int j = i + 1;
        if (j < s.Length && s[j] == '/') j++;
        if (j >= s.Length || !char.IsAsciiLetter(s[j])) return -1;
        for (; j < s.Length; j++)
        {
            if (s[j] == '>') return j + 1;
            if (s[j] == '<') return -1;
        }
        return -1;
    }
}
