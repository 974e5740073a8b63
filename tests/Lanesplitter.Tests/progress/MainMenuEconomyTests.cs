/*
 * Buys things from the main menu by tapping its panels as a player would, and checks the coins and
 * items saved afterwards. Two kinds of target are involved: 3-D buttons with colliders, which are
 * projected to the screen through the active camera, and flat widgets, which have a screen
 * position of their own. Purchases from the in-app panel pass through a confirm dialogue and its
 * OK notice, while the power-up shop sells at the first tap.
 */
using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.Progress;
using Lanesplitter.Scenes;
using Lanesplitter.Tests.Support;

namespace Lanesplitter.Tests.Progress;

/// <summary>The main menu's in-app panel and power-up shop, tried as a new player would.</summary>
public class MainMenuEconomyTests : EngineTest
{
    public MainMenuEconomyTests() : base(registerGameScenes: true) { }

    /// <summary>
    /// Projects a 3-D object to the point to tap. The collider's centre is preferred because it is
    /// what a tap has to hit and it may lie away from the object's own position; an object without
    /// a collider falls back to that position.
    /// </summary>
    Vector2 OnScreen(GameObject o) =>
        Rt.FindObjectsOfType<Camera>().First(c => c.isActiveAndEnabled).ScreenPointOf(o.GetComponent<Collider>()?.bounds.center ?? o.transform.position);

    Vector2 Widget(string name) => Rt.AllObjects.First(o => o.name == name && o.activeInHierarchy).ScreenCentre();

    [Theory]
    [InlineData("buy1", "Buy", 5500f, 0)]
    [InlineData("buy2", "Buy", 500f, 1)]
    [InlineData("buy1", "Cancel", 500f, 0)]
    public void AProductFromTheInAppPanelIsBoughtOnlyThroughTheConfirmDialogue(string product, string answer, float coins, int removeAds)
    {
        Assert.True(Host.LoadScene(GameScenes.MainMenu));
        Host.Frames(2);
        // Swaps the panels by hand, so the test reaches the in-app panel without depending on the
        // menu's own route to it.
        Rt.AllObjects.First(o => o.name == "MainMenuPanel").SetActive(false);
        var inApp = Rt.AllObjects.First(o => o.name == "InAPPMenu");
        inApp.SetActive(true);
        Host.Frames(1);
        // The collider may sit on the named button or on a child of it, so both the object's name
        // and its parent's are compared.
        var button = inApp.GetComponentsInChildren<Collider>().First(c => c.gameObject.name == product || c.transform.parent?.gameObject.name == product);

        Host.TapAt(OnScreen(button.gameObject));
        var dialogue = Rt.FindObjectOfType<StoreConfirmDialogue>()!;
        Assert.True(dialogue.Panel!.activeInHierarchy);
        Assert.Equal(500f, Coins.Balance);   // the starting balance; nothing bought yet

        Host.TapAt(Widget(answer));
        // OK belongs to the notice that follows a purchase; Cancel closes the dialogue at once and
        // needs no second tap.
        if (answer == "Buy") Host.TapAt(Widget("OK"));
        Assert.False(dialogue.Panel.activeInHierarchy);
        // The coins pack adds 5000 to the starting 500, giving 5500. The product without adverts
        // sets its flag and leaves the coins alone.
        Assert.Equal(coins, Coins.Balance);
        Assert.Equal(removeAds, SavedProgress.ReadInt(ProgressKeys.removeAds));
        Assert.True(inApp.activeInHierarchy);
    }

    [Fact]
    public void TheMenusStoreButtonSellsTheCoinsPackAndBackReturnsToTheMenu()
    {
        // Coins to spare: the catalogue would never show this player the in-app panel.
        SavedProgress.WriteInt(ProgressKeys.First__Time_Cash, 1);
        // Replaces the starting balance: the 14000 expected below is this 9000 plus the pack's
        // 5000, with no starting 500 added.
        SavedProgress.WriteFloat(ProgressKeys.TotalCoins, 9000);
        Assert.True(Host.LoadScene(GameScenes.MainMenu));
        Host.Frames(2);
        var menu = Rt.AllObjects.First(o => o.name == "MainMenuPanel");
        var inApp = Rt.AllObjects.First(o => o.name == "InAPPMenu");

        Host.TapAt(Widget(Lanesplitter.Menus.MainMenuScene.StoreButtonName));
        Host.Frames(2);
        // The two panels take turns: opening the store must hide the menu, and BACK must reverse
        // that.
        Assert.True(inApp.activeInHierarchy);
        Assert.False(menu.activeInHierarchy);
        Assert.Equal(InappPurchases.StoreTitle, inApp.transform.Find("Title")!.GetComponent<TextMesh>()!.text);
        var pack = inApp.GetComponentsInChildren<Collider>().First(c => c.gameObject.name == "buy1" || c.transform.parent?.gameObject.name == "buy1");
        Host.TapAt(OnScreen(pack.gameObject));
        Host.TapAt(Widget("Buy"));
        Host.TapAt(Widget("OK"));
        Assert.Equal(14000f, Coins.Balance);

        // BACK leads to the menu that opened the panel, not to the catalogue.
        var back = inApp.GetComponentsInChildren<Collider>().First(c => c.gameObject.name == "BACK" || c.transform.parent?.gameObject.name == "BACK");
        Host.TapAt(OnScreen(back.gameObject));
        Host.Frames(2);
        Assert.False(inApp.activeInHierarchy);
        Assert.True(menu.activeInHierarchy);
        Assert.False(Rt.AllObjects.First(o => o.name == "BIKESelection").activeInHierarchy);
        Assert.Equal(0, Log.ErrorCount);
    }

    [Theory]
    [InlineData("BuyNitrous", 1, 0, 300f)]
    [InlineData("BuyMagnet", 0, 0, 500f)]   // 1000 a level: the starting balance is short of it
    public void TheShopPanelSellsFromTheStartingBalance(string button, int nitrous, int magnet, float coins)
    {
        Assert.True(Host.LoadScene(GameScenes.MainMenu));
        Host.Frames(2);
        Rt.AllObjects.First(o => o.name == "MainMenuPanel").SetActive(false);
        // The shop may be switched off at this point, so the search includes inactive objects
        // before the shop is turned on.
        var shop = Rt.FindObjectOfType<PurchaseItems>(includeInactive: true)!;
        shop.gameObject.SetActive(true);
        Host.Frames(1);
        var target = shop.GetComponentsInChildren<Collider>().First(c => c.gameObject.name == button || c.transform.parent?.gameObject.name == button);

        Host.TapAt(OnScreen(target.gameObject));
        // One nitrous costs 200, so 500 falls to 300. The magnet is refused, and then neither its
        // level nor the balance may move.
        Assert.Equal(nitrous, SavedProgress.ReadInt(ProgressKeys.NitrousCount));
        Assert.Equal(magnet, SavedProgress.ReadInt(ProgressKeys.MagnetCount));
        Assert.Equal(coins, Coins.Balance);
    }
}
