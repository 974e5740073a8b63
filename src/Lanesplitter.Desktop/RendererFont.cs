namespace Lanesplitter.Desktop;

using System.Numerics;
using Raylib_cs;
using Lanesplitter.Engine;
using Texture2D = Raylib_cs.Texture2D;
using RlColor = Raylib_cs.Color;

/// <summary>One laid-out glyph: its box (pixels or world units, y down) and its place in the atlas (0..1).</summary>
internal struct GlyphQuad
{
    public float x0, y0, x1, y1;
    public float u0, v0, u1, v1;
}

/// <summary>
/// The game's text face: DejaVu Sans Condensed Bold, shipped in assets/fonts next to the executable, rasterised
/// once at a large size into a mip-mapped atlas so big numbers stay crisp and small captions smooth. When the
/// file is missing or unreadable, raylib's built-in 10-pixel font stands in, enlarged with the EPX pixel-art
/// rule. Layout is done here (no strings are made), for widget texts and world labels alike.
/// </summary>
internal sealed unsafe class TextFont : IDisposable
{
    public const string FontFile = "DejaVuSansCondensed-Bold.ttf";
    // Rasterising size (the face's line height in atlas pixels): capitals come out 61 pixels tall, so even
    // full-screen distance counters are barely magnified.
    const int RasterSize = 96;
    // Transparent pixels round each glyph in the atlas: four texels of the 1/8 mip level between neighbours, so
    // text down to about 12 pixels high never picks up the next glyph's ink.
    const int Gap = 16;
    const int AtlasWidth = 1024;
    // Where capitals sit in a line of height 1 (the look the layout and the scenes were sized for).
    const float CapHeight = 0.7f, CapTop = 0.15f;
    // Half a mip level sharper (raylib takes the bias in hundredths): the big counters, drawn at about 0.7 of
    // the atlas, then sample the full-size level alone, which is both crisper and cheaper on software GL than
    // blending in the half-size one; small text still blends levels and stays smooth.
    const int MipBias = -50;
    const int MipmapBiasRatio = 0x4000;
    const int BuiltInUpscale = 4;

    public Texture2D texture;
    /// <summary>
    /// The same atlas with each glyph's outline and drop shadow baked in (null id when not made): one pass
    /// draws what took nine. The outline is <see cref="OutlineShare"/> of the line height all round, the
    /// shadow 1.6 times that down and to the right.
    /// </summary>
    public Texture2D outlineTexture;
    public const float OutlineShare = 1f / 14f;
    /// <summary>
    /// The outline's own opacity the bake is made for (the widgets' default). Nine copies at this opacity
    /// cover more than one copy of their union would, so the bake holds their combined coverage; other
    /// opacities (a label fading out) draw the copies.
    /// </summary>
    public const float BakedOutlineAlpha = 0.85f;
    // Outline reach in atlas pixels, and how far outline quads reach beyond the glyph quads.
    float outlineTexels, outlineMargin;
    // Glyph pixels (atlas units) per unit of line height; extra gap between characters, and the margin of
    // transparent atlas a quad may take round its glyph, both in atlas pixels.
    float unit, spacingPx, edgePx;
    // Per codepoint 0..255: atlas rectangle (atlas pixels, before any enlargement), offsets from the line's top
    // left and advance; characters the font lacks use '?'.
    readonly Rectangle[] rects = new Rectangle[256];
    readonly float[] offX = new float[256], offY = new float[256], advance = new float[256];
    float atlasW, atlasH;

    public GlyphQuad[] quads = new GlyphQuad[256];
    int[] lineStart = new int[16], lineEnd = new int[16];
    float[] lineWidth = new float[16];

    /// <summary>True when the shipped font is in use, false for the built-in stand-in.</summary>
    public bool Shipped { get; private set; }

    public static string FontPath => Path.Combine(AppContext.BaseDirectory, "assets", "fonts", FontFile);

    /// <summary>
    /// The shipped face rasterised, packed and baked on the CPU, with its mip levels: everything but the
    /// upload, so it can be made on a worker while the window opens. <see cref="Problem"/> says why the face
    /// can't be used, if so.
    /// </summary>
    internal sealed class Atlas
    {
        public string? Problem;
        public readonly Rectangle[] rects = new Rectangle[256];
        public readonly float[] offX = new float[256], offY = new float[256], advance = new float[256];
        public float unit, spacingPx, edgePx, atlasW, atlasH, outlineTexels, outlineMargin;
        public int width, height, levels;
        public byte[]? plain, outlined;
    }

    /// <summary>Starts making the shipped face's atlas on a worker (see <see cref="Atlas"/>).</summary>
    public static Task<Atlas> StartRasterising() => Task.Run(() => Rasterise(FontPath));

    /// <summary>Uploads the atlas made ahead (or makes it here), or the built-in stand-in when the face can't be used.</summary>
    public void Load(Task<Atlas>? ahead = null)
    {
        Atlas atlas;
        try { atlas = ahead?.GetAwaiter().GetResult() ?? Rasterise(FontPath); }
        catch (Exception e) when (e is not OutOfMemoryException) { atlas = new Atlas { Problem = "could not be rasterised (" + e.Message + ")" }; }
        string? problem = atlas.Problem ?? Apply(atlas);
        // The GL has its copy: the arrays (20 MB with their mip levels) go with the next collection.
        atlas.plain = atlas.outlined = null;
        Shipped = problem == null;
        if (Shipped) return;
        Console.Error.WriteLine($"Font '{FontPath}' {problem}; text uses the built-in font.");
        LoadBuiltIn();
    }

    /// <summary>Takes the atlas's layout and uploads its pictures; returns why it could not, or null.</summary>
    string? Apply(Atlas a)
    {
        Array.Copy(a.rects, rects, 256);
        Array.Copy(a.offX, offX, 256); Array.Copy(a.offY, offY, 256); Array.Copy(a.advance, advance, 256);
        unit = a.unit; spacingPx = a.spacingPx; edgePx = a.edgePx; atlasW = a.atlasW; atlasH = a.atlasH;
        outlineTexels = a.outlineTexels; outlineMargin = a.outlineMargin;
        texture = UploadChain(a.plain!, a.width, a.height, a.levels, MipBias);
        if (texture.Id == 0) return "could not be uploaded";
        if (a.outlined != null) outlineTexture = UploadChain(a.outlined, a.width, a.height, a.levels, MipBias);
        return null;
    }

    /// <summary>Rasterises the printable ASCII range into a fresh atlas (no GL needed).</summary>
    internal static Atlas Rasterise(string path)
    {
        var a = new Atlas();
        a.Problem = Rasterise(path, a);
        return a;
    }

    static string? Rasterise(string path, Atlas a)
    {
        var rects = a.rects; var offX = a.offX; var offY = a.offY; var advance = a.advance;
        byte[] data;
        try
        {
            if (!File.Exists(path)) return "is missing";
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "could not be read (" + e.Message + ")";
        }
        string? damage = CheckFontFile(data);
        if (damage != null) return damage;

        const int First = 32, Count = 95;
        var codepoints = stackalloc int[Count];
        for (int i = 0; i < Count; i++) codepoints[i] = First + i;
        GlyphInfo* glyphs;
        fixed (byte* d = data) glyphs = Raylib.LoadFontData(d, data.Length, RasterSize, codepoints, Count, FontType.Default);
        if (glyphs == null) return "could not be parsed";
        try
        {
            // Shelf packing, tallest first, with the gap round every glyph.
            var order = new int[Count];
            var tallness = new int[Count];
            for (int i = 0; i < Count; i++) { order[i] = i; tallness[i] = -glyphs[i].Image.Height; }
            Array.Sort(tallness, order);
            var placeX = new int[Count];
            var placeY = new int[Count];
            int x = Gap, y = Gap, shelf = 0;
            foreach (int i in order)
            {
                ref var img = ref glyphs[i].Image;
                if (glyphs[i].Value == ' ' || img.Width <= 0 || img.Height <= 0 || img.Data == null) { placeX[i] = -1; continue; }
                if (img.Format != PixelFormat.UncompressedGrayscale) return "gave glyphs in an unexpected pixel format";
                if (img.Width + 2 * Gap > AtlasWidth) return "has a glyph too wide for the atlas";
                if (x + img.Width + Gap > AtlasWidth) { x = Gap; y += shelf + 2 * Gap; shelf = 0; }
                placeX[i] = x; placeY[i] = y;
                x += img.Width + 2 * Gap;
                shelf = Math.Max(shelf, img.Height);
            }
            // Only the rows in use (a power of two left a third empty), to a multiple of 64 so the levels
            // small text samples halve exactly, as they did.
            int h = (y + shelf + Gap + 63) / 64 * 64;

            // White everywhere, coverage in alpha: filtering and mip levels never darken the edges.
            var pixels = new uint[AtlasWidth * h];
            Array.Fill(pixels, 0x00FFFFFFu);
            for (int i = 0; i < Count; i++)
            {
                if (placeX[i] < 0) continue;
                ref var img = ref glyphs[i].Image;
                var src = (byte*)img.Data;
                for (int r = 0; r < img.Height; r++)
                {
                    int row = (placeY[i] + r) * AtlasWidth + placeX[i];
                    for (int c = 0; c < img.Width; c++) pixels[row + c] = 0x00FFFFFFu | ((uint)src[r * img.Width + c] << 24);
                }
            }

            int question = '?' - First, capital = 'H' - First;
            if (placeX[question] < 0 || placeX[capital] < 0) return "lacks basic glyphs";
            float capTop = glyphs[capital].OffsetY, capHeight = glyphs[capital].Image.Height;
            for (int cp = 0; cp < 256; cp++)
            {
                int i = cp >= First && cp < First + Count ? cp - First : question;
                ref var g = ref glyphs[i];
                rects[cp] = placeX[i] < 0 ? default : new Rectangle(placeX[i], placeY[i], g.Image.Width, g.Image.Height);
                offX[cp] = g.OffsetX;
                // Capitals' tops land at CapTop of the line whatever the face's own ascent.
                offY[cp] = g.OffsetY - capTop + CapTop * capHeight / CapHeight;
                advance[cp] = g.AdvanceX;
            }
            a.unit = CapHeight / capHeight;
            a.spacingPx = 0;
            a.edgePx = Gap / 2;
            a.atlasW = AtlasWidth; a.atlasH = h;
            a.width = AtlasWidth; a.height = h; a.levels = MipChain.LevelCount(AtlasWidth, h);
            a.plain = Chain(pixels, AtlasWidth, h);
            // Outline reach: a fourteenth of the line height, in atlas pixels; the shadow is 1.6 times that.
            a.outlineTexels = OutlineShare / a.unit;
            a.outlineMargin = MathF.Ceiling(1.6f * a.outlineTexels + 1.5f);
            if (a.outlineMargin < Gap)
                a.outlined = Chain(BakeOutline(pixels, AtlasWidth, h, placeX, placeY, glyphs, Count, a.outlineTexels, (int)a.outlineMargin), AtlasWidth, h);
            return null;
        }
        finally
        {
            Raylib.UnloadFontData(glyphs, Count);
        }
    }

    /// <summary>
    /// Checks the font's table directory and every table's checksum, so a damaged or truncated file is refused
    /// here: the rasteriser trusts its input and would read past the data. Returns the problem, or null.
    /// </summary>
    internal static string? CheckFontFile(ReadOnlySpan<byte> d)
    {
        if (d.Length < 12) return "is too short to be a font";
        uint version = U32(d, 0);
        if (version is not (0x00010000u or 0x74727565u /* true */ or 0x4F54544Fu /* OTTO */)) return "is not a TrueType or OpenType font";
        int tables = d[4] << 8 | d[5];
        if (tables == 0 || 12 + 16 * tables > d.Length) return "has a damaged table directory";
        int found = 0;
        for (int t = 0; t < tables; t++)
        {
            int e = 12 + 16 * t;
            uint tag = U32(d, e), sum = U32(d, e + 4), offset = U32(d, e + 8), length = U32(d, e + 12);
            if (offset > d.Length || length > d.Length - offset) return "is truncated or damaged";
            uint actual = 0;
            for (uint i = 0; i < length; i += 4)
            {
                uint word = 0;
                for (uint b = 0; b < 4; b++) word = word << 8 | (i + b < length ? d[(int)(offset + i + b)] : 0u);
                // The head table's checksum is taken with its whole-file adjustment field as zero.
                if (tag == 0x68656164u /* head */ && i == 8) word = 0;
                actual += word;
            }
            if (actual != sum) return "is damaged (a table's checksum does not match)";
            found |= tag switch
            {
                0x636D6170u /* cmap */ => 1, 0x68656164u /* head */ => 2, 0x68686561u /* hhea */ => 4,
                0x686D7478u /* hmtx */ => 8, 0x6D617870u /* maxp */ => 16, 0x676C7966u /* glyf */ => 32,
                0x6C6F6361u /* loca */ => 64, 0x43464620u /* CFF  */ => 128, _ => 0,
            };
        }
        bool outlines = (found & 96) == 96 || (found & 128) != 0;
        return (found & 31) == 31 && outlines ? null : "lacks tables a font needs";
    }

    static uint U32(ReadOnlySpan<byte> d, int at) => (uint)(d[at] << 24 | d[at + 1] << 16 | d[at + 2] << 8 | d[at + 3]);

    void LoadBuiltIn()
    {
        var font = Raylib.GetFontDefault();
        int baseSize = Math.Max(1, font.BaseSize);
        for (int cp = 0; cp < 256; cp++)
        {
            int idx = Raylib.GetGlyphIndex(font, cp < 32 ? '?' : cp);
            var r = font.Recs[idx];
            var g = font.Glyphs[idx];
            rects[cp] = r;
            offX[cp] = g.OffsetX; offY[cp] = g.OffsetY;
            advance[cp] = g.AdvanceX == 0 ? r.Width : g.AdvanceX;
        }
        var img = Raylib.LoadImageFromTexture(font.Texture);
        Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
        int w = img.Width, h = img.Height;
        var src = new uint[w * h];
        new Span<uint>(img.Data, w * h).CopyTo(src);
        Raylib.UnloadImage(img);
        var big = src;
        int bw = w, bh = h;
        for (int k = 1; k < BuiltInUpscale; k *= 2) { big = Epx(big, bw, bh); bw *= 2; bh *= 2; }
        fixed (uint* p = big) texture = Upload(p, bw, bh, 0);
        unit = 1f / baseSize;
        spacingPx = 1;
        edgePx = 0;
        atlasW = w; atlasH = h;
    }

    /// <summary>
    /// The atlas's mip chain as two bytes a texel, white and coverage (the GL reads them as white with that
    /// alpha): the ink is all in the alpha, so the other two bytes of RGBA would only double the memory.
    /// </summary>
    static byte[] Chain(uint[] pixels, int w, int h)
    {
        var two = new byte[w * h * 2];
        for (int i = 0; i < pixels.Length; i++) { two[2 * i] = 255; two[2 * i + 1] = (byte)(pixels[i] >> 24); }
        return MipChain.Build(two, w, h, MipChain.LevelCount(w, h), channels: 2);
    }

    static Texture2D Upload(uint* pixels, int w, int h, int mipBiasPercent)
    {
        int levels = MipChain.LevelCount(w, h);
        var plan = new TextureUpload(w, h, levels, TextureFilter.Trilinear, TextureWrap.Clamp);
        var t = new Texture2D { Id = new GlTextureDevice().Load(MipChain.Build(new ReadOnlySpan<byte>(pixels, w * h * 4), w, h, levels), plan) };
        if (t.Id == 0) return t;
        t.Width = w; t.Height = h; t.Mipmaps = levels; t.Format = PixelFormat.UncompressedR8G8B8A8;
        if (mipBiasPercent != 0) Rlgl.TextureParameters(t.Id, MipmapBiasRatio, mipBiasPercent);
        return t;
    }

    /// <summary>Uploads a two-byte (white, coverage) chain from <see cref="Chain"/>.</summary>
    static Texture2D UploadChain(byte[] chain, int w, int h, int levels, int mipBiasPercent)
    {
        uint id;
        fixed (byte* p = chain) id = Rlgl.LoadTexture(p, w, h, PixelFormat.UncompressedGrayAlpha, levels);
        var t = new Texture2D { Id = id, Width = w, Height = h, Mipmaps = levels, Format = PixelFormat.UncompressedGrayAlpha };
        if (t.Id == 0) return t;
        Raylib.SetTextureFilter(t, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(t, TextureWrap.Clamp);
        if (mipBiasPercent != 0) Rlgl.TextureParameters(t.Id, MipmapBiasRatio, mipBiasPercent);
        return t;
    }

    /// <summary>
    /// Each glyph's outline and shadow as one coverage: the glyph moved by r in the eight directions and by
    /// 1.6 r down and to the right, laid over each other as nine blended copies of one colour at
    /// <paramref name="alpha"/> would be (1 − the product of what each leaves uncovered). Shifts are
    /// sampled bilinearly, as the GL would.
    /// </summary>
    internal static uint[] BakeOutline(uint[] atlas, int w, int h, int[] placeX, int[] placeY, GlyphInfo* glyphs, int count, float r, int margin, float alpha = BakedOutlineAlpha)
    {
        var outOf = new uint[atlas.Length];
        Array.Fill(outOf, 0x00FFFFFFu);
        Span<float> dx = stackalloc float[9], dy = stackalloc float[9];
        int n = 0;
        for (int j = -1; j <= 1; j++)
            for (int i = -1; i <= 1; i++)
                if (i != 0 || j != 0) { dx[n] = i * r; dy[n] = j * r; n++; }
        dx[8] = dy[8] = 1.6f * r;
        var ox = dx.ToArray(); var oy = dy.ToArray();
        var rects = new (int x, int y, int w, int h)[count];
        for (int g = 0; g < count; g++) rects[g] = placeX[g] < 0 ? (-1, 0, 0, 0) : (placeX[g], placeY[g], glyphs[g].Image.Width, glyphs[g].Image.Height);
        Parallel.For(0, count, g =>
        {
            var (gx, gy, gw, gh) = rects[g];
            if (gx < 0) return;
            for (int y = Math.Max(0, gy - margin); y < Math.Min(h, gy + gh + margin); y++)
                for (int x = Math.Max(0, gx - margin); x < Math.Min(w, gx + gw + margin); x++)
                {
                    float clear = 1;
                    for (int k = 0; k < 9; k++) clear *= 1 - alpha * Alpha(atlas, w, h, x - ox[k], y - oy[k]);
                    uint a = (uint)MathF.Round((1 - clear) * 255);
                    outOf[y * w + x] = 0x00FFFFFFu | a << 24;
                }
        });
        return outOf;
    }

    /// <summary>Bilinear alpha at a texel position (texel centres at whole numbers).</summary>
    static float Alpha(uint[] atlas, int w, int h, float x, float y)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        float A(int xx, int yy) => xx < 0 || yy < 0 || xx >= w || yy >= h ? 0 : (atlas[yy * w + xx] >> 24) / 255f;
        float top = A(x0, y0) + (A(x0 + 1, y0) - A(x0, y0)) * fx;
        float bottom = A(x0, y0 + 1) + (A(x0 + 1, y0 + 1) - A(x0, y0 + 1)) * fx;
        return top + (bottom - top) * fy;
    }

    /// <summary>
    /// Whether text at this line height (screen pixels) and outline opacity can take the baked outline: its
    /// outline is then a fourteenth of the height, as baked. It is drawn with full tint opacity.
    /// </summary>
    public bool BakedOutlineFits(float px, float alpha) => outlineTexture.Id != 0 && px * OutlineShare >= 1f && MathF.Abs(alpha - BakedOutlineAlpha) < 0.004f;

    /// <summary>Draws laid-out quads' baked outline and shadow at an origin in screen pixels, in one pass.</summary>
    public void DrawOutline2D(int count, Vector2 origin, RlColor tint)
    {
        float tw = outlineTexture.Width, th = outlineTexture.Height, mg = outlineMargin;
        for (int i = 0; i < count; i++)
        {
            ref var q = ref quads[i];
            // Screen pixels per atlas pixel, from the quad itself.
            float k = (q.x1 - q.x0) / MathF.Max(1e-6f, (q.u1 - q.u0) * tw);
            var src = new Rectangle(q.u0 * tw - mg, q.v0 * th - mg, (q.u1 - q.u0) * tw + 2 * mg, (q.v1 - q.v0) * th + 2 * mg);
            var dst = new Rectangle(origin.X + q.x0 - mg * k, origin.Y + q.y0 - mg * k, q.x1 - q.x0 + 2 * mg * k, q.y1 - q.y0 + 2 * mg * k);
            Raylib.DrawTexturePro(outlineTexture, src, dst, Vector2.Zero, 0, tint);
        }
    }

    /// <summary>EPX (Scale2x): each pixel becomes four, taking a neighbour's colour where two edges meet.</summary>
    static uint[] Epx(uint[] s, int w, int h)
    {
        var d = new uint[w * h * 4];
        int dw = w * 2;
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            uint p = s[y * w + x];
            uint a = y > 0 ? s[(y - 1) * w + x] : p;
            uint b = x < w - 1 ? s[y * w + x + 1] : p;
            uint c = x > 0 ? s[y * w + x - 1] : p;
            uint dd = y < h - 1 ? s[(y + 1) * w + x] : p;
            uint p1 = p, p2 = p, p3 = p, p4 = p;
            if (c == a && c != dd && a != b) p1 = a;
            if (a == b && a != c && b != dd) p2 = b;
            if (dd == c && dd != b && c != a) p3 = c;
            if (b == dd && b != a && dd != c) p4 = dd;
            int o = (y * 2) * dw + x * 2;
            d[o] = p1; d[o + 1] = p2; d[o + dw] = p3; d[o + dw + 1] = p4;
        }
        return d;
    }

    static int Cp(char ch) => ch < 256 ? ch : '?';

    float Advance(char ch, float scale, float spacing) => advance[Cp(ch)] * scale + spacing;

    /// <summary>
    /// Lays <paramref name="text"/> out at line height <paramref name="size"/> inside a box (y down), wrapping
    /// words at <paramref name="wrapWidth"/> when it is positive. Fills <see cref="quads"/>; returns the count.
    /// </summary>
    public int Layout(ReadOnlySpan<char> text, float size, float boxW, float boxH, TextAnchor anchor, float wrapWidth)
    {
        if (text.IsEmpty || size <= 0) return 0;
        float scale = size * unit, spacing = spacingPx * scale;
        // About a screen pixel of the glyph's soft surround, so filtered edges are not cut off square.
        float m = edgePx > 0 ? Math.Clamp(1f / scale, 1f, edgePx) : 0f;
        int lines = BreakLines(text, scale, spacing, wrapWidth);
        float lineHeight = size * 1.15f;
        float blockH = (lines - 1) * lineHeight + size;
        int col = (int)anchor % 3, row = (int)anchor / 3;
        float top = row == 0 ? 0 : row == 1 ? (boxH - blockH) * 0.5f : boxH - blockH;
        int n = 0;
        for (int li = 0; li < lines; li++)
        {
            float x = col == 0 ? 0 : col == 1 ? (boxW - lineWidth[li]) * 0.5f : boxW - lineWidth[li];
            float y = top + li * lineHeight;
            for (int i = lineStart[li]; i < lineEnd[li]; i++)
            {
                char ch = text[i];
                int cp = Cp(ch);
                var r = rects[cp];
                if (ch != ' ' && r.Width > 0)
                {
                    if (n == quads.Length) Array.Resize(ref quads, n * 2);
                    ref var q = ref quads[n++];
                    q.x0 = x + (offX[cp] - m) * scale; q.y0 = y + (offY[cp] - m) * scale;
                    q.x1 = q.x0 + (r.Width + 2 * m) * scale; q.y1 = q.y0 + (r.Height + 2 * m) * scale;
                    q.u0 = (r.X - m) / atlasW; q.v0 = (r.Y - m) / atlasH;
                    q.u1 = (r.X + r.Width + m) / atlasW; q.v1 = (r.Y + r.Height + m) / atlasH;
                }
                x += Advance(ch, scale, spacing);
            }
        }
        return n;
    }

    int BreakLines(ReadOnlySpan<char> text, float scale, float spacing, float wrapWidth)
    {
        int lines = 0;
        int start = 0;
        float width = 0;
        int lastSpace = -1;
        float widthAtSpace = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            bool end = i == text.Length;
            char ch = end ? '\n' : text[i];
            if (ch == '\n')
            {
                AddLine(ref lines, start, i, width - (i > start ? spacing : 0));
                start = i + 1; width = 0; lastSpace = -1;
                continue;
            }
            float adv = Advance(ch, scale, spacing);
            if (wrapWidth > 0 && width + adv - spacing > wrapWidth && i > start)
            {
                if (ch == ' ') { AddLine(ref lines, start, i, width - spacing); start = i + 1; width = 0; lastSpace = -1; continue; }
                if (lastSpace > start)
                {
                    AddLine(ref lines, start, lastSpace, widthAtSpace - spacing);
                    width -= widthAtSpace + Advance(' ', scale, spacing);
                    start = lastSpace + 1;
                    lastSpace = -1;
                }
            }
            if (ch == ' ') { lastSpace = i; widthAtSpace = width; }
            width += adv;
        }
        return lines;
    }

    void AddLine(ref int lines, int start, int end, float width)
    {
        if (lines == lineStart.Length)
        {
            Array.Resize(ref lineStart, lines * 2); Array.Resize(ref lineEnd, lines * 2); Array.Resize(ref lineWidth, lines * 2);
        }
        lineStart[lines] = start; lineEnd[lines] = end; lineWidth[lines] = MathF.Max(0, width);
        lines++;
    }

    /// <summary>Draws laid-out quads on the 2-D layer at an origin in screen pixels.</summary>
    public void Draw2D(int count, Vector2 origin, RlColor tint)
    {
        float tw = texture.Width, th = texture.Height;
        for (int i = 0; i < count; i++)
        {
            ref var q = ref quads[i];
            var src = new Rectangle(q.u0 * tw, q.v0 * th, (q.u1 - q.u0) * tw, (q.v1 - q.v0) * th);
            var dst = new Rectangle(origin.X + q.x0, origin.Y + q.y0, q.x1 - q.x0, q.y1 - q.y0);
            Raylib.DrawTexturePro(texture, src, dst, Vector2.Zero, 0, tint);
        }
    }

    public void Dispose()
    {
        if (texture.Id != 0) Rlgl.UnloadTexture(texture.Id);
        if (outlineTexture.Id != 0) Rlgl.UnloadTexture(outlineTexture.Id);
        texture = outlineTexture = default;
    }
}
