/*
 * Tests the tracking that decides when a head-up picture may be kept, and the packer that finds
 * room for rectangles on a page. The tracking tests call Track once a frame until the slot reports
 * Settled, set kept on it themselves, then look at what the next call leaves of it. Key gives the
 * steady state and Altered the changed one. Frame numbers must run on without a gap, since a
 * missed frame restarts the wait.
 */
using System.Numerics;
using Lanesplitter.Desktop;
using Lanesplitter.Engine;

namespace Lanesplitter.Tests.Desktop;

/// <summary>A head-up picture is kept drawn only while it looks the same; any change shows at once.</summary>
public class HeadUpSlotsTests
{
    static HeadUpKey Key() => new()
    {
        world = Matrix4x4.CreateScale(2.6f) * Matrix4x4.CreateTranslation(5, -1003, 0),
        texture = 7, color = 0xFFFFFFFF, version = 1, viewW = 1920, viewH = 1080, program = ShaderKind.TexturedFlat,
    };

    [Fact]
    public void APictureIsKeptOnlyAfterItStaysTheSame()
    {
        // The wait counts from the first sight at frame 10, so frame 10 + SettleFrames is the
        // first settled one. The last call leaves out frame 11 + SettleFrames.
        var slots = new HeadUpSlots();
        var owner = new object();
        var s = slots.Track(owner, Key(), default, 10, false);
        for (int f = 11; f < 10 + HeadUpSlots.SettleFrames; f++)
        {
            Assert.False(slots.Track(owner, Key(), default, f, false).Settled);
        }
        Assert.True(slots.Track(owner, Key(), default, 10 + HeadUpSlots.SettleFrames, false).Settled);
        // Missing a frame (hidden, or another scene) starts it over.
        Assert.False(slots.Track(owner, Key(), default, 12 + HeadUpSlots.SettleFrames, false).Settled);
    }

    /// <summary>
    /// One shared instance, so that repeated calls of Altered give the same shape and the changed
    /// key can settle in its turn.
    /// </summary>
    static readonly Geometry OtherShape = new();

    static HeadUpKey Altered(string change)
    {
        var k = Key();
        switch (change)
        {
            case "moved": k.world.M41 += 0.01f; break;
            case "scaled": k.world.M11 *= 1.02f; break;
            case "fading": k.color = 0xF0FFFFFF; break;
            case "pressed face": k.texture = 8; break;
            case "repainted": k.version++; break;
            case "window resized": k.viewW = 1280; break;
            case "sampled otherwise": k.program = ShaderKind.TexturedNear; break;
            case "trimmed otherwise": k.shape = OtherShape; break;
        }
        return k;
    }

    [Theory]
    [InlineData("moved")]
    [InlineData("scaled")]
    [InlineData("fading")]
    [InlineData("pressed face")]
    [InlineData("repainted")]
    [InlineData("window resized")]
    [InlineData("sampled otherwise")]
    [InlineData("trimmed otherwise")]
    public void AKeptPictureThatChangesIsDroppedAtOnceAndWaitsLongerNextTime(string change)
    {
        var slots = new HeadUpSlots();
        var owner = new object();
        int f = 0;
        HeadUpSlot s;
        do s = slots.Track(owner, Key(), default, f++, false); while (!s.Settled);
        s.kept = true;
        s = slots.Track(owner, Altered(change), default, f++, false);
        Assert.False(s.kept, change);
        // The change was tracked one frame earlier, so a doubled wait shows as 2 * SettleFrames -
        // 1 unsettled calls before the settled one. The cap of 1000 turns a slot that never
        // settles into a failure instead of a hang.
        int waited = 0;
        while (!slots.Track(owner, Altered(change), default, f++, false).Settled && waited < 1000) waited++;
        Assert.Equal(2 * HeadUpSlots.SettleFrames - 1, waited);
    }

    [Theory]
    [InlineData("52", "53", false)]
    [InlineData("52", "52", true)]
    [InlineData("000", "00", false)]
    public void ACaptionStaysKeptOnlyWhileItsTextIsTheSame(string before, string after, bool staysKept)
    {
        var slots = new HeadUpSlots();
        var owner = new object();
        int f = 0;
        HeadUpSlot s;
        do s = slots.Track(owner, Key(), before, f++, true); while (!s.Settled);
        s.kept = true;
        // The text comes in a new array, so "52" has to match by content. "00" is the start of
        // "000" and must still count as a change.
        Assert.Equal(staysKept, slots.Track(owner, Key(), after.ToCharArray(), f, true).kept);
    }

    [Fact]
    public void PicturesNobodyDrawsAreForgotten()
    {
        var slots = new HeadUpSlots();
        slots.Track(new object(), Key(), default, 0, false);
        var kept = new object();
        slots.Track(kept, Key(), default, 400, false);
        // The first owner was last seen 401 frames ago, past the 300 given here, the second only
        // one.
        slots.Sweep(401, 300);
        Assert.Single(slots.All);
    }

    [Theory]
    [InlineData(100, 50, 3, true)]
    [InlineData(600, 50, 1, true)]
    [InlineData(1100, 50, 0, false)]
    public void ThePackerPlacesWithoutOverlapUntilFull(int w, int h, int fits, bool someFit)
    {
        var p = new ShelfPacker(1024, 128);
        var placed = new List<(int x, int y)>();
        while (p.TryPlace(w, h, out int x, out int y)) placed.Add((x, y));
        Assert.Equal(someFit, placed.Count > 0);
        Assert.True(placed.Count >= fits);
        foreach (var a in placed)
        {
            Assert.True(a.x + w <= 1024 && a.y + h <= 128);
            foreach (var b in placed)
                if (a != b) Assert.True(a.x + w <= b.x || b.x + w <= a.x || a.y + h <= b.y || b.y + h <= a.y);
        }
        // Emptied, the page takes the same size again, while 1100 is wider than its 1024 and is
        // still refused.
        p.Reset();
        Assert.Equal(someFit, p.TryPlace(w, h, out _, out _));
    }
}
