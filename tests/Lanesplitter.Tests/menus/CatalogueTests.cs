/*
 * Drives the bike catalogue by tapping named buttons and then reads labels, active panels,
 * purchase flags and the coin balance. OpenCatalogue seeds the saved progress, loads the main menu
 * and opens the selection panel, so each test starts at the first model with a known balance.
 * Purchases are checked both in the store and in what the panel shows afterwards.
 */
using Lanesplitter.Engine;
using Lanesplitter.Menus;
using Lanesplitter.Progress;
using Lanesplitter.Scenes;

namespace Lanesplitter.Tests.Menus;

/// <summary>The main menu's bike catalogue and its buy pop-up, pressed through the menu camera's rays.</summary>
public class CatalogueTests : MenuTest
{
    /// <summary>
    /// The progress is written before the menu loads, so the scene starts with these values already
    /// in place.
    /// </summary>
    void OpenCatalogue(float balance)
    {
        SavedProgress.WriteInt(ProgressKeys.First__Time_Cash, 1);
        SavedProgress.WriteFloat(ProgressKeys.TotalCoins, balance);
        Load(GameScenes.MainMenu);
        Tap("Play");
        Assert.True(Obj("BIKESelection").activeSelf);
    }

    TextMesh Label(string name) => Obj(name).GetComponent<TextMesh>()!;

    [Theory]
    [InlineData(0, "MODEL : Hunter ", "Top speed : 120 kmh", "PRice  :    FREE ")]
    [InlineData(1, "MODEL : Eagle", "Top speed : 130 kmh", "PRice  :     1000 ")]
    [InlineData(2, "MODEL : Racer ", "Top speed : 130 kmh", "PRice  :     3000 ")]
    [InlineData(3, "MODEL : Racer-X", "Top speed : 140 kmh", "PRice  :     4000 ")]
    [InlineData(4, "MODEL : F1-Bike", "Top speed : 160 kmh", "PRice  :     5000 ")]
    [InlineData(5, "MODEL : Truck", "Top speed : 180 kmh", "PRice  :     7000 ")]
    [InlineData(6, "MODEL : Hunter ", "Top speed : 120 kmh", "PRice  :    FREE ")]   // past the last: the first again
    public void NextPagesThroughTheSixModelsWithTheirLabels(int nexts, string heading, string speed, string price)
    {
        OpenCatalogue(0);
        for (int i = 0; i < nexts; i++) Tap("next");
        // Paging wraps after six models: six taps give 6 % 6 = 0, the free first model, which
        // shows play where the others show buyBIKE.
        Assert.Equal(nexts % 6, BIKESelection.BIKEIndex);
        Assert.Equal(heading, Label("Heading").text);
        Assert.Equal(speed, Label("Speed").text);
        Assert.Equal(price, Label("Price").text);
        Assert.Equal(nexts % 6 == 0, Obj("play").activeSelf);
        Assert.Equal(nexts % 6 != 0, Obj("buyBIKE").activeSelf);
        // Exactly one model may be active, so paging has to hide the old one as well as show the
        // new.
        Assert.Single(Enumerable.Range(0, 6), i => Obj("Model" + i).activeSelf);
    }

    [Theory]
    [InlineData(6000f, "YES", 1, 0f)]      // shown at 7000, charged 6000: exactly enough
    [InlineData(6000f, "NO", 0, 6000f)]
    [InlineData(9000f, "YES", 1, 3000f)]
    public void TheTruckCosts6000AndThePopUpBuysOnlyOnYes(float balance, string answer, int flag, float left)
    {
        OpenCatalogue(balance);
        Tap("previous");   // before the first: the last
        Assert.Equal(5, BIKESelection.BIKEIndex);
        Tap("buyBIKE");
        Assert.True(Obj("buyPopUP").activeSelf);
        Assert.False(Obj("BIKESelection").activeSelf);
        Assert.Equal(" 6000", Label("Cost").text);
        Tap(answer);
        Assert.Equal(flag, SavedProgress.ReadInt(ProgressKeys.BikePurchased(5)));
        Assert.Equal(left, Coins.Balance);
        Assert.True(Obj("BIKESelection").activeSelf);
        Assert.False(Obj("buyPopUP").activeSelf);
        // The catalogue's buttons follow the flag: an owned model rides, an unowned one is for sale.
        Assert.Equal(flag == 1, Obj("play").activeSelf);
        Assert.Equal(flag == 0, Obj("buyBIKE").activeSelf);
    }

    /// <summary>
    /// 5999 is one coin below the 6000 charged for the last model, so this pins the boundary from
    /// below, as the exact 6000 case does from above. The balance must come through untouched.
    /// </summary>
    [Fact]
    public void ShortOfCoinsTheCatalogueOpensTheInAppPanelAndItsBackReturns()
    {
        OpenCatalogue(5999);
        Tap("previous");
        Tap("buyBIKE");
        Assert.True(Obj("InAPPMenu").activeSelf);
        Assert.False(Obj("buyPopUP").activeSelf);
        Tap("BACK");
        Assert.True(Obj("BIKESelection").activeSelf);
        Assert.Equal(5999f, Coins.Balance);
    }

    /// <summary>
    /// With developer keys on, one press adds 999999 coins: 100 becomes 1000099. With them off the
    /// balance stays at 100.
    /// </summary>
    [Theory]
    [InlineData(false, 100f)]
    [InlineData(true, 1000099f)]
    public void TheCoinKeyOfTheCatalogueAnswersOnlyWithDeveloperKeys(bool devKeys, float after)
    {
        Rt.Services.DevKeys = devKeys;
        OpenCatalogue(100);
        // Script lines carry absolute frame numbers, so they are built from the current count;
        // down and up fall on successive frames and make one press.
        Play($"{Rt.Time.frameCount + 1} key-down P\n{Rt.Time.frameCount + 2} key-up P", 3);
        Assert.Equal(after, Coins.Balance);
    }

    [Fact]
    public void AMissingInAppPanelLeavesTheCatalogueWhereItIs()
    {
        OpenCatalogue(10);
        // Ten coins cannot buy the second model at 1000, so the buy button would turn to this
        // panel. With the reference null the catalogue must stay open and log no error.
        Component.FindObjectOfType<BIKESelection>()!.InAPPMenu = null;
        Tap("next");
        Tap("buyBIKE");
        Assert.True(Obj("BIKESelection").activeSelf);
        Assert.Equal(0, Log.ErrorCount);
    }
}
