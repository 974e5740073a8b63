using System.Net;
using System.Net.Http;

namespace Lanesplitter.Engine;

/// <summary>
/// A GET of an http, https or file URL. It starts at once and runs off the main loop; a routine waits
/// for it with <c>yield return request</c>. The finished result is one immutable record handed over
/// through a single reference, and the main loop only ever reads that record, so nothing is shared
/// while it is being written.
///
/// A network error means no usable response: no connection, a timeout, a body over the size cap, a
/// missing file or a scheme we don't fetch. An HTTP error status is a response: its body is kept and
/// <see cref="error"/> names the status, as the engine's requests do.
/// </summary>
public sealed class WebRequest : IYieldInstruction, IDisposable
{
    public const int DefaultMaxBytes = 256 * 1024;
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);
    static readonly TimeSpan MaxTimeout = TimeSpan.FromMinutes(2);

    // One client for the whole process, so sockets are pooled; each request brings its own timeout.
    static readonly HttpClient client = CreateClient();

    sealed record Outcome(long Code, byte[] Body, string? Error, bool NetworkError);

    public readonly string url;
    public readonly int maxBytes;
    public readonly TimeSpan timeout;

    readonly CancellationTokenSource cts = new();
    Outcome? finished;
    string? decodedText;

    WebRequest(string url, int maxBytes, TimeSpan timeout)
    {
        this.url = url;
        this.maxBytes = maxBytes;
        this.timeout = timeout;
    }

    /// <summary>Starts a GET; <paramref name="maxBytes"/> caps the body (256 KiB unless told).</summary>
    public static WebRequest Get(string url, int maxBytes = DefaultMaxBytes, TimeSpan? timeout = null)
    {
        var t = timeout ?? DefaultTimeout;
        if (t <= TimeSpan.Zero || t > MaxTimeout) t = t <= TimeSpan.Zero ? DefaultTimeout : MaxTimeout;
        var r = new WebRequest(url ?? "", Math.Max(0, maxBytes), t);
        if (!Uri.TryCreate(r.url, UriKind.Absolute, out var uri))
            r.Finish(Fail($"Malformed URL '{r.url}'."));
        else if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeFile)
            r.Finish(Fail($"Unsupported protocol '{uri.Scheme}' in '{r.url}': only http, https and file URLs are fetched."));
        else
            _ = Task.Run(() => r.Run(uri));
        return r;
    }

    /// <summary>For callers written as "make, then send": the request is already under way.</summary>
    public WebRequest SendWebRequest() => this;

    Outcome? Result => Volatile.Read(ref finished);

    public bool isDone => Result != null;
    public bool keepWaiting => Result == null;

    /// <summary>Null while running and on success; otherwise what went wrong.</summary>
    public string? error => Result?.Error;
    public bool isNetworkError => Result?.NetworkError ?? false;
    public bool isHttpError => Result is { NetworkError: false, Code: >= 400 };
    /// <summary>The HTTP status (200 for a file that was read); 0 when no response came.</summary>
    public long responseCode => Result?.Code ?? 0;
    public byte[] bytes => Result?.Body ?? Array.Empty<byte>();

    /// <summary>The body as UTF-8 text ("" until done).</summary>
    public string text
    {
        get
        {
            var r = Result;
            if (r == null) return "";
            return decodedText ??= new System.Text.UTF8Encoding(false).GetString(StripBom(r.Body));
        }
    }

    /// <summary>Releases the request; one still running is aborted and ends with "Request aborted".</summary>
    public void Dispose()
    {
        if (Finish(Fail("Request aborted")))
        {
            try { cts.Cancel(); } catch (ObjectDisposedException) { }
        }
    }

    bool Finish(Outcome o) => Interlocked.CompareExchange(ref finished, o, null) == null;

    static Outcome Fail(string message, long code = 0) => new(code, Array.Empty<byte>(), message, true);

    async Task Run(Uri uri)
    {
        Outcome o;
        try
        {
            cts.CancelAfter(timeout);
            o = uri.IsFile ? await ReadFile(uri, cts.Token).ConfigureAwait(false)
                           : await Fetch(uri, cts.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            o = Fail($"Request timeout after {timeout.TotalSeconds:0.###} s.");
        }
        catch (HttpRequestException e)
        {
            o = Fail("Cannot connect to destination host: " + e.Message);
        }
        catch (Exception e)
        {
            o = Fail(e.Message);
        }
        Finish(o);
        cts.Dispose();
    }

    async Task<Outcome> Fetch(Uri uri, CancellationToken ct)
    {
        using var req = new HttpRequestMessage(HttpMethod.Get, uri);
        using var resp = await client.SendAsync(req, HttpCompletionOption.ResponseHeadersRead, ct).ConfigureAwait(false);
        int code = (int)resp.StatusCode;
        if (resp.Content.Headers.ContentLength > maxBytes) return TooLarge(code);
        // The client's buffer limit doesn't apply to streams: the cap is ours to keep.
        await using var s = await resp.Content.ReadAsStreamAsync(ct).ConfigureAwait(false);
        var body = await ReadCapped(s, ct).ConfigureAwait(false);
        if (body == null) return TooLarge(code);
        string? err = code >= 400 ? $"HTTP/{resp.Version.Major}.{resp.Version.Minor} {code} {resp.ReasonPhrase}" : null;
        return new Outcome(code, body, err, false);
    }

    async Task<Outcome> ReadFile(Uri uri, CancellationToken ct)
    {
        if (!string.IsNullOrEmpty(uri.Host) && !uri.IsLoopback) return Fail($"Cannot open '{url}': only local files are read.");
        string path = uri.LocalPath;
        if (!File.Exists(path)) return Fail($"Cannot open file '{path}': not found.");
        await using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 16 * 1024, useAsync: true);
        if (s.Length > maxBytes) return TooLarge(0);
        var body = await ReadCapped(s, ct).ConfigureAwait(false);
        return body == null ? TooLarge(0) : new Outcome(200, body, null, false);
    }

    Outcome TooLarge(long code) => Fail($"Response body exceeds the limit of {maxBytes} bytes.", code);

    /// <summary>The whole stream, or null as soon as it passes the cap.</summary>
    async Task<byte[]?> ReadCapped(Stream s, CancellationToken ct)
    {
        using var ms = new MemoryStream();
        var buf = new byte[16 * 1024];
        while (true)
        {
            int n = await s.ReadAsync(buf, ct).ConfigureAwait(false);
            if (n == 0) return ms.ToArray();
            if (ms.Length + n > maxBytes) return null;
            ms.Write(buf, 0, n);
        }
    }

    static ReadOnlySpan<byte> StripBom(byte[] b) =>
        b.Length >= 3 && b[0] == 0xEF && b[1] == 0xBB && b[2] == 0xBF ? b.AsSpan(3) : b;

    static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            AutomaticDecompression = DecompressionMethods.All,
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 5,
            ConnectTimeout = DefaultTimeout,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        };
        var c = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
        c.DefaultRequestHeaders.UserAgent.ParseAdd("Lanesplitter/1.0");
        return c;
    }
}
