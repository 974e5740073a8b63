namespace Lanesplitter.Menus;

using System.Globalization;
using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.Progress;
using Lanesplitter.Ride;
using Lanesplitter.Scenes;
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
        var spin = Menu3D.Turntable(container.transform, new Vector3(1.2f, 0, 0.5f), pal);
        for (int i = 0; i < Bikes.Length; i++)
            garage.All_Items.Add(BikeTemplates.Showroom(spin.transform, Bikes[i].name, i, pal));
        var riders = new[] { Rider("Rider_Racer", new Vector3(-1.9f, 0, 0.2f), pal, helmet: true), Rider("Rider_Rookie", new Vector3(-1.9f, 0, 0.2f), pal, helmet: false) };
        garage.SuperHeroes.AddRange(riders);
        p.skins = new ChangeSkin[riders.Length];
        for (int r = 0; r < riders.Length; r++)
        {
            var skin = riders[r].AddComponent<ChangeSkin>();
            skin.character_Body = riders[r].transform.Find("Body")!.gameObject;
            skin.Changing_mats = SkinMaterials();
            p.skins[r] = skin;
        }

        var canvas = CanvasRoot("GarageCanvas", 10).transform;
        var wallet = WalletDialogues.Build(canvas);
        p.wallet = wallet;
        Label(Widget(canvas, "Title", TopCentre, TopCentre, new Vector2(0, 26), new Vector2(700, 80)), "GARAGE", 60, TextAnchor.MiddleCenter, Menu3D.Gold);
        p.back = MenuWidgets.BigButton(canvas, "Back", "< BACK", Menu3D.Alarm, TopLeft, TopLeft, new Vector2(28, 28), new Vector2(190, 70));
        p.back.Bind(garage, nameof(CarSelectionScript.Back_Btn));

        p.previous = MenuWidgets.BigButton(canvas, "Previous", "<", Menu3D.Calm, Left, Left, new Vector2(30, -20), new Vector2(90, 120), fontSize: 56);
        p.previous.Bind(garage, nameof(CarSelectionScript.SelectPrev));
        p.next = MenuWidgets.BigButton(canvas, "Next", ">", Menu3D.Calm, Right, Right, new Vector2(-30, -20), new Vector2(90, 120), fontSize: 56);
        p.next.Bind(garage, nameof(CarSelectionScript.SelectNext));

        // Each bike's card: its name, speed, and the item that unlocks it.
        for (int i = 0; i < Bikes.Length; i++)
            garage.Item_Buttons.Add(BikeCard(canvas, i, wallet));

        p.play = MenuWidgets.BigButton(canvas, "Play", "RIDE  >", Menu3D.Go, BottomRight, BottomRight, new Vector2(-30, -30), new Vector2(300, 92));
        p.play.Bind(garage, nameof(CarSelectionScript.PlayBtn));
        p.missions = MenuWidgets.BigButton(canvas, "Missions", "MISSIONS", Menu3D.Gold, BottomRight, BottomRight, new Vector2(-350, -30), new Vector2(240, 92), Menu3D.Ink);
        p.missions.Bind(garage, nameof(CarSelectionScript.Goes_Career_Mode));

        // Skins and free coins at the bottom left.
        var skins = Widget(canvas, "Skins", BottomLeft, BottomLeft, new Vector2(30, -30), new Vector2(360, 120));
        Panel(skins, MenuWidgets.Shade(0.75f), 20).raycastTarget = false;
        Label(Widget(skins.transform, "Caption", TopCentre, TopCentre, new Vector2(0, 8), new Vector2(340, 36)), "RIDER'S COLOURS", 24, TextAnchor.MiddleCenter, Caption, outline: false);
        for (int s = 0; s < Skins.Length; s++)
        {
            var b = MenuWidgets.BigButton(skins.transform, Skins[s].name, "", Skins[s].suit, BottomLeft, BottomLeft, new Vector2(20 + s * 84, -14), new Vector2(70, 56));
            foreach (var skin in p.skins) b.Bind(skin, nameof(ChangeSkin.ChangeSkin_), Skins[s].name);
        }
        var freeGo = MenuWidgets.BigButton(canvas, "FreeCoins", "FREE COINS", Menu3D.Calm, BottomLeft, BottomLeft, new Vector2(410, -30), new Vector2(220, 70)).gameObject;
        var free = freeGo.AddComponent<Items_>();
        free.Is_Get_Free_Coins_By_video = true;
        free.Free_Coins_Amount = Economy.FreeCoinsVideo;
        free.Current_Cash_Instance = wallet;
        freeGo.GetComponent<Button>()!.Bind(free, nameof(Items_.GetFree_Coins_Video_));

        var cover = MenuWidgets.LoadingCover(canvas);
        garage.Loading_image = cover;
        garage.UnlockDialogue = wallet.UnlockDialogue;
        garage.WatchVideo_Dialogue = wallet.WatchVideoDialogue;
        garage.NoVideo_Dialogue = wallet.NoVideoDialogue;
        // The dialogues draw above the cards: they come last on the canvas.
        foreach (var d in new[] { wallet.UnlockDialogue!, wallet.WatchVideoDialogue!, wallet.NoVideoDialogue! }) d.transform.SetParent(canvas, false);
        return p;
    }

    /// <summary>A bike's card at the left: caption, speed bar, and its unlock button (the item) with a lock badge.</summary>
    static Items_ BikeCard(Transform canvas, int i, CurrentCash wallet)
    {
        var (name, caption, speed) = Bikes[i];
        var card = Widget(canvas, "Card_" + name, Left, Left, new Vector2(150, -40), new Vector2(380, 250));
        Panel(card, MenuWidgets.Shade(0.8f), 22).raycastTarget = false;
        var t = card.transform;
        Label(Widget(t, "Caption", TopCentre, TopCentre, new Vector2(0, 18), new Vector2(350, 56)), caption, 42, TextAnchor.MiddleCenter);
        Label(Widget(t, "SpeedCaption", TopLeft, TopLeft, new Vector2(20, 86), new Vector2(100, 30)), "SPEED", 22, TextAnchor.MiddleLeft, Caption, outline: false);
        var bar = Widget(t, "SpeedBar", TopLeft, TopLeft, new Vector2(120, 92), new Vector2(240, 18));
        Panel(bar, new Color(1, 1, 1, 0.15f), 9).raycastTarget = false;
        var fill = Panel(Fill(bar.transform, "Fill"), Menu3D.Gold, 9);
        fill.fillAmount = speed;
        fill.raycastTarget = false;

        float price = i < Economy.GarageBikePrices.Length ? Economy.GarageBikePrices[i] : 0;
        var itemGo = Widget(t, name, BottomCentre, BottomCentre, new Vector2(0, -20), new Vector2(320, 80));
        var item = itemGo.AddComponent<Items_>();
        item.Items_Value = price > 0 ? Item_to_Pick.coins : Item_to_Pick.simple;
        item.cost_ = price;
        item.Current_Cash_Instance = wallet;
        if (price > 0)
        {
            // The unlock button shows while the bike is locked; an owned bike shows a plain "OWNED" tag.
            Panel(itemGo, Menu3D.Gold, 20);
            itemGo.AddComponent<Button>().Bind(item, nameof(Items_.Button_Click));
            Label(Widget(itemGo.transform, "Caption", Centre, Centre, new Vector2(-20, 0), new Vector2(220, 60)), "UNLOCK  " + price.ToString(CultureInfo.InvariantCulture), 32, TextAnchor.MiddleCenter, Menu3D.Ink, outline: false);
            Panel(Widget(itemGo.transform, "CoinIcon", Right, Right, new Vector2(-16, 0), new Vector2(44, 44)), Color.white, 0, ArtTextures.CoinIcon).raycastTarget = false;
            var owned = Widget(t, "Owned", BottomCentre, BottomCentre, new Vector2(0, -20), new Vector2(320, 80));
            Label(owned, "OWNED", 34, TextAnchor.MiddleCenter, Menu3D.Go);
            // Lock overlays: the unlock button itself, and a badge on the card.
            var badge = Widget(t, "Locked", TopRight(), TopRight(), new Vector2(-14, 14), new Vector2(110, 36));
            Panel(badge, Menu3D.Alarm, 12).raycastTarget = false;
            Label(Fill(badge.transform, "Text"), "LOCKED", 22, TextAnchor.MiddleCenter);
            item.LockingChild_Images.Add(itemGo);
            item.LockingChild_Images.Add(badge);
            owned.AddComponent<ShowWhenUnlocked>().item = item;
        }
        else Label(itemGo, "FREE TO RIDE", 34, TextAnchor.MiddleCenter, Menu3D.Go);
        return item;
    }

    static Vector2 TopRight() => new(1, 0);

    /// <summary>A rider standing beside the bike: a body of several parts (the skin's slots) and a head.</summary>
    static GameObject Rider(string name, Vector3 at, Palette pal, bool helmet)
    {
        var root = Group(name, null, at);
        root.transform.localEulerAngles = new Vector3(0, 25, 0);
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
