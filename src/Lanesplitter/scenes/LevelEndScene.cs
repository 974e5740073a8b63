/*
 * Builds the scene shown after a run wholly from code and wires its widgets to a
 * LevelCompleteScript. Build is the entry given to the scene registry; it calls BuildParts, which
 * also hands the script and buttons back to a direct caller. BuildParts lays the backdrop and
 * camera first, then creates the script, and only then the dialogues, because BuildResults and
 * BuildRateDialog read the script from the shared Parts object to bind buttons and fill its
 * fields. Row, Ribbon and BigButton are the small builders both layout and styling go through.
 * What is displayed after that is up to the script, which holds the references.
 */
namespace Lanesplitter.Scenes;

using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.RaceAids;
using Lanesplitter.Ride;
using Lanesplitter.Rules;
using static Lanesplitter.Scenes.SceneKit;

/// <summary>
/// The results scene: an evening road under a dimmed sky, the results dialogue with the run's four figures
/// and its buttons, the rate dialog in front of it until the player answers, and the loading cover.
/// Objects the tests and the script find: "LevelCompleteScript", "Main Camera" (tag "MainCamera", with the
/// click's audio source), "RateDialog", "ResultsDialogue", "NextButton", "TimesUpText", "Loading", and
/// the buttons "HomeButton", "RefreshButton", "Next", "RateYes", "RateNo".
/// </summary>
public static class LevelEndScene
{
    /// <summary>
    /// Registration uses this constant while callers load through GameScenes.LevelEnd, so the two
    /// strings must stay identical, case included.
    /// </summary>
    public const string Name = "LevelEnd";

    /// <summary>
    /// Anchors and pivots are fractions of a rectangle with y growing downwards: 0 is the top edge
    /// and 1 the bottom. A positive y offset therefore moves a widget down, and a negative one
    /// lifts it.
    /// </summary>
    static readonly Vector2 TopCentre = new(0.5f, 0), Centre = new(0.5f, 0.5f), BottomCentre = new(0.5f, 1);
    static readonly Vector2 Left = new(0, 0.5f), Right = new(1, 0.5f);

    static readonly Color Gold = Color.Rgb(255, 222, 90), Caption = Color.Rgb(190, 198, 214);
    static readonly Color Go = Color.Rgb(70, 176, 84), Calm = Color.Rgb(84, 112, 160), Alarm = Color.Rgb(206, 46, 36);
    static Color Shade(float a) => new(0.05f, 0.06f, 0.08f, a);

    /// <summary>
    /// The fields start as null and are complete only when BuildParts returns; inside the builders,
    /// only those already assigned may be read.
    /// </summary>
    public sealed class Parts
    {
        public LevelCompleteScript script = null!;
        public Button home = null!, refresh = null!, next = null!, rateYes = null!, rateNo = null!;
    }

    public static void Build(Runtime rt) => BuildParts();

    /// <summary>
    /// Returns the same objects the script is wired to, so a caller can press a button without
    /// searching the scene by name.
    /// </summary>
    public static Parts BuildParts()
    {
        var p = new Parts();
        var pal = new Palette();
        Backdrop(pal);

        var camera = new GameObject("Main Camera") { tag = "MainCamera" };
        // The camera stands 2.5 units right of the road centre and is turned 6 degrees back
        // towards it, so its line of sight crosses the centre about 24 units ahead (2.5 / tan 6°).
        // The road begins at z = -20, 4 units behind the camera, which keeps its near edge out of
        // view.
        camera.transform.position = new Vector3(RaceLayout.RoadCentreX + 2.5f, 4.2f, -16f);
        camera.transform.localEulerAngles = new Vector3(9, -6, 0);
        var cam = camera.AddComponent<Camera>();
        cam.fieldOfView = 58f;
        cam.nearClipPlane = 0.3f;
        cam.farClipPlane = RaceLayout.CameraFar;
        camera.AddComponent<AudioSource>();

        var script = new GameObject("LevelCompleteScript").AddComponent<LevelCompleteScript>();
        script.clickSound = SoundClips.Click;
        // Must be set before the two dialogue builders run: both take the script from p and would
        // fail on null.
        p.script = script;

        var canvas = CanvasRoot("ResultsCanvas", 10).transform;
        // The dimming covers the whole canvas, so it is taken out of hit testing to keep it from
        // swallowing clicks.
        Panel(Fill(canvas, "Dim"), Shade(0.45f)).raycastTarget = false;
        BuildResults(canvas, p);
        // Built after the results so that it comes later among the canvas's children and lies in
        // front of them.
        BuildRateDialog(canvas, p);

        // The cover gets a canvas of its own, with 50 against the results' 10, to lie above both
        // dialogues.
        var cover = CanvasRoot("LoadingCanvas", 50);
        var loading = Fill(cover.transform, "Loading");
        Panel(loading, new Color(0.04f, 0.05f, 0.07f, 1f));
        Label(Widget(loading.transform, "Text", Centre, Centre, Vector2.Zero, new Vector2(600, 90)), "LOADING...", 56, TextAnchor.MiddleCenter);
        loading.AddComponent<LoadingCover>();
        // Switched off only once fully built; the script keeps the reference through which it can
        // be shown.
        loading.SetActive(false);
        script.loading = loading;
        return p;
    }

    // ------------------------------------------------------------ dialogues

    static void BuildResults(Transform canvas, Parts p)
    {
        var s = p.script;
        var dialogue = Widget(canvas, "ResultsDialogue", Centre, Centre, new Vector2(0, -20), new Vector2(700, 500));
        Panel(dialogue, Shade(0.82f), 26);
        var d = dialogue.transform;

        s.overText = Widget(d, "OverText", TopCentre, TopCentre, new Vector2(0, 16), new Vector2(660, 72));
        Label(s.overText, "RESULTS", 60, TextAnchor.MiddleCenter);

        // Each Row call returns the value's Text, which reads "0" until something writes to it.
        // DISTANCE has neither unit nor coin, so its text runs 50 units further right than the
        // other three.
        s.EarnedCoins = Row(d, "Coins", "COINS", 0, Gold, coinIcon: true);
        s.Distance = Row(d, "Distance", "DISTANCE", 1, Color.white);
        s.BestDistance = Row(d, "Best", "BEST", 2, Color.white, unit: " m");
        s.Current_Currency_text = Row(d, "Wallet", "WALLET", 3, Gold, coinIcon: true);

        // Centres at -150 and 150 with a width of 270 leave a 30-unit gap between the two buttons.
        p.home = BigButton(d, "HomeButton", "HOME", Calm, BottomCentre, BottomCentre, new Vector2(-150, -24), new Vector2(270, 76));
        // Bind takes the handler by name; nameof makes the compiler catch a renamed method.
        p.home.Bind(s, nameof(LevelCompleteScript.homeButton_OnClickListener));
        p.refresh = BigButton(d, "RefreshButton", "RIDE AGAIN", Go, BottomCentre, BottomCentre, new Vector2(150, -24), new Vector2(270, 76));
        p.refresh.Bind(s, nameof(LevelCompleteScript.RefreshButton_OnClickListener));

        // Shown together on a success: the ribbon above the dialogue and the next button below it.
        var next = Fill(d, "NextButton");
        // The parent fills the dialogue, so anchors inside it still refer to the dialogue's own
        // edges, and one SetActive on it switches ribbon and button together.
        s.CompleteText = Ribbon(next.transform, "CompleteText", "LEVEL COMPLETE!", Go);
        // Anchored to the bottom edge by its own top, the button hangs 16 units below the
        // dialogue.
        p.next = BigButton(next.transform, "Next", "NEXT  >", Color.Rgb(240, 200, 64), BottomCentre, TopCentre, new Vector2(0, 16), new Vector2(380, 80), textColor: Color.Rgb(60, 40, 10));
        p.next.Bind(s, nameof(LevelCompleteScript.NextButton_OnClickListener));
        next.SetActive(false);
        s.NextButton = next;

        // Takes exactly the same place as the "LEVEL COMPLETE!" ribbon, so only one of them should
        // be active at a time.
        s.TimesUptext = Ribbon(d, "TimesUpText", "TIME'S UP!", Alarm);
        s.TimesUptext.SetActive(false);

        s.dialogue = dialogue;
    }

    /// <summary>
    /// Unlike the ribbons and the cover, this dialog is left active. At 620 by 340 it is smaller
    /// than the 700 by 500 results, whose rim stays visible around it.
    /// </summary>
    static void BuildRateDialog(Transform canvas, Parts p)
    {
        var s = p.script;
        var rate = Widget(canvas, "RateDialog", Centre, Centre, new Vector2(0, -10), new Vector2(620, 340));
        Panel(rate, Shade(0.9f), 26);
        var r = rate.transform;
        Label(Widget(r, "Title", TopCentre, TopCentre, new Vector2(0, 26), new Vector2(580, 64)), "ENJOYING THE RIDE?", 48, TextAnchor.MiddleCenter);
        Label(Widget(r, "Body", TopCentre, TopCentre, new Vector2(0, 104), new Vector2(560, 90)),
            "Rate Lanesplitter in the store\nand tell us what you think.", 28, TextAnchor.MiddleCenter, Caption, outline: false);
        p.rateYes = BigButton(r, "RateYes", "RATE NOW", Go, BottomCentre, BottomCentre, new Vector2(-140, -28), new Vector2(250, 74));
        p.rateYes.Bind(s, nameof(LevelCompleteScript.RateDialogYesButton_YesButton_OnClickListener));
        p.rateNo = BigButton(r, "RateNo", "LATER", Calm, BottomCentre, BottomCentre, new Vector2(140, -28), new Vector2(250, 74));
        p.rateNo.Bind(s, nameof(LevelCompleteScript.RateDialogNoButton_NoButton_OnClickListener));
        s.RateDialog = rate;
    }

    // ------------------------------------------------------------ pieces

    /// <summary>One figure: a caption on the left, the value on the right of a darker strip.</summary>
    static Text Row(Transform dialogue, string name, string caption, int index, Color valueColor, bool coinIcon = false, string? unit = null)
    {
        // Rows are 60 high at a pitch of 70, starting 98 below the top. The fourth (index 3) ends
        // at 98 + 210 + 60 = 368, and the buttons begin at 500 - 24 - 76 = 400, so a fifth row
        // would need a taller dialogue.
        var row = Widget(dialogue, name + "Row", TopCentre, TopCentre, new Vector2(0, 98 + index * 70), new Vector2(630, 60));
        Panel(row, Shade(0.5f), 14).raycastTarget = false;
        var t = row.transform;
        Label(Widget(t, "Caption", Left, Left, new Vector2(24, 0), new Vector2(260, 50)), caption, 32, TextAnchor.MiddleLeft, Caption, outline: false);
        // The value ends where the unit or the coin begins, so a unit written into the value lines up with them.
        const float right = -22, unitWidth = 50;
        if (unit != null)
            Label(Widget(t, "Unit", Right, Right, new Vector2(right, 0), new Vector2(unitWidth, 50)), unit, 44, TextAnchor.MiddleRight, valueColor);
        if (coinIcon)
            Panel(Widget(t, "CoinIcon", Right, Right, new Vector2(right, 0), new Vector2(42, 42)), Color.white, 0, ArtTextures.CoinIcon).raycastTarget = false;
        // With a unit or coin the value ends at -22 - 50 = -72 from the strip's right edge,
        // otherwise at -22. Being pivoted and aligned right, longer numbers grow to the left.
        float end = unit != null || coinIcon ? right - unitWidth : right;
        return Label(Widget(t, name + "Value", Right, Right, new Vector2(end, 0), new Vector2(300, 56)), "0", 44, TextAnchor.MiddleRight, valueColor);
    }

    /// <summary>A banner that sits on the dialogue's top edge.</summary>
    static GameObject Ribbon(Transform dialogue, string name, string text, Color colour)
    {
        // The ribbon's bottom lies 10 units below the parent's top edge, so 52 of its 62 units
        // stand above it.
        var go = Widget(dialogue, name, TopCentre, BottomCentre, new Vector2(0, 10), new Vector2(440, 62));
        Panel(go, colour, 20).raycastTarget = false;
        Label(Fill(go.transform, "Text"), text, 42, TextAnchor.MiddleCenter);
        return go;
    }

    /// <summary>
    /// Passing textColor also drops the outline, which is meant for the default white caption.
    /// </summary>
    static Button BigButton(Transform parent, string name, string caption, Color colour, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size, Color? textColor = null)
    {
        var go = Widget(parent, name, anchor, pivot, position, size);
        Panel(go, colour, 20);
        var button = go.AddComponent<Button>();
        button.pressedColor = new Color(0.72f, 0.72f, 0.72f);
        Label(Fill(go.transform, "Label"), caption, 34, TextAnchor.MiddleCenter, textColor ?? Color.white, outline: textColor == null);
        return button;
    }

    // ------------------------------------------------------------ backdrop

    /// <summary>An empty road at dusk that keeps rolling slowly behind the dialogue.</summary>
    static void Backdrop(Palette pal)
    {
        RenderSettings.skybox = pal.Named("sky_dusk", () => new SkyMaterial
        {
            top = Color.Rgb(38, 52, 104), horizon = Color.Rgb(236, 150, 104), ground = Color.Rgb(70, 62, 70),
            sunDirection = Vector3.Normalize(new Vector3(0.3f, 0.12f, 1f)), sunColor = Color.Rgb(255, 196, 140),
        });
        // RenderSettings is static, so these values replace whatever was set before. The fog
        // colour is close to the sky's horizon, and full fog at 260 comes before the road's far
        // end, some 296 units from the camera, so the end melts into the sky.
        RenderSettings.fog = true;
        RenderSettings.fogColor = Color.Rgb(220, 144, 110);
        RenderSettings.fogStartDistance = 60f;
        RenderSettings.fogEndDistance = 260f;
        RenderSettings.ambientLight = new Color(0.42f, 0.38f, 0.44f);

        var sun = new GameObject("Directional Light");
        sun.transform.localEulerAngles = new Vector3(24, -20, 0);
        var light = sun.AddComponent<Light>();
        light.color = Color.Rgb(255, 210, 170);
        light.intensity = 0.7f;

        const float length = 300f;
        float cx = RaceLayout.RoadCentreX, paved = RaceLayout.PavedHalfWidth;
        var road = Group("Road", null, new Vector3(0, 0, -20));
        var t = road.transform;
        // A plane primitive is 10 units wide, hence the division by 10. The ground lies 0.06 below
        // the asphalt to avoid flicker between coplanar surfaces, and its grain repeats every 20
        // units both ways (600 / 30 and 300 / 15).
        Prim(t, "Ground", PrimitiveType.Plane, new Vector3(cx, -0.06f, length / 2f), new Vector3(60, 1, length / 10f),
            new Material(Color.Rgb(92, 118, 70)) { mainTexture = ArtTextures.Grain, mainTextureScale = new Vector2(30, length / 20f) });
        var asphalt = Prim(t, "Asphalt", PrimitiveType.Plane, new Vector3(cx, 0, length / 2f), new Vector3(2 * paved / 10f, 1, length / 10f),
            new Material(Color.white) { mainTexture = ArtTextures.Road, mainTextureScale = new Vector2(1, length / ArtTextures.RoadTileLength) });
        // Only the asphalt's texture moves, along its length; barriers and lamps stand still.
        var roll = asphalt.AddComponent<scrollUv>();
        roll.uvAnimationRate = new Vector2(0, -0.6f);

        var barrier = pal.Solid(176, 178, 180);
        // side is -1 for the left and 1 for the right; multiplying offsets by it mirrors one
        // layout across the road.
        for (int side = -1; side <= 1; side += 2)
        {
            float edge = cx + side * paved;
            Prim(t, side < 0 ? "Barrier_L" : "Barrier_R", PrimitiveType.Cube, new Vector3(edge + side * 1.9f, 0.35f, length / 2f), new Vector3(0.45f, 0.7f, length), barrier);
            // Street lamps every 40 units, lit for the evening.
            for (int i = 0; i < 6; i++)
            {
                // Local z runs from 10 to 210; the road group's offset of -20 puts the lamps at
                // -10 to 190 in the scene.
                float z = 10 + i * 40;
                var lamp = Group("Lamp", t, new Vector3(edge + side * 2.6f, 0, z));
                Prim(lamp.transform, "Post", PrimitiveType.Cube, new Vector3(0, 3f, 0), new Vector3(0.18f, 6f, 0.18f), pal.Solid(70, 74, 80));
                // -side points the arm back towards the road. The lamp head's top, 5.82 + 0.07,
                // meets the arm's underside at 5.89; it is a glowing cube, not a light source.
                Prim(lamp.transform, "Arm", PrimitiveType.Cube, new Vector3(-side * 0.8f, 5.95f, 0), new Vector3(1.6f, 0.12f, 0.14f), pal.Solid(70, 74, 80));
                Prim(lamp.transform, "Light", PrimitiveType.Cube, new Vector3(-side * 1.5f, 5.82f, 0), new Vector3(0.5f, 0.14f, 0.3f), pal.Solid(Color.Rgb(255, 226, 160), glow: true));
            }
        }
    }
}
