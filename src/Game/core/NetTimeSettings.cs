using System.Globalization;
using Engine;

namespace vx;

/// <summary>Where the two network clocks ask for the time, and how long they wait. Read from the installation settings.</summary>
public sealed class NetTimeSettings
{
    public const string KeyDaytimeHosts = "net.daytimeHosts";
    public const string KeyDaytimePort = "net.daytimePort";
    public const string KeyWebTimeHost = "net.webTimeHost";
    public const string KeyWebTimePort = "net.webTimePort";
    public const string KeyConnectTimeout = "net.connectTimeoutSeconds";
    public const string KeyReadTimeout = "net.readTimeoutSeconds";

    /// <summary>Public Daytime servers whose replies carry the mark "UTC(NIST)".</summary>
    public static readonly string[] DefaultDaytimeHosts =
    {
        "time-a-g.nist.gov", "time-b-g.nist.gov", "time-c-g.nist.gov", "time-d-g.nist.gov", "time-e-g.nist.gov",
    };

    public IReadOnlyList<string> DaytimeHosts { get; init; } = DefaultDaytimeHosts;
    public int DaytimePort { get; init; } = 13;
    public string WebTimeHost { get; init; } = "";
    public int WebTimePort { get; init; } = 80;
    public TimeSpan ConnectTimeout { get; init; } = TimeSpan.FromSeconds(5);
    public TimeSpan ReadTimeout { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>A Daytime reply is one short line; anything longer is not a Daytime server.</summary>
    public int MaxReplyBytes { get; init; } = 256;

    /// <summary>The time-outs a setting may give, in seconds: long enough to connect, short enough to end.</summary>
    public const double MinTimeoutSeconds = 0.1, MaxTimeoutSeconds = 120;

    /// <summary>The settings, each checked as it is read: a bad value is a warning naming it, and its default is used.</summary>
    public static NetTimeSettings From(AppSettings s) => new()
    {
        DaytimeHosts = s.GetTextList(KeyDaytimeHosts, DefaultDaytimeHosts, IsHostName, "a list of host names"),
        DaytimePort = Port(s, KeyDaytimePort, 13),
        // Empty: no time page is set up.
        WebTimeHost = s.GetText(KeyWebTimeHost, "", h => h.Length == 0 || IsHostName(h), "a host name (no scheme, port or path)"),
        WebTimePort = Port(s, KeyWebTimePort, 80),
        ConnectTimeout = Timeout(s, KeyConnectTimeout, 5),
        ReadTimeout = Timeout(s, KeyReadTimeout, 5),
    };

    /// <summary>A name or address to connect to, nothing more: a scheme, port, path or space would make another address.</summary>
    private static bool IsHostName(string host) => Uri.CheckHostName(host) != UriHostNameType.Unknown;

    private static TimeSpan Timeout(AppSettings s, string key, double fallback)
    {
        if (!s.Has(key)) return TimeSpan.FromSeconds(fallback);
        string raw = s.Get(key);
        if (double.TryParse(raw, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds)
            && seconds >= MinTimeoutSeconds && seconds <= MaxTimeoutSeconds)
            return TimeSpan.FromSeconds(seconds);
        s.Warn(key, $"The setting \"{key}\" is \"{raw}\", not a number of seconds from {MinTimeoutSeconds} to {MaxTimeoutSeconds}; {fallback} s is used");
        return TimeSpan.FromSeconds(fallback);
    }

    private static int Port(AppSettings s, string key, int fallback)
    {
        if (!s.Has(key)) return fallback;
        string raw = s.Get(key);
        if (int.TryParse(raw, NumberStyles.None, CultureInfo.InvariantCulture, out var port) && port is >= 1 and <= 65535) return port;
        s.Warn(key, $"The setting \"{key}\" is \"{raw}\", not a port from 1 to 65535; {fallback} is used");
        return fallback;
    }
}
