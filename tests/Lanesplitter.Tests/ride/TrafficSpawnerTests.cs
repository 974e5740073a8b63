/*
 * Checks how GamePlayController puts copies of traffic templates on the road ahead of the bike.
 * The constructor gives a fresh controller a bike, lane arrays and 32 numbered templates; a test
 * then sets the pattern flags and calls a spawner through Spawn, which finds the copy among the
 * runtime's objects and reads its index, place and facing. The two spawners share lastRandom, so a
 * template used by one may not be used next by the other. Draws are random, so tests either
 * collect many results into sets or reseed the generator for a known pair of draws.
 */
using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.Ride;
using Lanesplitter.Tests.Support;
using static Lanesplitter.Tests.Ride.RideFixtures;

namespace Lanesplitter.Tests.Ride;

public class TrafficSpawnerTests : EngineTest
{
    const float BikeZ = 1000;
    const float TemplateY = 0.7f;

    /// <summary>
    /// The left and right halves below add up to this array, so a set of x values shows which half
    /// a pattern used.
    /// </summary>
    static readonly float[] Lanes = { -7.5f, -3.5f, 0.5f, 4.5f };
    static readonly float[] LeftLanes = { -7.5f, -3.5f };
    static readonly float[] RightLanes = { 0.5f, 4.5f };

    readonly GamePlayController gc;

    public TrafficSpawnerTests()
    {
        gc = Controller(Rt);
        gc.playerObj = new GameObject("bike");
        // The bike's x of -2 is no lane's x, so a copy placed by the bike's own x would fail the
        // lane checks.
        gc.playerObj.transform.position = new Vector3(-2, 0, BikeZ);
        gc.trafficPositions = Lanes;
        gc.trafficPositions_LeftLane = LeftLanes;
        gc.trafficPositions_RightLane = RightLanes;
        // The index goes into the name for Spawn to read back. There are more templates than the 1
        // to 29 expected, so a draw of 0, 30 or 31 would show up as a wrong index.
        for (int i = 0; i < 32; i++)
            gc.trafficCars.Add(new Template("car" + i, _ => { }, new Vector3(3, TemplateY, 50)));
    }

    /// <summary>What one spawner call made: the template index, where and which way it faces; null for none.</summary>
    (int index, Vector3 at, Vector3 forward)? Spawn(Action spawner)
    {
        // New objects are taken to be appended to AllObjects, so skipping the old count leaves
        // those made by this call.
        int before = Rt.AllObjects.Count;
        spawner();
        var made = Rt.AllObjects.Skip(before).Where(o => o.name.EndsWith("(Clone)")).ToList();
        if (made.Count == 0) return null;
        var go = Assert.Single(made);
        // Cuts the number out of the copy's name: "car17(Clone)" gives 17.
        int index = int.Parse(go.name["car".Length..^"(Clone)".Length]);
        return (index, go.transform.position, go.transform.forward);
    }

    public static TheoryData<int, bool, float[], float[], float> Patterns => new()
    {
        // pattern, left-lane spawner?, lanes, z values ahead of the bike, forward z
        { 1, false, Lanes, new[] { 280f, 290f }, 1 },
        { 2, false, Lanes, new[] { 380f, 390f }, -1 },
        { 3, false, RightLanes, new[] { 380f, 390f }, -1 },
        { 3, true, LeftLanes, new[] { 280f, 290f }, 1 },
    };

    [Theory, MemberData(nameof(Patterns))]
    public void EachPatternPutsTrafficOnItsLanesAtItsDistanceFacingItsWay(int pattern, bool leftLane, float[] lanes, float[] ahead, float forwardZ)
    {
        // Exactly one flag is set per row, so the result can't come from the order in which the
        // flags are checked.
        gc.IS_All_Forward_Traffic = pattern == 1;
        gc.Is_All_Opposite_Traffic = pattern == 2;
        gc.Is_Two_Way_Traffic = pattern == 3;
        Action spawner = leftLane ? gc.generateTrafficBIKEs_Two_Way_LeftLane : gc.generateTrafficBIKEs;

        var xs = new HashSet<float>();
        var zs = new HashSet<float>();
        for (int n = 0; n < 200; n++)
        {
            // A call that drew the last template twice makes nothing and is passed over.
            if (Spawn(spawner) is not { } s) continue;
            xs.Add(s.at.X);
            zs.Add(s.at.Z - BikeZ);
            Assert.Equal(TemplateY, s.at.Y);
            Assert.Equal(forwardZ, s.forward.Z, 4);
        }
        // Comparing whole sets fails on a lane that is never used as well as on one that should
        // not be.
        Assert.Equal(lanes.OrderBy(x => x), xs.OrderBy(x => x));
        Assert.Equal(ahead, zs.OrderBy(z => z));
    }

    [Fact]
    public void DistancesCountFromWhereTheBikeIsNow()
    {
        gc.IS_All_Forward_Traffic = true;
        gc.playerObj!.transform.position = new Vector3(0, 0, -2800);
        // From z -2800, the forward distances 280 and 290 give -2520 and -2510.
        var s = Spawn(gc.generateTrafficBIKEs)!.Value;
        Assert.Contains(s.at.Z, new[] { -2520f, -2510f });
    }

    [Fact]
    public void NoTwoSpawnsInARowUseTheSameTemplateAndOnly1To29AreDrawn()
    {
        gc.Is_Two_Way_Traffic = true;
        var seen = new HashSet<int>();
        // Zero is never drawn, so the first spawn can't count as a repeat.
        int last = 0, dropped = 0;
        for (int n = 0; n < 1500; n++)
        {
            // Both spawners share the rule, as when their scheduled calls interleave.
            var s = Spawn(n % 3 == 0 ? gc.generateTrafficBIKEs_Two_Way_LeftLane : gc.generateTrafficBIKEs);
            // A dropped spawn must leave lastRandom alone, or the next call would compare against
            // a template that was not used.
            if (s == null) { dropped++; Assert.Equal(last, gc.lastRandom); continue; }
            Assert.NotEqual(last, s.Value.index);
            Assert.Equal(s.Value.index, gc.lastRandom);
            last = s.Value.index;
            seen.Add(last);
        }
        Assert.Equal(Enumerable.Range(1, 29), seen.OrderBy(i => i));
        Assert.InRange(dropped, 0, 20); // one in 29 × 29
    }

    /// <summary>A seed whose first two draws of 1..29 are equal (or differ), found by trying seeds in turn.</summary>
    (int seed, int first, int second) SeedWhere(Func<int, int, bool> pair)
    {
        for (int seed = 0; ; seed++)
        {
            // Reseeding leaves the winning seed's draws used up, so callers must reseed with it
            // again before they spawn.
            Rt.Random.Reseed(seed);
            int a = Rt.Random.Traffic.Range(1, 30), b = Rt.Random.Traffic.Range(1, 30);
            if (pair(a, b)) return (seed, a, b);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WhenBothDrawsRepeatTheLastTemplateNothingIsSpawned(bool leftLane)
    {
        gc.Is_Two_Way_Traffic = true;
        Action spawner = leftLane ? gc.generateTrafficBIKEs_Two_Way_LeftLane : gc.generateTrafficBIKEs;

        var (seed, first, _) = SeedWhere((a, b) => a == b);
        Rt.Random.Reseed(seed);
        // With both coming draws equal to lastRandom, the retry fails too and nothing is made.
        gc.lastRandom = first;
        Assert.Null(Spawn(spawner));
        Assert.Equal(first, gc.lastRandom);

        // A repeat on the first draw only: the second draw is used.
        var (seed2, first2, second2) = SeedWhere((a, b) => a != b);
        Rt.Random.Reseed(seed2);
        gc.lastRandom = first2;
        Assert.Equal(second2, Spawn(spawner)!.Value.index);
        Assert.Equal(second2, gc.lastRandom);
    }

    [Fact]
    public void TheFirstSpawnMayUseAnyTemplateFrom1To29()
    {
        gc.IS_All_Forward_Traffic = true;
        var firsts = new HashSet<int>();
        for (int seed = 0; seed < 400; seed++)
        {
            Rt.Random.Reseed(seed);
            // Zero lies outside the drawn range, so the first draw is accepted and there is a
            // spawn to read for each seed.
            gc.lastRandom = 0;
            firsts.Add(Spawn(gc.generateTrafficBIKEs)!.Value.index);
        }
        Assert.Equal(Enumerable.Range(1, 29), firsts.OrderBy(i => i));
    }

    [Fact]
    public void WithoutAPatternTheCopyStaysWhereItsTemplatePutsIt()
    {
        // With no flag set, neither the bike nor the lanes move the copy from the template's (3,
        // 0.7, 50).
        var s = Spawn(gc.generateTrafficBIKEs)!.Value;
        Assert.Equal(new Vector3(3, TemplateY, 50), s.at);
        Assert.Equal(1, s.forward.Z, 4);

        gc.IS_All_Forward_Traffic = true; // the left-lane spawner needs the two-way pattern
        var left = Spawn(gc.generateTrafficBIKEs_Two_Way_LeftLane)!.Value;
        Assert.Equal(new Vector3(3, TemplateY, 50), left.at);
        Assert.NotEqual(s.index, left.index);
    }

    [Fact]
    public void OncomingIsCheckedBeforeTwoWayWhenBothAreSet()
    {
        gc.Is_All_Opposite_Traffic = true;
        gc.Is_Two_Way_Traffic = true;
        var lanes = new HashSet<float>();
        for (int n = 0; n < 100; n++)
            if (Spawn(gc.generateTrafficBIKEs) is { } s) lanes.Add(s.at.X);
        Assert.Equal(Lanes.Length, lanes.Count); // all four lanes, not just the right half
    }
}
