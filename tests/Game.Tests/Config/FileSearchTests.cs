/*
 * Checks where ConfigMgr and FileUtils look for a file on each platform, what they log, and what
 * happens when a downloaded table is bad. Each test opens a ConfigScope, which supplies the
 * folders and collects the logs, then places copies with Put or Write and calls the loader. Tests
 * that involve the Android package set HostBridge.Current to a FakeHostBridge after the scope is
 * created and before loading. The scope must stay open until the last assertion, since paths and
 * logs are read from it.
 */
using Engine;
using vx;

namespace Game.Tests.Config;

public class FileSearchTests
{
    /// <summary>
    /// One distinct byte per place tells which copy was returned. These are not valid tables, so
    /// the search tests call LoadConfigFile, which hands back the raw bytes, and not Init.
    /// </summary>
    private static readonly byte[] Dl = { 1 }, Persistent = { 2 }, Document = { 3 }, Streaming = { 4 }, Raw = { 5 }, Package = { 6 };

    public enum Place { ConfigsDl, Persistent, Document, Streaming, Raw, Package }

    // Each case: the platform, where copies of Configs/Stage.bin lie, and which copy the search must give.
    public static IEnumerable<object?[]> SearchCases() => new[]
    {
        new object?[] { PlatformKind.Desktop, new[] { Place.ConfigsDl, Place.Document, Place.Streaming }, Dl },
        new object?[] { PlatformKind.Desktop, new[] { Place.Persistent, Place.Document, Place.Streaming }, Document },
        new object?[] { PlatformKind.Desktop, new[] { Place.Persistent, Place.Streaming }, Streaming },
        new object?[] { PlatformKind.Android, new[] { Place.ConfigsDl, Place.Persistent, Place.Package }, Dl },
        new object?[] { PlatformKind.Android, new[] { Place.Persistent, Place.Package }, Persistent },
        new object?[] { PlatformKind.Android, new[] { Place.Streaming, Place.Package }, Package },
        new object?[] { PlatformKind.IOS, new[] { Place.Persistent, Place.Raw }, Persistent },
        new object?[] { PlatformKind.IOS, new[] { Place.Raw, Place.Streaming }, Raw },
        new object?[] { PlatformKind.IOS, new[] { Place.ConfigsDl, Place.Raw }, Dl },
    };

    /// <summary>
    /// The cases fix this order: Desktop takes Configs_dl, Document, then StreamingAssets and
    /// passes over the persistent copy; Android takes Configs_dl, persistent, then the package; iOS
    /// takes Configs_dl, persistent, then Raw.
    /// </summary>
    [Theory]
    [MemberData(nameof(SearchCases))]
    public void TheFirstCopyInSearchOrderWins(PlatformKind platform, Place[] places, byte[] expected)
    {
        using var scope = new ConfigScope(platform);
        var host = new FakeHostBridge();
        HostBridge.Current = host;
        foreach (var place in places) Put(scope, host, place);

        Assert.Equal(expected, ConfigMgr.LoadConfigFile("Stage"));
        // Compares two booleans, so the line must be present when the Configs_dl copy wins and
        // absent when another one does.
        Assert.Equal(expected.SequenceEqual(Dl), scope.Logs.Contains(LogLevel.Info, "[zt] use local dl config! Stage"));
        Assert.Empty(scope.Logs.Messages(LogLevel.Error));
        // Only Android asks the package, and only when the persistent folder has no copy.
        Assert.Equal(platform == PlatformKind.Android && expected.SequenceEqual(Package), host.Calls.Count == 1);
    }

    [Fact]
    public void TheOverrideLineNamesTheTable()
    {
        using var scope = new ConfigScope(PlatformKind.Android);
        // The host may be null here because Put touches it only for Place.Package.
        Put(scope, null, Place.ConfigsDl);
        Put(scope, null, Place.Persistent);
        ConfigMgr.LoadConfigFile("Stage");
        Assert.Contains(new LogEntry(LogLevel.Info, "[zt] use local dl config! Stage"), scope.Logs.Entries);
    }

    /// <summary>
    /// The four kinds of damage are three stray bytes, a real file cut to 40 bytes, two Misc rows
    /// sharing the Key "A", and a Misc row with no Key. The last two are built as regular tables,
    /// so it is their content that must be rejected.
    /// </summary>
    public static IEnumerable<object[]> DamagedDownloads() => new[]
    {
        new object[] { "Stage", new byte[] { 1, 2, 3 } },
        new object[] { "Stage", File.ReadAllBytes(Path.Combine(ConfigScope.ShippedConfigs, "Stage.bin"))[..40] },
        new object[] { "Misc", TestBuffers.Table("MiscCfg", [TestBuffers.Row(("Id", (short)1), ("Key", "A")), TestBuffers.Row(("Id", (short)2), ("Key", "A"))]) },
        new object[] { "Misc", TestBuffers.Table("MiscCfg", [TestBuffers.Row(("Id", (short)1))]) },
    };

    /// <summary>A bad downloaded table never stops the start: the shipped one is used and the error names the bad file.</summary>
    [Theory]
    [MemberData(nameof(DamagedDownloads))]
    public void ADamagedDownloadedTableFallsBackToTheShippedOneNamingTheBadFile(string file, byte[] damaged)
    {
        using var scope = new ConfigScope();
        // The shipped files must be in place before Init, or there would be nothing to fall back
        // to.
        scope.ShipContent();
        string bad = scope.Write(scope.Paths.PersistentDataPath, $"Configs_dl/{file}.bin", damaged);
        ConfigMgr.Init();

        // The expected row count comes from loading the shipped file directly, apart from the
        // search under test.
        var shipped = ConfigFactory.CreateCfgByType(ConfigMap.Items.Single(i => i.FileName == file).RowType,
            File.ReadAllBytes(Path.Combine(ConfigScope.ShippedConfigs, file + ".bin")));
        Assert.Equal(shipped.Count, ConfigMgr.allConfig![shipped.RowType].Count);
        Assert.NotNull(ConfigMgr.dicMisc);
        var error = Assert.Single(scope.Logs.Messages(LogLevel.Error));
        // The folder name is taken from the written path, so the error must contain
        // "Configs_dl/Stage.bin" for the Stage cases, which tells the bad copy from the shipped
        // one.
        Assert.Contains(Path.GetFileName(Path.GetDirectoryName(bad)) + "/" + file + ".bin", error);
        Assert.Contains($"the shipped \"Configs/{file}.bin\" is used instead", error);
        // The override line may be logged only for a download that is really used.
        Assert.False(scope.Logs.Contains(LogLevel.Info, "[zt] use local dl config! " + file));
    }

    /// <summary>
    /// On Android the reported path is the persistent one, although the package is the last place
    /// to hold a copy: the package is reached through the host and has no file path here.
    /// </summary>
    [Theory]
    [InlineData(PlatformKind.Desktop, "app/StreamingAssets/Configs/Stage.bin")]
    [InlineData(PlatformKind.IOS, "app/Data/Raw/Configs/Stage.bin")]
    [InlineData(PlatformKind.Android, "persistent/Configs/Stage.bin")]
    public void AFileFoundNowhereIsReportedWithTheLastPathTried(PlatformKind platform, string lastPath)
    {
        using var scope = new ConfigScope(platform);
        HostBridge.Current = new FakeHostBridge();
        Assert.Null(ConfigMgr.LoadConfigFile("Stage"));
        var error = Assert.Single(scope.Logs.Messages(LogLevel.Error));
        Assert.StartsWith("SD StreamAsset NOT FIND:", error);
        // Both sides go through GetFullPath, so differences in separators or ".." parts do not
        // fail the comparison.
        Assert.Equal(Path.GetFullPath(Path.Combine(scope.Root, lastPath)), Path.GetFullPath(error["SD StreamAsset NOT FIND:".Length..]));
    }

    [Fact]
    public void AndroidWithoutAHostFindsNothingInThePackage()
    {
        using var scope = new ConfigScope(PlatformKind.Android);
        Assert.Null(FileUtils.LoadBytesFromFile("cn1.json", false));
        // This miss leaves no log entry at all, while a missing config file in the test above logs
        // one error.
        Assert.Empty(scope.Logs.Entries);
    }

    [Fact]
    public void TheHostIsAskedForThePathInsideThePackage()
    {
        using var scope = new ConfigScope(PlatformKind.Android);
        var host = new FakeHostBridge();
        HostBridge.Current = host;
        // The Chinese text makes the test fail if the bytes are decoded as anything but UTF-8.
        host.Assets["cn1.json"] = "{\"Main_Title\":\"主页\"}"u8.ToArray();

        Assert.Equal("{\"Main_Title\":\"主页\"}", FileUtils.LoadStringFromFile("cn1.json"));
        var call = Assert.Single(host.Calls);
        Assert.Equal(("com.nimbus.AndroidHelper", "getAssetBytes"), (call.ClassName, call.Method));
        // The argument is the bare name, without an "assets/" prefix. The fake looks up exactly
        // this string, so any other form would return null.
        Assert.Equal(new object?[] { "cn1.json" }, call.Args);
    }

    [Fact]
    public void TheFolderHelpersEndWithASeparator()
    {
        using var scope = new ConfigScope();
        Assert.Equal(scope.Paths.PersistentDataPath + "/", FileUtils.GetPersistentPath());
        Assert.Equal(scope.Paths.TemporaryCachePath + "/", FileUtils.GetTemporaryPath());
        // The last helper builds a jar URL from DataPath and does not use the scope's
        // StreamingAssetsPath.
        Assert.Equal("jar:file://" + scope.Paths.DataPath + "!/assets/", FileUtils.GetStreamAssetsPath());
    }

    /// <summary>
    /// Writes the marker bytes of one place to where the loader looks for them. The file name is
    /// fixed to Stage, so callers must load "Stage".
    /// </summary>
    private static void Put(ConfigScope scope, FakeHostBridge? host, Place place)
    {
        var p = scope.Paths;
        switch (place)
        {
            case Place.ConfigsDl: scope.Write(p.PersistentDataPath, "Configs_dl/Stage.bin", Dl); break;
            case Place.Persistent: scope.Write(p.PersistentDataPath, "Configs/Stage.bin", Persistent); break;
            // Document lies beside the data folder, not inside it, hence the step up with "..".
            case Place.Document: scope.Write(Path.Combine(p.DataPath, "..", "Document"), "Configs/Stage.bin", Document); break;
            case Place.Streaming: scope.Write(p.StreamingAssetsPath, "Configs/Stage.bin", Streaming); break;
            case Place.Raw: scope.Write(Path.Combine(p.DataPath, "Raw"), "Configs/Stage.bin", Raw); break;
            case Place.Package: host!.Assets["Configs/Stage.bin"] = Package; break;
        }
    }
}
