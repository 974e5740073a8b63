using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.RaceAids;
using Lanesplitter.Ride;
using Lanesplitter.Scenes;
using Lanesplitter.Tests.Ride;

namespace Lanesplitter.Tests.Scenes;

/// <summary>
/// How soon oncoming traffic can be seen, worked out from the race's own values: its fog, its cameras'
/// far planes, where the spawner puts a vehicle, how fast it comes and how fast each bike cruises.
/// A vehicle counts as seen once no more than half of its colour is fog.
/// </summary>
public class FogReachTests : RaceSceneTest
{
    public static TheoryData<int, int> BikesAndPatterns()
    {
        var data = new TheoryData<int, int>();
        for (int bike = 0; bike < BikeTemplates.Count; bike++)
            foreach (int pattern in new[] { 2, 3 })
                data.Add(bike, pattern);
        return data;
    }

    /// <summary>How far behind the bike the picture is taken in every riding view, and its far plane.</summary>
    List<(string view, float behind, float far)> Views()
    {
        var views = new List<(string, float, float)>();
        void Take(string name, Camera cam) => views.Add((name, Bike.transform.position.Z - cam.transform.position.Z, cam.farClipPlane));
        Host.Seconds(1.5f);
        Take("cockpit", Bike.Cockpit_Cam!.GetComponent<Camera>()!);
        var main = Race.BIKECamera_!.GetComponent<Camera>()!;
        foreach (var press in new[] { "chase", "far" })
        {
            Race.ChangeCamview();
            Host.Seconds(1.5f);
            Take(press, main);
        }
        for (int i = 0; i < Race.BIKECamera_!.OffectTypes.Length; i++)
        {
            BIKECamera.Static!.ChangeCamera();
            Host.Frames(2);
            Take("angle " + BIKECamera.Static.camIndex, main);
        }
        return views;
    }

    [Theory, MemberData(nameof(BikesAndPatterns))]
    public void OncomingTrafficIsSeenAtLeastThreeSecondsBeforeItReachesTheBike(int bike, int pattern)
    {
        // The views on an empty road first, then the traffic.
        LoadRace(bike: bike);
        var views = Views();
        LoadRace(bike: bike, pattern: pattern);
        Host.Frames(2);
        Assert.True(RenderSettings.fog);
        float start = RenderSettings.fogStartDistance, end = RenderSettings.fogEndDistance;
        float halfFog = start + 0.5f * (end - start);

        var b = Bike;
        float cruise = b.carSpeed_initial * b.turnSpeed;
        var box = b.GetComponent<BoxCollider>()!;
        float bikeFront = box.center.Z + box.size.Z / 2f;

        // The nearest an oncoming vehicle appears, over many spawns, and how fast it comes.
        float nearest = float.MaxValue, closing = 0;
        var known = new HashSet<trafficCar>(Component.FindObjectsOfType<trafficCar>());
        for (int i = 0; i < 20; i++)
        {
            Race.generateTrafficBIKEs();
            Host.Frames(1); // it starts: speed from the pattern
            foreach (var car in Component.FindObjectsOfType<trafficCar>())
            {
                // Only the one just made, facing the bike.
                if (!known.Add(car) || car.transform.forward.Z > 0) continue;
                nearest = MathF.Min(nearest, car.GetComponent<MeshRenderer>()!.bounds.min.Z - b.transform.position.Z);
                closing = MathF.Max(closing, cruise + car.speed);
            }
        }
        Assert.True(closing > cruise, "no oncoming vehicle was spawned");

        foreach (var (view, behind, far) in views)
        {
            float appearsAt = nearest + behind;
            // Seen from where it is half out of the fog, or where it appears if that is nearer, within the far plane.
            float seenAt = MathF.Min(MathF.Min(halfFog, appearsAt), far);
            float seconds = (seenAt - behind - bikeFront) / closing;
            Assert.True(seconds >= 3f, $"bike {bike}, pattern {pattern}, {view} view: seen {seconds:0.00} s before impact " +
                $"(fog {start}..{end}, far {far}, appears {appearsAt:0} away, closing at {closing:0.0})");
            // It appears inside the haze, not in the clear: the fog brings it in.
            Assert.True(appearsAt > start, $"{view} view: a vehicle appears {appearsAt:0} away, in clear air");
        }
    }

    [Fact]
    public void TrafficAndPickupsFadeInWhereTheyAppear()
    {
        LoadRace(pattern: 1);
        Host.Frames(2);
        Race.generateTrafficBIKEs();
        Race.generateCoins();
        Host.Frames(1);
        var car = Component.FindObjectsOfType<trafficCar>().Last().gameObject;
        var coin = Component.FindObjectsOfType<coinControl>().Last().transform.parent!.gameObject;
        foreach (var thing in new[] { car, coin })
        {
            var parts = thing.GetComponentsInChildren<MeshRenderer>();
            Assert.NotEmpty(parts);
            Assert.All(parts, p => Assert.InRange(p.opacity, 0f, 0.2f));
        }
        float last = 0;
        for (int f = 0; f < 60; f++)
        {
            Host.Frames(1);
            float now = car.GetComponentInChildren<MeshRenderer>()!.opacity;
            Assert.True(now >= last, "the fade went back");
            last = now;
        }
        Assert.All(car.GetComponentsInChildren<MeshRenderer>(), p => Assert.Equal(1f, p.opacity));
        Assert.All(coin.GetComponentsInChildren<MeshRenderer>(), p => Assert.Equal(1f, p.opacity));
    }
}
