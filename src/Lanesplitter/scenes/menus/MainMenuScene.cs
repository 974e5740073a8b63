namespace Lanesplitter.Menus;

using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.Progress;
using Lanesplitter.Ride;
using Lanesplitter.Scenes;
using Lanesplitter.Scenes.UI;
using static Lanesplitter.Scenes.SceneKit;

/// <summary>
/// The main menu, loaded under "MainMenu", "MAinMenu", "mainMenu" and "Home": a showroom with 3-D panels
/// that hand over to each other (the menu, the bike catalogue, its buy pop-up and in-app panel, the
/// environment panel and its loading spinner, the power-up shop), and the widget buttons into the garage.
/// 3-D objects a ray (or a script's tap) finds by name:
///   menu "Play", "Store", "more", "RateUs", "Quit"; catalogue "next", "previous", "play", "buyBIKE", "BACK";
///   pop-up "YES", "NO"; in-app "buy1", "buy2", "buy3", "BACK"; environments "highway", "city", "NightCity",
///   "UrbanCity", "dayLight", "Sunny", "BACK"; shop "BuyNitrous", "BuyMagnet", "BackBtn".
/// Widget buttons: "Garage", "Daily", "MoreGames", "Privacy".
/// Panels: "MainMenuPanel", "BIKESelection", "buyPopUP", "InAPPMenu", "EnvironmentPanel", "LadingSpin", "Storemenu".
/// </summary>
public static class MainMenuScene
{

    /// <summary>Handles on the scene's parts, for tests and for the pieces placed on it.</summary>
    public sealed class Parts
    {
        public Palette pal = null!;
        public Camera camera = null!;
        public MainMenu menu = null!;
        public MainMenu_Home home = null!;
        public GameObject catalogue = null!, popUp = null!, inApp = null!, environments = null!, spinner = null!, store = null!;
        public levelSelection levels = null!;
        public CatalogueParts bikes = null!;
        public KeepClearOf title = null!;
    }

    /// <summary>The catalogue's pieces.</summary>
    public sealed class CatalogueParts
    {
        public MeshRenderer?[] buttons = new MeshRenderer?[5];
        public GameObject buy = null!, play = null!;
        public GameObject[] models = null!;
        public TextMesh heading = null!, speed = null!, price = null!, cost = null!;
    }

    public static void Build(Runtime rt) => BuildParts();

    public static Parts BuildParts()
    {
        var p = new Parts { pal = new Palette() };
        Menu3D.Showroom(p.pal);
        Menu3D.SoundHub();
        p.camera = Menu3D.MenuCamera();

        BuildMenu(p);
        p.catalogue = BuildCatalogue(p);
        p.environments = BuildEnvironments(p);
        p.popUp = BuildPopUp(p);
        p.inApp = BuildInApp(p);
        p.store = BuildStore(p);
        p.spinner = BuildSpinner(p);

        // The balance, over every panel: the wallet grants the starting coins on a first run and shows
        // the balance as it changes; the coin counter is what the catalogue and the shop buy through.
        var coins = Kit.Screen("CoinCanvas", 12);
        var wallet = coins.gameObject.AddComponent<CurrentCash>();
        wallet.Current_Cash = Economy.StartingCash;
        wallet.Cash_Text = Kit.CoinBalance(coins);
        p.title.widget = coins.Find("CoinBalance")?.GetComponent<RectTransform>();
        coins.gameObject.AddComponent<TotalCoins>();
        // A top banner would cover the title and the balance: the results screen is where one fits.
        AdScenes.Manager(hideBanner: true, removeAdsButton: p.inApp.transform.Find("buy2")?.gameObject);
        var results = new GameObject("PurchaseResults").AddComponent<PurchaseResults>();
        results.currentCash = wallet;
        // The in-app panel's products ask to be confirmed here.
        StoreScreens.ConfirmDialogue();
        new GameObject("store").AddComponent<store>();

        var bikes = p.catalogue.AddComponent<BIKESelection>();
        bikes.uiCamera = p.camera;
        bikes.buttonRenders = p.bikes.buttons;
        bikes.buttonTexture = Menu3D.ButtonFaces;
        bikes.buyButton = p.bikes.buy;
        bikes.playButton = p.bikes.play;
        bikes.buyPopUp = p.popUp;
        bikes.InAPPMenu = p.inApp;
        bikes.loadingLevelObj = p.environments;
        bikes.menuObj = p.menu.gameObject;
        bikes.BIKEMeshObjs = p.bikes.models;
        bikes.headingText = p.bikes.heading;
        bikes.BIKESpeedDisplayText = p.bikes.speed;
        bikes.BIKEPriceDisplayText = p.bikes.price;
        // The model on show outlives the scene: show it again.
        for (int i = 0; i < p.bikes.models.Length; i++) p.bikes.models[i].SetActive(i == Math.Clamp(BIKESelection.BIKEIndex, 0, p.bikes.models.Length - 1));

        var popUp = p.popUp.AddComponent<buyPopUP>();
        popUp.costText = p.bikes.cost;
        popUp.BIKESelectionMenu = p.catalogue;
        popUp.uiCamera = p.camera;

        var inApp = p.inApp.AddComponent<InappPurchases>();
        inApp.bikeSelectionMenu = p.catalogue;
        inApp.uiCamera = p.camera;
        inApp.titleText = p.inApp.transform.Find("Title")?.GetComponent<TextMesh>();
        p.home.inAppPanel = inApp;
        p.home.menuPanel = p.menu.gameObject;

        var shop = p.store.AddComponent<PurchaseItems>();
        shop.Cam = p.camera;
        shop.mainmenu = p.menu.gameObject;
        shop.Storemenu = p.store;
        var st = p.store.transform;
        shop.NitrousCountTxt = st.Find("NitrousCountTxt")!.GetComponent<TextMesh>();
        shop.MagnetPower1 = st.Find("MagnetPower1")!.gameObject;
        shop.MagnetPower2 = st.Find("MagnetPower2")!.gameObject;
        shop.MagnetPower3 = st.Find("MagnetPower3")!.gameObject;
        shop.MagnetPower4 = st.Find("MagnetPower4")!.gameObject;
        shop.BuyNitrousRender = st.Find("BuyNitrous/Face")!.GetComponent<MeshRenderer>();
        shop.BuyMagnetRender = st.Find("BuyMagnet/Face")!.GetComponent<MeshRenderer>();
        shop.BackRender = st.Find("BackBtn/Face")!.GetComponent<MeshRenderer>();
        shop.BuyNitrousTexture = shop.BuyMagnetTexture = shop.BackTexture = Menu3D.ButtonFaces;

        p.menu.BIKESelection = p.catalogue;
        p.menu.storeObject = p.store;
        p.levels.BIKESelection = p.catalogue;
        p.levels.LadingSpin = p.spinner;
        foreach (var panel in new[] { p.catalogue, p.environments, p.popUp, p.inApp, p.store, p.spinner }) panel.SetActive(false);
        return p;
    }

    // ------------------------------------------------------------ the menu

    static void BuildMenu(Parts p)
    {
        var root = new GameObject("MainMenuPanel");
        var t = root.transform;
        var menu = root.AddComponent<MainMenu>();
        menu.uiCamera = p.camera;
        menu.buttonTexture = Menu3D.ButtonFaces;
        p.menu = menu;

        // Kept clear of the coin counter, which grows relative to the menu on narrower windows.
        p.title = Menu3D.Label(t, "Title", "LANESPLITTER", new Vector3(0.1f, 5.6f, 0), 0.88f, Theme.Gold).gameObject.AddComponent<KeepClearOf>();
        var show = Menu3D.Turntable(t, new Vector3(2.4f, 0, 0.5f), p.pal);
        BikeTemplates.Showroom(show.transform, "ShowBike", 0, p.pal);

        Menu3D.Board(t, "MenuBoard", new Vector3(-4.3f, 2.75f, 0.35f), new Vector2(4.0f, 4.9f), p.pal);
        (string name, string caption, Color colour)[] buttons =
        {
            ("Play", "QUICK RACE", Theme.Go), ("Store", "POWER-UPS", Theme.Calm), ("more", "OUR STUDIO", Theme.Calm),
            ("RateUs", "RATE US", Theme.Calm), ("Quit", "QUIT", Theme.Alarm),
        };
        for (int i = 0; i < buttons.Length; i++)
            menu.menuButtonRenders[i] = Menu3D.Button(t, buttons[i].name, buttons[i].caption, new Vector3(-4.3f, 4.65f - i * 0.95f, 0), new Vector2(3.4f, 0.78f), buttons[i].colour, p.pal);

        // The widget buttons of the same menu: into the garage, the studio's apps, the privacy policy.
        var canvas = Kit.Screen("HomeCanvas", 10);
        canvas.SetParent(t, false);
        var home = canvas.gameObject.AddComponent<MainMenu_Home>();
        home.clickSound = SoundClips.Click;
        p.home = home;
        var m = new Vector2(Theme.ScreenMargin, Theme.ScreenMargin);
        Kit.Button(canvas, "Garage", "GARAGE  >", Theme.Reward, Anchor.BottomRight, -m, new Vector2(340, 96), textColor: Theme.InkOnLight, textSize: Theme.HeadingSize)
            .Bind(home, nameof(MainMenu_Home.PlayButton_OnClickListener));
        var more = Kit.Button(canvas, "MoreGames", "MORE GAMES", Theme.Social, Anchor.BottomLeft, new Vector2(m.X, -m.Y), new Vector2(250, 64), textSize: Theme.SmallSize + 6);
        more.Bind(home, nameof(MainMenu_Home.MoreButton_OnClickListener));
        var privacy = Kit.Button(canvas, "Privacy", "PRIVACY", Theme.Calm, Anchor.BottomLeft, new Vector2(m.X + 266, -m.Y), new Vector2(180, 64), textSize: Theme.SmallSize + 6);
        privacy.Bind(home, nameof(MainMenu_Home.privacy));
        // Today's shared ride, above the way into the garage.
        Lanesplitter.Daily.DailyButton.Add(canvas, Anchor.BottomRight, new Vector2(-m.X, -m.Y - 96 - Theme.Gap), new Vector2(340, 84));
        var records = RecordsScreen.Build(root);
        var recordsButton = Kit.Button(canvas, "Records", "RECORDS", Theme.Calm, Anchor.BottomLeft, new Vector2(m.X + 462, -m.Y), new Vector2(200, 64), textSize: Theme.SmallSize + 6);
        recordsButton.Bind(records, nameof(RecordsScreen.Open));
        var settings = Lanesplitter.Settings.SettingsScreen.AddTo(canvas, Anchor.BottomLeft, new Vector2(m.X + 678, -m.Y), new Vector2(200, 64));
        // The coins pack and ad removal, always in reach (the catalogue offers them only to a player short of coins).
        var storeButton = Kit.Button(canvas, StoreButtonName, "STORE", Theme.Reward, Anchor.BottomLeft, new Vector2(m.X + 894, -m.Y), new Vector2(160, 64),
            textColor: Theme.InkOnLight, textSize: Theme.SmallSize + 6);
        storeButton.Bind(home, nameof(MainMenu_Home.StoreButton_OnClickListener));
        // On a narrow window the small buttons take two rows rather than run under the garage's.
        var row = canvas.gameObject.AddComponent<WrapRow>();
        row.keepRight = 340 + m.X + Theme.Gap;
        row.items = new Component[] { more, privacy, recordsButton, settings, storeButton }.Select(b => b.gameObject.GetComponent<RectTransform>()!).ToArray();
        home.Loading_ = Kit.LoadingScreen(givesBack: true);
    }

    // ------------------------------------------------------------ the bike catalogue

    /// <summary>The main menu's way into the coin store (the 3-D "Store" block is the power-up shop).</summary>
    public const string StoreButtonName = "StoreButton";

    /// <summary>The six catalogue models: the garage's five bikes, and the heavy one in a darker paint.</summary>
    public const int CatalogueModels = 6;

    static GameObject BuildCatalogue(Parts p)
    {
        var root = new GameObject("BIKESelection");
        var t = root.transform;
        var c = new CatalogueParts();
        p.bikes = c;

        Menu3D.Label(t, "Title", "BIKE SHOP", new Vector3(0, 5.55f, 0), 0.9f, Theme.Gold);
        var show = Menu3D.Turntable(t, new Vector3(1.9f, 0, 0.5f), p.pal);
        c.models = new GameObject[CatalogueModels];
        for (int i = 0; i < CatalogueModels; i++)
        {
            c.models[i] = BikeTemplates.Showroom(show.transform, "Model" + i, i, p.pal);
            c.models[i].SetActive(i == 0);
        }

        Menu3D.Board(t, "InfoBoard", new Vector3(-4.3f, 3.6f, 0.35f), new Vector2(4.9f, 3.0f), p.pal);
        c.heading = Menu3D.Label(t, "Heading", "", new Vector3(-4.3f, 4.5f, 0), 0.42f, Color.white);
        c.speed = Menu3D.Label(t, "Speed", "", new Vector3(-4.3f, 3.75f, 0), 0.32f, Theme.Caption);
        c.price = Menu3D.Label(t, "Price", "", new Vector3(-4.3f, 3.05f, 0), 0.38f, Theme.Gold);

        c.buttons[0] = Menu3D.Button(t, "next", ">", new Vector3(5.3f, 1.6f, 0), new Vector2(1.0f, 1.0f), Theme.Calm, p.pal, 0.7f);
        c.buttons[1] = Menu3D.Button(t, "previous", "<", new Vector3(-1.5f, 1.6f, 0), new Vector2(1.0f, 1.0f), Theme.Calm, p.pal, 0.7f);
        c.buttons[2] = Menu3D.Button(t, "play", "RIDE  >", new Vector3(-4.3f, 1.75f, 0), new Vector2(3.2f, 0.9f), Theme.Go, p.pal, 0.48f);
        c.buttons[3] = Menu3D.Button(t, "buyBIKE", "BUY", new Vector3(-4.3f, 1.75f, 0), new Vector2(3.2f, 0.9f), Theme.Reward, p.pal, 0.48f);
        c.play = c.buttons[2]!.transform.parent!.gameObject;
        c.buy = c.buttons[3]!.transform.parent!.gameObject;
        c.buy.SetActive(false);
        // Not where the environment panel's back button is: that one acts on the press, so the
        // release would land here.
        Menu3D.Button(t, "BACK", "< BACK", new Vector3(-4.3f, 0.75f, 0), new Vector2(2.2f, 0.7f), Theme.Alarm, p.pal, 0.34f);

        return root;
    }

    static GameObject BuildPopUp(Parts p)
    {
        var root = new GameObject("buyPopUP");
        var t = root.transform;
        Menu3D.Board(t, "PopUpBoard", new Vector3(0, 2.9f, 0.35f), new Vector2(7.2f, 4.2f), p.pal, 0.92f);
        Menu3D.Label(t, "Question", "BUY THIS BIKE FOR", new Vector3(0, 4.3f, 0), 0.5f, Color.white);
        p.bikes.cost = Menu3D.Label(t, "Cost", "", new Vector3(0, 3.3f, 0), 0.8f, Theme.Gold);
        Menu3D.Button(t, "YES", "YES", new Vector3(-1.7f, 1.7f, 0), new Vector2(2.6f, 0.9f), Theme.Go, p.pal, 0.5f);
        Menu3D.Button(t, "NO", "NO", new Vector3(1.7f, 1.7f, 0), new Vector2(2.6f, 0.9f), Theme.Alarm, p.pal, 0.5f);
        return root;
    }

    static GameObject BuildInApp(Parts p)
    {
        var root = new GameObject("InAPPMenu");
        var t = root.transform;
        Menu3D.Board(t, "InAppBoard", new Vector3(0, 2.9f, 0.35f), new Vector2(9.6f, 5.2f), p.pal, 0.92f);
        Menu3D.Label(t, "Title", InappPurchases.ShortOfCoinsTitle, new Vector3(0, 4.9f, 0), 0.62f, Theme.Gold);
        Menu3D.Label(t, "Body", "RIDE MORE RACES TO EARN COINS, OR GET A PACK", new Vector3(0, 4.15f, 0), 0.3f, Color.Rgb(190, 198, 214));
        Menu3D.Button(t, "buy1", "COIN PACK", new Vector3(-2.0f, 2.9f, 0), new Vector2(3.4f, 1.0f), Theme.Reward, p.pal, 0.4f);
        Menu3D.Button(t, "buy2", "NO ADS", new Vector3(2.0f, 2.9f, 0), new Vector2(3.4f, 1.0f), Theme.Calm, p.pal, 0.4f);
        Menu3D.Label(t, "Sample", "SAMPLE STORE: NO MONEY IS TAKEN", new Vector3(0, 2.05f, 0), 0.26f, Color.Rgb(190, 198, 214));
        Menu3D.Button(t, "BACK", "< BACK", new Vector3(0, 1.1f, 0), new Vector2(2.6f, 0.8f), Theme.Alarm, p.pal, 0.4f);
        return root;
    }

    // ------------------------------------------------------------ the environments

    static GameObject BuildEnvironments(Parts p)
    {
        var root = new GameObject("EnvironmentPanel");
        var t = root.transform;
        var levels = root.AddComponent<levelSelection>();
        levels.uiCamera = p.camera;
        p.levels = levels;

        Menu3D.Label(t, "Title", "CHOOSE A ROAD", new Vector3(-0.3f, 5.55f, 0), 0.8f, Theme.Gold); // clear of the coin counter on narrower windows
        (string name, string caption, Color colour, Vector3 at)[] roads =
        {
            ("highway", "HIGHWAY", Color.Rgb(60, 130, 200), new Vector3(-2.6f, 3.7f, 0)),
            ("city", "CITY", Color.Rgb(196, 120, 60), new Vector3(2.6f, 3.7f, 0)),
            ("NightCity", "NIGHT", Color.Rgb(70, 60, 140), new Vector3(-2.6f, 1.7f, 0)),
            ("UrbanCity", "URBAN", Color.Rgb(90, 140, 90), new Vector3(2.6f, 1.7f, 0)),
        };
        foreach (var r in roads) Menu3D.Button(t, r.name, r.caption, r.at, new Vector2(4.6f, 1.6f), r.colour, p.pal, 0.62f);
        Menu3D.Button(t, "dayLight", "DAY", new Vector3(-1.0f, 0.35f, 0), new Vector2(1.6f, 0.6f), Theme.Reward, p.pal, 0.3f);
        Menu3D.Button(t, "Sunny", "SUN", new Vector3(1.0f, 0.35f, 0), new Vector2(1.6f, 0.6f), Theme.Reward, p.pal, 0.3f);
        Menu3D.Button(t, "BACK", "< BACK", new Vector3(-5.4f, 5.55f, 0), new Vector2(1.9f, 0.7f), Theme.Alarm, p.pal, 0.34f);
        return root;
    }

    static GameObject BuildSpinner(Parts p)
    {
        var root = new GameObject("LadingSpin");
        var t = root.transform;
        // Close to the camera, so the cover fills the view above the floor.
        Menu3D.Board(t, "Cover", new Vector3(0, 2.4f, -6.5f), new Vector2(12f, 8f), p.pal, 0.92f);
        var spin = Group("Spinner", t, new Vector3(0, 2.55f, -6.6f));
        var s = spin.AddComponent<LoadingSpin>();
        s.rotationDirection = new Vector3(0, 0, -220);
        for (int i = 0; i < 10; i++)
        {
            float a = i * MathF.PI * 2 / 10;
            var c = Color.Lerp(Theme.Gold, new Color(1, 1, 1, 0.25f), i / 10f);
            Prim(spin.transform, "Dot", PrimitiveType.Sphere, new Vector3(MathF.Cos(a) * 0.3f, MathF.Sin(a) * 0.3f, 0), new Vector3(0.085f, 0.085f, 0.085f), p.pal.Solid(c, glow: true));
        }
        Menu3D.Label(t, "Text", "LOADING...", new Vector3(0, 2.0f, -6.6f), 0.16f, Color.white);
        return root;
    }

    // ------------------------------------------------------------ the power-up shop

    static GameObject BuildStore(Parts p)
    {
        var root = new GameObject("Storemenu");
        var t = root.transform;
        // Built as if 10 units in front of the camera, then shrunk towards the camera: the picture is the same,
        // but the lower half of the window now shows the shop above the floor instead of under it.
        const float toward = 0.4f;
        t.position = p.camera.transform.position * (1 - toward);
        t.localScale = new Vector3(toward, toward, toward);
        Menu3D.Label(t, "Title", "POWER-UPS", new Vector3(0, 5.55f, 0), 0.9f, Theme.Gold);
        // Two tall cards over the window's height (the menu camera fits the width, so a 4:3 window only shows
        // more above and below): what each power-up does, then its button, then how coins are earned.
        const float x = 2.85f, cardTop = 4.95f, cardBottom = -1.7f, text = 0.23f;
        var card = new Vector2(5.3f, cardTop - cardBottom);
        float middle = (cardTop + cardBottom) / 2;
        Menu3D.Board(t, "NitroBoard", new Vector3(-x, middle, 0.35f), card, p.pal);
        Menu3D.Label(t, "NitroTitle", "NITRO CHARGE", new Vector3(-x, 4.4f, 0), 0.42f, Color.white);
        Menu3D.Label(t, "NitrousCountTxt", "0", new Vector3(-x, 3.45f, 0), 0.9f, Color.Rgb(120, 200, 255));
        // What the figure and the slots count, for a player who has not bought any yet.
        Menu3D.Label(t, "NitroCaption", "CHARGES FOR THE NITRO BUTTON", new Vector3(-x, 2.6f, 0), text, Theme.Caption);
        Describe(t, "NitroAbout", -x, "EVERY RACE STARTS WITH THEM", $"{Economy.NitroChargesPerSecond} BURN FOR A SECOND OF SPEED", $"UP TO {PurchaseItems.MaxNitrous}");
        Menu3D.Button(t, "BuyNitrous", $"BUY  {Economy.NitrousCost}", new Vector3(-x, -0.7f, 0), new Vector2(3.6f, 0.95f), Theme.Go, p.pal, 0.44f);

        Menu3D.Board(t, "MagnetBoard", new Vector3(x, middle, 0.35f), card, p.pal);
        Menu3D.Label(t, "MagnetTitle", "COIN MAGNET", new Vector3(x, 4.4f, 0), 0.42f, Color.white);
        Menu3D.Label(t, "MagnetCaption", "EACH LEVEL PULLS COINS LONGER", new Vector3(x, 2.6f, 0), text, Theme.Caption);
        for (int k = 1; k <= 4; k++)
        {
            var at = x + (k - 2.5f) * 0.9f;
            Prim(t, "MagnetSlot" + k, PrimitiveType.Cube, new Vector3(at, 3.45f, 0.1f), new Vector3(0.7f, 0.5f, 0.1f), p.pal.Solid(60, 64, 72));
            Prim(t, "MagnetPower" + k, PrimitiveType.Cube, new Vector3(at, 3.45f, 0), new Vector3(0.6f, 0.4f, 0.12f), p.pal.Solid(Color.Rgb(230, 60, 50), glow: true));
        }
        Describe(t, "MagnetAbout", x, "A MAGNET ON THE ROAD PULLS COINS", $"TO YOU FOR {Economy.MagnetSeconds} SECONDS,", $"ONE MORE A LEVEL, UP TO {PurchaseItems.MaxMagnet}");
        Menu3D.Button(t, "BuyMagnet", $"BUY  {Economy.MagnetCost}", new Vector3(x, -0.7f, 0), new Vector2(3.6f, 0.95f), Theme.Go, p.pal, 0.44f);

        // Where the coins come from, for a player short of them.
        Menu3D.Board(t, "EarnBoard", new Vector3(0, -2.4f, 0.35f), new Vector2(2 * x + card.X, 0.8f), p.pal);
        Menu3D.Label(t, "EarnHint", $"RACES PAY {Economy.CoinPickupCoins} FOR EACH COIN PICKED UP AND {Economy.CloseCallCoins} FOR EACH CLOSE CALL", new Vector3(0, -2.4f, 0), 0.25f, Theme.Gold);
        Menu3D.Button(t, "BackBtn", "< BACK", new Vector3(-5.4f, 5.55f, 0), new Vector2(1.9f, 0.7f), Theme.Alarm, p.pal, 0.34f);
        return root;
    }

    /// <summary>Three lines on what a power-up does, under its caption.</summary>
    static void Describe(Transform t, string name, float x, params string[] lines)
    {
        for (int i = 0; i < lines.Length; i++)
            Menu3D.Label(t, name + (i + 1), lines[i], new Vector3(x, 1.8f - i * 0.5f, 0), 0.25f, Color.white);
    }
}
