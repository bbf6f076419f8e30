using Engine;
using vx;

namespace Game.Tests.Harness;

/// <summary>
/// The game's services over the fake host and the sandbox store: the data hub booted on the shipped tables, a root
/// "GameMain" with the window manager, the window templates, the ad receiver and the analytics and ad manager (which
/// brings up the payment manager), and analytics recorded in memory. <see cref="Restart"/> stands for a new process
/// on the same folders.
/// </summary>
internal sealed class ShopScope : IDisposable
{
    public const string RootName = "GameMain";

    /// <param name="beforeBoot">Sets up the settings, the host or the tables before the game starts.</param>
    public ShopScope(Action<ShopScope>? beforeBoot = null)
    {
        Data = new DataScope();
        Start(beforeBoot);
    }

    public DataScope Data { get; }

    public FakeHostActivity Host { get; private set; } = null!;

    public AnalyticsRecorder Analytics { get; private set; } = null!;

    public Node Root { get; private set; } = null!;

    public MemoryLogSink Logs => Data.Logs;

    public Runtime Runtime => Data.Runtime;

    public DataMgr Hub => DataMgr.Instance;

    public SDKManager Sdk => SDKManager.Instance!;

    public PaymentManager Pay => PaymentManager.Instance!;

    public PurchaseStore Store => PurchaseStore.Instance!;

    /// <summary>The sandbox store of this process.</summary>
    public SandboxStore Sandbox => (SandboxStore)Runtime.Purchases;

    /// <summary>Ends this "process" without letting anything more happen, and starts a new one on the same folders.</summary>
    public void Restart(Action<ShopScope>? beforeBoot = null)
    {
        Data.Restart();
        Start(beforeBoot);
    }

    /// <summary>Runs frames until the saves asked for so far are on disk and the game has seen it.</summary>
    public void SettleSaves()
    {
        Data.Settle();
        Runtime.RunFrames(2);
    }

    /// <summary>The host, the recorder and the settings are in place when <paramref name="beforeBoot"/> runs.</summary>
    private void Start(Action<ShopScope>? beforeBoot)
    {
        var rt = Runtime;
        using var current = rt.Use();
        rt.Device.Reachability = InternetReachability.NotReachable;
        Analytics = new AnalyticsRecorder();
        rt.Analytics = Analytics;
        rt.Attribution = Analytics;
        Host = new FakeHostActivity(RootName);
        HostBridge.Current = new HostActivityBridge(Host);
        beforeBoot?.Invoke(this);

        Data.Boot();
        rt.Services.Register<IViewLocator>(new UIViewLocator(rt));
        UiTemplateLibrary.Load(Path.Combine(AppContext.BaseDirectory, "Data", "UI")).RegisterAll(rt.Resources);

        Root = new Node(RootName);
        var canvas = new Node("Canvas", Root);
        canvas.AddComponent<Canvas>();
        new Node("WindowManager", canvas).AddComponent<GlobalWindowManager>();
        Root.AddComponent<AndroidCall>();
        Root.AddComponent<SDKManager>();
        Root.AddComponent<IronsourceSDK>();
        rt.RunFrames(1);
    }

    public void Dispose() => Data.Dispose();
}
