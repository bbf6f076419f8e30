/*
 * Listens from construction until disposal and runs each connection as its own unawaited task, so
 * a slow or held client does not delay the next. The accept loop hands a client to Serve, which
 * reads the request head, asks the route function for a reply and writes it. Clients left
 * unanswered go into a list shared with Dispose, under a lock on that list.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

/// <summary>
/// A minimal HTTP/1.1 server on the loopback address for tests. Each connection gets one reply chosen by path;
/// a null reply keeps the connection open without answering, like a server that hangs.
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    public sealed record Reply(int Status, string Reason, byte[] Body, bool DeclareLength = true)
    {
        public static Reply Ok(string text, bool declareLength = true) => new(200, "OK", Encoding.UTF8.GetBytes(text), declareLength);
    }

    /// <summary>
    /// Port 0 lets the system pick a free port, so Port and Url give the real one only after Start.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly Func<string, Reply?> route;
    private readonly List<TcpClient> held = new();

    public LoopbackHttpServer(Func<string, Reply?> route)
    {
        this.route = route;
        listener.Start();
        _ = AcceptLoop();
    }

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    private async Task AcceptLoop()
    {
        while (true)
        {
            TcpClient client;
            // Cancelling the token or stopping the listener makes the pending accept throw, which
            // is how the loop ends.
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            _ = Serve(client);
        }
    }

    private async Task Serve(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            string path = await ReadRequestPath(stream);
            var reply = route(path);
            if (reply == null)
            {
                // Returning here skips the Dispose at the end, so the socket stays open until the
                // server is disposed.
                lock (held) held.Add(client);
                return;
            }
            var head = new StringBuilder($"HTTP/1.1 {reply.Status} {reply.Reason}\r\nContent-Type: text/plain; charset=utf-8\r\nConnection: close\r\n");
            // Without a declared length, the client learns where the body ends only from the close
            // below.
            if (reply.DeclareLength) head.Append($"Content-Length: {reply.Body.Length}\r\n");
            head.Append("\r\n");
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()), stop.Token);
            await stream.WriteAsync(reply.Body, stop.Token);
        }
        catch (Exception)
        {
            // The client may hang up early (a refused body); that is its right.
        }
        client.Dispose();
    }

    private static async Task<string> ReadRequestPath(NetworkStream stream)
    {
        var head = new List<byte>();
        var one = new byte[1];
        while (!EndsWithBlankLine(head))
        {
            if (await stream.ReadAsync(one) == 0) throw new IOException("closed before the request ended");
            head.Add(one[0]);
        }
        // "GET /a?b=1 HTTP/1.1" yields "/a?b=1": the route sees the query too, but no headers or
        // body.
        var requestLine = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n")[0];
        return requestLine.Split(' ')[1];
    }

    private static bool EndsWithBlankLine(List<byte> b) =>
        b.Count >= 4 && b[^4] == '\r' && b[^3] == '\n' && b[^2] == '\r' && b[^1] == '\n';

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        lock (held) foreach (var c in held) c.Dispose();
    }
}
