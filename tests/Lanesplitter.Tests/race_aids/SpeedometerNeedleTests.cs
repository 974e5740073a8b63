using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.Menus;
using Lanesplitter.RaceAids;
using Lanesplitter.Tests.Support;

namespace Lanesplitter.Tests.RaceAids;

public class SpeedometerNeedleTests : EngineTest
{
    static readonly float[] Angles = { 15f, 80f, -105f };

    /// <summary>Controls with only a needle, upright, and the three needle angles.</summary>
    (UIControl ui, Transform needle) Fixture()
    {
        UIControl ui = null!;
        Transform needle = null!;
        Build(() =>
        {
            needle = new GameObject("Needle").transform;
            ui = new GameObject("UIControl").AddComponent<UIControl>();
            ui.speedoMeterNeedle = needle;
            ui.needleRotations = (float[])Angles.Clone();
        });
        return (ui, needle);
    }

    /// <summary>The needle's turn about the view axis in degrees, −180..180.</summary>
    static double Angle(Transform t)
    {
        var q = t.rotation;
        Assert.True(MathF.Abs(q.X) < 1e-5f && MathF.Abs(q.Y) < 1e-5f, "the needle turns about z only");
        double a = 2 * Math.Atan2(q.Z, q.W) * 180 / Math.PI;
        return a > 180 ? a - 360 : a <= -180 ? a + 360 : a;
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(2, 3)]
    [InlineData(2, 5)]
    public void EachFrameTheNeedleMovesOnePercentTowardsItsMarkPlusTheBikeAndAJitter(int index, int bike)
    {
        var (ui, needle) = Fixture();
        ui.neddleIndex = index;
        BIKESelection.BIKEIndex = bike;
        float mark = Angles[index] + bike;
        var seen = new HashSet<int>();

        for (int frame = 0; frame < 600; frame++)
        {
            double before = Angle(needle);
            Host.Frames(1);
            double after = Angle(needle);
            // A turn about one axis interpolates its angle linearly: the frame's target comes back out.
            double target = before + (after - before) / 0.01;
            int whole = (int)Math.Round(target);
            Assert.True(Math.Abs(target - whole) < 0.02, $"target {target} is not a whole number of degrees");
            int jitter = whole - (int)mark;
            Assert.InRange(jitter, -3, 2);
            seen.Add(jitter);
        }
        Assert.Equal(new[] { -3, -2, -1, 0, 1, 2 }, seen.OrderBy(j => j));
        // Settled, it stays within the jitter of its mark.
        Assert.InRange(Angle(needle), mark - 3, mark + 2);
    }

    [Fact]
    public void AChangeOfMarkSwingsTheNeedleOverSeveralSeconds()
    {
        var (ui, needle) = Fixture();
        Host.Frames(900);
        Assert.InRange(Angle(needle), 12, 17);
        ui.neddleIndex = 2; // nitro
        Host.Frames(60);
        double oneSecond = Angle(needle);
        // 0.99^60 of the swing is still to go after a second: a bit over half.
        Assert.InRange(oneSecond, 15 + (-105.5 - 15) * 0.48, 15 + (-105.5 - 15) * 0.42);
        Host.Frames(900);
        Assert.InRange(Angle(needle), -108, -103);
    }
}
