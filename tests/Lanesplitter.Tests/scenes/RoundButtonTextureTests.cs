using Lanesplitter.Engine;
using Lanesplitter.Scenes;

namespace Lanesplitter.Tests.Scenes;

/// <summary>The race's round buttons keep an edge that shows against any road: light on a dark face, darker on a coloured one.</summary>
public class RoundButtonTextureTests
{
    static float Luma(Color32 c) => (0.3f * c.r + 0.59f * c.g + 0.11f * c.b) / 255f;

    [Theory]
    [InlineData(0.08f, 0.09f, 0.12f, 0.62f, true)]   // the pause and angle buttons' dark face
    [InlineData(0.27f, 0.69f, 0.33f, 1f, false)]     // a green face
    public void TheRimStandsOutFromTheFace(float r, float g, float b, float a, bool lightRim)
    {
        var tex = HudTextures.RoundButton(HudIcon.Pause, new Color(r, g, b, a))[0];
        int n = tex.width;
        // Just inside the disc's right edge, level with its middle; and the face below the symbol.
        var rim = tex.GetPixel((int)((0.84f + 1) / 2 * n), n / 2);
        var face = tex.GetPixel(n / 2, (int)((1 + 0.7f) / 2 * n));
        if (lightRim) Assert.True(Luma(rim) > 0.5f && Luma(rim) > Luma(face) + 0.3f, $"rim {Luma(rim)} against face {Luma(face)}");
        else Assert.True(Luma(rim) < Luma(face), $"rim {Luma(rim)} against face {Luma(face)}");
    }
}
