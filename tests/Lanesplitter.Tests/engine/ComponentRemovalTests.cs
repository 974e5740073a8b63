/*
 * Checks what happens when a single component is destroyed while its object stays. Recorder writes
 * its callbacks into a list handed to it by the test, so the order of update, disable and destroy
 * can be compared line by line. The collider test uses the same list to show that a removed box
 * sets off no trigger.
 */
using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.Tests.Support;

namespace Lanesplitter.Tests.Engine;

public class ComponentRemovalTests : EngineTest
{
    sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Has to be assigned inside the Build block, since the callbacks write to it without a
        /// null check.
        /// </summary>
        public List<string> log = null!;
        public bool removeSelfOnUpdate;
        public override void Update()
        {
            log.Add($"{GetType().Name}-{name} update");
            // The entry after Destroy proves that the running Update is finished and not cut
            // short.
            if (removeSelfOnUpdate) { Destroy(this); log.Add("asked"); }
        }
        public override void OnDisable() => log.Add($"{name} disable");
        public override void OnDestroy() => log.Add($"{name} destroy");
        public override void OnTriggerEnter(Collider other) => log.Add($"{name} enter {other.name}");
    }

    [Fact]
    public void ARemovedComponentLeavesAtTheEndOfTheFrameAndItsObjectLivesOn()
    {
        var log = new List<string>();
        GameObject go = null!;
        Recorder self = null!, other = null!;
        Build(() =>
        {
            go = new GameObject("prop");
            self = go.AddComponent<Recorder>();
            self.log = log;
            self.removeSelfOnUpdate = true;
            other = go.AddComponent<Recorder>();
            other.log = log;
        });

        Host.Frames(1);
        // The second recorder still gets its update before the first is disabled and then
        // destroyed, so removal waits until the updates are over.
        Assert.Equal(new[] { "Recorder-prop update", "asked", "Recorder-prop update", "prop disable", "prop destroy" }, log);
        Assert.False(go.IsDestroyed);
        Assert.True(self.IsDestroyed);
        Assert.Same(other, go.GetComponent<Recorder>());

        log.Clear();
        Host.Frames(2);
        Assert.Equal(new[] { "Recorder-prop update", "Recorder-prop update" }, log);
    }

    [Fact]
    public void ARemovedColliderNoLongerTouchesAnything()
    {
        var log = new List<string>();
        BoxCollider box = null!;
        Build(() =>
        {
            var bike = new GameObject("bike");
            bike.AddComponent<BoxCollider>();
            bike.AddComponent<Rigidbody>();
            bike.AddComponent<Recorder>().log = log;
            var coin = new GameObject("coin");
            coin.transform.position = new Vector3(0, 0, 5);
            box = coin.AddComponent<BoxCollider>();
            box.isTrigger = true;
        });
        Component.Destroy(box);
        Host.Frames(1);
        // Only the collider is gone, so its transform can still be reached through it. This puts
        // the coin onto the bike, where an intact trigger box would have logged an entry.
        box.transform.position = Vector3.Zero;
        Host.Frames(2);
        Assert.DoesNotContain("bike enter coin", log);
    }
}
