/*
 * Checks three rules that take objects out of the race: a trigger volume that removes by tag, a
 * timer that starts when the last camera loses sight of an object, and a variant of that timer
 * which also asks whether the bike has passed. The tests build small scenes by hand, with cameras,
 * a cube and the rule under test, and move things between frames to cause the change. Delays are
 * counted in frames at 60 a second, so a test can check both the last frame before removal and the
 * frame of removal itself.
 */
using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.Ride;
using Lanesplitter.Tests.Support;

namespace Lanesplitter.Tests.Ride;

public class CleanUpTests : EngineTest
{
    static Camera MakeCamera(string name, Vector3 at, float yaw = 0) => TestObjects.CameraAt(name, at, yaw);

    /// <summary>A drawn object with the clean-up rule on it, as a vehicle root carries it.</summary>
    static GameObject Watched<T>(string name, Vector3 at) where T : Behaviour, new()
    {
        // The mesh renderer is what makes the object something a camera can see or lose; the
        // view-based rules have nothing to react to without it.
        var go = new GameObject(name);
        go.transform.position = at;
        go.AddComponent<MeshRenderer>().mesh = Mesh.Primitive(PrimitiveType.Cube);
        go.AddComponent<T>();
        return go;
    }

    // ------------------------------------------------ TrafficDestroyewr

    [Theory]
    [InlineData("trafficCar", true)]
    [InlineData("coin", true)]
    [InlineData("trafficCar2", false)] // exact tags only, unlike the bike's own traffic test
    [InlineData("TrafficCar", false)]
    [InlineData("Coin", false)]
    [InlineData("Player", false)]
    [InlineData("Untagged", false)]
    public void TheCleanUpVolumeRemovesOnlyTrafficAndCoins(string tag, bool removed)
    {
        var volume = new GameObject("destroyer");
        var box = volume.AddComponent<BoxCollider>();
        box.isTrigger = true;
        // Two units deep, the volume reaches from z = -1 to 1. The thing is four long and starts
        // at z = 7, so its front face is at 5. After three frames that face is at 2, still one
        // unit clear; after five it is at 0, well inside. This is why nothing may be gone at the
        // first check and the tagged objects must be gone at the second.
        box.size = new Vector3(40, 10, 2);
        volume.AddComponent<TrafficDestroyewr>();

        var thing = new GameObject("thing") { tag = tag };
        thing.transform.position = new Vector3(3, 0, 7);
        thing.AddComponent<BoxCollider>().size = new Vector3(2, 2, 4);
        thing.AddComponent<Rigidbody>().velocity = new Vector3(0, 0, -60); // one unit a frame towards it
        Host.Frames(3);
        Assert.False(thing.IsDestroyed);
        Host.Frames(2);

        Assert.Equal(removed, thing.IsDestroyed);
        Assert.False(volume.IsDestroyed);
    }

    [Fact]
    public void TheCleanUpVolumeRemovesTheObjectThatOwnsTheTouchingCollider()
    {
        var volume = new GameObject("destroyer");
        var box = volume.AddComponent<BoxCollider>();
        box.isTrigger = true;
        volume.AddComponent<TrafficDestroyewr>();

        // The rigid body sits on the row while each coin has its own collider, so the contact
        // could be credited to either object. Only the coin may go: removing the body's owner
        // would take the whole row, including the coin 50 units away that touched nothing.
        var row = new GameObject("coinRow");
        row.AddComponent<Rigidbody>().isKinematic = true;
        var coin = new GameObject("coin", row.transform) { tag = "coin" };
        coin.AddComponent<BoxCollider>().isTrigger = true;
        var other = new GameObject("coin2", row.transform) { tag = "coin" };
        other.transform.localPosition = new Vector3(0, 0, 50);
        other.AddComponent<BoxCollider>().isTrigger = true;
        Host.Frames(1);

        Assert.True(coin.IsDestroyed);
        Assert.False(row.IsDestroyed);
        Assert.False(other.IsDestroyed);
    }

    // ------------------------------------------------ Destroyer

    [Fact]
    public void DestroyerRemovesItsObjectOneSecondAfterNoCameraSeesIt()
    {
        MakeCamera("ahead", Vector3.Zero);
        // Turned round at z = 100, this camera covers both z = 50 and z = -20, so the car can
        // leave the first camera's view and still be seen by one.
        var back = MakeCamera("back", new Vector3(0, 0, 100), yaw: 180);
        var car = Watched<Destroyer>("car7", new Vector3(0, 0, 50));
        Host.Frames(2);

        car.transform.position = new Vector3(0, 0, -20); // behind the first, still seen by the other
        Host.Frames(30);
        Assert.False(Log.Contains("Destroy_car7"));

        back.enabled = false; // frame 33: no camera sees it
        Host.Frames(1);
        Assert.Equal(1, Log.Count("Destroy_car7"));
        // The message comes in frame 33, as the car drops out of sight, and the removal 60 frames
        // later in frame 93. 59 frames therefore leave it alive and one more ends it, with no
        // second message.
        Host.Frames(59);
        Assert.False(car.IsDestroyed);
        Host.Frames(1); // one second later
        Assert.True(car.IsDestroyed);
        Assert.Equal(1, Log.Count("Destroy_car7"));
    }

    [Fact]
    public void DestroyerWaitsForTheObjectToHaveBeenSeen()
    {
        MakeCamera("cam", Vector3.Zero);
        var car = Watched<Destroyer>("car", new Vector3(0, 0, -50)); // spawned out of view
        // The rule acts on going from seen to unseen, which never happens here; three seconds is
        // well past the one-second delay that would otherwise have removed the car.
        Host.Seconds(3);
        Assert.False(car.IsDestroyed);
        Assert.False(Log.Contains("Destroy_car"));
    }

    // ------------------------------------------------ JustOneHeavyVechileOnScene

    [Theory]
    [InlineData(-30f, true)]   // behind the bike: removed
    [InlineData(2000f, false)] // out of view ahead, beyond the far plane: stays
    public void AHeavyVehicleIsRemovedOnlyOnceTheBikeHasPassedIt(float leaveTo, bool removed)
    {
        // There is no bike in this scene, so its published position is set by hand; the rule
        // compares the vehicle with it.
        playerBIKEControl.thisPosition = new Vector3(0, 0, 0);
        MakeCamera("cam", new Vector3(0, 5, -10));
        var bus = Watched<JustOneHeavyVechileOnScene>("bus", new Vector3(0, 0, 60));
        Host.Frames(2);

        bus.transform.position = new Vector3(0, 0, leaveTo);
        // The bus drops out of view in the first of these frames and the decision falls one second
        // later, in the 61st. The three further seconds show that a bus left ahead is not removed
        // merely for staying unseen.
        Host.Frames(60);
        Assert.False(bus.IsDestroyed);
        Host.Frames(1);
        Assert.Equal(removed, bus.IsDestroyed);
        Host.Seconds(3);
        Assert.Equal(removed, bus.IsDestroyed);
    }

    [Fact]
    public void AHeavyVehicleLeftAheadIsRemovedWhenItLaterDropsOutBehind()
    {
        playerBIKEControl.thisPosition = new Vector3(0, 0, 0);
        MakeCamera("cam", new Vector3(0, 5, -10));
        // Being spared once must not switch the rule off. The truck first goes out of view ahead
        // and survives, is then seen again, and leaves a second time at z = -40 with the bike at
        // 100. The last wait of 1.1 seconds is 66 frames, a little over the 61 that a removal
        // takes.
        var truck = Watched<JustOneHeavyVechileOnScene>("truck", new Vector3(0, 0, 60));
        Host.Frames(2);
        truck.transform.position = new Vector3(0, 0, 2000);
        Host.Seconds(2);
        Assert.False(truck.IsDestroyed);

        truck.transform.position = new Vector3(0, 0, 60); // seen again
        Host.Frames(1);
        playerBIKEControl.thisPosition = new Vector3(0, 0, 100); // the bike rides past ...
        truck.transform.position = new Vector3(0, 0, -40);       // ... and the truck drops out behind
        Host.Seconds(1.1f);
        Assert.True(truck.IsDestroyed);
    }
}
