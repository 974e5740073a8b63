/*
 * Runs four checks in turn: mutated catalogues, mutated icons, bad HTTP answers from a loopback
 * server, and the allocation of an open panel. Both mutation loops follow one pattern: build the
 * seeds once, let Mutate alter a copy of one, hand it to the reader, then judge the result, the
 * time and any exception. They draw from a single seeded Random, so the order of the draws decides
 * the inputs. The first three checks add to one failure count, which sets the exit code; the panel
 * measurement only prints.
 */
using System.Diagnostics;
using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Lanesplitter.CrossPromo;
using WebRequest = Lanesplitter.Engine.WebRequest;

/// <summary>
/// Feeds the cross-promotion's catalogue reader and icon check mutated inputs, and its downloads hostile
/// servers on loopback. A failure is an exception that escapes, an input that takes over a second, a decode
/// that allocates past what a 1024 × 1024 icon needs, or a hostile answer that is not refused in time.
///   dotnet run -c Release --project bench/Lanesplitter.Bench -- fuzz-crosspromo [inputs] [--seed N]
/// </summary>
static class CrossPromoFuzz
{
    /// <summary>
    /// 64 MiB. The pixels of a 1024 × 1024 icon take 4 MiB at four bytes each, so this leaves room
    /// for sixteen such buffers.
    /// </summary>
    const long AllocationCap = 64L * 1024 * 1024;

    /// <summary>
    /// Returns 0 when nothing failed, else 1. Replaying a run takes the same input count as well as
    /// the same seed: the icon loop goes on from wherever the catalogue loop left the Random.
    /// </summary>
    public static int Run(int inputs, int seed)
    {
        var rng = new Random(seed);
        int failures = 0;
        var sw = Stopwatch.StartNew();

        // ---- catalogues
        var catalogues = CatalogueSeeds();
        int parsed = 0, refused = 0;
        double worstMs = 0;
        for (int n = 0; n < inputs; n++)
        {
            var bytes = Mutate(rng, catalogues[rng.Next(catalogues.Length)], CatalogueTokens);
            // As the download hands it over: UTF-8 with bad sequences replaced.
            string text = new UTF8Encoding(false).GetString(bytes);
            long t0 = Stopwatch.GetTimestamp();
            try
            {
                var d = CatalogueReader.Parse(text, out _);
                // A null result is a proper answer to broken text, not a failure. An input that
                // throws is in neither total, so the two can add up to less than the inputs.
                if (d == null) refused++;
                else
                {
                    parsed++;
                    if (d.AppsCount != d.Items.Count || d.AppsCount > CatalogueReader.MaxApps) { failures++; Report("catalogue count", bytes); }
                }
            }
            catch (Exception e) { failures++; Report("catalogue " + e.GetType().Name, bytes); }
            // Read after the catch, so an input that ends in an exception is timed too and can
            // count as two failures.
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            if (ms > worstMs) worstMs = ms;
            if (ms > 1000) { failures++; Report("catalogue slow", bytes); }
        }
        Console.WriteLine($"catalogues: {inputs} inputs, {parsed} read as catalogues, {refused} parse errors, worst {worstMs:0.0} ms, {sw.Elapsed.TotalSeconds:0.0} s");

        // ---- icons
        sw.Restart();
        var icons = IconSeeds();
        int accepted = 0, decoded = 0;
        double worstIconMs = 0;
        long worstAlloc = 0;
        for (int n = 0; n < inputs; n++)
        {
            var bytes = Mutate(rng, icons[rng.Next(icons.Length)], IconTokens);
            if (rng.Next(8) == 0) ClaimSize(rng, bytes);
            long t0 = Stopwatch.GetTimestamp();
            // Counts this thread's allocations only, over the check and the decode together.
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            try
            {
                if (IconImage.Check(bytes, out int w, out int h, out _))
                {
                    accepted++;
                    if (w > IconImage.MaxSide || h > IconImage.MaxSide) { failures++; Report("icon size passed", bytes); }
                    // Decode runs only on bytes that passed the check. A null texture is a refusal
                    // and not a failure, so decoded can stay below accepted.
                    if (IconImage.Decode(bytes, "fuzz", out _) is { } tex)
                    {
                        decoded++;
                        if (tex.width > IconImage.KeptSide || tex.height > IconImage.KeptSide) { failures++; Report("icon kept too big", bytes); }
                    }
                }
            }
            catch (Exception e) { failures++; Report("icon " + e.GetType().Name, bytes); }
            long alloc = GC.GetAllocatedBytesForCurrentThread() - a0;
            if (alloc > worstAlloc) worstAlloc = alloc;
            if (alloc > AllocationCap) { failures++; Report($"icon allocated {alloc} bytes", bytes); }
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            if (ms > worstIconMs) worstIconMs = ms;
            if (ms > 1000) { failures++; Report("icon slow", bytes); }
        }
        Console.WriteLine($"icons: {inputs} inputs, {accepted} passed the header check, {decoded} decoded, worst {worstIconMs:0.0} ms, most allocated by one {worstAlloc / 1024} KiB, {sw.Elapsed.TotalSeconds:0.0} s");

        failures += HostileServers();
        PanelAllocation();
        // The long factor keeps the doubled count from overflowing: 1,500,000,000 inputs would
        // give 3,000,000,000, past the range of an int.
        Console.WriteLine($"cross-promotion fuzz: {2L * inputs} inputs, {failures} failures");
        return failures == 0 ? 0 : 1;
    }

    /// <summary>
    /// Shared by both loops: the first ten failures are printed, and later ones only raise the
    /// caller's count. Hostile server failures print their own line and do not use it.
    /// </summary>
    static int reported;
    static void Report(string what, byte[] input)
    {
        if (reported++ >= 10) return;
        Console.WriteLine($"FAIL {what}: {Convert.ToBase64String(input.AsSpan(0, Math.Min(input.Length, 200)))}");
    }

    // ------------------------------------------------------------ mutation

    static readonly byte[][] CatalogueTokens = new[]
    {
        "1e400", "-1e400", "\"Version\"", "\"AppsList-Android\"", "\"AppTitle\"", "\"Id\"", "\"Image_1_Url\"", "[", "]", "{", "}", ",",
        ":", "\"", "\\u0000", "\\ud800", "null", "true", "99999999999999999999", "\"x\":1,\"x\":2,", new string('[', 200), "file:///etc/passwd",
    }.Select(Encoding.UTF8.GetBytes).Concat(new[] { new byte[] { 0xFF }, new byte[] { 0xC0, 0x80 }, new byte[] { 0xED, 0xA0, 0x80 }, new byte[] { 0xEF, 0xBB, 0xBF } }).ToArray();

    /// <summary>
    /// Mutate inserts one of these whole, which puts sequences into an icon that single-byte
    /// changes would seldom form.
    /// </summary>
    static readonly byte[][] IconTokens =
    {
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, "IHDR"u8.ToArray(), "IDAT"u8.ToArray(), "IEND"u8.ToArray(),
        new byte[] { 0xFF, 0xD8, 0xFF }, new byte[] { 0xFF, 0xC0, 0x00, 0x11, 0x08 }, new byte[] { 0xFF, 0xDA }, new byte[] { 0xFF, 0xFF, 0xFF, 0xFF },
        new byte[] { 0x7F, 0x45, 0x4C, 0x46 }, new byte[] { 0, 0, 0xEA, 0x60 },
    };

    /// <summary>
    /// Applies one to six random edits, each to the result of the one before. It works on a copy,
    /// because the seed arrays are used again for later inputs.
    /// </summary>
    static byte[] Mutate(Random rng, byte[] seed, byte[][] tokens)
    {
        var b = new List<byte>(seed);
        int steps = 1 + rng.Next(6);
        for (int s = 0; s < steps; s++)
        {
            // Always below the count unless the list is empty, so inserts land before the last
            // byte and never after it.
            int at = b.Count == 0 ? 0 : rng.Next(b.Count);
            switch (rng.Next(7))
            {
                case 0: if (b.Count > 0) b[at] ^= (byte)(1 << rng.Next(8)); break;
                case 1: if (b.Count > 0) b[at] = (byte)rng.Next(256); break;
                // Takes out 1 to 16 bytes, cut to what is left: at 95 of 100, a draw of 16 removes
                // 5.
                case 2: if (b.Count > 0) b.RemoveRange(at, Math.Min(b.Count - at, 1 + rng.Next(16))); break;
                case 3: b.InsertRange(at, tokens[rng.Next(tokens.Length)]); break;
                // GetRange copies the piece first, so it can be inserted even inside the stretch
                // it came from.
                case 4: if (b.Count > 1) { int len = Math.Min(b.Count - at, 1 + rng.Next(64)); b.InsertRange(rng.Next(b.Count), b.GetRange(at, len)); } break;
                // With at 0 this empties the list. After that only the two inserting cases do
                // anything, which is why the others test the count.
                case 5: if (b.Count > 0) b.RemoveRange(at, b.Count - at); break; // cut short
                default: b.Insert(at, (byte)rng.Next(256)); break;
            }
        }
        return b.ToArray();
    }

    /// <summary>Rewrites the size a PNG or JPEG header claims, up to 60000 on a side.</summary>
    static void ClaimSize(Random rng, byte[] b)
    {
        // Each side is drawn on its own: half the time from 1 to 2047, so that sizes near the
        // limit come up often, otherwise from 1 to 60000.
        int w = rng.Next(2) == 0 ? rng.Next(1, 2048) : rng.Next(1, 60001), h = rng.Next(2) == 0 ? rng.Next(1, 2048) : rng.Next(1, 60001);
        // Width and height sit at fixed places in a PNG: 8 bytes of signature, 4 of chunk length
        // and 4 of chunk type put the width at 16.
        if (b.Length >= 24 && b[0] == 0x89) { Put32(b, 16, w); Put32(b, 20, h); return; }
        // A JPEG's frame header has no fixed place, so the first matching marker is used. Height
        // comes before width, two bytes each, and the bound keeps i + 8 inside the array. Bytes
        // with neither header stay as they are.
        for (int i = 2; i + 9 < b.Length; i++)
            if (b[i] == 0xFF && b[i + 1] == 0xC0) { b[i + 5] = (byte)(h >> 8); b[i + 6] = (byte)h; b[i + 7] = (byte)(w >> 8); b[i + 8] = (byte)w; return; }
    }

    /// <summary>
    /// Writes big-endian, as PNG wants: 300 becomes 00 00 01 2C. The caller must leave four bytes
    /// of room at the given place.
    /// </summary>
    static void Put32(byte[] b, int at, int v) { b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v; }

    // ------------------------------------------------------------ seeds

    static byte[][] CatalogueSeeds()
    {
        string App(int i) => $"{{\"AppTitle\":\"App {i}\",\"Image_1_Url\":\"http://127.0.0.1:8765/icons/{i}.png\",\"Id\":\"com.studio.app{i}\"}}";
        // Sound lists sit beside odd ones: a version given as text, an entry without an id, no
        // version at all, and a number too large for a double.
        return new[]
        {
            "{\"Version\":4,\"AppsList-Android\":[" + string.Join(",", Enumerable.Range(0, 4).Select(App)) + "],\"AppsList-iOS\":[]}",
            "{\"Version\":\"2\",\"AppsList-Android\":[" + App(0) + ",{\"AppTitle\":\"No id\"}]}",
            "{\"AppsList-Android\":[]}",
            "{\"Version\":1e400}",
            "{\"Version\":3,\"AppsList-Android\":[" + string.Join(",", Enumerable.Range(0, 40).Select(App)) + "]}",
        }.Select(Encoding.UTF8.GetBytes).ToArray();
    }

    static byte[][] IconSeeds() => new[]
    {
        Png(16, 16), Png(64, 32), Png(300, 300), Png(1, 1),
        // A real 24 × 16 baseline JPEG, so mutations reach the decoder's JPEG path.
        Convert.FromBase64String("/9j/4AAQSkZJRgABAQAAAQABAAD/2wBDAAoHBwgHBgoICAgLCgoLDhgQDg0NDh0VFhEYIx8lJCIfIiEmKzcvJik0KSEiMEExNDk7Pj4+JS5ESUM8SDc9Pjv/2wBDAQoLCw4NDhwQEBw7KCIoOzs7Ozs7Ozs7Ozs7Ozs7Ozs7Ozs7Ozs7Ozs7Ozs7Ozs7Ozs7Ozs7Ozs7Ozs7Ozs7Ozv/wAARCAAQABgDASIAAhEBAxEB/8QAFwABAQEBAAAAAAAAAAAAAAAABQADBP/EACQQAAIABQMEAwAAAAAAAAAAAAECAAMEERIFEzEGFWGBFHFy/8QAFgEBAQEAAAAAAAAAAAAAAAAABQME/8QAHxEAAQQBBQEAAAAAAAAAAAAAAQACAxEEEhMUIUFx/9oADAMBAAIRAxEAPwA7e8widG1IaV3QyB8XHLPMcXtxzGSaNJnOWk1TPKUAtgA5H2QcF9tHSlFUTKZk7lPNEotgr3QeCxIQeiYWkyHgjQLREGJC5pMjqPy0VveYoSpumzUkbc2ZNDm0vbUBSf21gfQMUV32+rPxnX0F/9k="),
        new byte[] { 0xFF, 0xD8, 0xFF, 0xE0, 0x00, 0x10, 0x4A, 0x46, 0x49, 0x46, 0, 1, 1, 0, 0, 1, 0, 1, 0, 0,
                     0xFF, 0xC0, 0x00, 0x11, 0x08, 0x00, 0x40, 0x00, 0x40, 3, 1, 0x22, 0, 2, 0x11, 1, 3, 0x11, 1, 0xFF, 0xD9 },
    };

    static byte[] Png(int w, int h)
    {
        using var ms = new MemoryStream();
        ms.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        var ihdr = new byte[13];
        // Eight bits a channel, RGBA. The bytes left at zero select the standard compression and
        // filtering, without interlacing.
        Put32(ihdr, 0, w); Put32(ihdr, 4, h); ihdr[8] = 8; ihdr[9] = 6;
        Chunk(ms, "IHDR", ihdr);
        // Each row is one filter byte, set to 0 for none, and then four bytes a pixel: 16 × 16
        // gives 65 × 16 = 1040 bytes.
        var raw = new byte[(w * 4 + 1) * h];
        for (int i = 0; i < raw.Length; i++) raw[i] = (byte)(i % (w * 4 + 1) == 0 ? 0 : i * 7);
        using (var z = new MemoryStream())
        {
            // The compressor must be closed before ToArray, since closing writes its last block
            // and checksum. The true leaves the memory stream open.
            using (var zs = new ZLibStream(z, CompressionLevel.Fastest, true)) zs.Write(raw);
            Chunk(ms, "IDAT", z.ToArray());
        }
        Chunk(ms, "IEND", Array.Empty<byte>());
        return ms.ToArray();
    }

    /// <summary>
    /// Writes length, type, data and checksum. The length counts the data alone, while the checksum
    /// covers type and data.
    /// </summary>
    static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4]; Put32(len, 0, data.Length);
        s.Write(len);
        var td = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(td);
        uint c = 0xFFFFFFFF;
        // The standard CRC-32, bit by bit, inverted at the end. For an empty IEND chunk it gives
        // AE 42 60 82.
        foreach (byte x in td) { c ^= x; for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1; }
        var crc = new byte[4]; Put32(crc, 0, (int)~c);
        s.Write(crc);
    }

    /// <summary>Managed allocation per frame while the panel is open (after its pop-in has settled).</summary>
    static void PanelAllocation()
    {
        Lanesplitter.ClassWide.ResetAll();
        var host = new Lanesplitter.Engine.HeadlessHost(1);
        var rt = host.Runtime;
        Cross_Promo_Handler h;
        using (rt.Build()) h = Lanesplitter.Scenes.CrossPromoPanel.Build(rt);
        host.Frames(5);
        var pic = IconImage.Decode(Png(64, 64), "icon", out _);
        h.itemData = new ItemContainer { appName = "Night Courier", sprite = pic };
        // The state is filled in by hand instead of through a download. AppsCount has to match the
        // one item added next, the same rule Run checks on parsed catalogues.
        h._currentDesc = new MoreAppsDescriptor { AppsCount = 1 };
        h._currentDesc.Items.Add(new AppItem { AppTitle = "Night Courier", Id = "com.studio.app0" });
        h.Not_installed_Apps.Add(0);
        Cross_Promo_Handler._start_My_cp = true;
        h.Show_My_Cross_Promo(false);
        host.Frames(120);
        // Taken after the 120 settling frames, two seconds at 60 a second, so building and opening
        // the panel stay out of the figure.
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        const int frames = 6000;
        host.Frames(frames);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - a0;
        // Whether the panel was shown is printed too, because a low figure means nothing if it was
        // hidden.
        Console.WriteLine($"panel open: {bytes} bytes allocated in {frames} frames; shown: {h.ItemView_!.gameObject.activeSelf}");
        Lanesplitter.Engine.Runtime.ClearCurrent();
    }

    // ------------------------------------------------------------ hostile servers

    /// <summary>
    /// Each hostile answer, fetched as the handler fetches (its caps, a 2 s timeout), must end within the
    /// timeout and a second's slack, as a network error or a body that does not read as a catalogue.
    /// </summary>
    static int HostileServers()
    {
        // Port 0 lets the system pick a free port. HttpListener needs a number in its prefix, so
        // the port is read here and released first.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        string root = $"http://127.0.0.1:{port}/";
        // A backstop for the server side. Five requests waited on for at most 10 s each come to 50
        // s, inside this limit.
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        var listener = new HttpListener();
        listener.Prefixes.Add(root);
        listener.Start();
        _ = Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                HttpListenerContext ctx;
                try { ctx = await listener.GetContextAsync(); } catch (Exception) { return; }
                // Each answer gets its own task, so one that stalls does not keep the next request
                // waiting.
                _ = Task.Run(() => Answer(ctx, stop.Token));
            }
        });

        int failures = 0;
        var timeout = TimeSpan.FromSeconds(2);
        // Each name must match a case in Answer, there with a leading slash. The cap is the one
        // for the kind of download it stands for.
        foreach (var (path, max) in new[] { ("endless", Cross_Promo_Handler.CatalogueMaxBytes), ("silent", Cross_Promo_Handler.CatalogueMaxBytes),
            ("redirect-file", Cross_Promo_Handler.CatalogueMaxBytes), ("oversize", Cross_Promo_Handler.IconMaxBytes), ("slow-drip", Cross_Promo_Handler.CatalogueMaxBytes) })
        {
            var sw = Stopwatch.StartNew();
            var r = WebRequest.Get(root + path, max, timeout);
            while (!r.isDone && sw.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(5);
            // At most 3 s. The wait above goes on to 10 s, so a late request is reported with its
            // time and cannot hang the run.
            bool inTime = r.isDone && sw.Elapsed < timeout + TimeSpan.FromSeconds(1);
            bool refused = r.isDone && (r.isNetworkError || CatalogueReader.Parse(r.text, out _) == null);
            bool capped = r.bytes.Length <= max;
            Console.WriteLine($"hostile '{path}': {(r.isNetworkError ? "network error" : "response " + r.responseCode)} after {sw.Elapsed.TotalSeconds:0.00} s ({r.error})");
            if (!inTime || !refused || !capped) { failures++; Console.WriteLine($"FAIL hostile '{path}'"); }
            r.Dispose();
        }
        // Cancelling ends answers still writing or sleeping. Stopping the listener then makes the
        // pending GetContextAsync throw, which ends the accept loop.
        stop.Cancel();
        try { listener.Stop(); listener.Close(); } catch (Exception) { }
        return failures;
    }

    static async Task Answer(HttpListenerContext ctx, CancellationToken stop)
    {
        var res = ctx.Response;
        try
        {
            switch (ctx.Request.Url!.AbsolutePath)
            {
                case "/endless":
                    res.SendChunked = true;
                    var chunk = new byte[16 * 1024];
                    // Up to 100,000 × 16 KiB, about 1.6 GB with no length declared, so the client
                    // has to count bytes as they arrive.
                    for (int i = 0; i < 100_000 && !stop.IsCancellationRequested; i++) await res.OutputStream.WriteAsync(chunk, stop);
                    break;
                case "/slow-drip":
                    res.SendChunked = true;
                    // One byte about every 10 ms for 20 s or more. Data keeps coming, so a limit
                    // on idle time would not end it; one on the whole request does.
                    for (int i = 0; i < 2000 && !stop.IsCancellationRequested; i++) { await res.OutputStream.WriteAsync("{"u8.ToArray(), stop); await Task.Delay(10, stop); }
                    break;
                case "/silent":
                    // Nothing has been written yet, so the client does not even get headers.
                    await Task.Delay(TimeSpan.FromSeconds(20), stop);
                    break;
                case "/redirect-file":
                    res.StatusCode = 302;
                    res.RedirectLocation = "file:///etc/passwd";
                    res.ContentLength64 = 0;
                    break;
                case "/oversize":
                    // The true length is declared, so the client can refuse from the header before
                    // reading the body.
                    res.ContentLength64 = 3 * 1024 * 1024;
                    await res.OutputStream.WriteAsync(new byte[3 * 1024 * 1024], stop);
                    break;
            }
            // Sends the redirect, which has no body. A client that hangs up early makes a write
            // throw instead, and the catch drops the connection quietly, as that is expected here.
            res.Close();
        }
        catch (Exception) { try { res.Abort(); } catch (Exception) { } }
    }
}
