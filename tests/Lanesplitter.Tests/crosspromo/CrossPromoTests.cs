/*
 * Tests the cross-promotion from the catalogue download to the store link, against a real web
 * server on loopback. The base class gives each test a data folder and a server. A test puts its
 * answers on the server, may write a cache as an earlier run would, and calls Start, which builds
 * the panel and steps frames until its routines have ended. It then checks files, server hits and
 * log lines, or raises the start flag and asks for the panel. The catalogue reader's tests at the
 * end parse strings directly and need no server.
 */
using System.Text;
using Lanesplitter.Ads;
using Lanesplitter.CrossPromo;
using Lanesplitter.Engine;
using Lanesplitter.Progress;
using Lanesplitter.Scenes;
using Lanesplitter.Services;
using Lanesplitter.Tests.Support;

namespace Lanesplitter.Tests.CrossPromo;

/// <summary>The handler as the boot scene builds it, a real web server on loopback, a data folder of its own.</summary>
public abstract class CrossPromoTest : EngineTest
{
    protected readonly string Dir = Path.Combine(Path.GetTempPath(), "ls-promo-" + Guid.NewGuid().ToString("N"));
    internal readonly TestWebServer Server = new();
    protected Cross_Promo_Handler H = null!;
    protected RecordingUrlOpener Links => (RecordingUrlOpener)Rt.Application.UrlOpener;

    protected CrossPromoTest()
    {
        Directory.CreateDirectory(Dir);
        Rt.Application.persistentDataPath = Dir;
        // One second lets the cases with a silent server time out well within the 15 seconds that
        // RunUntilIdle waits.
        Rt.Services.CrossPromo.requestTimeout = 1f;
    }

    /// <summary>
    /// The runtime goes first, then the server it may be talking to, and last the folder it may be
    /// writing to. A folder that can't be deleted doesn't fail the test.
    /// </summary>
    public override void Dispose()
    {
        base.Dispose();
        Server.Dispose();
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }

    protected string CatalogueFile => Path.Combine(Dir, Cross_Promo_Handler.CatalogueFileName);
    protected string IconFile(int i) => Path.Combine(Dir, $"MoreAppIcon_{i}.png");

    /// <summary>A catalogue of apps "App i" with icons at the server's "icons/i.png" and ids "com.studio.appI".</summary>
    protected string Catalogue(int apps, int version = 1, Func<int, string>? id = null)
    {
        var items = Enumerable.Range(0, apps).Select(i =>
        {
            // Without an id function each app gets its default id. With one, a string is used as
            // it is, and null leaves the Id property out altogether, which makes an app without an
            // id. Nothing is escaped here, so an id must not hold quotes or backslashes.
            string idPart = id == null ? $",\"Id\":\"com.studio.app{i}\"" : id(i) is string s ? $",\"Id\":\"{s}\"" : "";
            return $"{{\"AppTitle\":\"App {i}\",\"Image_1_Url\":\"{Server.Url($"icons/{i}.png")}\"{idPart}}}";
        });
        return $"{{\"Version\":{version},\"AppsList-Android\":[{string.Join(",", items)}]}}";
    }

    protected void ServeIcons(int apps)
    {
        // The width and one colour value depend on the index, so each icon has bytes of its own:
        // icon 2 is 18 by 16 with the value 80. A test can then tell which icon ended up in which
        // file.
        for (int i = 0; i < apps; i++) Server.Put($"icons/{i}.png", Icons.Png(16 + i, 16, (byte)(40 * i)));
    }

    /// <summary>Writes a cached catalogue and its icons as an earlier run would have left them.</summary>
    protected void Cache(string catalogue, int icons)
    {
        // Has to be called before Start, which reads the cache. The cached icons are 8 by 8,
        // smaller than any served one, so a replaced file can be recognised.
        File.WriteAllText(CatalogueFile, catalogue);
        for (int i = 0; i < icons; i++) File.WriteAllBytes(IconFile(i), Icons.Png(8, 8, 10, 10, 10));
    }

    protected void Start(string catalogueUrl = "catalogue.json", bool logOn = false)
    {
        // An empty or complete address is used as given, while a bare route such as
        // "catalogue.json" is turned into an address on the test server.
        Rt.Services.CrossPromo.configFileUrl = catalogueUrl.Length == 0 || catalogueUrl.Contains("://") ? catalogueUrl : Server.Url(catalogueUrl);
        Rt.Services.CrossPromo.logOn = logOn;
        // The settings above must be in place before the handler is built, since its routines read
        // them as they run.
        Build(() => H = CrossPromoPanel.Build(Rt));
        RunUntilIdle();
    }

    /// <summary>Steps frames until no routine runs any more; bounded in real time, since the network is real.</summary>
    protected void RunUntilIdle(double seconds = 15)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(seconds);
        // Gives the routines two frames to start; without them a count of zero could mean "not
        // begun" instead of "finished".
        Host.Frames(2);
        // Frames here run much faster than a socket answers, so the wait is bounded by the clock,
        // and the short sleep leaves time for the network threads.
        while (Rt.Routines.Count > 0 && DateTime.UtcNow < deadline) { Host.Frames(1); Thread.Sleep(1); }
        Assert.True(Rt.Routines.Count == 0, "the cross-promotion did not settle");
    }

    protected GameObject Dialog => H.ItemView_!.gameObject;
    protected int Available => SavedProgress.ReadInt(ProgressKeys.is_cross_promo_available);
}

public class CatalogueDownloadTests : CrossPromoTest
{
    /// <summary>
    /// Three ways for the network to fail: a connection refused, an answer cut short, and a server
    /// that accepts but says nothing until the timeout.
    /// </summary>
    [Theory]
    [InlineData("refused")]
    [InlineData("truncated")]
    [InlineData("silent")]
    public void FirstLaunchWithoutNetworkWritesNothingAndNeverTriesAgain(string how)
    {
        Server.Put("truncated.json", TestWebServer.Kind.Truncated);
        Server.Put("silent.json", TestWebServer.Kind.Silent);
        string url = how == "refused" ? "http://127.0.0.1:1/catalogue.json" : $"{how}.json";
        Start(url);
        Cross_Promo_Handler._start_My_cp = true;
        H.Show_My_Cross_Promo(false);
        // Two more seconds' worth of frames at 60 a second, in which a second attempt would show
        // up in the hit count.
        Host.Frames(120);

        Assert.False(File.Exists(CatalogueFile));
        Assert.True(Cross_Promo_Handler._updatesChecked);
        // The refused case never reaches this server and counts 0; the other two count 1.
        Assert.True(Server.TotalHits <= 1);
        Assert.Equal(0, Log.ErrorCount);
        Assert.True(Log.Contains("Not_Ready_Yet!!!"));
        Assert.False(Dialog.activeSelf);
    }

    [Fact]
    public void FirstLaunchWithNetworkWritesTheFileOnceAndFetchesEachIconOnce()
    {
        string doc = Catalogue(3);
        Server.Put("catalogue.json", doc);
        ServeIcons(3);
        Start(logOn: true);
        Host.Frames(120);

        Assert.Equal(1, Log.Count("MoreAppsPage: First time file load"));
        Assert.True(Log.Contains("MoreAppsPage: data path: " + CatalogueFile));
        // The catalogue is kept as the text that was received, not written out again from the
        // parsed form.
        Assert.Equal(doc, File.ReadAllText(CatalogueFile));
        Assert.Equal(1, Server.Hits("catalogue.json"));
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(1, Server.Hits($"icons/{i}.png"));
            Assert.Equal(Icons.Png(16 + i, 16, (byte)(40 * i)), File.ReadAllBytes(IconFile(i)));
        }
        // None of the three apps counts as installed, so all of their indexes are on offer, in
        // catalogue order.
        Assert.Equal(new[] { 0, 1, 2 }, H.Not_installed_Apps);
        Assert.Equal("com.studio.app0", H.id);
        Assert.Equal(16, H.itemData!.sprite!.width);
        Assert.True(Log.Contains("idddcom.studio.app0"));
        Assert.Equal(0, Log.ErrorCount);
    }

    [Fact]
    public void ANewShorterCatalogueWithALowerVersionReplacesTheCacheAndDropsTheIconsItNoLongerHas()
    {
        // The cached catalogue has the higher version, 9 against 2, and more apps. The download
        // still wins, so the version number doesn't decide which one is kept.
        Cache(Catalogue(5, version: 9), icons: 5);
        string doc = Catalogue(3, version: 2);
        Server.Put("catalogue.json", doc);
        ServeIcons(3);
        Start();

        Assert.Equal(doc, File.ReadAllText(CatalogueFile));
        Assert.Equal(2, H._currentDesc!.Version);
        Assert.Equal(3, H._currentDesc.AppsCount);
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(1, Server.Hits($"icons/{i}.png")); // the cached scan used the files; the new one fetched again
            Assert.Equal(Icons.Png(16 + i, 16, (byte)(40 * i)), File.ReadAllBytes(IconFile(i)));
        }
        // Icon files are named by position. With three apps left, only the files 0 to 2 belong to
        // one, and those of the old positions 3 and 4 must go.
        Assert.False(File.Exists(IconFile(3)));
        Assert.False(File.Exists(IconFile(4)));
        Assert.Equal(1, Server.Hits("catalogue.json"));
        // The two log lines show the order of work: the cached catalogue with 5 apps is scanned
        // first, then the downloaded one with 3.
        Assert.Equal(new[] { "5_currentDesc.AppsCount", "3_currentDesc.AppsCount" },
            Log.Lines.Select(l => l.text).Where(t => t.EndsWith("_currentDesc.AppsCount")));
    }

    [Fact]
    public void ACachedFileThatDoesNotParseLeavesTheGameWithoutCrossPromotionAndWithoutADownload()
    {
        // The file exists, so this is not a first launch, but it holds no catalogue. The handler
        // gives up for the session: it asks the server for nothing and leaves the file as it found
        // it.
        File.WriteAllText(CatalogueFile, "<html>captive portal</html>");
        Server.Put("catalogue.json", Catalogue(2));
        ServeIcons(2);
        Start();
        Cross_Promo_Handler._start_My_cp = true;
        H.Show_My_Cross_Promo(false);

        Assert.True(Log.Contains("MoreAppsPage: Json parse error"));
        Assert.True(Log.Contains("MoreAppsPage: desciptor is NULL"));
        Assert.Equal(0, Server.TotalHits);
        Assert.Null(H._currentDesc);
        Assert.Equal("<html>captive portal</html>", File.ReadAllText(CatalogueFile));
        Assert.True(Log.Contains("Not_Ready_Yet!!!"));
    }

    /// <summary>Every hostile answer ends in the logged parse error or a refusal, and the cache stays as it was.</summary>
    [Theory]
    [InlineData("error-page", true)]
    [InlineData("redirect-to-file", false)]
    [InlineData("string-list", true)]
    [InlineData("duplicate-keys", true)]
    [InlineData("deep", true)]
    [InlineData("top-level-list", true)]
    [InlineData("oversize", false)]
    [InlineData("endless", false)]
    [InlineData("silent", false)]
    [InlineData("truncated", false)]
    public void AHostileCatalogueAnswerLeavesTheCacheUntouched(string route, bool parseError)
    {
        // All the routes are set up for each row, and Start asks for just one of them. The flag is
        // true where an answer arrived in full and was turned down by the parser, and false where
        // the transfer itself was refused, cut off or timed out.
        string cached = Catalogue(2);
        Cache(cached, icons: 2);
        // The status 502 doesn't stop this answer; its body goes on to the parser, which is why
        // the row expects a parse error.
        Server.Put("error-page", "<html><body>502 Bad Gateway</body></html>", 502);
        Server.Put("redirect-to-file", TestWebServer.Kind.Redirect, "file:///etc/passwd");
        Server.Put("string-list", "{\"Version\":5,\"AppsList-Android\":\"three apps\"}");
        Server.Put("duplicate-keys", "{\"Version\":5,\"Version\":6,\"AppsList-Android\":[]}");
        Server.Put("deep", new string('[', 5000) + new string(']', 5000));
        Server.Put("top-level-list", "[{\"AppTitle\":\"x\"}]");
        // The text is well-formed JSON, so only its size, a little over 300 KiB, can be the reason
        // for turning it down.
        Server.Put("oversize", "{\"Version\":5,\"pad\":\"" + new string('x', 300 * 1024) + "\"}");
        Server.Put("endless", TestWebServer.Kind.Endless);
        Server.Put("silent", TestWebServer.Kind.Silent);
        Server.Put("truncated", TestWebServer.Kind.Truncated);
        Start(route);

        Assert.Equal(cached, File.ReadAllText(CatalogueFile));
        Assert.Equal(2, H._currentDesc!.AppsCount);
        Assert.Equal(parseError, Log.Contains("MoreAppsPage: Error parsing downloaded descriptor file"));
        Assert.Equal(parseError, Log.Contains("MoreAppsPage: Json parse error"));
        Assert.True(File.Exists(IconFile(0)) && File.Exists(IconFile(1)));
        // The cached apps are still on offer, so a bad answer costs the player nothing that worked
        // before.
        Assert.Equal(new[] { 0, 1 }, H.Not_installed_Apps);
    }

    [Fact]
    public void AnEmptyAddressFetchesNothing()
    {
        Start("");
        Assert.False(File.Exists(CatalogueFile));
        Assert.Equal(0, Server.TotalHits);
    }

    [Fact]
    public void TheHandlerAndItsPanelSurviveSceneLoadsAndTheAdManagerFindsIt()
    {
        Server.Put("catalogue.json", Catalogue(2));
        ServeIcons(2);
        // The second scene has no handler of its own, so whatever answers after the load must be
        // the one built in Start.
        Rt.Scenes.Register("Other", _ => new GameObject("Something"));
        Start();
        Rt.LoadSceneNow("Other");
        Host.Frames(2);

        Assert.False(H.IsDestroyed);
        Assert.Same(H, Cross_Promo_Handler.instance);
        Cross_Promo_Handler._start_My_cp = true;
        // Goes in through the advert code and not through H, so the panel can open only if the
        // static instance still leads to the living handler.
        AdNetwork.Show_Cross_Promo();
        Host.Frames(30);
        Assert.True(Dialog.activeInHierarchy);
        Assert.Equal("App 0", H.ItemView_!.appName!.text);
        Assert.Same(H.itemData!.sprite, H.ItemView_.icon!.sprite);
    }
}

public class CrossPromoIconTests : CrossPromoTest
{
    /// <summary>An icon that is not a sane PNG or JPEG is never written, and its app is skipped for the scan.</summary>
    [Theory]
    [InlineData("huge-png")]
    [InlineData("huge-jpeg")]
    [InlineData("executable")]
    [InlineData("png-magic-garbage")]
    [InlineData("png-lying-chunk-length")]
    [InlineData("html-404")]
    [InlineData("oversize")]
    [InlineData("file-url")]
    [InlineData("silent")]
    public void ABadIconIsRefusedBeforeDecodingAndItsAppIsSkipped(string kind)
    {
        // The catalogue itself is acceptable, and a missing version reads as 0, so the icon is the
        // only reason for the app to be skipped.
        Server.Put("catalogue.json", "{\"AppsList-Android\":[{\"AppTitle\":\"Bad\",\"Image_1_Url\":\"" +
            (kind == "file-url" ? "file:///etc/hostname" : Server.Url("icon")) + "\",\"Id\":\"com.studio.bad\"}]}");
        switch (kind)
        {
            // The header claims 60000 by 60000 pixels over the data of a 4 by 4 picture, so the
            // file is tiny but decoding it as claimed would take gigabytes.
            case "huge-png": Server.Put("icon", Icons.Png(4, 4, claimWidth: 60000, claimHeight: 60000)); break;
            case "huge-jpeg": Server.Put("icon", Icons.JpegHeader(5000, 5000)); break;
            case "executable": Server.Put("icon", Icons.Elf); break;
            // Keeps the first 40 bytes, which hold the real signature and header, and follows them
            // with zeros. A check of the first few bytes alone would let this through.
            case "png-magic-garbage": Server.Put("icon", Icons.Png(4, 4).Take(40).Concat(new byte[200]).ToArray()); break;
            case "png-lying-chunk-length":
                // A tiny file whose picture chunk claims 128 MiB: the decoder would set that much aside.
                var lying = Icons.Png(1, 1);
                // A PNG starts with an 8-byte signature and a 25-byte header chunk, so byte 33 is
                // the highest byte of the next chunk's length. Setting it to 8 adds 8 times 2 to
                // the power of 24, which is 134,217,728 bytes.
                lying[33] = 0x08;
                Server.Put("icon", lying);
                break;
            case "html-404": break; // nothing at that path
            case "oversize": Server.Put("icon", new byte[3 * 1024 * 1024]); break;
            case "silent": Server.Put("icon", TestWebServer.Kind.Silent); break;
        }
        Start();

        Assert.True(Log.Contains("MoreAppsPage: Failded to load image"));
        Assert.False(File.Exists(IconFile(0)));
        // The catalogue lists the app, but without an icon it isn't offered, so the panel has
        // nothing to show.
        Assert.Empty(H.Not_installed_Apps);
        Assert.Null(H.itemData!.sprite);
    }

    [Fact]
    public void AJpegIconIsAcceptedAndKeptAsDownloaded()
    {
        Server.Put("catalogue.json", "{\"AppsList-Android\":[{\"AppTitle\":\"Jpeg\",\"Image_1_Url\":\"" + Server.Url("icon.jpg") + "\",\"Id\":\"com.studio.jpeg\"}]}");
        Server.Put("icon.jpg", Icons.Jpeg24x16);
        Start();

        Assert.Equal(Icons.Jpeg24x16, File.ReadAllBytes(IconFile(0))); // the bytes as downloaded, under the .png name
        // The size comes from the decoded picture, so the JPEG was recognised by its content and
        // not by the file's name.
        Assert.Equal((24, 16), (H.itemData!.sprite!.width, H.itemData.sprite.height));
        Assert.Equal(new[] { 0 }, H.Not_installed_Apps);
    }

    /// <summary>
    /// The limit is 1024 pixels on each side, with 1024 itself allowed. One side over it is enough
    /// for a refusal, and so is a side of 0.
    /// </summary>
    [Theory]
    [InlineData(1024, 1024, true)]
    [InlineData(1025, 16, false)]
    [InlineData(16, 1025, false)]
    [InlineData(0, 16, false)]
    public void TheHeaderSizeLimitIsCheckedBeforeDecoding(int w, int h, bool accepted)
    {
        // The picture data is that of a single pixel whatever the header claims. That the 1024 by
        // 1024 row is accepted shows that Check goes by the header and doesn't decode the pixels.
        var png = Icons.Png(1, 1, claimWidth: w, claimHeight: h);
        Assert.Equal(accepted, IconImage.Check(png, out _, out _, out _));
        Assert.Equal(accepted, IconImage.Check(Icons.JpegHeader(w, h), out int jw, out int jh, out _));
        if (accepted) Assert.Equal((w, h), (jw, jh));
    }

    [Fact]
    public void APngWhoseChunkClaimsMoreThanTheFileHoldsIsRefusedBeforeTheDecoderSetsMemoryAside()
    {
        var lying = Icons.Png(1, 1);
        lying[33] = 0x08; // the picture chunk's length: 128 MiB
        // Counts only what this thread allocates, so tests running beside it don't disturb the
        // figure. Decode works on the calling thread, and a buffer of 128 MiB would go far over
        // the 1 MiB allowed below.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Null(IconImage.Decode(lying, "lying", out string reason));
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1024 * 1024, reason);
        Assert.Contains("chunks", reason);
    }

    [Fact]
    public void ALargeIconIsKeptScaledDown()
    {
        // Both sides are within the 1024 limit, so the picture is decoded, and then neither side
        // may be longer than KeptSide.
        var tex = IconImage.Decode(Icons.Png(1000, 600), "big", out string reason);
        Assert.NotNull(tex);
        Assert.True(tex!.width <= IconImage.KeptSide && tex.height <= IconImage.KeptSide, reason);
        Assert.Equal(new Color32(200, 60, 40, 255).r, tex.pixels[0].r);
    }
}

public class CrossPromoPanelTests : CrossPromoTest
{
    /// <summary>
    /// Without an id function the apps get their default ids; with one, a null result makes an app
    /// that has no id. The list of installed apps and the Android platform are set before Start,
    /// because the scan for apps not installed happens there. The start flag is raised last, so
    /// that the tests can open the panel straight away.
    /// </summary>
    void StartWith(int apps, Func<int, string?>? id = null, string[]? installed = null)
    {
        Server.Put("catalogue.json", Catalogue(apps, id: id == null ? null : i => id(i)!));
        ServeIcons(apps);
        if (installed != null)
        {
            Rt.Application.platform = RuntimePlatform.Android;
            Rt.Services.InstalledApps = new ListedInstalledApps(installed);
        }
        Start();
        Cross_Promo_Handler._start_My_cp = true;
    }

    [Fact]
    public void AllAppsInstalledGivesNotReadyAndZero()
    {
        StartWith(3, installed: new[] { "com.studio.app0", "com.studio.app1", "com.studio.app2" });
        H.Show_My_Cross_Promo(false);
        H.Show_My_Cross_Promo(true);

        Assert.Empty(H.Not_installed_Apps);
        // One refusal for the ordered request and one for the random one.
        Assert.Equal(2, Log.Count("Not_Ready_Yet!!!"));
        Assert.Equal(0, Available);
        Assert.False(Dialog.activeSelf);
    }

    [Fact]
    public void NotInstalledAppsAreShownInListOrderAndWrapAround()
    {
        // Apps 0 and 2 are installed, so the list on offer is 1, 3, 4. Four requests walk through
        // it and start over: 1, 3, 4, 1.
        StartWith(5, installed: new[] { "com.studio.app0", "com.studio.app2" });
        var shown = new List<(int index, string name)>();
        for (int k = 0; k < 4; k++)
        {
            H.Show_My_Cross_Promo(false);
            shown.Add((H.index_of_promo, H.ItemView_!.appName!.text));
        }
        Assert.Equal(new[] { (1, "App 1"), (3, "App 3"), (4, "App 4"), (1, "App 1") }, shown);
        Assert.Equal(1, Available);
        Assert.True(Log.Contains("0removeAds"));
    }

    [Fact]
    public void RandomOrderPicksFromTheListAndLeavesTheWalkAlone()
    {
        StartWith(5, installed: new[] { "com.studio.app0", "com.studio.app2" });
        for (int k = 0; k < 20; k++)
        {
            H.Show_My_Cross_Promo(true);
            Assert.Contains(H.index_of_promo, new[] { 1, 3, 4 });
        }
        // The ordered walk still stands before its first entry, so random picks in between don't
        // make a later ordered request skip an app.
        Assert.Equal(-1, H.index_Not_installed_Apps);
    }

    /// <summary>Where an advert chain has nothing ready, it ends at the panel (no ad service has anything here).</summary>
    [Theory]
    [InlineData("results")]
    [InlineData("pause")]
    [InlineData("interstitial-1")]
    [InlineData("interstitial-4")]
    [InlineData("alternating")]
    public void AdvertChainsWithNothingReadyEndAtThePanel(string chain)
    {
        // Both apps are on offer and no advert service has anything to show, so each chain has to
        // run through to its last resort.
        StartWith(2);
        switch (chain)
        {
            case "results": AdNetwork.Corvel_Ad_Show(); break;
            case "pause": AdNetwork.Game_Over_Pause_Ads_opt_3(); break;
            case "interstitial-1": AdNetwork.showAdMobInterstitial(1); break;
            case "interstitial-4": AdNetwork.showAdMobInterstitial(4); break;
            case "alternating": AdNetwork.Game_Over_Pause_Ads(); break;
        }
        Host.Frames(30);
        Assert.True(Dialog.activeSelf);
        // The first app of the list shows that these chains ask for the ordered walk and not for a
        // random pick.
        Assert.Equal("App 0", H.ItemView_!.appName!.text);
        Assert.Equal(1, Available);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void RemovedAdsOrAFalseStartFlagNeverOpenThePanel(int removeAds, bool startFlag)
    {
        // Both conditions are set after the handler was built and the catalogue loaded, so they
        // must be looked at when the panel is asked for. Each row leaves the other condition
        // favourable, which shows that either one alone is enough to keep the panel shut.
        StartWith(2);
        SavedProgress.WriteInt(ProgressKeys.removeAds, removeAds);
        Cross_Promo_Handler._start_My_cp = startFlag;
        AdNetwork.Show_Cross_Promo();
        Host.Frames(30);

        Assert.True(Log.Contains("Not_Ready_Yet!!!"));
        Assert.Equal(0, Available);
        Assert.False(Dialog.activeSelf);
    }

    /// <summary>
    /// The accepted ids consist of letters, digits, underscores and dots. An id with anything else
    /// is turned down whole, not trimmed or escaped: "com.x&amp;id=evil" would otherwise add a
    /// second parameter to the store address.
    /// </summary>
    [Theory]
    [InlineData("com.studio.game", "market://details?id=com.studio.game")]
    [InlineData("com.studio_2.Game9", "market://details?id=com.studio_2.Game9")]
    [InlineData(null, null)]
    [InlineData("com.x&id=evil", null)]
    [InlineData("../../etc/passwd", null)]
    [InlineData("com.studio.game%20x", null)]
    [InlineData("", null)]
    public void TheStoreLinkIsOpenedOnlyForAPlainPackageId(string? id, string? opened)
    {
        StartWith(1, id: _ => id);
        H.Show_My_Cross_Promo(false);
        Host.Frames(30);
        H._Cross_Promo_Button_Click();
        Host.Frames(30);

        // The handler keeps the id just as the catalogue gave it, even a bad one, so the check
        // belongs to the step that opens the link.
        Assert.Equal(id, H.id);
        Assert.Equal(opened == null ? Array.Empty<string>() : new[] { opened }, Links.Opened);
        Assert.False(Dialog.activeSelf); // the tap closed it either way
    }

    [Fact]
    public void TheStoreLinkOpensAsTheStoresWebPageOnTheDesktop()
    {
        var opener = new SafeUrlOpener();
        // Only the mapping is asked for, so the test opens no browser.
        Assert.True(opener.TryMap("market://details?id=com.studio.game", out string target, out _));
        Assert.Equal("https://play.google.com/store/apps/details?id=com.studio.game", target);
    }

    [Fact]
    public void ThePanelPopsInOverAPausedGameTakesThePointerAndEscapeClosesIt()
    {
        StartWith(2);
        // With the time scale at 0, the pop-in reaches full size only if it runs on unscaled time.
        Rt.Time.timeScale = 0;
        H.Show_My_Cross_Promo(false);
        Host.Frames(40);

        var pop = Dialog.transform.Find("Pop")!;
        Assert.Equal(1f, pop.localScale.X, 3);
        Assert.True(Rt.Ui.Modal);
        Assert.False(Rt.Ui.ModalCovers); // the menu behind stays drawn under the dim
        // Escape is the close control's key (the garage behind hears nothing while the panel is up).
        int f = Rt.Time.frameCount;
        // The key goes down in the next frame and up two frames later; the remaining frames leave
        // time for the panel to close.
        Host.Input.At(f + 1, s => s.SetKey(KeyCode.Escape, true)).At(f + 3, s => s.SetKey(KeyCode.Escape, false));
        Host.Frames(40);
        Assert.False(Dialog.activeSelf);
        Assert.False(Rt.Ui.Modal);
    }
}

public class CatalogueReaderTests
{
    /// <summary>
    /// The version never makes a catalogue fail. A number or a string holding one is used, and a
    /// fraction is cut off, so 2.9 gives 2. A number too large for the type, a value of another
    /// kind or a missing property gives 0.
    /// </summary>
    [Theory]
    [InlineData("{\"Version\":3}", 3)]
    [InlineData("{\"Version\":\"7\"}", 7)]
    [InlineData("{\"Version\":\"seven\"}", 0)]
    [InlineData("{\"Version\":1e400}", 0)]
    [InlineData("{\"Version\":-1e400}", 0)]
    [InlineData("{\"Version\":2.9}", 2)]
    [InlineData("{\"Version\":null}", 0)]
    [InlineData("{\"Version\":[1]}", 0)]
    [InlineData("{}", 0)]
    public void VersionReadsLeniently(string json, int version)
    {
        var d = CatalogueReader.Parse(json, out _);
        Assert.NotNull(d);
        Assert.Equal(version, d!.Version);
        Assert.Equal(0, d.AppsCount);
    }

    /// <summary>
    /// A missing app list is allowed and means no apps, but a list of the wrong type turns down the
    /// whole document. So do a key given twice, at the top or inside an app, a trailing comma, and
    /// text after the end.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("42")]
    [InlineData("\"text\"")]
    [InlineData("[]")]
    [InlineData("{\"AppsList-Android\":\"a string\"}")]
    [InlineData("{\"AppsList-Android\":{}}")]
    [InlineData("{\"a\":1,\"a\":2}")]
    [InlineData("{\"AppsList-Android\":[{\"Id\":\"x\",\"Id\":\"y\"}]}")]
    [InlineData("{\"Version\":1,}")]
    [InlineData("{\"Version\":1} trailing")]
    public void WhatIsNotACatalogueIsAParseError(string json)
    {
        Assert.Null(CatalogueReader.Parse(json, out string reason));
        Assert.NotEmpty(reason);
    }

    [Fact]
    public void AppsReadLenientlyAndTheListIsCapped()
    {
        var d = CatalogueReader.Parse("{\"AppsList-Android\":[{\"AppTitle\":\"A\\u0000\\uFFFD\",\"Image_1_Url\":5,\"Extra\":[]},7,null,{}],\"AppsList-iOS\":[1]}", out _)!;
        // The entries 7 and null become apps without any data instead of being dropped. Each app
        // keeps its position, which the handler uses to name the icon files.
        Assert.Equal(4, d.AppsCount);
        Assert.Equal("A\0\uFFFD", d.Items[0].AppTitle);
        // A number where text is expected is taken as its text, so 5 becomes "5".
        Assert.Equal("5", d.Items[0].Image_1_Url);
        Assert.Null(d.Items[0].Id);
        Assert.All(d.Items.Skip(1), i => Assert.Null(i.AppTitle ?? i.Image_1_Url ?? i.Id));
        // The unprintable character is replaced only for display; the item above still holds the
        // title as it was read.
        Assert.Equal("A?\uFFFD", CrossPromoItemView.Shown(d.Items[0].AppTitle, 40));

        var many = "{\"AppsList-Android\":[" + string.Join(",", Enumerable.Repeat("{}", 500)) + "]}";
        // A list of 500 is cut to the limit, not turned down.
        Assert.Equal(CatalogueReader.MaxApps, CatalogueReader.Parse(many, out _)!.AppsCount);
    }

    [Theory]
    [InlineData("crosspromo.url=http://127.0.0.1:8765/catalogue.json", true)]
    [InlineData("crosspromo.url=", true)]
    [InlineData("crosspromo.url=file:///etc/passwd", false)]
    [InlineData("crosspromo.log=on", true)]
    [InlineData("crosspromo.log=maybe", false)]
    [InlineData("crosspromo.colour=red", false)]
    [InlineData("novalue", false)]
    public void TheCommandLineSetsTheCatalogueAddressAndLogSwitch(string setting, bool ok)
    {
        // Parsing checks the setting but changes no settings object; that takes the separate call
        // below.
        bool parsed = Lanesplitter.Hosting.GameOptions.TryParse(new[] { "--setting", setting }, out var o, out string error);
        Assert.Equal(ok, parsed);
        // A refused command line has nothing to apply, so the row ends once the error has named
        // the option.
        if (!ok) { Assert.StartsWith("--setting", error); return; }
        var s = new CrossPromoSettings();
        o.ApplyCrossPromoSettings(s);
        // The expected address is whatever follows the equals sign, so the row with nothing after
        // it must give an empty address, the value that turns downloading off.
        if (setting.StartsWith("crosspromo.url")) Assert.Equal(setting["crosspromo.url=".Length..], s.configFileUrl);
        else Assert.True(s.logOn);
    }
}
