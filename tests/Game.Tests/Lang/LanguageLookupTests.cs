/*
 * Checks how Language turns an id, a row's text reference or a custom key into a finished string,
 * and what it logs when it cannot. The constructor opens a GameScope and then fills the static
 * dictionaries dicCfgLang and dicCustomLang, which the lookups read. xUnit builds a new instance
 * for each case, so a test may overwrite those statics without disturbing the next one. The tests
 * compare the returned text with scope.Logs, because an empty text can be either silent or
 * reported. The last test covers ConstString, which turns integers into strings without these
 * dictionaries.
 */
using Engine;
using Game.Tests.Common;
using vx;

namespace Game.Tests.Lang;

public sealed class LanguageLookupTests : IDisposable
{
    private readonly GameScope scope = new();

    public LanguageLookupTests()
    {
        Language.dicCfgLang = new()
        {
            [1] = "Lv.{0}",
            [2] = "{0}-{1}",
            [3] = "{0}/{1}/{2}",
            [4] = "{0} and {1}",
            [5] = "plain",
        };
        Language.dicCustomLang = new()
        {
            ["Raw"] = "Kill {0} in {1} s",
            ["One"] = "x{0}",
            ["Num"] = "{0:0.0}",
        };
    }

    public void Dispose() => scope.Dispose();

    /// <summary>
    /// Each row is a table id, the parameters and the expected text. With no parameters the pattern
    /// comes back with its placeholder intact, and a parameter that the pattern does not use is
    /// dropped without a warning.
    /// </summary>
    public static TheoryData<int, string[], string> TableTexts => new()
    {
        { 1, new string[0], "Lv.{0}" },
        { 1, new[] { "5" }, "Lv.5" },
        { 2, new[] { "a", "b" }, "a-b" },
        { 3, new[] { "a", "b", "c" }, "a/b/c" },
        { 5, new[] { "unused" }, "plain" },
    };

    [Theory]
    [MemberData(nameof(TableTexts))]
    public void ATextReferenceIsFormattedWithItsParameters(int id, string[] args, string expected)
    {
        var reference = GameScope.TextRef(id, args);
        // The accessor overload and the direct overload must give the same text from the same
        // reference.
        Assert.Equal(expected, Language.GetLang(_ => reference));
        Assert.Equal(expected, Language.GetLang(null, reference));
        Assert.Empty(scope.Logs.Entries);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-4)]
    [InlineData(999)]
    public void AnUnknownIdGivesAnEmptyTextAndAWarning(int id)
    {
        // None of the three ids is a key of dicCfgLang. Assert.Single runs over the entries of all
        // levels, so one lookup must log exactly one line.
        Assert.Equal("", Language.GetLang(_ => GameScope.TextRef(id, "x")));
        Assert.Equal(new LogEntry(LogLevel.Warning, $"Language {id} not Exist! "), Assert.Single(scope.Logs.Entries));
    }

    [Fact]
    public void AFieldWithoutAReferenceGivesAnEmptyTextSilently()
    {
        // A null reference means that the row has no text, which is normal data, unlike an id that
        // is missing from the table.
        Assert.Equal("", Language.GetLang(_ => null));
        Assert.Empty(scope.Logs.Entries);
    }

    [Fact]
    public void AnAccessorOfARowStandsForItsField()
    {
        // The default reference handed to the accessor has no buffer; the row's own reference is what counts.
        Language.MyDelegate property = lang => lang is { } l && l.ByteBuffer == null ? GameScope.TextRef(2, "x", "y") : null;
        // The accessor returns null unless it is handed a non-null reference without a buffer, and
        // a null would end as an empty text. Getting "x-y" therefore proves which value the lookup
        // passes in.
        Assert.Equal("x-y", Language.GetLang(property));
    }

    [Fact]
    public void PlaceholdersThatDoNotMatchTheArgumentsGiveTheUnformattedTextAndAWarning()
    {
        // Pattern 4 needs two arguments and gets one, as does "Raw" below. The failed formatting
        // must not throw; the warnings come in call order and name the id or the key.
        Assert.Equal("{0} and {1}", Language.GetLang(_ => GameScope.TextRef(4, "a")));
        Assert.Equal("Kill {0} in {1} s", Language.GetCustomLang("Raw", 3));
        var warnings = scope.Logs.Messages(LogLevel.Warning).ToList();
        Assert.Equal(2, warnings.Count);
        Assert.Contains("Language 4", warnings[0]);
        Assert.Contains("Raw", warnings[1]);
    }

    [Fact]
    public void CustomTextsWithNoneOneOrManyArguments()
    {
        Assert.Equal("Kill {0} in {1} s", Language.GetCustomLang("Raw"));
        Assert.Equal("x7", Language.GetCustomLang("One", 7));
        Assert.Equal("Kill 3 in 10 s", Language.GetCustomLang("Raw", 3, 10));
        // An object array is spread over the placeholders instead of filling {0} as one value. A
        // single null argument, in the next call, leaves the pattern unformatted: "x{0}", not "x".
        Assert.Equal("Kill a in b s", Language.GetCustomLang("Raw", new object[] { "a", "b" }));
        Assert.Equal("x{0}", Language.GetCustomLang("One", (object?)null));
        Assert.Empty(scope.Logs.Entries);
    }

    [Fact]
    public void NumbersInTextsUseAPointWhateverTheCulture()
    {
        // German writes 2.5 as "2,5", so the pattern {0:0.0} would show a comma if the current
        // culture were used.
        GameScope.InCulture("de-DE", () => Assert.Equal("2.5", Language.GetCustomLang("Num", 2.5)));
    }

    [Fact]
    public void AnUnknownCustomKeyGivesAnEmptyTextAndAWarning()
    {
        Assert.Equal("", Language.GetCustomLang("Nope", 1));
        Assert.Equal(new LogEntry(LogLevel.Warning, "CustomLanguage Nope not Exist! "), Assert.Single(scope.Logs.Entries));
    }

    [Fact]
    public void TableTextsByIdAreSilentAndEmptyWhenUnknownOrNotLoaded()
    {
        // Unlike GetLang, this lookup logs nothing for the missing id 6, nor for a table that is
        // null.
        Assert.Equal("plain", Language.GetLangugeCon(5));
        Assert.Equal("", Language.GetLangugeCon(6));
        Language.dicCfgLang = null;
        Assert.Equal("", Language.GetLangugeCon(5));
        Assert.Empty(scope.Logs.Entries);
    }

    [Fact]
    public void AFirstStartIsInChinese() => Assert.Equal(6, Language.GetSystemLanguage());

    /// <summary>
    /// With align set, a single digit is padded to two places, so 5 gives "05", while 100 and -3
    /// stay as they are.
    /// </summary>
    [Theory]
    [InlineData(5, false, "5")]
    [InlineData(5, true, "05")]
    [InlineData(0, false, "0")]
    [InlineData(9, true, "09")]
    [InlineData(42, false, "42")]
    [InlineData(99, false, "99")]
    [InlineData(100, true, "100")]
    [InlineData(-3, true, "-3")]
    [InlineData(-12345, false, "-12345")]
    public void SmallNumbersComeFromTheCachedTables(int num, bool align, string expected)
    {
        // Swedish culture data can use a minus sign other than the ASCII hyphen, which the
        // negative rows would reveal.
        GameScope.InCulture("sv-SE", () => Assert.Equal(expected, ConstString.GetConstStr(num, align)));
        // From 0 to 99 repeated calls must return the same string instance, not merely an equal
        // one.
        if (num is >= 0 and <= 99) Assert.Same(ConstString.GetConstStr(num, align), ConstString.GetConstStr(num, align));
    }
}
