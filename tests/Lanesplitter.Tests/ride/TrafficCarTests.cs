/*
 * Runs trafficCar on small hand-built vehicles and checks how it picks its speed, moves, stops and
 * reacts to touching other boxes. Most tests first make a switched-off race controller that
 * carries only the traffic flags, then build cars, then run frames. The car looks the controller
 * up when it starts, so the controller has to exist before the first frame; one test leaves it out
 * on purpose.
 */
using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.Ride;
using Lanesplitter.Tests.Support;
using static Lanesplitter.Tests.Ride.RideFixtures;

namespace Lanesplitter.Tests.Ride;

public class TrafficCarTests : EngineTest
{
    /// <summary>A small vehicle: a "trafficCar" box, the driving component and two wheels.</summary>
    trafficCar Car(Vector3 at, float yaw = 0, float speed = 20, float wheelTurnSpeed = 90, string tag = "trafficCar")
    {
        // Speed, tag and wheels are in place before the component wakes. No Rigidbody is added
        // here: the car is expected to bring its own.
        using (Rt.Build())
        {
            var go = new GameObject("car") { tag = tag };
            go.transform.position = at;
            go.transform.localEulerAngles = new Vector3(0, yaw, 0);
            var box = go.AddComponent<BoxCollider>();
            box.center = new Vector3(0, 1, 0);
            // Two cars in line touch once their centres are 8 apart, and side by side at 3.5; the
            // spacings in the collision tests build on this.
            box.size = new Vector3(3.5f, 2, 8);
            var car = go.AddComponent<trafficCar>();
            car.speed = speed;
            car.wheelTurnSpeed = wheelTurnSpeed;
            for (int i = 0; i < 2; i++)
            {
                var wheel = new GameObject("wheel" + i, go.transform);
                wheel.transform.localPosition = new Vector3(i == 0 ? -1.5f : 1.5f, 0.6f, 2.5f);
                car.wheelObjs.Add(wheel.transform);
            }
            return car;
        }
    }

    /// <summary>
    /// The eight rows cover every combination of the three flags, which pins the precedence:
    /// two-way, oncoming, forward, then the template's own speed.
    /// </summary>
    public static TheoryData<bool, bool, bool, float> Patterns => new()
    {
        // opposite, forward, two-way → speed (the template's 20 stays only with no flag)
        { false, false, false, 20 },
        { true, false, false, 10 },
        { false, true, false, 35 },
        { false, false, true, 5 },
        { true, true, false, 10 },  // oncoming is checked first
        { true, false, true, 5 },   // two-way wins over either
        { false, true, true, 5 },
        { true, true, true, 5 },
    };

    [Theory, MemberData(nameof(Patterns))]
    public void SpeedComesFromThePatternWhenTheVehicleStarts(bool opposite, bool forward, bool twoWay, float expected)
    {
        var gc = Controller(Rt, opposite, forward, twoWay);
        var car = Car(new Vector3(0, 0, 100), speed: 20);
        Assert.Equal(20, car.speed); // not before it starts
        Host.Frames(1);

        Assert.Equal(expected, car.speed);
        Assert.Same(gc, car.gameplayController);
        Assert.Same(car.transform, car.thisTrans);
        // Exactly one such line may appear, and it carries the chosen speed, such as "speed10",
        // not the template's 20.
        Assert.Equal(new[] { "speed" + expected }, Log.Lines.Select(l => l.text).Where(t => t.StartsWith("speed")));
        var body = car.GetComponent<Rigidbody>();
        Assert.NotNull(body);
        Assert.Equal(RigidbodyConstraints.FreezeAll, body.constraints);
    }

    [Fact]
    public void WithoutARaceControllerTheTemplateSpeedStays()
    {
        // 12.5 matches none of the pattern speeds, so a speed taken from a pattern could not pass.
        var car = Car(Vector3.Zero, speed: 12.5f);
        Host.Frames(1);
        Assert.Equal(12.5f, car.speed);
        Assert.Null(car.gameplayController);
        Assert.True(Log.Contains("speed12.5"));
    }

    [Theory]
    [InlineData(0, 1)]    // the player's way
    [InlineData(180, -1)] // turned round: comes towards the bike
    public void DrivesAlongItsOwnForwardAndSpinsItsWheels(float yaw, float direction)
    {
        Controller(Rt, forward: true); // 35 units a second
        var car = Car(new Vector3(2, 0, 500), yaw, wheelTurnSpeed: 15);
        Host.Frames(60); // it starts before its first update, so each of the 60 frames moves it

        // At 35 a second for one second the car goes from 500 to 535, or to 465 when turned round.
        float expectedZ = 500 + direction * 35 * (60 / 60f);
        Assert.Equal(expectedZ, car.transform.position.Z, 2);
        Assert.Equal(2, car.transform.position.X, 3);
        Assert.Equal(0, car.transform.position.Y, 3);
        // 2 × 15 degrees a second about each wheel's own x axis.
        foreach (var wheel in car.wheelObjs)
        {
            var e = wheel.localEulerAngles;
            // 30 degrees stays below 90, where the x angle reads back directly; beyond that the
            // same rotation can come back with y and z at 180.
            Assert.Equal(30, e.X, 2);
            Assert.Equal(0, e.Y, 2);
            Assert.Equal(0, e.Z, 2);
        }
    }

    [Fact]
    public void StopCarMessageLeavesItStandingWithStillWheels()
    {
        Controller(Rt, opposite: true);
        var car = Car(new Vector3(0, 0, 300), yaw: 180);
        Host.Frames(10);
        car.gameObject.SendMessage("StopCar");
        // Taken after the message, so even one further frame of movement or spin would show in the
        // comparison below.
        var at = car.transform.position;
        var wheel = car.wheelObjs[0].localRotation;
        Host.Frames(30);

        Assert.Equal(0, car.speed);
        Assert.Equal(0, car.wheelTurnSpeed);
        Assert.Equal(at, car.transform.position);
        Assert.Equal(wheel, car.wheelObjs[0].localRotation);
        Assert.False(car.IsDestroyed);
    }

    [Fact]
    public void TwoVehiclesTouchingBothDisappear()
    {
        Controller(Rt, forward: true);
        // The centres are 1 apart in x and 4 in z, so the boxes overlap from the start, and equal
        // speeds keep them overlapping.
        var a = Car(new Vector3(0, 0, 100));
        var b = Car(new Vector3(1, 0, 104));         // spawned into each other
        var far = Car(new Vector3(-20, 0, 100));
        Host.Frames(3);

        Assert.True(a.IsDestroyed);
        Assert.True(b.IsDestroyed);
        Assert.False(far.IsDestroyed);
        // One line from each of the two vehicles; a contact reported again in a later frame would
        // raise the count.
        Assert.Equal(2, Log.Count("colliding"));
    }

    [Fact]
    public void TrafficRunningIntoTheWreckPilesUpBehindItInsteadOfTakingItAway()
    {
        Controller(Rt, opposite: true);
        var wreck = Car(new Vector3(0, 0, 100), yaw: 180);
        var next = Car(new Vector3(0, 0, 130), yaw: 180);
        Host.Frames(1);
        wreck.gameObject.SendMessage("StopCar");
        // The boxes meet when the centres are 8 apart, near z 108, after about 22 units or 2.2
        // seconds. The rest of the 4 seconds would carry a car that did not stop well past the
        // range checked below.
        Host.Frames(4 * 60); // the next one drives into it at 10 a second

        Assert.False(wreck.IsDestroyed);
        Assert.False(next.IsDestroyed);
        Assert.Equal(0, next.speed);
        var at = next.transform.position;
        Host.Frames(30);
        Assert.Equal(at, next.transform.position);
        Assert.InRange(at.Z, 100, 109);
        Assert.False(Log.Contains("colliding"));
    }

    [Fact]
    public void AnyTagContainingTrafficCountsAsTraffic()
    {
        Controller(Rt, forward: true);
        var a = Car(new Vector3(0, 0, 100));
        // "traffic" sits in the middle of this tag, so neither an exact nor a prefix match would
        // recognise it.
        var b = Car(new Vector3(0, 0, 103), tag: "heavytrafficTruck");
        Host.Frames(2);
        Assert.True(a.IsDestroyed);
        Assert.True(b.IsDestroyed);
    }

    [Fact]
    public void TouchingTheBikeIsNotACollisionBetweenVehicles()
    {
        Controller(Rt, opposite: true);
        var car = Car(new Vector3(0, 0, 10), yaw: 180);
        var bike = Bike(new Vector3(0, 0, 0));
        // At 10 a second the car covers 20 units, from z 10 to -10, and overlaps the bike's box
        // between about 5.5 and -5.5.
        Host.Frames(120); // drives into the bike and through it: there is no solver

        Assert.False(car.IsDestroyed);
        Assert.False(bike.IsDestroyed);
        Assert.False(Log.Contains("colliding"));
    }
}
