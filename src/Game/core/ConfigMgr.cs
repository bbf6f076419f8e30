using System.Globalization;
using Engine;

namespace vx;

/// <summary>
/// The configuration store: loads the tables once at start-up and answers lookups by <c>Id</c>, counts and whole
/// tables. Immutable after <see cref="Init"/>. Main thread only.
/// </summary>
public static partial class ConfigMgr
{
    /// <summary>Row type to table; null until <see cref="Init"/> runs.</summary>
    public static Dictionary<Type, ConfigTable>? allConfig { get; private set; }

    /// <summary>Tuning values by key, built by <see cref="Init"/> from the Misc table.</summary>
    public static Dictionary<string, MiscCfg>? dicMisc { get; private set; }

    /// <summary>An empty text reference (no buffer): the default reference handed to text accessors.</summary>
    public static readonly FLang langInstance = default;

    /// <summary>
    /// Loads every table but Language, then indexes the tuning values. Does nothing when the tables exist already.
    /// A missing or damaged file, two rows with one <c>Id</c>, or a Misc row without a key or with a key used twice
    /// ends it with an <see cref="InvalidDataException"/>; the tables read before stay.
    /// </summary>
    public static void Init()
    {
        if (allConfig != null) return;
        var tables = new Dictionary<Type, ConfigTable>(ConfigMap.Items.Count);
        allConfig = tables;
        Log.Info("Start Config Init ");
        double start = Runtime.Current.Time.RealTimeSinceStartup;

        Dictionary<string, MiscCfg>? byKey = null;
        foreach (var item in ConfigMap.Items)
        {
            if (item.RowType == typeof(LanguageCfg)) continue;
            var table = LoadDownloadedTable(item, ref byKey);
            if (table == null)
            {
                table = ConfigFactory.CreateCfgByType(item.RowType, FileUtils.LoadBytesFromFile(item.RelativePath, true));
                if (item.RowType == typeof(MiscCfg)) byKey = IndexTuning(table, item.RelativePath);
            }
            tables.Add(item.RowType, table);
        }
        dicMisc = byKey ?? IndexTuning(tables[typeof(MiscCfg)], "Configs/Misc.bin");

        float elapsed = (float)(Runtime.Current.Time.RealTimeSinceStartup - start);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Parse config finish: {0}", elapsed));
    }

    /// <summary>
    /// The table of a copy in the persistent folder's "Configs_dl", when there is one and it reads whole; null
    /// otherwise. A copy that cannot be used is logged as an error naming that file, and the shipped table is used,
    /// so one bad download never stops every start.
    /// </summary>
    private static ConfigTable? LoadDownloadedTable(ConfigMapItem item, ref Dictionary<string, MiscCfg>? byKey)
    {
        string local = DownloadedPath(item.FileName);
        if (!File.Exists(local)) return null;
        try
        {
            var table = ConfigFactory.CreateCfgByType(item.RowType, File.ReadAllBytes(local));
            if (item.RowType == typeof(MiscCfg)) byKey = IndexTuning(table, local);
            Log.Info("[zt] use local dl config! " + item.FileName);
            return table;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"[zt] the downloaded table \"{local}\" cannot be used ({e.Message}); the shipped \"{item.RelativePath}\" is used instead");
            return null;
        }
    }

    private static string DownloadedPath(string name) =>
        string.Format("{0}/{1}/{2}.bin", Runtime.Current.Paths.PersistentDataPath, "Configs_dl", name);

    /// <summary>The tuning rows by key; a row without a key or a key used twice is refused, naming <paramref name="file"/>.</summary>
    private static Dictionary<string, MiscCfg> IndexTuning(ConfigTable misc, string file)
    {
        var byKey = new Dictionary<string, MiscCfg>(misc.Count, StringComparer.Ordinal);
        foreach (var row in misc.RowsOf<MiscCfg>())
        {
            var key = row.Key ?? throw new InvalidDataException($"Config file \"{file}\": row {row.Id} has no Key.");
            if (!byKey.TryAdd(key, row))
                throw new InvalidDataException($"Config file \"{file}\": the Key \"{key}\" is used twice (row {row.Id}).");
        }
        return byKey;
    }

    /// <summary>
    /// The bytes of one table file by name: a copy in the persistent folder's "Configs_dl" wins, then
    /// <see cref="FileUtils.LoadBytesFromFile"/> of "Configs/{name}.bin".
    /// </summary>
    public static byte[]? LoadConfigFile(string name)
    {
        string local = DownloadedPath(name);
        if (File.Exists(local))
        {
            byte[]? bytes = null;
            try { bytes = File.ReadAllBytes(local); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
            if (bytes != null)
            {
                Log.Info("[zt] use local dl config! " + name);
                return bytes;
            }
        }
        return FileUtils.LoadBytesFromFile(string.Format("Configs/{0}.bin", name), true);
    }

    /// <summary>The row whose <c>Id</c> is <paramref name="id"/>; nothing (silently) when there is none or the table is not loaded.</summary>
    public static T? GetConfigById<T>(int id, bool ignoreWarning = false) where T : ConfigRow
    {
        if (allConfig == null || !allConfig.TryGetValue(typeof(T), out var table)) return null;
        return table.Find(id) as T;
    }

    /// <summary>The number of rows; 0 with the error "Config {type} not exist!!" when the table is not loaded.</summary>
    public static int GetConfigCount<T>() where T : ConfigRow
    {
        var table = Loaded(typeof(T));
        return table?.Count ?? 0;
    }

    /// <summary>The whole table in ascending <c>Id</c> order (the table's own read-only list); nothing when not loaded.</summary>
    public static IReadOnlyList<ConfigRow>? GetConfigs(Type type) => Loaded(type)?.Rows;

    /// <summary>The typed form of <see cref="GetConfigs(Type)"/>.</summary>
    public static IReadOnlyList<T>? GetConfigs<T>() where T : ConfigRow => Loaded(typeof(T))?.RowsOf<T>();

    /// <summary>Empties the store. Nothing in the game calls it.</summary>
    public static void Destroy() => allConfig?.Clear();

    /// <summary>Forgets everything loaded so the next <see cref="Init"/> loads again; for tests only.</summary>
    internal static void ResetForTests()
    {
        allConfig = null;
        dicMisc = null;
    }

    private static ConfigTable? Loaded(Type type)
    {
        if (allConfig != null && allConfig.TryGetValue(type, out var table)) return table;
        Log.Error("Config " + type.Name + " not exist!!");
        return null;
    }
}
