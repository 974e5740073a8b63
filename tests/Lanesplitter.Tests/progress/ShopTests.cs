/*
 * Exercises the power-up shop and the coin counter on small scenes built by hand. A shop test
 * writes the starting coins and items, builds the panel, taps a button through the camera and then
 * checks the saved numbers, the texts and the button's texture. The order matters: progress is
 * written before the panel is built, so that the components start from it. The counter tests skip
 * the panel and check rounding, limits and the developer key, which has to be enabled in the
 * services before it pays anything.
 */
using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.Hosting;
using Lanesplitter.Progress;
using Lanesplitter.Services;
using Lanesplitter.Tests.Support;

namespace Lanesplitter.Tests.Progress;

/// <summary>The power-up shop as a 3-D panel: a menu camera and three named button boxes in front of it.</summary>
public class ShopTests : EngineTest
{
    PurchaseItems shop = null!;
    Camera cam = null!;
    TotalCoins counter = null!;
    /// <summary>
    /// Two distinct objects, so a test can tell by identity which look a button is wearing.
    /// </summary>
    readonly Texture2D released = new(1, 1), pressed = new(1, 1);

    /// <summary>
    /// Builds the panel with the references a designer would normally connect, plus a coin counter.
    /// The main menu starts inactive so that the test of the back button can see it being switched
    /// on.
    /// </summary>
    void MakeShop()
    {
        Build(() =>
        {
            cam = new GameObject("MenuCamera").AddComponent<Camera>();
            var menu = new GameObject("MainMenu");
            var panel = new GameObject("Store");
            menu.SetActive(false);
            shop = panel.AddComponent<PurchaseItems>();
            shop.Cam = cam;
            shop.mainmenu = menu;
            shop.Storemenu = panel;
            shop.NitrousCountTxt = new GameObject("NitrousCount", panel.transform).AddComponent<TextMesh>();
            var bars = new GameObject[4];
            for (int k = 0; k < 4; k++) bars[k] = new GameObject("MagnetPower" + (k + 1), panel.transform);
            (shop.MagnetPower1, shop.MagnetPower2, shop.MagnetPower3, shop.MagnetPower4) = (bars[0], bars[1], bars[2], bars[3]);
            shop.BuyNitrousRender = Button("BuyNitrous", -3, panel);
            shop.BuyMagnetRender = Button("BuyMagnet", 0, panel);
            shop.BackRender = Button("BackBtn", 3, panel);
            // The buttons share one pair of textures: the released look at index 0 and the pressed
            // look at index 1.
            shop.BuyNitrousTexture = shop.BuyMagnetTexture = shop.BackTexture = new[] { released, pressed };
            var c = new GameObject("Coins");
            counter = c.AddComponent<TotalCoins>();
            counter.coinsTxt = c.AddComponent<Text>();
        });
        // One frame lets the new components start and show the saved values before a test looks at
        // them.
        Host.Frames(1);
    }

    /// <summary>
    /// Puts a button 10 units in front of the camera. The boxes are 2 wide and stand at x = -3, 0
    /// and 3, which leaves a gap of 1 between neighbours, so a tap on one centre cannot hit
    /// another.
    /// </summary>
    MeshRenderer Button(string name, float x, GameObject parent)
    {
        var go = new GameObject(name, parent.transform);
        go.transform.position = new Vector3(x, 0, 10);
        go.AddComponent<BoxCollider>().size = new Vector3(2, 2, 1);
        var r = go.AddComponent<MeshRenderer>();
        // A material of its own for each button, so that changing one button's texture leaves the
        // others as they were.
        r.material = new Material(Color.white) { mainTexture = released };
        return r;
    }

    Vector2 At(string name) => cam.ScreenPointOf(Rt.Find(name)!.transform.position);

    void Press(string name) => Host.Pointer(At(name), true);
    void Release(string name) => Host.Pointer(At(name), false);

    void Tap(string name) { Press(name); Release(name); }

    /// <summary>
    /// Sets the player's starting position. Coins are stored as a float and the two item counts as
    /// ints, and the types must match because a read of the wrong type gives the default.
    /// </summary>
    static void Given(int coins, int nitrous, int magnet)
    {
        SavedProgress.WriteFloat(ProgressKeys.TotalCoins, coins);
        SavedProgress.WriteInt(ProgressKeys.NitrousCount, nitrous);
        SavedProgress.WriteInt(ProgressKeys.MagnetCount, magnet);
    }

    /// <summary>
    /// Nitrous costs 200 and stops at 100; a magnet level costs 1000 and stops at 4. A negative
    /// count is treated as 0, so -7 becomes 1 after a purchase and not -6.
    /// </summary>
    public static TheoryData<string, int, int, int, int, int, int> Purchases => new()
    {
        // button, coins, nitrous, magnet before → coins, nitrous, magnet after
        { "BuyNitrous", 200, 0, 0, 0, 1, 0 },          // a balance equal to the price buys
        { "BuyNitrous", 199, 0, 0, 199, 0, 0 },
        { "BuyNitrous", 1000, 99, 0, 800, 100, 0 },
        { "BuyNitrous", 1000, 100, 0, 1000, 100, 0 },  // full: no coins taken
        { "BuyNitrous", 1000, 150, 0, 1000, 150, 0 },  // out of range counts as full
        { "BuyNitrous", 1000, -7, 0, 800, 1, 0 },
        { "BuyMagnet", 1000, 0, 3, 0, 0, 4 },
        { "BuyMagnet", 5000, 0, 4, 5000, 0, 4 },
        { "BuyMagnet", 5000, 0, 9, 5000, 0, 9 },
        { "BuyMagnet", 999, 0, 0, 999, 0, 0 },
    };

    [Theory, MemberData(nameof(Purchases))]
    public void TheShopSellsUpToItsLimits(string button, int coins, int nitrous, int magnet, int coinsAfter, int nitrousAfter, int magnetAfter)
    {
        Given(coins, nitrous, magnet);
        MakeShop();
        Tap(button);
        Assert.Equal(coinsAfter, counter.getCoinCount());
        // The text must follow the balance in the same tap, with no further frame run in between.
        Assert.Equal(coinsAfter.ToString(), counter.coinsTxt!.text);
        Assert.Equal(nitrousAfter, SavedProgress.ReadInt(ProgressKeys.NitrousCount));
        Assert.Equal(magnetAfter, SavedProgress.ReadInt(ProgressKeys.MagnetCount));
        // The display stays within 0 to 100 even when the saved count does not: a saved 150 is
        // left as it is but shown as 100.
        Assert.Equal(Math.Clamp(nitrousAfter, 0, 100).ToString(), shop.NitrousCountTxt!.text);
        Assert.Same(released, shop.BuyNitrousRender!.material!.mainTexture);
    }

    [Theory]
    [InlineData(0, "")]
    [InlineData(2, "MagnetPower1,MagnetPower2")]
    [InlineData(4, "MagnetPower1,MagnetPower2,MagnetPower3,MagnetPower4")]
    [InlineData(9, "MagnetPower1,MagnetPower2,MagnetPower3,MagnetPower4")]
    [InlineData(-2, "")]
    public void TheMagnetBarsShowTheLevel(int level, string bars)
    {
        Given(0, 0, level);
        MakeShop();
        // Bars are listed in the order they were made, so the joined names show which ones are lit
        // as well as how many. Level 9 lights four and level -2 none.
        var shown = Rt.AllObjects.Where(o => o.name.StartsWith("MagnetPower") && o.activeSelf).Select(o => o.name);
        Assert.Equal(bars, string.Join(",", shown));
    }

    [Fact]
    public void APressOverBackOnlyChangesItsLookAndTheReleaseReturnsToTheMainMenu()
    {
        MakeShop();
        Press("BackBtn");
        Assert.Same(pressed, shop.BackRender!.material!.mainTexture);
        // The press alone must not leave the shop; that waits for the release.
        Assert.True(shop.Storemenu!.activeSelf);
        Release("BackBtn");
        Assert.Same(released, shop.BackRender.material.mainTexture);
        Assert.False(shop.Storemenu.activeSelf);
        Assert.True(shop.mainmenu!.activeSelf);
    }

    [Fact]
    public void TheMagnetPurchaseLogsAsItGoes()
    {
        // Enough for exactly one magnet level. The second tap finds 0 coins, so it logs the hit
        // but no activation.
        Given(1000, 0, 0);
        MakeShop();
        Tap("BuyMagnet");
        Tap("BuyMagnet");
        Assert.Equal(new[] { "hit Obj", "Magnet activated", "hit Obj" }, Log.Lines.Select(l => l.text).ToArray());
    }
}

/// <summary>The coin counter in whole coins, and its developer key.</summary>
public class CoinCounterTests : EngineTest
{
    /// <summary>
    /// Makes a counter without a text field, so these tests also run it with nothing to display on.
    /// The saved balance is written first where a test needs one.
    /// </summary>
    TotalCoins MakeCounter()
    {
        TotalCoins c = null!;
        Build(() => c = new GameObject("Coins").AddComponent<TotalCoins>());
        Host.Frames(1);
        return c;
    }

    /// <summary>
    /// Fractions are dropped, so 150.75 counts as 150 and adding 100 gives 250. A negative balance
    /// is kept: -30 plus 10 is -20. A value beyond the int range is held at int.MaxValue, and
    /// adding 1000 leaves it there instead of wrapping to a negative number.
    /// </summary>
    [Theory]
    [InlineData(150.75f, 150, 100, 250)]
    [InlineData(-30f, -30, 10, -20)]
    [InlineData(3e30f, int.MaxValue, 1000, int.MaxValue)]
    public void TheCounterWorksInWholeCoinsAndNeverOverflows(float stored, int whole, int add, int after)
    {
        SavedProgress.WriteFloat(ProgressKeys.TotalCoins, stored);
        var c = MakeCounter();
        Assert.Equal(whole, c.totalCoins);
        c.AddCoins(add);
        Assert.Equal(after, c.getCoinCount());
        // The whole number is written back, so the fraction is gone from the saved balance after
        // the first addition.
        Assert.Equal((float)after, SavedProgress.ReadFloat(ProgressKeys.TotalCoins));
        Assert.Same(c, TotalCoins.staticInstance);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1000)]
    public void TheDeveloperCoinKeyAnswersOnlyWhenTheSettingIsOn(bool devKeys, int coins)
    {
        Rt.Services.DevKeys = devKeys;
        var c = MakeCounter();
        // The key goes down on the next frame, and two frames are run so that the counter has had
        // time to answer it.
        Host.Input.At(Rt.Time.frameCount + 1, s => s.SetKey(KeyCode.G, true));
        Host.Frames(2);
        Assert.Equal(coins, c.getCoinCount());
    }

    [Fact]
    public void DeveloperKeysAreOffUnlessTheCommandLineAsks()
    {
        // An empty command line must parse, and must leave the keys off.
        Assert.True(GameOptions.TryParse(Array.Empty<string>(), out var o, out _));
        Assert.False(o.DevKeys);
        Assert.False(Rt.Services.DevKeys);
        Assert.True(GameOptions.TryParse(new[] { "--dev-keys" }, out o, out _));
        Assert.True(o.DevKeys);
        Assert.Contains("--dev-keys", GameOptions.Usage);
    }
}
