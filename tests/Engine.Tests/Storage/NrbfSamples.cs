/*
 * Builds the object graphs that storage tests write and read back. Samples.Full makes one
 * SampleRecord with extreme values, nulls, empty collections, shared items and a cycle, taking its
 * items from Item. Writer and Reader give the matching pair: the writer is made with the Library
 * name, the reader with the Classes map from full type names to types. Some fields start at values
 * other than their type's default, so a test can tell a stored value from an untouched one.
 */
namespace Engine.Tests.Storage;

// Look-alikes of the save records' shapes: every member type and collection the records use, plus the other
// primitives and arrays the writer supports.

public sealed class SampleJewel
{
    /// <summary>
    /// Data has no setter, so callers can fill this list but not replace it. Item adds two values
    /// to the capacity of 4, which leaves the backing array longer than the count.
    /// </summary>
    private List<int> data = new(4);
    public float basicPropertyPecent;

    public List<int> Data => data;
}

public sealed class SampleItem
{
    public long uid;
    public int configId;
    public int level;
    public SampleJewel? jewelData;
    public bool isEquiped;
    [NonSerialized] public SampleItem? chipData;
    [NonSerialized] public Version? cfgData; // not a storable type: must never be looked at
    /// <summary>
    /// Item sets 0 over this start value, so a stored 0 can be told from a member that was never
    /// assigned.
    /// </summary>
    public int count = -1;
}

public sealed class SampleRecord
{
    public int enterGame;
    public double diamond;
    public long hp;
    public float scale;
    public bool skipTaskAdTips;
    public string? mName;
    public string? emptyName;
    public DateTime leaveTime;
    public DateTime firstLoginTime;
    public DateTime towerTime;
    public byte b;
    public sbyte sb;
    public short s16;
    public ushort u16;
    public uint u32;
    public ulong u64;
    public TimeSpan span;
    public Dictionary<int, int> battleCount = new();
    public Dictionary<int, int> usedSmithNums = new(8);
    public Dictionary<int, int>? taskState;
    public Dictionary<int, DateTime> taskCollectTime = new();
    public Dictionary<int, List<int>> rankNpc = new();
    public Dictionary<long, SampleItem> allEquipItems = new();
    public Dictionary<int, SampleItem> allChipItems = new(40);
    public List<int> skillWeapIds = new();
    public List<int>? usedCodeType;
    public List<string?> names = new();
    public List<SampleItem?> items = new();
    public int[] grid = Array.Empty<int>();
    public byte[]? blob;
    public string?[]? texts;
    public object?[]? misc;
    public SampleItem?[]? slots;
    public SampleItem? favourite;
    public SampleItem? none;
    public SampleRecord? self;
    /// <summary>
    /// Full sets 5 here, so a 5 after a round trip would show that the excluded field was stored.
    /// </summary>
    [NonSerialized] public int derived = 99;
}

public sealed class SampleSettings
{
    public bool onMusic = true;
    public bool onSound = true;
    public bool onShake = true;
    public int language = -1;
}

public static class Samples
{
    public const string Library = "Game, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";

    public static readonly IReadOnlyDictionary<string, Type> Classes = new Dictionary<string, Type>
    {
        [typeof(SampleRecord).FullName!] = typeof(SampleRecord),
        [typeof(SampleItem).FullName!] = typeof(SampleItem),
        [typeof(SampleJewel).FullName!] = typeof(SampleJewel),
        [typeof(SampleSettings).FullName!] = typeof(SampleSettings),
    };

    public static NrbfWriter Writer() => new(Library);

    public static NrbfReader Reader(NrbfLimits? limits = null) => new(Classes, limits);

    public static SampleItem Item(long uid, int configId, bool jewel)
    {
        // The level wraps at 7: configId 1001 and 2002 both give 0, while 1 to 5 give themselves.
        // An even uid, negative ones included, makes the item equipped.
        var item = new SampleItem { uid = uid, configId = configId, level = configId % 7, isEquiped = uid % 2 == 0, count = 0 };
        if (jewel)
        {
            item.jewelData = new SampleJewel { basicPropertyPecent = 0.73f };
            // 2 << 16 is 131072, so the stored value is 131173, too large for 16 bits.
            item.jewelData.Data.Add(101 + (2 << 16));
            item.jewelData.Data.Add(-5);
        }
        return item;
    }

    /// <summary>A record with every member filled, negative values, three kinds of dates and shared objects.</summary>
    public static SampleRecord Full()
    {
        // This uid is outside the int range, so cutting it to 32 bits would change it.
        var sword = Item(-8_000_000_000L, 1001, jewel: true);
        var hat = Item(42, 2002, jewel: false);
        // 02:30 on 31 March 2024 is skipped by clocks on Central European time, so a leaveTime
        // converted by way of UTC could come back shifted there. In misc, 7 and 7L are boxed as
        // different types, so the type has to be restored along with the number.
        var record = new SampleRecord
        {
            enterGame = -3,
            diamond = -1234.5625,
            hp = long.MinValue,
            scale = -0.1f,
            skipTaskAdTips = true,
            mName = "Player_Name 玩家 ✓",
            emptyName = "",
            leaveTime = new DateTime(2024, 3, 31, 2, 30, 0, DateTimeKind.Local),
            firstLoginTime = new DateTime(2019, 12, 31, 23, 59, 59, 999, DateTimeKind.Utc).AddTicks(1234),
            towerTime = DateTime.MinValue,
            b = 255,
            sb = -128,
            s16 = short.MinValue,
            u16 = ushort.MaxValue,
            u32 = uint.MaxValue,
            u64 = ulong.MaxValue,
            span = TimeSpan.FromTicks(-98765),
            taskState = new Dictionary<int, int> { [-1] = int.MinValue, [7] = int.MaxValue },
            usedCodeType = null,
            grid = [0, -1, int.MaxValue],
            blob = [0, 1, 2, 254, 255],
            texts = ["a", null, "a", ""],
            misc = [7, "seven", null, 7L, 7.5, true, hat, new DateTime(2001, 2, 3, 4, 5, 6, DateTimeKind.Utc)],
            slots = [null, null, sword, null],
            favourite = sword,
        };
        record.battleCount[1] = 3;
        record.battleCount[-2] = -4;
        record.taskCollectTime[5] = new DateTime(2023, 7, 1, 0, 0, 0, DateTimeKind.Local);
        record.taskCollectTime[6] = new DateTime(2023, 7, 2, 12, 0, 0, DateTimeKind.Unspecified);
        record.rankNpc[1] = [10, 20, 30];
        record.rankNpc[2] = [];
        record.allEquipItems[sword.uid] = sword;
        record.allEquipItems[hat.uid] = hat;
        for (int id = 1; id <= 5; id++) record.allChipItems[id] = Item(id * 1000L, id, jewel: false);
        record.skillWeapIds.AddRange([3, -3, 0]);
        record.names.AddRange(["x", null, "y"]);
        // hat appears twice here, and sword is also in slots, favourite and allEquipItems, so a
        // round trip that made equal copies would lose the sharing.
        record.items.AddRange([hat, null, sword, hat]);
        // The record refers to itself: code that followed references without remembering visited
        // objects would never finish.
        record.self = record;
        record.derived = 5;
        return record;
    }
}
