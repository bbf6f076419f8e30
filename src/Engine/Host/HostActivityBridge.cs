/*
 * Turns calls made by class and method name into calls on one IHostActivity. Each entry point
 * compares the names it is given with the current contract, checks the arguments and then calls
 * the matching host member; a name or argument that does not fit ends in a HostCallException. Game
 * code first takes the activity handle from GetStaticField, then passes it to Call as the target.
 * Maps come from New and are filled through Call as well, without reaching the host.
 */
namespace Engine;

/// <summary>
/// Presents an <see cref="IHostActivity"/> as the host's classes and methods by the names of a
/// <see cref="HostContract"/>, so that game code calls the host exactly as on the phone. Anything outside the contract, or with arguments of other types, fails the call.
/// </summary>
public sealed class HostActivityBridge : IHostBridge
{
    /// <summary>
    /// One handle per bridge, compared by reference in Call, so a handle taken from another bridge
    /// is refused.
    /// </summary>
    private readonly ActivityHandle activity = new();

    /// <summary>
    /// While this is null the names are looked up in the current runtime on each call, so a
    /// contract set after the bridge was made still applies; until one is set, calls throw
    /// InvalidOperationException.
    /// </summary>
    private readonly HostContract? contract;

    /// <param name="contract">The host names; by default those the game handed to the current runtime.</param>
    public HostActivityBridge(IHostActivity host, HostContract? contract = null)
    {
        Host = host ?? throw new ArgumentNullException(nameof(host));
        this.contract = contract;
    }

    public IHostActivity Host { get; }

    /// <summary>The names this bridge answers to.</summary>
    public HostContract Contract => contract ?? Runtime.CurrentHostContract;

    /// <summary>The stand-in for the host's activity object, handed out by the activity class's static field.</summary>
    public sealed class ActivityHandle
    {
        internal ActivityHandle() { }
    }

    public object? GetStaticField(string className, string field)
    {
        var c = Contract;
        // The activity's own field and the player's current-activity field give the same handle,
        // so Call accepts either.
        if ((className == c.ActivityClass && field == c.ActivityInstanceField)
            || (className == c.PlayerClass && field == c.CurrentActivityField))
            return activity;
        throw new HostCallException($"The host has no static field {className}.{field}.");
    }

    public object? CallStatic(string className, string method, params object?[] args)
    {
        var c = Contract;
        if (className == c.HelperClass && method == c.GetAssetBytes)
            return Host.GetAssetBytes(Arg<string>(args, 0, 1, method));
        if (className == c.HelperClass && method == c.Vibrate)
        {
            Host.Vibrate(Arg<int>(args, 0, 1, method));
            return null;
        }
        if (className == c.LocalPushClass && method == c.ShowNotification)
        {
            // The first Arg call has already proved that there are five arguments, so args[1] can
            // be read directly; it goes on unchecked and may be null. The time must be a boxed
            // long: an int is refused, not widened.
            Host.ShowNotification(Arg<int>(args, 0, 5, method), args[1], Arg<long>(args, 2, 5, method),
                Arg<string>(args, 3, 5, method), Arg<string>(args, 4, 5, method));
            return null;
        }
        throw new HostCallException($"The host has no static method {className}.{method}.");
    }

    public object? Call(object target, string method, params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(target);
        var c = Contract;
        if (target is HostMap map)
        {
            if (method != c.MapPut) throw new HostCallException($"The host map has no method {method}.");
            // The key must be a non-null string, but a value of any other type is stored as null
            // without an error.
            map.Put(Arg<string>(args, 0, 2, method), args[1] as string);
            return null;
        }
        if (target != activity) throw new HostCallException($"'{target}' is not a host object of this bridge.");
        var a = c.Activity;
        // Handled before the no-argument check below because it takes three arguments. The length
        // test guards args[0], which is evaluated before Arg checks the count, so an empty call
        // still fails with HostCallException and not an index error.
        if (method == a.GetMetaDataFromApplication)
            return Host.GetMetaDataFromApplication(args.Length > 0 ? args[0] : null, Arg<string>(args, 1, 3, method), Arg<string>(args, 2, 3, method));

        if (args.Length != 0) throw new HostCallException($"The host method {method} takes no arguments.");
        // Ready queries return their bool from inside the chain; the other methods fall through to
        // the null at the end. A new activity method needs a branch here as well as a name in the
        // contract.
        if (method == a.ShowBanner) Host.ShowBanner();
        else if (method == a.SetBannerVisibility) Host.SetBannerVisibility();
        else if (method == a.SetBannerInvisibility) Host.SetBannerInvisibility();
        else if (method == a.LoadFeedAd) Host.LoadFeedAd();
        else if (method == a.ShowFeedAd) Host.ShowFeedAd();
        else if (method == a.SetFeedVisibility) Host.SetFeedVisibility();
        else if (method == a.SetFeedInvisibility) Host.SetFeedInvisibility();
        else if (method == a.IsReadyFeedAd) return Host.IsReadyFeedAd();
        else if (method == a.LoadInterstitialAd) Host.LoadInterstitialAd();
        else if (method == a.ShowInterstitialAd) Host.ShowInterstitialAd();
        else if (method == a.IsReadyInterstitial) return Host.IsReadyInterstitial();
        else if (method == a.LoadVideoAd) Host.LoadVideoAd();
        else if (method == a.ShowVideoAd) Host.ShowVideoAd();
        else if (method == a.IsReadyVideo) return Host.IsReadyVideo();
        else if (method == a.LoadVideoAdFull) Host.LoadVideoAdFull();
        else if (method == a.ShowVideoAdFull) Host.ShowVideoAdFull();
        else if (method == a.IsReadyVideoFull) return Host.IsReadyVideoFull();
        else throw new HostCallException($"The host activity has no method {method}.");
        return null;
    }

    public object? New(string className, params object?[] args)
    {
        if (className == Contract.MapClass && args.Length == 0) return new HostMap();
        throw new HostCallException($"The host cannot make objects of class '{className}'.");
    }

    /// <summary>
    /// Checks the total count before indexing, then the exact runtime type. With count 1 and two
    /// arguments it reports the count; with "5" where an int is wanted it reports argument 1, as
    /// index is zero-based. A null fails the type test too, so it is refused even for strings.
    /// </summary>
    private static T Arg<T>(object?[] args, int index, int count, string method)
    {
        if (args.Length != count) throw new HostCallException($"The host method {method} takes {count} argument(s), not {args.Length}.");
        return args[index] is T value ? value : throw new HostCallException($"Argument {index + 1} of the host method {method} must be a {typeof(T).Name}.");
    }
}
