namespace Lanesplitter.Scenes;

using Lanesplitter.Engine;

/// <summary>
/// Textures drawn in code, made once and shared by every scene load (their pixels never change).
/// </summary>
public static class ArtTextures
{
    static readonly Lazy<Texture2D> road = new(() => Made(MakeRoad()));
    static readonly Lazy<Texture2D> kerb = new(() => Made(MakeKerb()));
    static readonly Lazy<Texture2D> grain = new(() => Made(MakeGrain()));
    static readonly Lazy<Texture2D> crackedGlass = new(() => Made(MakeCrackedGlass()));
    static readonly Lazy<Texture2D> crackedGlassOverDim = new(() => Made(OverDim(CrackedGlass, BrokenScreenOpacity, PanelDim)));
    static readonly Lazy<Texture2D> coinIcon = new(() => Made(MakeCoinIcon()));
    static readonly Lazy<Texture2D> tiltHint = new(() => Made(MakeTiltHint()));
    static readonly Lazy<Texture2D> viewIcon = new(() => Made(MakeViewIcon()));
    static int made;

    /// <summary>Pictures drawn so far in this process: each is drawn once and kept.</summary>
    public static int MadeCount => Volatile.Read(ref made);
    static Texture2D Made(Texture2D t) { Interlocked.Increment(ref made); return t; }

    /// <summary>Every texture made so far (the window uploads them while the boot scene waits).</summary>
    public static List<Texture2D> Drawn()
    {
        var all = new List<Texture2D>();
        foreach (var one in new[] { road, kerb, grain, crackedGlass, crackedGlassOverDim, coinIcon, tiltHint, viewIcon })
            if (one.IsValueCreated) all.Add(one.Value);
        return all;
    }

    /// <summary>Asphalt across the paved width, one dash cycle long: dashed lane lines, solid edge lines.</summary>
    public static Texture2D Road => road.Value;
    /// <summary>Red and white kerb stripes, one red and one white block long.</summary>
    public static Texture2D Kerb => kerb.Value;
    /// <summary>Soft grey grain to tint ground, verges and rock (multiplied by the material colour).</summary>
    public static Texture2D Grain => grain.Value;
    /// <summary>Cracks radiating from an impact, on a transparent screen.</summary>
    public static Texture2D CrackedGlass => crackedGlass.Value;
    /// <summary>How strongly the broken screen shows, and the dim under the race's panels (the game-end panel's lies under the broken screen).</summary>
    public const float BrokenScreenOpacity = 0.55f, PanelDim = 0.5f;
    /// <summary>
    /// The cracked glass at <see cref="BrokenScreenOpacity"/> over a black dim of <see cref="PanelDim"/>,
    /// as one picture: drawn once, it looks as the two layers drawn one over the other.
    /// </summary>
    public static Texture2D CrackedGlassOverDim => crackedGlassOverDim.Value;
    public static Texture2D CoinIcon => coinIcon.Value;
    /// <summary>A phone tipped to one side between two curved arrows.</summary>
    public static Texture2D TiltHint => tiltHint.Value;
    /// <summary>A camera for the view button.</summary>
    public static Texture2D ViewIcon => viewIcon.Value;

    /// <summary>World units along the road that one copy of the road texture covers.</summary>
    public const float RoadTileLength = 14f;

    /// <summary>A small fixed-seed generator: the art is the same on every run and never draws from the game's random source.</summary>
    internal struct Rng
    {
        uint s;
        public Rng(uint seed) { s = seed | 1u; }
        public uint Next() { s ^= s << 13; s ^= s >> 17; s ^= s << 5; return s; }
        public float Float() => Next() / (float)uint.MaxValue;
        public float Range(float a, float b) => a + (b - a) * Float();
        public int Int(int a, int b) => a + (int)(Next() % (uint)Math.Max(1, b - a));
    }

    static Color32 C(int r, int g, int b, int a = 255) => new((byte)Math.Clamp(r, 0, 255), (byte)Math.Clamp(g, 0, 255), (byte)Math.Clamp(b, 0, 255), (byte)Math.Clamp(a, 0, 255));

    static Texture2D MakeRoad()
    {
        const int W = 256, H = 128;
        var t = new Texture2D(W, H, "road");
        float half = RaceLayout.PavedHalfWidth;
        float unitsPerPx = 2 * half / W;
        var rng = new Rng(7);
        for (int y = 0; y < H; y++)
        {
            float z = (y + 0.5f) / H * RoadTileLength; // along the road
            for (int x = 0; x < W; x++)
            {
                float u = -half + (x + 0.5f) * unitsPerPx; // across, from the left edge of the paving
                float lane = u + RaceLayout.LanesHalfWidth; // 0 at the left edge line
                int n = (int)(rng.Float() * 14) - 7;
                Color32 c = C(62 + n, 64 + n, 68 + n);
                if (lane < 0 || lane > 2 * RaceLayout.LanesHalfWidth) c = C(86 + n, 82 + n, 76 + n); // shoulder
                // Solid edge lines.
                if (MathF.Abs(lane) < 0.15f || MathF.Abs(lane - 2 * RaceLayout.LanesHalfWidth) < 0.15f) c = C(236, 236, 230);
                // Dashed lane lines: 6 units painted, 8 bare.
                for (int k = 1; k < RaceLayout.LaneCount; k++)
                    if (MathF.Abs(lane - k * RaceLayout.LaneWidth) < 0.12f && z < 6f) c = C(228, 228, 222);
                t.SetPixel(x, y, c);
            }
        }
        t.Apply();
        return t;
    }

    static Texture2D MakeKerb()
    {
        var t = new Texture2D(8, 32, "kerb") { filterMode = FilterMode.Point };
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 8; x++)
                t.SetPixel(x, y, y < 16 ? C(200, 40, 36) : C(238, 238, 232));
        t.Apply();
        return t;
    }

    static Texture2D MakeGrain()
    {
        const int N = 64;
        var t = new Texture2D(N, N, "grain");
        var rng = new Rng(11);
        // Value noise at two scales, so large verges do not look like flat paint.
        var coarse = new float[9 * 9];
        for (int i = 0; i < coarse.Length; i++) coarse[i] = rng.Float();
        // The last row and column repeat the first, so the tile joins without a seam.
        for (int i = 0; i < 9; i++) { coarse[i * 9 + 8] = coarse[i * 9]; coarse[8 * 9 + i] = coarse[i]; }
        for (int y = 0; y < N; y++)
            for (int x = 0; x < N; x++)
            {
                float fx = x / (float)N * 8, fy = y / (float)N * 8;
                int ix = (int)fx, iy = (int)fy;
                float sx = fx - ix, sy = fy - iy;
                float a = coarse[iy * 9 + ix], b = coarse[iy * 9 + ix + 1], c = coarse[(iy + 1) * 9 + ix], d = coarse[(iy + 1) * 9 + ix + 1];
                float v = a + (b - a) * sx + (c - a) * sy + (a - b - c + d) * sx * sy;
                int g = (int)(205 + v * 35 + rng.Float() * 18);
                t.SetPixel(x, y, C(g, g, g));
            }
        t.Apply();
        return t;
    }

    /// <summary>
    /// A layer of colour c and alpha A (its texel's alpha times <paramref name="opacity"/>) over black at
    /// <paramref name="dim"/> gives c·A + under·(1 − dim)(1 − A). One layer of alpha 1 − (1 − dim)(1 − A)
    /// and colour c·A / that alpha gives the same.
    /// </summary>
    public static Texture2D OverDim(Texture2D layer, float opacity, float dim)
    {
        var t = new Texture2D(layer.width, layer.height, layer.name + " over dim")
        {
            filterMode = layer.filterMode, wrapMode = layer.wrapMode, mipmaps = layer.mipmaps,
        };
        for (int i = 0; i < layer.pixels.Length; i++)
        {
            var c = layer.pixels[i];
            float a = c.a / 255f * opacity;
            float alpha = 1f - (1f - dim) * (1f - a);
            float k = alpha > 0 ? a / alpha : 0;
            t.pixels[i] = new Color32(Byte(c.r * k), Byte(c.g * k), Byte(c.b * k), Byte(alpha * 255f));
        }
        t.Apply();
        return t;
    }

    static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v), 0, 255);

    static Texture2D MakeCrackedGlass()
    {
        const int W = 640, H = 360;
        var t = new Texture2D(W, H, "cracked glass");
        var rng = new Rng(23);
        float cx = W * 0.58f, cy = H * 0.42f;
        // Rays from the impact that fork as they run out.
        int rays = 17;
        for (int i = 0; i < rays; i++)
        {
            float ang = i * (MathF.PI * 2 / rays) + rng.Range(-0.15f, 0.15f);
            Crack(t, ref rng, cx, cy, ang, rng.Range(220, 480), 2.2f, 2);
        }
        // Rings of short chords around the impact.
        for (int ring = 1; ring <= 3; ring++)
        {
            float r = ring * 34 + rng.Range(-6, 6);
            int segs = 9 + ring * 4;
            float a0 = rng.Range(0, 1);
            for (int s = 0; s < segs; s++)
            {
                float a = a0 + s * MathF.PI * 2 / segs, b = a + MathF.PI * 2 / segs;
                float ra = r + rng.Range(-5, 5), rb = r + rng.Range(-5, 5);
                Line(t, cx + MathF.Cos(a) * ra, cy + MathF.Sin(a) * ra, cx + MathF.Cos(b) * rb, cy + MathF.Sin(b) * rb, 1.4f, 200);
            }
        }
        // A frosted star at the impact.
        for (int y = -18; y <= 18; y++)
            for (int x = -18; x <= 18; x++)
            {
                float d = MathF.Sqrt(x * x + y * y);
                if (d > 18) continue;
                Blend(t, (int)cx + x, (int)cy + y, (int)(190 * (1 - d / 18)));
            }
        t.Apply();
        return t;
    }

    static void Crack(Texture2D t, ref Rng rng, float x, float y, float ang, float len, float width, int forks)
    {
        float walked = 0;
        while (walked < len)
        {
            float step = rng.Range(18, 40);
            float nx = x + MathF.Cos(ang) * step, ny = y + MathF.Sin(ang) * step;
            Line(t, x, y, nx, ny, width, 235);
            x = nx; y = ny; walked += step;
            ang += rng.Range(-0.25f, 0.25f);
            width = MathF.Max(0.8f, width * 0.93f);
            if (forks > 0 && rng.Float() < 0.18f)
            {
                Crack(t, ref rng, x, y, ang + rng.Range(-0.9f, 0.9f), (len - walked) * 0.6f, width * 0.8f, forks - 1);
            }
        }
    }

    static void Line(Texture2D t, float x0, float y0, float x1, float y1, float width, int alpha)
    {
        float dx = x1 - x0, dy = y1 - y0;
        float len = MathF.Max(1, MathF.Sqrt(dx * dx + dy * dy));
        int steps = (int)(len * 2);
        int r = (int)MathF.Ceiling(width);
        for (int i = 0; i <= steps; i++)
        {
            float px = x0 + dx * i / steps, py = y0 + dy * i / steps;
            for (int oy = -r; oy <= r; oy++)
                for (int ox = -r; ox <= r; ox++)
                {
                    float d = MathF.Sqrt(ox * ox + oy * oy);
                    if (d > width) continue;
                    Blend(t, (int)(px + ox), (int)(py + oy), (int)(alpha * (1 - d / (width + 0.5f))));
                }
        }
    }

    /// <summary>Raises a pixel's opacity (white glass edges); keeps the strongest of overlapping strokes.</summary>
    static void Blend(Texture2D t, int x, int y, int alpha)
    {
        if (x < 0 || y < 0 || x >= t.width || y >= t.height) return;
        var old = t.GetPixel(x, y);
        if (alpha <= old.a) return;
        t.SetPixel(x, y, C(245, 250, 255, alpha));
    }

    static Texture2D MakeCoinIcon()
    {
        const int N = 64;
        var t = new Texture2D(N, N, "coin icon");
        float c = (N - 1) / 2f;
        for (int y = 0; y < N; y++)
            for (int x = 0; x < N; x++)
            {
                float dx = x - c, dy = y - c, d = MathF.Sqrt(dx * dx + dy * dy);
                if (d > 31) { t.SetPixel(x, y, C(0, 0, 0, 0)); continue; }
                float shade = 1f - (dx + dy) / 120f; // light from the upper left
                Color32 col;
                if (d > 27) col = C((int)(176 * shade), (int)(112 * shade), 16);          // rim
                else if (d > 24) col = C((int)(255 * shade), (int)(214 * shade), 64);      // bevel
                else col = C((int)(250 * shade), (int)(190 * shade), 30);                  // face
                // A raised star-ish mark: a diamond in the middle.
                if (MathF.Abs(dx) + MathF.Abs(dy) < 11) col = C((int)(255 * shade), (int)(232 * shade), 120);
                float edge = MathF.Min(1f, 31 - d);
                col.a = (byte)(255 * edge);
                t.SetPixel(x, y, col);
            }
        t.Apply();
        return t;
    }

    static Texture2D MakeTiltHint()
    {
        const int W = 256, H = 160;
        var t = new Texture2D(W, H, "tilt hint");
        // A phone tipped 18° in the middle.
        float cx = W / 2f, cy = H / 2f, ang = 18f * MathF.PI / 180f;
        float cos = MathF.Cos(ang), sin = MathF.Sin(ang);
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                float dx = x - cx, dy = y - cy;
                float u = dx * cos + dy * sin, v = -dx * sin + dy * cos;
                float hw = 34, hh = 60;
                if (MathF.Abs(u) < hw && MathF.Abs(v) < hh)
                {
                    bool screen = MathF.Abs(u) < hw - 6 && MathF.Abs(v) < hh - 12;
                    t.SetPixel(x, y, screen ? C(80, 170, 255, 235) : C(250, 250, 250, 255));
                }
            }
        // Curved arrows either side.
        for (int side = -1; side <= 1; side += 2)
        {
            for (float a = -0.7f; a <= 0.7f; a += 0.01f)
            {
                float px = cx + side * (92 + 10 * MathF.Cos(a * 2)), py = cy + a * 60;
                for (int oy = -4; oy <= 4; oy++)
                    for (int ox = -4; ox <= 4; ox++)
                        if (ox * ox + oy * oy <= 16) Put(t, (int)px + ox, (int)py + oy, C(255, 214, 64));
            }
            // Arrow heads at the top, pointing outwards.
            float hx = cx + side * 100, hy = cy - 44;
            for (int k = 0; k < 18; k++)
                for (int j = -k / 2; j <= k / 2; j++)
                    Put(t, (int)(hx + side * (k - 9)), (int)(hy + j), C(255, 214, 64));
        }
        t.Apply();
        return t;
    }

    static Texture2D MakeViewIcon()
    {
        const int N = 64;
        var t = new Texture2D(N, N, "view icon");
        for (int y = 0; y < N; y++)
            for (int x = 0; x < N; x++)
            {
                bool body = x >= 10 && x < 44 && y >= 20 && y < 46;
                bool lens = x >= 44 && x < 56 && MathF.Abs(y - 33) <= (x - 44) * 0.9f + 4;
                bool reel = (x - 20) * (x - 20) + (y - 14) * (y - 14) < 36 || (x - 35) * (x - 35) + (y - 14) * (y - 14) < 36;
                t.SetPixel(x, y, body || lens || reel ? C(255, 255, 255) : C(0, 0, 0, 0));
            }
        t.Apply();
        return t;
    }

    static void Put(Texture2D t, int x, int y, Color32 c)
    {
        if (x >= 0 && y >= 0 && x < t.width && y < t.height) t.SetPixel(x, y, c);
    }
}
