/*
 * Checks the traffic templates that the spawners draw from: their number and mix, the build of
 * each vehicle, their colours and how they behave when a bike rides past. The theories take an
 * index from Indexes, fetch that template and instantiate it, so they test a copy as it would
 * stand on the road. The close-call test goes further and runs frames with real bikes, reading the
 * outcome from the log and from CrashWatch.
 */
using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.RaceAids;
using Lanesplitter.Ride;
using Lanesplitter.Scenes;
using Lanesplitter.Tests.Support;
using static Lanesplitter.Tests.Ride.RideFixtures;

namespace Lanesplitter.Tests.SceneData;

public class VehicleTemplateTests : EngineTest
{
    public static TheoryData<int> Indexes() => Ride.RideFixtures.TrafficTemplateIndexes();

    [Fact]
    public void ThereAreEnoughVehiclesForTheSpawnersDraws()
    {
        var list = Vehicles.TrafficTemplates();
        Assert.True(list.Count >= 30, $"only {list.Count} traffic templates");
        // Names must be unique, which also keeps the failure messages that print them unambiguous.
        Assert.Equal(list.Count, list.Select(t => t.name).Distinct().Count());
        // Heavy vehicles are part of the mix the spawners draw from (1..29), not only the tail.
        int heavy = 0;
        for (int i = 1; i < 30; i++)
        {
            var go = Component.Instantiate(list[i]);
            if (go.GetComponent<JustOneHeavyVechileOnScene>() != null) heavy++;
        }
        // Both ends are allowed. Index 0 is left out of the count because the loop follows the
        // draw, which starts at 1.
        Assert.InRange(heavy, 3, 10);
    }

    [Theory, MemberData(nameof(Indexes))]
    public void EveryVehicleIsACompleteTrafficVehicle(int index)
    {
        var template = Vehicles.TrafficTemplates()[index];
        var go = Component.Instantiate(template);

        Assert.Equal("trafficCar", go.tag);
        var box = go.GetComponent<BoxCollider>();
        Assert.NotNull(box);
        Assert.False(box.isTrigger);
        var car = go.GetComponent<trafficCar>();
        Assert.NotNull(car);
        Assert.True(car.wheelObjs.Count >= 4);
        Assert.All(car.wheelObjs, w =>
        {
            // Every wheel must hang under this copy; one still pointing at the template or another
            // vehicle would have a different root.
            Assert.Same(go.transform, w.root);
            Assert.NotNull(w.GetComponentInChildren<MeshRenderer>());
            Assert.InRange(w.position.Y, 0.4f, 1.2f); // an axle, standing on the road
        });
        Assert.True(car.wheelTurnSpeed > 0);

        // Exactly one clean-up rule, on the root, which draws (visibility is told to the drawn object).
        bool heavy = go.GetComponent<JustOneHeavyVechileOnScene>() != null;
        // Two booleans that differ mean exactly one is true: a heavy vehicle carries its own rule
        // and no Destroyer, any other vehicle the reverse.
        Assert.NotEqual(heavy, go.GetComponent<Destroyer>() != null);
        Assert.NotNull(go.GetComponent<MeshRenderer>());

        var size = box.size;
        if (heavy) { Assert.True(size.Z >= 15 && size.X >= 3.2f && size.Y >= 4.5f, $"{template.name} is not clearly larger"); }
        else { Assert.InRange(size.X, 2.4f, 3f); Assert.InRange(size.Z, 5.5f, 8f); Assert.InRange(size.Y, 1.5f, 3f); }
        Assert.True(box.bounds.min.Y >= -0.01f);
        // Lanes are 4 apart: beside a saloon (2.7 wide) the bike (0.9 wide) still finds a gap.
        Assert.True(4 - (size.X + 2.7f) / 2 > 0.9f, $"{template.name} is too wide for a lane");

        // Two close-call volumes, one on each side, outside the vehicle and untagged.
        var volumes = go.GetComponentsInChildren<CloseCall>();
        Assert.Equal(2, volumes.Count);
        // Sorted by centre, so the first volume is the one on the low X side and the second the
        // one on the high X side; the order of the components does not matter.
        var sides = volumes.Select(v => v.GetComponent<BoxCollider>()!).OrderBy(c => c.bounds.center.X).ToList();
        Assert.All(sides, c => { Assert.True(c.isTrigger); Assert.Equal("Untagged", c.tag); });
        // The thousandth of a unit allows for rounding where the volume starts right at the
        // vehicle's side.
        Assert.True(sides[0].bounds.max.X <= box.bounds.min.X + 1e-3f);
        Assert.True(sides[1].bounds.min.X >= box.bounds.max.X - 1e-3f);
        Assert.All(sides, c => Assert.True(c.bounds.size.Z > size.Z));

        // A modest number of parts, each drawn with a shared material.
        var renderers = go.GetComponentsInChildren<MeshRenderer>();
        Assert.InRange(renderers.Count, 8, 16);
        Assert.All(renderers, r => Assert.NotNull(r.material));
        Assert.Contains(renderers, r => r.material == VehiclePaint.TailLight && r.transform.localPosition.Z < 0);
        Assert.Contains(renderers, r => r.material == VehiclePaint.HeadLight && r.transform.localPosition.Z > 0);
        Assert.Contains(renderers, r => r.material == VehiclePaint.Glass);
        // A second copy must carry the same materials in the same order, so a vehicle's look is
        // settled by its template and not picked anew for each copy.
        var again = Component.Instantiate(template).GetComponentsInChildren<MeshRenderer>();
        Assert.Equal(renderers.Select(r => r.material), again.Select(r => r.material));
    }

    [Fact]
    public void NoVehicleIsGold()
    {
        foreach (var template in Vehicles.TrafficTemplates())
            foreach (var r in Component.Instantiate(template).GetComponentsInChildren<MeshRenderer>())
            {
                var c = r.material!.color;
                // All four conditions must hold. A colour of 0.9, 0.75, 0.2 is gold, while white
                // passes on its blue alone; the last condition spares dull tones whose red is not
                // far above their blue.
                bool goldish = c.r > 0.7f && c.g > 0.5f && c.b < 0.35f && c.r - c.b > 0.4f;
                Assert.False(goldish, $"{template.name}/{r.name} is {c}");
            }
    }

    [Theory, MemberData(nameof(Indexes))]
    public void RidingPastOnEitherSideIsACloseCallAndNotACrash(int index)
    {
        var template = Vehicles.TrafficTemplates()[index];
        var vehicle = Component.Instantiate(template, new Vector3(0, 0, 0), Quaternion.Identity);
        var car = vehicle.GetComponent<trafficCar>()!;
        float halfWidth = vehicle.GetComponent<BoxCollider>()!.size.X / 2;
        Host.Frames(1);
        // Set after the first frame, so that a speed the vehicle takes on as it starts does not
        // replace it.
        car.speed = 0; // stands still while the bike rides past at three units a frame

        var crashes = new List<string>();
        foreach (float side in new[] { -1f, 1f })
        {
            // The bike squeezing past: its near side a unit and a half from the vehicle's.
            var bike = Bike(new Vector3(side * (halfWidth + 2f), 0, -40));
            bike.AddComponent<CrashWatch>().crashes = crashes;
            var body = bike.GetComponent<Rigidbody>()!;
            body.constraints = RigidbodyConstraints.None;
            // At three units a frame, 40 frames carry the bike 120 units, from -40 to about 80,
            // well past the vehicle at 0.
            body.velocity = new Vector3(0, 0, 180);
            Host.Frames(40);
            // The bike goes before the next one arrives, and the extra frame lets its removal take
            // effect, so each pass is counted by itself.
            Component.Destroy(bike);
            Host.Frames(1);
        }

        Assert.Equal(2, Log.Count(" close call added coins "));

        // A lane further out is no close call.
        var away = Bike(new Vector3(halfWidth + 4.5f, 0, -40));
        away.GetComponent<Rigidbody>()!.constraints = RigidbodyConstraints.None;
        away.GetComponent<Rigidbody>()!.velocity = new Vector3(0, 0, 180);
        Host.Frames(40);
        // The two squeezes have left two of these lines; the difference stays 0 only if the far
        // bike adds none.
        Assert.Equal(0, Log.Count("hitttt") - 2);
        Assert.Empty(crashes);
        Assert.False(vehicle.IsDestroyed);
    }

    /// <summary>
    /// Notes the name of whatever its bike collides with. Both squeezing bikes get the same list,
    /// handed over right after the component is added and before a frame runs, so one check at the
    /// end covers both sides.
    /// </summary>
    sealed class CrashWatch : Behaviour
    {
        public List<string> crashes = null!;
        public override void OnCollisionEnter(Collision c) => crashes.Add(c.collider.name);
    }
}
