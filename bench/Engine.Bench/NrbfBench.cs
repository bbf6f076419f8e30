/*
 * Measures one object graph going out through NrbfWriter and back in through NrbfReader. Setup
 * builds record once from a seeded random source and serialises it into image; after that the
 * write benchmarks start from record and the read ones from image, so no benchmark needs another's
 * result. Write and Read hand the one shared workspace to each call, while WriteFresh and
 * ReadFresh use the overloads that take none.
 */
using BenchmarkDotNet.Attributes;
using Engine;

/// <summary>
/// Writing and reading a player-sized record with full collections through the engine's stream writer and reader:
/// the cost a save takes on the main thread and a load at start-up, in buffers used again as the game's data hub
/// does (a workspace) and in fresh ones. The setup prints the stream's size, to set against the allocated bytes.
/// </summary>
[MemoryDiagnoser]
public class NrbfBench
{
    public sealed class BenchItem
    {
        public long uid;
        public int configId;
        public int level;
        public BenchJewel? jewelData;
        public bool isEquiped;
        public int count;
    }

    public sealed class BenchJewel
    {
        public List<int> data = new(4);
        public float basicPropertyPecent;
    }

    public sealed class BenchRecord
    {
        public int enterGame;
        public double diamond;
        public string? mName;
        public DateTime leaveTime;
        public long hp;
        public bool skipTaskAdTips;
        public Dictionary<int, int>[] maps = [];
        public Dictionary<int, DateTime> taskCollectTime = new();
        public Dictionary<int, List<int>> rankNpc = new();
        public List<int>[] lists = [];
        public Dictionary<long, BenchItem> allEquipItems = new();
        public Dictionary<int, BenchItem> allChipItems = new();
    }

    private readonly NrbfWriter writer = new("Game, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null");
    private readonly NrbfWorkspace workspace = new();
    private NrbfReader reader = null!;
    private BenchRecord record = null!;
    private byte[] image = [];

    [GlobalSetup]
    public void Setup()
    {
        // The keys are runtime full names, which for a nested class join outer and inner name with
        // a plus, as in NrbfBench+BenchItem. Taking them from typeof keeps them right when a class
        // is renamed.
        reader = new NrbfReader(new Dictionary<string, Type>
        {
            [typeof(BenchRecord).FullName!] = typeof(BenchRecord),
            [typeof(BenchItem).FullName!] = typeof(BenchItem),
            [typeof(BenchJewel).FullName!] = typeof(BenchJewel),
        });
        // The fixed seed gives the same values in each run, so stream sizes and times can be
        // compared. An extra random call shifts the values drawn after it.
        var random = new Random(42);
        record = new BenchRecord
        {
            enterGame = 12,
            diamond = 1234.5,
            mName = "Player_Name",
            leaveTime = new DateTime(2024, 1, 2, 3, 4, 5, DateTimeKind.Local),
            hp = 5000,
            maps = Enumerable.Range(0, 19).Select(_ => Enumerable.Range(0, 40).ToDictionary(i => i, _ => random.Next())).ToArray(),
            lists = Enumerable.Range(0, 5).Select(_ => Enumerable.Range(0, 30).Select(_ => random.Next()).ToList()).ToArray(),
        };
        for (int i = 0; i < 40; i++)
        {
            record.taskCollectTime[i] = new DateTime(2024, 1, 1).AddHours(i);
            record.rankNpc[i] = [random.Next(), random.Next(), random.Next()];
            record.allChipItems[i] = new BenchItem { uid = random.NextInt64(), configId = i, count = i };
            var piece = new BenchItem { uid = random.NextInt64(), configId = i, level = 1 + i % 10 };
            // Holds for i = 0, 6, 12 up to 36, so 7 of the 40 pieces carry a jewel and the others
            // a null. The braces add to the list the field already made, whose capacity of 4 they
            // just fill.
            if (i % 6 == 0) piece.jewelData = new BenchJewel { basicPropertyPecent = 0.5f, data = { 1, 2, 3, 4 } };
            record.allEquipItems[piece.uid] = piece;
        }
        image = writer.Write(record);
        Console.WriteLine($"// stream: {image.Length} bytes");
    }

    [Benchmark]
    public byte[] Write() => writer.Write(record, workspace);

    [Benchmark]
    public BenchRecord Read() => (BenchRecord)reader.Read(image, typeof(BenchRecord), workspace, out _);

    [Benchmark]
    public byte[] WriteFresh() => writer.Write(record);

    [Benchmark]
    public BenchRecord ReadFresh() => reader.Read<BenchRecord>(image);
}
