using Engine;

namespace vx;

/// <summary>
/// Prepares an engine to run the game: the installation settings, the window templates, the models and the lobby
/// scene. The host program and the test harness both boot through here, so they run the same game.
/// </summary>
public static class GameBoot
{
    /// <summary>An optional settings file in the player's data folder that overrides the shipped one.</summary>
    public const string LocalSettingsFile = "settings.json";

    /// <summary>The folder of the player's files under the user's data folder.</summary>
    public const string ProductFolder = "LineHero";

    /// <summary>
    /// Start-up work that needs no runtime, begun by a host on threads of their own before it boots, so that it is
    /// done (or under way) when the boot gets there: the first use of the JSON reader and writer, the main window's
    /// template, the shipped tables and the save records' codecs, each on a thread of its own (two of them one after
    /// the other were still under way when the boot needed the second). It changes nothing
    /// the boot sees (what it reads is thrown away; only the platform's and the class lookup's caches keep it); a
    /// failure here is left for the boot to meet and report.
    /// </summary>
    public static void BeginWarmUp()
    {
        using var quiet = ExecutionContext.SuppressFlow(); // no runtime: a warm-up must never reach a game's state
        Start(WarmUpJson, "Start-up warm-up: JSON");
        Start(WarmUpMainWindow, "Start-up warm-up: main window");
        Start(WarmUpTables, "Start-up warm-up: tables");
        Start(DataMgr.PrepareRecords, "Start-up warm-up: records");
    }

    private static void Start(Action work, string name) => new Thread(() =>
    {
        try
        {
            work();
        }
        catch (Exception)
        {
            // The boot does the same work on its own thread and reports what fails there.
        }
    }) { IsBackground = true, Name = name }.Start();

    /// <summary>The JSON reader's and writer's first use, on the calling thread.</summary>
    internal static void WarmUpJson()
    {
        using (System.Text.Json.JsonDocument.Parse("""{"a":[1,-2.5e3,"b\u00e9",true,false,null],"c":{}}"""u8.ToArray())) { }
        SmallJson.Write(w =>
        {
            w.WriteStartObject();
            SmallJson.WriteStrings(w, "a", ["b\u00e9 <&>"]);
            w.WriteEndObject();
        });
    }

    /// <summary>The main window's template read, on the calling thread.</summary>
    internal static void WarmUpMainWindow() =>
        UiTemplateLibrary.Prepare(UiTemplateLibrary.DefaultFolder(new AppPaths()), GameMain.MainWindowPath);

    /// <summary>The shipped tables read and checked, on the calling thread.</summary>
    internal static void WarmUpTables()
    {
        string shipped = new AppPaths().StreamingAssetsPath;
        foreach (var item in ConfigMap.Items)
        {
            string file = Path.Combine(shipped, item.RelativePath);
            if (File.Exists(file)) ConfigFactory.CreateCfgByType(item.RowType, File.ReadAllBytes(file));
        }
    }

    /// <summary>Hands the game's names to the engine: its product folder and its host contract.</summary>
    public static void Identify(Runtime runtime)
    {
        runtime.Paths.UseProductFolder(ProductFolder);
        runtime.HostContract = HostNames.Contract;
    }

    public static void Install(Runtime runtime, bool withWindowManager = true)
    {
        Identify(runtime);
        GameServices.SetUp(runtime);
        runtime.Settings.LoadFile(SdkSettings.ShippedFile);
        runtime.Settings.LoadFile(Path.Combine(runtime.Paths.PersistentDataPath, LocalSettingsFile), runtime.WallClock);
        runtime.Startup.Mark("settings");

        var ui = UiTemplateLibrary.DefaultFolder(runtime.Paths);
        // Each template is read when it is first built, so start-up reads only what the lobby shows.
        if (Directory.Exists(ui)) UiTemplateLibrary.Open(ui).RegisterAll(runtime.Resources);
        else Log.Error($"[zt] window templates not found: {ui}");
        runtime.Startup.Mark("window templates");

        var models = ModelLibrary.DefaultFolder(runtime.Paths);
        // Read on a worker thread while the lobby boots: the lobby's first frames look up the hero's model.
        if (Directory.Exists(models)) ModelLibrary.RegisterReadAhead(models, runtime.Resources);
        runtime.Startup.Mark("models");

        // Icons and frames of items; a build without the list has no pictures, and each load says so.
        var sprites = SpriteList.DefaultFile(runtime.Paths);
        if (File.Exists(sprites)) SpriteList.RegisterAll(sprites, runtime.Resources);
        runtime.Startup.Mark("sprites");

        LobbyScene.Register(runtime, withWindowManager);
        BattleScene.Register(runtime);
    }

    /// <summary>Asks for the lobby scene; it is built at the start of the next frame.</summary>
    public static AsyncOperation Start(Runtime runtime) => runtime.Scenes.Load(LobbyScene.BuildIndex);
}
