using System.Numerics;
using System.Runtime.InteropServices;
using Lanesplitter.Desktop;
using Lanesplitter.Engine;
using Lanesplitter.Scenes;
using Raylib_cs;
using Color = Lanesplitter.Engine.Color;
using EngineTexture = Lanesplitter.Engine.Texture2D;

namespace Lanesplitter.Tests.Desktop;

/// <summary>Blended head-up pictures are drawn as the polygon their ink can reach, and sampled the cheap way only where that changes nothing.</summary>
public class InkShapeTests
{
    public static IEnumerable<object[]> Pictures()
    {
        foreach (int level in new[] { 0, 1, 2 })
        {
            yield return new object[] { "brake button", level, 0.72f };
            yield return new object[] { "dark button", level, 0.72f };
            yield return new object[] { "dial", level, 0.82f };
            yield return new object[] { "pill", level, 0.97f };
        }
    }

    static EngineTexture Picture(string name) => name switch
    {
        "brake button" => HudTextures.RoundButton(HudIcon.Brake, Color.Rgb(214, 52, 40), roomForLabel: true)[0],
        "dark button" => HudTextures.RoundButton(HudIcon.Pause, new Color(0.08f, 0.09f, 0.12f, 0.62f))[0],
        "dial" => HudTextures.Dial,
        _ => HudTextures.Pill,
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void ThePolygonHoldsEverySampleWithInkAndLittleMore(string name, int level, float maxShare)
    {
        var t = Picture(name);
        var poly = InkShape.Outer(t.pixels, t.width, t.height, t.wrapMode == TextureWrapMode.Repeat, level);
        // Drawn from the full-size level, far less than the square for a round face, a little less for a pill;
        // from smaller levels the ink reaches further, up to the whole square.
        if (level == 0) Assert.True(poly != null && InkShape.Area(poly) < maxShare * t.width * t.height, $"{name}: {(poly == null ? 1 : InkShape.Area(poly) / (t.width * t.height)):P1} of the square");
        if (poly == null) return;
        // Every level it is drawn from is clear outside, sampled as the GL samples it.
        var chain = MipChain.Build(MemoryMarshal.AsBytes(t.pixels.AsSpan()), t.width, t.height, level + 1);
        for (int l = 0; l <= level; l++)
            for (float ty = 0.125f; ty < t.height; ty += 0.75f)
                for (float tx = 0.125f; tx < t.width; tx += 0.75f)
                {
                    var p = new Vector2(tx, ty);
                    if (Inside(poly, p)) continue;
                    Assert.True(SampleAlpha(chain, t.width, t.height, l, p, t.wrapMode == TextureWrapMode.Repeat) == 0, $"{name}: ink at {p} on level {l}, outside the polygon");
                }
    }

    [Theory]
    // Ink along the bottom edge only: repeating, a sample along the top picks it up as well; clamped, it cannot.
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void InkAtAnEdgeReachesOverTheOppositeOneWhenThePictureRepeats(bool repeat, bool topReached)
    {
        const int N = 32;
        var px = new Color32[N * N];
        for (int x = 8; x < 24; x++) px[(N - 1) * N + x] = new Color32(255, 255, 255, 255);
        var poly = InkShape.Outer(px, N, N, repeat, 0);
        Assert.NotNull(poly);
        Assert.Equal(topReached, Inside(poly, new Vector2(16, 0.25f)));
        Assert.True(Inside(poly, new Vector2(16, N - 0.25f)));
        Assert.Equal(repeat, Inside(poly, new Vector2(16, N / 2f)));
    }

    [Fact]
    public void AStandInQuadKeepsTheQuadsFacingAndMapping()
    {
        var t = Picture("brake button");
        var poly = InkShape.Outer(t.pixels, t.width, t.height, true, 0)!;
        var g = InkShape.QuadGeometry(poly, t.width, t.height);
        Assert.Equal((poly.Length - 2) * 3, g.corners);
        float area = 0;
        for (int i = 0; i < g.corners; i += 3)
        {
            var n = Vector3.Cross(g.pos[i + 1] - g.pos[i], g.pos[i + 2] - g.pos[i]);
            Assert.True(n.Z < 0, "a triangle turned away from the quad's front");
            area += -n.Z / 2;
            for (int k = 0; k < 3; k++)
            {
                // The picture's bottom left at (−0.5, −0.5), as on the engine's quad.
                Assert.Equal(g.pos[i + k].X + 0.5f, g.uv[i + k].X, 4);
                Assert.Equal(g.pos[i + k].Y + 0.5f, g.uv[i + k].Y, 4);
            }
        }
        Assert.Equal(InkShape.Area(poly) / (t.width * t.height), area, 3);
    }

    [Theory]
    // Magnified or 1:1: the full-size level alone.
    [InlineData(0.5f, 9, 0)]
    [InlineData(1f, 9, 0)]
    [InlineData(3f, 1, 0)]
    // Shrunk: the level its detail falls in and the next.
    [InlineData(1.13f, 9, 1)]
    [InlineData(1.7f, 9, 2)]
    [InlineData(2.5f, 9, 2)]
    [InlineData(3.9f, 9, 3)]
    [InlineData(2.5f, 2, 1)]
    // Shrunk a long way: drawn whole.
    [InlineData(20f, 9, -1)]
    [InlineData(0f, 9, -1)]
    public void LevelsSampledFollowHowFarThePictureIsShrunk(float texelsPerPixel, int levels, int expected)
    {
        Assert.Equal(expected, InkShape.LevelsUsed(texelsPerPixel, levels));
    }

    [Theory]
    [InlineData("TexturedNear", 9, TextureFilter.Trilinear, TextureWrap.Repeat, 0.7f, true)]
    [InlineData("TexturedNear", 9, TextureFilter.Trilinear, TextureWrap.Repeat, 1f, true)]
    // Shrunk: trilinear filtering blends in a smaller level, which the flat sampler would not.
    [InlineData("TexturedNear", 9, TextureFilter.Trilinear, TextureWrap.Repeat, 1.05f, false)]
    // Fogged, clamped or point-sampled pictures keep their own sampling.
    [InlineData("Textured", 9, TextureFilter.Trilinear, TextureWrap.Repeat, 0.7f, false)]
    [InlineData("TexturedNear", 9, TextureFilter.Trilinear, TextureWrap.Clamp, 0.7f, false)]
    [InlineData("TexturedNear", 1, TextureFilter.Point, TextureWrap.Repeat, 0.7f, false)]
    public void OnlyQuadsThatAreNotShrunkTakeTheFlatSampler(string program, int levels, TextureFilter filter, TextureWrap wrap, float texelsPerPixel, bool flat)
    {
        var plan = new TextureUpload(64, 64, levels, filter, wrap);
        Assert.Equal(flat, RenderPlan.FlatSampled(Enum.Parse<ShaderKind>(program), plan, texelsPerPixel));
    }

    static bool Inside(Vector2[] poly, Vector2 p)
    {
        // Convex, either winding: on the same side of every edge.
        int sign = 0;
        for (int i = 0; i < poly.Length; i++)
        {
            var a = poly[i]; var b = poly[(i + 1) % poly.Length];
            float c = (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
            int s = c > 1e-4f ? 1 : c < -1e-4f ? -1 : 0;
            if (s == 0) continue;
            if (sign == 0) sign = s;
            else if (s != sign) return false;
        }
        return true;
    }

    /// <summary>Bilinear alpha of mip level <paramref name="level"/> at a point given in full-size texels.</summary>
    static int SampleAlpha(byte[] chain, int w, int h, int level, Vector2 p, bool repeat)
    {
        int offset = 0, lw = w, lh = h;
        for (int i = 0; i < level; i++) { offset += lw * lh * 4; lw = Math.Max(1, lw / 2); lh = Math.Max(1, lh / 2); }
        float x = p.X / w * lw - 0.5f, y = p.Y / h * lh - 0.5f;
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        int At(int xx, int yy)
        {
            xx = repeat ? ((xx % lw) + lw) % lw : Math.Clamp(xx, 0, lw - 1);
            yy = repeat ? ((yy % lh) + lh) % lh : Math.Clamp(yy, 0, lh - 1);
            return chain[offset + (yy * lw + xx) * 4 + 3];
        }
        float top = At(x0, y0) * (1 - fx) + At(x0 + 1, y0) * fx;
        float bottom = At(x0, y0 + 1) * (1 - fx) + At(x0 + 1, y0 + 1) * fx;
        // Any ink within reach shows, however faint.
        return (int)MathF.Ceiling(top * (1 - fy) + bottom * fy - 1e-4f);
    }
}
