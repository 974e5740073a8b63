/*
 * Exercises WebRequest over real HTTP on a local test server and over file URLs, covering success,
 * error statuses, size caps, timeouts, refused connections and aborts. Requests finish in real
 * time while the engine advances by frames, so the tests step frames in a loop with a wall-clock
 * deadline. Failures are read from the request's own properties, not caught as exceptions. Each
 * test has a temporary directory of its own, removed in Dispose.
 */
using System.Net;
using System.Net.Sockets;
using Lanesplitter.Engine;
using Lanesplitter.Tests.Support;
using WebRequest = Lanesplitter.Engine.WebRequest;

namespace Lanesplitter.Tests.Engine;

public class WebRequestTests : EngineTest
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "ls-web-" + Guid.NewGuid().ToString("N"));

    public WebRequestTests() { Directory.CreateDirectory(dir); }

    /// <summary>The server the tests here ask: a small catalogue, bodies over the cap, a slow answer.</summary>
    static TestWebServer Serve()
    {
        var server = new TestWebServer(notFound: "nothing here");
        server.Put("catalogue.json", "{\"Version\":3}");
        // 300 KiB is 307,200 bytes and the chunked body below is 655,360. Both must stay above the
        // default cap and below the 1 MiB that the roomy request allows.
        server.Put("big", new byte[300 * 1024]);
        // No length up front: the cap has to hold while the body streams in.
        server.PutChunked("big-chunked", new byte[20 * 32 * 1024]);
        // Five seconds is far longer than the 300 ms timeout used against it, and long enough for
        // a request to be disposed while still running.
        server.Put("slow", "late", delay: TimeSpan.FromSeconds(5));
        return server;
    }

    public override void Dispose()
    {
        base.Dispose();
        // A directory that can't be deleted yet is left behind in the temp folder; that should not
        // fail the test.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>Steps frames until the request is done; bounded by real time, since the network is real.</summary>
    void Wait(WebRequest r)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        // Frames alone would spin through without giving the network time, so each one is followed
        // by a short sleep.
        while (!r.isDone && DateTime.UtcNow < deadline) { Host.Frames(1); Thread.Sleep(1); }
        Assert.True(r.isDone, "request did not finish");
    }

    sealed class Fetcher : Behaviour
    {
        public string url = "";
        public WebRequest? request;
        public bool resumed;
        public override void Start() => StartCoroutine(Run());
        IEnumerator<object?> Run()
        {
            request = WebRequest.Get(url);
            // Yielding the request parks the routine until the engine finds the request finished,
            // so the flag below is set only after completion.
            yield return request;
            resumed = true;
        }
    }

    [Fact]
    public void RoutineWaitsForAFileUrlAndResumesWithItsBody()
    {
        var path = Path.Combine(dir, "cache_MoreApps.json");
        File.WriteAllText(path, "\uFEFF{\"Version\":2}");
        Fetcher f = null!;
        Build(() => { f = new GameObject("fetch").AddComponent<Fetcher>(); f.url = new Uri(path).AbsoluteUri; });

        // Wait can't be used here, because the request stays null until Start has run on a stepped
        // frame.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (!f.resumed && DateTime.UtcNow < deadline) { Host.Frames(1); Thread.Sleep(1); }

        Assert.True(f.resumed);
        var r = f.request!;
        Assert.Null(r.error);
        Assert.False(r.isNetworkError);
        Assert.Equal(200, r.responseCode);
        Assert.Equal("{\"Version\":2}", r.text);
    }

    [Fact]
    public void HttpSuccessAndErrorStatus()
    {
        using var server = Serve();

        var ok = WebRequest.Get(server.Root + "catalogue.json");
        Wait(ok);
        Assert.Null(ok.error);
        Assert.Equal(200, ok.responseCode);
        Assert.Equal("{\"Version\":3}", ok.text);

        // An error page is still a response: the body comes through, the status names the error.
        var missing = WebRequest.Get(server.Root + "icons/7.png");
        Wait(missing);
        Assert.False(missing.isNetworkError);
        Assert.True(missing.isHttpError);
        Assert.Equal(404, missing.responseCode);
        Assert.Equal("HTTP/1.1 404 Not Found", missing.error);
        Assert.Equal("nothing here", missing.text);
    }

    [Theory]
    [InlineData("big")]
    [InlineData("big-chunked")]
    public void BodyOverTheCapIsANetworkError(string path)
    {
        using var server = Serve();
        var capped = WebRequest.Get(server.Root + path);
        Wait(capped);
        Assert.True(capped.isNetworkError);
        Assert.Contains("exceeds", capped.error);
        // Nothing of a partly read body may be handed out once the cap is passed.
        Assert.Empty(capped.bytes);

        var roomy = WebRequest.Get(server.Root + path, maxBytes: 1024 * 1024);
        Wait(roomy);
        Assert.Null(roomy.error);
        // Guards the test data: should the default cap be raised above these bodies, the first
        // half would no longer test anything.
        Assert.True(roomy.bytes.Length > WebRequest.DefaultMaxBytes);
    }

    [Fact]
    public void FileOverTheCapIsANetworkError()
    {
        var path = Path.Combine(dir, "MoreAppIcon_0.png");
        File.WriteAllBytes(path, new byte[2000]);
        var r = WebRequest.Get(new Uri(path).AbsoluteUri, maxBytes: 1000);
        Wait(r);
        Assert.True(r.isNetworkError);
        Assert.Contains("exceeds", r.error);
    }

    [Fact]
    public void SlowServerTimesOut()
    {
        using var server = Serve();
        var r = WebRequest.Get(server.Root + "slow", timeout: TimeSpan.FromMilliseconds(300));
        Wait(r);
        Assert.True(r.isNetworkError);
        Assert.Contains("timeout", r.error);
        Assert.Equal("", r.text);
    }

    [Fact]
    public void NoServerOrNoFileIsANetworkError()
    {
        // Port 0 lets the system pick a free port. The number has to be read before Stop, after
        // which nobody listens there and a connection is refused.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();

        var refused = WebRequest.Get($"http://127.0.0.1:{port}/catalogue.json");
        var noFile = WebRequest.Get(new Uri(Path.Combine(dir, "absent.json")).AbsoluteUri);
        Wait(refused);
        Wait(noFile);
        foreach (var r in new[] { refused, noFile })
        {
            Assert.True(r.isNetworkError);
            Assert.False(string.IsNullOrEmpty(r.error));
            // Zero stands for no response at all, unlike the 404 case, where a server did answer.
            Assert.Equal(0, r.responseCode);
        }
    }

    [Theory]
    [InlineData("ftp://127.0.0.1/catalogue.json", "Unsupported protocol")]
    [InlineData("javascript:alert(1)", "Unsupported protocol")]
    [InlineData("catalogue.json", "Malformed URL")]
    [InlineData("", "Malformed URL")]
    public void UnsupportedUrlsFailAtOnce(string url, string message)
    {
        var r = WebRequest.Get(url);
        // No frame is stepped before this check: a URL that can't be requested is finished by the
        // time Get returns.
        Assert.True(r.isDone);
        Assert.False(r.keepWaiting);
        Assert.True(r.isNetworkError);
        Assert.Contains(message, r.error);
    }

    [Fact]
    public void DisposingARunningRequestAbortsIt()
    {
        using var server = Serve();
        var r = WebRequest.Get(server.Root + "slow");
        r.Dispose();
        // Dispose itself completes the request, again without a frame, so a routine waiting on it
        // would not hang.
        Assert.True(r.isDone);
        Assert.Equal("Request aborted", r.error);
    }
}
