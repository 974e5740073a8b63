/*
 * Drives a tagged body through a magnet pickup and checks whether the bike's magnet starts and the
 * pickup disappears. The rider helper builds both objects together and keeps the pickup in a field
 * for the test to inspect. A bike subclass listens to the magnet event and counts how often it is
 * raised.
 */
using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.RaceAids;
using Lanesplitter.Ride;
using Lanesplitter.Scenes;
using Lanesplitter.Tests.Support;

namespace Lanesplitter.Tests.RaceAids;

public class MagnetControlTests : EngineTest
{
    /// <summary>The bike, counting the magnet starts it raises.</summary>
    sealed class CountingBike : playerBIKEControl
    {
        public int magnets;
        void Count(object? s, EventArgs e) => magnets++;
        /// <summary>
        /// Subscribing here and unsubscribing in OnDisable keeps one handler per enabled bike; a
        /// second one would count each start twice.
        /// </summary>
        public override void OnEnable() { base.OnEnable(); switchOnMagnetPower += Count; }
        public override void OnDisable() { switchOnMagnetPower -= Count; base.OnDisable(); }
    }

    GameObject pickup = null!;

    GameObject Rider(string tag, bool withBike)
    {
        GameObject go = null!;
        Build(() =>
        {
            go = new GameObject("bike") { tag = tag };
            go.transform.position = new Vector3(0, 0, -6);
            go.AddComponent<BoxCollider>().size = new Vector3(1, 1.5f, 2.2f);
            var body = go.AddComponent<Rigidbody>();
            body.velocity = new Vector3(0, 0, 60); // a unit a frame, through the pickup
            if (withBike) go.AddComponent<CountingBike>();
            pickup = Component.Instantiate(Pickups.Magnet, Vector3.Zero, Quaternion.Identity);
        });
        return go;
    }

    [Fact]
    public void TheExactPlayerTagStartsTheBikesMagnetOnceAndThePickupGoes()
    {
        var bike = Rider("Player", withBike: true).GetComponent<CountingBike>()!;
        // Twenty frames carry the body from z = −6 to about 14, well past the pickup at 0.
        Host.Frames(20);
        Assert.Equal(1, bike.magnets);
        Assert.True(pickup.IsDestroyed);
    }

    [Theory]
    [InlineData("PlayerBike")]
    [InlineData("player")]
    [InlineData("Untagged")]
    public void OtherTagsLeaveThePickupAlone(string tag)
    {
        // The bike component is present, so only the tag can be what stops the pickup.
        var bike = Rider(tag, withBike: true).GetComponent<CountingBike>()!;
        Host.Frames(20);
        Assert.Equal(0, bike.magnets);
        Assert.False(pickup.IsDestroyed);
    }

    [Fact]
    public void APlayerWithoutABikeComponentLeavesThePickupInPlace()
    {
        Rider("Player", withBike: false);
        Host.Frames(20);
        Assert.False(pickup.IsDestroyed);
        // The missing component must be coped with quietly, not end in a logged error.
        Assert.Equal(0, Log.ErrorCount);
    }
}
