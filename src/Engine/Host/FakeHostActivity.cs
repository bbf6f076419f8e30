namespace Engine;

/// <summary>One call the game made on the host: the host method's name and its arguments.</summary>
public sealed record HostCall(string Method, object?[] Args)
{
    public override string ToString() => Args.Length == 0 ? Method : $"{Method}({string.Join(", ", Args)})";
}

/// <summary>
/// A host activity for tests. It records every call by host method name, answers the ready queries, meta-data and
/// asset bytes from what the test set, fails the methods the test names, and sends whatever messages the test
/// asks for, in any order and as often as asked, either at once or when a given method is called.
/// </summary>
public sealed class FakeHostActivity : IHostActivity
{
    private readonly Dictionary<string, string[]> scripts = new(StringComparer.Ordinal);
    private readonly HashSet<string> failing = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Queue<bool>> answers = new(StringComparer.Ordinal);

    private readonly HostContract? contract;

    /// <param name="contract">The host names calls are recorded by; by default those of the current runtime.</param>
    public FakeHostActivity(string messageObject = "", HostContract? contract = null)
    {
        MessageObject = messageObject;
        this.contract = contract;
    }

    private HostActivityMethods A => (contract ?? Runtime.CurrentHostContract).Activity;

    private HostContract C => contract ?? Runtime.CurrentHostContract;

    /// <summary>The object the messages go to.</summary>
    public string MessageObject { get; set; }

    public List<HostCall> Calls { get; } = new();

    public bool VideoReady { get; set; }
    public bool VideoFullReady { get; set; }
    public bool InterstitialReady { get; set; }
    public bool FeedReady { get; set; }

    public Dictionary<string, string> MetaData { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, byte[]> Assets { get; } = new(StringComparer.Ordinal);

    /// <summary>The method names called so far, in order.</summary>
    public IEnumerable<string> CalledMethods => Calls.Select(c => c.Method);

    /// <summary>Makes the host method fail the call, as a missing method would.</summary>
    public void Fail(string method) => failing.Add(method);

    /// <summary>The next calls of a ready query answer these values, in order; then the query answers its flag again.</summary>
    public void AnswerNext(string readyQuery, params bool[] values)
    {
        if (!answers.TryGetValue(readyQuery, out var queue)) answers[readyQuery] = queue = new Queue<bool>();
        foreach (var v in values) queue.Enqueue(v);
    }

    /// <summary>When the method is called, these messages are posted (delivered on the next frame), in this order.</summary>
    public void OnCall(string method, params string[] messages) => scripts[method] = messages;

    /// <summary>Posts a message to <see cref="MessageObject"/>; it arrives on the next frame.</summary>
    public void Send(string message, string argument = "") => SendTo(MessageObject, message, argument);

    public void SendTo(string objectName, string message, string argument = "") =>
        HostMessages.Post(Runtime.Current, objectName, message, argument);

    public void ShowBanner() => Record(A.ShowBanner);
    public void SetBannerVisibility() => Record(A.SetBannerVisibility);
    public void SetBannerInvisibility() => Record(A.SetBannerInvisibility);
    public void LoadFeedAd() => Record(A.LoadFeedAd);
    public void ShowFeedAd() => Record(A.ShowFeedAd);
    public void SetFeedVisibility() => Record(A.SetFeedVisibility);
    public void SetFeedInvisibility() => Record(A.SetFeedInvisibility);
    public bool IsReadyFeedAd() => Ask(A.IsReadyFeedAd, FeedReady);
    public void LoadInterstitialAd() => Record(A.LoadInterstitialAd);
    public void ShowInterstitialAd() => Record(A.ShowInterstitialAd);
    public bool IsReadyInterstitial() => Ask(A.IsReadyInterstitial, InterstitialReady);
    public void LoadVideoAd() => Record(A.LoadVideoAd);
    public void ShowVideoAd() => Record(A.ShowVideoAd);
    public bool IsReadyVideo() => Ask(A.IsReadyVideo, VideoReady);
    public void LoadVideoAdFull() => Record(A.LoadVideoAdFull);
    public void ShowVideoAdFull() => Record(A.ShowVideoAdFull);
    public bool IsReadyVideoFull() => Ask(A.IsReadyVideoFull, VideoFullReady);

    public string GetMetaDataFromApplication(object? context, string key, string defaultValue)
    {
        Record(A.GetMetaDataFromApplication, context, key, defaultValue);
        return MetaData.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public byte[]? GetAssetBytes(string path)
    {
        Record(C.GetAssetBytes, path);
        return Assets.GetValueOrDefault(path);
    }

    public void Vibrate(int flag) => Record(C.Vibrate, flag);

    public void ShowNotification(int id, object? activity, long pushTime, string productName, string text) =>
        Record(C.ShowNotification, id, activity, pushTime, productName, text);

    private bool Ask(string method, bool flag)
    {
        Record(method);
        return answers.TryGetValue(method, out var queue) && queue.Count > 0 ? queue.Dequeue() : flag;
    }

    private void Record(string method, params object?[] args)
    {
        Calls.Add(new HostCall(method, args));
        if (failing.Contains(method)) throw new HostCallException($"The host method {method} failed.");
        if (scripts.TryGetValue(method, out var messages))
            foreach (var m in messages) Send(m);
    }
}
