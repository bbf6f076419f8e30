/*
 * Crosses the engine's NrbfWriter and NrbfReader with the platform's BinaryFormatter. The theories
 * run over the same set of records, from new ones to ones filled from a seed, and compare loaded
 * graphs, class descriptions and stream lengths. Two further tests cover what plain records do not
 * show: lists with spare capacity and one object reached by two paths. Everything uses the
 * look-alikes of this library, so unlike the tests on the game's real records no binder is needed.
 */
using System.Formats.Nrbf;
using System.Runtime.Serialization.Formatters.Binary;
using Engine;
using Engine.Tests.Storage;
using vx;

/// <summary>
/// The engine's writer and reader against the platform's own binary serializer, on look-alikes of the five saved
/// records: each reads what the other writes, field for field, and both describe the records with the same
/// classes and members.
/// </summary>
public sealed class SaveFormatPeerTests
{
    /// <summary>
    /// The writer puts this name into its streams, and BinaryFormatter uses it to find the classes
    /// again. Another name would make the platform's side fail to load them.
    /// </summary>
    private static readonly string Library = typeof(PlayerData).Assembly.FullName!;

    /// <summary>
    /// Maps the class names found in a stream to the types to build. A new record class has to be
    /// added here before the reader can load it.
    /// </summary>
    private static readonly NrbfReader Reader = new(new Dictionary<string, Type>
    {
        ["vx.SettingData"] = typeof(SettingData),
        ["vx.PlayerData"] = typeof(PlayerData),
        ["vx.EquipData"] = typeof(EquipData),
        ["vx.EquipItem"] = typeof(EquipItem),
        ["vx.JewelData"] = typeof(JewelData),
    });

    public static TheoryData<string, object> Records() => new()
    {
        { "new settings", new SettingData() },
        { "changed settings", new SettingData { onMusic = false, onShake = false, language = 10 } },
        { "new player", new PlayerData() },
        { "player with every field set", FilledPlayer(seed: 104) },
        { "another player", FilledPlayer(seed: 7) },
        { "new equipment", new EquipData() },
        { "equipment with pieces, chips and jewels", FilledEquipment() },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void PlatformStreamsLoadThroughTheEngineReader(string name, object record)
    {
        _ = name;
        GraphAssert.Same(record, Reader.Read(PeerStreams.PlatformWrite(record), record.GetType()));
    }

    [Theory]
    [MemberData(nameof(Records))]
    public void EngineStreamsLoadThroughThePlatformSerializer(string name, object record)
    {
        _ = name;
        GraphAssert.Same(record, PlatformRead(new NrbfWriter(Library).Write(record)));
    }

    [Theory]
    [MemberData(nameof(Records))]
    public void BothStreamsNameTheSameClassesAndMembers(string name, object record)
    {
        _ = name;
        // The descriptions are sorted sets, so the order in which classes are met does not matter,
        // while the order of members within a class does.
        Assert.Equal(PeerStreams.ClassesAndMembers(PeerStreams.PlatformWrite(record), withLibrary: false), PeerStreams.ClassesAndMembers(new NrbfWriter(Library).Write(record), withLibrary: false));
    }

    [Theory]
    [MemberData(nameof(Records))]
    public void EngineStreamsAreNoLargerThanThePlatforms(string name, object record)
    {
        int ours = new NrbfWriter(Library).Write(record).Length, theirs = PeerStreams.PlatformWrite(record).Length;
        Assert.True(ours <= theirs, $"{name}: {ours} bytes here, {theirs} from the platform's serializer");
    }

    [Fact]
    public void PlatformListsOfRecordsWithSpareCapacityLoad()
    {
        // The platform writes a list's whole backing array: spare slots as runs of nulls after the items.
        var pieces = new List<EquipItem?>(300) { FilledEquipment().allEquipItems.Values.First(), null, new EquipItem { uid = 5 } };
        // Three items in a capacity of 300 leave 297 spare slots, more than a one-byte run length
        // can count. The null at index 1 is a real item and must survive; the trailing ones must
        // not become items.
        GraphAssert.Same(pieces, Reader.Read(PeerStreams.PlatformWrite(pieces), typeof(List<EquipItem?>)));
        var emptied = FilledEquipment();
        // Removes keys 2, 4 and 6 and keeps 1, 3 and 5, so the dictionary has gaps when it is
        // written. ToArray collects the keys before the removals begin.
        foreach (var key in emptied.allChipItems.Keys.Where(k => k % 2 == 0).ToArray()) emptied.allChipItems.Remove(key);
        GraphAssert.Same(emptied, Reader.Read(PeerStreams.PlatformWrite(emptied), typeof(EquipData)));
    }

    [Fact]
    public void SharedPiecesStaySharedBothWays()
    {
        var equipment = FilledEquipment();
        var piece = equipment.allEquipItems.Values.First();
        // The same instance now sits in both dictionaries. Key 999 is free because FilledEquipment
        // only uses 1 to 6 for chips.
        equipment.allChipItems[999] = piece;

        var ours = (EquipData)Reader.Read(PeerStreams.PlatformWrite(equipment), typeof(EquipData));
        var theirs = (EquipData)PlatformRead(new NrbfWriter(Library).Write(equipment));

        // Comparing values would not notice a piece that was written twice and loaded as two equal
        // objects, so identity is checked.
        Assert.Same(ours.allEquipItems[piece.uid], ours.allChipItems[999]);
        Assert.Same(theirs.allEquipItems[piece.uid], theirs.allChipItems[999]);
    }

    private static object PlatformRead(byte[] bytes) => new BinaryFormatter().Deserialize(new MemoryStream(bytes));

    /// <summary>
    /// Sets every public field by its type, so new fields of a known type are covered without a
    /// change here. The same seed repeats the same random values.
    /// </summary>
    private static PlayerData FilledPlayer(int seed)
    {
        var random = new Random(seed);
        var player = new PlayerData();
        int n = 0;
        foreach (var field in typeof(PlayerData).GetFields())
        {
            n++;
            // The running number n picks the variant. For an int dictionary, 4 gives null, 5 an
            // empty map and 6 six entries; for an int list, 3 gives null, 4 an empty list and 5
            // six numbers. A field type without an arm throws, so it cannot go untested unnoticed.
            object? value = field.FieldType switch
            {
                var t when t == typeof(int) => random.Next(int.MinValue, int.MaxValue),
                var t when t == typeof(long) => random.NextInt64(long.MinValue, long.MaxValue),
                var t when t == typeof(double) => (random.NextDouble() - 0.5) * 1e12,
                var t when t == typeof(bool) => n % 2 == 0,
                var t when t == typeof(string) => "Player_Name 玩家 " + n,
                var t when t == typeof(DateTime) => Date(random, n),
                var t when t == typeof(Dictionary<int, int>) => n % 4 == 0 ? null : Map(random, n % 4 == 1 ? 0 : n % 9, () => random.Next(-50, 1000)),
                var t when t == typeof(Dictionary<int, DateTime>) => Map(random, 3, () => Date(random, random.Next(3))),
                var t when t == typeof(Dictionary<int, List<int>>) => Map(random, 3, () => Numbers(random, random.Next(4))),
                var t when t == typeof(List<int>) => n % 3 == 0 ? null : Numbers(random, n % 3 == 1 ? 0 : 1 + n % 6),
                _ => throw new InvalidOperationException(field.FieldType.ToString()),
            };
            field.SetValue(player, value);
        }
        return player;
    }

    /// <summary>
    /// NextInt64 excludes its upper bound, so the ticks stay in the range of DateTime. The
    /// remainder cycles through Unspecified, Utc and Local, so the kind is tested too.
    /// </summary>
    private static DateTime Date(Random random, int kind) =>
        new(random.NextInt64(DateTime.MaxValue.Ticks), (DateTimeKind)(kind % 3));

    /// <summary>
    /// Loops until there are enough distinct keys, since a repeated key only overwrites its value.
    /// Keys run from -100 to 99, so a count above 200 would never finish; the callers ask for at
    /// most 8.
    /// </summary>
    private static Dictionary<int, T> Map<T>(Random random, int count, Func<T> value)
    {
        var map = new Dictionary<int, T>();
        while (map.Count < count) map[random.Next(-100, 100)] = value();
        return map;
    }

    private static List<int> Numbers(Random random, int count) => Enumerable.Range(0, count).Select(_ => random.Next(-9, 99999)).ToList();

    private static EquipData FilledEquipment()
    {
        var equipment = new EquipData { useFashion = 3, skinId = 2 };
        equipment.allUnlockFashion.AddRange([0, 3, 5]);
        equipment.allUnlockSkin.Add(2);
        for (int id = 1; id <= 6; id++)
        {
            // The factor pushes each uid beyond the range of an int: id 2 gives -14000000002. Chip
            // uids are negative and piece uids positive, so both signs are covered.
            var chips = new EquipItem { uid = -id * 7_000_000_001L, configId = id, basicProperty = id * 5, isNew = id % 2 == 0, count = id == 6 ? -1 : id * 3 };
            equipment.allChipItems[id] = chips;
            // All six ids get chips, but only 1 to 3 go on to get a piece.
            if (id > 3) continue;
            // chipData refers to the very object stored in allChipItems, so even this plain sample
            // contains a shared reference.
            var piece = new EquipItem { uid = id * 9_000_000_001L, configId = id, level = id, basicProperty = id * 100, isEquiped = id == 1, isVideo = id == 2, chipData = chips };
            if (id == 3)
            {
                piece.jewelData = new JewelData { basicPropertyPecent = 0.87f };
                // Each entry combines two numbers in one int: 101 + 65536 is 65637, and 205 + 4 *
                // 65536 is 262349.
                piece.jewelData.Data.AddRange([101 + (1 << 16), 205 + (4 << 16)]);
            }
            // Pieces are keyed by uid and chips by id; SharedPiecesStaySharedBothWays relies on
            // this when it looks a piece up by its uid.
            equipment.allEquipItems[piece.uid] = piece;
        }
        return equipment;
    }
}
