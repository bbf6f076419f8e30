namespace Engine;

/// <summary>
/// Presents an <see cref="IHostActivity"/> as the host's classes and methods by name, so that game code calls the
/// host exactly as on the phone. Anything outside the contract, or with arguments of other types, fails the call.
/// </summary>
public sealed class HostActivityBridge : IHostBridge
{
    private readonly ActivityHandle activity = new();

    public HostActivityBridge(IHostActivity host) => Host = host ?? throw new ArgumentNullException(nameof(host));

    public IHostActivity Host { get; }

    /// <summary>The stand-in for the host's activity object, handed out by the activity class's static field.</summary>
    public sealed class ActivityHandle
    {
        internal ActivityHandle() { }
    }

    public object? GetStaticField(string className, string field)
    {
        if ((className == HostContract.ActivityClass && field == HostContract.ActivityInstanceField)
            || (className == HostContract.PlayerClass && field == HostContract.CurrentActivityField))
            return activity;
        throw new HostCallException($"The host has no static field {className}.{field}.");
    }

    public object? CallStatic(string className, string method, params object?[] args)
    {
        switch (className, method)
        {
            case (HostContract.HelperClass, HostContract.Helper.GetAssetBytes):
                return Host.GetAssetBytes(Arg<string>(args, 0, 1, method));
            case (HostContract.HelperClass, HostContract.Helper.Vibrate):
                Host.Vibrate(Arg<int>(args, 0, 1, method));
                return null;
            case (HostContract.LocalPushClass, HostContract.ShowNotification):
                Host.ShowNotification(Arg<int>(args, 0, 5, method), args[1], Arg<long>(args, 2, 5, method),
                    Arg<string>(args, 3, 5, method), Arg<string>(args, 4, 5, method));
                return null;
            default:
                throw new HostCallException($"The host has no static method {className}.{method}.");
        }
    }

    public object? Call(object target, string method, params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (target is HostMap map)
        {
            if (method != HostContract.MapPut) throw new HostCallException($"The host map has no method {method}.");
            map.Put(Arg<string>(args, 0, 2, method), args[1] as string);
            return null;
        }
        if (target != activity) throw new HostCallException($"'{target}' is not a host object of this bridge.");
        if (method == HostContract.Activity.GetMetaDataFromApplication)
            return Host.GetMetaDataFromApplication(args.Length > 0 ? args[0] : null, Arg<string>(args, 1, 3, method), Arg<string>(args, 2, 3, method));

        if (args.Length != 0) throw new HostCallException($"The host method {method} takes no arguments.");
        switch (method)
        {
            case HostContract.Activity.ShowBanner: Host.ShowBanner(); return null;
            case HostContract.Activity.SetBannerVisibility: Host.SetBannerVisibility(); return null;
            case HostContract.Activity.SetBannerInvisibility: Host.SetBannerInvisibility(); return null;
            case HostContract.Activity.LoadFeedAd: Host.LoadFeedAd(); return null;
            case HostContract.Activity.ShowFeedAd: Host.ShowFeedAd(); return null;
            case HostContract.Activity.SetFeedVisibility: Host.SetFeedVisibility(); return null;
            case HostContract.Activity.SetFeedInvisibility: Host.SetFeedInvisibility(); return null;
            case HostContract.Activity.IsReadyFeedAd: return Host.IsReadyFeedAd();
            case HostContract.Activity.LoadInterstitialAd: Host.LoadInterstitialAd(); return null;
            case HostContract.Activity.ShowInterstitialAd: Host.ShowInterstitialAd(); return null;
            case HostContract.Activity.IsReadyInterstitial: return Host.IsReadyInterstitial();
            case HostContract.Activity.LoadVideoAd: Host.LoadVideoAd(); return null;
            case HostContract.Activity.ShowVideoAd: Host.ShowVideoAd(); return null;
            case HostContract.Activity.IsReadyVideo: return Host.IsReadyVideo();
            case HostContract.Activity.LoadVideoAdFull: Host.LoadVideoAdFull(); return null;
            case HostContract.Activity.ShowVideoAdFull: Host.ShowVideoAdFull(); return null;
            case HostContract.Activity.IsReadyVideoFull: return Host.IsReadyVideoFull();
            default: throw new HostCallException($"The host activity has no method {method}.");
        }
    }

    public object? New(string className, params object?[] args)
    {
        if (className == HostContract.MapClass && args.Length == 0) return new HostMap();
        throw new HostCallException($"The host cannot make objects of class '{className}'.");
    }

    private static T Arg<T>(object?[] args, int index, int count, string method)
    {
        if (args.Length != count) throw new HostCallException($"The host method {method} takes {count} argument(s), not {args.Length}.");
        return args[index] is T value ? value : throw new HostCallException($"Argument {index + 1} of the host method {method} must be a {typeof(T).Name}.");
    }
}
