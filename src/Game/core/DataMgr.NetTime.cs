using System.Globalization;
using System.Net.Sockets;
using System.Text;
using Engine;

namespace vx;

/// <summary>The hub's network clock: UTC from public Daytime servers, carried forward on the engine's real time.</summary>
public sealed partial class DataMgr
{
    /// <summary>The last time read from a server, or the device's UTC time at the last sync.</summary>
    public DateTime latestSyncTime;
    /// <summary>Real time since start at which <see cref="latestSyncTime"/> was taken.</summary>
    public float sSyncTime;
    public bool isNetTime;
    public bool iSNetworkConnected;
    public float lastSyncTime = -100f;
    public CallHandle? coSyncTime;
    public DateTime startTime;

    private NetTimeSettings? netSettings;

    /// <summary>The last server answer accepted in this run and the real time it came at; the base of the sane window.</summary>
    private DateTime? trustedNetTime;
    private float trustedNetReal;

    /// <summary>Settings of the time servers; read from the installation settings on first use.</summary>
    public NetTimeSettings NetSettings
    {
        get => netSettings ??= NetTimeSettings.From(Runtime.Current.Settings);
        set => netSettings = value;
    }

    /// <summary>Tasks of Daytime queries started and not yet finished; tests wait on them.</summary>
    internal readonly List<Task> pendingQueries = new();

    private static float RealNow => (float)Runtime.Current.Time.RealTimeSinceStartup;

    /// <summary>The time queries under way, as one task that ends with the last (each ends within its time-outs); an answer reaches the clock on the next frame.</summary>
    public Task TimeQueries()
    {
        lock (pendingQueries) return Task.WhenAll(pendingQueries.ToArray());
    }

    public void SyncTime(bool isFirst)
    {
        var rt = Runtime.Current;
        if (RealNow - lastSyncTime < 30f) return;
        lastSyncTime = RealNow;
        latestSyncTime = rt.WallClock.UtcNow;
        sSyncTime = RealNow;
        iSNetworkConnected = false;
        if (rt.Device.IsInternetReachable)
        {
            iSNetworkConnected = true;
            StartQuery(isFirst);
        }
        coSyncTime?.Kill();
        coSyncTime = rt.Scheduler.Repeat(300f, () =>
        {
            iSNetworkConnected = Runtime.Current.Device.IsInternetReachable;
            if (iSNetworkConnected) StartQuery(false);
        }, realTime: true);
    }

    public DateTime GetNowNetTime() => latestSyncTime.AddSeconds(RealNow - sSyncTime);

    /// <summary>
    /// Starts a Daytime query unless one is still running: a silent server must not pile up connections and threads.
    /// A query ends by itself, each of its attempts bounded by the connect and read time-outs.
    /// </summary>
    private void StartQuery(bool isFirst)
    {
        // Read here, on the main thread, before the query's worker reads them: read there first as the web clock reads
        // them here, they were read twice, and a bad one said twice.
        _ = NetSettings;
        lock (pendingQueries)
        {
            pendingQueries.RemoveAll(t => t.IsCompleted);
            if (pendingQueries.Count > 0)
            {
                Log.Info("[zt] a time query is still running; no second one is started");
                return;
            }
            pendingQueries.Add(Task.Run(() => GetNISTDate(isFirst)));
        }
    }

    /// <summary>The Daytime client; runs on a worker thread and hands its answer to the main thread.</summary>
    public async Task GetNISTDate(bool isFirst)
    {
        var settings = NetSettings;
        var hosts = settings.DaytimeHosts;
        if (hosts.Count == 0) return;
        var random = new RandomSource(Runtime.Current.WallClock.Now.Millisecond);
        for (int attempt = 0; attempt < 5; attempt++)
        {
            string host = hosts[random.Range(0, hosts.Count)];
            string? reply = await QueryDaytime(host, settings).ConfigureAwait(false);
            if (reply == null || !TryParseDaytime(reply, out var time)) continue;
            if (time < NetTimeWindow.Earliest || time >= NetTimeWindow.Latest)
            {
                NetTimeWindow.Accept("Daytime " + host, time, null, time);
                continue;
            }
            GameMain.Invoke(() =>
            {
                // Checked where the clock lives, against what this run trusted already.
                DateTime? trusted = trustedNetTime?.AddSeconds(RealNow - trustedNetReal);
                if (!NetTimeWindow.Accept("Daytime " + host, time, trusted, Runtime.Current.WallClock.UtcNow))
                    return;
                trustedNetTime = time;
                trustedNetReal = RealNow;
                latestSyncTime = time;
                sSyncTime = RealNow;
                isNetTime = true;
                if (isFirst) startTime = time;
            });
            return;
        }
    }

    /// <summary>One Daytime exchange: the whole reply up to the server's close, or nothing on any failure.</summary>
    internal static async Task<string?> QueryDaytime(string host, NetTimeSettings settings)
    {
        try
        {
            using var client = new TcpClient();
            using (var connect = new CancellationTokenSource(settings.ConnectTimeout))
                await client.ConnectAsync(host, settings.DaytimePort, connect.Token).ConfigureAwait(false);
            using var stream = client.GetStream();
            using var read = new CancellationTokenSource(settings.ReadTimeout);
            var buffer = new byte[settings.MaxReplyBytes + 1];
            int total = 0;
            while (true)
            {
                int n = await stream.ReadAsync(buffer.AsMemory(total), read.Token).ConfigureAwait(false);
                if (n == 0) break;
                total += n;
                if (total > settings.MaxReplyBytes) return null; // streams without end are not Daytime servers
            }
            return Encoding.ASCII.GetString(buffer, 0, total);
        }
        catch (Exception e) when (e is SocketException or IOException or OperationCanceledException or ObjectDisposedException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>
    /// Reads a Daytime reply: at least 48 characters with "UTC(NIST)" at offset 38; fields at fixed offsets.
    /// The century comes from the modified Julian day: 51544 is 2000-01-01, so from that day on the two-digit year
    /// is in the 2000s, before it in the 1900s.
    /// </summary>
    public static bool TryParseDaytime(string reply, out DateTime utc)
    {
        utc = default;
        if (reply.Length < 48 || string.CompareOrdinal(reply, 38, "UTC(NIST)", 0, 9) != 0) return false;
        if (!Field(reply, 1, 5, out int mjd) || !Field(reply, 7, 2, out int yy) || !Field(reply, 10, 2, out int month)
            || !Field(reply, 13, 2, out int day) || !Field(reply, 16, 2, out int hour) || !Field(reply, 19, 2, out int minute)
            || !Field(reply, 22, 2, out int second)) return false;
        int year = yy + (mjd >= 51544 ? 2000 : 1900);
        try
        {
            utc = new DateTime(year, month, day, hour, minute, second, DateTimeKind.Utc);
            return true;
        }
        catch (ArgumentOutOfRangeException)
        {
            return false;
        }
    }

    private static bool Field(string s, int at, int length, out int value) =>
        int.TryParse(s.AsSpan(at, length), NumberStyles.None, CultureInfo.InvariantCulture, out value);
}
