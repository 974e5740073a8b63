namespace Lanesplitter.Scenes;

using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.RaceAids;
using Lanesplitter.Scenes.UI;

/// <summary>
/// The race's 2-D layers: the head-up display (coins top left, distance top centre, the view button,
/// the boost button, the close-call banner, the tilt tutorial), the fail
/// banner and the developer log console. Sizes are reference pixels of a 1280×720 screen.
/// The 3-D head-up layer (buttons, panels, speedometer) is in RaceHud.Controls.cs.
/// </summary>
public static partial class RaceHud
{
    public sealed class Parts
    {
        public GameObject canvas = null!;
        public GameObject coinsContainer = null!;
        public Text coinsText = null!;
        public GameObject distanceContainer = null!;
        public Text distanceText = null!;
        public Button viewButton = null!;
        /// <summary>Held to raise the cruising speed; its press and release bind to the race controller.</summary>
        public Button boostButton = null!;
        public GameObject closeCall = null!;
        public GameObject tutorialGroup = null!;
        public GameObject tiltTutorial = null!;
        public GameObject description = null!;
        /// <summary>The broken screen; it lies in the 3-D head-up layer, behind the game-end panel.</summary>
        public GameObject brokenImage = null!;
        public GameObject failDialogue = null!;
        public GameObject logConsole = null!;
        /// <summary>Hides the panel's ride buttons while paused and after the crash.</summary>
        public LiveRaceOnly liveOnly = null!;
    }

    /// <summary>Keys for the widget buttons that the mouse alone reached: the view (cockpit or chase) and the boost, held.</summary>
    public static readonly KeyCode[] ViewKeys = { KeyCode.V }, BoostKeys = { KeyCode.B, KeyCode.LeftShift };

    public const string CloseCallClip = "closeCallPop";
    /// <summary>The press clip of hold buttons; the race controller plays it forwards on press, backwards on release.</summary>
    public const string ButtonPressClip = "popUpAnimation 2";

    public static Parts Build()
    {
        var p = new Parts();
        var c = Kit.Screen("MainCanvas", 0);
        p.canvas = c.gameObject;

        // Coins: a dark pill with the coin icon and the count.
        p.coinsContainer = Kit.Pill(c, "CoinsContainer", Anchor.TopLeft, new Vector2(Theme.ScreenMargin, 18), new Vector2(230, 70));
        Kit.Icon(p.coinsContainer.transform, "CoinIcon", ArtTextures.CoinIcon, Anchor.Left, new Vector2(8, 0), 56);
        p.coinsText = Kit.Label(Layout.At(p.coinsContainer.transform, "CoinsText", Anchor.Left, new Vector2(76, 0), new Vector2(150, 60)),
            "0", 46, TextAnchor.MiddleLeft, Theme.Gold);

        // Distance: large, with its outline, over whatever the road shows.
        p.distanceContainer = Layout.At(c, "DistanceContainer", Anchor.Top, new Vector2(0, 10), new Vector2(320, 96));
        p.distanceText = Kit.Label(Layout.At(p.distanceContainer.transform, "DistanceText", Anchor.Centre, Vector2.Zero, new Vector2(320, 90)),
            "0 m", Theme.HugeFigureSize);

        // Left of the 3-D pause button, level with it, on the same face as its neighbours (whose light rim shows at
        // night): a 74-pixel disc, centred where it always was.
        const float viewDisc = 74, viewBox = viewDisc / HudTextures.RoundDiscShare;
        p.viewButton = Kit.RoundButton(c, "ViewButton", ArtTextures.ViewIcon, Anchor.TopRight, new Vector2(119 + (viewDisc - viewBox) / 2, 26 + (viewDisc - viewBox) / 2),
            viewBox, face: HudTextures.RoundButton(HudIcon.None, Dark)[0], discShare: HudTextures.RoundDiscShare);
        p.boostButton = BuildBoostButton(c);
        // The settings' live bindings (V, and B or Left Shift, at first): a rebinding counts at once.
        p.viewButton.shortcuts = Lanesplitter.Settings.Controls.KeysOf(Lanesplitter.Settings.GameAction.View);
        p.boostButton.shortcuts = Lanesplitter.Settings.Controls.KeysOf(Lanesplitter.Settings.GameAction.Boost);
        // In a live race the arrows and the pad steer: the ride's buttons take no menu focus.
        p.viewButton.focusable = p.boostButton.focusable = false;

        p.closeCall = BuildCloseCall(c);
        (p.tutorialGroup, p.tiltTutorial, p.description) = BuildTutorial(c);

        // Controls no pause or game-end handler hides; the mission scene adds its map to them.
        p.liveOnly = new GameObject("LiveControls").AddComponent<LiveRaceOnly>();
        p.liveOnly.targets = new GameObject?[] { p.viewButton.gameObject, p.boostButton.gameObject };

        var fail = Kit.Screen("FailCanvas", 6);
        // Above the game-end panel, which shows the run's count-up beneath it.
        p.failDialogue = Layout.At(fail, "FailDialouge", Anchor.Top, new Vector2(0, 10), new Vector2(520, 82));
        Kit.Surface(p.failDialogue, Theme.Alarm.WithAlpha(0.88f), Theme.ButtonRadius);
        Kit.Label(Layout.Fill(p.failDialogue.transform, "Title"), "CRASHED!", 62);
        p.failDialogue.SetActive(false);

        p.logConsole = BuildConsole();
        return p;
    }

    static Button BuildBoostButton(Transform parent)
    {
        // Bottom right, just left of the 3-D nitro button and level with it.
        var go = Layout.Inset(parent, "BoostButton", Anchor.BottomRight, new Vector2(230, 49), new Vector2(140, 140));
        go.AddComponent<Image>().sprite = HudTextures.RoundButton(HudIcon.Boost, BoostFace, roomForLabel: true)[0];
        Kit.Label(Layout.At(go.transform, "Label", Anchor.Bottom, new Vector2(0, -22), new Vector2(140, 34)), "BOOST", 25);
        var button = go.AddComponent<Button>();
        button.pressedColor = new Color(0.7f, 0.7f, 0.7f);
        var press = new AnimationClip(ButtonPressClip, 0.08f).Scale("", Interpolation.Linear, (0f, Vector3.One), (0.08f, new Vector3(0.88f)));
        go.AddComponent<Animation>().AddClip(press);
        return button;
    }

    static GameObject BuildCloseCall(Transform parent)
    {
        // The root is shown by the race; its clip pops the banner in, holds it and hides it again.
        var root = Layout.At(parent, "CloseCall", Anchor.Top, new Vector2(0, 130), new Vector2(420, 76));
        var banner = Layout.Fill(root.transform, "Banner");
        Kit.Surface(banner, new Color(0.92f, 0.42f, 0.05f, 0.9f), 18);
        Kit.Label(Layout.Fill(banner.transform, "Text"), "CLOSE CALL  +10", Theme.FigureSize);
        banner.SetActive(false);
        var clip = new AnimationClip(CloseCallClip, 1.6f)
            .Active("Banner", 0f, true)
            .Scale("Banner", (0f, new Vector3(0.3f)), (0.14f, new Vector3(1.18f)), (0.24f, Vector3.One), (1.3f, Vector3.One), (1.55f, new Vector3(0.7f)))
            .Alpha("Banner", (0f, 0.9f), (1.3f, 0.9f), (1.55f, 0f))
            .Active("Banner", 1.6f, false);
        root.AddComponent<Animation>().AddClip(clip);
        root.SetActive(false);
        return root;
    }

    static (GameObject group, GameObject tutorial, GameObject description) BuildTutorial(Transform parent)
    {
        // The group is shown by the controls; the hint itself starts at zero size and grows only while it counts a showing.
        var group = Layout.Fill(parent, "TutorialGroup");
        var tutorial = Layout.At(group.transform, "TiltTutorial", Anchor.Top, new Vector2(0, 118), new Vector2(440, 220));
        tutorial.transform.localScale = Vector3.Zero;
        Kit.Surface(tutorial, Theme.Shade(0.55f), 24);
        Kit.Surface(Layout.At(tutorial.transform, "TiltHint", Anchor.Top, new Vector2(0, 8), new Vector2(208, 130)), Color.white, 0, ArtTextures.TiltHint);
        var description = Layout.At(tutorial.transform, "Description", Anchor.Bottom, new Vector2(0, -10), new Vector2(420, 70));
        Kit.Label(description, "Tilt to steer\narrow keys or A / D", Theme.BodySize);
        group.SetActive(false);
        return (group, tutorial, description);
    }

    static GameObject BuildConsole()
    {
        var root = Kit.Screen("DevConsole", 100);
        var console = Layout.Fill(root, "LogConsole");
        var box = Layout.At(console.transform, "LogPanel", Anchor.TopLeft, Vector2.Zero, new Vector2(760, 720));
        Kit.Surface(box, new Color(0f, 0f, 0f, 0.72f));
        var text = Kit.Label(Layout.At(box.transform, "LogText", Anchor.TopLeft, new Vector2(10, 10), new Vector2(740, 650)), "", 14, TextAnchor.LowerLeft, Color.Rgb(200, 255, 200), outline: false);

        var logger = console.AddComponent<UpdateLogInText>();
        logger.textBox = text;
        Button Tool(string name, string caption, float x) =>
            Kit.Button(box.transform, name, caption, new Color(0.16f, 0.18f, 0.22f, 0.92f), Anchor.BottomLeft, new Vector2(x, -10), new Vector2(110, 40), textSize: Theme.SmallSize);
        var pause = Tool("PauseButton", "Pause", 10);
        pause.Bind(logger, nameof(UpdateLogInText.PauseLog), Kit.CaptionOf(pause));
        var clear = Tool("ClearButton", "Clear", 130);
        clear.Bind(logger, nameof(UpdateLogInText.clearAllLog));
        var test = Tool("TestLogButton", "Log test", 250);
        test.Bind(logger, nameof(UpdateLogInText.LogSomehtig), "Console test line");
        console.SetActive(false);

        root.gameObject.AddComponent<DevConsoleToggle>().console = console;
        return console;
    }
}
