/*
 * Replaces the Misc table with chosen key and text rows, loads the configuration and checks how
 * the typed readers of Tuning turn that text into numbers and lists. Strict readers throw on text
 * they can't parse, the OrZero readers give 0, and a key without a row fails when it is read, not
 * at loading. The last tests turn to the key list itself and to the shipped values.
 */
using vx;

namespace Game.Tests.Config;

public class TuningTests
{
    /// <summary>Loads the shipped tables with the Misc table replaced by the given key/value rows.</summary>
    private static ConfigScope WithMisc(params (string Key, string Value)[] values)
    {
        // The caller owns the returned scope and disposes it at the end of its test.
        var scope = new ConfigScope();
        scope.ShipContent();
        // Ids count up from 1 in argument order. The cast to short is needed because the table
        // writer unboxes the value as exactly that type.
        var rows = values.Select((v, i) => TestBuffers.Row(("Id", (short)(i + 1)), ("Key", v.Key), ("Para1", v.Value)));
        // Must come after ShipContent, which would otherwise put the shipped Misc table back, and
        // before Init, which loads what lies on disk.
        scope.Write(Path.Combine(scope.Paths.DataPath, "..", "Document"), "Configs/Misc.bin", TestBuffers.Table("MiscCfg", rows));
        ConfigMgr.Init();
        return scope;
    }

    /// <summary>
    /// A null asInt means that Int must throw. Spaces around the number and a sign are accepted,
    /// while "1.5" is refused whole, giving 0 and not 1.
    /// </summary>
    [Theory]
    [InlineData("250", 250, 250)]
    [InlineData(" -7 ", -7, -7)]
    [InlineData("12a", null, 0)]
    [InlineData("1.5", null, 0)]
    [InlineData("", null, 0)]
    public void IntegersParseStrictlyOrAsZero(string text, int? asInt, int asIntOrZero)
    {
        using var scope = WithMisc(("INIT_MONEY", text));
        Assert.Equal(asIntOrZero, Tuning.INIT_MONEY.IntOrZero());
        if (asInt is int value) Assert.Equal(value, Tuning.INIT_MONEY.Int());
        else Assert.Contains("\"INIT_MONEY\"", Assert.Throws<FormatException>(() => Tuning.INIT_MONEY.Int()).Message);
    }

    /// <summary>
    /// "2,5" must fail: a parser that allows group separators would read it as 25.
    /// </summary>
    [Theory]
    [InlineData("2.5", 2.5)]
    [InlineData("3", 3.0)]
    [InlineData("x", null)]
    [InlineData("2,5", null)]
    public void DecimalsUseThePoint(string text, double? expected)
    {
        // The same text goes under two keys, one read strictly and one leniently.
        using var scope = WithMisc(("BOSS_TIPS", text), ("INIT_DIAMOND", text));
        if (expected is double value)
        {
            Assert.Equal((float)value, Tuning.BOSS_TIPS.Float());
            Assert.Equal(value, Tuning.INIT_DIAMOND.DoubleOrZero());
        }
        else
        {
            Assert.Throws<FormatException>(() => Tuning.BOSS_TIPS.Float());
            Assert.Equal(0, Tuning.INIT_DIAMOND.DoubleOrZero());
        }
    }

    [Fact]
    public void AListShorterThanItsReaderNeedsFailsOnlyAtTheMissingItem()
    {
        using var scope = WithMisc(("Pet_2", "3;2;2;3"), ("VIDEO_MISSION_TYP1", "2;30.5;600"), ("Pet_6", ""));
        var gift = Tuning.Pet_2.IntList();
        // Four items were given, so index 3 is the last and index 4 the first to throw; parsing
        // the list does not check its length.
        Assert.Equal(3, gift[3]);
        Assert.Throws<ArgumentOutOfRangeException>(() => gift[4]);
        Assert.Equal(new[] { 2f, 30.5f, 600f }, Tuning.VIDEO_MISSION_TYP1.FloatList());
        Assert.Empty(Tuning.Pet_6.IntList());
    }

    [Fact]
    public void AListWithAnEmptyPieceFails()
    {
        // The closing semicolon leaves an empty third piece, which is an error, whereas a wholly
        // empty text gives an empty list.
        using var scope = WithMisc(("Pet_3", "1;2;"));
        Assert.Throws<FormatException>(() => Tuning.Pet_3.IntList());
    }

    [Fact]
    public void AMissingKeyStopsTheReaderWithItsName()
    {
        // Misc does load here, only without the key that is read.
        using var scope = WithMisc(("BOSS_TIPS", "2"));
        var error = Assert.Throws<KeyNotFoundException>(() => Tuning.Hangup_TimeScale.Float());
        Assert.Contains("\"Hangup_TimeScale\"", error.Message);
    }

    [Fact]
    public void KeysAreComparedExactly()
    {
        using var scope = WithMisc(("boss_tips", "2"));
        Assert.Throws<KeyNotFoundException>(() => Tuning.BOSS_TIPS.Text());
    }

    [Fact]
    public void CoinPacksAreOptional()
    {
        using var scope = WithMisc(("Cash_1", "10000;50"), ("Cash_3", "150000;500"));
        Assert.True(Tuning.Cash(1).TryIntList(out var first));
        Assert.Equal(new[] { 10000, 50 }, first);
        // A missing pack gives false and an empty list instead of an exception, and the gap at 2
        // does not hide pack 3.
        Assert.False(Tuning.Cash(2).TryIntList(out var second));
        Assert.Empty(second);
        Assert.True(Tuning.Cash(3).TryIntList(out var third));
        Assert.Equal(new[] { 150000, 500 }, third);
    }

    [Fact]
    public void EveryKeyIsListedOnce()
    {
        var keys = Tuning.All.Select(k => k.Key).ToList();
        Assert.Equal(keys.Count, keys.Distinct().Count());
        // Changes with each key added or removed.
        Assert.Equal(51, keys.Count);
        // Coin packs may be missing, so they stay out of All, whose keys the next test expects to
        // find in the shipped table.
        Assert.DoesNotContain(keys, k => k.StartsWith(Tuning.CashPrefix, StringComparison.Ordinal));
    }

    // The shipped values read in the form each key's readers use.
    [Fact]
    public void TheShippedValuesReadInTheirForms()
    {
        using var scope = new ConfigScope();
        scope.ShipContent();
        ConfigMgr.Init();
        foreach (var key in Tuning.All)
        {
            switch (key.Form)
            {
                // No assertion is needed, as a strict reader throws on bad text.
                case TuningForm.Int: key.Int(); break;
                // Bad text would quietly become 0, so the strict parse beside it makes it fail.
                case TuningForm.IntOrZero: Assert.Equal(int.Parse(key.Text()), key.IntOrZero()); break;
                case TuningForm.Float: key.Float(); break;
                case TuningForm.DoubleOrZero: Assert.Equal(double.Parse(key.Text(), System.Globalization.CultureInfo.InvariantCulture), key.DoubleOrZero()); break;
                // Empty text reads as an empty list, so at least one item is asked for even where
                // Items is 0.
                case TuningForm.IntList: Assert.True(key.IntList().Count >= Math.Max(1, key.Items), key.Key); break;
                case TuningForm.FloatList: Assert.True(key.FloatList().Count >= key.Items, key.Key); break;
            }
        }
        Assert.Equal(1, Tuning.Init_Weapon.Int());
        // The starting weapon's number must also be the Id of a row in the weapon table.
        Assert.NotNull(ConfigMgr.GetConfigById<WeaponCfg>(Tuning.Init_Weapon.Int()));
    }
}
