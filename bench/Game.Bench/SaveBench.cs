using System.Runtime.Serialization.Formatters.Binary;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Engine;
using Play;
using vx;

namespace Game.Bench;

/// <summary>
/// Writing and reading each shipped record as a player has it after three chapters (played here by the host
/// program, seed 1): the data hub's writer (the cost a save takes on the main thread) and reader (a load at start-up)
/// against the platform's binary serializer on the same record. The table shows each stream's size (the file's; for
/// the package's rows its own stream) beside what was allocated, and their ratio: a save should allocate at most its
/// file's size, a load at most twice it. The write rows write the record read from the file, whose image is a few
/// bytes smaller (maps that emptied out come back without a table), and are set against that image.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory, BenchmarkLogicalGroupRule.ByParams)]
[CategoriesColumn]
[Config(typeof(SizeColumns))]
public class SaveBench
{
    public const string Player = nameof(PlayerData), Equipment = nameof(EquipData), Settings = nameof(SettingData);

    [Params(Player, Equipment, Settings)]
    public string Record { get; set; } = Player;

    private DataMgr hub = null!;
    private object record = null!;
    private byte[] ours = [];
    private byte[] theirs = [];
    private Func<object> read = null!;

    [GlobalSetup]
    public void Setup()
    {
        // The benchmark's own process is built without the project's switch, so it is set here.
        AppContext.SetSwitch("System.Runtime.Serialization.EnableUnsafeBinaryFormatterSerialization", true);
        ours = PlayedSaves.Read()[Record];
        var runtime = GameServices.SetUp(Runtime.Start());
        runtime.Paths.PersistentDataPath = Path.Combine(Path.GetTempPath(), "save-bench-" + Environment.ProcessId);
        ConfigMgr.Init();
        hub = DataMgr.Instance;
        read = Record switch
        {
            Player => () => hub.ReadImage<PlayerData>(ours),
            Equipment => () => hub.ReadImage<EquipData>(ours),
            _ => () => hub.ReadImage<SettingData>(ours),
        };
        record = read();
        theirs = PackageWrite();
        Console.WriteLine($"// {Record}: {ours.Length} bytes ours, {theirs.Length} bytes the package's");
    }

    [Benchmark(Baseline = true), BenchmarkCategory("Write")]
    public byte[] WriteOurs() => hub.Image(record);

    [Benchmark, BenchmarkCategory("Write")]
    public byte[] WritePackage() => PackageWrite();

    [Benchmark(Baseline = true), BenchmarkCategory("Read")]
    public object ReadOurs() => read();

    [Benchmark, BenchmarkCategory("Read")]
    public object ReadPackage() => new BinaryFormatter().Deserialize(new MemoryStream(theirs));

    private byte[] PackageWrite()
    {
        var stream = new MemoryStream();
        new BinaryFormatter().Serialize(stream, record);
        return stream.ToArray();
    }

    /// <summary>The stream sizes of the played records (the package's stream for its rows) and allocation over size.</summary>
    private sealed class SizeColumns : ManualConfig
    {
        public SizeColumns()
        {
            var sizes = new Lazy<Dictionary<string, (int File, int Written, int Theirs)>>(Sizes);
            AddColumn(
                new SizeColumn("File", "bytes of the stream written or read", (c, _) => Size(sizes.Value, c)),
                new SizeColumn("Alloc/File", "bytes allocated per byte of the stream", (c, s) =>
                    s[c]?.GcStats.GetBytesAllocatedPerOperation(c) is long allocated ? (double)allocated / Size(sizes.Value, c) : null));
        }

        private static double Size(Dictionary<string, (int File, int Written, int Theirs)> sizes, BenchmarkCase c)
        {
            var (file, written, theirs) = sizes[(string)c.Parameters["Record"]];
            string method = c.Descriptor.WorkloadMethod.Name;
            if (method.EndsWith("Package", StringComparison.Ordinal)) return theirs;
            return method == nameof(WriteOurs) ? written : file;
        }

        private static Dictionary<string, (int, int, int)> Sizes()
        {
            var result = new Dictionary<string, (int, int, int)>();
            foreach (var name in new[] { Player, Equipment, Settings })
            {
                var bench = new SaveBench { Record = name };
                bench.Setup();
                result[name] = (bench.ours.Length, bench.WriteOurs().Length, bench.theirs.Length);
            }
            return result;
        }
    }

    private sealed class SizeColumn(string name, string legend, Func<BenchmarkCase, Summary, double?> value) : IColumn
    {
        public string Id => nameof(SizeColumn) + name;
        public string ColumnName => name;
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Custom;
        public int PriorityInCategory => 0;
        public bool IsNumeric => true;
        public UnitType UnitType => UnitType.Dimensionless;
        public string Legend => legend;
        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
        public bool IsAvailable(Summary summary) => true;
        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) =>
            value(benchmarkCase, summary) is double v ? v.ToString(v >= 100 ? "N0" : "0.00", System.Globalization.CultureInfo.InvariantCulture) : "-";
    }
}

/// <summary>The three save files of a player who played three chapters from a new folder (seed 1, a fixed clock).</summary>
internal static class PlayedSaves
{
    public static Dictionary<string, byte[]> Read()
    {
        string folder = Directory.CreateTempSubdirectory("save-bench-play-").FullName;
        try
        {
            var options = PlayOptions.Parse(["--data", folder, "--seed", "1", "--chapters", "3", "--clock", "2024-03-10T12:00:00Z"]);
            int exit = new PlayHost(options, TextWriter.Null).Run();
            if (exit != 0) throw new InvalidOperationException($"the played run ended with {exit}");
            return new Dictionary<string, byte[]>
            {
                [SaveBench.Player] = File.ReadAllBytes(Path.Combine(folder, DataMgr.SaveFileName<PlayerData>())),
                [SaveBench.Equipment] = File.ReadAllBytes(Path.Combine(folder, DataMgr.SaveFileName<EquipData>())),
                [SaveBench.Settings] = File.ReadAllBytes(Path.Combine(folder, DataMgr.SaveFileName<SettingData>())),
            };
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
