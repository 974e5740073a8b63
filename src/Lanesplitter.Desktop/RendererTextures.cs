/*
 * Maps engine texture ids to GPU textures for drawing code. Get is the way in: a miss goes through
 * Upload, a changed version through Update, and both end in Configure. Get stamps the entry with
 * the caller's frame number and Sweep measures idleness against it, so both need the same frame
 * counter. The methods that load, change or unload textures need a live GL context, Dispose
 * included.
 */
namespace Lanesplitter.Desktop;

using Raylib_cs;
using EngineTexture = Lanesplitter.Engine.Texture2D;

/// <summary>
/// GL copies of the engine's textures, uploaded on first use and again only when their version changes;
/// textures nobody has drawn for a while are let go (their scene is gone).
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    sealed class Entry
    {
        public Texture2D gpu;
        public int version;
        public int lastUsedFrame;
        public EngineTexture source = null!;
    }

    readonly Dictionary<int, Entry> entries = new();
    readonly List<int> stale = new();

    public Texture2D Get(EngineTexture t, int frame)
    {
        if (entries.TryGetValue(t.id, out var e))
        {
            // Filter and wrap modes are reapplied only along with the pixels, so changing them
            // without a new version leaves an existing copy as it was.
            if (e.version != t.version) Update(e, t);
            e.lastUsedFrame = frame;
            return e.gpu;
        }
        e = new Entry { source = t, lastUsedFrame = frame };
        Upload(e, t);
        entries[t.id] = e;
        return e.gpu;
    }

    static void Upload(Entry e, EngineTexture t)
    {
        uint id;
        fixed (Lanesplitter.Engine.Color32* p = t.pixels)
            id = Rlgl.LoadTexture(p, t.width, t.height, PixelFormat.UncompressedR8G8B8A8, 1);
        e.gpu = new Texture2D { Id = id, Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        e.version = t.version;
        Configure(ref e.gpu, t);
    }

    static void Update(Entry e, EngineTexture t)
    {
        // Overwrites the full-size level in place at the size first uploaded; the GL id stays the
        // same.
        fixed (Lanesplitter.Engine.Color32* p = t.pixels) Raylib.UpdateTexture(e.gpu, p);
        e.version = t.version;
        Configure(ref e.gpu, t);
    }

    static void Configure(ref Texture2D gpu, EngineTexture t)
    {
        bool point = t.filterMode == Lanesplitter.Engine.FilterMode.Point;
        // Runs before the filter is chosen because it writes the new level count into gpu.Mipmaps,
        // which decides between trilinear and bilinear.
        if (t.mipmaps && !point) Raylib.GenTextureMipmaps(ref gpu);
        Raylib.SetTextureFilter(gpu, point ? TextureFilter.Point : gpu.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(gpu, t.wrapMode == Lanesplitter.Engine.TextureWrapMode.Clamp ? TextureWrap.Clamp : TextureWrap.Repeat);
    }

    public void Sweep(int frame, int maxIdleFrames)
    {
        stale.Clear();
        // With a limit of 600, a texture last used in frame 100 survives frame 700 and goes in
        // 701.
        foreach (var kv in entries)
            if (frame - kv.Value.lastUsedFrame > maxIdleFrames) stale.Add(kv.Key);
        foreach (var id in stale)
        {
            Raylib.UnloadTexture(entries[id].gpu);
            entries.Remove(id);
        }
    }

    public int Count => entries.Count;

    public void Dispose()
    {
        foreach (var e in entries.Values) Raylib.UnloadTexture(e.gpu);
        entries.Clear();
    }
}
