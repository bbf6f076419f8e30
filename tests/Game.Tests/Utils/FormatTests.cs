/*
 * Pins how the Utils helpers turn numbers and durations into text, and how they read numbers and
 * separated lists back. The number, duration and parsing checks run inside GameScope.InCulture, so
 * a helper that picks up the decimal comma of the current culture fails there. The list-splitting
 * and refusal tests run in whatever culture the test thread has. Malformed text must throw
 * FormatException and not turn into a default value.
 */
using vx;

namespace Game.Tests.Common;

public sealed class FormatTests
{
    /// <summary>
    /// The three named cultures write a decimal comma, and Swedish culture data may use a minus
    /// sign other than the ASCII hyphen, so both "1.1K" and "-7" can reveal a culture leak.
    /// </summary>
    public static readonly string[] Cultures = { "", "de-DE", "fr-FR", "sv-SE" };

    /// <summary>
    /// Digits are cut, not rounded: 1999 gives 1.9K. A first decimal of zero is dropped, so 1099
    /// gives 1K. From 1e15 the units are letter pairs, one step per factor of 1000: 1e33 is six
    /// steps after aa, hence gg, and 2.5e34 is 25 of them.
    /// </summary>
    public static TheoryData<double, string> Numbers => new()
    {
        { 0, "0" },
        { 7, "7" },
        { 999, "999" },
        { 999.99, "999" },
        { 1000, "1K" },
        { 1050, "1K" },
        { 1099, "1K" },
        { 1100, "1.1K" },
        { 1250, "1.2K" },
        { 1999, "1.9K" },
        { 1_000_000, "1M" },
        { 123_456_789, "123.4M" },
        { 2_147_483_647, "2.1B" },
        { 1e12, "1T" },
        { 1e15, "1aa" },
        { 1e33, "1gg" },
        { 2.5e34, "25gg" },
        { -0.5, "0" },
        { -7, "-7" },
        { -999, "-999" },
        { -1000, "-1000" },                      // negative values are never abbreviated
        { -5000, "-5000" },
        { -123_456_789, "-123456789" },
        { int.MinValue, "-2147483648" },
        { -1e12, "-1000000000000" },             // beyond the int range: whole, not wrapped
    };

    [Theory]
    [MemberData(nameof(Numbers))]
    public void NumbersAreAbbreviatedWithOneCutDigitAndAPointInEveryCulture(double num, string expected)
    {
        foreach (var culture in Cultures)
        {
            GameScope.InCulture(culture, () =>
            {
                Assert.Equal(expected, Utils.GetFormatNumber(num));
                // The int overloads are compared only for whole values strictly inside the int
                // range. Both int limits are left out here, as the absolute value of int.MinValue
                // is 2147483648, and are checked through the double and long calls.
                if (num == Math.Floor(num) && Math.Abs(num) < int.MaxValue)
                {
                    Assert.Equal(expected, Utils.GetFormatNumber((int)num));
                    Assert.Equal(expected, Utils.FormatNumber((int)num));
                }
                // 1e33 and 2.5e34 do not fit a long, so they are checked as double only.
                if (num == Math.Floor(num) && Math.Abs(num) < long.MaxValue) Assert.Equal(expected, Utils.GetFormatNumber((long)num));
            });
        }
    }

    [Theory]
    [InlineData(1.25, "K", "1.2K")]
    [InlineData(1.05, "K", "1K")]
    [InlineData(3, "M", "3M")]
    [InlineData(12.97, "aa", "12.9aa")]
    public void FromatDoubleKeepsTheFirstDecimalDigitUnlessItIsZero(double n, string unit, string expected) =>
        GameScope.InCulture("de-DE", () => Assert.Equal(expected, Utils.FromatDouble(n, unit)));

    /// <summary>
    /// Below one day only the largest unit is shown and the rest is cut: 3599 s is 59 minutes. From
    /// 86400 s on, days and hours appear: 200000 - 2 * 86400 = 27200 s, which is 7 whole hours.
    /// </summary>
    [Theory]
    [InlineData(0, "0 秒")]
    [InlineData(59, "59 秒")]
    [InlineData(60, "1 分")]
    [InlineData(3599, "59 分")]
    [InlineData(3600, "1 小时")]
    [InlineData(86399, "23 小时")]
    [InlineData(86400, "1 日  0 小时")]
    [InlineData(90000, "1 日  1 小时")]
    [InlineData(200000, "2 日  7 小时")]
    public void TimesAreFixedChineseTexts(int seconds, string expected) =>
        GameScope.InCulture("de-DE", () => Assert.Equal(expected, Utils.FormatTime(seconds)));

    [Fact]
    public void TextsParseWithAPointWhateverTheCulture()
    {
        foreach (var culture in Cultures)
        {
            GameScope.InCulture(culture, () =>
            {
                // Surrounding spaces are accepted for an integer.
                Assert.Equal(12, Utils.Parse<int>(" 12 "));
                Assert.Equal(-3, Utils.Parse<int>("-3"));
                Assert.Equal(1.5f, Utils.Parse<float>("1.5"));
                Assert.Equal(0.25, Utils.Parse<double>("+0.25"));
                Assert.Equal("text", Utils.Parse<string>("text"));
                Assert.Equal(new List<float> { 1.5f, 2f }, Utils.SplitDataFloat("1.5;2", ';'));
            });
        }
    }

    /// <summary>
    /// "1.5" parses as a float but not as an int, and an empty text throws too; it does not count
    /// as zero.
    /// </summary>
    [Theory]
    [InlineData("1,5")]
    [InlineData("1.5")]
    [InlineData("")]
    [InlineData("x")]
    public void ATextThatIsNoIntegerStopsTheCaller(string text) => Assert.Throws<FormatException>(() => Utils.Parse<int>(text));

    /// <summary>
    /// Null and empty texts mean an empty list, while an empty piece inside a text throws, as the
    /// next test shows.
    /// </summary>
    [Theory]
    [InlineData(null, new int[0])]
    [InlineData("", new int[0])]
    [InlineData("3;5;8", new[] { 3, 5, 8 })]
    [InlineData("-1", new[] { -1 })]
    public void SplitDataIntCutsAtTheSeparator(string? text, int[] expected) => Assert.Equal(expected, Utils.SplitDataInt(text, ';'));

    [Theory]
    [InlineData("1;2;")]
    [InlineData(";1")]
    [InlineData("1,2")]
    public void AnEmptyOrBadPieceStopsTheCaller(string text) => Assert.Throws<FormatException>(() => Utils.SplitDataInt(text, ';'));

    [Fact]
    public void SplitDataArrayGivesTheFirstAndSecondPartsAsTwoLists()
    {
        // The lists are columns, not rows: first parts go to lists[0], second parts to lists[1].
        // The third part, 99, is ignored.
        var lists = Utils.SplitDataArray("1,10;2,20,99", ';', ',');
        Assert.Equal(new[] { 1, 2 }, lists[0]);
        Assert.Equal(new[] { 10, 20 }, lists[1]);
    }

    /// <summary>
    /// Unlike SplitDataInt, an empty text is refused here, because its single piece has no second
    /// part.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("1,10;2")]
    [InlineData("1,x")]
    public void SplitDataArrayRefusesEmptyTextsAndHalfPairs(string text) =>
        Assert.Throws<FormatException>(() => Utils.SplitDataArray(text, ';', ','));
}
