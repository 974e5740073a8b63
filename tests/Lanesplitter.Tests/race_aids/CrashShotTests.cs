using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.RaceAids;
using Lanesplitter.Ride;
using Lanesplitter.Tests.Ride;

namespace Lanesplitter.Tests.RaceAids;

/// <summary>After a crash the picture shows the bike and the vehicle it hit, close, until the results load.</summary>
public class CrashShotTests : RaceSceneTest
{
    /// <summary>Where on the main camera's picture (0..1 across, 0..1 down) a point lies, and how far in front.</summary>
    static Vector3 OnScreen(Vector3 world) => Camera.main!.WorldToViewportPoint(world);

    /// <summary>How much of the picture's height a box fills.</summary>
    static float HeightOnScreen(Bounds b)
    {
        float top = float.MaxValue, bottom = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var c = new Vector3((i & 1) == 0 ? b.min.X : b.max.X, (i & 2) == 0 ? b.min.Y : b.max.Y, (i & 4) == 0 ? b.min.Z : b.max.Z);
            var v = OnScreen(c);
            top = MathF.Min(top, v.Y);
            bottom = MathF.Max(bottom, v.Y);
        }
        return bottom - top;
    }

    [Theory]
    [InlineData(2, 3)]
    [InlineData(2, 11)]
    [InlineData(3, 5)]
    [InlineData(3, 8)]
    public void TheBikeAndTheVehicleItHitFillThePictureUntilTheResults(int pattern, int seed)
    {
        Rt.Random.Reseed(seed);
        LoadRace(pattern: pattern);
        Assert.True(Host.Until(() => GamePlayController.isGameEnded, 60 * 40), "the bike never met the traffic");
        var bike = Bike;
        var hit = bike.collided_Object!;
        var body = hit.GetComponent<MeshRenderer>()!;
        var anchor = bike.backAnchor!;
        var log = new List<string>();
        // The shot settles within a second and holds until the results scene loads, 5 s after the touch.
        Host.Seconds(1.2f);
        for (int f = 0; f < 3 * 60; f++)
        {
            Host.Frames(1);
            if (hit.IsDestroyed) break;
            Assert.True(Camera.main!.isActiveAndEnabled);
            var b = OnScreen(anchor.position + Vector3.UnitY * 0.5f);
            var v = OnScreen(body.bounds.center);
            string at = $"frame {f}: bike {b}, vehicle {v}, vehicle height {HeightOnScreen(body.bounds)}";
            Assert.True(b.Z > 0 && b.X is > 0.08f and < 0.92f && b.Y is > 0.08f and < 0.92f, at);
            Assert.True(v.Z > 0 && v.X is > 0.08f and < 0.92f && v.Y is > 0.08f and < 0.92f, at);
            // Close: the vehicle stands a good part of the picture high, not a speck far away.
            Assert.True(HeightOnScreen(body.bounds) > 0.08f, at);
        }
        Assert.False(hit.IsDestroyed, "the vehicle hit was cleaned up while the crash was on screen");
    }
}
