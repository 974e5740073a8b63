namespace Lanesplitter.Desktop;

using System.Numerics;
using Raylib_cs;
using Lanesplitter.Engine;
using Material = Lanesplitter.Engine.Material;

/// <summary>
/// Shelf packing of rectangles into a fixed square, left to right in rows; nothing is ever freed, the whole
/// square is emptied at once instead.
/// </summary>
internal sealed class ShelfPacker
{
    public readonly int width, height;
    int x, y, shelf;

    public ShelfPacker(int width, int height) { this.width = width; this.height = height; }

    public void Reset() { x = y = shelf = 0; }

    /// <summary>Room for a w×h rectangle; false when it does not fit in what is left.</summary>
    public bool TryPlace(int w, int h, out int px, out int py)
    {
        px = py = 0;
        if (w > width || h > height) return false;
        if (x + w > width) { x = 0; y += shelf; shelf = 0; }
        if (y + h > height) return false;
        px = x; py = y;
        x += w;
        shelf = Math.Max(shelf, h);
        return true;
    }
}

/// <summary>What a head-up picture looks like this frame: it is kept only while all of it stays the same.</summary>
internal struct HeadUpKey : IEquatable<HeadUpKey>
{
    public Matrix4x4 world;
    public uint texture, color;
    public int version, viewW, viewH;
    public ShaderKind program;
    public float size;
    public TextAnchor anchor;
    public Geometry? shape;

    public bool Equals(HeadUpKey o) => world == o.world && texture == o.texture && color == o.color && version == o.version
        && viewW == o.viewW && viewH == o.viewH && program == o.program && size == o.size && anchor == o.anchor && ReferenceEquals(shape, o.shape);
    public override bool Equals(object? o) => o is HeadUpKey k && Equals(k);
    public override int GetHashCode() => HashCode.Combine(world, texture, color, version);
}

/// <summary>One head-up picture's record: how long it has looked the same, and its stand-in once kept.</summary>
internal sealed class HeadUpSlot
{
    public HeadUpKey key;
    public char[] text = Array.Empty<char>();
    public int textLength = -1;
    public int stable, lastSeen = int.MinValue;
    public int settle = HeadUpSlots.SettleFrames;
    /// <summary>Drawn into the layer with the present key; <see cref="composite"/> then stands in for it.</summary>
    public bool kept;
    /// <summary>Never kept: larger than the layer.</summary>
    public bool tooLarge;
    public Vertex[] composite = Array.Empty<Vertex>();
    public int compositeCount;

    /// <summary>Settled long enough to be drawn into the layer.</summary>
    public bool Settled => !kept && !tooLarge && stable >= settle;
}

/// <summary>
/// Which head-up pictures have stayed the same long enough to be kept. A picture must look the same in
/// consecutive frames; one that changes while kept drops out at once and must then wait twice as long.
/// </summary>
internal sealed class HeadUpSlots
{
    /// <summary>Frames a picture must stay the same before it is kept.</summary>
    public const int SettleFrames = 3;
    public const int SettleMax = 480;

    readonly Dictionary<object, HeadUpSlot> slots = new(ReferenceEqualityComparer.Instance);
    readonly List<object> stale = new();

    public IEnumerable<HeadUpSlot> All => slots.Values;

    /// <summary>The record of <paramref name="owner"/>'s picture, seen in <paramref name="frame"/> as <paramref name="key"/> (and, for a caption, <paramref name="text"/>).</summary>
    public HeadUpSlot Track(object owner, in HeadUpKey key, ReadOnlySpan<char> text, int frame, bool isText)
    {
        if (!slots.TryGetValue(owner, out var s)) slots[owner] = s = new HeadUpSlot();
        bool same = s.lastSeen == frame - 1 && s.key.Equals(key) && (!isText || text.SequenceEqual(s.text.AsSpan(0, Math.Max(0, s.textLength))));
        s.lastSeen = frame;
        if (same) { s.stable++; return s; }
        if (s.kept) s.settle = Math.Min(SettleMax, s.settle * 2);
        s.kept = false;
        s.stable = 0;
        s.key = key;
        s.textLength = -1;
        if (isText)
        {
            if (s.text.Length < text.Length) s.text = new char[Math.Max(8, text.Length * 2)];
            text.CopyTo(s.text);
            s.textLength = text.Length;
        }
        return s;
    }

    /// <summary>Nothing is in the layer any more (it was emptied or lost).</summary>
    public void Unkeep()
    {
        foreach (var s in slots.Values) s.kept = false;
    }

    /// <summary>Forgets pictures nobody has drawn for a while.</summary>
    public void Sweep(int frame, int maxIdle)
    {
        stale.Clear();
        foreach (var kv in slots)
            if (frame - kv.Value.lastSeen > maxIdle) stale.Add(kv.Key);
        foreach (var r in stale) slots.Remove(r);
    }
}

/// <summary>
/// The head-up layer's pictures that stay put, kept drawn at their on-screen size. A button face, the dial, a
/// pill or a caption is drawn once, with its own filtering, into a layer texture at the same sub-pixel place it
/// has on screen, premultiplied; from then on each frame copies it over the world texel for pixel, sampled
/// nearest, which costs the software GL a fraction of the filtered fetch. Anything that moves, changes or
/// fades is drawn as before until it has stayed the same for a while; one that keeps changing waits longer
/// each time.
/// </summary>
internal sealed partial class WorldRenderer
{
    /// <summary>Clear texels round each kept picture.</summary>
    const int Pad = 1;

    readonly HeadUpSlots headUp = new();
    // A few dozen pictures at most go into the layer in one frame.
    readonly VertexStream layerStream = new(1024);
    readonly GpuStream layerGpu = new(64 * 1024);
    ShelfPacker? layerPacker;
    uint layerFbo, layerTexture;
    bool layerRefused, layerClear;
    int layerReset = int.MinValue / 2, frameNow;

    /// <summary>Pictures drawn from the kept layer in the last frame, and pictures drawn into it.</summary>
    public int keptDrawn, keptMade;
    /// <summary>Set while the frame is drawn into another target (a still picture): nothing is drawn into the layer then.</summary>
    public bool intoPicture;

    /// <summary>
    /// The layer for a view of this size: half the view's width and a quarter of its height, rounded up to
    /// powers of two (1024×512 for full HD, twice what its head-up pictures take). Not with
    /// multisampling, which the layer has not: edges drawn into it would come out rougher than on screen.
    /// </summary>
    bool LayerReady(int viewW, int viewH)
    {
        if (layerRefused || !Native.BlendModesAvailable || Raylib.IsWindowState(ConfigFlags.Msaa4xHint)) return false;
        int w = Math.Clamp((int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(1, viewW / 2)), 256, 4096);
        int h = Math.Clamp((int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(1, viewH / 4)), 256, 4096);
        if (layerPacker != null && layerPacker.width == w && layerPacker.height == h) return true;
        DropLayer();
        unsafe { layerTexture = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1); }
        layerFbo = layerTexture != 0 ? Rlgl.LoadFramebuffer() : 0;
        if (layerFbo != 0) Rlgl.FramebufferAttach(layerFbo, layerTexture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (layerFbo == 0 || !Rlgl.FramebufferComplete(layerFbo))
        {
            DropLayer();
            layerRefused = true;
            return false;
        }
        var tex = new Raylib_cs.Texture2D { Id = layerTexture, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        // Texel for pixel: nearest is exact.
        Raylib.SetTextureFilter(tex, TextureFilter.Point);
        layerPacker = new ShelfPacker(w, h);
        layerClear = true;
        return true;
    }

    void DropLayer()
    {
        if (layerFbo != 0) Rlgl.UnloadFramebuffer(layerFbo);
        if (layerTexture != 0) Rlgl.UnloadTexture(layerTexture);
        layerFbo = layerTexture = 0;
        layerPacker = null;
        headUp.Unkeep();
    }

    /// <summary>Copies a kept picture's stand-in into the stream (its run already started).</summary>
    void EmitKept(HeadUpSlot s)
    {
        int o = stream.Reserve(s.compositeCount);
        Array.Copy(s.composite, 0, stream.verts, o, s.compositeCount);
        keptDrawn++;
        drawnObjects++;
        drawnTriangles += s.compositeCount / 3;
    }

    /// <summary>
    /// The picture just drawn directly (stream vertices from <paramref name="first"/> on) has settled: give it a
    /// place in the layer, queue it to be drawn there this frame, and make the stand-in later frames draw.
    /// </summary>
    void KeepHeadUp(HeadUpSlot s, in View view, int viewW, int viewH, int first, bool isText, uint texture, ShaderKind program)
    {
        int n = stream.count - first;
        if (n <= 0 || layerPacker == null || intoPicture) return;
        var verts = stream.verts;
        // Window pixels (GL's, y up) of each corner.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = first; i < first + n; i++)
        {
            var p = Pixel(view.viewProj, verts[i], viewW, viewH);
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y); x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        int bx = (int)MathF.Floor(x0) - Pad, by = (int)MathF.Floor(y0) - Pad;
        int w = (int)MathF.Ceiling(x1) + Pad - bx, h = (int)MathF.Ceiling(y1) + Pad - by;
        if (!layerPacker.TryPlace(w, h, out int rx, out int ry))
        {
            // Full of pictures long gone (each race makes its own): start the layer afresh, and what was in it
            // is kept again as it comes by. Full again soon after, the pictures shown do not fit: this one is
            // drawn as before from now on, rather than emptying the layer every few frames.
            if (frameNow - layerReset < 120) { s.tooLarge = true; return; }
            layerReset = frameNow;
            layerPacker.Reset();
            layerClear = true;
            layerStream.Clear();
            headUp.Unkeep();
            if (!layerPacker.TryPlace(w, h, out rx, out ry)) { s.tooLarge = true; return; }
        }
        int ox = rx - bx, oy = ry - by;
        float lw = layerPacker.width, lh = layerPacker.height;

        // Into the layer: the same corners at the same sub-pixel places, moved by whole pixels.
        layerStream.Use(texture, Pass.Layer, program);
        int lo = layerStream.Reserve(n);
        for (int i = 0; i < n; i++)
        {
            var v = verts[first + i];
            var p = Pixel(view.viewProj, v, viewW, viewH);
            v.x = p.X + ox; v.y = p.Y + oy; v.z = 0;
            layerStream.verts[lo + i] = v;
        }

        // The stand-in: a quad's own polygon, or the box round a caption's letters (whose quads may overlap).
        int count = isText ? 6 : n;
        if (s.composite.Length < count) s.composite = new Vertex[Math.Max(6, count)];
        if (isText)
        {
            Matrix4x4.Invert(view.viewProj, out var unproject);
            float z = Clip(view.viewProj, verts[first]).Z;
            Span<Vector2> c = stackalloc Vector2[] { new(x0, y0), new(x1, y0), new(x1, y1), new(x0, y0), new(x1, y1), new(x0, y1) };
            for (int i = 0; i < 6; i++)
            {
                var ndc = new Vector4(c[i].X / viewW * 2 - 1, c[i].Y / viewH * 2 - 1, z, 1);
                var wpos = Vector4.Transform(ndc, unproject);
                s.composite[i] = new Vertex { x = wpos.X / wpos.W, y = wpos.Y / wpos.W, z = wpos.Z / wpos.W, u = (c[i].X + ox) / lw, v = (c[i].Y + oy) / lh, color = 0xFFFFFFFF };
            }
        }
        else
        {
            for (int i = 0; i < n; i++)
            {
                var v = verts[first + i];
                var p = Pixel(view.viewProj, v, viewW, viewH);
                v.u = (p.X + ox) / lw; v.v = (p.Y + oy) / lh; v.color = 0xFFFFFFFF;
                s.composite[i] = v;
            }
        }
        s.compositeCount = count;
        s.kept = true;
        keptMade++;
    }

    static Vector4 Clip(in Matrix4x4 viewProj, in Vertex v) => Vector4.Transform(new Vector4(v.x, v.y, v.z, 1), viewProj);

    static Vector2 Pixel(in Matrix4x4 viewProj, in Vertex v, int viewW, int viewH)
    {
        var c = Clip(viewProj, v);
        return new Vector2((c.X / c.W * 0.5f + 0.5f) * viewW, (c.Y / c.W * 0.5f + 0.5f) * viewH);
    }

    /// <summary>Draws this frame's newly kept pictures into the layer (emptying it first when it was started afresh).</summary>
    void DrawLayer(Runtime rt)
    {
        if (layerPacker == null || intoPicture || (layerStream.count == 0 && !layerClear)) return;
        int w = layerPacker.width, h = layerPacker.height;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(layerFbo);
        Rlgl.Viewport(0, 0, w, h);
        if (layerClear)
        {
            Rlgl.ClearColor(0, 0, 0, 0);
            Native.Clear(true, false);
            layerClear = false;
        }
        if (layerStream.count > 0)
        {
            layerGpu.Upload(layerStream);
            var pixels = new Matrix4x4(2f / w, 0, 0, 0, 0, 2f / h, 0, 0, 0, 0, 1, 0, -1, -1, 0, 1);
            var layerView = new View { viewProj = pixels, forwardGl = Vector3.UnitZ };
            DrawStream(rt, layerGpu, layerView, false, layerStream);
        }
        layerStream.Clear();
        Rlgl.DisableFramebuffer();
    }

}
