namespace Lanesplitter.Menus;

using System.Globalization;
using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.Progress;
using Lanesplitter.Ride;
using Lanesplitter.Scenes;
using Lanesplitter.Scenes.UI;
using static Lanesplitter.Scenes.SceneKit;

/// <summary>
/// The garage ("Garage"): the race's bikes on a turntable, one at a time, beside a rider figure; each bike
/// has its lockable item under the bike's card. Widget buttons: "Previous", "Next", "Play", "Back",
/// "Missions", the skins "Red", "Blue", "Green", "Gold", "FreeCoins", and each bike's item, named after
/// the bike ("StreetBike", "SportBike", "Cruiser", "Enduro", "SuperBike"). Objects: "Bikes" (the container),
/// "Rider_Racer", "Rider_Rookie", "CarSelectionScript".
/// </summary>
public static class GarageScene
{
    static readonly Vector2 TopLeft = new(0, 0), TopCentre = new(0.5f, 0), Centre = new(0.5f, 0.5f), BottomCentre = new(0.5f, 1);
    static readonly Vector2 Left = new(0, 0.5f), Right = new(1, 0.5f), BottomLeft = new(0, 1), BottomRight = new(1, 1);
    static readonly Color Caption = Color.Rgb(190, 198, 214);

    /// <summary>Each garage bike as the card shows it: object name, caption, a speed rating 0..1.</summary>
    public static readonly (string name, string caption, float speed)[] Bikes =
    {
        ("StreetBike", "STREET BIKE", 0.55f), ("SportBike", "SPORT BIKE", 0.63f), ("Cruiser", "CRUISER", 0.7f),
        ("Enduro", "ENDURO", 0.8f), ("SuperBike", "SUPERBIKE", 0.95f),
    };

    /// <summary>The skins: button name and suit colour; the helmet takes a lighter shade.</summary>
    public static readonly (string name, Color suit)[] Skins =
    {
        ("Red", Color.Rgb(200, 40, 40)), ("Blue", Color.Rgb(40, 90, 200)), ("Green", Color.Rgb(40, 150, 70)), ("Gold", Color.Rgb(220, 170, 40)),
    };

    public sealed class Parts
    {
        public CarSelectionScript garage = null!;
        public CurrentCash wallet = null!;
        public ChangeSkin[] skins = null!;
        public Button next = null!, previous = null!, play = null!, back = null!, missions = null!;
    }

    public static void Build(Runtime rt) => BuildParts();

    public static Parts BuildParts()
    {
        var p = new Parts();
        var pal = new Palette();
        Menu3D.Showroom(pal);
        Menu3D.SoundHub();
        Menu3D.MenuCamera();

        var garageGo = new GameObject("CarSelectionScript");
        var garage = garageGo.AddComponent<CarSelectionScript>();
        garage.ClickSound = SoundClips.Click;
        p.garage = garage;

        // The bikes, on a turntable right of centre; the rider stands beside them.
        var container = Group("Bikes");
        garage.All_Itemss = container;
        var spin = Menu3D.Turntable(container.transform, new Vector3(1.0f, 0, 0.5f), pal);
        for (int i = 0; i < Bikes.Length; i++)
            garage.All_Items.Add(BikeTemplates.Showroom(spin.transform, Bikes[i].name, i, pal));
        var riders = new[] { Rider("Rider_Racer", new Vector3(4.3f, 0, 0.4f), pal, helmet: true), Rider("Rider_Rookie", new Vector3(4.3f, 0, 0.4f), pal, helmet: false) };
        garage.SuperHeroes.AddRange(riders);
        // The colours live beside the riders, so the hidden one changes too.
        var skinsGo = Group("RiderSkins");
        p.skins = new ChangeSkin[riders.Length];
        for (int r = 0; r < riders.Length; r++)
        {
            var skin = skinsGo.AddComponent<ChangeSkin>();
            skin.character_Body = riders[r].transform.Find("Body")!.gameObject;
            skin.Changing_mats = SkinMaterials();
            p.skins[r] = skin;
        }

        var canvas = Kit.Screen("GarageCanvas", 10);
        var wallet = WalletDialogues.Build();
        p.wallet = wallet;
        AdScenes.Manager(hideBanner: true);
        Kit.Title(canvas, "GARAGE");
        p.back = Kit.BackButton(canvas);
        p.back.Bind(garage, nameof(CarSelectionScript.Back_Btn));

        p.previous = Kit.Button(canvas, "Previous", "<", Theme.Calm, Anchor.Left, new Vector2(Theme.ScreenMargin, -20), new Vector2(90, 120), textSize: 56);
        p.previous.Bind(garage, nameof(CarSelectionScript.SelectPrev));
        p.next = Kit.Button(canvas, "Next", ">", Theme.Calm, Anchor.Right, new Vector2(-Theme.ScreenMargin, -20), new Vector2(90, 120), textSize: 56);
        p.next.Bind(garage, nameof(CarSelectionScript.SelectNext));

        // Each bike's card: its name, speed, and the item that unlocks it.
        for (int i = 0; i < Bikes.Length; i++)
            garage.Item_Buttons.Add(BikeCard(canvas, i, wallet));

        p.play = Kit.Button(canvas, "Play", "RIDE  >", Theme.Go, Anchor.BottomRight, new Vector2(-Theme.ScreenMargin, -Theme.ScreenMargin), new Vector2(280, 92), textSize: Theme.HeadingSize);
        p.play.Bind(garage, nameof(CarSelectionScript.PlayBtn));
        p.missions = Kit.Button(canvas, "Missions", "MISSIONS", Theme.Reward, Anchor.BottomRight, new Vector2(-Theme.ScreenMargin - 296, -Theme.ScreenMargin), new Vector2(230, 92), textColor: Theme.InkOnLight);
        p.missions.Bind(garage, nameof(CarSelectionScript.Goes_Career_Mode));

        // Skins and free coins at the bottom left.
        var skins = Kit.Card(canvas, "Skins", Anchor.BottomLeft, new Vector2(Theme.ScreenMargin, -Theme.ScreenMargin), new Vector2(360, 120));
        Kit.Label(Layout.At(skins.transform, "Caption", Anchor.Top, new Vector2(0, 8), new Vector2(340, 36)), "RIDER'S COLOURS", Theme.SmallSize + 4, TextAnchor.MiddleCenter, Theme.Caption, outline: false);
        for (int s = 0; s < Skins.Length; s++)
        {
            var b = Kit.Button(skins.transform, Skins[s].name, "", Skins[s].suit, Anchor.BottomLeft, new Vector2(20 + s * 84, -14), new Vector2(70, 56));
            foreach (var skin in p.skins) b.Bind(skin, nameof(ChangeSkin.ChangeSkin_), Skins[s].name);
        }
        var freeGo = Kit.Button(canvas, "FreeCoins", "FREE COINS", Theme.Calm, Anchor.BottomLeft, new Vector2(Theme.ScreenMargin + 376, -Theme.ScreenMargin), new Vector2(210, 70), textSize: Theme.SmallSize + 6).gameObject;
        var free = freeGo.AddComponent<Items_>();
        free.Is_Get_Free_Coins_By_video = true;
        free.Free_Coins_Amount = Economy.FreeCoinsVideo;
        free.Current_Cash_Instance = wallet;
        freeGo.GetComponent<Button>()!.Bind(free, nameof(Items_.GetFree_Coins_Video_));
        // On a narrow window the free coins go above the colours rather than under MISSIONS.
        var row = canvas.gameObject.AddComponent<WrapRow>();
        row.keepRight = Theme.ScreenMargin + 296 + 230 + Theme.Gap;
        row.items = new[] { skins.GetComponent<RectTransform>()!, freeGo.GetComponent<RectTransform>()! };

        garage.Loading_image = Kit.LoadingScreen(givesBack: true);
        garage.UnlockDialogue = wallet.UnlockDialogue;
        garage.WatchVideo_Dialogue = wallet.WatchVideoDialogue;
        garage.NoVideo_Dialogue = wallet.NoVideoDialogue;
        return p;
    }

    /// <summary>A bike's card at the left: caption, speed bar, and its unlock button (the item) with a lock badge.</summary>
    static Items_ BikeCard(Transform canvas, int i, CurrentCash wallet)
    {
        var (name, caption, speed) = Bikes[i];
        var card = Kit.Card(canvas, "Card_" + name, Anchor.Left, new Vector2(130, -40), new Vector2(380, 250));
        var t = card.transform;
        Kit.Label(Layout.At(t, "Caption", Anchor.Top, new Vector2(0, 18), new Vector2(350, 56)), caption, Theme.HeadingSize);
        Kit.Label(Layout.At(t, "SpeedCaption", Anchor.TopLeft, new Vector2(Theme.Padding, 86), new Vector2(100, 30)), "SPEED", Theme.SmallSize + 4, TextAnchor.MiddleLeft, Theme.Caption, outline: false);
        var bar = Layout.At(t, "SpeedBar", Anchor.TopLeft, new Vector2(124, 92), new Vector2(232, 18));
        Kit.Surface(bar, new Color(1, 1, 1, 0.15f), 9);
        Kit.Surface(Layout.Fill(bar.transform, "Fill"), Theme.Gold, 9).fillAmount = speed;

        float price = i < Economy.GarageBikePrices.Length ? Economy.GarageBikePrices[i] : 0;
        Items_ item;
        if (price > 0)
        {
            // The unlock button shows while the bike is locked; an owned bike shows a plain "OWNED" tag.
            var owned = Kit.Label(Layout.At(t, "Owned", Anchor.Bottom, new Vector2(0, -20), new Vector2(320, 80)), "OWNED", Theme.HeadingSize, TextAnchor.MiddleCenter, Theme.Go);
            var button = Kit.Button(t, name, "UNLOCK  " + price.ToString(CultureInfo.InvariantCulture), Theme.Reward, Anchor.Bottom, new Vector2(0, -20), new Vector2(320, 80),
                icon: ArtTextures.CoinIcon, textColor: Theme.InkOnLight);
            item = button.gameObject.AddComponent<Items_>();
            item.Items_Value = Item_to_Pick.coins;
            button.Bind(item, nameof(Items_.Button_Click));
            var badge = Kit.Badge(t, "Locked", "LOCKED", Anchor.TopRight, new Vector2(-14, -18), new Vector2(120, 38), Theme.Alarm);
            // Lock overlays: the unlock button itself, and the badge on the card.
            item.LockingChild_Images.Add(button.gameObject);
            item.LockingChild_Images.Add(badge);
            owned.gameObject.AddComponent<ShowWhenUnlocked>().item = item;
        }
        else
        {
            var tag = Layout.At(t, name, Anchor.Bottom, new Vector2(0, -20), new Vector2(320, 80));
            Kit.Label(tag, "FREE TO RIDE", Theme.HeadingSize, TextAnchor.MiddleCenter, Theme.Go);
            item = tag.AddComponent<Items_>();
            item.Items_Value = Item_to_Pick.simple;
        }
        item.cost_ = price;
        item.Current_Cash_Instance = wallet;
        return item;
    }


    /// <summary>A rider standing beside the bike: a body of several parts (the skin's slots) and a head.</summary>
    static GameObject Rider(string name, Vector3 at, Palette pal, bool helmet)
    {
        var root = Group(name, null, at);
        root.transform.localEulerAngles = new Vector3(0, 20, 0);
        var body = Group("Body", root.transform);
        var b = body.transform;
        var suit = new Material(helmet ? Color.Rgb(36, 38, 46) : Color.Rgb(60, 80, 120));
        // Slot order: torso, arms, legs, then the helmet (or the cap).
        Prim(b, "Torso", PrimitiveType.Capsule, new Vector3(0, 2.05f, 0), new Vector3(0.62f, 0.55f, 0.4f), suit);
        Prim(b, "Arm_L", PrimitiveType.Capsule, new Vector3(-0.45f, 1.95f, 0), new Vector3(0.18f, 0.5f, 0.18f), suit, new Vector3(0, 0, -8));
        Prim(b, "Arm_R", PrimitiveType.Capsule, new Vector3(0.45f, 1.95f, 0), new Vector3(0.18f, 0.5f, 0.18f), suit, new Vector3(0, 0, 8));
        Prim(b, "Leg_L", PrimitiveType.Capsule, new Vector3(-0.17f, 0.8f, 0), new Vector3(0.24f, 0.72f, 0.24f), suit);
        Prim(b, "Leg_R", PrimitiveType.Capsule, new Vector3(0.17f, 0.8f, 0), new Vector3(0.24f, 0.72f, 0.24f), suit);
        if (helmet)
        {
            Prim(b, "Helmet", PrimitiveType.Sphere, new Vector3(0, 2.95f, 0), new Vector3(0.5f, 0.52f, 0.52f), new Material(Color.Rgb(236, 236, 236)));
            Prim(root.transform, "Visor", PrimitiveType.Cube, new Vector3(0, 2.95f, -0.24f), new Vector3(0.36f, 0.14f, 0.06f), pal.Solid(20, 24, 30));
        }
        else
        {
            Prim(b, "Cap", PrimitiveType.Cylinder, new Vector3(0, 3.18f, 0), new Vector3(0.44f, 0.06f, 0.44f), new Material(Color.Rgb(200, 200, 200)));
            Prim(root.transform, "Head", PrimitiveType.Sphere, new Vector3(0, 2.9f, 0), new Vector3(0.42f, 0.46f, 0.42f), pal.Solid(224, 180, 150));
        }
        Prim(root.transform, "Boot_L", PrimitiveType.Cube, new Vector3(-0.17f, 0.1f, -0.05f), new Vector3(0.22f, 0.2f, 0.36f), pal.Solid(20, 20, 22));
        Prim(root.transform, "Boot_R", PrimitiveType.Cube, new Vector3(0.17f, 0.1f, -0.05f), new Vector3(0.22f, 0.2f, 0.36f), pal.Solid(20, 20, 22));
        return root;
    }

    /// <summary>Six materials per skin, named after it, in the body's slot order: five suit pieces and the head piece.</summary>
    static List<Material> SkinMaterials()
    {
        var list = new List<Material>();
        foreach (var (name, suit) in Skins)
        {
            for (int k = 0; k < 5; k++) list.Add(new Material(suit, name + "_suit" + k));
            list.Add(new Material(Color.Lerp(suit, Color.white, 0.55f), name + "_helmet"));
        }
        return list;
    }
}

/// <summary>Shows its object while an item is unlocked (the "OWNED" tag in place of the unlock button).</summary>
public sealed class ShowWhenUnlocked : Behaviour
{
    public Items_? item;
    Text? text;

    public override void Update()
    {
        text ??= GetComponent<Text>();
        if (text != null) text.enabled = item != null && item.Item_Status;
    }
}
