namespace Lanesplitter.Menus;

using System.Globalization;
using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.Progress;
using Lanesplitter.Services;

/// <summary>
/// The bike catalogue: a 3-D panel that pages through six models, shows each one's name, top speed and
/// price, sells models 1 to 5 for coins (through the buy pop-up) and keeps its own purchase flags. Its
/// chosen index outlives the scene: the race's speedometer shifts its needle by it.
/// </summary>
public class BIKESelection : Behaviour
{
    public Camera? uiCamera;
    /// <summary>The buttons named "next", "previous", "play", "buyBIKE" and "wwq", in that order.</summary>
    public MeshRenderer?[] buttonRenders = new MeshRenderer?[5];
    /// <summary>0 released, 1 pressed.</summary>
    public Texture2D?[] buttonTexture = new Texture2D?[2];
    public RaycastHit hit;
    public GameObject? buyButton, playButton;
    public GameObject? buyPopUp;
    /// <summary>The in-app purchase panel, opened when coins run short.</summary>
    public GameObject? InAPPMenu;
    /// <summary>The next menu: the environment choice.</summary>
    public GameObject? loadingLevelObj;
    /// <summary>The main menu panel, shown again by Escape (and the back button).</summary>
    public GameObject? menuObj;
    public GameObject?[] BIKEMeshObjs = Array.Empty<GameObject?>();
    public TextMesh? BIKESpeedDisplayText, BIKEPriceDisplayText, headingText;

    /// <summary>The model on show, in catalogue order.</summary>
    public static int BIKEIndex;

    /// <summary>The catalogue: heading, top speed, price shown and price charged (model 5 is charged less than it shows).</summary>
    public static readonly (string heading, string speed, string price, int charged)[] Catalogue =
    {
        ("MODEL : Hunter ", "Top speed : 120 kmh", "PRice  :    FREE ", 0),
        ("MODEL : Eagle", "Top speed : 130 kmh", "PRice  :     1000 ", 1000),
        ("MODEL : Racer ", "Top speed : 130 kmh", "PRice  :     3000 ", 3000),
        ("MODEL : Racer-X", "Top speed : 140 kmh", "PRice  :     4000 ", 4000),
        ("MODEL : F1-Bike", "Top speed : 160 kmh", "PRice  :     5000 ", 5000),
        ("MODEL : Truck", "Top speed : 180 kmh", "PRice  :     7000 ", 6000),
    };

    public const int DevKeyCoins = 999999;

    static readonly string[] ButtonNames = { "next", "previous", "play", "buyBIKE", "wwq" };
    int shownFrame = -1;

    /// <summary>Each showing refreshes the play and buy buttons from the model's purchase flag.</summary>
    public override void OnEnable()
    {
        shownFrame = Time.frameCount;
        if (BIKEIndex != 0) SetButtons(BIKEIndex);
    }

    public override void Start() => showBIKEINFO();

    public override void Update()
    {
        // The release that opened this panel belongs to the panel before it.
        if (Time.frameCount == shownFrame) return;
        if (Input.GetMouseButtonDown(0)) MouseDown(Input.mousePosition);
        if (Input.GetMouseButtonUp(0)) MouseUp(Input.mousePosition);
        if (Input.GetKeyUp(KeyCode.Escape)) Back();
        if (GameServices.DevKeysOn && Input.GetKeyUp(KeyCode.P)) TotalCoins.staticInstance?.AddCoins(DevKeyCoins);
    }

    public void MouseDown(Vector2 a)
    {
        if (!MenuRay.Cast(uiCamera, a, out hit)) return;
        MenuRay.Click();
        string name = hit.gameObject.name;
        Debug.Log("mouse hit on " + name);
        int i = Array.IndexOf(ButtonNames, name);
        if (i >= 0 && i < buttonRenders.Length) MenuRay.SetTexture(buttonRenders[i], buttonTexture, 1);
    }

    public void MouseUp(Vector2 a)
    {
        foreach (var r in buttonRenders) MenuRay.SetTexture(r, buttonTexture, 0);
        if (!MenuRay.Cast(uiCamera, a, out hit)) return;
        switch (hit.gameObject.name)
        {
            case "next": showNextBIKE(); break;
            case "previous": showPreviousBIKE(); break;
            case "play":
                if (loadingLevelObj == null) break;
                loadingLevelObj.SetActive(true);
                gameObject.SetActive(false);
                break;
            case "buyBIKE": purchaseBIKEs(); break;
            case "BACK": Back(); break;
        }
    }

    /// <summary>Back to the main menu panel.</summary>
    public void Back()
    {
        if (menuObj == null) return;
        menuObj.SetActive(true);
        gameObject.SetActive(false);
    }

    public void showNextBIKE() => Show(BIKEIndex + 1);
    public void showPreviousBIKE() => Show(BIKEIndex - 1);

    void Show(int index)
    {
        int count = BIKEMeshObjs.Length;
        if (count == 0) return;
        BIKEIndex = index >= count ? 0 : index < 0 ? count - 1 : index;
        foreach (var m in BIKEMeshObjs) m?.SetActive(false);
        BIKEMeshObjs[BIKEIndex]?.SetActive(true);
        showBIKEINFO();
    }

    public void showBIKEINFO()
    {
        int i = BIKEIndex;
        if (i < 0 || i >= Catalogue.Length) return;
        var c = Catalogue[i];
        if (headingText != null) headingText.text = c.heading;
        if (BIKESpeedDisplayText != null) BIKESpeedDisplayText.text = c.speed;
        if (BIKEPriceDisplayText != null) BIKEPriceDisplayText.text = c.price;
        SetButtons(i);
    }

    /// <summary>Play for an owned model, buy for the others.</summary>
    void SetButtons(int i)
    {
        if (i < 0 || i >= Catalogue.Length) return;
        bool owned = Owned(i);
        playButton?.SetActive(owned);
        buyButton?.SetActive(!owned);
    }

    public static bool Owned(int i) => i == 0 || SavedProgress.ReadInt(ProgressKeys.BikePurchased(i)) == 1;

    public void purchaseBIKEs()
    {
        int i = BIKEIndex;
        if (i < 1 || i >= Catalogue.Length) return;
        int price = Catalogue[i].charged;
        int balance = TotalCoins.Count();
        if (balance >= price)
        {
            buyPopUP.BIKECost = price;
            Hand(buyPopUp);
        }
        else Hand(InAPPMenu);
    }

    void Hand(GameObject? panel)
    {
        if (panel == null) return; // a missing optional panel is skipped: the catalogue stays
        panel.SetActive(true);
        gameObject.SetActive(false);
    }

    /// <summary>The price charged for a model, as the pop-up's figure text shows it.</summary>
    public static string CostText(int cost) => " " + cost.ToString(CultureInfo.InvariantCulture);
}

/// <summary>The catalogue's confirmation: YES buys the model on show at the price it was handed, NO goes back.</summary>
public class buyPopUP : Behaviour
{
    public TextMesh? costText;
    public GameObject? BIKESelectionMenu;
    public Camera? uiCamera;

    /// <summary>The price the pop-up confirms.</summary>
    public static int BIKECost;

    int shownFrame = -1;

    public override void OnEnable()
    {
        shownFrame = Time.frameCount;
        if (costText != null) costText.text = BIKESelection.CostText(BIKECost);
    }

    public override void Update()
    {
        if (Time.frameCount == shownFrame) return;
        if (Input.GetMouseButtonUp(0)) MouseUp(Input.mousePosition);
        if (Input.GetKeyUp(KeyCode.Escape)) Close();
    }

    public void MouseUp(Vector2 a)
    {
        if (!MenuRay.Cast(uiCamera, a, out var hit)) return;
        string name = hit.gameObject.name;
        Debug.Log(gameObject.name + "    " + name);
        if (name == "YES")
        {
            int i = BIKESelection.BIKEIndex;
            SavedProgress.WriteInt(ProgressKeys.BikePurchased(i), 1);
            Debug.Log(i.ToString(CultureInfo.InvariantCulture));
            TotalCoins.Deduct(BIKECost);
            Close();
        }
        else if (name == "NO") Close();
    }

    void Close()
    {
        BIKESelectionMenu?.SetActive(true);
        gameObject.SetActive(false);
    }
}
