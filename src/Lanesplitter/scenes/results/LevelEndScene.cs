/*
 * Builds the results scene in one pass through BuildParts; Build is the same pass with the parts
 * thrown away. The order matters: the script object comes first because both dialogue builders
 * bind buttons to it and fill its fields, and BuildResults comes before the replay button and
 * daily banner because they are handed the script's dialogue. The Parts object carries the script
 * into those builders and the finished buttons back out. The backdrop shares nothing with the
 * dialogues but the scene.
 */
namespace Lanesplitter.Scenes;

using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.RaceAids;
using Lanesplitter.Ride;
using Lanesplitter.Rules;
using Lanesplitter.Scenes.UI;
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
    public const string Name = "LevelEnd";

    /// <summary>
    /// The fields start as null: BuildParts sets the script, BuildResults the first three buttons
    /// and BuildRateDialog the last two, so read them only after BuildParts returns.
    /// </summary>
    public sealed class Parts
    {
        public LevelCompleteScript script = null!;
        public Button home = null!, refresh = null!, next = null!, rateYes = null!, rateNo = null!;
    }

    public static void Build(Runtime rt) => BuildParts();

    public static Parts BuildParts()
    {
        var p = new Parts();
        var pal = new Palette();
        Backdrop(pal);
        AdScenes.Manager(showBanner: true, preloadAdmobInterstitial: true);
        AdScenes.ResultsAnalytics();

        var camera = new GameObject("Main Camera") { tag = "MainCamera" };
        // The road group starts at z = -20, so the camera stands 4 units in from its near end and
        // never shows that edge.
        camera.transform.position = new Vector3(RaceLayout.RoadCentreX + 2.5f, 4.2f, -16f);
        camera.transform.localEulerAngles = new Vector3(9, -6, 0);
        var cam = camera.AddComponent<Camera>();
        cam.fieldOfView = 58f;
        cam.nearClipPlane = 0.3f;
        cam.farClipPlane = RaceLayout.CameraFar;
        camera.AddComponent<AudioSource>();

        var script = new GameObject("LevelCompleteScript").AddComponent<LevelCompleteScript>();
        script.clickSound = SoundClips.Click;
        p.script = script;

        var canvas = Kit.Screen("ResultsCanvas", 10);
        Kit.Dim(canvas);
        // Must run before the next two calls: its last line sets script.dialogue, which they take
        // as an argument.
        BuildResults(canvas, p);
        CrashReplayButton.Add(canvas, Anchor.Bottom, new Vector2(0, -58), p.script.dialogue);
        Lanesplitter.Daily.DailyBanner.Add(canvas, Anchor.Top, new Vector2(0, 8), p.script.dialogue);
        // Added last to the same canvas, so that it lies in front of the results.
        BuildRateDialog(canvas, p);

        // This cover has its own canvas at order 50, above the results canvas at 10.
        var loading = Kit.LoadingScreen(givesBack: true);
        script.loading = loading;
        return p;
    }

    // ------------------------------------------------------------ dialogues

    static void BuildResults(Transform canvas, Parts p)
    {
        var s = p.script;
        var d = Kit.Dialogue(canvas, "ResultsDialogue", "RESULTS", new Vector2(700, 500), new Vector2(0, -20));
        // The script gets the dialogue's own title as its text object, so no second label is made;
        // the rename comes after the kit has named it.
        s.overText = d.title.gameObject;
        s.overText.name = "OverText";

        // An icon or a unit takes a 50 pixel box, so these values end 72 pixels from the row's
        // right edge (22 + 50); Distance has neither and ends at 22.
        s.EarnedCoins = d.Row("Coins", "COINS", 0, Theme.Gold, icon: ArtTextures.CoinIcon);
        s.Distance = d.Row("Distance", "DISTANCE", 1, Theme.Text);
        s.BestDistance = d.Row("Best", "BEST", 2, Theme.Text, unit: " m");
        s.Current_Currency_text = d.Row("Wallet", "WALLET", 3, Theme.Gold, icon: ArtTextures.CoinIcon);

        // The faces also decide behaviour: the Calm one marks HOME as the answer to the back key.
        // The array keeps this order, so index 0 is HOME.
        var buttons = d.Buttons(("HomeButton", "HOME", Theme.Calm), ("RefreshButton", "RIDE AGAIN", Theme.Go));
        p.home = buttons[0].Bind(s, nameof(LevelCompleteScript.homeButton_OnClickListener));
        p.refresh = buttons[1].Bind(s, nameof(LevelCompleteScript.RefreshButton_OnClickListener));

        // Shown together on a success: the ribbon above the dialogue and the next button below it.
        var next = Layout.Fill(d.body, "NextButton");
        s.CompleteText = Kit.Ribbon(next.transform, "CompleteText", "LEVEL COMPLETE!", Theme.Go);
        p.next = Kit.Button(next.transform, "Next", "NEXT  >", Theme.Reward, Anchor.Bottom, Vector2.Zero, new Vector2(380, 80), textColor: Theme.InkOnLight);
        // Kit.Button sets the button inside the card's bottom edge, on top of the HOME row. The
        // new pivot and offset hang it one gap below the card instead.
        var nextRect = p.next.GetComponent<RectTransform>()!;
        nextRect.pivot = new Vector2(0.5f, 0);
        nextRect.anchoredPosition = new Vector2(0, Theme.Gap);
        p.next.Bind(s, nameof(LevelCompleteScript.NextButton_OnClickListener));
        next.SetActive(false);
        // The script holds the full-size holder, not the button in it, so one SetActive switches
        // ribbon and button together.
        s.NextButton = next;

        // Takes the same place as the LEVEL COMPLETE! ribbon but sits outside its holder, so it is
        // switched separately and the two should not show at once.
        s.TimesUptext = Kit.Ribbon(d.body, "TimesUpText", "TIME'S UP!", Theme.Alarm);
        s.TimesUptext.SetActive(false);

        s.dialogue = d.root;
    }

    static void BuildRateDialog(Transform canvas, Parts p)
    {
        var s = p.script;
        var d = Kit.Dialogue(canvas, "RateDialog", "ENJOYING THE RIDE?", new Vector2(620, 340), new Vector2(0, -10));
        d.title.fontSize = 48;
        Kit.Label(Layout.At(d.body, "Body", Anchor.Top, new Vector2(0, 104), new Vector2(560, 90)),
            "Rate Lanesplitter in the store\nand tell us what you think.", Theme.BodySize, TextAnchor.MiddleCenter, Theme.Caption, outline: false);
        // LATER has the Calm face, so the back key declines.
        var buttons = d.Buttons(("RateYes", "RATE NOW", Theme.Go), ("RateNo", "LATER", Theme.Calm));
        p.rateYes = buttons[0].Bind(s, nameof(LevelCompleteScript.RateDialogYesButton_YesButton_OnClickListener));
        p.rateNo = buttons[1].Bind(s, nameof(LevelCompleteScript.RateDialogNoButton_NoButton_OnClickListener));
        s.RateDialog = d.root;
    }

    // ------------------------------------------------------------ backdrop

    /// <summary>An empty road at dusk that keeps rolling slowly behind the dialogue.</summary>
    static void Backdrop(Palette pal)
    {
        // The sky's sun and the light below are set separately; moving one does not move the
        // other.
        RenderSettings.skybox = pal.Named("sky_dusk", () => new SkyMaterial
        {
            top = Color.Rgb(38, 52, 104), horizon = Color.Rgb(236, 150, 104), ground = Color.Rgb(70, 62, 70),
            sunDirection = Vector3.Normalize(new Vector3(0.3f, 0.12f, 1f)), sunColor = Color.Rgb(255, 196, 140),
        });
        RenderSettings.fog = true;
        // Close to the sky's horizon colour, so the road fades into it. The road ends 296 units
        // from the camera, beyond the fog's end at 260, which hides the cut.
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
        // A plane is 10 units wide at scale 1, so this one is 600 by 300; 30 by 15 repeats keep
        // each grain tile 20 units square. It lies 0.06 below the asphalt to keep the surfaces
        // from flickering.
        Prim(t, "Ground", PrimitiveType.Plane, new Vector3(cx, -0.06f, length / 2f), new Vector3(60, 1, length / 10f),
            new Material(Color.Rgb(92, 118, 70)) { mainTexture = ArtTextures.Grain, mainTextureScale = new Vector2(30, length / 20f) });
        var asphalt = Prim(t, "Asphalt", PrimitiveType.Plane, new Vector3(cx, 0, length / 2f), new Vector3(2 * paved / 10f, 1, length / 10f),
            new Material(Color.white) { mainTexture = ArtTextures.Road, mainTextureScale = new Vector2(1, length / ArtTextures.RoadTileLength) });
        // Only the asphalt's texture moves; the road, barriers and lamps stay put, so the road
        // never runs out.
        var roll = asphalt.AddComponent<scrollUv>();
        roll.uvAnimationRate = new Vector2(0, -0.6f);

        var barrier = pal.Solid(176, 178, 180);
        // side is -1 on the left and 1 on the right; multiplying by it mirrors each offset, and
        // -side points back to the road.
        for (int side = -1; side <= 1; side += 2)
        {
            float edge = cx + side * paved;
            Prim(t, side < 0 ? "Barrier_L" : "Barrier_R", PrimitiveType.Cube, new Vector3(edge + side * 1.9f, 0.35f, length / 2f), new Vector3(0.45f, 0.7f, length), barrier);
            // Street lamps every 40 units, lit for the evening.
            for (int i = 0; i < 6; i++)
            {
                // Local to the road group: 10 to 210 becomes -10 to 190 in the world, the first
                // pair 6 units ahead of the camera.
                float z = 10 + i * 40;
                var lamp = Group("Lamp", t, new Vector3(edge + side * 2.6f, 0, z));
                Prim(lamp.transform, "Post", PrimitiveType.Cube, new Vector3(0, 3f, 0), new Vector3(0.18f, 6f, 0.18f), pal.Solid(70, 74, 80));
                Prim(lamp.transform, "Arm", PrimitiveType.Cube, new Vector3(-side * 0.8f, 5.95f, 0), new Vector3(1.6f, 0.12f, 0.14f), pal.Solid(70, 74, 80));
                // Its top, 5.89, meets the underside of the arm.
                Prim(lamp.transform, "Light", PrimitiveType.Cube, new Vector3(-side * 1.5f, 5.82f, 0), new Vector3(0.5f, 0.14f, 0.3f), pal.Solid(Color.Rgb(255, 226, 160), glow: true));
            }
        }
    }
}
