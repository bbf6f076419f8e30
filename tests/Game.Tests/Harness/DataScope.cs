using System.Reflection;
using Engine;
using Game.Tests.Config;
using vx;

namespace Game.Tests.Harness;

/// <summary>
/// A fresh game world for the data hub: temporary folders with the shipped tables (any of them replaceable before
/// the tables load), a manual wall clock, no network, and empty hubs. <see cref="Restart"/> stands for a new
/// process on the same folders; the world is the test's own (see <see cref="TestWorld"/>).
/// </summary>
internal sealed class DataScope : IDisposable
{
    /// <summary>A Sunday in March; local time is 8 hours ahead of UTC.</summary>
    public static readonly DateTime StartUtc = new(2024, 3, 10, 4, 0, 0, DateTimeKind.Utc);

    private readonly ConfigScope config = new();

    public DataScope()
    {
        Clock = new ManualWallClock(StartUtc, TimeSpan.FromHours(8));
        Configure(Runtime.Current);
        config.ShipContent();
        CustomText("Player_Name", DefaultName);
    }

    /// <summary>The custom text "Player_Name" of both languages.</summary>
    public const string DefaultName = "玩家";

    public ManualWallClock Clock { get; }

    public MemoryLogSink Logs => config.Logs;

    /// <summary>Copies the build's sounds into this world's streaming assets, as the app ships them.</summary>
    public void ShipSounds() => config.ShipSounds();

    public AppPaths Paths => config.Paths;

    public string Folder => Paths.PersistentDataPath;

    /// <summary>The save file of a record type.</summary>
    public string FileOf<T>() => Path.Combine(Folder, typeof(T).FullName + ".data");

    /// <summary>
    /// Puts the files another game left in <paramref name="folder"/> (a host killed there, say) in this game's data
    /// folder, as the next start on that folder finds them; its lock and analytics stay behind.
    /// </summary>
    public void TakeFilesOf(string folder)
    {
        foreach (var file in Directory.GetFiles(folder))
            if (Path.GetFileName(file) is not ("game.lock" or "analytics.jsonl"))
                File.Copy(file, Path.Combine(Folder, Path.GetFileName(file)), overwrite: true);
    }

    /// <summary>The record as its save file (or the file at <paramref name="path"/>) holds it now; pending saves are not waited for.</summary>
    public T Saved<T>(string? path = null) where T : class => DataMgr.Deserialize<T>(File.ReadAllBytes(path ?? FileOf<T>()));

    /// <summary>Replaces a shipped table (call before <see cref="LoadTables"/>).</summary>
    public void Table(string file, string rowType, params Dictionary<string, object>[] rows) =>
        config.Write(Path.Combine(Folder, "Configs_dl"), file + ".bin", TestBuffers.Table(rowType, rows));

    /// <summary>Replaces (or with null removes) one tuning value of the shipped Misc table, keeping the others (call before <see cref="LoadTables"/>).</summary>
    public void SetTuning(string key, string? value)
    {
        var rows = miscRows ??= TuningRows();
        rows.RemoveAll(r => (string)r["Key"] == key);
        if (value != null) rows.Add(TestBuffers.Row(("Id", (short)(rows.Max(r => (short)r["Id"]) + 1)), ("Key", key), ("Para1", value)));
        Table("Misc", "MiscCfg", rows.ToArray());
    }

    /// <summary>A custom text of the current language files.</summary>
    public void CustomText(string key, string text)
    {
        customTexts[key] = text;
        foreach (var file in new[] { "cn2.json", "en2.json" })
            File.WriteAllText(Path.Combine(Paths.StreamingAssetsPath, file), System.Text.Json.JsonSerializer.Serialize(customTexts));
        foreach (var file in new[] { "cn1.json", "en1.json" })
            if (!File.Exists(Path.Combine(Paths.StreamingAssetsPath, file))) File.WriteAllText(Path.Combine(Paths.StreamingAssetsPath, file), "{}");
    }

    private readonly Dictionary<string, string> customTexts = new();
    private List<Dictionary<string, object>>? miscRows;

    // Every member acts on this world's runtime, whichever is current: a test may run several worlds.
    public void LoadTables()
    {
        using (Runtime.Use())
            if (ConfigMgr.allConfig == null) ConfigMgr.Init();
    }

    /// <summary>Loads the tables when needed and runs the hub's start-up, then lets its saves reach the disk.</summary>
    public DataMgr Boot()
    {
        LoadTables();
        using (Runtime.Use())
        {
            var hub = DataMgr.Instance;
            hub.Init();
            Settle();
            return hub;
        }
    }

    /// <summary>Waits for every save asked for so far.</summary>
    public void Settle()
    {
        using (Runtime.Use())
            Assert.True(DataMgr.Instance.WaitForSaves(TestWorld.Patience), "the saves did not finish");
    }

    /// <summary>
    /// Runs <paramref name="hook"/> on the hub's save writer just before each file's image is written, so that a test
    /// can hold a write on a gate it opens. The writer's own test hook, kept to the engine's assembly.
    /// </summary>
    public void BeforeEachWrite(Action<string, byte[]> hook)
    {
        using (Runtime.Use())
            typeof(SaveWriter).GetProperty("Writing", BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(DataMgr.Instance.Saves, hook);
    }

    /// <summary>Ends this "process": pending saves are written, the hubs are dropped; the folders stay.</summary>
    public void Restart() => Configure(config.World.Restart());

    /// <summary>The events of <paramref name="ids"/> as they are sent, with their int argument when they have one.</summary>
    public List<(ET Id, int? Value)> Record(params ET[] ids)
    {
        var seen = new List<(ET, int?)>();
        using var current = Runtime.Use();
        foreach (var id in ids)
        {
            if (id is ET.RefreshTaskIDTimer)
                EventMgr.Register<int, int>(id, (task, left) => seen.Add((id, left)));
            else if (id is ET.RefreshEnergyTiming or ET.RefreshShopRefreshTiming or ET.RefreshRankRefreshTiming or ET.RefreshGiftRefreshTiming)
                EventMgr.Register<int>(id, v => seen.Add((id, v)));
            else
                EventMgr.Register(id, () => seen.Add((id, null)));
        }
        return seen;
    }

    public void Dispose() => config.Dispose();

    /// <summary>The runtime of this world (a new one after each <see cref="Restart"/>).</summary>
    public Runtime Runtime => config.World.Runtime;

    private void Configure(Runtime runtime)
    {
        runtime.WallClock = Clock;
        runtime.HostContract = HostNames.Contract;
        runtime.Device.Reachability = InternetReachability.NotReachable;
    }

    private static List<Dictionary<string, object>> TuningRows()
    {
        var json = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(Repo.Tables, "Misc.json")));
        return json.RootElement.GetProperty("Items").EnumerateArray()
            .Select(e => TestBuffers.Row(("Id", (short)e.GetProperty("Id").GetInt32()), ("Key", e.GetProperty("Key").GetString()!), ("Para1", e.GetProperty("Para1").GetString()!)))
            .ToList();
    }
}
