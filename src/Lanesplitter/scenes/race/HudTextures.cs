namespace Lanesplitter.Scenes;

using System.Numerics;
using Lanesplitter.Engine;

/// <summary>The symbols drawn on the head-up buttons.</summary>
public enum HudIcon { None, Nitro, Brake, Boost, Pause, Resume, CameraAngle, PlayAgain, Home, Share }

/// <summary>
/// Pictures of the head-up layer, drawn in code once and shared by every scene load. Shapes are signed
/// distances, so every edge is smooth at any size. Buttons come in pairs: released (a raised disc with its
/// drop shadow) and pressed (sunk in, darker, its symbol lower, with a bright ring), so a held button reads
/// as held at a glance.
/// </summary>
public static class HudTextures
{
    static readonly Dictionary<(HudIcon, uint, bool), Texture2D> roundButtons = new();
    static readonly Lazy<Texture2D[]> plate = new(() => new[] { Made(MakePlate(false)), Made(MakePlate(true)) });
    static readonly Lazy<Texture2D> panel = new(() => Made(MakePanel()));
    static readonly Lazy<Texture2D> pill = new(() => Made(MakePill()));
    static readonly Lazy<Texture2D> dial = new(() => Made(MakeDial()));
    static readonly Lazy<Texture2D> streak = new(() => Made(MakeStreak()));
    static readonly Dictionary<HudIcon, Texture2D> icons = new();
    static int made;

    /// <summary>Pictures drawn so far in this process: each is drawn once and kept (the caches are thread-safe).</summary>
    public static int MadeCount => Volatile.Read(ref made);
    static Texture2D Made(Texture2D t) { Interlocked.Increment(ref made); return t; }

    /// <summary>Every picture drawn so far (the window uploads them while the boot scene waits).</summary>
    public static List<Texture2D> Drawn()
    {
        var all = new List<Texture2D>();
        if (plate.IsValueCreated) all.AddRange(plate.Value);
        foreach (var one in new[] { panel, pill, dial, streak }) if (one.IsValueCreated) all.Add(one.Value);
        lock (roundButtons) all.AddRange(roundButtons.Values);
        lock (icons) all.AddRange(icons.Values);
        return all;
    }

    /// <summary>A round button in its base colour: [0] released, [1] pressed. The symbol sits high when a label goes under it.</summary>
    public static Texture2D[] RoundButton(HudIcon icon, Color face, bool roomForLabel = false) =>
        new[] { Round(icon, face, roomForLabel, false), Round(icon, face, roomForLabel, true) };

    /// <summary>A white panel-button plate, tinted by its material: [0] released, [1] pressed.</summary>
    public static Texture2D[] Plate => plate.Value;
    /// <summary>A dark rounded panel with a light border.</summary>
    public static Texture2D Panel => panel.Value;
    /// <summary>A dark rounded pill behind counters, like the coin counter's.</summary>
    public static Texture2D Pill => pill.Value;
    /// <summary>The speedometer face: a 270° scale from the lower left round to the lower right.</summary>
    public static Texture2D Dial => dial.Value;
    /// <summary>A soft vertical light streak for the nitro rush.</summary>
    public static Texture2D Streak => streak.Value;

    /// <summary>A symbol alone, white on transparent (for labels beside plates).</summary>
    public static Texture2D Icon(HudIcon icon)
    {
        lock (icons)
        {
            if (icons.TryGetValue(icon, out var t)) return t;
            const int N = 96;
            t = new Texture2D(N, N, "hud icon " + icon);
            float px = 2f / N;
            for (int y = 0; y < N; y++)
                for (int x = 0; x < N; x++)
                {
                    var p = new Vector2((x + 0.5f) / N * 2 - 1, 1 - (y + 0.5f) / N * 2);
                    float a = Cover(IconDistance(icon, p / 0.8f) * 0.8f, px);
                    t.SetPixel(x, y, Px(1, 1, 1, a));
                }
            t.Apply();
            icons[icon] = Made(t);
            return t;
        }
    }

    static Texture2D Round(HudIcon icon, Color face, bool roomForLabel, bool pressed)
    {
        Color32 k = face;
        var key = (icon, (uint)(k.r << 24 | k.g << 16 | k.b << 8 | k.a) ^ (roomForLabel ? 1u : 0u), pressed);
        lock (roundButtons)
        {
            if (roundButtons.TryGetValue(key, out var t)) return t;
            t = Made(MakeRound(icon, face, roomForLabel, pressed));
            roundButtons[key] = t;
            return t;
        }
    }

    // ------------------------------------------------------------ drawing

    static Color32 Px(float r, float g, float b, float a) => new Color(r, g, b, Math.Clamp(a, 0, 1));

    /// <summary>Coverage of a pixel by a shape at signed distance d (negative inside), for a pixel of size px.</summary>
    static float Cover(float d, float px) => Math.Clamp(0.5f - d / px, 0f, 1f);

    static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    static float Segment(Vector2 p, Vector2 a, Vector2 b, float halfWidth)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t) - halfWidth;
    }

    static float Box(Vector2 p, Vector2 c, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p - c) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
    }

    static float Triangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        // Distance to the edges, negative inside (corners in either winding).
        float d = MathF.Min(Segment(p, a, b, 0), MathF.Min(Segment(p, b, c, 0), Segment(p, c, a, 0)));
        bool inside = Side(p, a, b) == Side(p, b, c) && Side(p, b, c) == Side(p, c, a);
        return inside ? -d : d;
    }

    static bool Side(Vector2 p, Vector2 a, Vector2 b) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X) >= 0;

    /// <summary>A ring arc between two angles (degrees, counter-clockwise from +x), with round ends.</summary>
    static float Arc(Vector2 p, float radius, float halfWidth, float from, float to)
    {
        float ang = MathF.Atan2(p.Y, p.X) * 180f / MathF.PI;
        float span = to - from;
        float rel = ((ang - from) % 360f + 360f) % 360f;
        if (rel <= span) return MathF.Abs(p.Length() - radius) - halfWidth;
        var a = radius * Dir(from);
        var b = radius * Dir(to);
        return MathF.Min(Vector2.Distance(p, a), Vector2.Distance(p, b)) - halfWidth;
    }

    static Vector2 Dir(float degrees) => new(MathF.Cos(degrees * MathF.PI / 180f), MathF.Sin(degrees * MathF.PI / 180f));

    /// <summary>
    /// A triangle arrow head at the end of an arc (radius about a centre, at an angle), pointing on round
    /// the circle: counter-clockwise when <paramref name="turn"/> is 1, clockwise when −1.
    /// </summary>
    static float ArrowHead(Vector2 p, Vector2 centre, float radius, float degrees, float turn)
    {
        var radial = Dir(degrees);
        var along = new Vector2(-radial.Y, radial.X) * turn;
        var at = centre + radial * radius;
        return Triangle(p, at + along * 0.26f, at + radial * 0.24f - along * 0.04f, at - radial * 0.24f - along * 0.04f);
    }

    static float Chevron(Vector2 p, float y, float dir, float halfWidth)
    {
        var tip = new Vector2(0, y + 0.22f * dir);
        return MathF.Min(Segment(p, new Vector2(-0.42f, y - 0.2f * dir), tip, halfWidth), Segment(p, tip, new Vector2(0.42f, y - 0.2f * dir), halfWidth));
    }

    /// <summary>The symbol's signed distance in a box of −1..1 (y up).</summary>
    static float IconDistance(HudIcon icon, Vector2 p)
    {
        const float w = 0.1f;
        switch (icon)
        {
            case HudIcon.Nitro:
                return MathF.Min(Chevron(p, 0.28f, 1, w), Chevron(p, -0.22f, 1, w));
            case HudIcon.Boost:
                return Chevron(p, 0.05f, 1, w * 1.1f);
            case HudIcon.Brake:
                return MathF.Min(Chevron(p, 0.22f, -1, w), Chevron(p, -0.28f, -1, w));
            case HudIcon.Pause:
                return MathF.Min(Box(p, new Vector2(-0.24f, 0), new Vector2(0.13f, 0.48f), 0.05f), Box(p, new Vector2(0.24f, 0), new Vector2(0.13f, 0.48f), 0.05f));
            case HudIcon.Resume:
                return Triangle(p, new Vector2(-0.32f, 0.5f), new Vector2(0.5f, 0f), new Vector2(-0.32f, -0.5f)) - 0.03f;
            case HudIcon.CameraAngle:
            {
                // A view swinging round the rider: a dot under an arc that ends in an arrow.
                var centre = new Vector2(0, -0.3f);
                float rider = Circle(p, centre, 0.17f);
                float arc = Arc(p - centre, 0.62f, 0.08f, 28f, 165f);
                return MathF.Min(rider, MathF.Min(arc, ArrowHead(p, centre, 0.62f, 28f, -1f)));
            }
            case HudIcon.PlayAgain:
            {
                float ring = Arc(p, 0.5f, 0.1f, 80f, 370f);
                return MathF.Min(ring, ArrowHead(p, Vector2.Zero, 0.5f, 80f, 1f));
            }
            case HudIcon.Home:
            {
                float roof = Triangle(p, new Vector2(-0.62f, 0.02f), new Vector2(0f, 0.58f), new Vector2(0.62f, 0.02f));
                float house = Box(p, new Vector2(0, -0.25f), new Vector2(0.4f, 0.3f), 0.03f);
                float door = Box(p, new Vector2(0, -0.36f), new Vector2(0.11f, 0.2f), 0.02f);
                return MathF.Max(MathF.Min(roof, house), -door);
            }
            case HudIcon.Share:
            {
                var a = new Vector2(0.38f, 0.42f); var b = new Vector2(-0.38f, 0f); var c = new Vector2(0.38f, -0.42f);
                float dots = MathF.Min(Circle(p, a, 0.17f), MathF.Min(Circle(p, b, 0.17f), Circle(p, c, 0.17f)));
                return MathF.Min(dots, MathF.Min(Segment(p, a, b, 0.06f), Segment(p, b, c, 0.06f)));
            }
            default:
                return 1e3f;
        }
    }

    /// <summary>How much of a round button's picture its disc spans across (the rest is the drop shadow's room).</summary>
    public const float RoundDiscShare = 0.86f;

    static Texture2D MakeRound(HudIcon icon, Color face, bool roomForLabel, bool pressed)
    {
        const int N = 192;
        var t = new Texture2D(N, N, $"hud button {icon}{(pressed ? " pressed" : "")}");
        float px = 2f / N;
        // Released: raised, lit from above, casting a shadow. Pressed: sunk 4 px, darker, lit from below, ringed.
        float sink = pressed ? 0.045f : 0f;
        var disc = new Vector2(0, -sink);
        const float R = RoundDiscShare;
        var iconCentre = new Vector2(0, (roomForLabel ? 0.2f : 0f) - sink);
        float iconScale = roomForLabel ? 0.42f : 0.5f;
        var ring = pressed ? new Color(1f, 0.93f, 0.55f) : face;
        bool dark = face.r * 0.3f + face.g * 0.59f + face.b * 0.11f < 0.25f;
        for (int y = 0; y < N; y++)
            for (int x = 0; x < N; x++)
            {
                var p = new Vector2((x + 0.5f) / N * 2 - 1, 1 - (y + 0.5f) / N * 2);
                // Shadow under a raised button.
                float shadow = pressed ? 0 : Cover(Circle(p, new Vector2(0, -0.06f), R + 0.02f), px * 6) * 0.45f;
                var col = new Color(0, 0, 0, shadow);

                float dOuter = Circle(p, disc, R);
                float aOuter = Cover(dOuter, px);
                if (aOuter > 0)
                {
                    // Dark faces light up when pressed, coloured ones sink darker.
                    float pressedShade = dark ? 1.9f : 0.62f;
                    float shade = pressed ? pressedShade + 0.12f * (-(p.Y - disc.Y) / R) : 0.92f + 0.2f * ((p.Y - disc.Y) / R);
                    var body = new Color(face.r * shade, face.g * shade, face.b * shade, face.a);
                    // Rim: a darker band just inside the edge (a light one on a dark face, so it still shows
                    // against a night city); a bright ring around a pressed one.
                    float rim = Cover(dOuter + (dark && !pressed ? 0.045f : 0.07f), px);
                    var rimCol = pressed ? ring
                        : dark ? new Color(0.72f, 0.76f, 0.84f, face.a)
                        : new Color(face.r * 0.6f, face.g * 0.6f, face.b * 0.6f, face.a);
                    body = Color.Lerp(body, rimCol, 1f - rim);
                    // A soft highlight across the top of a raised one.
                    if (!pressed)
                    {
                        float hl = Cover(Circle(p, disc + new Vector2(0, 0.5f), 0.55f), px * 10) * Cover(dOuter + 0.1f, px) * 0.18f;
                        body = Color.Lerp(body, new Color(1, 1, 1, body.a), hl);
                    }
                    float symbol = Cover(IconDistance(icon, (p - iconCentre) / iconScale) * iconScale, px);
                    float symbolShadow = Cover(IconDistance(icon, (p - iconCentre + new Vector2(0.02f, 0.03f)) / iconScale) * iconScale, px * 2) * 0.5f;
                    body = Color.Lerp(body, new Color(0, 0, 0, body.a), symbolShadow * (1 - symbol));
                    body = Color.Lerp(body, Color.white, symbol);
                    col = Over(col, body.WithAlpha(body.a * aOuter));
                }
                t.SetPixel(x, y, col);
            }
        t.Apply();
        return t;
    }

    /// <summary>Source-over of two straight-alpha colours.</summary>
    static Color Over(Color dst, Color src)
    {
        float a = src.a + dst.a * (1 - src.a);
        if (a <= 0) return new Color(0, 0, 0, 0);
        float k = dst.a * (1 - src.a);
        return new Color((src.r * src.a + dst.r * k) / a, (src.g * src.a + dst.g * k) / a, (src.b * src.a + dst.b * k) / a, a);
    }

    static Texture2D MakePlate(bool pressed)
    {
        const int W = 256, H = 96;
        var t = new Texture2D(W, H, pressed ? "hud plate pressed" : "hud plate");
        float px = 2f / H;
        float aspect = W / (float)H;
        float sink = pressed ? 0.08f : 0f;
        var half = new Vector2(aspect - 0.06f, 0.8f);
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                var p = new Vector2(((x + 0.5f) / W * 2 - 1) * aspect, 1 - (y + 0.5f) / H * 2);
                var col = new Color(0, 0, 0, 0);
                if (!pressed) col = new Color(0, 0, 0, Cover(Box(p, new Vector2(0, -0.16f), half, 0.5f), px * 4) * 0.5f);
                var c = new Vector2(0, 0.08f - sink);
                float d = Box(p, c, half - new Vector2(0, 0.08f), 0.42f);
                float a = Cover(d, px);
                if (a > 0)
                {
                    float v = (p.Y - c.Y) / half.Y;
                    float shade = pressed ? 0.66f - 0.08f * v : 0.9f + 0.12f * v;
                    float rim = Cover(d + 0.08f, px);
                    shade *= pressed ? 1f : 0.72f + 0.28f * rim;
                    var body = new Color(shade, shade, shade, 1f);
                    if (pressed) body = Color.Lerp(new Color(1f, 0.96f, 0.7f), body, rim);
                    col = Over(col, body.WithAlpha(a));
                }
                t.SetPixel(x, y, col);
            }
        t.Apply();
        return t;
    }

    static Texture2D MakePanel()
    {
        const int W = 256, H = 192;
        var t = new Texture2D(W, H, "hud panel");
        float px = 2f / H;
        float aspect = W / (float)H;
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                var p = new Vector2(((x + 0.5f) / W * 2 - 1) * aspect, 1 - (y + 0.5f) / H * 2);
                float d = Box(p, Vector2.Zero, new Vector2(aspect - 0.03f, 0.97f), 0.16f);
                float a = Cover(d, px);
                float border = Cover(d + 0.025f, px);
                var body = Color.Lerp(new Color(0.85f, 0.88f, 0.95f, 0.95f), new Color(0.07f, 0.08f, 0.11f, 0.96f), border);
                t.SetPixel(x, y, body.WithAlpha(body.a * a));
            }
        t.Apply();
        return t;
    }

    static Texture2D MakePill()
    {
        const int W = 192, H = 64;
        var t = new Texture2D(W, H, "hud pill");
        float px = 2f / H;
        float aspect = W / (float)H;
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                var p = new Vector2(((x + 0.5f) / W * 2 - 1) * aspect, 1 - (y + 0.5f) / H * 2);
                float a = Cover(Box(p, Vector2.Zero, new Vector2(aspect - 0.04f, 0.94f), 0.94f), px);
                t.SetPixel(x, y, Px(0.05f, 0.06f, 0.08f, 0.5f * a));
            }
        t.Apply();
        return t;
    }

    /// <summary>The dial's scale runs from 225° (zero, lower left) clockwise to −45° (full, lower right).</summary>
    static Texture2D MakeDial()
    {
        const int N = 256;
        var t = new Texture2D(N, N, "speedometer dial");
        float px = 2f / N;
        for (int y = 0; y < N; y++)
            for (int x = 0; x < N; x++)
            {
                var p = new Vector2((x + 0.5f) / N * 2 - 1, 1 - (y + 0.5f) / N * 2);
                float r = p.Length();
                float a = Cover(r - 0.97f, px);
                var col = new Color(0.06f, 0.07f, 0.09f, 0.62f);
                // Outer bezel.
                col = Color.Lerp(col, new Color(0.82f, 0.85f, 0.9f, 0.9f), Cover(MathF.Abs(r - 0.93f) - 0.025f, px));
                float ang = MathF.Atan2(p.Y, p.X) * 180f / MathF.PI;
                float along = ((225f - ang) % 360f + 360f) % 360f; // 0 at zero, 270 at full
                if (along <= 270f)
                {
                    float f = along / 270f;
                    // Coloured band: green through yellow to red.
                    var band = f < 0.55f ? Color.Lerp(Color.Rgb(70, 210, 90), Color.Rgb(250, 220, 60), f / 0.55f)
                        : Color.Lerp(Color.Rgb(250, 220, 60), Color.Rgb(240, 60, 40), (f - 0.55f) / 0.45f);
                    col = Color.Lerp(col, band.WithAlpha(0.95f), Cover(MathF.Abs(r - 0.8f) - 0.04f, px));
                    // Ticks: long every 27°, short between.
                    float step = along / 13.5f;
                    float frac = MathF.Abs(step - MathF.Round(step)) * 13.5f * MathF.PI / 180f * r;
                    bool major = ((int)MathF.Round(step)) % 2 == 0;
                    float inner = major ? 0.55f : 0.64f;
                    if (r > inner && r < 0.72f) col = Color.Lerp(col, new Color(1, 1, 1, 0.95f), Cover(frac - (major ? 0.018f : 0.01f), px));
                }
                t.SetPixel(x, y, col.WithAlpha(col.a * a));
            }
        t.Apply();
        return t;
    }

    static Texture2D MakeStreak()
    {
        const int W = 16, H = 128;
        var t = new Texture2D(W, H, "nitro streak");
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                float u = MathF.Abs((x + 0.5f) / W * 2 - 1), v = (y + 0.5f) / H;
                float a = (1 - u * u) * MathF.Sin(v * MathF.PI) * (0.4f + 0.6f * v);
                t.SetPixel(x, y, Px(1, 1, 1, a));
            }
        t.Apply();
        return t;
    }
}
