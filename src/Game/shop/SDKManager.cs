using Engine;

namespace vx;

/// <summary>
/// The analytics and ad manager. One per process on the root object: a later copy destroys its own object. When
/// created it starts the purchase manager and the attribution and analytics services; on its first frame it sets
/// the ad timing and preloads the ads.
/// </summary>
public sealed partial class SDKManager : Component, IHostMessageReceiver
{
    public const string MetaAppKey = "UMENG_APPKEY";
    public const string MetaChannel = "UMENG_CHANNEL";
    public const string DefaultChannel = "channel";
    public const string StorePageFormat = "market://details?id={0}";

    public static SDKManager? Instance;

    /// <summary>The activity the engine runs in, read from the host on first use.</summary>
    public static object? _Context;
    private static IHostBridge? contextBridge;

    /// <summary>Set on the first frame; resume reports wait for it.</summary>
    public bool isInit;

    /// <summary>The service settings read when this manager was created.</summary>
    public SdkSettings Settings { get; private set; } = null!;

    /// <summary>The engine's current Android activity; nothing without a host.</summary>
    public static object? Context
    {
        get
        {
            var bridge = HostBridge.Current;
            if (bridge == null) return null;
            if (!ReferenceEquals(bridge, contextBridge))
            {
                _Context = bridge.GetStaticField(HostContract.PlayerClass, HostContract.CurrentActivityField);
                contextBridge = bridge;
            }
            return _Context;
        }
    }

#if DEBUG
    private const bool DebugBuild = true;
#else
    private const bool DebugBuild = false;
#endif

    protected override void OnCreate()
    {
        if (!ProcessSingleton.Claim(ref Instance, this)) return;
        Node.KeepAcrossLoads();
        Settings = SdkSettings.From(Runtime.Settings);

        new Node("PaymentManager").AddComponent<PaymentManager>();

        Runtime.Attribution.Start(Settings.AttributionAppId, "");

        string appKey = NativeCall.GetMetaData(Context, MetaAppKey, Settings.AnalyticsKey);
        string channel = NativeCall.GetMetaData(Context, MetaChannel, DefaultChannel);
        Log.Info("Init Umeng");
        Runtime.Analytics.Start(appKey, channel, DebugBuild);
    }

    protected override void OnStart()
    {
        isInit = true;
        LoadTerveltAdData();
    }

    protected override void OnAppPause(bool paused)
    {
        if (paused) return;
        OnResumeDuringVideo();
        if (isInit) LogMainPageShow();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>Opens the game's page in the store (the rating prompt's yes).</summary>
    public void GuidedReviews() => Runtime.Links.Open(string.Format(StorePageFormat, Settings.StoreId));

    /// <summary>The host's messages to this object: only the ad timing text.</summary>
    bool IHostMessageReceiver.OnHostMessage(string message, string argument)
    {
        if (message != HostContract.Messages.AdTimingData) return false;
        ReleaeTerveltAdData(argument);
        return true;
    }
}
