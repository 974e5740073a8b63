/*
 * Registers six developer scenes for the renderer and holds the behaviours that animate them. The
 * main scene, Build, lays a stretch of objects along +z and a head-up canvas, then leaves the
 * motion to small components: RenderTestRide drives the camera forward, RenderTestRecycle lifts
 * what has fallen behind it to the far end, RenderTestScroll carries the road along with it, and
 * RenderTestDistance counts. They agree through RenderTestRide.Span, the length of the stretch,
 * and find the camera by its "MainCamera" tag in Start, so a builder must tag one. The other
 * scenes set up smaller cases: a bare clear, a left/right check and several cameras at once.
 */
namespace Lanesplitter.Desktop;

using System.Numerics;
using Lanesplitter.Engine;

/// <summary>
/// A scene for developing and measuring the renderer, not part of the game: a road running into fog under
/// a sky, a few hundred boxes, cylinders, cones and spheres streaming past like traffic and scenery, a 3-D
/// label, a red marker cube to the right of the road, and a head-up canvas. "RenderTest" has about 450
/// primitives; "RenderTest900" doubles the traffic and scenery.
/// </summary>
public static class RenderTestScene
{
    /// <summary>
    /// Also the prefix of the other five scene names, so changing it renames them too.
    /// </summary>
    public const string Name = "RenderTest";

    public static void Register(SceneRegistry scenes)
    {
        scenes.Register(Name, rt => Build(rt, 1));
        // Density 2 doubles the counts over the same 600 units, giving 48 cars instead of 24, so
        // objects stand closer together rather than further out.
        scenes.Register(Name + "900", rt => Build(rt, 2));
        scenes.Register(Name + "Empty", rt => BuildEmpty(rt, false));
        scenes.Register(Name + "Sky", rt => BuildEmpty(rt, true));
        scenes.Register(Name + "Mirror", BuildMirror);
        scenes.Register(Name + "Cameras", BuildCameras);
    }

    /// <summary>
    /// Without a parent, pos is a world position; with one it is an offset from the parent, which
    /// is how car and tree parts are given below. The scale is local in both cases.
    /// </summary>
    static GameObject Prim(PrimitiveType p, string name, Vector3 pos, Vector3 scale, Material mat, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        if (parent == null) go.transform.position = pos; else go.transform.localPosition = pos;
        go.transform.localScale = scale;
        var mr = go.AddComponent<MeshRenderer>();
        mr.mesh = Mesh.Primitive(p);
        mr.material = mat;
        return go;
    }

    /// <summary>
    /// Paints one repeat of the road surface, tiled 30 times along the plane. The pattern depends
    /// only on x and y, so it comes out the same on each run.
    /// </summary>
    static Texture2D RoadTexture()
    {
        var t = new Texture2D(64, 256, "road");
        for (int y = 0; y < t.height; y++)
        for (int x = 0; x < t.width; x++)
        {
            // A cheap hash for asphalt grain: the products may overflow and wrap, but the mask
            // keeps the low three bits, so n is 0 to 7 and red, for example, runs from 62 to 69.
            int n = (x * 73856093 ^ y * 19349663) & 7;
            var c = new Color32((byte)(62 + n), (byte)(64 + n), (byte)(70 + n));
            // Columns 2 to 4 and 59 to 61 mirror each other across the 64-pixel width, as do the
            // lane columns 20 to 21 and 42 to 43.
            bool edge = x is >= 2 and < 5 or >= 59 and < 62;
            // Dashes repeat every 64 rows, 36 painted and 28 bare. The 256 rows hold exactly four,
            // so the pattern meets itself where the texture repeats.
            bool lane = (x is >= 20 and < 22 or >= 42 and < 44) && (y % 64) < 36;
            if (edge || lane) c = new Color32(235, 235, 225);
            t.SetPixel(x, y, c);
        }
        t.Apply();
        return t;
    }

    static Texture2D CoinIcon()
    {
        var t = new Texture2D(32, 32, "coin");
        for (int y = 0; y < 32; y++)
        for (int x = 0; x < 32; x++)
        {
            // 15.5 is the middle of pixels 0 to 31, which keeps the disc symmetric. Beyond radius
            // 15 is transparent, 12 to 15 is the darker rim, and the rest is the face; pixel (1,
            // 16) has d of about 14.5 and falls in the rim.
            float dx = x - 15.5f, dy = y - 15.5f, d = MathF.Sqrt(dx * dx + dy * dy);
            t.SetPixel(x, y, d > 15 ? new Color32(0, 0, 0, 0) : d > 12 ? new Color32(200, 140, 20) : new Color32(255, 205, 40));
        }
        t.Apply();
        return t;
    }

    /// <summary>Baselines: a camera over a solid colour, or over the sky only.</summary>
    static void BuildEmpty(Runtime rt, bool withSky)
    {
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.clearFlags = withSky ? CameraClearFlags.Skybox : CameraClearFlags.SolidColor;
        if (withSky) rt.RenderSettings.skybox = new SkyMaterial { sunDirection = new Vector3(0.2f, 0.3f, 1) };
    }

    /// <summary>A red cube at +x before a camera looking along +z, on black: it must show on the right half.</summary>
    static void BuildMirror(Runtime rt)
    {
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Color.black;
        // The cube spans x from 2 to 4, wholly on one side of the view axis, so a flipped image
        // shows at once. It is unlit because this scene has no light.
        Prim(PrimitiveType.Cube, "RightCube", new Vector3(3, 0, 10), Vector3.One * 2, new Material(Color.red, "red") { unlit = true });
    }

    /// <summary>
    /// Several cameras: the world with a sky, an orthographic camera that clears depth only and draws a
    /// 3-D button of its own layer over it, and a rear view in a corner viewport on a solid colour. On its
    /// third frame it asks for a screen capture (to the temporary folder).
    /// </summary>
    static void BuildCameras(Runtime rt)
    {
        // Used as a bit number in the culling masks: 1 << 5 selects this layer alone, and its
        // complement selects the rest.
        const int UiLayer = 5;
        rt.RenderSettings.skybox = new SkyMaterial();
        var sun = new GameObject("Sun");
        sun.transform.rotation = Euler.FromEuler(45, 30, 0);
        sun.AddComponent<Light>().intensity = 0.7f;

        var main = new GameObject("Main Camera") { tag = "MainCamera" };
        main.transform.position = new Vector3(0, 3, -10);
        main.transform.rotation = Euler.FromEuler(10, 0, 0);
        var mc = main.AddComponent<Camera>();
        // Without this exclusion the main camera would also draw the button and its label as
        // objects in the world.
        mc.cullingMask = ~(1 << UiLayer);
        main.AddComponent<RenderTestCapture>();

        var ui = new GameObject("UICamera");
        ui.transform.position = new Vector3(0, 0, -50);
        var uc = ui.AddComponent<Camera>();
        uc.orthographic = true; uc.orthographicSize = 5; uc.depth = 1;
        // Keeping the colour leaves the world picture in place, while clearing depth stops nearer
        // world geometry from hiding the button.
        uc.clearFlags = CameraClearFlags.Depth; uc.cullingMask = 1 << UiLayer;

        var rear = new GameObject("RearCamera");
        rear.transform.position = new Vector3(0, 3, 10);
        // Turned by 180 degrees at z = 10, this camera looks back towards the main one, so the red
        // cube at +x appears on the left of its view.
        rear.transform.rotation = Euler.FromEuler(10, 180, 0);
        var rc = rear.AddComponent<Camera>();
        rc.depth = 2; rc.clearFlags = CameraClearFlags.SolidColor; rc.backgroundColor = Color.Rgb(40, 40, 60);
        // The viewport runs from 0.7 to 0.95 of the width and from 0.05 to 0.3 of the height,
        // leaving a margin of 0.05 at the nearer edges.
        rc.rect = new ViewportRect(0.7f, 0.05f, 0.25f, 0.25f); rc.cullingMask = ~(1 << UiLayer);

        Prim(PrimitiveType.Plane, "Ground", Vector3.Zero, new Vector3(4, 1, 4), new Material(Color.Rgb(90, 160, 80)));
        Prim(PrimitiveType.Cube, "Right", new Vector3(3, 1, 0), Vector3.One * 2, new Material(Color.red));
        Prim(PrimitiveType.Sphere, "Left", new Vector3(-3, 1, 0), Vector3.One * 2, new Material(Color.blue));
        Prim(PrimitiveType.Cylinder, "Behind", new Vector3(0, 1, 16), new Vector3(2, 1, 2), new Material(Color.yellow));
        var button = Prim(PrimitiveType.Cube, "NitrousButton", new Vector3(-7, -3.5f, 0), new Vector3(2.5f, 1.5f, 0.5f),
            new Material(Color.Rgb(255, 140, 0)) { unlit = true });
        button.layer = UiLayer;
        var label = new GameObject("Label");
        // The button's front face is at z = -0.25, so at -0.4 the text stands 0.15 nearer the UI
        // camera and is not buried in the cube.
        label.transform.position = new Vector3(-7, -3.5f, -0.4f);
        // The label is not a child of the button, so it needs the layer set on its own account.
        label.layer = UiLayer;
        var tm = label.AddComponent<TextMesh>();
        tm.text = "NITRO"; tm.characterSize = 0.5f; tm.color = Color.white;
    }

    static void Build(Runtime rt, int density)
    {
        var rs = rt.RenderSettings;
        var sky = new SkyMaterial
        {
            top = Color.Rgb(60, 120, 215), horizon = Color.Rgb(205, 228, 248), ground = Color.Rgb(120, 140, 110),
            sunDirection = Vector3.Normalize(new Vector3(-0.5f, 0.45f, 1f)),
        };
        rs.skybox = sky;
        rs.fog = true;
        // Sharing the sky's horizon colour lets distant objects melt into the background instead
        // of ending as silhouettes.
        rs.fogColor = sky.horizon;
        rs.fogStartDistance = 140;
        // Must stay below 580, the distance ahead at which the road ends and recycled objects
        // reappear, so that both happen in full fog.
        rs.fogEndDistance = 460;
        rs.ambientLight = new Color(0.42f, 0.44f, 0.5f);

        var sun = new GameObject("Directional Light");
        sun.transform.rotation = Euler.FromEuler(50, -30, 0);
        var light = sun.AddComponent<Light>();
        light.intensity = 0.75f;
        light.color = Color.Rgb(255, 246, 230);

        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        camGo.transform.position = new Vector3(0, 7, -14);
        camGo.transform.rotation = Euler.FromEuler(14, 0, 0);
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 60;
        cam.farClipPlane = 1000;
        camGo.AddComponent<RenderTestRide>();

        // 30 repeats over 600 units make one repeat 20 units long; RenderTestScroll divides by
        // that 20, so change both together.
        var asphalt = new Material(Color.white, "road") { mainTexture = RoadTexture(), mainTextureScale = new Vector2(1, 30) };
        var grass = new Material(Color.Rgb(96, 168, 72), "grass");
        var kerb = new Material(Color.Rgb(220, 60, 50), "kerb");
        var kerbW = new Material(Color.Rgb(240, 240, 240), "kerbWhite");
        var trunk = new Material(Color.Rgb(110, 75, 45), "trunk");
        var leaves = new Material(Color.Rgb(50, 130, 60), "leaves");
        var rock = new Material(Color.Rgb(130, 128, 125), "rock");
        var glass = new Material(Color.Rgb(30, 40, 55), "glass");
        var tyre = new Material(Color.Rgb(25, 25, 28), "tyre");
        var tail = new Material(Color.Rgb(200, 20, 20), "tail") { emission = Color.Rgb(120, 0, 0) };
        var ghost = new Material(new Color(0.3f, 0.7f, 1f, 0.45f), "ghost") { transparent = true };
        Color[] paints = { Color.Rgb(230, 60, 40), Color.Rgb(40, 110, 230), Color.Rgb(250, 200, 40), Color.Rgb(240, 240, 240), Color.Rgb(60, 170, 90), Color.Rgb(150, 60, 180) };

        var road = Prim(PrimitiveType.Plane, "Road", new Vector3(0, 0, 280), new Vector3(1.6f, 1, 60), asphalt);
        // The scroller must hold the same material that the road is drawn with, since it animates
        // that material's texture offset.
        road.AddComponent<RenderTestScroll>().material = asphalt;
        Prim(PrimitiveType.Plane, "VergeL", new Vector3(-58, -0.02f, 280), new Vector3(10, 1, 60), grass);
        Prim(PrimitiveType.Plane, "VergeR", new Vector3(58, -0.02f, 280), new Vector3(10, 1, 60), grass);

        // A fixed seed gives the same layout on each run, so measurements can be compared. Calls
        // are consumed in order: adding one in the traffic loop shifts the trees as well.
        var rnd = new System.Random(7);
        // Objects are spread over exactly the distance a recycle adds, so the spacing carries on
        // across the seam.
        const float Length = RenderTestRide.Span;
        // Kerb blocks along both edges.
        for (int i = 0; i < 60 * density; i++)
        {
            // Density 1 puts the 4-unit blocks 10 apart, density 2 puts them 5 apart. The count is
            // even, so the red and white alternation also holds where the last block meets the
            // first again.
            float z = i * Length / (60 * density);
            var m = i % 2 == 0 ? kerb : kerbW;
            Prim(PrimitiveType.Cube, "Kerb", new Vector3(-8.6f, 0.25f, z), new Vector3(0.6f, 0.5f, 4f), m).AddComponent<RenderTestRecycle>();
            Prim(PrimitiveType.Cube, "Kerb", new Vector3(8.6f, 0.25f, z), new Vector3(0.6f, 0.5f, 4f), m).AddComponent<RenderTestRecycle>();
        }
        // Traffic: body, cabin, glass, tail lights and four wheels.
        for (int i = 0; i < 24 * density; i++)
        {
            // x is one of -6, -2, 2 and 6. z starts at 30 and spreads evenly up to the end of the
            // stretch, 23.75 apart at density 1.
            float x = -6f + 4f * rnd.Next(4), z = 30 + i * (Length - 30) / (24 * density);
            var car = new GameObject("Car");
            car.transform.position = new Vector3(x, 0, z);
            // Speeds are 20 to 39, all below the camera's 90, so it overtakes the cars and they
            // get recycled. The component sits on the parent alone, and the parts move with it.
            car.AddComponent<RenderTestRecycle>().speed = 20 + rnd.Next(20);
            var paint = new Material(paints[i % paints.Length], "paint");
            // Cars 0, 5, 10 and so on are long and tall, without cabin or glass: 7 primitives
            // instead of 9. At density 1 that makes 5 × 7 + 19 × 9 = 206.
            bool big = i % 5 == 0;
            float len = big ? 9 : 4.4f, h = big ? 3f : 1.1f;
            // Adding half the height keeps the underside at 0.45 for both sizes.
            Prim(PrimitiveType.Cube, "Body", new Vector3(0, 0.45f + h / 2, 0), new Vector3(2.1f, h, len), paint, car.transform);
            if (!big)
            {
                Prim(PrimitiveType.Cube, "Cabin", new Vector3(0, 1.45f + 0.4f, -0.3f), new Vector3(1.8f, 0.8f, 2.2f), paint, car.transform);
                // Slightly wider than the cabin (1.84 against 1.8) but shorter and lower, so it
                // shows as a band on the sides without sharing a face with the cabin.
                Prim(PrimitiveType.Cube, "Glass", new Vector3(0, 1.85f, -0.3f), new Vector3(1.84f, 0.55f, 2.0f), glass, car.transform);
            }
            Prim(PrimitiveType.Cube, "TailL", new Vector3(-0.7f, 1f, -len / 2), new Vector3(0.4f, 0.2f, 0.05f), tail, car.transform);
            Prim(PrimitiveType.Cube, "TailR", new Vector3(0.7f, 1f, -len / 2), new Vector3(0.4f, 0.2f, 0.05f), tail, car.transform);
            for (int w = 0; w < 4; w++)
            {
                // Even w is left and odd is right; 0 and 1 are at the rear, 2 and 3 at the front.
                // The axles sit at 0.32 of the length from the middle, 1.408 for a small car.
                var wheel = Prim(PrimitiveType.Cylinder, "Wheel", new Vector3(w % 2 == 0 ? -1.05f : 1.05f, 0.45f, (w < 2 ? -1 : 1) * len * 0.32f),
                    new Vector3(0.9f, 0.15f, 0.9f), tyre, car.transform);
                // Lays the cylinder's upright axis along x, the axle direction.
                wheel.transform.localRotation = Euler.FromEuler(0, 0, 90);
            }
        }
        // Scenery: trees (trunk and cone or sphere crown) and rocks.
        for (int i = 0; i < 40 * density; i++)
        {
            float side = i % 2 == 0 ? -1 : 1;
            // Trees stand 14 to 43 units from the centre line, clear of the kerbs at 8.6.
            float x = side * (14 + rnd.Next(30)), z = rnd.Next((int)Length);
            var tree = new GameObject("Tree");
            tree.transform.position = new Vector3(x, 0, z);
            tree.AddComponent<RenderTestRecycle>();
            Prim(PrimitiveType.Cylinder, "Trunk", new Vector3(0, 1.5f, 0), new Vector3(0.6f, 1.5f, 0.6f), trunk, tree.transform);
            if (i % 3 == 0) Prim(PrimitiveType.Sphere, "Crown", new Vector3(0, 4.2f, 0), new Vector3(3.4f, 3.4f, 3.4f), leaves, tree.transform);
            else Prim(PrimitiveType.Cone, "Crown", new Vector3(0, 5f, 0), new Vector3(3.2f, 5f, 3.2f), leaves, tree.transform);
            if (i % 4 == 0)
            {
                // Multiples of 4 are even, so rocks come only with left-hand trees, where side is
                // -1 and the offset becomes +3, towards the road. At the closest that is x = -11,
                // still outside the kerb.
                var r = Prim(PrimitiveType.Sphere, "Rock", new Vector3(-side * 3, 0.4f, 2), new Vector3(2f, 1.2f, 1.6f), rock, tree.transform);
                // The turn grows with i (0, 148, 296 degrees and so on), so the rocks don't all
                // look alike.
                r.transform.localRotation = Euler.FromEuler(10, i * 37, 5);
            }
        }
        // A marker: red cube on the right of the road, near the camera; a see-through sphere over the road.
        Prim(PrimitiveType.Cube, "RightMarker", new Vector3(5.5f, 1, 8), new Vector3(2, 2, 2), new Material(Color.red, "marker"));
        Prim(PrimitiveType.Sphere, "Ghost", new Vector3(-2, 3, 30), new Vector3(4, 4, 4), ghost).AddComponent<RenderTestRecycle>();
        Prim(PrimitiveType.Wedge, "Ramp", new Vector3(2, 0.75f, 60), new Vector3(3, 1.5f, 6), new Material(Color.Rgb(240, 150, 40), "ramp")).AddComponent<RenderTestRecycle>();
        Prim(PrimitiveType.Capsule, "Post", new Vector3(-10.5f, 1f, 40), new Vector3(0.6f, 1f, 0.6f), kerbW).AddComponent<RenderTestRecycle>();

        var label = new GameObject("Label");
        label.transform.position = new Vector3(0, 9, 120);
        var tm = label.AddComponent<TextMesh>();
        tm.text = "LANESPLITTER";
        tm.characterSize = 3f;
        tm.color = Color.Rgb(255, 220, 60);
        label.AddComponent<RenderTestRecycle>();

        BuildHud();
    }

    static void BuildHud()
    {
        var canvasGo = new GameObject("Canvas");
        canvasGo.AddComponent<Canvas>();

        var coinPanel = Widget("CoinPanel", canvasGo.transform, new Vector2(0, 0), new Vector2(0, 0), new Vector2(0, 0), new Vector2(20, 20), new Vector2(230, 64));
        var panel = coinPanel.AddComponent<Image>();
        panel.color = new Color(0, 0, 0, 0.45f);
        panel.cornerRadius = 16;
        var icon = Widget("CoinIcon", coinPanel.transform, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(44, 44));
        icon.AddComponent<Image>().sprite = CoinIcon();
        // Stretched over the panel, with the size as a correction: 230 - 70 leaves 160 pixels.
        // Shifted by 30, the text runs from 65 to 225, starting just right of the icon, which ends
        // at 56.
        var coins = Widget("Coins", coinPanel.transform, new Vector2(0, 0), new Vector2(1, 1), new Vector2(0.5f, 0.5f), new Vector2(30, 0), new Vector2(-70, 0));
        var ct = coins.AddComponent<Text>();
        ct.text = "1250"; ct.fontSize = 40; ct.alignment = TextAnchor.MiddleLeft; ct.color = Color.Rgb(255, 215, 60);

        var dist = Widget("Distance", canvasGo.transform, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 16), new Vector2(400, 80));
        var dt = dist.AddComponent<Text>();
        dt.fontSize = 64; dt.alignment = TextAnchor.UpperCenter;
        // The text is left unset here because the component writes it on its first update.
        dist.AddComponent<RenderTestDistance>().text = dt;

        var hint = Widget("Hint", canvasGo.transform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(520, 60));
        var ht = hint.AddComponent<Text>();
        ht.text = "Tilt with the arrow keys to ride between the lanes of traffic";
        ht.fontSize = 22; ht.alignment = TextAnchor.LowerCenter;

        var bar = Widget("NitroBar", canvasGo.transform, new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-30, -30), new Vector2(220, 26));
        var bg = bar.AddComponent<Image>();
        bg.color = new Color(0, 0, 0, 0.5f); bg.cornerRadius = 8;
        // Stretched like the coin text: the bar's 220 by 26 less 6 each way gives a fill area of
        // 214 by 20, of which fillAmount shows 65 %.
        var fillGo = Widget("Fill", bar.transform, new Vector2(0, 0), new Vector2(1, 1), new Vector2(0, 0.5f), new Vector2(0, 0), new Vector2(-6, -6));
        var fill = fillGo.AddComponent<Image>();
        fill.color = Color.Rgb(80, 200, 255); fill.fillAmount = 0.65f;

        var btn = Widget("PauseButton", canvasGo.transform, new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-20, 20), new Vector2(64, 64));
        var bi = btn.AddComponent<Image>();
        bi.color = Color.Rgb(240, 240, 240); bi.cornerRadius = 14;
        btn.AddComponent<Button>();
        var bt = Widget("Label", btn.transform, new Vector2(0, 0), new Vector2(1, 1), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero).AddComponent<Text>();
        bt.text = "II"; bt.fontSize = 30; bt.color = Color.Rgb(40, 40, 50); bt.outline = false;
    }

    /// <summary>
    /// With equal anchors, size is the widget's own size; with anchors 0 and 1 it is added to the
    /// parent's, so zero fills the parent and a negative value shrinks it. Offsets point inwards by
    /// sign: positive from an anchor at 0, negative from one at 1.
    /// </summary>
    static GameObject Widget(string name, Transform parent, Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 size)
    {
        var go = new GameObject(name, parent);
        var r = go.AddComponent<RectTransform>();
        r.anchorMin = aMin; r.anchorMax = aMax; r.pivot = pivot; r.anchoredPosition = pos; r.sizeDelta = size;
        return go;
    }
}

/// <summary>Asks for a screen capture on the third frame.</summary>
internal sealed class RenderTestCapture : Behaviour
{
    public override void Update()
    {
        // The equality makes it fire on that one frame; a component first updated after frame 3
        // asks for nothing.
        if (Time.frameCount == 3) Application.CaptureScreenshot(Path.Combine(Path.GetTempPath(), "lanesplitter-capture-test.png"));
    }
}

/// <summary>Moves the test camera down the road and steers it a little with the tilt.</summary>
internal sealed class RenderTestRide : Behaviour
{
    /// <summary>
    /// Shared by the layout in Build and by RenderTestRecycle. The road's length and its offset of
    /// 280 are written as separate numbers, so they must be changed along with it.
    /// </summary>
    public const float Span = 600f;
    /// <summary>
    /// Units per second. The distance counter derives its rate from this too.
    /// </summary>
    public const float Speed = 90f;

    public override void Update()
    {
        var p = transform.position;
        p.Z += Speed * Time.deltaTime;
        // A tilt of 0.5 held for one second moves 6 units sideways. The limit of 6 matches the
        // outer traffic lanes and keeps the camera over the road.
        p.X = Math.Clamp(p.X + Input.acceleration.X * 12f * Time.deltaTime, -6, 6);
        transform.position = p;
    }
}

/// <summary>Objects that fall behind the camera go back to the far end of the stretch, like spawned traffic.</summary>
internal sealed class RenderTestRecycle : Behaviour
{
    /// <summary>
    /// Zero, the default, is for scenery that stands still and is only recycled.
    /// </summary>
    public float speed;
    Transform? cam;

    public override void Start() => cam = GameObject.FindWithTag("MainCamera")?.transform;

    public override void Update()
    {
        // Moves along the world's z axis, so an object's own rotation cannot turn it off the road.
        if (speed != 0) transform.Translate(0, 0, speed * Time.deltaTime, Space.World);
        // With no tagged camera, objects still drive but are not recycled.
        if (cam == null) return;
        var p = transform.position;
        // Adding the span, rather than setting a fixed z, preserves the gaps between objects. With
        // the camera at 700, one at 679 moves to 1279, which is 579 ahead and beyond the end of
        // the fog at 460. The 20 units of slack let long objects leave the view first.
        if (p.Z < cam.position.Z - 20) { p.Z += RenderTestRide.Span; transform.position = p; }
    }
}

/// <summary>Keeps the road under the camera and scrolls its texture so the lines run past.</summary>
internal sealed class RenderTestScroll : Behaviour
{
    public Material material = null!;
    Transform? cam;

    public override void Start() => cam = GameObject.FindWithTag("MainCamera")?.transform;

    /// <summary>
    /// Runs after the Update pass, so it sees the camera where this frame's ride has put it; an
    /// older position would make the road trail behind by a frame's travel.
    /// </summary>
    public override void LateUpdate()
    {
        if (cam == null) return;
        var p = transform.position;
        float z = cam.position.Z;
        // The same 280 as at building: the 600-unit plane reaches from 20 behind the camera to 580
        // ahead. Since the plane travels with the camera, only the texture offset makes the
        // surface appear to move; at z = 50 that is 2.5 % 1 = 0.5, half a repeat.
        p.Z = z + 280;
        transform.position = p;
        // One texture repeat covers 20 units (600 long, 30 repeats): offset by the distance ridden.
        material.SetTextureOffset("_MainTex", new Vector2(0, z / 20f % 1f));
    }
}

/// <summary>The distance counter of the test HUD (one string per metre, as the game's counter makes).</summary>
internal sealed class RenderTestDistance : Behaviour
{
    public Text text = null!;
    /// <summary>
    /// No real count is negative, so the first update always writes, starting with "0 m".
    /// </summary>
    int shown = -1;
    public override void Update()
    {
        // A tenth of the ride speed gives 9 metres a second, truncated: 2.5 seconds show "22 m".
        // It follows the clock, not the camera's position.
        int m = (int)(Time.time * RenderTestRide.Speed / 10f);
        // Skips frames where the number stands still, so a string is made about 9 times a second
        // rather than once a frame.
        if (m == shown) return;
        shown = m;
        text.text = m + " m";
    }
}
