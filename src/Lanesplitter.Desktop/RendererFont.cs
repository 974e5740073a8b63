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
/// raylib's built-in font, smoothed for large sizes: its 10-pixel bitmap is enlarged with the EPX pixel-art
/// rule (twice, so ×4) and mip-mapped, so big numbers get rounded diagonals instead of blocks. Layout is done
/// here (no strings are made), for widget texts and world labels alike.
/// </summary>
internal sealed unsafe class TextFont : IDisposable
{
    const int Upscale = 4;
    public Texture2D texture;
    int baseSize;
    // Per codepoint 0..255: atlas rectangle (original pixels) and advance; other characters use '?'.
    readonly Rectangle[] rects = new Rectangle[256];
    readonly float[] offX = new float[256], offY = new float[256], advance = new float[256];
    float atlasW, atlasH;

    public GlyphQuad[] quads = new GlyphQuad[256];
    int[] lineStart = new int[16], lineEnd = new int[16];
    float[] lineWidth = new float[16];

    public void Load()
    {
        var font = Raylib.GetFontDefault();
        baseSize = Math.Max(1, font.BaseSize);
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
        for (int k = 1; k < Upscale; k *= 2) { big = Epx(big, bw, bh); bw *= 2; bh *= 2; }
        fixed (uint* p = big) texture.Id = Rlgl.LoadTexture(p, bw, bh, PixelFormat.UncompressedR8G8B8A8, 1);
        texture.Width = bw; texture.Height = bh; texture.Mipmaps = 1; texture.Format = PixelFormat.UncompressedR8G8B8A8;
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        atlasW = w; atlasH = h;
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
    public int Layout(string text, float size, float boxW, float boxH, TextAnchor anchor, float wrapWidth)
    {
        if (string.IsNullOrEmpty(text) || size <= 0) return 0;
        float scale = size / baseSize, spacing = scale;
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
                if (ch != ' ')
                {
                    if (n == quads.Length) Array.Resize(ref quads, n * 2);
                    ref var q = ref quads[n++];
                    var r = rects[cp];
                    q.x0 = x + offX[cp] * scale; q.y0 = y + offY[cp] * scale;
                    q.x1 = q.x0 + r.Width * scale; q.y1 = q.y0 + r.Height * scale;
                    q.u0 = r.X / atlasW; q.v0 = r.Y / atlasH;
                    q.u1 = (r.X + r.Width) / atlasW; q.v1 = (r.Y + r.Height) / atlasH;
                }
                x += Advance(ch, scale, spacing);
            }
        }
        return n;
    }

    int BreakLines(string text, float scale, float spacing, float wrapWidth)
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
        texture = default;
    }
}
