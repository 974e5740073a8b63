namespace Lanesplitter.Progress;

using Lanesplitter.Engine;
using Lanesplitter.Ride;
using Lanesplitter.Services;

/// <summary>
/// The in-app purchase panel the bike catalogue opens when coins run short: "buy1" asks the store for the
/// coins pack, "buy2" for ad removal, "buy3" only logs; "BACK" returns to the catalogue. The main menu's
/// store button opens it too (<see cref="OpenFrom"/>), and then BACK returns there. Widget buttons
/// can bind <see cref="BuyCoinsPack"/> and <see cref="BuyRemoveAds"/> by name.
/// </summary>
public class InappPurchases : Behaviour
{
    public const float RayLength = 500f;

    public GameObject? bikeSelectionMenu;
    public Camera? uiCamera;
    /// <summary>The panel's heading: why it opened.</summary>
    public TextMesh? titleText;

    public const string ShortOfCoinsTitle = "NOT ENOUGH COINS", StoreTitle = "COIN STORE";

    GameObject? openedFrom;
    int shownFrame = -1;

    /// <summary>The release that opened the panel belongs to the screen before it.</summary>
    public override void OnEnable() => shownFrame = Time.frameCount;

    public override void Update()
    {
        if (Time.frameCount == shownFrame) return;
        // Escape steps back to the catalogue, as the panel's BACK does (a dialogue over it keeps the key).
        if (Input.GetKeyUp(KeyCode.Escape)) { BackToCatalogue(); return; }
        if (!Input.GetMouseButtonUp(0)) return;
        MouseUp(Input.mousePosition);
    }

    /// <summary>Opens the panel as a store in its own right, over <paramref name="opener"/>, which BACK shows again.</summary>
    public void OpenFrom(GameObject opener)
    {
        openedFrom = opener;
        if (titleText != null) titleText.text = StoreTitle;
        gameObject.SetActive(true);
        opener.SetActive(false);
    }

    /// <summary>Shows the screen that opened the panel again (the catalogue unless told) and hides this panel.</summary>
    public void BackToCatalogue()
    {
        var back = openedFrom ?? bikeSelectionMenu;
        openedFrom = null;
        if (titleText != null) titleText.text = ShortOfCoinsTitle;
        back?.SetActive(true);
        gameObject.SetActive(false);
    }

    /// <summary>The pointer came up at a screen position.</summary>
    public void MouseUp(System.Numerics.Vector2 a)
    {
        // A widget over the panel (the store's dialogue) takes the pointer first.
        if (uiCamera == null || gameObject.runtime.Ui.PointerOnWidget) return;
        if (!Physics.Raycast(uiCamera.ScreenPointToRay(a), out var hit, RayLength)) return;
        SoundController.Static?.PlayClickSound();
        string hitName = hit.collider.gameObject.name;
        Debug.Log(gameObject.name + "    " + hitName);
        switch (hitName)
        {
            case "buy1":
                Debug.Log("Clicked on Buy 1");
                BuyCoinsPack();
                break;
            case "buy2":
                Debug.Log("Clicked on Buy 2");
                BuyRemoveAds();
                break;
            case "buy3":
                Debug.Log("Clicked on Buy 3");
                break;
            case "BACK":
                BackToCatalogue();
                break;
        }
    }

    /// <summary>Asks the store for the coins pack.</summary>
    public void BuyCoinsPack() => Buy(s => s.CoinsPackId);

    /// <summary>Asks the store for ad removal.</summary>
    public void BuyRemoveAds() => Buy(s => s.RemoveAdsId);

    void Buy(Func<StoreSettings, string> product)
    {
        var services = gameObject.runtime.Services;
        services.Store.InitiatePurchase(product(services.StoreSettings));
    }
}
