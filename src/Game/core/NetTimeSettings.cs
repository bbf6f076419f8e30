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

    public static NetTimeSettings From(AppSettings s) => new()
    {
        DaytimeHosts = s.GetList(KeyDaytimeHosts, DefaultDaytimeHosts),
        DaytimePort = s.GetInt(KeyDaytimePort, 13),
        WebTimeHost = s.Get(KeyWebTimeHost, ""),
        WebTimePort = s.GetInt(KeyWebTimePort, 80),
        ConnectTimeout = TimeSpan.FromSeconds(s.GetDouble(KeyConnectTimeout, 5)),
        ReadTimeout = TimeSpan.FromSeconds(s.GetDouble(KeyReadTimeout, 5)),
    };
}
