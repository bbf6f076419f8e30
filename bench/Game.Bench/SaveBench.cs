using System.Runtime.Serialization.Formatters.Binary;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Engine;
using vx;

namespace Game.Bench;

/// <summary>
/// Writing and reading a player record with full collections: the game's writer (the cost a save takes on the
/// main thread) and reader (a load at start-up) against the platform's binary serializer on the same record.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class SaveBench
{
    private PlayerData record = null!;
    private byte[] ours = [];
    private byte[] theirs = [];

    [GlobalSetup]
    public void Setup()
    {
        // The benchmark's own process is built without the project's switch, so it is set here.
        AppContext.SetSwitch("System.Runtime.Serialization.EnableUnsafeBinaryFormatterSerialization", true);
        var runtime = Runtime.Start();
        runtime.Paths.PersistentDataPath = Path.Combine(Path.GetTempPath(), "save-bench-" + Environment.ProcessId);
        ConfigMgr.Init();
        record = Full();
        ours = DataMgr.Serialize(record);
        theirs = PackageWrite();
        Console.WriteLine($"// player record: {ours.Length} bytes ours, {theirs.Length} bytes the package's");
    }

    [Benchmark(Baseline = true), BenchmarkCategory("Write")]
    public byte[] WriteOurs() => DataMgr.Serialize(record);

    [Benchmark, BenchmarkCategory("Write")]
    public byte[] WritePackage() => PackageWrite();

    [Benchmark(Baseline = true), BenchmarkCategory("Read")]
    public PlayerData ReadOurs() => DataMgr.Deserialize<PlayerData>(ours);

    [Benchmark, BenchmarkCategory("Read")]
    public object ReadPackage() => new BinaryFormatter().Deserialize(new MemoryStream(theirs));

    private byte[] PackageWrite()
    {
        var stream = new MemoryStream();
        new BinaryFormatter().Serialize(stream, record);
        return stream.ToArray();
    }

    /// <summary>A long-played record: every map and list holds entries, dates are set, the rivals have their draws.</summary>
    private static PlayerData Full()
    {
        var random = new Random(42);
        var p = new PlayerData();
        p.Check();
        p.mName = "Player_Name";
        p.leaveTime = new DateTime(2024, 1, 2, 3, 4, 5, DateTimeKind.Local);
        p.firstLoginTime = new DateTime(2023, 6, 1, 9, 0, 0, DateTimeKind.Local);
        foreach (var field in typeof(PlayerData).GetFields())
        {
            if (field.GetValue(p) is Dictionary<int, int> map)
                for (int i = 0; i < 40; i++) map[i] = random.Next();
            else if (field.GetValue(p) is List<int> list)
                for (int i = 0; i < 30; i++) list.Add(random.Next());
        }
        for (int i = 0; i < 40; i++)
        {
            p.taskCollectTime[i] = new DateTime(2024, 1, 1, 0, 0, 0, DateTimeKind.Local).AddHours(i);
            p.rankNpc[i] = Enumerable.Range(0, 7).Select(_ => random.Next(10)).ToList();
        }
        return p;
    }
}
