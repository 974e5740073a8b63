using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.RaceAids;
using Lanesplitter.Ride;
using Lanesplitter.Tests.Ride;

namespace Lanesplitter.Tests.RaceAids;

/// <summary>After a crash the picture shows the bike and the vehicle it hit, close, until the results load:
/// the bike in the middle while it falls, then the two either side of the game-end panel.</summary>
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

    /// <summary>Runs a race at the given window size into the traffic; the bike is down when it returns.</summary>
    (playerBIKEControl bike, trafficCar hit) CrashAt(int pattern, int seed, int width, int height)
    {
        Rt.Screen.width = width;
        Rt.Screen.height = height;
        Rt.Random.Reseed(seed);
        LoadRace(pattern: pattern);
        Assert.True(Host.Until(() => GamePlayController.isGameEnded, 60 * 40), "the bike never met the traffic");
        return (Bike, Bike.collided_Object!.GetComponent<trafficCar>()!);
    }

    public static TheoryData<int, int, int, int> Crashes => new()
    {
        { 1, 3, 1280, 720 }, { 1, 7, 1280, 720 }, { 2, 3, 1280, 720 }, { 2, 11, 1000, 600 },
        { 3, 5, 1920, 1080 }, { 3, 8, 1280, 720 }, { 1, 7, 1024, 768 }, { 2, 3, 1000, 600 },
    };

    [Theory]
    [MemberData(nameof(Crashes))]
    public void WhileTheBikeFallsItIsInTheMiddleOfThePictureWithTheVehicleBeyondIt(int pattern, int seed, int width, int height)
    {
        var (bike, hit) = CrashAt(pattern, seed, width, height);
        var body = hit.GetComponent<MeshRenderer>()!;
        var panel = Race.gameEndMenu!;
        Host.Seconds(0.4f);
        int seen = 0;
        for (; !panel.activeInHierarchy && seen < 120; seen++)
        {
            var b = OnScreen(bike.backAnchor!.position + Vector3.UnitY * 0.5f);
            var v = OnScreen(body.bounds.center);
            string at = $"frame {seen}: bike {b}, vehicle {v}";
            Assert.True(b.X is > 1 / 3f and < 2 / 3f && b.Y is > 1 / 3f and < 2 / 3f, at);
            Assert.True(v.X is > 0.05f and < 0.95f && v.Y is > 0.05f and < 0.95f, at);
            // Looking back along the throw: the bike is the near one.
            Assert.True(b.Z > 0 && b.Z < v.Z, at);
            Host.Frames(1);
        }
        Assert.True(seen > 20, $"the fall was on screen for {seen} frames only");
        Assert.True(panel.activeInHierarchy, "the game-end panel never showed");
    }

    [Theory]
    [MemberData(nameof(Crashes))]
    public void OnceThePanelShowsTheBikeAndTheVehicleStandEitherSideOfIt(int pattern, int seed, int width, int height)
    {
        var (bike, hit) = CrashAt(pattern, seed, width, height);
        var body = hit.GetComponent<MeshRenderer>()!;
        var panel = Race.gameEndMenu!;
        Assert.True(Host.Until(() => panel.activeInHierarchy, 60 * 3), "the game-end panel never showed");
        // Where the panel's face lies on the picture, across.
        var face = panel.transform.Find("Panel")!.GetComponent<MeshRenderer>()!.bounds;
        var ui = UIControl.Static!.UICamera!;
        float left = ui.WorldToViewportPoint(face.min).X, right = ui.WorldToViewportPoint(face.max).X;
        (left, right) = (MathF.Min(left, right), MathF.Max(left, right));
        Assert.True(left > 0.1f && right < 0.9f, $"panel {left}..{right}");

        Host.Seconds(0.6f);
        for (int f = 0; f < 2 * 60 && !hit.IsDestroyed && Camera.main != null; f++)
        {
            var b = OnScreen(bike.backAnchor!.position + Vector3.UnitY * 0.5f);
            var v = OnScreen(body.bounds.center);
            string at = $"frame {f}: bike {b}, vehicle {v}, panel {left}..{right}";
            Assert.True(b.Z > 0 && b.X is > 0.02f and < 0.98f && b.Y is > 0.1f and < 0.9f, at);
            Assert.True(v.Z > 0 && v.X is > 0.02f and < 0.98f && v.Y is > 0.1f and < 0.9f, at);
            Assert.True(b.X < left || b.X > right, "the bike is behind the panel, " + at);
            Assert.True(v.X < left || v.X > right, "the vehicle is behind the panel, " + at);
            Assert.True((b.X < left) != (v.X < left), "both on one side, " + at);
            Host.Frames(1);
        }
    }
}
