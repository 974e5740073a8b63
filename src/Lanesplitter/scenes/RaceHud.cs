namespace Lanesplitter.Scenes;

using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.RaceAids;
using static Lanesplitter.Scenes.SceneKit;

/// <summary>
/// The race's 2-D layers: the head-up display (coins top left, distance top centre, the view button,
/// the boost button, the close-call banner, the tilt tutorial), the broken-screen overlay, the fail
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
        public GameObject brokenImage = null!;
        public GameObject failDialogue = null!;
        public GameObject logConsole = null!;
    }

    public const string CloseCallClip = "closeCallPop";
    /// <summary>The press clip of hold buttons; the race controller plays it forwards on press, backwards on release.</summary>
    public const string ButtonPressClip = "popUpAnimation 2";

    static readonly Vector2 TopLeft = new(0, 0), TopCentre = new(0.5f, 0), TopRight = new(1, 0);
    static readonly Vector2 Centre = new(0.5f, 0.5f), BottomCentre = new(0.5f, 1);
    static Color Shade(float a) => new(0.05f, 0.06f, 0.08f, a);

    public static Parts Build()
    {
        var p = new Parts();
        p.canvas = CanvasRoot("MainCanvas", 0);
        var c = p.canvas.transform;

        // Coins: a dark pill with the coin icon and the count.
        p.coinsContainer = Widget(c, "CoinsContainer", TopLeft, TopLeft, new Vector2(22, 18), new Vector2(230, 70));
        Panel(p.coinsContainer, Shade(0.45f), 35);
        Panel(Widget(p.coinsContainer.transform, "CoinIcon", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(56, 56)), Color.white, 0, ArtTextures.CoinIcon);
        p.coinsText = Label(Widget(p.coinsContainer.transform, "CoinsText", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(76, 0), new Vector2(150, 60)),
            "0", 46, TextAnchor.MiddleLeft, Color.Rgb(255, 222, 90));

        // Distance: large, with its outline, over whatever the road shows.
        p.distanceContainer = Widget(c, "DistanceContainer", TopCentre, TopCentre, new Vector2(0, 10), new Vector2(320, 96));
        p.distanceText = Label(Widget(p.distanceContainer.transform, "DistanceText", Centre, Centre, Vector2.Zero, new Vector2(320, 90)),
            "0 m", 68, TextAnchor.MiddleCenter);

        // Left of the 3-D pause button, level with it.
        var view = Widget(c, "ViewButton", TopRight, TopRight, new Vector2(-119, 26), new Vector2(74, 74));
        Panel(view, Shade(0.5f), 37);
        Panel(Widget(view.transform, "Icon", Centre, Centre, Vector2.Zero, new Vector2(46, 46)), Color.white, 0, ArtTextures.ViewIcon);
        p.viewButton = view.AddComponent<Button>();
        p.boostButton = BuildBoostButton(c);

        p.closeCall = BuildCloseCall(c);
        (p.tutorialGroup, p.tiltTutorial, p.description) = BuildTutorial(c);

        var broken = CanvasRoot("BrokenScreen", 5);
        p.brokenImage = Fill(broken.transform, "BrokenImage");
        // Faint enough that the game-end panel, which comes up behind it, still reads.
        Panel(p.brokenImage, new Color(1, 1, 1, 0.55f), 0, ArtTextures.CrackedGlass).raycastTarget = false;
        p.brokenImage.SetActive(false);

        var fail = CanvasRoot("FailCanvas", 6);
        // Above the game-end panel, which shows the run's count-up beneath it.
        p.failDialogue = Widget(fail.transform, "FailDialouge", TopCentre, TopCentre, new Vector2(0, 10), new Vector2(520, 82));
        Panel(p.failDialogue, new Color(0.55f, 0.06f, 0.05f, 0.88f), 20);
        Label(Fill(p.failDialogue.transform, "Title"), "CRASHED!", 62, TextAnchor.MiddleCenter);
        p.failDialogue.SetActive(false);

        p.logConsole = BuildConsole();
        return p;
    }

    static Button BuildBoostButton(Transform parent)
    {
        // Bottom right, just left of the 3-D nitro button and level with it.
        var go = Widget(parent, "BoostButton", Vector2.One, Vector2.One, new Vector2(-230, -49), new Vector2(140, 140));
        go.AddComponent<Image>().sprite = HudTextures.RoundButton(HudIcon.Boost, Color.Rgb(58, 170, 84), roomForLabel: true)[0];
        Label(Widget(go.transform, "Label", BottomCentre, BottomCentre, new Vector2(0, -22), new Vector2(140, 34)), "BOOST", 25, TextAnchor.MiddleCenter);
        var button = go.AddComponent<Button>();
        button.pressedColor = new Color(0.7f, 0.7f, 0.7f);
        var press = new AnimationClip(ButtonPressClip, 0.08f).Scale("", Interpolation.Linear, (0f, Vector3.One), (0.08f, new Vector3(0.88f)));
        go.AddComponent<Animation>().AddClip(press);
        return button;
    }

    static GameObject BuildCloseCall(Transform parent)
    {
        // The root is shown by the race; its clip pops the banner in, holds it and hides it again.
        var root = Widget(parent, "CloseCall", TopCentre, TopCentre, new Vector2(0, 130), new Vector2(420, 76));
        var banner = Fill(root.transform, "Banner");
        Panel(banner, new Color(0.92f, 0.42f, 0.05f, 0.9f), 18);
        Label(Fill(banner.transform, "Text"), "CLOSE CALL  +10", 44, TextAnchor.MiddleCenter);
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
        var group = Fill(parent, "TutorialGroup");
        var tutorial = Widget(group.transform, "TiltTutorial", TopCentre, TopCentre, new Vector2(0, 118), new Vector2(440, 220));
        tutorial.transform.localScale = Vector3.Zero;
        Panel(tutorial, Shade(0.55f), 24);
        Panel(Widget(tutorial.transform, "TiltHint", TopCentre, TopCentre, new Vector2(0, 8), new Vector2(208, 130)), Color.white, 0, ArtTextures.TiltHint);
        var description = Widget(tutorial.transform, "Description", BottomCentre, BottomCentre, new Vector2(0, -10), new Vector2(420, 70));
        Label(description, "Tilt to steer\narrow keys or A / D", 28, TextAnchor.MiddleCenter);
        group.SetActive(false);
        return (group, tutorial, description);
    }

    static GameObject BuildConsole()
    {
        var root = CanvasRoot("DevConsole", 100);
        var console = Fill(root.transform, "LogConsole");
        var box = Widget(console.transform, "LogPanel", TopLeft, TopLeft, Vector2.Zero, new Vector2(760, 720));
        Panel(box, new Color(0f, 0f, 0f, 0.72f));
        var text = Label(Widget(box.transform, "LogText", TopLeft, TopLeft, new Vector2(10, 10), new Vector2(740, 650)), "", 14, TextAnchor.LowerLeft, Color.Rgb(200, 255, 200), outline: false);

        var logger = console.AddComponent<UpdateLogInText>();
        logger.textBox = text;
        var bottomLeft = new Vector2(0, 1);
        var (pause, pauseLabel) = TextButton(box.transform, "PauseButton", "Pause", bottomLeft, bottomLeft, new Vector2(10, -10), new Vector2(110, 40));
        pause.Bind(logger, nameof(UpdateLogInText.PauseLog), pauseLabel);
        var (clear, _) = TextButton(box.transform, "ClearButton", "Clear", bottomLeft, bottomLeft, new Vector2(130, -10), new Vector2(110, 40));
        clear.Bind(logger, nameof(UpdateLogInText.clearAllLog));
        var (test, _) = TextButton(box.transform, "TestLogButton", "Log test", bottomLeft, bottomLeft, new Vector2(250, -10), new Vector2(110, 40));
        test.Bind(logger, nameof(UpdateLogInText.LogSomehtig), "Console test line");
        console.SetActive(false);

        root.AddComponent<DevConsoleToggle>().console = console;
        return console;
    }
}
