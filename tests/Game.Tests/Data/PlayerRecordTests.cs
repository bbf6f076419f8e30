/*
 * Checks the values a new settings or player record starts with, what PlayerData.Check puts right
 * in it, and that a name outlives a restart. The PlayerData constructor reads its starting
 * currencies from the tuning table, so those tests set the tuning, call LoadTables and only then
 * create the record. The tests of the name boot the whole hub instead, as the default name depends
 * on the language.
 */
using Engine;
using vx;

namespace Game.Tests.Data;

/// <summary>The new player and settings records and the repair of every start.</summary>
public sealed class PlayerRecordTests : IDisposable
{
    private readonly DataScope scope = new();

    public void Dispose() => scope.Dispose();

    [Fact]
    public void ANewSettingsRecordHasEverythingOnAndNoLanguageYet()
    {
        var settings = new SettingData();
        Assert.True(settings.onMusic && settings.onSound && settings.onShake);
        Assert.Equal(-1, settings.language);
    }

    [Fact]
    public void ANewPlayerStartsAtTheFirstChapterWithTheStartingCurrencies()
    {
        scope.SetTuning("INIT_MONEY", "500");
        scope.SetTuning("INIT_CONTRI", "7");
        scope.SetTuning("MAX_ENERGY", "30");
        scope.SetTuning("PENT_INIT_GOLD", "100.5");
        scope.SetTuning("INIT_DIAMOND", "50");
        scope.LoadTables();

        var player = new PlayerData();

        Assert.Equal((1, 1, 1, 1, 0), (player.maxChapter, player.chapter, player.stage, player.level, player.exp));
        Assert.Equal((500, 7, 30), (player.coins, player.contribution, player.energy));
        Assert.Equal(100.5, player.petCoins);
        Assert.Equal(50.0, player.diamond);
        // A new record has never been started: Check raises this to 1, as the repair test below
        // shows.
        Assert.Equal(0, player.enterGame);
        Assert.Null(player.battleCount);
        Assert.Equal(default, player.leaveTime);
        Assert.Equal("", player.mName);
    }

    /// <summary>
    /// Text that cannot be read counts as 0 and does not throw. The comma in "1,5" is neither a
    /// decimal point nor skipped, so the result is not 1.5 or 15.
    /// </summary>
    [Theory]
    [InlineData("INIT_MONEY", "abc")]
    [InlineData("INIT_CONTRI", "")]
    [InlineData("PENT_INIT_GOLD", "1,5")]
    [InlineData("INIT_DIAMOND", "many")]
    public void AStartingValueThatDoesNotParseGivesNothing(string key, string text)
    {
        scope.SetTuning(key, text);
        scope.LoadTables();
        var player = new PlayerData();
        double value = key switch
        {
            "INIT_MONEY" => player.coins,
            "INIT_CONTRI" => player.contribution,
            "PENT_INIT_GOLD" => player.petCoins,
            _ => player.diamond,
        };
        Assert.Equal(0, value);
    }

    [Theory]
    [InlineData("INIT_MONEY")]
    [InlineData("MAX_ENERGY")]
    [InlineData("INIT_DIAMOND")]
    public void AMissingStartingValueStopsTheCreation(string key)
    {
        // A null text takes the key out of the table. Unlike unreadable text, an absent key
        // throws.
        scope.SetTuning(key, null);
        scope.LoadTables();
        Assert.Throws<KeyNotFoundException>(() => new PlayerData());
    }

    [Fact]
    public void TheRepairMakesEveryMissingCollectionAndKeepsThePresentOnes()
    {
        scope.LoadTables();
        // Both values are ones that Check must overwrite, while the dictionary below must survive
        // it.
        var player = new PlayerData { maxChapter = 0, skipTaskAdTips = false };
        var kept = new Dictionary<int, int> { [3] = 4 };
        player.taskState = kept;

        player.Check();

        Assert.Equal(1, player.enterGame);
        Assert.Equal(1, player.maxChapter);
        Assert.True(player.skipTaskAdTips);
        // The same instance has to remain, not an equal copy.
        Assert.Same(kept, player.taskState);
        // The fields are found by reflection, so a collection added to PlayerData later is covered
        // without a change here, and a failure lists the names of those left null.
        var missing = RecordFiller.StoredFields(typeof(PlayerData)).Where(f => f.FieldType.IsGenericType && f.GetValue(player) == null).Select(f => f.Name);
        Assert.Empty(missing);
    }

    /// <summary>
    /// Year 1 is the year of an unset DateTime. The limit lies between 2018 and 2019: a time in
    /// June 2018 is still replaced, one in June 2019 is kept.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(2018, true)]
    [InlineData(2019, false)]
    public void AFirstLoginTimeThatWasNeverStoredBecomesNow(int year, bool replaced)
    {
        scope.LoadTables();
        var stored = new DateTime(year, 6, 1, 0, 0, 0, DateTimeKind.Local);
        var player = new PlayerData { firstLoginTime = stored };
        player.Check();
        Assert.Equal(replaced ? scope.Clock.Now : stored, player.firstLoginTime);
    }

    [Theory]
    [InlineData(null, DataScope.DefaultName)]
    [InlineData("", DataScope.DefaultName)]
    [InlineData("Hero", "Hero")]
    public void AnEmptyNameBecomesTheLanguagesDefaultName(string? name, string expected)
    {
        var hub = scope.Boot();
        var player = hub.playerData;
        // The boot has already filled in a name, so the case is set afterwards and Check is called
        // again by hand.
        player.mName = name!;
        player.Check();
        Assert.Equal(expected, player.mName);
    }

    [Fact]
    public void ANameIsKeptAcrossStarts()
    {
        var hub = scope.Boot();
        Assert.Equal(DataScope.DefaultName, hub.playerData.mName);
        hub.playerData.mName = "Ming";
        hub.SaveData(hub.playerData);
        scope.Restart();
        Assert.Equal("Ming", scope.Boot().playerData.mName);
    }
}
