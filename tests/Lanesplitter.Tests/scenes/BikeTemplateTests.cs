/*
 * Rides the garage's bikes in the loaded race and measures them frame by frame: forward speed,
 * lane changes, road limits, nitro flames and wheel spin. Steering is done by setting the input's
 * acceleration, which stays in force until it is overwritten, so the order of steps within a test
 * matters.
 */
using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.Ride;
using Lanesplitter.Scenes;
using Lanesplitter.Tests.Ride;

namespace Lanesplitter.Tests.Scenes;

/// <summary>How the garage's bikes ride in the real race: fast, able to change lane briskly, on the road.</summary>
public class BikeTemplateTests : RaceSceneTest
{
    /// <summary>The desktop's emulated full tilt.</summary>
    const float FullTilt = 0.9f;

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void EachBikeRidesFastChangesLaneBrisklyAndStaysOnTheRoad(int index)
    {
        LoadRace(bike: index);
        Host.Frames(2);
        var bike = Bike;
        var body = bike.GetComponent<Rigidbody>()!;
        float forward = body.velocity.Z;
        Assert.InRange(forward, 60f, 110f);
        Assert.InRange(bike.carBoosterSpeed / bike.carSpeed, 1.05f, 1.3f);
        Assert.Equal(3f, bike.magnetPowerTime);

        // One lane (4 units) at full tilt in about a third of a second.
        float x0 = bike.transform.position.X;
        Rt.Input.acceleration = new Vector3(FullTilt, 0, 0);
        int frames = 0;
        // Counts frames until one lane is crossed. The cap of 120 keeps a bike that never gets
        // there from hanging the test, and its 2 seconds then fail the range below, which accepts
        // 15 to 25 frames at 60 a second.
        while (bike.transform.position.X < x0 + RaceLayout.LaneWidth && frames < 120) { Host.Frames(1); frames++; }
        Assert.InRange(frames / 60f, 0.25f, 0.42f);
        // Leaning into the turn: the body's top goes the way the bike moves.
        Assert.True(Vector3.Transform(Vector3.UnitY, bike.carBody!.rotation).X > 0.2f);

        // The limits keep the whole bike inside the edge lines.
        Host.Seconds(2f);
        // The tilt is still full right, so the bike has run up against its limit. That limit
        // bounds the bike's position, not its width, so the collider's edge is checked separately.
        var box = bike.GetComponent<BoxCollider>()!.bounds;
        Assert.Equal(bike.limits[1], bike.transform.position.X);
        Assert.True(box.max.X <= RaceLayout.RightEdge);
        Rt.Input.acceleration = new Vector3(-FullTilt, 0, 0);
        // Longer than the run to the right, because the bike now has to cross from one limit to
        // the other.
        Host.Seconds(3f);
        box = bike.GetComponent<BoxCollider>()!.bounds;
        Assert.Equal(bike.limits[0], bike.transform.position.X);
        Assert.True(box.min.X >= RaceLayout.LeftEdge);
    }

    [Fact]
    public void LaterBikesInTheGarageAreFaster()
    {
        LoadRace();
        Host.Frames(1);
        float last = 0, lastBoost = 0;
        foreach (var t in Race.playerBIKEs)
        {
            var copy = Component.Instantiate(t);
            var b = copy.GetComponent<playerBIKEControl>()!;
            // Compares the product, not carSpeed alone: 50 × 1.2 = 60 would beat 55 × 1 = 55.
            // Starting from zero, the first bike only needs a positive speed.
            Assert.True(b.carSpeed * b.turnSpeed > last, $"{t.name} is not faster than the bike before it");
            Assert.True(b.carBoosterSpeed * b.turnSpeed > lastBoost);
            last = b.carSpeed * b.turnSpeed;
            lastBoost = b.carBoosterSpeed * b.turnSpeed;
            Component.Destroy(copy);
        }
    }

    [Fact]
    public void TheNitroFlamesAreFoundOutWhileCruisingAndLitUnderNitro()
    {
        LoadRace();
        Host.Frames(1);
        var flames = Bike.particleParent;
        Assert.NotNull(flames);
        Assert.Contains("Effect", flames!.name);
        Host.Frames(1);
        Assert.False(flames.activeSelf);

        // The field is static and belongs to the class, not to this bike; the bike picks it up on
        // the next frame.
        playerBIKEControl.isDoubleSpeed = 1.8f;
        Host.Frames(1);
        Assert.True(flames.activeSelf);
        var materials = flames.GetComponentsInChildren<MeshRenderer>().Select(r => r.material!).ToList();
        Assert.NotEmpty(materials);
        // Either property lets the flames show without depending on the scene's lights.
        Assert.All(materials, m => Assert.True(m.unlit || m.emission != Color.black));
        // Behind the bike, so the chase camera sees them.
        Assert.All(flames.GetComponentsInChildren<MeshRenderer>(), r => Assert.True(r.transform.position.Z < Bike.transform.position.Z - 1));
    }

    [Fact]
    public void TheWheelsRollForwards()
    {
        LoadRace();
        Host.Frames(2);
        foreach (var wheel in Bike.wheelObjs)
        {
            // Follows the wheel's own up direction over one frame. Rolling forwards raises its Z
            // only while it points above the axle, so the comparison is made just after loading.
            var top = Vector3.Transform(Vector3.UnitY, wheel.rotation);
            Host.Frames(1);
            var next = Vector3.Transform(Vector3.UnitY, wheel.rotation);
            Assert.True(next.Z > top.Z, "the top of the wheel should move forwards");
        }
    }
}
