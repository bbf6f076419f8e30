/*
 * Checks the loading and lookup of the configuration tables in ConfigMgr. A test opens a
 * ConfigScope, which empties the static store and points the paths at temporary folders, copies
 * the shipped tables in, may override or delete one file, and then calls Init. Lookups and the
 * scope's captured log are compared afterwards. The changes to the files must come before Init,
 * since a second Init loads nothing. As the store and the current runtime are static, state is
 * shared between tests unless the scope is disposed.
 */
using Engine;
using vx;

namespace Game.Tests.Config;

public class ConfigMgrTests
{
    /// <summary>
    /// The id is an object so that the caller picks its boxed type: BookCfg rows pass a short,
    /// StageCfg rows an int such as 40000, which a short can't hold.
    /// </summary>
    private static Dictionary<string, object> Id(object id) => TestBuffers.Row(("Id", id));

    /// <summary>
    /// A null key leaves the Key field out of the row altogether, which is what the "row 1 has no
    /// Key" case needs.
    /// </summary>
    private static Dictionary<string, object> Misc(short id, string? key, string para)
    {
        var row = TestBuffers.Row(("Id", id), ("Para1", para));
        if (key != null) row["Key"] = key;
        return row;
    }

    /// <summary>Puts a table file over the shipped one (the desktop's "Document" folder comes first).</summary>
    private static void Override(ConfigScope scope, string file, byte[] bytes) =>
        scope.Write(Path.Combine(scope.Paths.DataPath, "..", "Document"), $"Configs/{file}.bin", bytes);

    [Fact]
    public void InitLoadsEveryTableButLanguageAndIndexesTheTuningValues()
    {
        using var scope = new ConfigScope();
        scope.ShipContent();
        ConfigMgr.Init();

        Assert.Equal(30, ConfigMgr.allConfig!.Count);
        Assert.DoesNotContain(typeof(LanguageCfg), ConfigMgr.allConfig.Keys);
        // Equal counts mean that each Misc row has its own entry in the index, none dropped or
        // merged.
        Assert.Equal(ConfigMgr.GetConfigCount<MiscCfg>(), ConfigMgr.dicMisc!.Count);
        Assert.Equal("Start Config Init ", scope.Logs.Entries[0].Message);
        Assert.Contains(scope.Logs.Entries, e => e.Message.StartsWith("Parse config finish: ", StringComparison.Ordinal));
        Assert.Empty(scope.Logs.Messages(LogLevel.Error));
    }

    [Fact]
    public void InitTwiceLoadsOnce()
    {
        using var scope = new ConfigScope();
        scope.ShipContent();
        ConfigMgr.Init();
        var tables = ConfigMgr.allConfig;
        // With the folder gone, a second load would stop on a missing file, so the Init below can
        // pass only by keeping what it has.
        Directory.Delete(Path.Combine(scope.Paths.StreamingAssetsPath, "Configs"), true);

        ConfigMgr.Init();
        Assert.Same(tables, ConfigMgr.allConfig);
        Assert.Single(scope.Logs.Entries, e => e.Message == "Start Config Init ");
    }

    [Fact]
    public void RowsOutOfOrderComeBackSortedAndAreFoundById()
    {
        using var scope = new ConfigScope();
        scope.ShipContent();
        Override(scope, "Book", TestBuffers.Table("BookCfg", new[] { Id((short)7), Id((short)-5), Id((short)300), Id((short)0) }));
        ConfigMgr.Init();

        Assert.Equal(new[] { -5, 0, 7, 300 }, ConfigMgr.GetConfigs<BookCfg>()!.Select(b => (int)b.Id));
        Assert.Equal(new[] { -5, 0, 7, 300 }, ConfigMgr.GetConfigs(typeof(BookCfg))!.Cast<BookCfg>().Select(b => (int)b.Id));
        Assert.Equal(-5, ConfigMgr.GetConfigById<BookCfg>(-5)!.Id);
        Assert.Equal(300, ConfigMgr.GetConfigById<BookCfg>(300)!.Id);
        Assert.Null(ConfigMgr.GetConfigById<BookCfg>(8));
        // 65531 is 65536 - 5, the bits of -5 read as an unsigned 16-bit number. Matching it to row
        // -5 would mean that ids are cut to 16 bits before they are compared.
        Assert.Null(ConfigMgr.GetConfigById<BookCfg>(65531, true)); // -5 as 16 bits without the sign
        // Looking up an id that has no row is an ordinary miss: it gives null and logs neither an
        // error nor a warning.
        Assert.Empty(scope.Logs.Messages(LogLevel.Error));
        Assert.Empty(scope.Logs.Messages(LogLevel.Warning));
    }

    /// <summary>
    /// FlatBuffers gives an absent integer field its default of 0, so the row is found under id 0.
    /// </summary>
    [Fact]
    public void ARowWithoutIdIsStoredUnderZero()
    {
        using var scope = new ConfigScope();
        scope.ShipContent();
        Override(scope, "Stage", TestBuffers.Table("StageCfg", new[] { TestBuffers.Row(("Wavegold", 9)) }));
        ConfigMgr.Init();
        Assert.Equal(9, ConfigMgr.GetConfigById<StageCfg>(0)!.Wavegold);
    }

    [Fact]
    public void AFileWithoutRowListGivesAnEmptyTable()
    {
        using var scope = new ConfigScope();
        scope.ShipContent();
        // The root table has room for one field, but that field is never set: the row list is
        // absent, not a list of length 0.
        var emptyRoot = new Google.FlatBuffers.FlatBufferBuilder(16);
        emptyRoot.StartTable(1);
        emptyRoot.Finish(emptyRoot.EndTable());
        Override(scope, "Chapter", emptyRoot.SizedByteArray());
        ConfigMgr.Init();

        Assert.Equal(0, ConfigMgr.GetConfigCount<ChapterCfg>());
        Assert.Null(ConfigMgr.GetConfigById<ChapterCfg>(1));
        Assert.Empty(ConfigMgr.GetConfigs<ChapterCfg>()!);
        // An empty table still counts as loaded, so its lookups stay silent, unlike those of a
        // table that isn't loaded, which log "not exist!!".
        Assert.Empty(scope.Logs.Messages(LogLevel.Error));
    }

    [Fact]
    public void LookupsOfATableThatIsNotLoadedGiveNothing()
    {
        using var scope = new ConfigScope();
        scope.ShipContent();
        ConfigMgr.Init();

        Assert.Equal(0, ConfigMgr.GetConfigCount<LanguageCfg>());
        Assert.Null(ConfigMgr.GetConfigs<PetCfg>());
        Assert.Null(ConfigMgr.GetConfigById<LanguageCfg>(1));
        // Three lookups leave two messages, in this order: the count reports LanguageCfg, the list
        // reports PetCfg, and the later lookup by id adds none.
        Assert.Equal(new[] { "Config LanguageCfg not exist!!", "Config PetCfg not exist!!" }, scope.Logs.Messages(LogLevel.Error));
    }

    [Fact]
    public void DestroyEmptiesTheStore()
    {
        using var scope = new ConfigScope();
        scope.ShipContent();
        ConfigMgr.Init();
        ConfigMgr.Destroy();
        Assert.Equal(0, ConfigMgr.GetConfigCount<ChapterCfg>());
        Assert.Contains("Config ChapterCfg not exist!!", scope.Logs.Messages(LogLevel.Error));
    }

    // Init stops with an error that names the file; the tables before it stay, the tuning index is not built.
    public static IEnumerable<object[]> BrokenContent() => new[]
    {
        new object[] { "Book", TestBuffers.Table("BookCfg", new[] { Id((short)5), Id((short)6), Id((short)5) }), "Configs/Book.bin\" has two rows with Id 5" },
        new object[] { "Stage", TestBuffers.Table("StageCfg", new[] { Id(40000), Id(40000) }), "Configs/Stage.bin\" has two rows with Id 40000" },
        new object[] { "Misc", TestBuffers.Table("MiscCfg", new[] { Misc(1, "BOSS_TIPS", "2"), Misc(2, "BOSS_TIPS", "3") }), "the Key \"BOSS_TIPS\" is used twice" },
        new object[] { "Misc", TestBuffers.Table("MiscCfg", new[] { Misc(1, null, "2") }), "Configs/Misc.bin\": row 1 has no Key" },
        new object[] { "Skill", new byte[] { 1, 2, 3 }, "Configs/Skill.bin\" is truncated or damaged" },
    };

    /// <summary>
    /// Each case replaces one file of an otherwise complete shipped set, so the error can come from
    /// that file alone. A null dicMisc shows that Init ended before building the tuning index, even
    /// when the damaged table is Misc itself.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenContent))]
    public void BrokenContentEndsInitWithAnErrorNamingTheFile(string file, byte[] bytes, string message)
    {
        using var scope = new ConfigScope();
        scope.ShipContent();
        Override(scope, file, bytes);

        var error = Assert.Throws<InvalidDataException>(ConfigMgr.Init);
        Assert.Contains(message, error.Message);
        Assert.Null(ConfigMgr.dicMisc);
    }

    [Fact]
    public void AMissingTableFileStopsStartUpNamingTheFile()
    {
        using var scope = new ConfigScope();
        scope.ShipContent();
        // This deletes the scope's own copy; the shipped files of the build, which other tests
        // read, are left as they are.
        File.Delete(Path.Combine(scope.Paths.StreamingAssetsPath, "Configs", "Enemy.bin"));

        var error = Assert.Throws<InvalidDataException>(ConfigMgr.Init);
        Assert.Equal("Config file \"Configs/Enemy.bin\" was not found.", error.Message);
        // The log is matched by its beginning and end because the path between them holds the
        // scope's random temporary folder.
        Assert.Contains(scope.Logs.Messages(LogLevel.Error), m => m.StartsWith("SD StreamAsset NOT FIND:", StringComparison.Ordinal) && m.EndsWith("Configs/Enemy.bin", StringComparison.Ordinal));
        // The tables before it in load order were kept.
        Assert.True(ConfigMgr.GetConfigCount<DropPackCfg>() > 0);
    }
}
