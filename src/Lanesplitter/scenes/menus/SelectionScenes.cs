/*
 * Builds the two selection screens entirely in code and hands back their widgets. Each builder
 * lays down the showroom, sound hub and camera, opens a canvas on layer 10 whose object carries
 * the screen component, then creates the buttons, binds them to methods by name and gives the
 * component the objects it works on. On the mode screen a scenery card reports to its lockable
 * item, which holds the wallet and the screen, while a traffic card reports to the screen
 * directly. The card contents come from the two tables here and from the race's goal list, so the
 * number of buttons follows the length of those arrays.
 */
namespace Lanesplitter.Menus;

using System.Globalization;
using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.Progress;
using Lanesplitter.Scenes;
using Lanesplitter.Scenes.UI;

/// <summary>
/// The mode screen and the mission screen: widget screens over the showroom.
/// Mode screen ("ModeSelection"): panels "ModePanel" (a carousel of the mode buttons "Summer_mode",
/// "Snow_mode", "Desert_mode", with "Previous" and "Next", and "Daily") and "PatternPanel" ("Pattern1".."Pattern3");
/// "Back" on each. Mission screen ("Levels"): "Level1".."Level10", each with its lock as first child, and "Back".
/// </summary>
public static class SelectionScenes
{
    /// <summary>The three scenery modes: button name, caption, card colour, what it shows.</summary>
    public static readonly (string name, string caption, Color colour, string blurb)[] Modes =
    {
        (ProgressValues.Summer_mode, "SUMMER", Color.Rgb(70, 150, 80), "GREEN FIELDS\nAND TREES"),
        (ProgressValues.Snow_mode, "SNOW", Color.Rgb(110, 150, 196), "WHITE VERGES\nAND PINES"),
        (ProgressValues.Desert_mode, "DESERT", Color.Rgb(200, 140, 60), "SAND, ROCKS\nAND CACTI"),
    };

    /// <summary>The traffic patterns in their saved order 1..3.</summary>
    public static readonly (string caption, string blurb)[] Patterns =
    {
        ("SAME WAY", "ALL TRAFFIC RIDES\nYOUR WAY"),
        ("ONCOMING", "EVERYTHING\nCOMES AT YOU"),
        ("TWO-WAY", "BOTH DIRECTIONS\nAT ONCE"),
    };

    /// <summary>
    /// Used both for the card buttons and for the slider's element sizes, so the two can't drift
    /// apart. Three cards take 780 of the strip's 960 units, which leaves 180 for margins and the
    /// 1.12 scale; wider cards need a wider strip.
    /// </summary>
    public const float CardWidth = 260, CardHeight = 320, CardMargin = 20;

    /// <summary>
    /// Handles to the built mode screen. The fields are null only until BuildModeParts has run
    /// through; it fills each one before returning.
    /// </summary>
    public sealed class ModeParts
    {
        public ModeSelection screen = null!;
        public GameObject modes = null!, patterns = null!;
        public SliderMenu carousel = null!;
        /// <summary>
        /// Both arrays follow their tables: modeButtons[i] belongs to Modes[i], as does items[i],
        /// and patternButtons[i] to Patterns[i].
        /// </summary>
        public Button[] modeButtons = null!, patternButtons = null!;
        public Items_[] items = null!;
        public CurrentCash wallet = null!;
    }

    /// <summary>
    /// Builds the same scene but drops the handles; call BuildModeParts when the widgets are needed
    /// afterwards.
    /// </summary>
    public static void BuildModes(Runtime rt) => BuildModeParts();

    public static ModeParts BuildModeParts()
    {
        var p = new ModeParts();
        var pal = new Palette();
        Menu3D.Showroom(pal);
        Menu3D.SoundHub();
        Menu3D.MenuCamera();

        var canvas = Kit.Screen("ModeCanvas", 10);
        var screen = canvas.gameObject.AddComponent<ModeSelection>();
        canvas.gameObject.AddComponent<AudioSource>();
        screen.Click_Sound = Ride.SoundClips.Click;
        p.screen = screen;
        Kit.Dim(canvas, 0.3f);
        // Has to exist before the cards, because each card's item takes a reference to it. Its
        // canvas sits on layer 30 against this screen's 10, so the unlock dialogues cover the
        // cards.
        var wallet = WalletDialogues.Build();
        p.wallet = wallet;
        AdScenes.Manager(hideBanner: true);

        // Step one: the scenery, on a carousel of lockable mode buttons.
        var modes = Layout.Fill(canvas, "ModePanel");
        p.modes = modes;
        Kit.Title(modes.transform, "SCENERY");
        // The carousel and its arrows shrink together on a narrow window, so the arrows never cover a card.
        var fit = Layout.At(modes.transform, "CarouselFit", Anchor.Centre, new Vector2(0, 20), new Vector2(Canvas.ReferenceWidth - 2 * Theme.ScreenMargin, 380));
        fit.AddComponent<ScreenFit>();
        var strip = ScrollStrip.Make(fit.transform, "Carousel", Anchor.Centre, Vector2.Zero, new Vector2(960, 380));
        var slider = strip.view.AddComponent<SliderMenu>();
        slider.Background = strip.view;
        slider.ScrollContent = strip.content;
        slider.HorizontalScrollBar = strip.bar;
        (slider.Element_Width, slider.Element_Height, slider.Element_Margin, slider.Element_Scale) = (CardWidth, CardHeight, CardMargin, 1.12f);
        (slider.Transition_In, slider.Transition_Out) = (0.2f, 0.2f);
        // Open on the middle card, so all three show at once.
        strip.bar.value = slider.k = 0.5f;
        // Sized from the table, so a new row in Modes gets its card, item and thumbnail without a
        // change here.
        p.modeButtons = new Button[Modes.Length];
        p.items = new Items_[Modes.Length];
        for (int i = 0; i < Modes.Length; i++)
        {
            var m = Modes[i];
            // The button's object name is the mode's progress value, the same string the lock
            // switch below tests. The built-in caption stays empty because the card carries three
            // labels of its own.
            var button = Kit.Button(strip.content.transform, m.name, "", m.colour, Anchor.Left, Vector2.Zero, new Vector2(CardWidth, CardHeight));
            var t = button.transform;
            // Offsets count y downwards: 28 drops the caption from the top edge, while -24 lifts
            // "Go" off the bottom one.
            Kit.Label(Layout.At(t, "Caption", Anchor.Top, new Vector2(0, 28), new Vector2(240, 60)), m.caption, Theme.TitleSize - 10);
            Kit.Label(Layout.At(t, "Blurb", Anchor.Centre, new Vector2(0, 6), new Vector2(240, 90)), m.blurb, Theme.SmallSize + 6, TextAnchor.MiddleCenter, Theme.Text, outline: false);
            Kit.Label(Layout.At(t, "Go", Anchor.Bottom, new Vector2(0, -24), new Vector2(240, 44)), "RIDE HERE", Theme.SmallSize + 8, TextAnchor.MiddleCenter, Theme.InkOnLight, outline: false);
            p.modeButtons[i] = button;
            // Thumbnails go in by table order, matching the order of the cards in the strip.
            slider.LevelThumbnails.Add(button.GetComponent<RectTransform>()!);

            // The mode is a lockable item: free, for coins, or for a watched video.
            var item = button.gameObject.AddComponent<Items_>();
            // The item needs the wallet to pay from and the screen to report to. In the switch
            // that follows, a mode without an arm of its own falls to the default and is free, so
            // a new lockable mode must be added there too.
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
                // The invariant culture keeps the figure's format the same whatever the player's
                // system language.
                string price = item.Items_Value == Item_to_Pick.coins ? "UNLOCK: " + item.cost_.ToString(CultureInfo.InvariantCulture) + " COINS" : "WATCH A VIDEO";
                // Lies over the "RIDE HERE" label: the badge spans 16 to 72 units above the card's
                // bottom edge and the label 24 to 68. Adding it to the item's list is what lets
                // the item reach it.
                var badge = Kit.Card(t, "Locked", Anchor.Bottom, new Vector2(0, -16), new Vector2(236, 56), 0.92f);
                Kit.Label(Layout.Fill(badge.transform, "Text"), price, Theme.SmallSize + 2, TextAnchor.MiddleCenter, Theme.Gold, outline: false);
                item.LockingChild_Images.Add(badge);
            }
            // The press goes to the item, not straight to the screen, so a locked card can't
            // bypass its price.
            button.Bind(item, nameof(Items_.Button_Click));
            p.items[i] = item;
        }
        p.carousel = slider;
        // The arrows hang on the fitted box rather than on the strip's content, so they stay at
        // its edges while the cards scroll.
        Kit.Button(fit.transform, "Previous", "<", Theme.Calm, Anchor.Left, Vector2.Zero, new Vector2(90, 120), textSize: 56)
            .Bind(slider, nameof(SliderMenu.PreviousButton));
        Kit.Button(fit.transform, "Next", ">", Theme.Calm, Anchor.Right, Vector2.Zero, new Vector2(90, 120), textSize: 56)
            .Bind(slider, nameof(SliderMenu.NextButton));
        // Back from this first step leaves for the garage; the traffic panel's own Back only
        // returns to the scenery.
        Kit.BackButton(modes.transform).Bind(screen, nameof(ModeSelection.Back), GameScenes.Garage);
        Lanesplitter.Daily.DailyButton.Add(modes.transform, Anchor.BottomRight, new Vector2(-Theme.ScreenMargin, -Theme.ScreenMargin), new Vector2(320, 84));

        // Step two: the traffic.
        var patterns = Layout.Fill(canvas, "PatternPanel");
        p.patterns = patterns;
        Kit.Title(patterns.transform, "TRAFFIC");
        p.patternButtons = new Button[Patterns.Length];
        for (int i = 0; i < Patterns.Length; i++)
        {
            // Centres lie 330 apart around the middle: -330, 0 and 330 for i = 0, 1, 2, a gap of
            // 30 between cards 300 wide. The -1 centres exactly three cards, so a fourth pattern
            // needs a new formula.
            var button = Kit.Button(patterns.transform, "Pattern" + (i + 1), "", Theme.Shade(0.88f), Anchor.Centre, new Vector2((i - 1) * 330, 20), new Vector2(300, 300));
            var t = button.transform;
            Kit.Label(Layout.At(t, "Caption", Anchor.Top, new Vector2(0, 36), new Vector2(280, 60)), Patterns[i].caption, Theme.HeadingSize, TextAnchor.MiddleCenter, Theme.Gold);
            Kit.Label(Layout.At(t, "Blurb", Anchor.Centre, new Vector2(0, 6), new Vector2(270, 90)), Patterns[i].blurb, Theme.SmallSize + 6, TextAnchor.MiddleCenter, Theme.Caption, outline: false);
            // Only looks like a button: nothing is bound to it, and the whole card around it takes
            // the press.
            var ride = Kit.Card(t, "Ride", Anchor.Bottom, new Vector2(0, -24), new Vector2(190, 60), 1f);
            ride.GetComponent<Image>()!.color = Theme.Go;
            Kit.Label(Layout.Fill(ride.transform, "Text"), "RIDE", Theme.ButtonTextSize);
            // Passes the saved pattern number 1..3, not the array index 0..2.
            button.Bind(screen, nameof(ModeSelection.ModeSelect), i + 1);
            p.patternButtons[i] = button;
        }
        Kit.BackButton(patterns.transform).Bind(screen, nameof(ModeSelection.BackToModes));
        // The scene opens on the scenery step, so this panel is switched off once its contents are
        // built.
        patterns.SetActive(false);

        screen.Previous = modes;
        screen.NExt = patterns;
        screen.Loading_image = Kit.LoadingScreen(givesBack: true);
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

        var canvas = Kit.Screen("LevelsCanvas", 10);
        var screen = canvas.gameObject.AddComponent<MissionSelection>();
        screen.clickSound = Ride.SoundClips.Click;
        p.screen = screen;
        Kit.Dim(canvas, 0.4f);
        Kit.Title(canvas, "MISSIONS");

        // The race's own goal table decides how many levels there are and what each card says.
        var goals = GamePlayScene.Goals;
        p.levels = new Button[goals.Length];
        // Five across, shrunk as one on a window too narrow for them.
        var grid = Layout.At(canvas, "Grid", Anchor.Centre, new Vector2(0, 54), new Vector2(1100, 470));
        grid.AddComponent<ScreenFit>();
        for (int i = 0; i < goals.Length; i++)
        {
            // Level numbers start at 1, grid places at 0. Level 7 has i = 6, so column 1, row 1,
            // and lands at x = -220, y = 114. Two rows fit the box; an eleventh goal would open a
            // row at y = 342, well below its lower edge at 235.
            int n = i + 1, col = i % 5, row = i / 5;
            var b = Kit.Button(grid.transform, "Level" + n, "", Color.Rgb(52, 96, 170), Anchor.Centre, new Vector2((col - 2) * 220, -114 + row * 228), new Vector2(200, 206));
            var card = b.transform;
            // The lock overlay must be the first child: the screen hides it on unlocked levels. A canvas of
            // its own draws it above the card's labels all the same.
            var lockCover = Layout.Fill(card, "Lock");
            card.Find("Label")!.SetParent(lockCover.transform, false); // the empty caption; the lock comes first
            // One above the 10 of LevelsCanvas; if that layer changes, this must stay higher.
            lockCover.AddComponent<Canvas>().sortingOrder = 11;
            // Opaque, so the goal underneath never shows through the word; the cover carries a dim number of its own.
            Kit.Surface(lockCover, new Color(0.04f, 0.05f, 0.08f, 1f), Theme.ButtonRadius);
            Kit.Label(Layout.At(lockCover.transform, "Number", Anchor.Top, new Vector2(0, 12), new Vector2(190, 84)), n.ToString(CultureInfo.InvariantCulture), 76, TextAnchor.MiddleCenter, Color.Rgb(58, 64, 80), outline: false);
            Kit.Label(Layout.At(lockCover.transform, "Text", Anchor.Bottom, new Vector2(0, -34), new Vector2(190, 50)), "LOCKED", Theme.ButtonTextSize, TextAnchor.MiddleCenter, Theme.Caption);
            // Same anchor, offset, box and text size as the number on the cover, so the figure
            // doesn't jump when a level shows unlocked.
            Kit.Label(Layout.At(card, "Number", Anchor.Top, new Vector2(0, 12), new Vector2(190, 84)), n.ToString(CultureInfo.InvariantCulture), 76);
            Kit.Label(Layout.At(card, "Goal", Anchor.Bottom, new Vector2(0, -14), new Vector2(190, 90)), GoalText(goals[i]), Theme.SmallSize + 3, TextAnchor.MiddleCenter, Theme.Text, outline: false);
            // Two handlers hang on the one button, and both receive the level number counted from
            // 1.
            b.Bind(screen, nameof(MissionSelection.levelSelect), n).Bind(screen, nameof(MissionSelection.myBtnUpFunctions), n);
            p.levels[i] = b;
            // Added in level order, so level n is at index n - 1, as in the returned array.
            screen.Buttons.Add(b.gameObject);
        }
        p.back = Kit.BackButton(canvas);
        p.back.Bind(screen, nameof(MissionSelection.BackButton_OnClickListener));
        screen.BackButton = p.back.gameObject;
        screen.loadingImage = Kit.LoadingScreen(givesBack: true);
        return p;
    }

    /// <summary>A level's goal in a few words: "RIDE 300 m", "GET 30 COINS", "IN 60 s".</summary>
    public static string GoalText(GamePlayScene.Goal g)
    {
        // Only parts above zero are listed, in the fixed order distance, coins, time. Distance
        // 300, coins 0 and seconds 60 give "RIDE 300 m" and "IN 60 s" on two lines; a goal with no
        // positive part gives an empty text.
        var parts = new List<string>();
        if (g.distance > 0) parts.Add("RIDE " + g.distance.ToString(CultureInfo.InvariantCulture) + " m");
        if (g.coins > 0) parts.Add("GET " + g.coins.ToString(CultureInfo.InvariantCulture) + " COINS");
        if (g.seconds > 0) parts.Add("IN " + g.seconds.ToString(CultureInfo.InvariantCulture) + " s");
        return string.Join("\n", parts);
    }
}
