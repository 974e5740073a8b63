namespace Lanesplitter.Desktop;

using System.Numerics;
using Lanesplitter.Engine;

/// <summary>
/// Where a blended picture has ink. Round buttons, the dial and the pills are drawn as squares whose corners
/// are clear, and on software GL every shaded pixel costs a texture fetch and a blend even where nothing shows:
/// drawn instead as a polygon hugging what can show, those corners are never shaded. Everything here works in
/// texel units of the full-size level, x to the right and y down from the top row.
/// </summary>
internal static class InkShape
{
    /// <summary>Directions of the hugging polygon's sides (a multiple of four, so the box's own sides are among them).</summary>
    public const int Sides = 24;
    /// <summary>Mip levels a trimmed shape can be worked out for; a picture shrunk further is drawn whole.</summary>
    public const int MaxLevel = 3;

    /// <summary>
    /// How far from a texel's centre a filtered sample can still pick up its ink, when levels up to
    /// <paramref name="level"/> are sampled bilinearly: one texel at full size; a texel of level L averages a
    /// block of 2^L texels, and is itself reached from 2^L away.
    /// </summary>
    public static float Reach(int level) => level == 0 ? 1f : 1.5f * (1 << level) - 0.5f;

    /// <summary>
    /// The mip levels a quad's sampling touches, from 0 up to the returned one, for <paramref name="texelsPerPixel"/>
    /// texels of the full-size level across one screen pixel (the larger of its two axes); -1 when beyond
    /// <see cref="MaxLevel"/>. Magnified or 1:1 quads read the full-size level alone; trilinear filtering of
    /// a shrunk one blends the level its detail falls in with the next (with a little room for how the GL
    /// rounds its level of detail).
    /// </summary>
    public static int LevelsUsed(float texelsPerPixel, int levels)
    {
        if (!(texelsPerPixel > 0)) return -1;
        if (texelsPerPixel <= 1f || levels <= 1) return 0;
        int top = (int)MathF.Floor(MathF.Log2(texelsPerPixel) + 0.25f) + 1;
        top = Math.Min(top, levels - 1);
        return top > MaxLevel ? -1 : top;
    }

    /// <summary>
    /// A convex polygon (corners in order) outside which every bilinear sample of levels 0..<paramref name="level"/>
    /// of the picture is wholly transparent; null when it would not be smaller than the whole picture
    /// or the picture has no ink at all (then it needs no trimming, or no drawing, which is the caller's choice).
    /// With <paramref name="repeat"/> wrapping, ink near one edge also reaches over the opposite one.
    /// </summary>
    public static Vector2[]? Outer(ReadOnlySpan<Color32> pixels, int w, int h, bool repeat, int level)
    {
        float reach = Reach(level);
        // Each row's ink as one span (first and last inked texel): the polygon only needs its extremes.
        var spans = new List<(float y, float x0, float x1)>();
        for (int y = 0; y < h; y++)
        {
            int row = y * w, first = -1, last = -1;
            for (int x = 0; x < w; x++)
                if (pixels[row + x].a != 0) { if (first < 0) first = x; last = x; }
            if (first >= 0) spans.Add((y + 0.5f, first + 0.5f, last + 0.5f));
        }
        if (spans.Count == 0) return null;
        if (repeat)
        {
            // Rows near the top also show past the bottom edge and the other way round, then the same across.
            int n = spans.Count;
            for (int i = 0; i < n; i++)
            {
                var s = spans[i];
                if (s.y < reach) spans.Add((s.y + h, s.x0, s.x1));
                if (s.y > h - reach) spans.Add((s.y - h, s.x0, s.x1));
            }
            n = spans.Count;
            for (int i = 0; i < n; i++)
            {
                var s = spans[i];
                if (s.x0 < reach) spans.Add((s.y, s.x0 + w, MathF.Min(s.x1, reach) + w));
                if (s.x1 > w - reach) spans.Add((s.y, MathF.Max(s.x0, w - reach) - w, s.x1 - w));
            }
        }
        // Clip the picture's box by the support line of the (widened) ink in each direction.
        var poly = new List<Vector2> { new(0, 0), new(w, 0), new(w, h), new(0, h) };
        for (int i = 0; i < Sides; i++)
        {
            float ang = MathF.Tau * i / Sides;
            var d = new Vector2(MathF.Cos(ang), MathF.Sin(ang));
            float widen = reach * (MathF.Abs(d.X) + MathF.Abs(d.Y));
            float support = float.NegativeInfinity;
            foreach (var s in spans)
                support = MathF.Max(support, MathF.Max(Vector2.Dot(new Vector2(s.x0, s.y), d), Vector2.Dot(new Vector2(s.x1, s.y), d)));
            poly = Clip(poly, d, support + widen);
            if (poly.Count < 3) return null;
        }
        return Area(poly) < w * h - 0.5f ? poly.ToArray() : null;
    }

    /// <summary>The part of a convex polygon where dot(p, n) ≤ limit.</summary>
    static List<Vector2> Clip(List<Vector2> poly, Vector2 n, float limit)
    {
        var result = new List<Vector2>(poly.Count + 1);
        for (int i = 0; i < poly.Count; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % poly.Count];
            float da = Vector2.Dot(a, n) - limit, db = Vector2.Dot(b, n) - limit;
            if (da <= 0) result.Add(a);
            if ((da < 0 && db > 0) || (da > 0 && db < 0)) result.Add(a + (b - a) * (da / (da - db)));
        }
        return result;
    }

    public static float Area(IReadOnlyList<Vector2> poly)
    {
        float twice = 0;
        for (int i = 0; i < poly.Count; i++)
        {
            var a = poly[i]; var b = poly[(i + 1) % poly.Count];
            twice += a.X * b.Y - b.X * a.Y;
        }
        return MathF.Abs(twice) * 0.5f;
    }

    /// <summary>
    /// The polygon as geometry standing in for the engine's unit quad (1×1 in x–y facing −z, the picture's
    /// bottom left at (−0.5, −0.5)): a fan of triangles wound as the quad's own.
    /// </summary>
    public static Geometry QuadGeometry(IReadOnlyList<Vector2> poly, int w, int h)
    {
        int tris = poly.Count - 2;
        var g = new Geometry { pos = new Vector3[tris * 3], uv = new Vector2[tris * 3], corners = tris * 3 };
        Vector3 P(Vector2 t) => new(t.X / w - 0.5f, 0.5f - t.Y / h, 0);
        Vector2 U(Vector2 t) => new(t.X / w, 1f - t.Y / h);
        for (int i = 0; i < tris; i++)
        {
            Vector2 a = poly[0], b = poly[i + 1], c = poly[i + 2];
            var pa = P(a); var pb = P(b); var pc = P(c);
            // The quad's front faces have their corners clockwise seen from −z (a negative z cross product).
            if (Vector3.Cross(pb - pa, pc - pa).Z > 0) { (b, c) = (c, b); (pb, pc) = (pc, pb); }
            int o = i * 3;
            g.pos[o] = pa; g.pos[o + 1] = pb; g.pos[o + 2] = pc;
            g.uv[o] = U(a); g.uv[o + 1] = U(b); g.uv[o + 2] = U(c);
        }
        return g;
    }
}

/// <summary>
/// Trimmed stand-ins for blended full-picture quads, worked out once per picture, version and mip level reach
/// (a few dozen pictures in a race; each costs one scan of its pixels).
/// </summary>
internal sealed class InkShapeCache
{
    sealed class Entry
    {
        public int version = -1;
        public readonly Geometry?[] byLevel = new Geometry?[InkShape.MaxLevel + 1];
        public readonly bool[] known = new bool[InkShape.MaxLevel + 1];
        public WeakReference<Texture2D> source = null!;
    }

    readonly Dictionary<int, Entry> entries = new();
    readonly List<int> stale = new();

    /// <summary>The trimmed quad for <paramref name="t"/> sampled at levels 0..<paramref name="level"/>, or null to draw the whole quad.</summary>
    public Geometry? Get(Texture2D t, int level)
    {
        if ((uint)level > InkShape.MaxLevel) return null;
        if (!entries.TryGetValue(t.id, out var e))
            entries[t.id] = e = new Entry { source = new WeakReference<Texture2D>(t) };
        if (e.version != t.version)
        {
            Array.Clear(e.byLevel); Array.Clear(e.known);
            e.version = t.version;
        }
        if (!e.known[level])
        {
            var poly = InkShape.Outer(t.pixels, t.width, t.height, t.wrapMode == TextureWrapMode.Repeat, level);
            e.byLevel[level] = poly == null ? null : InkShape.QuadGeometry(poly, t.width, t.height);
            e.known[level] = true;
        }
        return e.byLevel[level];
    }

    /// <summary>Forgets pictures nobody holds any more.</summary>
    public void Sweep()
    {
        stale.Clear();
        foreach (var kv in entries)
            if (!kv.Value.source.TryGetTarget(out _)) stale.Add(kv.Key);
        foreach (var id in stale) entries.Remove(id);
    }
}
