using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.Ride;
using Lanesplitter.Tests.Support;
using static Lanesplitter.Tests.Ride.RideFixtures;

namespace Lanesplitter.Tests.Ride;

public class RoadGeneratorTests : EngineTest
{
    const float BlockLength = 100;
    const float Away = -300; // outside both blocks

    RoadGenerator a = null!, b = null!;
    readonly GameObject bike;

    public RoadGeneratorTests()
    {
        using (Rt.Build())
        {
            a = Block("roadA", 0);
            b = Block("roadB", -BlockLength); // behind A, where the bike starts
            a.otherRoadBlock = b.gameObject;
            b.otherRoadBlock = a.gameObject;
        }
        bike = Bike(new Vector3(0, 0, Away));
    }

    /// <summary>A road block whose trigger volume covers z from its position to one block length ahead.</summary>
    static RoadGenerator Block(string name, float z)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(0, 0, z);
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.center = new Vector3(0, 1, BlockLength / 2);
        box.size = new Vector3(20, 2, BlockLength);
        var road = go.AddComponent<RoadGenerator>();
        road.BlockDistance = 2 * BlockLength;
        return road;
    }

    void BikeAt(float z) { bike.transform.position = new Vector3(0, 0, z); Host.Frames(1); }

    [Fact]
    public void EnteringABlockMovesTheOtherAheadAlongItsForwardAndNumbersIt()
    {
        BikeAt(10); // into A

        Assert.Equal("road1", b.gameObject.name);
        Assert.Equal(new Vector3(0, 0, BlockLength), b.transform.position); // just ahead of A
        Assert.Equal(new Vector3(0, 0, 0), a.transform.position);
        Assert.Equal("roadA", a.gameObject.name);
        Assert.Equal(2, RoadGenerator.roadBlockCount);
        Assert.True(a.justOnce);
        Assert.False(b.justOnce);
    }

    [Fact]
    public void TheBlockMovesAlongItsOwnForwardNotTheWorldZ()
    {
        b.transform.localEulerAngles = new Vector3(0, 90, 0); // a block laid across, facing +x
        BikeAt(10);
        var p = b.transform.position;
        Assert.Equal(200, p.X, 3);
        Assert.Equal(-BlockLength, p.Z, 3);
    }

    [Fact]
    public void RidingOnTheBlocksLeapfrogForever()
    {
        var seen = new List<string>();
        string State() => $"{a.gameObject.name}@{a.transform.position.Z} {b.gameObject.name}@{b.transform.position.Z}";
        for (float z = 2; z < 1000; z += 2)
        {
            string before = State();
            BikeAt(z);
            if (State() != before) seen.Add(State());
        }
        // Entering one block puts the other just ahead of it: the road in front never runs out.
        Assert.Equal(new[]
        {
            "roadA@0 road1@100",
            "road2@200 road1@100",
            "road2@200 road3@300",
            "road4@400 road3@300",
            "road4@400 road5@500",
            "road6@600 road5@500",
            "road6@600 road7@700",
            "road8@800 road7@700",
            "road8@800 road9@900",
            "road10@1000 road9@900",
        }, seen);
        Assert.Equal(11, RoadGenerator.roadBlockCount);
    }

    [Fact]
    public void TheMovingBlockIgnoresTheBikeForHalfASecond()
    {
        BikeAt(10); // frame 1: B moves, the re-arm falls due half a second later
        Assert.Equal(100, b.transform.position.Z);

        // Out of A and back in straight away: still inside the half second, nothing moves.
        BikeAt(Away);
        BikeAt(10);
        Assert.Equal(100, b.transform.position.Z);
        Assert.True(a.justOnce);

        Host.Frames(27); // frame 30: still waiting
        Assert.True(a.justOnce);
        Host.Frames(1);  // frame 31, 0.5 s after the move: ready again
        Assert.False(a.justOnce);

        // The bike is still inside, which is no new entry; leaving and entering again moves B once more.
        Assert.Equal(100, b.transform.position.Z);
        BikeAt(Away);
        BikeAt(10);
        Assert.Equal(300, b.transform.position.Z);
        Assert.Equal("road2", b.gameObject.name);
    }

    [Theory]
    [InlineData("Player", true)]
    [InlineData("PlayerBike", true)]
    [InlineData("thePlayer", true)]
    [InlineData("player", false)]
    [InlineData("trafficCar", false)]
    public void OnlyATagContainingPlayerMovesTheRoad(string tag, bool moves)
    {
        bike.tag = tag;
        BikeAt(10);
        Assert.Equal(moves ? BlockLength : -BlockLength, b.transform.position.Z);
        Assert.Equal(moves, a.justOnce);
    }

    [Fact]
    public void AfterTheGameEndsAJustMovedBlockStaysInert()
    {
        BikeAt(10);
        RaiseGameEnded();
        Host.Seconds(2);
        Assert.True(a.justOnce);

        BikeAt(Away);
        BikeAt(10);
        Assert.Equal(BlockLength, b.transform.position.Z);
        Assert.Equal(2, RoadGenerator.roadBlockCount);
    }

    [Fact]
    public void ADisabledBlockNoLongerListensForTheGameEnd()
    {
        BikeAt(10);
        a.enabled = false;
        RaiseGameEnded();
        a.enabled = true;
        Host.Seconds(0.5f);
        Assert.False(a.justOnce); // its call was not cancelled

        // A block that was never moved has nothing to cancel and stays ready.
        RaiseGameEnded();
        Assert.False(b.justOnce);
    }
}
