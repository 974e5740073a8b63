namespace Lanesplitter.Menus;

using System.Globalization;
using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.Progress;
using Lanesplitter.Scenes;
using static Lanesplitter.Scenes.SceneKit;

/// <summary>
/// The mode screen and the mission screen: widget screens over the showroom.
/// Mode screen ("ModeSelection"): panels "ModePanel" (a carousel of the mode buttons "Summer_mode",
/// "Snow_mode", "Desert_mode", with "Previous" and "Next") and "PatternPanel" ("Pattern1".."Pattern3");
/// "Back" on each. Mission screen ("Levels"): "Level1".."Level10", each with its lock as first child, and "Back".
/// </summary>
public static class SelectionScenes
{
    static readonly Vector2 TopLeft = new(0, 0), TopCentre = new(0.5f, 0), Centre = new(0.5f, 0.5f), BottomCentre = new(0.5f, 1);
    static readonly Color Caption = Color.Rgb(190, 198, 214);

    /// <summary>The three scenery modes: button name, caption, card colour, what it shows.</summary>
    public static readonly (string name, string caption, Color colour, string blurb)[] Modes =
    {
        (ProgressValues.Summer_mode, "SUMMER", Color.Rgb(70, 150, 80), "GREEN FIELDS AND TREES"),
        (ProgressValues.Snow_mode, "SNOW", Color.Rgb(120, 160, 200), "WHITE VERGES AND PINES"),
        (ProgressValues.Desert_mode, "DESERT", Color.Rgb(210, 150, 70), "SAND, ROCKS AND CACTI"),
    };

    /// <summary>The traffic patterns in their saved order 1..3.</summary>
    public static readonly (string caption, string blurb)[] Patterns =
    {
        ("SAME WAY", "ALL TRAFFIC RIDES YOUR WAY"),
        ("ONCOMING", "EVERYTHING COMES AT YOU"),
        ("TWO-WAY", "BOTH DIRECTIONS AT ONCE"),
    };

    public sealed class ModeParts
    {
        public ModeSelection screen = null!;
        public GameObject modes = null!, patterns = null!;
        public SliderMenu carousel = null!;
        public Button[] modeButtons = null!;
        public Transform canvas = null!;
        public CurrentCash wallet = null!;
    }

    public static void BuildModes(Runtime rt) => BuildModeParts();

    public static ModeParts BuildModeParts()
    {
        var p = new ModeParts();
        var pal = new Palette();
        Menu3D.Showroom(pal);
        Menu3D.SoundHub();
        Menu3D.MenuCamera();

        var canvasGo = CanvasRoot("ModeCanvas", 10);
        var canvas = canvasGo.transform;
        p.canvas = canvas;
        var screen = canvasGo.AddComponent<ModeSelection>();
        canvasGo.AddComponent<AudioSource>();
        screen.Click_Sound = Ride.SoundClips.Click;
        p.screen = screen;
        Panel(Fill(canvas, "Dim"), MenuWidgets.Shade(0.35f)).raycastTarget = false;
        var wallet = WalletDialogues.Build(canvas);

        // Step one: the scenery, on a carousel.
        var modes = Fill(canvas, "ModePanel");
        p.modes = modes;
        Title(modes.transform, "CHOOSE THE SCENERY");
        var view = Widget(modes.transform, "Carousel", Centre, Centre, new Vector2(0, 10), new Vector2(1200, 380));
        var content = Widget(view.transform, "Content", Centre, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(100, 340));
        var bar = new GameObject("ScrollBar", view.transform).AddComponent<Scrollbar>();
        var slider = view.AddComponent<SliderMenu>();
        slider.Background = view;
        slider.ScrollContent = content.GetComponent<RectTransform>();
        slider.HorizontalScrollBar = bar;
        (slider.Element_Width, slider.Element_Height, slider.Element_Margin, slider.Element_Scale) = (300, 320, 20, 1.12f);
        (slider.Transition_In, slider.Transition_Out) = (0.2f, 0.2f);
        p.modeButtons = new Button[Modes.Length];
        for (int i = 0; i < Modes.Length; i++)
        {
            var m = Modes[i];
            var card = Widget(content.transform, m.name, Vector2.Zero, Centre, Vector2.Zero, new Vector2(300, 320));
            Panel(card, m.colour, 24);
            Label(Widget(card.transform, "Caption", TopCentre, TopCentre, new Vector2(0, 30), new Vector2(280, 60)), m.caption, 50, TextAnchor.MiddleCenter);
            Label(Widget(card.transform, "Blurb", Centre, Centre, new Vector2(0, 20), new Vector2(260, 90)), m.blurb, 22, TextAnchor.MiddleCenter, Color.white, outline: false);
            Label(Widget(card.transform, "Go", BottomCentre, BottomCentre, new Vector2(0, -22), new Vector2(260, 44)), "RIDE HERE", 26, TextAnchor.MiddleCenter, Menu3D.Ink, outline: false);
            var button = card.AddComponent<Button>();
            p.modeButtons[i] = button;
            // The mode is a lockable item: free, for coins, or for a watched video.
            var item = card.AddComponent<Items_>();
            item.Current_Cash_Instance = wallet;
            item.Third_Party_Usage = screen;
            (item.Items_Value, item.cost_) = m.name switch
            {
                ProgressValues.Snow_mode => (Item_to_Pick.coins, Economy.SnowModePrice),
                ProgressValues.Desert_mode => (Item_to_Pick.rewarded, 0f),
                _ => (Item_to_Pick.simple, 0f),
            };
            if (item.Items_Value != Item_to_Pick.simple)
            {
                var badge = Widget(card.transform, "Locked", BottomCentre, BottomCentre, new Vector2(0, -16), new Vector2(270, 56));
                Panel(badge, MenuWidgets.Shade(0.92f), 18).raycastTarget = false;
                string price = item.Items_Value == Item_to_Pick.coins ? "UNLOCK " + item.cost_.ToString(CultureInfo.InvariantCulture) + " COINS" : "UNLOCK: WATCH A VIDEO";
                Label(Fill(badge.transform, "Text"), price, 22, TextAnchor.MiddleCenter, Menu3D.Gold, outline: false);
                item.LockingChild_Images.Add(badge);
            }
            button.Bind(item, nameof(Items_.Button_Click));
            slider.LevelThumbnails.Add(card.GetComponent<RectTransform>()!);
        }
        p.carousel = slider;
        MenuWidgets.BigButton(modes.transform, "Previous", "<", Menu3D.Calm, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(30, 10), new Vector2(90, 120), fontSize: 56)
            .Bind(slider, nameof(SliderMenu.PreviousButton));
        MenuWidgets.BigButton(modes.transform, "Next", ">", Menu3D.Calm, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-30, 10), new Vector2(90, 120), fontSize: 56)
            .Bind(slider, nameof(SliderMenu.NextButton));
        BackButton(modes.transform).Bind(screen, nameof(ModeSelection.Back), GameScenes.Garage);

        // Step two: the traffic.
        var patterns = Fill(canvas, "PatternPanel");
        p.patterns = patterns;
        Title(patterns.transform, "CHOOSE THE TRAFFIC");
        for (int i = 0; i < Patterns.Length; i++)
        {
            var card = Widget(patterns.transform, "Pattern" + (i + 1), Centre, Centre, new Vector2((i - 1) * 360, 20), new Vector2(320, 300));
            Panel(card, MenuWidgets.Shade(0.85f), 24);
            Label(Widget(card.transform, "Caption", TopCentre, TopCentre, new Vector2(0, 40), new Vector2(300, 60)), Patterns[i].caption, 46, TextAnchor.MiddleCenter, Menu3D.Gold);
            Label(Widget(card.transform, "Blurb", Centre, Centre, new Vector2(0, 10), new Vector2(280, 90)), Patterns[i].blurb, 22, TextAnchor.MiddleCenter, Caption, outline: false);
            var go = MenuWidgets.BigButton(card.transform, "RideLabel", "RIDE", Menu3D.Go, BottomCentre, BottomCentre, new Vector2(0, -24), new Vector2(200, 60));
            go.interactable = false; // the whole card is the button
            card.AddComponent<Button>().Bind(screen, nameof(ModeSelection.ModeSelect), i + 1);
        }
        BackButton(patterns.transform).Bind(screen, nameof(ModeSelection.BackToModes));
        patterns.SetActive(false);

        screen.Previous = modes;
        screen.NExt = patterns;
        screen.Loading_image = MenuWidgets.LoadingCover(canvas);
        // The wallet's dialogues draw above the cards.
        foreach (var d in new[] { wallet.UnlockDialogue!, wallet.WatchVideoDialogue!, wallet.NoVideoDialogue! }) d.transform.SetParent(canvas, false);
        p.wallet = wallet;
        return p;
    }

    // ------------------------------------------------------------ missions

    public sealed class LevelParts
    {
        public MissionSelection screen = null!;
        public Button[] levels = null!;
        public Button back = null!;
    }

    public static void BuildLevels(Runtime rt) => BuildLevelParts();

    public static LevelParts BuildLevelParts()
    {
        var p = new LevelParts();
        var pal = new Palette();
        Menu3D.Showroom(pal, night: true);
        Menu3D.SoundHub();
        Menu3D.MenuCamera();

        var canvasGo = CanvasRoot("LevelsCanvas", 10);
        var canvas = canvasGo.transform;
        var screen = canvasGo.AddComponent<MissionSelection>();
        screen.clickSound = Ride.SoundClips.Click;
        p.screen = screen;
        Panel(Fill(canvas, "Dim"), MenuWidgets.Shade(0.4f)).raycastTarget = false;
        Title(canvas, "MISSIONS");

        var goals = GamePlayScene.Goals;
        p.levels = new Button[goals.Length];
        for (int i = 0; i < goals.Length; i++)
        {
            int n = i + 1, col = i % 5, row = i / 5;
            var card = Widget(canvas, "Level" + n, Centre, Centre, new Vector2((col - 2) * 224, -60 + row * 230), new Vector2(204, 208));
            // The lock overlay comes first: the screen hides it on unlocked levels.
            var lockCover = Fill(card.transform, "Lock");
            Panel(card, Color.Rgb(52, 96, 170), 22);
            Label(Widget(card.transform, "Number", TopCentre, TopCentre, new Vector2(0, 14), new Vector2(190, 80)), n.ToString(CultureInfo.InvariantCulture), 72, TextAnchor.MiddleCenter);
            Label(Widget(card.transform, "Goal", BottomCentre, BottomCentre, new Vector2(0, -16), new Vector2(190, 90)), GoalText(goals[i]), 22, TextAnchor.MiddleCenter, Color.white, outline: false);
            // A canvas of its own draws it above the card's labels, though it comes first.
            lockCover.AddComponent<Canvas>().sortingOrder = 11;
            Panel(lockCover, new Color(0.04f, 0.05f, 0.08f, 0.82f), 22).raycastTarget = false;
            Label(Widget(lockCover.transform, "Text", Centre, Centre, Vector2.Zero, new Vector2(190, 60)), "LOCKED", 34, TextAnchor.MiddleCenter, Caption);
            var b = card.AddComponent<Button>();
            b.Bind(screen, nameof(MissionSelection.levelSelect), n).Bind(screen, nameof(MissionSelection.myBtnUpFunctions), n);
            p.levels[i] = b;
            screen.Buttons.Add(card);
        }
        p.back = BackButton(canvas);
        p.back.Bind(screen, nameof(MissionSelection.BackButton_OnClickListener));
        screen.BackButton = p.back.gameObject;
        screen.loadingImage = MenuWidgets.LoadingCover(canvas);
        return p;
    }

    /// <summary>A level's goal in a few words: "RIDE 300 m IN 60 s", "PICK UP 30 COINS".</summary>
    public static string GoalText(GamePlayScene.Goal g)
    {
        var parts = new List<string>();
        if (g.distance > 0) parts.Add("RIDE " + g.distance.ToString(CultureInfo.InvariantCulture) + " m");
        if (g.coins > 0) parts.Add("GET " + g.coins.ToString(CultureInfo.InvariantCulture) + " COINS");
        string text = string.Join("\n", parts);
        if (g.seconds > 0) text += "\nIN " + g.seconds.ToString(CultureInfo.InvariantCulture) + " s";
        return text;
    }

    // ------------------------------------------------------------ pieces

    static void Title(Transform parent, string text)
        => Label(Widget(parent, "Title", TopCentre, TopCentre, new Vector2(0, 28), new Vector2(900, 80)), text, 60, TextAnchor.MiddleCenter, Menu3D.Gold);

    static Button BackButton(Transform parent)
        => MenuWidgets.BigButton(parent, "Back", "< BACK", Menu3D.Alarm, TopLeft, TopLeft, new Vector2(28, 28), new Vector2(190, 70));
}
