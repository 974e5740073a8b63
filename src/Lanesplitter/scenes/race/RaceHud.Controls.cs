namespace Lanesplitter.Scenes;

using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.RaceAids;
using Lanesplitter.Ride;
using Lanesplitter.Scenes.UI;
using static Lanesplitter.Scenes.SceneKit;

/// <summary>
/// The race's 3-D head-up layer, drawn by its own orthographic camera over the world: the pause and
/// camera-angle buttons at the top right, brake and speedometer at the lower left, nitro with its charge
/// at the lower right, the pause panel, the game-end panel, the coin award and the nitro rush. The layer
/// sits far below the road on a layer of its own, out of sight of every world camera and out of the way
/// of the world's rays. Units: the camera shows 10 units of height (72 reference pixels per unit).
/// </summary>
public static partial class RaceHud
{
    public const int UiLayer = 5;
    public static readonly Vector3 HudOrigin = new(0, -1000, 0);
    const float HalfHeight = 5f;
    // Depth planes in front of the camera: dimmers, the broken screen and panels behind, buttons, then labels and symbols.
    const float ZDim = 3f, ZBroken = 2.5f, ZPanel = 2f, ZFace = 0f, ZLabel = -1f, ZTop = -2f;

    static readonly Color Nitro = Color.Rgb(34, 128, 236), Brake = Color.Rgb(214, 52, 40);
    static readonly Color Dark = new(0.08f, 0.09f, 0.12f, 0.62f);
    static readonly Color Go = Color.Rgb(70, 176, 84), Calm = Color.Rgb(84, 112, 160), Social = Color.Rgb(62, 98, 176);
    static readonly Color Gold = Color.Rgb(255, 222, 90), Caption = Color.Rgb(190, 198, 214);
    static readonly Color BoostFace = Color.Rgb(58, 170, 84);

    /// <summary>Handles on the 3-D layer (tests and later scene wiring use them).</summary>
    public sealed class Controls
    {
        public Camera uiCamera = null!;
        public GameObject root = null!;
        /// <summary>The pause button's group; it also holds brake, camera angle and speedometer, which go with it.</summary>
        public GameObject rideControls = null!;
        public GameObject nitrousUi = null!;
        public GameObject pauseMenu = null!;
        public GameObject gameEndMenu = null!;
        public GameObject loading = null!;
        public GameObject coinMessage = null!;
        public GameObject nitrousParticle = null!;
        public GameObject pauseButton = null!, nitroButton = null!, brakeButton = null!, angleButton = null!;
        public GameObject resumeButton = null!, pauseMenuButton = null!;
        public GameObject playAgainButton = null!, mainMenuButton = null!, shareButton = null!;
        public TextMesh nitrousCount = null!, coinsText = null!, distanceText = null!, bestDistanceText = null!;
        public GameObject newSticker = null!;
        public Transform needle = null!;
        public TextMesh speedText = null!;
    }

    /// <summary>
    /// Draws every picture the race's head-up layers use, into the process-wide caches, so a race built
    /// later finds them made. Thread-safe: the boot scene runs it on a worker while it waits.
    /// </summary>
    public static void MakeTextures()
    {
        _ = HudTextures.RoundButton(HudIcon.Pause, Dark);
        _ = HudTextures.RoundButton(HudIcon.CameraAngle, Dark);
        _ = HudTextures.RoundButton(HudIcon.None, Dark);
        _ = HudTextures.RoundButton(HudIcon.Brake, Brake, roomForLabel: true);
        _ = HudTextures.RoundButton(HudIcon.Nitro, Nitro, roomForLabel: true);
        _ = HudTextures.RoundButton(HudIcon.None, Color.Rgb(40, 42, 48));
        _ = HudTextures.RoundButton(HudIcon.Boost, BoostFace, roomForLabel: true);
        foreach (var icon in new[] { HudIcon.Resume, HudIcon.Home, HudIcon.PlayAgain, HudIcon.Share })
            _ = HudTextures.Icon(icon);
        _ = HudTextures.Plate;
        _ = HudTextures.Panel;
        _ = HudTextures.Pill;
        _ = HudTextures.Dial;
        _ = HudTextures.Streak;
        _ = ArtTextures.CrackedGlass;
        _ = ArtTextures.CrackedGlassOverDim;
        _ = ArtTextures.CoinIcon;
        _ = ArtTextures.TiltHint;
        _ = ArtTextures.ViewIcon;
        _ = ArtTextures.Road;
        _ = ArtTextures.Kerb;
        _ = ArtTextures.Grain;
    }

    /// <summary>
    /// Builds the 3-D layer and fills the controls, the nitrous counter, the race controller's game-end
    /// panel and the boost button's bindings. The main camera stops drawing the layer's objects.
    /// </summary>
    public static Controls BuildControls(Parts hud, UIControl ui, NitrousIndicator nitrous, GamePlayController race, GameObject mainCamera)
    {
        var k = new Controls();
        k.root = Group("HeadUpLayer", null, HudOrigin);
        var r = k.root.transform;

        var camGo = Group("UICamera", r, new Vector3(0, 0, -10));
        var cam = camGo.AddComponent<Camera>();
        cam.orthographic = true;
        cam.orthographicSize = HalfHeight;
        cam.nearClipPlane = 0.3f;
        cam.farClipPlane = 30f;
        cam.depth = 10;
        cam.clearFlags = CameraClearFlags.Depth;
        cam.cullingMask = 1 << UiLayer;
        k.uiCamera = cam;
        ui.UICamera = cam;
        var main = mainCamera.GetComponent<Camera>();
        if (main != null) main.cullingMask &= ~(1 << UiLayer);

        BuildRideControls(k, r, ui);
        BuildNitrous(k, r, ui, nitrous);
        BuildPauseMenu(k, r, ui);
        // The settings button shows with the pause panel.
        var settingsLayer = Kit.Screen("PauseSettingsCanvas", 30);
        Lanesplitter.Settings.SettingsScreen.AddTo(settingsLayer, Anchor.Bottom, new Vector2(0, -36), new Vector2(300, 66));
        settingsLayer.gameObject.SetActive(false);
        k.pauseMenu.AddComponent<MirrorActive>().targets = new GameObject?[] { settingsLayer.gameObject };
        BuildGameEnd(k, r, ui);
        hud.brokenImage = BuildBrokenScreen(r, cam, k.gameEndMenu.transform.Find("Dim")?.GetComponent<Renderer>());
        race.BrokenImage = hud.brokenImage;
        BuildCoinMessage(k, r, ui);
        k.nitrousParticle = BuildNitroRush(r);

        k.loading = Kit.LoadingScreen();

        ui.pauseButton = k.rideControls;
        ui.NitrousUiParent = k.nitrousUi;
        ui.pauseMenu = k.pauseMenu;
        ui.GameEndMenu = k.gameEndMenu;
        ui.Loading = k.loading;
        ui.NitrousParticle = k.nitrousParticle;
        ui.coinIngameCointainer ??= hud.coinsContainer;
        ui.distanceInGameContainer ??= hud.distanceContainer;
        race.gameEndMenu = k.gameEndMenu;

        var press = hud.boostButton.GetComponent<Animation>();
        hud.boostButton.BindDown(race, nameof(GamePlayController.Speed_Boost_Down), press)
            .BindUp(race, nameof(GamePlayController.Speed_Boost_Up), press);

        SetLayer(k.root.transform, UiLayer);
        return k;
    }

    // ------------------------------------------------------------ groups

    static void BuildRideControls(Controls k, Transform r, UIControl ui)
    {
        k.rideControls = Group("RideControls", r);
        var g = k.rideControls.transform;

        var pauseTex = HudTextures.RoundButton(HudIcon.Pause, Dark);
        (k.pauseButton, ui.pauseButtonRenderer) = RoundButton(Corner(g, "PauseCorner", ui, 1, 0.875f, 4.125f), "pauseIngame", 1.15f, pauseTex);
        ui.pauseButtonTex = pauseTex;

        var angleTex = HudTextures.RoundButton(HudIcon.CameraAngle, Dark);
        (k.angleButton, ui.CameraChangeAngleRenderer) = RoundButton(Corner(g, "AngleCorner", ui, 1, 3.45f, 4.125f), "CameraChangeAngleBtn", 1.15f, angleTex);
        ui.CameraChangeAngleText = angleTex;

        var brakeTex = HudTextures.RoundButton(HudIcon.Brake, Brake, roomForLabel: true);
        (k.brakeButton, ui.brakeRenderer) = RoundButton(Corner(g, "BrakeCorner", ui, -1, 1.65f, -3.35f), "BrakeButton", 2.6f, brakeTex);
        Text3D(k.brakeButton.transform, "Label", "BRAKE", new Vector3(0, -0.6f, ZLabel), 0.4f, Color.white, shadow: true);
        ui.brakeButtonTex = brakeTex;

        // The needle rests at zero and sweeps up with the bike's speed; the speed in km/h sits in the dial's gap.
        var speedo = Corner(g, "SpeedoCorner", ui, -1, 4.25f, -3.6f);
        Quad(speedo, "Dial", new Vector3(0, 0, ZFace), new Vector2(2.1f, 2.1f), Mat(HudTextures.Dial));
        var needle = Group("Needle", speedo, new Vector3(0, 0, ZLabel));
        needle.transform.localEulerAngles = new Vector3(0, 0, Speedometer.ZeroAngle);
        Quad(needle.transform, "Bar", new Vector3(0, 0.36f, 0), new Vector2(0.075f, 0.78f), Mat(null, Color.Rgb(255, 70, 40)));
        Quad(speedo, "Hub", new Vector3(0, 0, ZTop), new Vector2(0.26f, 0.26f), Mat(HudTextures.RoundButton(HudIcon.None, Color.Rgb(40, 42, 48))[0]));
        ui.speedoMeterNeedle = k.needle = needle.transform;
        // No shadow copy: the number changes, a copy would keep the first one.
        ui.speedText = k.speedText = Text3D(speedo, "Speed", "0", new Vector3(0, -0.5f, ZTop), 0.36f, Color.white);
        Text3D(speedo, "Unit", "km/h", new Vector3(0, -0.8f, ZTop), 0.17f, Caption);
    }

    static void BuildNitrous(Controls k, Transform r, UIControl ui, NitrousIndicator nitrous)
    {
        k.nitrousUi = Group("NitrousUi", r);
        var g = k.nitrousUi.transform;
        var nitroTex = HudTextures.RoundButton(HudIcon.Nitro, Nitro, roomForLabel: true);
        (k.nitroButton, ui.nitrousButtonRenderer) = RoundButton(Corner(g, "NitroCorner", ui, 1, 1.65f, -3.35f), "NitrousButton", 2.6f, nitroTex);
        Text3D(k.nitroButton.transform, "Label", "NITRO", new Vector3(0, -0.6f, ZLabel), 0.4f, Color.white, shadow: true);
        ui.nitrousButton = nitroTex;

        // The charge in a pill just above the button, styled like the coin counter.
        var counter = Group("NitrousCounter", Corner(g, "NitroCountCorner", ui, 1, 1.65f, -1.25f));
        nitrous.scaler = counter;
        Quad(counter.transform, "Pill", new Vector3(0, 0, ZFace), new Vector2(2.5f, 0.84f), Mat(HudTextures.Pill));
        Text3D(counter.transform, "Caption", "N2O", new Vector3(-0.72f, 0, ZLabel), 0.36f, Color.Rgb(140, 200, 255));
        k.nitrousCount = Text3D(counter.transform, "Count", "000", new Vector3(0.4f, 0, ZLabel), 0.62f, Color.white);
        nitrous.countDown = k.nitrousCount;
    }

    static void BuildPauseMenu(Controls k, Transform r, UIControl ui)
    {
        k.pauseMenu = Group("PauseMenu", r);
        var g = k.pauseMenu.transform;
        Dimmer(g);
        Quad(g, "Panel", new Vector3(0, 0, ZPanel), new Vector2(6.8f, 4.9f), Mat(HudTextures.Panel));
        Text3D(g, "Title", "PAUSED", new Vector3(0, 1.5f, ZLabel), 1f, Color.white, shadow: true);
        (k.resumeButton, var resume) = PlateButton(g, "resume", new Vector3(0, 0.05f, ZFace), new Vector2(4.6f, 1.25f), Go, HudIcon.Resume, "RESUME", 0.58f);
        (k.pauseMenuButton, var menu) = PlateButton(g, "mainmenu", new Vector3(0, -1.45f, ZFace), new Vector2(4.6f, 1.0f), Calm, HudIcon.Home, "MAIN MENU", 0.44f);
        k.pauseMenu.SetActive(false);
        SetSurface(ui, 3, resume);
        SetSurface(ui, 4, menu);
    }

    static void BuildGameEnd(Controls k, Transform r, UIControl ui)
    {
        k.gameEndMenu = Group("GameEndMenu", r);
        var g = k.gameEndMenu.transform;
        Dimmer(g);
        Quad(g, "Panel", new Vector3(0, 0, ZPanel), new Vector2(8f, 7.2f), Mat(HudTextures.Panel));
        Text3D(g, "Title", "GAME OVER", new Vector3(0, 2.8f, ZLabel), 0.95f, Color.white, shadow: true);

        TextMesh Row(string name, string caption, float y)
        {
            Text3D(g, name + "Caption", caption, new Vector3(-3.1f, y, ZLabel), 0.5f, Caption, anchor: TextAnchor.MiddleLeft);
            return Text3D(g, name, "0", new Vector3(3.1f, y, ZLabel), 0.66f, Gold, anchor: TextAnchor.MiddleRight, shadow: true);
        }
        k.coinsText = Row("EndCoinsText", "COINS", 1.75f);
        k.distanceText = Row("EndDistanceText", "DISTANCE", 0.95f);
        k.bestDistanceText = Row("EndBestText", "BEST", 0.15f);

        // Built at a third of its size and scaled up, as the best-distance badge grows to three times.
        // Stuck on the panel's right edge beside the best figure: clear of the figures, the title and the
        // crash banner above the panel, and inside the picture down to a 4:3 window.
        k.newSticker = Group("NewSticker", g, new Vector3(4.55f, 0.2f, ZTop));
        k.newSticker.transform.localEulerAngles = new Vector3(0, 0, 8);
        k.newSticker.transform.localScale = new Vector3(3f);
        Quad(k.newSticker.transform, "Badge", Vector3.Zero, new Vector2(0.72f, 0.26f), Mat(HudTextures.Plate[0], Color.Rgb(240, 170, 30)));
        Text3D(k.newSticker.transform, "Text", "NEW BEST!", new Vector3(0, 0, -0.1f), 0.12f, Color.white);
        k.newSticker.SetActive(false);

        (k.playAgainButton, var again) = PlateButton(g, "PlayAgain", new Vector3(0, -1.2f, ZFace), new Vector2(5.2f, 1.25f), Go, HudIcon.PlayAgain, "PLAY AGAIN", 0.58f);
        (k.mainMenuButton, var menu) = PlateButton(g, "mainmenu", new Vector3(-1.4f, -2.6f, ZFace), new Vector2(2.6f, 1f), Calm, HudIcon.Home, "MENU", 0.44f);
        (k.shareButton, var share) = PlateButton(g, "fShare", new Vector3(1.4f, -2.6f, ZFace), new Vector2(2.6f, 1f), Social, HudIcon.Share, "SHARE", 0.44f);
        k.gameEndMenu.SetActive(false);
        SetSurface(ui, 0, again);
        SetSurface(ui, 1, menu);
        SetSurface(ui, 2, share);
        ui.buttonTex = HudTextures.Plate;
    }

    /// <summary>
    /// The broken screen over the whole picture, behind the game-end panel (which comes up with it), so
    /// the cracks never cross the panel's figures.
    /// </summary>
    static GameObject BuildBrokenScreen(Transform r, Camera cam, Renderer? dim)
    {
        var plain = Mat(ArtTextures.CrackedGlass, new Color(1, 1, 1, ArtTextures.BrokenScreenOpacity));
        var go = Quad(r, "BrokenImage", new Vector3(0, 0, ZBroken), Vector2.One, plain);
        var fill = go.AddComponent<HudFill>();
        fill.uiCamera = cam;
        var fold = go.AddComponent<FoldedDim>();
        fold.dim = dim;
        fold.plain = plain;
        fold.folded = Mat(ArtTextures.CrackedGlassOverDim);
        go.SetActive(false);
        return go;
    }

    public const string CoinAwardClip = "coinAwardPop";

    static void BuildCoinMessage(Controls k, Transform r, UIControl ui)
    {
        // Under the coin counter: pops in, rises a little, fades and hides itself.
        var anchor = Corner(r, "CoinMessageAnchor", ui, -1, 1.9f, 3.15f);
        k.coinMessage = Group("CoinMessage", anchor);
        var g = k.coinMessage.transform;
        Quad(g, "Pill", new Vector3(0, 0, ZFace), new Vector2(2.1f, 0.86f), Mat(HudTextures.Pill));
        ui.coinMessageText = Text3D(g, "Text", "", new Vector3(0, 0, ZLabel), 0.72f, Gold);
        var clip = new AnimationClip(CoinAwardClip, 1.4f)
            .Scale("", (0f, new Vector3(0.3f)), (0.12f, new Vector3(1.15f)), (0.22f, Vector3.One))
            .Position("", (0f, Vector3.Zero), (1.1f, new Vector3(0, 0.35f, 0)))
            .Alpha("Text", (0f, 1f), (1f, 1f), (1.35f, 0f))
            .Alpha("Pill", (0f, 1f), (1f, 1f), (1.35f, 0f))
            .Active("", 1.4f, false);
        var anim = k.coinMessage.AddComponent<Animation>();
        anim.AddClip(clip);
        anim.playAutomatically = true;
        k.coinMessage.SetActive(false);
        ui.messageParent = k.coinMessage;
    }

    /// <summary>
    /// Speed lines shooting out from near the road's vanishing point while nitro burns, behind the buttons
    /// and panels. The lines reach past the edges of the widest picture, so any window shape is filled.
    /// </summary>
    static GameObject BuildNitroRush(Transform r)
    {
        var rush = Group("NitrousParticle", r);
        var lines = rush.AddComponent<NitroRush>();
        // The horizon sits a little above the middle of the picture in every riding view.
        lines.centre = new Vector3(0, 0.3f, ZDim - 0.5f);
        const int count = 36;
        lines.streaks = new Transform[count];
        lines.materials = new Material[count];
        lines.phases = new float[count];
        lines.periods = new float[count];
        for (int i = 0; i < count; i++)
        {
            // Spread round the circle with an irregular step, so no spokes line up run after run.
            float angle = i * 360f / count + (i * 47 % 11 - 5);
            var mat = Mat(HudTextures.Streak, new Color(0.85f, 0.93f, 1f, 0f));
            var line = Quad(rush.transform, "Streak" + i, lines.centre, new Vector2(0.07f, 1f), mat);
            line.transform.localEulerAngles = new Vector3(0, 0, angle);
            lines.streaks[i] = line.transform;
            lines.materials[i] = mat;
            lines.phases[i] = (i * 0.382f) % 1f;
            lines.periods[i] = 0.32f + (i * 0.13f) % 0.2f;
        }
        rush.SetActive(false);
        return rush;
    }

    // ------------------------------------------------------------ pieces

    /// <summary>A group kept at a side of the picture, <paramref name="inset"/> in from it, at height y.</summary>
    static Transform Corner(Transform parent, string name, UIControl ui, float side, float inset, float y)
    {
        var cam = ui.UICamera!;
        var go = Group(name, parent, new Vector3(side * (cam.orthographicSize * cam.aspect - inset), y, 0));
        var c = go.AddComponent<HudCorner>();
        c.side = side;
        c.inset = inset;
        c.uiCamera = cam;
        return go.transform;
    }

    /// <summary>A round button: the named object carries the collider the ray hits; its face is the surface.</summary>
    static (GameObject button, Renderer face) RoundButton(Transform parent, string name, float diameter, Texture2D[] pair)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<BoxCollider>().size = new Vector3(diameter, diameter, 0.2f);
        var face = Quad(go.transform, "Face", new Vector3(0, 0, ZFace), new Vector2(diameter, diameter), Mat(pair[0]));
        return (go, face.GetComponent<MeshRenderer>()!);
    }

    /// <summary>A panel button: a tinted plate with a symbol and a caption.</summary>
    static (GameObject button, Renderer face) PlateButton(Transform parent, string name, Vector3 at, Vector2 size, Color tint, HudIcon icon, string caption, float textSize)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = at;
        go.AddComponent<BoxCollider>().size = new Vector3(size.X, size.Y, 0.2f);
        // The pause and game-end panels' buttons take the keyboard and pad focus; the round ride buttons do not.
        go.AddComponent<MenuTarget>();
        var face = Quad(go.transform, "Face", Vector3.Zero, size, Mat(HudTextures.Plate[0], tint));
        float iconSize = size.Y * 0.62f;
        float textWidth = caption.Length * textSize * 0.6f;
        float left = -(iconSize + 0.2f + textWidth) / 2f;
        Quad(go.transform, "Icon", new Vector3(left + iconSize / 2f, 0.03f, ZLabel), new Vector2(iconSize, iconSize), Mat(HudTextures.Icon(icon)));
        Text3D(go.transform, "Label", caption, new Vector3(left + iconSize + 0.2f + textWidth / 2f, 0.03f, ZLabel), textSize, Color.white, shadow: true);
        return (go, face.GetComponent<MeshRenderer>()!);
    }

    static void SetSurface(UIControl ui, int index, Renderer face)
    {
        if (ui.buttonRenders.Length <= index) Array.Resize(ref ui.buttonRenders, index + 1);
        ui.buttonRenders[index] = face;
    }

    static void Dimmer(Transform parent) => Quad(parent, "Dim", new Vector3(0, 0, ZDim), new Vector2(60f, 12f), Mat(null, new Color(0f, 0f, 0f, ArtTextures.PanelDim)));

    static GameObject Quad(Transform parent, string name, Vector3 at, Vector2 size, Material mat) =>
        Prim(parent, name, PrimitiveType.Quad, at, new Vector3(size.X, size.Y, 1f), mat);

    /// <summary>Head-up surfaces ignore the sun and blend their edges; every surface has its own material, since buttons swap textures.</summary>
    static Material Mat(Texture2D? texture, Color? color = null) =>
        new(color ?? Color.white, "hud") { mainTexture = texture, unlit = true, transparent = true };

    static TextMesh Text3D(Transform parent, string name, string text, Vector3 at, float size, Color color, bool shadow = false, TextAnchor anchor = TextAnchor.MiddleCenter)
    {
        var go = Group(name, parent, at);
        var t = go.AddComponent<TextMesh>();
        t.text = text;
        t.characterSize = size;
        t.color = color;
        t.anchor = anchor;
        if (shadow)
        {
            // A fixed label gets a dark copy just behind and below, like the outline of the 2-D labels.
            var s = Group("Shadow", go.transform, new Vector3(size * 0.05f, -size * 0.06f, 0.3f)).AddComponent<TextMesh>();
            s.text = text;
            s.characterSize = size;
            s.color = new Color(0, 0, 0, 0.7f);
            s.anchor = anchor;
        }
        return t;
    }

    static void SetLayer(Transform t, int layer)
    {
        t.gameObject.layer = layer;
        for (int i = 0; i < t.childCount; i++) SetLayer(t.GetChild(i), layer);
    }
}
