using System.Collections.Concurrent;
using System.Net;
using System.Text;

namespace Lanesplitter.Tests.Support;

/// <summary>
/// A web server on the loopback address that serves what each test puts at a path: bodies (at once, late or
/// in chunks with no length up front), error pages and hostile answers (a body that never ends, silence, a
/// redirect, a body cut short). Every answer ends by itself within seconds, and the server counts the
/// requests per path.
/// </summary>
public sealed class TestWebServer : IDisposable
{
    public enum Kind { Body, Chunked, Silent, Endless, Redirect, Truncated }
    public sealed record Route(Kind kind, int status, byte[] body, string? location = null, TimeSpan delay = default);

    readonly HttpListener listener;
    readonly CancellationTokenSource stop = new();
    readonly ConcurrentDictionary<string, Route> routes = new();
    readonly ConcurrentDictionary<string, int> hits = new();
    public readonly string Root;

    /// <summary>What a path nobody put anything at answers, with status 404.</summary>
    readonly byte[] notFound;

    public TestWebServer(string notFound = "<html>not found</html>")
    {
        this.notFound = Encoding.UTF8.GetBytes(notFound);
        (listener, Root) = LoopbackListener.Start();
        _ = Task.Run(Serve);
    }

    public string Url(string path) => Root + path.TrimStart('/');
    public int Hits(string path) => hits.TryGetValue("/" + path.TrimStart('/'), out int n) ? n : 0;
    public int TotalHits => hits.Values.Sum();

    /// <summary>A body, sent after <paramref name="delay"/> when one is given.</summary>
    public void Put(string path, byte[] body, int status = 200, TimeSpan delay = default) => routes["/" + path.TrimStart('/')] = new Route(Kind.Body, status, body, null, delay);
    public void Put(string path, string text, int status = 200, TimeSpan delay = default) => Put(path, Encoding.UTF8.GetBytes(text), status, delay);
    /// <summary>A body sent in chunks, its length never told up front.</summary>
    public void PutChunked(string path, byte[] body) => routes["/" + path.TrimStart('/')] = new Route(Kind.Chunked, 200, body);
    public void Put(string path, Kind kind, string? location = null) => routes["/" + path.TrimStart('/')] = new Route(kind, 200, Array.Empty<byte>(), location);

    async Task Serve()
    {
        while (!stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            try { ctx = await listener.GetContextAsync(); }
            catch (Exception) { return; }
            _ = Task.Run(() => Handle(ctx));
        }
    }

    async Task Handle(HttpListenerContext ctx)
    {
        var res = ctx.Response;
        string path = ctx.Request.Url!.AbsolutePath;
        hits.AddOrUpdate(path, 1, (_, n) => n + 1);
        try
        {
            if (!routes.TryGetValue(path, out var r)) r = new Route(Kind.Body, 404, notFound);
            switch (r.kind)
            {
                case Kind.Body:
                    if (r.delay > TimeSpan.Zero) await Task.Delay(r.delay, stop.Token);
                    res.StatusCode = r.status;
                    res.ContentLength64 = r.body.Length;
                    await res.OutputStream.WriteAsync(r.body, stop.Token);
                    res.Close();
                    break;
                case Kind.Chunked:
                    res.SendChunked = true;
                    res.StatusCode = r.status;
                    const int piece = 32 * 1024;
                    for (int at = 0; at < r.body.Length; at += piece)
                        await res.OutputStream.WriteAsync(r.body.AsMemory(at, Math.Min(piece, r.body.Length - at)), stop.Token);
                    res.Close();
                    break;
                case Kind.Silent:
                    await Task.Delay(TimeSpan.FromSeconds(8), stop.Token);
                    res.Abort();
                    break;
                case Kind.Endless:
                    // Small chunks for as long as the client reads, never more than a few seconds.
                    res.SendChunked = true;
                    var chunk = Encoding.UTF8.GetBytes("{\"AppsList-Android\":[" + new string(' ', 1000));
                    var until = DateTime.UtcNow + TimeSpan.FromSeconds(8);
                    while (DateTime.UtcNow < until) { await res.OutputStream.WriteAsync(chunk, stop.Token); await Task.Delay(5, stop.Token); }
                    res.Abort();
                    break;
                case Kind.Redirect:
                    res.StatusCode = 302;
                    res.RedirectLocation = r.location;
                    res.ContentLength64 = 0;
                    res.Close();
                    break;
                case Kind.Truncated:
                    // Promises more than it sends, then hangs up.
                    res.ContentLength64 = 10_000;
                    await res.OutputStream.WriteAsync(Encoding.UTF8.GetBytes("{\"Version\":1,"), stop.Token);
                    await res.OutputStream.FlushAsync(stop.Token);
                    res.Abort();
                    break;
            }
        }
        catch (Exception) { try { res.Abort(); } catch (Exception) { } }
    }

    public void Dispose()
    {
        stop.Cancel();
        try { listener.Stop(); listener.Close(); } catch (Exception) { }
    }
}

