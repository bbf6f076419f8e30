/*
 * Tests the engine's web requests against a loopback server that picks its reply by path. Each
 * test starts a runtime whose body cap is 64 bytes, sends a request, awaits its Task for the raw
 * result, and then steps the runtime once so that the request itself becomes done. The server is
 * shared by the cases of one test instance and is closed in Dispose.
 */
using System.Collections;
using System.Text;
using Engine;
using Engine.Tests;

public sealed class WebServiceTests : IDisposable
{
    /// <summary>
    /// Bodies are built from this number: 64 characters of 'a' must pass and 65 must fail, each
    /// with and without a declared length.
    /// </summary>
    private const int Cap = 64;

    private readonly Runtime rt = Runtime.Start(1);
    /// <summary>
    /// The key includes the query string. A null reply stands for a server that never answers, and
    /// unlisted paths get a 404.
    /// </summary>
    private readonly LoopbackHttpServer server = new(path => path switch
    {
        "/cgi-bin/gts/time5a.pr?a=1" => LoopbackHttpServer.Reply.Ok("x=1721030430000"),
        "/empty" => LoopbackHttpServer.Reply.Ok(""),
        "/text" => LoopbackHttpServer.Reply.Ok("Zoë's line\n"),
        "/exact" => LoopbackHttpServer.Reply.Ok(new string('a', Cap)),
        "/exact-streamed" => LoopbackHttpServer.Reply.Ok(new string('a', Cap), declareLength: false),
        "/big-declared" => LoopbackHttpServer.Reply.Ok(new string('a', Cap + 1)),
        "/big-streamed" => LoopbackHttpServer.Reply.Ok(new string('a', 100_000), declareLength: false),
        "/silent" => null,
        _ => new LoopbackHttpServer.Reply(404, "Not Found", Encoding.UTF8.GetBytes("no such page")),
    });

    public WebServiceTests()
    {
        rt.Web.MaxBytes = Cap;
        // Generous for answers that come, so a loaded machine does not fail them; the silent server gets a short one.
        rt.Web.Timeout = Patience.Bound;
    }

    public void Dispose() => server.Dispose();

    private sealed class Fetcher : Component
    {
        public WebGetRequest? Request;
        public string? Got;

        public IEnumerator Fetch(string url)
        {
            Request = Runtime.Web.Get(url);
            yield return Request;
            Got = Request.Text;
        }
    }

    [Fact]
    public async Task TheAnswerIsDeliveredOnTheMainThreadInTheNextFrame()
    {
        var fetcher = new Node("fetcher").AddComponent<Fetcher>();
        fetcher.StartRoutine(fetcher.Fetch(server.Url("/cgi-bin/gts/time5a.pr?a=1")));
        // StartRoutine runs Fetch up to its first yield before it returns, so Request is already
        // set here.
        var request = fetcher.Request!;
        (bool inFrame, int thread)? completion = null;
        request.Completed += _ => completion = (rt.InFrame, Environment.CurrentManagedThreadId);

        var result = await request.Task;
        Assert.Equal(new WebGetResult(200, "x=1721030430000", null), result);
        // The Task finishes off the frame, but IsDone and Result stay unset until a frame
        // publishes them.
        Assert.False(request.IsDone);
        Assert.Null(request.Result);

        rt.Step();
        // The thread id is read after the await, on the thread that calls Step, so the handler
        // must have run inside that very call.
        Assert.Equal((true, Environment.CurrentManagedThreadId), completion);
        Assert.True(request.IsSuccess);
        Assert.Equal("x=1721030430000", fetcher.Got);
    }

    [Theory]
    [InlineData("/empty", "")]
    [InlineData("/text", "Zoë's line\n")]
    [InlineData("/exact", "aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa")]
    [InlineData("/exact-streamed", "aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa")]
    public async Task BodiesUpToTheCapAreReadAsText(string path, string text)
    {
        var request = rt.Web.Get(server.Url(path));
        await request.Task;
        rt.Step();
        Assert.Equal(new WebGetResult(200, text, null), request.Result);
    }

    [Theory]
    [InlineData("/missing", 404, "HTTP 404 Not Found")]
    [InlineData("/big-declared", 200, "Response larger than 64 bytes")]
    [InlineData("/big-streamed", 200, "Response larger than 64 bytes")]
    [InlineData("/silent", 0, "Request timed out after 0.3 s")]
    public async Task FailuresGiveAnErrorTextAndNoBody(string path, int status, string error)
    {
        // Must be set before Get; 300 ms is what the error text shows as 0.3 s.
        if (path == "/silent") rt.Web.Timeout = TimeSpan.FromMilliseconds(300);
        var request = rt.Web.Get(server.Url(path));
        await request.Task;
        rt.Step();
        Assert.True(request.IsDone);
        Assert.False(request.IsSuccess);
        // The status tells how far the request came: 200 for a body refused by size, 0 when no
        // response arrived.
        Assert.Equal(new WebGetResult(status, null, error), request.Result);
    }

    [Theory]
    [InlineData("ftp://127.0.0.1/file")]
    [InlineData("file:///etc/passwd")]
    [InlineData("/relative/path")]
    [InlineData("not an address")]
    public async Task OnlyWebAddressesAreFetched(string url)
    {
        // The refusal comes through the Task as a result, not as an exception, and needs no frame.
        var result = await rt.Web.Get(url).Task;
        Assert.Equal(WebGetResult.Fail($"Not an http or https address: {url}"), result);
    }
}
