using BenchmarkDotNet.Attributes;
using Engine;
using vx;

namespace Game.Bench;

/// <summary>
/// Loading the 30 start-up tables of the shipped content. Parsing checks each buffer and makes one small view per
/// row (decoding only its Id for the sorted index); no other field is read, so the bytes allocated are the row
/// views, the two arrays of each table and the per-table bookkeeping.
/// </summary>
[MemoryDiagnoser]
public class ConfigLoadBench
{
    private readonly List<(Type RowType, byte[] Bytes)> files = new();

    [GlobalSetup]
    public void Setup()
    {
        var runtime = Runtime.Start();
        runtime.Paths.PersistentDataPath = Path.Combine(Path.GetTempPath(), "config-bench-" + Environment.ProcessId);
        var folder = Path.Combine(runtime.Paths.StreamingAssetsPath, "Configs");
        if (!Directory.Exists(folder)) throw new InvalidOperationException($"no built content in {folder}");
        foreach (var item in ConfigMap.Items)
            if (item.RowType != typeof(LanguageCfg))
                files.Add((item.RowType, File.ReadAllBytes(Path.Combine(folder, item.FileName + ".bin"))));
        int rows = files.Sum(f => ConfigFactory.CreateCfgByType(f.RowType, f.Bytes).Count);
        Console.WriteLine($"// {files.Count} tables, {rows} rows, {files.Sum(f => f.Bytes.Length)} bytes");
    }

    /// <summary>Parsing only: the bytes are already in memory.</summary>
    [Benchmark(Baseline = true)]
    public int ParseTables()
    {
        int rows = 0;
        foreach (var (type, bytes) in files) rows += ConfigFactory.CreateCfgByType(type, bytes).Count;
        return rows;
    }

    /// <summary>The whole start-up load: file search, reading and parsing, and the tuning index.</summary>
    [Benchmark]
    public int InitFromFiles()
    {
        // A runtime of its own each time, so its tables start empty.
        var runtime = new Runtime();
        runtime.Paths.PersistentDataPath = Runtime.Current.Paths.PersistentDataPath;
        using (runtime.Use())
        {
            ConfigMgr.Init();
            return ConfigMgr.allConfig!.Count;
        }
    }
}
