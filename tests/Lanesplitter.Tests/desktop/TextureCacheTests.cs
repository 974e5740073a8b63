/*
 * Checks what the texture cache sends to the graphics device and when it lets a copy go, with no
 * GL: Recorder takes the device's place and notes loads and unloads. The tests call Get with a
 * frame number, as a draw would, then read the recorder and the cache's own counts. Release hangs
 * on the garbage collector, so a test of it must collect, wait for finalizers and only then call
 * Sweep.
 */
using System.Runtime.CompilerServices;
using Lanesplitter.Desktop;
using Lanesplitter.Engine;
using Lanesplitter.Tests.Ride;
using Raylib_cs;
using EngineTexture = Lanesplitter.Engine.Texture2D;

namespace Lanesplitter.Tests.Desktop;

/// <summary>Textures go up with their mip levels built here, once each, and stay while their engine texture lives.</summary>
public class TextureCacheTests : RaceSceneTest
{
    sealed class Recorder : ITextureDevice
    {
        public readonly List<(TextureUpload plan, byte[] data)> loads = new();
        public readonly List<uint> unloads = new();
        /// <summary>
        /// The id is the running count of loads, so ids start at 1, follow upload order and are not
        /// used again after an unload. The span is copied because a list can't hold one.
        /// </summary>
        public uint Load(ReadOnlySpan<byte> levels, in TextureUpload u) { loads.Add((u, levels.ToArray())); return (uint)loads.Count; }
        public void Unload(uint id) => unloads.Add(id);
    }

    /// <summary>
    /// The longer side is halved down to 1: 640, 320, 160, 80, 40, 20, 10, 5, 2, 1 makes ten
    /// levels. Point filtering or mipmaps turned off leaves one level, and a single level is not
    /// filtered trilinearly.
    /// </summary>
    [Theory]
    [InlineData(256, 128, FilterMode.Bilinear, true, 9, TextureFilter.Trilinear)]
    [InlineData(640, 360, FilterMode.Bilinear, true, 10, TextureFilter.Trilinear)]
    [InlineData(1, 1, FilterMode.Bilinear, true, 1, TextureFilter.Bilinear)]
    [InlineData(8, 32, FilterMode.Point, true, 1, TextureFilter.Point)]
    [InlineData(64, 64, FilterMode.Bilinear, false, 1, TextureFilter.Bilinear)]
    public void ATextureGoesUpWithEveryMipLevelItNeeds(int w, int h, FilterMode filter, bool mipmaps, int levels, TextureFilter glFilter)
    {
        var t = new EngineTexture(w, h) { filterMode = filter, mipmaps = mipmaps };
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++) t.SetPixel(x, y, new Color32((byte)(x * 7), (byte)(y * 5), (byte)((x + y) & 1) == 0 ? (byte)0 : (byte)255, 255));
        var dev = new Recorder();
        using var cache = new TextureCache(dev);
        var gpu = cache.Get(t, 1);
        var (plan, data) = Assert.Single(dev.loads);
        Assert.Equal(levels, plan.Levels);
        Assert.Equal(glFilter, plan.Filter);
        Assert.Equal(levels, gpu.Mipmaps);
        Assert.Equal(MipChain.Size(w, h, levels), data.Length);
        // The picture itself first, unchanged.
        Assert.Equal(t.GetPixel(w - 1, h - 1).r, data[((h - 1) * w + w - 1) * 4]);
        if (levels > 1)
        {
            // Level 1 pixel (0,0) is the average of the 2x2 block above it; the last level is one pixel.
            int l1 = w * h * 4;
            // Adding 2 rounds to nearest: red gives (0 + 7 + 0 + 7 + 2) / 4 = 4, and the blue
            // chequer (0 + 255 + 255 + 0 + 2) / 4 = 128.
            int Avg(int k) => (data[k] + data[k + 4] + data[w * 4 + k] + data[w * 4 + k + 4] + 2) / 4;
            for (int k = 0; k < 4; k++) Assert.Equal(Avg(k), data[l1 + k]);
            Assert.Equal(MipChain.Size(w, h, levels - 1) + 4, data.Length);
        }
    }

    [Fact]
    public void AChangedTextureIsUploadedAgainAndTheOldCopyLetGo()
    {
        var t = new EngineTexture(4, 4);
        var dev = new Recorder();
        using var cache = new TextureCache(dev);
        uint first = cache.Get(t, 1).Id;
        // An unchanged texture gets its id back in a later frame without another load.
        Assert.Equal(first, cache.Get(t, 2).Id);
        t.SetPixel(0, 0, new Color32(255, 0, 0));
        t.Apply();
        uint second = cache.Get(t, 3).Id;
        Assert.NotEqual(first, second);
        Assert.Equal(new[] { first }, dev.unloads);
        Assert.Equal(2, cache.Uploads);
    }

    [Fact]
    public void TheRaceTexturesAreUploadedOnceForManyRaces()
    {
        var dev = new Recorder();
        using var cache = new TextureCache(dev);
        int frame = 0;
        void DrawAll()
        {
            foreach (var r in Component.FindObjectsOfType<MeshRenderer>())
                if (r.material?.mainTexture is EngineTexture t) cache.Get(t, ++frame);
            foreach (var i in Component.FindObjectsOfType<Lanesplitter.Engine.Image>())
                if (i.sprite is EngineTexture s) cache.Get(s, ++frame);
        }
        LoadRace(mode: "Summer_mode");
        Host.Frames(5);
        DrawAll();
        int firstRace = cache.Uploads;
        Assert.True(firstRace > 3, $"only {firstRace} textures in a race");
        for (int race = 0; race < 3; race++)
        {
            // Another scene in between for a long while, then a new race.
            Host.Frames(700);
            cache.Sweep();
            LoadRace(mode: "Summer_mode");
            Host.Frames(5);
            // Collecting before the sweep lets go of textures that only the previous race held.
            // One lost that way would show in unloads, one built anew for this race in Uploads.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            cache.Sweep();
            DrawAll();
        }
        Assert.Equal(firstRace, cache.Uploads);
        Assert.Empty(dev.unloads);
    }

    [Fact]
    public void ATextureNobodyHoldsAnyMoreIsLetGo()
    {
        var dev = new Recorder();
        using var cache = new TextureCache(dev);
        var kept = new EngineTexture(2, 2);
        cache.Get(kept, 1);
        Upload(cache);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        cache.Sweep();
        Assert.Equal(new uint[] { 2 }, dev.unloads);
        Assert.Equal(1, cache.Count);
        // Without this the collector could take kept right after its last use above, and the sweep
        // would release id 1 as well.
        GC.KeepAlive(kept);
    }

    /// <summary>
    /// Kept out of line so that no local or temporary in the test still refers to the new texture
    /// when the collector runs.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static void Upload(TextureCache cache) => cache.Get(new EngineTexture(2, 2), 1);
}
