using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.RaceAids;
using Lanesplitter.Ride;
using Lanesplitter.Scenes;
using Lanesplitter.Tests.Ride;

namespace Lanesplitter.Tests.Scenes;

/// <summary>The endless race over long rides: the road, the roadside, the spawners and the clean-up.</summary>
public class EndlessRoadTests : RaceSceneTest
{
    /// <summary>On the shoulder, beside the outer lane: inside the road's volumes, clear of every vehicle.</summary>
    const float ShoulderX = -10.5f;

    static List<RoadGenerator> Blocks() =>
        Component.FindObjectsOfType<RoadGenerator>().OrderBy(b => b.transform.position.Z).ToList();

    /// <summary>One frame of riding: the bike is put <paramref name="step"/> further on, then the frame runs.</summary>
    void Ride(float step, float x)
    {
        var p = Bike.transform.position;
        Bike.transform.position = new Vector3(x, p.Y, p.Z + step);
        Host.Frames(1);
    }

    float BikeZ => Bike.transform.position.Z;

    [Theory]
    [InlineData("Summer_mode", 3f)] // faster than nitro at full boost
    [InlineData("Snow_mode", 0.8f)] // the slowest bike at its start speed
    [InlineData("Desert_mode", 1.7f)]
    public void TheRoadLeapfrogsOverALongRideAndIsNeverSeenToMove(string mode, float step)
    {
        LoadRace(mode: mode);
        Host.Frames(1);
        float start = BikeZ;
        float length = RaceLayout.BlockLength;
        // The bike starts inside the first block, so the one behind moved ahead on the first frame.
        var names = new List<string> { Assert.Single(Blocks(), b => b.gameObject.name != "RoadBlockA").gameObject.name };
        var groups = mode switch { "Summer_mode" => Race.Summer_Env, "Snow_mode" => Race.Snow_Env, _ => Race.Deset_Env };
        int frame = 0;
        while (BikeZ < start + 6.5f * length)
        {
            var before = Blocks().Select(b => (b, z: b.transform.position.Z)).ToList();
            Ride(step, ShoulderX);
            frame++;
            float z = BikeZ;

            var blocks = Blocks();
            Assert.Equal(2, blocks.Count);
            // The two blocks touch, and together reach from well behind the bike to far past the fog.
            Assert.Equal(blocks[0].transform.position.Z + length, blocks[1].transform.position.Z, 2);
            Assert.True(blocks[0].transform.position.Z <= z - 100, $"frame {frame}: road starts {z - blocks[0].transform.position.Z:0} behind the bike");
            Assert.True(blocks[1].transform.position.Z + length >= z + RaceLayout.CameraFar + 300, $"frame {frame}: road ends {blocks[1].transform.position.Z + length - z:0} ahead");

            foreach (var (b, oldZ) in before)
            {
                float newZ = b.transform.position.Z;
                if (newZ == oldZ) continue;
                // It went from out of sight behind the camera to out of sight beyond the far plane.
                Assert.True(oldZ + length <= z - 100, $"frame {frame}: a block left {z - oldZ - length:0} behind the bike");
                Assert.True(newZ >= z + RaceLayout.CameraFar + 300, $"frame {frame}: a block landed {newZ - z:0} ahead");
                Assert.Equal(oldZ + 2 * length, newZ, 2);
                names.Add(b.gameObject.name);
            }

            if (frame % 90 == 0) AssertRoadsideOnBothSides(groups, z);
        }

        // Then one move per block ridden.
        Assert.Equal(Enumerable.Range(1, names.Count).Select(i => "road" + i), names);
        Assert.InRange(names.Count, 7, 8);
        Assert.Equal(names.Count + 1, RoadGenerator.roadBlockCount);
        Assert.True(Log.ErrorCount == 0, string.Join("\n", Log.Lines.Where(l => l.type != LogType.Log).Select(l => l.text)));
    }

    [Fact]
    public void MovingABlockAheadAllocatesNothing()
    {
        LoadRace(mode: "Summer_mode");
        Host.Frames(1);
        var rt = Rt;
        int moves = 0, measured = 0;
        long bytes = 0;
        while (moves < 7)
        {
            int count = RoadGenerator.roadBlockCount;
            long made = rt.ObjectsCreated, gone = rt.ObjectsDestroyed;
            long before = GC.GetAllocatedBytesForCurrentThread();
            Ride(3f, ShoulderX);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (RoadGenerator.roadBlockCount == count) continue;
            // The first moves run their code for the first time and grow the pool of delayed calls to what a
            // race keeps in flight; a frame that spawns coins allocates them.
            if (++moves <= 2 || rt.ObjectsCreated != made || rt.ObjectsDestroyed != gone) continue;
            measured++;
            bytes += allocated;
        }
        Assert.True(measured >= 3, $"only {measured} moves fell in frames that made and destroyed nothing");
        Assert.Equal(0, bytes);
    }

    /// <summary>The roadside shown stands along both sides of the road between the bike and the fog.</summary>
    static void AssertRoadsideOnBothSides(GameObject[] groups, float bikeZ)
    {
        int left = 0, right = 0;
        foreach (var g in groups)
        {
            Assert.True(g.activeInHierarchy);
            foreach (var r in g.GetComponentsInChildren<MeshRenderer>())
            {
                var p = r.transform.position;
                if (p.Z < bikeZ || p.Z > bikeZ + RaceLayout.FogEnd || r.transform.localScale.Z > 100) continue; // verges run the whole block
                if (p.X < RaceLayout.LeftEdge - 3) left++;
                else if (p.X > RaceLayout.RightEdge + 3) right++;
            }
        }
        Assert.True(left >= 6 && right >= 6, $"at z {bikeZ:0}: {left} props on the left, {right} on the right");
    }

    [Fact]
    public void TheSpawnersHaveTheirTemplatesAndTheTwoWayRoadKeepsToItsHalves()
    {
        LoadRace(mode: "Summer_mode", pattern: 3);
        Host.Frames(1);
        Assert.True(Race.trafficCars.Count >= 30);
        Assert.Equal(Vehicles.TrafficTemplates().Select(t => t.name), Race.trafficCars.Select(t => t.name));
        Assert.NotEmpty(Race.coinsParent);
        Assert.NotEmpty(Race.powerPickups);
        Assert.True(Race.sideTres.Count >= 2, "the spawner never draws the last prop");

        // Ten seconds of two-way traffic: the player's way on the left half, oncoming on the right.
        var seen = new HashSet<trafficCar>();
        for (int f = 0; f < 600; f++)
        {
            Ride(1f, ShoulderX);
            foreach (var car in Component.FindObjectsOfType<trafficCar>())
            {
                if (!seen.Add(car)) continue;
                var t = car.transform;
                bool sameWay = Vector3.Dot(t.forward, Vector3.UnitZ) > 0.99f;
                Assert.True(sameWay || Vector3.Dot(t.forward, Vector3.UnitZ) < -0.99f);
                Assert.Contains(t.position.X, sameWay ? Race.trafficPositions_LeftLane : Race.trafficPositions_RightLane);
                float ahead = t.position.Z - BikeZ;
                if (sameWay) Assert.InRange(ahead, 270, 291);
                else Assert.InRange(ahead, 370, 391);
            }
        }
        Assert.True(seen.Count >= 8, $"only {seen.Count} vehicles in ten seconds");
        Assert.Contains(seen, c => c.transform.position.X < RaceLayout.RoadCentreX);
        Assert.Contains(seen, c => c.transform.position.X > RaceLayout.RoadCentreX);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(-3)]
    public void ATrafficPatternOutsideOneToThreeGivesARaceWithoutTraffic(int pattern)
    {
        LoadRace(mode: "Desert_mode", pattern: pattern);
        Host.Frames(1);
        for (int f = 0; f < 60 * 20; f++) Ride(1f, RaceLayout.LaneCentres()[1]);

        Assert.Empty(Component.FindObjectsOfType<trafficCar>());
        Assert.False(Race.Is_Two_Way_Traffic || Race.Is_All_Opposite_Traffic || Race.IS_All_Forward_Traffic);
        Assert.NotEmpty(Component.FindObjectsOfType<coinControl>());
        Assert.Contains("preff" + pattern, Log.Lines.Select(l => l.text));
        Assert.Equal(0, Log.ErrorCount);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void ALongRaceRunsWithoutErrorsAndWhatTheBikePassedIsCleanedUp(int pattern)
    {
        LoadRace(mode: "Snow_mode", pattern: pattern);
        Host.Frames(1);
        int atStart = Rt.AllObjects.Count;
        int most = 0;
        // Two minutes at 60 units a second: seven blocks of road, 60 coin rows and 8 magnets.
        for (int f = 0; f < 60 * 120; f++)
        {
            Ride(1f, ShoulderX);
            if (f % 60 == 0) most = Math.Max(most, Rt.AllObjects.Count);
        }

        Assert.Equal(0, Log.ErrorCount);
        Assert.False(GamePlayController.isGameEnded);
        // Everything spawned is gone soon after the bike has passed it.
        Assert.True(most < atStart + 800, $"{most} live objects at most, {atStart} at the start");
        float z = BikeZ;
        foreach (var o in Rt.AllObjects)
        {
            if (o.transform.parent != null || o.template == null || o.template == Race.playerObj!.template) continue;
            Assert.True(o.transform.position.Z > z - 200, $"{o.name} left {z - o.transform.position.Z:0} behind");
        }
    }
}
