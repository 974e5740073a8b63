/*
 * Drives the race scene through braking, cruising, boost and nitro, and compares the angles of
 * both needles with the printed number. Set puts the bike into a state through the race's static
 * controls, some time is run so the readings settle, and Turn reduces each needle's rotation to a
 * signed angle. Other tests follow a sweep frame by frame, match the top speeds of the garage
 * labels, the speed table and the bike templates, and check that a crash brings the readings to
 * zero.
 */
using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.Progress;
using Lanesplitter.RaceAids;
using Lanesplitter.Ride;
using Lanesplitter.Tests.Ride;

namespace Lanesplitter.Tests.RaceAids;

/// <summary>The head-up speedometer and the handlebar's dial read the bike's speed, in km/h on the garage's scale.</summary>
public class SpeedometerTests : RaceSceneTest
{
    /// <summary>A turn about one axis, in degrees, −180..180.</summary>
    static float Turn(Quaternion q, Vector3 axis)
    {
        // A turn by an angle stores the sine of its half along the axis and the cosine in W. Atan2
        // returns that half, so doubling can reach 360 either way and the last line folds it back:
        // 300 becomes -60.
        float s = Vector3.Dot(new Vector3(q.X, q.Y, q.Z), axis);
        float a = 2 * MathF.Atan2(s, q.W) * 180 / MathF.PI;
        return a > 180 ? a - 360 : a <= -180 ? a + 360 : a;
    }

    /// <summary>
    /// The two needles turn about different local axes, z here and y on the bars. Both are looked
    /// up on each read, so they follow the scene that is loaded.
    /// </summary>
    float Hud => Turn(UIControl.Static!.speedoMeterNeedle!.localRotation, Vector3.UnitZ);
    float Bars => Turn(Bike.GetComponent<rigidSpeed>()!.needle!.localRotation, Vector3.UnitY);
    int Shown => int.Parse(UIControl.Static!.speedText!.text);

    public enum Ride { Brake, Cruise, Boost, Nitro }

    /// <summary>
    /// Nothing here lets go of a boost, so a ride set after Boost starts from what the boost left.
    /// The test that uses it therefore goes from slowest to fastest.
    /// </summary>
    void Set(Ride ride)
    {
        GamePlayController.isBrakesOn = ride == Ride.Brake;
        if (ride == Ride.Boost) Race.Speed_Boost_Down(null!);
        NitrousIndicator.Static!.isNitrousOn = ride == Ride.Nitro;
        // The multiplier is static and would otherwise keep the value of an earlier nitro ride.
        if (ride != Ride.Nitro) playerBIKEControl.isDoubleSpeed = 1f;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(4)]
    public void BothDialsReadTheSpeedClockwiseAndTheBoostCeilingReadsTheGaragesTopSpeed(int bike)
    {
        // The charge has to be saved before the race loads, since the indicator reads it when it
        // is enabled.
        SavedProgress.WriteInt(ProgressKeys.NitrousCount, 100);
        LoadRace(bike: bike);
        Host.Frames(1);
        var rows = new List<(Ride ride, float hud, float bars, int kmh)>();
        foreach (var ride in new[] { Ride.Brake, Ride.Cruise, Ride.Boost, Ride.Nitro })
        {
            Set(ride);
            Host.Seconds(1.5f);
            rows.Add((ride, Hud, Bars, Shown));
        }
        string table = string.Join("; ", rows);
        // Faster reads further round, clockwise: the head-up angle falls, the bars' dial turns the other way
        // about its face's normal, which faces the rider.
        for (int i = 1; i < rows.Count; i++)
        {
            Assert.True(rows[i].hud < rows[i - 1].hud - 5, table);
            Assert.True(rows[i].kmh > rows[i - 1].kmh, table);
        }
        foreach (var r in rows)
        {
            Assert.Equal(-r.hud, r.bars, 1);
            // The printed speed is a whole number while the needle follows the exact one, hence
            // the degree of slack.
            Assert.InRange(Speedometer.NeedleAngle(r.kmh) - r.hud, -1f, 1f);
            Assert.InRange(r.hud, -135, 135);
        }
        // Whole km/h: within one of the exact figure.
        Assert.InRange(rows[2].kmh, Speedometer.TopSpeedKmh[bike] - 1, Speedometer.TopSpeedKmh[bike] + 1);
        var b = Bike;
        // The top speed belongs to carBoosterSpeed, so cruising reads the share carSpeed_initial /
        // carBoosterSpeed of it. With speeds of 30 and 60, a top of 200 would read 100.
        Assert.InRange(rows[1].kmh - b.topSpeedKmh * b.carSpeed_initial / b.carBoosterSpeed, -1f, 1f);
        // Braking halves the cruising speed: a cruise of 100 reads 50.
        Assert.InRange(rows[0].kmh - rows[1].kmh / 2f, -1f, 1f);
    }

    [Theory]
    [InlineData(Ride.Brake, Ride.Nitro)]
    [InlineData(Ride.Nitro, Ride.Brake)]
    [InlineData(Ride.Cruise, Ride.Nitro)]
    public void BetweenTwoMarksTheNeedleSweepsTheShortWayRoundTheScale(Ride from, Ride to)
    {
        SavedProgress.WriteInt(ProgressKeys.NitrousCount, 100);
        LoadRace();
        Host.Frames(1);
        Set(from);
        Host.Seconds(1.5f);
        float start = Hud;
        Set(to);
        // The first real movement fixes the direction, and every later one must share its sign.
        // Changes under a thousandth of a degree are passed over as rounding noise.
        float last = start, sign = 0;
        for (int f = 0; f < 90; f++)
        {
            Host.Frames(1);
            float now = Hud;
            if (MathF.Abs(now - last) > 1e-3f)
            {
                float s = MathF.Sign(now - last);
                if (sign == 0) sign = s;
                Assert.True(s == sign, $"the needle turned back at frame {f}: {last} to {now}");
            }
            // Always on the scale, never through the gap at the bottom.
            Assert.InRange(now, -135.5f, 135.5f);
            last = now;
        }
        Assert.NotEqual(start, last);
    }

    [Fact]
    public void EachRaceBikesTopSpeedIsTheOneOnItsGarageLabel()
    {
        // Takes the digits in front of "kmh" in each label. A label without them gives an empty
        // group, and int.Parse then throws.
        var labels = Lanesplitter.Menus.BIKESelection.Catalogue
            .Select(m => int.Parse(System.Text.RegularExpressions.Regex.Match(m.speed, @"(\d+) kmh").Groups[1].Value)).ToArray();
        Assert.Equal(labels, Speedometer.TopSpeedKmh);
        // The templates must come in the same order as the catalogue, because bike and label are
        // paired by index.
        var bikes = Lanesplitter.Scenes.BikeTemplates.Create(new Lanesplitter.Scenes.Palette());
        for (int i = 0; i < bikes.Length; i++)
            Assert.Equal(labels[i], Component.Instantiate(bikes[i]).GetComponent<playerBIKEControl>()!.topSpeedKmh);
    }

    [Fact]
    public void AfterTheCrashBothNeedlesFallBackToZero()
    {
        LoadRace();
        Host.Seconds(1.5f);
        Assert.True(Shown > 50);
        // The car stands 30 units ahead on the bike's own line, so the bike runs into it without
        // steering.
        Component.Instantiate(Lanesplitter.Scenes.Vehicles.Saloon("car", Lanesplitter.Scenes.VehiclePaint.Red), Bike.transform.position + new Vector3(0, 0, 30), Quaternion.Identity);
        Assert.True(Host.Until(() => GamePlayController.isGameEnded, 120), "the bike never reached the car");
        Host.Seconds(1.5f);
        Assert.Equal(0, Shown);
        // Zero speed is an end of the scale rather than an angle of 0, and the bars' needle has
        // the opposite sign.
        Assert.Equal(Speedometer.ZeroAngle, Hud, 0);
        Assert.Equal(-Speedometer.ZeroAngle, Bars, 0);
    }
}
