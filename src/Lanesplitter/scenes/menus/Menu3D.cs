namespace Lanesplitter.Menus;

using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.Ride;
using Lanesplitter.Scenes;
using Lanesplitter.Scenes.UI;
using static Lanesplitter.Scenes.SceneKit;

/// <summary>
/// Pieces of the 3-D menus: the menu camera, its showroom, labelled blocks that a ray finds by name,
/// boards behind them and 3-D text. Everything sits near the plane z = 0 in front of the camera.
/// </summary>
public static class Menu3D
{
    /// <summary>Released (0) and pressed (1) faces of a 3-D button: a lit top edge, or a sunk one.</summary>
    public static Texture2D[] ButtonFaces => faces.Value;
    static readonly Lazy<Texture2D[]> faces = new(() => new[] { Face(false), Face(true) });


    static Texture2D Face(bool pressed)
    {
        const int w = 64, h = 32;
        var t = new Texture2D(w, h, pressed ? "button_pressed" : "button_released") { wrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float v = y / (float)(h - 1);
                float shade = pressed ? 0.55f + 0.2f * v : 1.05f - 0.35f * v;
                bool rim = x < 2 || x >= w - 2 || y < 2 || y >= h - 2;
                if (rim) shade *= pressed ? 0.7f : 1.2f;
                byte b = (byte)Math.Clamp(shade * 230, 0, 255);
                t.SetPixel(x, y, new Color32(b, b, b, 255));
            }
        t.Apply();
        return t;
    }

    /// <summary>The menu camera, tagged main so widget clicks find their audio source on it.</summary>
    public static Camera MenuCamera(float halfWidth = 6.8f)
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        go.transform.position = new Vector3(0, 2.4f, -10f);
        go.transform.localEulerAngles = new Vector3(4, 0, 0);
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = 50f;
        cam.nearClipPlane = 0.3f;
        cam.farClipPlane = 400f;
        go.AddComponent<AudioSource>();
        var fit = go.AddComponent<FitMenuWidth>();
        fit.halfWidth = halfWidth;
        fit.distance = 10f;
        // Every menu answers the screenshot key (with the developer keys on).
        new GameObject("ScreenShot").AddComponent<takeScreenShot>();
        return cam;
    }

    /// <summary>A sound controller for the scene's clicks (the race's one is gone with its scene).</summary>
    public static void SoundHub()
    {
        var go = new GameObject("SoundController");
        var hub = go.AddComponent<SoundController>();
        hub.clickSound = SoundClips.Click;
        hub.listner_ = new GameObject("OneShots", go.transform).AddComponent<AudioSource>();
    }

    /// <summary>A labelled block named <paramref name="name"/>; its face is the renderer that shows the press.</summary>
    public static MeshRenderer Button(Transform parent, string name, string caption, Vector3 at, Vector2 size, Color colour, Palette pal, float textSize = 0.42f)
    {
        var go = Group(name, parent, at);
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(size.X, size.Y, 0.4f);
        go.AddComponent<MenuTarget>();
        var face = Prim(go.transform, "Face", PrimitiveType.Cube, Vector3.Zero, new Vector3(size.X, size.Y, 0.3f),
            new Material(colour) { mainTexture = ButtonFaces[0], unlit = true });
        Label(go.transform, "Label", caption, new Vector3(0, 0, -0.2f), textSize, Color.white);
        return face.GetComponent<MeshRenderer>()!;
    }

    /// <summary>A dark board behind a group of buttons; no collider, so rays pass to what is in front.</summary>
    public static GameObject Board(Transform parent, string name, Vector3 at, Vector2 size, Palette pal, float alpha = 0.78f)
        => Prim(parent, name, PrimitiveType.Cube, at, new Vector3(size.X, size.Y, 0.1f), new Material(new Color(0.06f, 0.07f, 0.1f, alpha)) { unlit = true, transparent = alpha < 1 });

    public static TextMesh Label(Transform parent, string name, string text, Vector3 at, float size, Color colour, TextAnchor anchor = TextAnchor.MiddleCenter)
    {
        var go = Group(name, parent, at);
        var t = go.AddComponent<TextMesh>();
        t.text = text;
        t.characterSize = size;
        t.color = colour;
        t.anchor = anchor;
        return t;
    }

    /// <summary>A turntable under a showroom model, turning slowly.</summary>
    public static GameObject Turntable(Transform parent, Vector3 at, Palette pal)
    {
        var table = Group("Turntable", parent, at);
        Prim(table.transform, "Disc", PrimitiveType.Cylinder, new Vector3(0, 0.05f, 0), new Vector3(4.2f, 0.05f, 4.2f), pal.Solid(46, 50, 60));
        Prim(table.transform, "Rim", PrimitiveType.Cylinder, new Vector3(0, 0.02f, 0), new Vector3(4.5f, 0.03f, 4.5f), pal.Solid(Color.Rgb(240, 170, 60), glow: true));
        var spin = Group("Spin", table.transform, new Vector3(0, 0.1f, 0));
        // Three-quarters on at first, so the bike shows its side.
        spin.transform.localEulerAngles = new Vector3(0, 130, 0);
        spin.AddComponent<Turn>().degreesPerSecond = 20f;
        return spin;
    }

    /// <summary>The showroom around the menus: an evening sky, a floor, a road behind with lamps.</summary>
    public static void Showroom(Palette pal, bool night = false)
    {
        RenderSettings.skybox = pal.Named("sky_menu", () => new SkyMaterial
        {
            top = night ? Color.Rgb(14, 18, 40) : Color.Rgb(40, 56, 110),
            horizon = night ? Color.Rgb(60, 50, 90) : Color.Rgb(236, 146, 100),
            ground = Color.Rgb(40, 40, 48),
            sunDirection = Vector3.Normalize(new Vector3(0.4f, 0.1f, 1f)), sunColor = Color.Rgb(255, 196, 140),
        });
        RenderSettings.fog = true;
        RenderSettings.fogColor = night ? Color.Rgb(40, 36, 64) : Color.Rgb(200, 130, 104);
        RenderSettings.fogStartDistance = 40f;
        RenderSettings.fogEndDistance = 180f;
        RenderSettings.ambientLight = new Color(0.5f, 0.48f, 0.55f);

        var sun = new GameObject("Directional Light");
        sun.transform.localEulerAngles = new Vector3(35, -30, 0);
        var light = sun.AddComponent<Light>();
        light.color = Color.Rgb(255, 224, 190);
        light.intensity = 0.85f;

        var floor = Group("Showroom");
        var t = floor.transform;
        Prim(t, "Floor", PrimitiveType.Plane, new Vector3(0, -0.02f, 40), new Vector3(30, 1, 12), new Material(Color.Rgb(54, 58, 66)) { mainTexture = ArtTextures.Grain, mainTextureScale = new Vector2(20, 10) });
        // A road crossing the back of the room, with lamps along it.
        Prim(t, "Road", PrimitiveType.Plane, new Vector3(0, 0, 30), new Vector3(40, 1, 1.6f), new Material(Color.white) { mainTexture = ArtTextures.Road, mainTextureScale = new Vector2(1, 8) }, new Vector3(0, 90, 0));
        for (int i = -4; i <= 4; i++)
        {
            var lamp = Group("Lamp", t, new Vector3(i * 12f, 0, 38));
            Prim(lamp.transform, "Post", PrimitiveType.Cube, new Vector3(0, 3f, 0), new Vector3(0.2f, 6f, 0.2f), pal.Solid(70, 74, 80));
            Prim(lamp.transform, "Light", PrimitiveType.Cube, new Vector3(0, 6.1f, -0.6f), new Vector3(0.6f, 0.16f, 1.2f), pal.Solid(Color.Rgb(255, 226, 160), glow: true));
        }
        // Distant blocks of a skyline.
        for (int i = 0; i < 14; i++)
        {
            float h = 6 + (i * 37 % 11) * 1.6f;
            Prim(t, "Tower", PrimitiveType.Cube, new Vector3(-70 + i * 11, h / 2, 90 + (i % 3) * 8), new Vector3(8, h, 8), pal.Solid(night ? Color.Rgb(30, 30, 50) : Color.Rgb(96, 84, 104)));
        }
    }
}

/// <summary>Widens the menu camera's view on narrow windows so the menu's width always fits.</summary>
public sealed class FitMenuWidth : Behaviour
{
    public float halfWidth = 6.8f, distance = 10f, baseFov = 50f;

    public override void LateUpdate()
    {
        var cam = GetComponent<Camera>();
        var screen = gameObject.runtime.Screen;
        if (cam == null || screen.height <= 0) return;
        float aspect = screen.width / (float)screen.height;
        float needed = 2f * MathF.Atan(halfWidth / (aspect * distance)) * 180f / MathF.PI;
        cam.fieldOfView = Math.Max(baseFov, needed);
    }
}

/// <summary>Turns its object about the vertical axis.</summary>
public sealed class Turn : Behaviour
{
    public float degreesPerSecond = 20f;
    public override void Update() => transform.Rotate(new Vector3(0, degreesPerSecond * Time.deltaTime, 0));
}

/// <summary>
/// Keeps a 3-D label clear of a widget in a corner (the coin balance): on a window too narrow for both, the
/// label moves aside along the screen's width, no further than needed, and back home on a wider one.
/// </summary>
public sealed class KeepClearOf : AspectFit
{
    public RectTransform? widget;
    /// <summary>Room kept between the two, in reference pixels.</summary>
    public float gap = Theme.Gap;
    Vector3 home;
    bool homeKnown;

    protected override bool Refit(float aspect)
    {
        var screen = gameObject.runtime.Screen;
        var cam = Camera.main;
        var label = gameObject.GetComponent<Renderer>();
        if (widget == null || cam == null || label == null) return false;
        if (!homeKnown) { home = transform.localPosition; homeKnown = true; }
        transform.localPosition = home;

        var b = label.bounds;
        var left = cam.WorldToScreenPoint(new Vector3(b.min.X, b.center.Y, b.center.Z));
        var right = cam.WorldToScreenPoint(new Vector3(b.max.X, b.center.Y, b.center.Z));
        var top = cam.WorldToScreenPoint(new Vector3(b.center.X, b.max.Y, b.center.Z));
        var bottom = cam.WorldToScreenPoint(new Vector3(b.center.X, b.min.Y, b.center.Z));
        var (pos, size) = widget.ScreenRect();
        // Only a widget beside the label, in the same band of the screen, is in the way.
        if (MathF.Max(top.Y, bottom.Y) < pos.Y || MathF.Min(top.Y, bottom.Y) > pos.Y + size.Y) return true;
        float px = gap * screen.height / Canvas.ReferenceHeight;
        float over = MathF.Max(left.X, right.X) + px - pos.X;
        float perUnit = (right.X - left.X) / MathF.Max(1e-4f, b.max.X - b.min.X);
        if (over <= 0 || MathF.Abs(perUnit) < 1e-3f) return true;
        transform.position -= new Vector3(over / perUnit, 0, 0);
        return true;
    }
}

