using System.Collections;
using System.Globalization;
using Engine;

namespace vx;

/// <summary>
/// The sign-in calendar's clock: the time of a public web page, fetched once and then counted forward one second per
/// real second, announced every second with <see cref="ET.Net_Time"/>.
/// </summary>
public sealed class LocalTime : Component
{
    public const string TimePath = "/cgi-bin/gts/time5a.pr?a=1";

    public static LocalTime? Instance
    {
        get => Runtime.Current.Registry.Find<LocalTime>();
        set => Runtime.Current.Registry.Set(value);
    }

    public bool isTest;
    public bool isNet;
    public DateTime netTime;
    public bool isGettingTime;

    private Routine? getTime;

    /// <summary>The last page time accepted in this run and the real time it came at.</summary>
    private DateTime? trustedUtc;
    private double trustedReal;

    /// <summary>The running fetch, for a caller that must wait for the page's answer (a test, the headless player).</summary>
    public WebGetRequest? PendingFetch { get; private set; }

    /// <summary>Why the last fetch of the page gave no time (refused, an error status, not a time); null after one that did, and before any.</summary>
    public string? FetchProblem { get; private set; }
    private Routine? testTime;

    // The wall-clock moment of the last pause, and the whole seconds spent away since the clock last ran; a failed
    // refresh after a resume adds them, since no tick ran while the app was away.
    private DateTime? pausedAtUtc;
    private double awaySeconds;

    protected override void OnCreate()
    {
        Instance = this;
        Node.KeepAcrossLoads();
    }

    protected override void OnStart() => LoadTime(false);

    protected override void OnAppPause(bool paused)
    {
        var now = Runtime.WallClock.UtcNow;
        if (paused)
        {
            pausedAtUtc ??= now;
            return;
        }
        if (pausedAtUtc is DateTime left) awaySeconds += Math.Max(0, (now - left).TotalSeconds);
        pausedAtUtc = null;
        LoadTime(true);
    }

    public void LoadTime(bool load)
    {
        var rt = Runtime;
        if (isTest)
        {
            netTime = rt.WallClock.Now;
            isNet = true;
            Log.Info("Test Time:" + netTime.ToString(CultureInfo.InvariantCulture));
            StopRoutine(testTime);
            testTime = StartRoutine(TestTime());
            return;
        }
        if (!rt.Device.IsInternetReachable || isGettingTime || !(load || !isNet)) return;
        StopRoutine(getTime);
        getTime = StartRoutine(GetTime());
    }

    /// <summary>The page's address, or nothing when no time host is set up.</summary>
    public static string? TimeUrl(NetTimeSettings s) =>
        string.IsNullOrWhiteSpace(s.WebTimeHost) ? null
        // An IPv6 address is bracketed in an address, so its colons are not read as the port's.
        : Uri.CheckHostName(s.WebTimeHost) == UriHostNameType.IPv6 && s.WebTimeHost[0] != '[' ? $"http://[{s.WebTimeHost}]:{s.WebTimePort}{TimePath}"
        : $"http://{s.WebTimeHost}:{s.WebTimePort}{TimePath}";

    private IEnumerator GetTime()
    {
        isGettingTime = true;
        double started = Runtime.Time.RealTimeSinceStartup;
        var url = TimeUrl(DataMgr.Instance.NetSettings);
        string? body = null, error = null;
        if (url != null)
        {
            var request = PendingFetch = Runtime.Web.Get(url);
            yield return request;
            PendingFetch = null;
            body = request.Text;
            error = request.Error;
        }
        isGettingTime = false;

        bool read = TryParseBody(body, out var millis);
        bool taken = read && Acceptable(DateTime.UnixEpoch.AddMilliseconds(millis));
        // Said at the day's end by whoever reads it; the refused time has its own warning already.
        FetchProblem = url == null || taken ? null : error ?? (read ? "its time was refused" : "its answer is not a time");
        if (taken)
        {
            // The offset of the moment itself, not of 1970: a date in summer time gets the summer offset.
            netTime = Runtime.WallClock.ToLocal(DateTime.UnixEpoch.AddMilliseconds(millis));
            awaySeconds = 0;
            FixSignStart();
            isNet = true;
        }
        else if (isNet)
        {
            // A failed refresh keeps the clock it had: it catches up the time the app was away and the seconds the
            // fetch took, and ticks on, instead of standing still until the next resume.
            netTime = netTime.AddSeconds(Math.Floor(awaySeconds) + Math.Floor(Runtime.Time.RealTimeSinceStartup - started));
            awaySeconds = 0;
        }
        else
        {
            yield break;
        }

        while (true)
        {
            yield return Wait.RealSeconds(1f);
            netTime = netTime.AddSeconds(1);
            EventMgr.SendEvent(ET.Net_Time);
        }
    }

    private IEnumerator TestTime()
    {
        while (true)
        {
            yield return Wait.RealSeconds(1f);
            netTime = netTime.AddSeconds(1);
            FixSignStart();
            EventMgr.SendEvent(ET.Net_Time);
        }
    }

    /// <summary>The body is two characters, then the milliseconds since 1970-01-01 UTC.</summary>
    public static bool TryParseBody(string? body, out double millis)
    {
        millis = 0;
        if (string.IsNullOrWhiteSpace(body) || body.Length < 3) return false;
        return double.TryParse(body.AsSpan(2).Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out millis)
            && !double.IsNaN(millis) && !double.IsInfinity(millis)
            && millis >= 0 && millis < (DateTime.MaxValue - DateTime.UnixEpoch).TotalMilliseconds - 86_400_000d;
    }

    /// <summary>The web page's time is used only inside the sane window: nothing out of range reaches the sign-in start.</summary>
    private bool Acceptable(DateTime utc)
    {
        double real = Runtime.Time.RealTimeSinceStartup;
        DateTime? trusted = trustedUtc?.AddSeconds(real - trustedReal);
        if (!NetTimeWindow.Accept("web time", utc, trusted, Runtime.WallClock.UtcNow)) return false;
        trustedUtc = utc;
        trustedReal = real;
        return true;
    }

    private void FixSignStart()
    {
        var player = DataMgr.Instance.playerData;
        if (player != null && player.signStartDate.Year < 2020) player.signStartDate = netTime.Date;
    }
}
