/*
 * Follows a purchase from the button that asks for it to the coins or flag it grants. A panel asks
 * the runtime's store for a product id, the store reports completion, and the results component
 * grants what that id stands for and saves it. The sample store adds a step in between: it holds
 * one pending request until it is confirmed or declined, usually through the confirm dialogue.
 * Tests replace the store, or leave out the dialogue, to check one link at a time; those that
 * expect a grant need a results component in the scene.
 */
using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.Progress;
using Lanesplitter.Scenes;
using Lanesplitter.Scenes.UI;
using Lanesplitter.Services;
using Lanesplitter.Tests.Support;

namespace Lanesplitter.Tests.Progress;

/// <summary>A store double: notes what was asked for and completes purchases when the test says.</summary>
sealed class RecordingStore : IStorePurchases
{
    /// <summary>
    /// Ids in the order they were requested; nothing is granted for them until Complete is called.
    /// </summary>
    public readonly List<string> asked = new();
    public event Action<StoreProduct>? PurchaseCompleted;
    public void InitiatePurchase(string productId) => asked.Add(productId);
    /// <summary>
    /// Reports a product as paid for, whether or not it was asked for. With no listener it does
    /// nothing.
    /// </summary>
    public void Complete(string id) => PurchaseCompleted?.Invoke(new StoreProduct(id));
}

public class StorePurchaseTests : EngineTest
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "ls-store-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The base class shuts down first, so the runtime is finished with the preference file before
    /// its folder goes.
    /// </summary>
    public override void Dispose()
    {
        base.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Adds the component that turns completed purchases into coins or flags, and runs a frame so
    /// that it has started. A test with a store of its own installs it before this call.
    /// </summary>
    PurchaseResults MakeResults()
    {
        PurchaseResults r = null!;
        Build(() => r = new GameObject("PurchaseResults").AddComponent<PurchaseResults>());
        Host.Frames(1);
        return r;
    }

    StoreSettings Settings => Rt.Services.StoreSettings;

    /// <summary>
    /// The words "coins" and "removeads" stand for the ids in the store settings and are translated
    /// in the test; other ids are passed as they are. The coins pack adds 5000 to the 100 in hand.
    /// A missing product is ignored silently, while an unknown or empty id is logged and grants
    /// nothing.
    /// </summary>
    public static TheoryData<string?, string, float, int> Products => new()
    {
        // product id (null: no product), log line, balance after (from 100), "removeAds"
        { null, "", 100, 0 },
        { "coins", "You Got Money1!", 5100, 0 },
        { "removeads", "No ads!!!!", 100, 1 },
        { "com.other.thing", "Unrecognized productId \"com.other.thing\"", 100, 0 },
        { "", "Unrecognized productId \"\"", 100, 0 },
    };

    [Theory, MemberData(nameof(Products))]
    public void FulfillGrantsTheProductThatWasBoughtAndSavesAtOnce(string? id, string line, float balance, int removeAds)
    {
        PreferenceFile.Open(dir, Log).AttachTo(Rt);
        SavedProgress.WriteFloat(ProgressKeys.TotalCoins, 100);
        // Puts the starting 100 on disk, so the cases that grant nothing also have a balance to
        // find there.
        SavedProgress.Flush();
        var results = MakeResults();
        string? product = id switch { "coins" => Settings.CoinsPackId, "removeads" => Settings.RemoveAdsId, _ => id };

        results.Fulfill(product == null ? null : new StoreProduct(product));

        Assert.Equal(line == "" ? Array.Empty<string>() : new[] { line }, Log.Lines.Select(l => l.text).ToArray());
        // The test does not flush after Fulfill, so finding the new values in the file shows that
        // Fulfill saved them itself.
        var disk = PreferenceFile.Open(dir, Log);
        Assert.Equal(balance, disk.GetFloat(ProgressKeys.TotalCoins));
        Assert.Equal(removeAds, disk.GetInt(ProgressKeys.removeAds));
    }

    [Theory]
    [InlineData("store.coinspack=com.example.rider.coins5000", true)]
    [InlineData("store.removeads=com.example.rider.noads", true)]
    [InlineData("store.coinspack=coins", false)]                                     // not reverse-domain
    [InlineData("store.coinspack=com.example..coins", false)]
    [InlineData("store.coinspack=com.example.coins pack", false)]
    [InlineData("store.coinspack=", false)]
    [InlineData("store.coinspack=com.lanesplitter.highwayrider.removeads", false)]   // the other product's id
    [InlineData("store.gems=com.example.gems", false)]
    public void TheCommandLineSetsTheProductIdentifiersThatFulfilmentAnswersTo(string setting, bool ok)
    {
        bool parsed = Lanesplitter.Hosting.GameOptions.TryParse(new[] { "--setting", setting }, out var o, out string error);
        Assert.Equal(ok, parsed);
        // A refused setting must be named in the error by its key, the part before the equals
        // sign. The options are of no use after a failed parse, so the case ends here.
        if (!ok) { Assert.StartsWith("--setting ", error); Assert.Contains(setting[..setting.IndexOf('=')], error); return; }
        // Kept from before the change: one is the id that must stop working, the other must stay
        // as it was.
        string oldCoins = Settings.CoinsPackId, oldNoAds = Settings.RemoveAdsId;
        o.ApplyStoreSettings(Settings);
        string id = setting[(setting.IndexOf('=') + 1)..];
        bool coins = setting.StartsWith("store.coinspack", StringComparison.Ordinal);
        // Setting one id leaves the other alone.
        Assert.Equal(coins ? id : oldCoins, Settings.CoinsPackId);
        Assert.Equal(coins ? oldNoAds : id, Settings.RemoveAdsId);

        PreferenceFile.Open(dir, Log).AttachTo(Rt);
        SavedProgress.WriteFloat(ProgressKeys.TotalCoins, 100);
        var results = MakeResults();
        results.Fulfill(new StoreProduct(coins ? oldCoins : oldNoAds));   // the old id now buys nothing
        Assert.Equal(100f, Coins.Balance);
        Assert.Equal(0, SavedProgress.ReadInt(ProgressKeys.removeAds));
        results.Fulfill(new StoreProduct(id));
        // The new id grants the same product as the old one did: 100 + 5000 for the coins pack, or
        // the flag with the coins untouched.
        Assert.Equal(coins ? 5100f : 100f, Coins.Balance);
        Assert.Equal(coins ? 0 : 1, SavedProgress.ReadInt(ProgressKeys.removeAds));
    }

    [Fact]
    public void AStorePurchaseIsFulfilledThroughTheRuntimesStore()
    {
        var store = new RecordingStore();
        // Installed before the results component is made, so that the component listens to this
        // store and not to the default one.
        Rt.Services.Store = store;
        MakeResults();
        store.Complete(Settings.RemoveAdsId);
        Assert.Equal(1, SavedProgress.ReadInt(ProgressKeys.removeAds));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void TheSampleStoreAsksToConfirmAndOnlyAYesCompletes(bool yes, int removeAds)
    {
        // The cast also checks that the runtime's default store is the sample one, which takes no
        // money.
        var store = (SampleStore)Rt.Services.Store;
        var asked = new List<string>();
        // A listener has to be present, because without one the store drops a request instead of
        // holding it.
        store.ConfirmationRequested += p => asked.Add(p.title);
        MakeResults();

        InappPurchases panel = null!;
        Build(() => panel = new GameObject("InApp").AddComponent<InappPurchases>());
        panel.BuyRemoveAds();
        panel.BuyCoinsPack();   // one request at a time: the second waits for nothing
        Assert.Equal(new[] { "Remove adverts" }, asked);
        Assert.Equal(Settings.RemoveAdsId, store.Pending!.id);
        // Asking grants nothing by itself.
        Assert.Equal(0, SavedProgress.ReadInt(ProgressKeys.removeAds));

        if (yes) store.Confirm(); else store.Decline();
        Assert.Null(store.Pending);
        Assert.Equal(removeAds, SavedProgress.ReadInt(ProgressKeys.removeAds));
        store.Confirm();   // an answer with nothing pending does nothing
        // The count covers the extra Confirm as well: after a yes the grant is logged once, not
        // twice.
        Assert.Equal(yes ? 1 : 0, Log.Lines.Count(l => l.text == "No ads!!!!"));
    }

    [Fact]
    public void WithNoDialogueInTheSceneOrAfterASceneChangeNothingIsBought()
    {
        var store = (SampleStore)Rt.Services.Store;
        MakeResults();
        // Nobody is listening for the confirmation, so no one could answer; the request is dropped
        // with a log line.
        store.InitiatePurchase(Settings.CoinsPackId);
        Assert.Null(store.Pending);
        Assert.Contains(Log.Lines, l => l.text.Contains("nothing was bought"));

        // With a listener the next request can wait for an answer, which gives the scene change
        // something to cancel.
        store.ConfirmationRequested += _ => { };
        store.InitiatePurchase(Settings.CoinsPackId);
        Rt.Scenes.Register("Next", _ => { });
        Rt.LoadSceneNow("Next");
        Assert.Null(store.Pending);
        // A late yes must not buy what was asked for in the scene that is gone.
        store.Confirm();
        Assert.Equal(0f, SavedProgress.ReadFloat(ProgressKeys.TotalCoins));
    }

    [Theory]
    [InlineData("buy1", "Clicked on Buy 1", "coins")]
    [InlineData("buy2", "Clicked on Buy 2", "removeads")]
    [InlineData("buy3", "Clicked on Buy 3", null)]
    [InlineData("BACK", null, null)]
    public void TheInAppPanelsButtonsAskTheStore(string button, string? line, string? product)
    {
        var store = new RecordingStore();
        Rt.Services.Store = store;
        InappPurchases panel = null!;
        Camera cam = null!;
        GameObject catalogue = null!;
        Build(() =>
        {
            cam = new GameObject("MenuCamera").AddComponent<Camera>();
            catalogue = new GameObject("BIKESelection");
            // Starts hidden, so that the BACK case can see the panel bring it up.
            catalogue.SetActive(false);
            var go = new GameObject("InAPPMenu");
            panel = go.AddComponent<InappPurchases>();
            panel.uiCamera = cam;
            panel.bikeSelectionMenu = catalogue;
            var b = new GameObject(button, go.transform);
            b.transform.position = new Vector3(0, 0, 10);
            b.AddComponent<BoxCollider>();
        });
        Host.Frames(1);
        // The button's centre in world space, turned into the screen point at which the pointer is
        // pressed.
        var at = cam.WorldToScreenPoint(new Vector3(0, 0, 10));
        // Down on the next frame and up on the one after, with the pointer left in place, which
        // makes one click on the button.
        Host.Input.At(Rt.Time.frameCount + 1, s => { s.mousePosition = new Vector2(at.X, at.Y); s.mouseHeld = true; });
        Host.Input.At(Rt.Time.frameCount + 2, s => s.mouseHeld = false);
        Host.Frames(2);

        // The panel logs its own name and the button that was hit before it acts, so this line
        // comes first in each case.
        var expectedLines = new List<string> { "InAPPMenu    " + button };
        if (line != null) expectedLines.Add(line);
        Assert.Equal(expectedLines, Log.Lines.Select(l => l.text));
        // "buy3" is logged as clicked but has no product, so the store must not be asked for
        // anything.
        string? id = product switch { "coins" => Settings.CoinsPackId, "removeads" => Settings.RemoveAdsId, _ => null };
        Assert.Equal(id == null ? Array.Empty<string>() : new[] { id }, store.asked);
        Assert.Equal(button == "BACK", catalogue.activeSelf);
        // BACK swaps the panel for the catalogue; a buy button leaves the panel open.
        Assert.Equal(button != "BACK", panel.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(true, 5100f)]
    [InlineData(false, 100f)]
    public void TheConfirmDialogueOpensOnAPurchaseAndItsAnswerDecides(bool buy, float balance)
    {
        SavedProgress.WriteFloat(ProgressKeys.TotalCoins, 100);
        StoreConfirmDialogue dialogue = null!;
        InappPurchases panel = null!;
        Build(() =>
        {
            new GameObject("PurchaseResults").AddComponent<PurchaseResults>();
            var go = new GameObject("StoreDialogue");
            dialogue = go.AddComponent<StoreConfirmDialogue>();
            // The panel is a child of the dialogue's object, so hiding it does not switch off the
            // dialogue component that must open it again.
            dialogue.Panel = new GameObject("StorePanel", go.transform);
            dialogue.ProductText = new GameObject("Product", dialogue.Panel.transform).AddComponent<Text>();
            dialogue.NoticeText = new GameObject("Notice", dialogue.Panel.transform).AddComponent<Text>();
            panel = new GameObject("InApp").AddComponent<InappPurchases>();
        });
        Host.Frames(1);
        // The dialogue hides its panel when it starts and waits for a request.
        Assert.False(dialogue.Panel!.activeSelf);
        Assert.Equal("sample store, no money is taken", dialogue.NoticeText!.text);

        panel.BuyCoinsPack();
        Assert.True(dialogue.Panel.activeSelf);
        Assert.Equal("Coins pack (5000 coins)", dialogue.ProductText!.text);
        // The coins stay at 100 while the question is open.
        Assert.Equal(100f, Coins.Balance);

        if (buy) dialogue.Buy(); else dialogue.Cancel();
        Assert.Null(dialogue.Asking);
        Assert.Equal(balance, Coins.Balance);
        // A purchase stays on screen to say what was bought until OK closes it.
        Assert.Equal(buy, dialogue.Panel.activeSelf);
        if (buy) Assert.Equal("Bought: Coins pack (5000 coins)", dialogue.ProductText.text);
        // After Cancel the panel is already hidden, so this also checks that closing it twice does
        // no harm.
        dialogue.Close();
        Assert.False(dialogue.Panel.activeSelf);
    }

    [Theory]
    [InlineData("Buy", 5000f)]
    [InlineData("Cancel", 0f)]
    [InlineData("PlayBehind", 0f)]   // the dialogue's dim layer keeps the screen behind it from being pressed
    public void TheStoreDialogueIsAnsweredWithThePointer(string press, float balance)
    {
        InappPurchases panel = null!;
        StoreConfirmDialogue dialogue = null!;
        Build(() =>
        {
            new GameObject("PurchaseResults").AddComponent<PurchaseResults>();
            panel = new GameObject("InApp").AddComponent<InappPurchases>();
            var menu = Kit.Screen("Menu", 0);
            // Fills a 1280 by 720 screen, so it lies under the whole dialogue, and its centre is
            // the centre of the screen.
            var play = Kit.Button(menu, "PlayBehind", "PLAY", Theme.Go, Anchor.Centre, Vector2.Zero, new Vector2(1280, 720));
            play.onClick.Add(new Binding(panel, nameof(InappPurchases.BuyRemoveAds)));
            dialogue = StoreScreens.ConfirmDialogue();
        });
        Host.Frames(1);
        panel.BuyCoinsPack();
        Assert.True(dialogue.Panel!.activeInHierarchy);

        var target = Rt.AllObjects.First(o => o.name == press && o.activeInHierarchy);
        var (pos, size) = target.GetComponent<RectTransform>()!.ScreenRect();
        // ScreenRect gives a corner and a size, so half the size is added to reach the middle.
        var at = pos + size / 2;
        Host.Input.At(Rt.Time.frameCount + 1, s => { s.mousePosition = at; s.mouseHeld = true; });
        Host.Input.At(Rt.Time.frameCount + 2, s => s.mouseHeld = false);
        Host.Frames(2);

        Assert.Equal(balance, Coins.Balance);
        // Cancel closes the dialogue. Buy leaves it open to show the notice, and a press on the
        // covered button leaves it open with the question unanswered.
        Assert.Equal(press != "Cancel", dialogue.Panel.activeInHierarchy);
        // OK appears with the notice after a purchase, and in the other cases it must stay hidden.
        Assert.Equal(press == "Buy", Rt.AllObjects.First(o => o.name == "OK").activeInHierarchy);
        Assert.Equal(0, SavedProgress.ReadInt(ProgressKeys.removeAds));
    }

    /// <summary>
    /// Flat widgets and 3-D colliders can lie under the same point. Here a box fills the view
    /// behind the dialogue, so any tap that passed through would count as another click on the buy
    /// button.
    /// </summary>
    [Fact]
    public void TheDialoguesAnswerDoesNotReachTheThreeDPanelBehindIt()
    {
        InappPurchases panel = null!;
        StoreConfirmDialogue dialogue = null!;
        Camera cam = null!;
        Build(() =>
        {
            new GameObject("PurchaseResults").AddComponent<PurchaseResults>();
            cam = new GameObject("MenuCamera").AddComponent<Camera>();
            var go = new GameObject("InAPPMenu");
            panel = go.AddComponent<InappPurchases>();
            panel.uiCamera = cam;
            // A buy button so large that it lies behind every point of the dialogue.
            var b = new GameObject("buy1", go.transform);
            b.transform.position = new Vector3(0, 0, 10);
            b.AddComponent<BoxCollider>().size = new Vector3(100, 100, 1);
            dialogue = StoreScreens.ConfirmDialogue();
        });
        Host.Frames(1);

        // No dialogue is open yet, so this tap at the centre does reach the box and raises the
        // question.
        Host.TapAt(new Vector2(640, 360));
        Assert.True(dialogue.Panel!.activeInHierarchy);

        // Local lookup by name, done at the moment of each tap because OK does not become visible
        // until Buy has been answered.
        Vector2 Widget(string name) => Rt.AllObjects.First(o => o.name == name).ScreenCentre();
        Host.TapAt(Widget("Buy"));
        Host.TapAt(Widget("OK"));
        Assert.Equal(5000f, Coins.Balance);
        Assert.False(dialogue.Panel.activeInHierarchy);
        // One click from the opening tap and none from the taps on Buy and OK. A leak would add a
        // line here and open the dialogue again.
        Assert.Single(Log.Lines, l => l.text == "Clicked on Buy 1");
    }
}
