using Engine;
using Game.Tests.Harness;
using vx;

namespace Game.Tests.Data;

/// <summary>
/// What the data hub allocates to save and to load each record, against the size of the record's file: a save
/// makes the image and nothing else, a load at most twice the file's bytes, the record it builds included. The
/// records are a long-played player's: maps and lists with entries, pieces with and without jewels.
/// </summary>
public sealed class SaveAllocationTests : IDisposable
{
    private readonly DataScope scope = new();
    private readonly DataMgr hub;

    public SaveAllocationTests() => hub = scope.Boot();

    public void Dispose() => scope.Dispose();

    public static TheoryData<string> Records() => [nameof(PlayerData), nameof(EquipData), nameof(SettingData)];

    [Theory]
    [MemberData(nameof(Records))]
    public void ASaveAllocatesOnlyTheImage(string name)
    {
        var record = Played(name);
        byte[] image = [];

        long allocated = SteadyAllocation.Bytes(() => image = hub.Image(record));

        Assert.Equal(DataMgr.Serialize(record), image);
        Assert.True(allocated <= ArrayBytes(image.Length), $"{name}: a save of a {image.Length}-byte file allocated {allocated} bytes");
    }

    [Theory]
    [MemberData(nameof(Records))]
    public void ALoadAllocatesAtMostTwiceTheFile(string name)
    {
        var record = Played(name);
        var image = hub.Image(record);
        Func<object> load = name switch
        {
            nameof(PlayerData) => () => hub.ReadImage<PlayerData>(image),
            nameof(EquipData) => () => hub.ReadImage<EquipData>(image),
            _ => () => hub.ReadImage<SettingData>(image),
        };
        object? read = null;

        long allocated = SteadyAllocation.Bytes(() => read = load());

        RecordAssert.Same(record, read!);
        Assert.True(allocated <= 2L * image.Length, $"{name}: a load of a {image.Length}-byte file allocated {allocated} bytes");
    }

    /// <summary>What a byte array of <paramref name="length"/> takes on the heap: its header and its bytes, in whole words.</summary>
    private static long ArrayBytes(int length) => (3 * IntPtr.Size + length + IntPtr.Size - 1) / IntPtr.Size * IntPtr.Size;

    private object Played(string name)
    {
        var random = new Random(7);
        switch (name)
        {
            case nameof(PlayerData):
            {
                var p = hub.playerData;
                p.mName = "Player_Name 玩家";
                p.chapter = p.maxChapter = 4;
                foreach (var map in new[] { p.battleCount, p.battleSuccessCount, p.taskState, p.taskTimer, p.taskCollectNum, p.trainGrade, p.newUserState, p.petGrid, p.petBuyTimes, p.signRewardState })
                    for (int i = 0; i < 12; i++) map[100 + i] = random.Next(1000);
                for (int i = 0; i < 6; i++) p.taskCollectTime[i] = new DateTime(2024, 3, 10, 12, 0, 0, DateTimeKind.Local).AddMinutes(i);
                for (int i = 0; i < 8; i++) p.rankNpc[i] = [random.Next(10), random.Next(10), random.Next(10)];
                p.skillWeapIds.AddRange([101, 102, 103]);
                p.shopFieldsIds.AddRange([1, 2, 3, 4, 5, 6]);
                p.shopFieldsState.AddRange([0, 1, 0, 1, 0, 1]);
                return p;
            }
            case nameof(EquipData):
            {
                var e = hub.equipData;
                for (int i = 0; i < 24; i++)
                {
                    var piece = new EquipItem { uid = 1000 + i, configId = 101 + i % 6, level = 1 + i % 9, basicProperty = 10 * i, isEquiped = i < 4 };
                    if (i % 4 == 0)
                    {
                        piece.jewelData = new JewelData { basicPropertyPecent = 0.87f };
                        piece.jewelData.AddProperty(101, 1 + i % 3);
                    }
                    e.allEquipItems[piece.uid] = piece;
                }
                for (int i = 0; i < 12; i++) e.allChipItems[201 + i] = new EquipItem { configId = 201 + i, count = 1 + i };
                return e;
            }
            default:
                return hub.settingData;
        }
    }
}
