/*
 * Checks the save format from both ends: records written by DataMgr.Serialize must come back equal
 * through DataMgr.Deserialize, and the raw stream, decoded with NrbfDecoder, must carry the
 * expected type, assembly and member names. Filled makes a seeded record, Read picks the matching
 * Deserialize, and RecordAssert compares the two graphs. Other tests take records from a booted
 * game or build them by hand. xUnit makes a new instance for each test case, so each gets its own
 * DataScope with tables loaded.
 */
using System.Formats.Nrbf;
using Engine;
using vx;

namespace Game.Tests.Data;

/// <summary>
/// Each saved record with every stored field set goes through the game's writer and back through the reader
/// (System.Formats.Nrbf underneath), and the stream names the records as the save format says.
/// </summary>
public sealed class RecordRoundTripTests : IDisposable
{
    private readonly DataScope scope = new();

    public RecordRoundTripTests() => scope.LoadTables();

    public void Dispose() => scope.Dispose();

    /// <summary>
    /// Each row is a record class name and the seed that fixes its contents. Seeds 3 to 5 and 6 to
    /// 7 are used again in TheSamplesCoverWhatTheFormatMustKeep, so a change here has to be made
    /// there as well.
    /// </summary>
    public static TheoryData<string, int> Samples() => new()
    {
        { nameof(SettingData), 1 },
        { nameof(SettingData), 2 },
        { nameof(PlayerData), 3 },
        { nameof(PlayerData), 4 },
        { nameof(PlayerData), 5 },
        { nameof(EquipData), 6 },
        { nameof(EquipData), 7 },
        { nameof(EquipItem), 8 },
        { nameof(JewelData), 9 },
    };

    /// <summary>
    /// The last arm takes any name not listed above it as JewelData, so a new sample class needs an
    /// arm here and in Read.
    /// </summary>
    private static object Filled(string type, int seed) => type switch
    {
        nameof(SettingData) => RecordFiller.Fill(new SettingData(), seed),
        nameof(PlayerData) => RecordFiller.Fill(new PlayerData(), seed),
        nameof(EquipData) => RecordFiller.Fill(new EquipData(), seed),
        nameof(EquipItem) => RecordFiller.Fill(new EquipItem(), seed),
        _ => RecordFiller.Fill(new JewelData(), seed),
    };

    [Theory]
    [MemberData(nameof(Samples))]
    public void EveryFieldComesBackExactly(string type, int seed)
    {
        var record = Filled(type, seed);
        var image = DataMgr.Serialize(record);
        RecordAssert.Same(record, Read(image, record.GetType()));
    }

    [Fact]
    public void TheSamplesCoverWhatTheFormatMustKeep()
    {
        // The round trip above is only as good as its samples: make sure they hold the hard cases.
        var players = new[] { 3, 4, 5 }.Select(s => (PlayerData)Filled(nameof(PlayerData), s)).ToArray();
        var dates = players.SelectMany(p => RecordFiller.StoredFields(typeof(PlayerData)).Where(f => f.FieldType == typeof(DateTime)).Select(f => (DateTime)f.GetValue(p)!)).ToArray();
        Assert.Contains(dates, d => d.Kind == DateTimeKind.Local);
        Assert.Contains(dates, d => d.Kind == DateTimeKind.Utc);
        var numbers = players.SelectMany(p => RecordFiller.StoredFields(typeof(PlayerData)).Where(f => f.FieldType == typeof(int)).Select(f => (int)f.GetValue(p)!)).ToArray();
        Assert.Contains(int.MinValue, numbers);
        // Apart from int.MinValue, RecordFiller draws its negative ints from -999 to -1, so this
        // asks for an ordinary negative besides the extreme one.
        Assert.Contains(numbers, n => n is < 0 and > int.MinValue);
        var collections = players.SelectMany(p => RecordFiller.StoredFields(typeof(PlayerData))
            .Where(f => f.FieldType.IsGenericType).Select(f => (System.Collections.ICollection?)f.GetValue(p))).ToArray();
        // Null, empty and longer collections are separate cases, because the round trip must not
        // turn a null one into an empty one.
        Assert.Contains(collections, c => c == null);
        Assert.Contains(collections, c => c is { Count: 0 });
        Assert.Contains(collections, c => c is { Count: > 1 });
        // The values of rankNpc are lists, so a filled one puts a collection inside a collection.
        Assert.Contains(players, p => p.rankNpc is { Count: > 0 });

        var equipment = new[] { 6, 7 }.Select(s => (EquipData)Filled(nameof(EquipData), s)).ToArray();
        var pieces = equipment.SelectMany(e => (e.allEquipItems?.Values ?? Enumerable.Empty<EquipItem>()).Concat(e.allChipItems?.Values ?? Enumerable.Empty<EquipItem>())).ToArray();
        Assert.Contains(pieces, p => p.jewelData != null && p.jewelData.Count > 0);
        Assert.Contains(pieces, p => p.jewelData == null);
    }

    [Fact]
    public void ARecordOfTheGameAsItIsPlayedComesBackExactly()
    {
        var hub = scope.Boot();
        var player = hub.playerData;
        player.leaveTime = new DateTime(2024, 3, 10, 12, 0, 0, DateTimeKind.Local);
        player.firstLoginTime = new DateTime(2024, 3, 1, 4, 0, 0, DateTimeKind.Utc);
        player.hp = -12;
        // The extra tick is 100 nanoseconds, which would be lost if dates were stored in seconds
        // or milliseconds.
        player.taskCollectTime[3] = new DateTime(2024, 3, 9, 23, 59, 59, DateTimeKind.Local).AddTicks(1);
        player.rankNpc[101] = new List<int> { -1, 0, 7 };
        player.rankNpc[102] = new List<int>();
        var equip = hub.equipData;
        var piece = new EquipItem { uid = -5, configId = 401, level = 3, isEquiped = true, jewelData = new JewelData { basicPropertyPecent = 0.87f } };
        piece.jewelData.AddProperty(101, 1);
        piece.jewelData.AddProperty(205, 4);
        equip.allEquipItems[piece.uid] = piece;
        // With -5 above and long.MaxValue here, the keys need the sign and the full range of 64
        // bits.
        equip.allEquipItems[long.MaxValue] = new EquipItem { uid = long.MaxValue, configId = 101, level = 1 };

        foreach (object record in new object[] { player, equip, hub.settingData })
            RecordAssert.Same(record, Read(DataMgr.Serialize(record), record.GetType()));
    }

    /// <summary>
    /// The lists fix the names and their order as stored, odd spellings included, so renaming or
    /// moving a stored field in these classes fails the test.
    /// </summary>
    public static TheoryData<Type, string[]> Members() => new()
    {
        { typeof(SettingData), ["onMusic", "onSound", "onShake", "language"] },
        { typeof(EquipData), ["allEquipItems", "allChipItems", "allUnlockFashion", "useFashion", "allUnlockSkin", "skinId"] },
        { typeof(EquipItem), ["uid", "configId", "level", "basicProperty", "jewelData", "isEquiped", "isNew", "isVideo", "count"] },
        { typeof(JewelData), ["data", "basicPropertyPecent"] },
    };

    [Theory]
    [MemberData(nameof(Members))]
    public void TheStreamNamesTheClassAndItsMembersInOrder(Type type, string[] members)
    {
        var record = Activator.CreateInstance(type)!;
        var root = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(DataMgr.Serialize(record)));
        Assert.Equal("vx." + type.Name, root.TypeName.FullName);
        Assert.Equal("Game, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null", root.TypeName.AssemblyName!.FullName);
        Assert.Equal(members, root.MemberNames);
    }

    [Fact]
    public void ThePlayerStreamHasTheHundredAndFourMembersOfTheRecord()
    {
        var root = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(DataMgr.Serialize(new PlayerData())));
        var names = root.MemberNames.ToArray();
        Assert.Equal(104, names.Length);
        Assert.Equal(["enterGame", "gameType", "chapter", "stage", "battleState"], names[..5]);
        Assert.Equal(["signStartDate", "signRewardState", "signRechagerRewardState", "signTotalRewrardState"], names[^4..]);
        // Positions count from zero. With the total and both ends fixed above, these three catch a
        // shift in the middle, such as one field added and another dropped while the count stays
        // 104. A missing name would give -1.
        Assert.Equal(34, Array.IndexOf(names, "leaveTime"));
        Assert.Equal(59, Array.IndexOf(names, "mName"));
        Assert.Equal(86, Array.IndexOf(names, "petCoins"));
    }

    [Fact]
    public void DatesAndNumbersAreStoredWithTheirOwnPrimitiveTypes()
    {
        var player = new PlayerData { hp = -1, diamond = -2.5, leaveTime = new DateTime(2024, 1, 2, 3, 4, 5, DateTimeKind.Local) };
        var root = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(DataMgr.Serialize(player)));
        // The typed getters fail on a member of another primitive type, so this also proves that
        // hp is stored as a 64-bit integer, though it is set from an int literal.
        Assert.Equal(-1L, root.GetInt64("hp"));
        Assert.Equal(-2.5, root.GetDouble("diamond"));
        Assert.Equal(player.leaveTime, root.GetDateTime("leaveTime"));
        // DateTime equality compares ticks alone, so the kind needs its own check.
        Assert.Equal(DateTimeKind.Local, root.GetDateTime("leaveTime").Kind);
        var jewel = new JewelData { basicPropertyPecent = 0.25f };
        var jewelRoot = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(DataMgr.Serialize(jewel)));
        Assert.Equal(0.25f, jewelRoot.GetSingle("basicPropertyPecent"));
    }

    [Fact]
    public void NotSavedFieldsAreAbsentAndRebuiltByCheck()
    {
        var hub = scope.Boot();
        var equip = hub.equipData;
        var piece = new EquipItem { uid = 77, configId = 101, level = 2, basicProperty = 40, isEquiped = true };
        equip.allEquipItems[piece.uid] = piece;
        // Check fills the derived state: the piece gets its CfgData, and the basicProperty of 40
        // on the equipped piece shows up in propAddAttack.
        equip.Check();
        Assert.NotNull(piece.CfgData);
        Assert.Equal(40, equip.propAddAttack);

        var root = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(DataMgr.Serialize(equip)));
        Assert.DoesNotContain("chipIdToEquip", root.MemberNames);
        Assert.DoesNotContain("propAddAttack", root.MemberNames);
        Assert.DoesNotContain("timeCoolDown", root.MemberNames);

        // Until Check runs on the loaded copy, its derived members hold null and 0, which shows
        // that they did not travel in the stream.
        var back = DataMgr.Deserialize<EquipData>(DataMgr.Serialize(equip));
        var loaded = back.allEquipItems[77];
        Assert.Null(loaded.CfgData);
        Assert.Null(loaded.chipData);
        Assert.Null(back.chipIdToEquip);
        Assert.Equal(0, back.propAddAttack);
        back.Check();
        // Check links the piece to the very object that this copy's allChipItems holds under the
        // piece's configId, 101, and brings propAddAttack back to 40.
        Assert.Same(back.allChipItems[101], loaded.chipData);
        Assert.Equal(101, loaded.CfgData!.Id);
        Assert.Equal(40, back.propAddAttack);
        Assert.Equal(-1000f, back.timeCoolDown);
    }

    /// <summary>
    /// Deserialize takes its type as a generic argument, so the runtime type is turned into a fixed
    /// call here; a type not listed is read as JewelData.
    /// </summary>
    private static object Read(byte[] image, Type type) => type.Name switch
    {
        nameof(SettingData) => DataMgr.Deserialize<SettingData>(image),
        nameof(PlayerData) => DataMgr.Deserialize<PlayerData>(image),
        nameof(EquipData) => DataMgr.Deserialize<EquipData>(image),
        nameof(EquipItem) => DataMgr.Deserialize<EquipItem>(image),
        _ => DataMgr.Deserialize<JewelData>(image),
    };
}
