/*
 * Boots the game from its root component and then feeds it frames and app notices. OnCreate runs
 * StartUp, whose numbered steps set up quality, tables, records, sound and services in turn and
 * end by setting StartedUp. OnStart reads that flag before it opens the main window and reports
 * the login day. OnUpdate and the pause, quit and focus notices do not check the flag; they go by
 * whether dataMgr and fps were set, so they keep working after a start-up that stopped late.
 */
using System.Numerics;
using Engine;

namespace vx;

/// <summary>Start-up, the first frame, every frame and the app notices of the root component.</summary>
public sealed partial class GameMain
{
    public const string MainWindowPath = "UI/Main";
    public const string ContinueLoginDayKey = "ContinueLoginDay";

    /// <summary>Settings keys of the attribution tokens of the login-day events.</summary>
    public static string LoginDayTokenKey(int day) => $"attribution.loginDay{day}";
    public static string ContinueDaysTokenKey(int days) => $"attribution.continueDays{days}";

    public Camera? mainCamera;
    public Camera? uiCamera;
    public Node? cache;
    public Canvas? root;
    public AudioSource? audioSource;
    /// <summary>
    /// Null until step 7 of StartUp, hence the null-conditional calls in the frame and app notices.
    /// </summary>
    public DataMgr? dataMgr;
    public FPS? fps;

    /// <summary>False when start-up stopped early (no window manager, or a failing step).</summary>
    public bool StartedUp { get; private set; }

    /// <summary>
    /// Steps finished before an exception stay in effect; only StartedUp remains false, which keeps
    /// OnStart from opening the window.
    /// </summary>
    protected override void OnCreate()
    {
        try
        {
            StartUp();
        }
        catch (Exception e)
        {
            // A failing step (a missing table file, say) stops start-up with its reason rather than a crash later.
            Log.Error($"[zt] start-up stopped: {e.Message}");
        }
    }

    private void StartUp()
    {
        var rt = Runtime;
        rt.Startup.Mark("lobby scene");
        Step("window executor on the frame update");                 // 1: our windows already run on the frame loop
        Quality.CalcDeviceScore();                                    // 2
        rt.Time.TargetFrameRate = Quality.LobbyFrameRate;
        Step($"device score {Quality.Score}, target {rt.Time.TargetFrameRate} fps");
        Node.KeepAcrossLoads();                                       // 3
        if (cache != null) ObjectCache.transParent = cache;           // 4
        Instance = this;
        AdoptEarlyActions();
        fps = FPS.Instance;
        MatchCanvas();                                                // 5
        ConfigMgr.Init();                                             // 6
        Step("configuration tables loaded");
        rt.Startup.Mark("tables");
        dataMgr = DataMgr.Instance;                                   // 7
        dataMgr.Init();
        Step("records loaded");
        rt.Startup.Mark("records");
        var settings = dataMgr.settingData;                           // 8
        // Pauses all audio only when both switches are off; with one still on, audio has to keep
        // running. Missing settings leave it running too.
        if (settings != null && !settings.onMusic && !settings.onSound) rt.Audio.Paused = true;
        if (uiCamera != null) audioSource = uiCamera.GetComponent<AudioSource>(); // 9
        var manager = GlobalWindowManager.Find(rt);                   // 10
        if (manager == null)
        {
            Log.Error("Not found the GlobalWindowManager.");
            // Steps 11 to 13 are skipped and StartedUp stays false, yet the tables and records are
            // loaded and dataMgr is still updated.
            return;
        }
        // Window click sounds go through the game's source and follow the sound setting as it is at each click.
        manager.AudioSource = audioSource;
        // Without loaded settings, clicks are audible.
        manager.SoundOn = static () => DataMgr.Instance.settingData?.onSound ?? true;
        rt.Services.Register<IViewLocator>(new UIViewLocator(rt));    // 11
        Node.AddComponent<SDKManager>();                              // 12
        Node.AddComponent<IronsourceSDK>();
        if (LocalTime.Instance.IsAlive() == false)                    // 13
            new Node("LocalTime").AddComponent<LocalTime>();
        // Set only after the steps above have passed, because OnStart takes it as proof that the
        // window manager and services exist.
        StartedUp = true;
        Step("services started");
        rt.Startup.Mark("services");
    }

    private static void Step(string what) => Log.Info("[zt] start-up: " + what);

    /// <summary>Matches height when the screen is relatively wider than the reference, else width.</summary>
    private void MatchCanvas()
    {
        var canvas = Node.FindChild("Canvas")?.GetComponent<Canvas>();
        if (canvas == null) return;
        var d = Runtime.Device;
        canvas.MatchHeight = MatchFor(d.ScreenWidth, d.ScreenHeight, canvas.ReferenceResolution);
    }

    /// <summary>
    /// Compares the two scale factors. With a 1080x1920 reference, 1536x2048 gives 1.42 &gt; 1.07,
    /// so 1 (height); 1080x2400 gives 1 &lt; 1.25, so 0 (width). Equal ratios give 0.
    /// </summary>
    public static float MatchFor(float screenWidth, float screenHeight, Vector2 reference) =>
        screenWidth / reference.X > screenHeight / reference.Y ? 1f : 0f;

    protected override void OnStart()
    {
        if (!StartedUp) return;
        // Scales with screen density and rounds up: 160 dpi gives 4, 326 dpi gives 8.15 and so 9.
        Runtime.Pointer.DragThreshold = (int)Math.Ceiling(Runtime.Device.ScreenDpi / 40f);
        ShowUI();
        Runtime.Startup.Mark("main window");
        ReportLoginDay(DataMgr.Instance.GetLoginDay());
    }

    public void ShowUI()
    {
        var main = Utils.OpenUI<MainWindow>(MainWindowPath, null);
        if (main == null) return;
        main.Show();
        main.ChangePage(MainWindow.PageType.Fight, true);
    }

    /// <summary>Counts consecutive login days in the preference "ContinueLoginDay" for the attribution events.</summary>
    public void ReportLoginDay(int day)
    {
        var prefs = Runtime.Prefs;
        int stored = prefs.GetInt(ContinueLoginDayKey, 1);
        switch (day)
        {
            case 1:
                prefs.SetInt(ContinueLoginDayKey, 1);
                break;
            case 2:
                prefs.SetInt(ContinueLoginDayKey, 2);
                LogToken(LoginDayTokenKey(2));
                break;
            case >= 3 and <= 6:
                // The count advances only from the day before: on day 4 a stored 3 becomes 4,
                // while a stored 2 stays, so a missed day stops the run.
                if (stored == day - 1) prefs.SetInt(ContinueLoginDayKey, day);
                LogToken(LoginDayTokenKey(day));
                break;
            case 7:
                LogToken(LoginDayTokenKey(7));
                break;
            default:
                // Days outside 1 to 7 store and log nothing.
                return;
        }
        // Read again because the switch may have changed the value held in stored. Counts 1 and 2
        // log no continuous-days token.
        int now = prefs.GetInt(ContinueLoginDayKey, 1);
        if (now is >= 3 and <= 6) LogToken(ContinueDaysTokenKey(now));
    }

    private void LogToken(string key) => SDKManager.LogByAdjust(Runtime.Settings.GetText(key), true);

    protected override void OnUpdate()
    {
        fps?.CalculateFPS();
        // Queued actions run before the data manager's update, so it sees their effects in the
        // same frame.
        if (pendingAction.Count > 0) InvokePending();
        dataMgr?.Update();
    }

    protected override void OnAppPause(bool paused)
    {
        // Sent on resume as well as on pause; listeners tell them apart by the flag.
        if (Runtime.Paths.IsMobile) EventMgr.SendEvent(ET.OnCleanUp, paused);
        dataMgr?.OnApplicationPause(paused);
    }

    protected override void OnAppQuit() => dataMgr?.OnApplicationQuit();

    protected override void OnAppFocus(bool focused)
    {
        if (focused) dataMgr?.SyncTime(false);
    }

    protected override void OnDestroy()
    {
        // Clears the reference only if it is still this one, so a root that has since taken over
        // stays registered.
        if (Instance == this) Instance = null;
    }
}
