/*
 * Checks when riding past a vehicle pays coins, by moving a bike through a trigger volume and
 * reading the log and the shared static coin count. A test builds the volume, places the bike far
 * behind it and runs one frame before the pass begins. The pass itself is two teleports with a
 * frame after each, or a ride on the rigid body. Payment also needs a race controller, which has
 * to be built before the volume.
 */
using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.RaceAids;
using Lanesplitter.Ride;
using Lanesplitter.Tests.Support;
using static Lanesplitter.Tests.Ride.RideFixtures;

namespace Lanesplitter.Tests.RaceAids;

public class CloseCallTests : EngineTest
{
    /// <summary>
    /// Logged when a pass is long enough, even with no controller to pay it, so the coin count has
    /// to be checked separately.
    /// </summary>
    const string Paid = " close call added coins ";

    /// <summary>A close-call volume from z = −4 to 4 beside the lane at x = 0.</summary>
    CloseCall Volume()
    {
        using (Rt.Build())
        {
            var go = new GameObject("closeCallLeft");
            var box = go.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.center = new Vector3(0, 1, 0);
            // Reaches 1.5 either side of the lane and from the ground to a height of 2, so exits
            // at z = 7.5 or at x = 5 are clear of it.
            box.size = new Vector3(3, 2, 8);
            return go.AddComponent<CloseCall>();
        }
    }

    /// <summary>Puts the bike inside the volume for one frame, then out at <paramref name="exit"/>.</summary>
    void Pass(GameObject bike, Vector3 entry, Vector3 exit)
    {
        bike.transform.position = entry;
        // Entry needs a frame of its own: with both positions set before one frame, the bike would
        // never be seen inside.
        Host.Frames(1);
        bike.transform.position = exit;
        Host.Frames(1);
    }

    [Theory]
    [InlineData(10.0f, false)]   // exactly ten units: nothing
    [InlineData(10.001f, true)]  // just over
    [InlineData(9.5f, false)]
    [InlineData(25f, true)]
    public void APassPaysOnlyWhenTheBikeCoveredMoreThanTenUnits(float distance, bool pays)
    {
        var gc = Controller(Rt);
        // The count is static, so the test compares against its starting value instead of assuming
        // zero.
        int before = GamePlayController.collectedCoinsCounts;
        var volume = Volume();
        var bike = Bike(new Vector3(0, 0, -50));
        Host.Frames(1);
        Assert.Same(gc, volume.game_controller);

        Pass(bike, new Vector3(0, 0, -2), new Vector3(0, 0, -2 + distance));

        Assert.Equal(new Vector3(0, 0, -2), volume.entrancePoint);
        Assert.Equal(before + (pays ? 10 : 0), GamePlayController.collectedCoinsCounts);
        Assert.Equal(pays ? 1 : 0, Log.Count(Paid));
        // Entry and exit are logged once each whether or not the pass pays.
        Assert.Equal(1, Log.Count("hitttt"));
        Assert.Single(Log.Lines, l => l.text.StartsWith("exittt"));
        // From −2 to 8 is exact in floating point, so this case really sits on the limit and the
        // comparison must be strict.
        if (distance == 10.0f) Assert.True(Log.Contains("exittt10"));
    }

    [Theory]
    [InlineData(17.066406f, "exittt17.06641")]  // seven significant digits, not the shortest round trip
    [InlineData(12f, "exittt12")]               // a whole value has no decimal point
    [InlineData(10.5f, "exittt10.5")]
    public void TheExitLineWritesTheDistanceInTheGeneralFormat(float distance, string line)
    {
        Volume();
        var bike = Bike(new Vector3(0, 0, -50));
        Host.Frames(1);
        // The shortest case ends at −3 + 10.5 = 7.5, still beyond the far edge at 4. No controller
        // is built, as the exit line does not depend on one.
        Pass(bike, new Vector3(0, 0, -3), new Vector3(0, 0, -3 + distance));
        Assert.Equal(line, Assert.Single(Log.Lines, l => l.text.StartsWith("exittt")).text);
    }

    [Fact]
    public void TheDistanceIsTheStraightLineFromEntryToExit()
    {
        var volume = Volume();
        var bike = Bike(new Vector3(0, 0, -50));
        Host.Frames(1);
        // Six across and eight along: ten exactly, which does not pay.
        Pass(bike, new Vector3(-1, 0, -3), new Vector3(5, 0, 5));
        // √(6² + 8²) = 10, whereas adding the two parts would give 14 and pay.
        Assert.True(Log.Contains("exittt10"));
        Assert.False(Log.Contains(Paid));
        Assert.Null(volume.game_controller);
    }

    [Fact]
    public void WithoutARaceControllerItLogsThePayButPaysNothing()
    {
        int before = GamePlayController.collectedCoinsCounts;
        Volume();
        var bike = Bike(new Vector3(0, 0, -50));
        Host.Frames(1);
        // Twelve units, enough to pay if there were a controller.
        Pass(bike, new Vector3(0, 0, -3), new Vector3(0, 0, 9));

        Assert.Equal(1, Log.Count(Paid));
        Assert.True(Log.Contains("exittt12"));
        Assert.Equal(before, GamePlayController.collectedCoinsCounts);
    }

    [Theory]
    [InlineData("Player", true)]
    [InlineData("xPlayerBike", true)] // a substring is enough here
    [InlineData("player", false)]
    [InlineData("trafficCar", false)]
    public void OnlyATagContainingPlayerCounts(string tag, bool counts)
    {
        Volume();
        var bike = Bike(new Vector3(0, 0, -50), tag);
        Host.Frames(1);
        // At 23 units the pass is long enough for any tag, so a missing pay line can only come
        // from the tag.
        Pass(bike, new Vector3(0, 0, -3), new Vector3(0, 0, 20));

        Assert.Equal(counts ? 1 : 0, Log.Count("hitttt"));
        Assert.Equal(counts ? 1 : 0, Log.Count(Paid));
        Assert.Equal(counts, Log.Lines.Any(l => l.text.StartsWith("exittt")));
    }

    [Fact]
    public void EachPassPaysOnceAndStartsFromItsOwnEntry()
    {
        var gc = Controller(Rt);
        int before = GamePlayController.collectedCoinsCounts;
        Volume();
        var bike = Bike(new Vector3(0, 0, -50));
        Host.Frames(1);

        // Ridden through on its own body, one unit a frame: in at z = −5, out at z = 6.
        var body = bike.GetComponent<Rigidbody>()!;
        // With the constraints cleared, the velocity set next can carry the body along the lane.
        body.constraints = RigidbodyConstraints.None;
        body.velocity = new Vector3(0, 0, 60);
        bike.transform.position = new Vector3(0, 0, -20);
        Host.Frames(40);
        Assert.Equal(before + 10, GamePlayController.collectedCoinsCounts);
        Assert.True(Log.Contains("exittt11"));

        // Left moving, the body would add its own travel to the teleports below and spoil the
        // exact ten units.
        body.velocity = Vector3.Zero;

        Pass(bike, new Vector3(0, 0, 0), new Vector3(0, 0, 10)); // a second short pass: no pay
        Assert.Equal(before + 10, GamePlayController.collectedCoinsCounts);
        Assert.Equal(1, Log.Count(Paid));
    }
}
