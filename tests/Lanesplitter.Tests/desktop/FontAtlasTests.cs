using Lanesplitter.Desktop;

namespace Lanesplitter.Tests.Desktop;

/// <summary>
/// The text face is made on a worker while the window opens: everything but the upload, with no GL, and
/// a face that can't be used says why instead of failing the start.
/// </summary>
public class FontAtlasTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "ls-font-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void TheShippedFaceIsRasterisedOnAWorkerWithEveryMipLevel()
    {
        var atlas = TextFont.StartRasterising().GetAwaiter().GetResult();
        Assert.Null(atlas.Problem);
        Assert.Equal(MipChain.LevelCount(atlas.width, atlas.height), atlas.levels);
        // Two bytes a texel: white, and the ink's coverage.
        Assert.Equal(MipChain.Size(atlas.width, atlas.height, atlas.levels, channels: 2), atlas.plain!.Length);
        Assert.Equal(atlas.plain.Length, atlas.outlined!.Length);
        // Every printable character has its place; 'H' has ink.
        Assert.True(atlas.rects['H'].Width > 0 && atlas.advance['H'] > 0);
        Assert.True(atlas.plain.Where((_, i) => i % 2 == 1).Any(a => a != 0), "the atlas has no ink");
        Assert.All(atlas.plain.Where((_, i) => i % 2 == 0), white => Assert.Equal(255, white));
    }

    [Theory]
    [InlineData("missing", null, "is missing")]
    [InlineData("short", new byte[] { 0, 1, 0, 0 }, "is too short to be a font")]
    [InlineData("text", new byte[] { (byte)'h', (byte)'e', (byte)'l', (byte)'l', (byte)'o', 0, 0, 0, 0, 0, 0, 0 }, "is not a TrueType or OpenType font")]
    public void AFaceThatCantBeUsedSaysWhy(string name, byte[]? content, string problem)
    {
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, name + ".ttf");
        if (content != null) File.WriteAllBytes(path, content);
        var atlas = TextFont.Rasterise(path);
        Assert.Equal(problem, atlas.Problem);
        Assert.Null(atlas.plain);
    }

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (DirectoryNotFoundException) { }
    }
}
