using Engine;

namespace vx;

/// <summary>
/// One rewarded-video request, on its own object "RewardVideoMonoObject". It runs the asking feature's grant when
/// the host reports the reward of the video shown for it, once; a new request clears the old ones first, so at
/// most one is waiting.
/// </summary>
public sealed class RewardVideoMonoObject : Component
{
    public const string ObjectName = "RewardVideoMonoObject";
    public const string AdLoadingPath = "UI/AdLoading1";

    /// <summary>The objects of the requests still alive.</summary>
    public static List<Node> obj => Runtime.Current.Registry.Get<Requests>().nodes;

    private sealed class Requests
    {
        public readonly List<Node> nodes = new();
    }


    /// <summary>The asking feature's completion.</summary>
    public Action? ac;

    /// <summary>The number of the video shown for this request; 0 when none was shown.</summary>
    private int video;
    private bool finished;

    private readonly EventMgr.EventHandler<object> onViewVideo;

    public RewardVideoMonoObject() => onViewVideo = OnViewVideo;

    /// <summary>True once the request has run its completion or was cleared; it can then never grant.</summary>
    public bool IsFinished => finished;

    /// <summary>
    /// Asks for a rewarded video for the feature. With no video ready the ad loading notice opens and
    /// <paramref name="callBack"/> is dropped; otherwise it runs only when the host reports the reward.
    /// </summary>
    public static void PlayVideo(Action? callBack, KDVPoints.ADTrigger trigger)
    {
        var sdk = SDKManager.Instance;
        if (sdk == null || !sdk.IsRewardAdReady())
        {
            Utils.OpenUIAndShow<AdLoadingView>(AdLoadingPath);
            return;
        }
        ClearAll();
        var request = new Node(ObjectName).AddComponent<RewardVideoMonoObject>();
        request.ac = callBack;
        obj.Add(request.Node);

        int before = sdk.LastVideo;
        sdk.ShowRewardAd(trigger, false);
        if (sdk.LastVideo != before) request.video = sdk.LastVideo;
    }

    /// <summary>Destroys the objects of every request still alive; none of them can complete any more.</summary>
    public static void ClearAll()
    {
        foreach (var node in obj)
        {
            if (!node.IsAlive()) continue;
            var request = node.GetComponent<RewardVideoMonoObject>();
            if (request != null) request.finished = true;
            node.Destroy();
        }
        obj.Clear();
    }

    protected override void OnEnable()
    {
        Log.Info("[zt] RewardVideoMonoObject OnEnable");
        EventMgr.Register(ET.OnVideoCallBack, onViewVideo);
    }

    protected override void OnDisable()
    {
        Log.Info("[zt] RewardVideoMonoObject OnDisable");
        EventMgr.Unregister(ET.OnVideoCallBack, onViewVideo);
    }

    protected override void OnDestroy()
    {
        Log.Info("[zt] RewardVideoMonoObject OnDestroy");
        EventMgr.Unregister(ET.OnVideoCallBack, onViewVideo);
    }

    /// <summary>The video result of event 100. Only the reward of this request's video completes it, and only once.</summary>
    public void OnViewVideo(object value)
    {
        Log.Info("[zt] OnViewVideo play video callback value=" + value);
        if (value is not VideoCallBack.Reward) return;
        if (finished || video == 0 || SDKManager.Instance?.RewardingVideo != video) return;
        finished = true;
        try
        {
            ac?.Invoke();
        }
        finally
        {
            Node.Destroy();
            DataMgr.Instance.CompleteVideo();
        }
    }
}
