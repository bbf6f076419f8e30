using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Engine;

/// <summary>
/// Plain web GETs for text. Each request runs on the thread pool with a time limit for the connection and one for the
/// whole exchange, and reads at most <see cref="MaxBytes"/> of body: a larger answer is refused, not cut.
/// Completion is handed to the main thread through the runtime's queue.
/// </summary>
public sealed class WebService
{
    private static readonly HttpRequestOptionsKey<TimeSpan> ConnectLimitKey = new("Engine.ConnectTimeout");

    // One pooled client for the process; the limits travel with each request.
    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        ConnectCallback = ConnectAsync,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
    })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    private readonly Runtime runtime;

    internal WebService(Runtime runtime) => this.runtime = runtime;

    /// <summary>Time allowed to resolve the host and open the connection.</summary>
    public TimeSpan ConnectTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>Time allowed for the whole request, connection included.</summary>
    public TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>The largest body accepted, in bytes.</summary>
    public int MaxBytes { get; set; } = 1 << 20;

    /// <summary>Starts a GET of an http or https address. Any thread.</summary>
    public WebGetRequest Get(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        var limits = new Limits(ConnectTimeout, Timeout, MaxBytes);
        var done = new TaskCompletionSource<WebGetResult>(TaskCreationOptions.RunContinuationsAsynchronously);
        var request = new WebGetRequest(url, done.Task);
        var queue = runtime.MainThread;
        _ = System.Threading.Tasks.Task.Run(async () =>
        {
            WebGetResult result;
            try { result = await FetchAsync(url, limits); }
            catch (Exception e) { result = WebGetResult.Fail(e.Message); }
            // Queued before the task completes, so a worker that sees the result knows the next frame delivers it.
            queue.Post(() => request.Complete(result));
            done.SetResult(result);
        });
        return request;
    }

    private readonly record struct Limits(TimeSpan Connect, TimeSpan Overall, int MaxBytes);

    private static async Task<WebGetResult> FetchAsync(string url, Limits limits)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return WebGetResult.Fail($"Not an http or https address: {url}");

        using var overall = new CancellationTokenSource(limits.Overall);
        using var message = new HttpRequestMessage(HttpMethod.Get, uri);
        message.Options.Set(ConnectLimitKey, limits.Connect);
        try
        {
            using var response = await Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, overall.Token);
            int status = (int)response.StatusCode;
            if (!response.IsSuccessStatusCode)
                return WebGetResult.Fail($"HTTP {status} {response.ReasonPhrase}".TrimEnd(), status);
            if (response.Content.Headers.ContentLength > limits.MaxBytes)
                return WebGetResult.Fail(TooLarge(limits.MaxBytes), status);

            await using var body = await response.Content.ReadAsStreamAsync(overall.Token);
            var bytes = await ReadCappedAsync(body, limits.MaxBytes, overall.Token);
            if (bytes == null) return WebGetResult.Fail(TooLarge(limits.MaxBytes), status);
            return new WebGetResult(status, Decode(bytes, response.Content.Headers.ContentType?.CharSet), null);
        }
        catch (OperationCanceledException) when (overall.IsCancellationRequested)
        {
            return WebGetResult.Fail($"Request timed out after {Seconds(limits.Overall)} s");
        }
        catch (HttpRequestException e)
        {
            return WebGetResult.Fail(e.InnerException is TimeoutException t ? t.Message : e.Message);
        }
    }

    private static string Seconds(TimeSpan span) => span.TotalSeconds.ToString("0.###", CultureInfo.InvariantCulture);

    private static string TooLarge(int maxBytes) => $"Response larger than {maxBytes} bytes";

    /// <summary>The body, or nothing when it holds more than <paramref name="maxBytes"/>.</summary>
    private static async Task<byte[]?> ReadCappedAsync(Stream body, int maxBytes, CancellationToken token)
    {
        var buffer = new MemoryStream();
        var chunk = new byte[8192];
        while (true)
        {
            int n = await body.ReadAsync(chunk, token);
            if (n == 0) return buffer.ToArray();
            if (buffer.Length + n > maxBytes) return null;
            buffer.Write(chunk, 0, n);
        }
    }

    private static string Decode(byte[] bytes, string? charset)
    {
        Encoding encoding = Encoding.UTF8;
        if (!string.IsNullOrWhiteSpace(charset))
        {
            try { encoding = Encoding.GetEncoding(charset.Trim('"', ' ')); }
            catch (ArgumentException) { /* unknown names are read as UTF-8 */ }
        }
        var preamble = encoding.Preamble;
        int skip = bytes.AsSpan().StartsWith(preamble) ? preamble.Length : 0;
        return encoding.GetString(bytes, skip, bytes.Length - skip);
    }

    private static async ValueTask<Stream> ConnectAsync(SocketsHttpConnectionContext context, CancellationToken token)
    {
        var limit = context.InitialRequestMessage.Options.TryGetValue(ConnectLimitKey, out var t) ? t : System.Threading.Timeout.InfiniteTimeSpan;
        using var connect = CancellationTokenSource.CreateLinkedTokenSource(token);
        connect.CancelAfter(limit);
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        try
        {
            await socket.ConnectAsync(context.DnsEndPoint, connect.Token);
            return new NetworkStream(socket, ownsSocket: true);
        }
        catch (OperationCanceledException) when (!token.IsCancellationRequested)
        {
            socket.Dispose();
            throw new TimeoutException($"Connection to {context.DnsEndPoint.Host}:{context.DnsEndPoint.Port} timed out after {Seconds(limit)} s");
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }
}
