/*
 * Runs the engine a frame at a time and checks which contact callbacks arrive, on which side and
 * in what order. Box builds a cube with a collider, an optional body and a Listener, and the
 * Listeners of a test append to one shared log, so the order of lines in it is the order of the
 * reports. A usual test places boxes, calls Host.Frames, compares the log, then clears it so that
 * the next stage sees only new reports. The expected positions rest on 60 frames to a second of
 * game time. Later tests leave the log aside and check movement and memory use instead.
 */
using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.Tests.Support;

namespace Lanesplitter.Tests.Engine;

public class PhysicsTests : EngineTest
{
    /// <summary>Writes every contact it hears as "self event other/tag".</summary>
    sealed class Listener : Behaviour
    {
        /// <summary>
        /// Has to be set before the first frame runs, since the callbacks use it unchecked; Box
        /// does so as it adds the component.
        /// </summary>
        public List<string> log = null!;
        /// <summary>
        /// Runs after the line is logged, so whatever the hook changes can only show in later
        /// lines.
        /// </summary>
        public Action<Collider>? onEnter;
        public override void OnTriggerEnter(Collider other) { log.Add($"{name} trigger-enter {other.name}/{other.tag}"); onEnter?.Invoke(other); }
        public override void OnTriggerExit(Collider other) => log.Add($"{name} trigger-exit {other.name}/{other.tag}");
        /// <summary>
        /// Takes the tag from the collider but the name from the game object of the collision.
        /// </summary>
        public override void OnCollisionEnter(Collision c) => log.Add($"{name} collision-enter {c.gameObject.name}/{c.collider.tag}");
    }

    readonly List<string> log = new();

    /// <summary>
    /// The order of calls to Box matters: within a touch, the side created first is told first, so
    /// swapping two calls swaps lines in the expected logs. At least one box of a pair needs a
    /// body, or nothing is reported.
    /// </summary>
    GameObject Box(string name, Vector3 at, bool trigger = false, bool body = false, string tag = "Untagged", float size = 1)
    {
        var go = new GameObject(name) { tag = tag };
        go.transform.position = at;
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = trigger;
        box.size = new Vector3(size);
        if (body) go.AddComponent<Rigidbody>();
        go.AddComponent<Listener>().log = log;
        return go;
    }

    [Fact]
    public void ABodyRidingThroughATriggerEntersOnceAndExitsOnceOnBothSides()
    {
        var bike = Box("bike", new Vector3(0, 0, -3), body: true, tag: "Player");
        Box("coin", new Vector3(0, 0, 0), trigger: true, tag: "coin");
        bike.GetComponent<Rigidbody>()!.velocity = new Vector3(0, 0, 60); // one unit a frame

        Host.Frames(1);
        Assert.Empty(log); // z = -2: boxes one unit apart
        // The bike is now at z = -1 and covers -1.5 to -0.5, while the coin covers -0.5 to 0.5.
        // The faces only just meet, and that already counts as a touch.
        Host.Frames(1);
        Assert.Equal(new[] { "bike trigger-enter coin/coin", "coin trigger-enter bike/Player" }, log);
        log.Clear();
        // These frames take the bike to z = 0 and z = 1. At 1 it covers 0.5 to 1.5 and still meets
        // the far face of the coin.
        Host.Frames(2); // still inside: nothing more
        Assert.Empty(log);
        Host.Frames(1); // z = 2: out
        Assert.Equal(new[] { "bike trigger-exit coin/coin", "coin trigger-exit bike/Player" }, log);
        log.Clear();
        Host.Frames(3);
        Assert.Empty(log);
    }

    [Fact]
    public void SolidPairsReportCollisionEnterToBothSidesOncePerTouch()
    {
        var bike = Box("bike", new Vector3(0, 0, 0), body: true, tag: "Player");
        // The car has no body of its own; the one on the bike is enough for both sides to be told.
        Box("car", new Vector3(0, 0, 0.5f), tag: "trafficCar");
        // The boxes overlap for five frames, yet each side gets one line: a touch is reported when
        // it begins, not while it lasts.
        Host.Frames(5);
        Assert.Equal(new[] { "bike collision-enter car/trafficCar", "car collision-enter bike/Player" }, log);

        log.Clear();
        // One frame apart is needed to end the first touch; without it the return to zero would be
        // the same touch going on. The end itself leaves no line because Listener has no handler
        // for it.
        bike.transform.position = new Vector3(0, 0, -5); // a script moving the transform moves its box
        Host.Frames(1);
        bike.transform.position = Vector3.Zero;
        Host.Frames(2);
        Assert.Equal(new[] { "bike collision-enter car/trafficCar", "car collision-enter bike/Player" }, log);
    }

    [Fact]
    public void ACollisionCarriesTheOtherSideAndWhereTheyTouch()
    {
        var bike = Box("bike", new Vector3(0, 0, 0), body: true);
        Box("car", new Vector3(0, 0, 0.5f), body: true);
        // A fully frozen body still takes part in contacts; the constraints only stop it from
        // moving.
        bike.GetComponent<Rigidbody>()!.constraints = RigidbodyConstraints.FreezeAll;
        var seen = new List<Collision>();
        bike.AddComponent<CollisionGrabber>().seen = seen;
        Host.Frames(1);
        var c = Assert.Single(seen);
        Assert.Equal("car", c.gameObject.name);
        Assert.Same(c.gameObject.GetComponent<Rigidbody>(), c.rigidbody);
        var contact = c.GetContact(0);
        // The bike covers z from -0.5 to 0.5 and the car from 0 to 1, so they share 0 to 0.5, and
        // the contact point is the middle of that, 0.25.
        Assert.Equal(new Vector3(0, 0, 0.25f), contact.point);
        Assert.Equal(new Vector3(0, 0, -1), contact.normal); // pointing at the bike, which is behind
    }

    sealed class CollisionGrabber : Behaviour
    {
        /// <summary>
        /// Keeps the Collision itself rather than a text, so the test can look at its body and
        /// contact after the frame.
        /// </summary>
        public List<Collision> seen = null!;
        public override void OnCollisionEnter(Collision c) => seen.Add(c);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void PairsWithoutAnyBodyReportNothing(bool firstTrigger, bool secondTrigger)
    {
        Box("a", Vector3.Zero, trigger: firstTrigger);
        Box("b", new Vector3(0.5f, 0, 0), trigger: secondTrigger);
        Host.Frames(3);
        Assert.Empty(log);
        // The pair isn't even counted as touching, which is stricter than an empty log.
        Assert.Equal(0, Rt.Physics.TouchingPairCount);
    }

    [Fact]
    public void ABodyOnTheParentMakesAChildsColliderReportToChildAndParent()
    {
        var bike = new GameObject("bike") { tag = "Player" };
        bike.AddComponent<Rigidbody>();
        bike.AddComponent<Listener>().log = log;
        // The hull has a collider but no body, so the body on its parent speaks for it. Both
        // objects listen, and the child is told before the parent.
        var hull = new GameObject("hull", bike.transform) { tag = "Player" };
        hull.AddComponent<BoxCollider>();
        hull.AddComponent<Listener>().log = log;
        var wheel = new GameObject("wheel", bike.transform);
        wheel.AddComponent<BoxCollider>(); // touches the hull, but parts of one body never report each other
        Box("gate", Vector3.Zero, trigger: true, tag: "gate");

        Host.Frames(1);
        // Touches are kept per collider, not per body, so the bike hears the gate twice, once for
        // the hull and once for the wheel. The gate is told of the collider that touched it, by
        // the child's name and tag, not of the bike.
        Assert.Equal(new[]
        {
            "hull trigger-enter gate/gate", "bike trigger-enter gate/gate", "gate trigger-enter hull/Player",
            // The wheel is its own collider in the gate, heard by the body's object only (it has no listener).
            "bike trigger-enter gate/gate", "gate trigger-enter wheel/Untagged",
        }, log);
    }

    public enum Removal { Destroy, Deactivate, DisableCollider }

    [Theory]
    [InlineData(Removal.Destroy)]
    [InlineData(Removal.Deactivate)]
    [InlineData(Removal.DisableCollider)]
    public void TheSurvivorHearsTheExitWhenTheOtherSideGoes(Removal how)
    {
        var car = Box("car", Vector3.Zero, body: true, tag: "trafficCar");
        Box("volume", Vector3.Zero, trigger: true, tag: "cleanup");
        // Starts the touch, so that there is something to end; the enter lines are then dropped.
        Host.Frames(1);
        log.Clear();

        switch (how)
        {
            case Removal.Destroy: Component.Destroy(car); break;
            case Removal.Deactivate: car.SetActive(false); break;
            case Removal.DisableCollider: car.GetComponent<BoxCollider>()!.enabled = false; break;
        }
        Host.Frames(3);
        // An object that is destroyed or inactive hears nothing more, so only the volume gets a
        // line. Switching off just the collider leaves the car active, and it is told as well.
        var expected = how == Removal.DisableCollider
            ? new[] { "car trigger-exit volume/cleanup", "volume trigger-exit car/trafficCar" } // both objects still live
            : new[] { "volume trigger-exit car/trafficCar" };
        Assert.Equal(expected, log);
        // The touch has to be forgotten as well as reported, or the pair would stay in the table
        // after one side is gone.
        Assert.Equal(0, Rt.Physics.TouchingPairCount);
    }

    [Fact]
    public void ReportsFollowCreationOrderNotPositionAndSurviveHandlersThatDestroyAndSpawn()
    {
        // Created c, a, b but laid out a, b, c along z: the sweep meets them in another order.
        var c = Box("c", new Vector3(0, 0, 0.6f), trigger: true);
        var a = Box("a", new Vector3(0, 0, -0.6f), trigger: true);
        Box("b", new Vector3(0, 0, 0), trigger: true);
        // With size 2.5 the bike covers z from -1.25 to 1.25, so it meets the three volumes in the
        // same frame.
        var bike = Box("bike", Vector3.Zero, body: true, size: 2.5f);
        // The first volume's handler destroys another volume and spawns a new one right on the bike.
        c.GetComponent<Listener>()!.onEnter = _ =>
        {
            Component.Destroy(a);
            Box("late", Vector3.Zero, trigger: true);
        };

        Host.Frames(1);
        Assert.Equal(new[]
        {
            "c trigger-enter bike/Untagged", "bike trigger-enter c/Untagged",
            "a trigger-enter bike/Untagged", "bike trigger-enter a/Untagged",
            "b trigger-enter bike/Untagged", "bike trigger-enter b/Untagged",
        }, log);
        log.Clear();
        Host.Frames(1); // a is gone; the spawned volume joins
        // The exit for a comes before the enter for late. In the new pair the bike is named first
        // because it is now the older of the two.
        Assert.Equal(new[] { "bike trigger-exit a/Untagged", "bike trigger-enter late/Untagged", "late trigger-enter bike/Untagged" }, log);
        Assert.Equal(0, Log.ErrorCount);
    }

    [Fact]
    public void AHandlerSwitchingAnotherSideOffBeforeItsTurnCancelsThatTouch()
    {
        var a = Box("a", Vector3.Zero, trigger: true);
        var b = Box("b", Vector3.Zero, trigger: true);
        Box("bike", Vector3.Zero, body: true);
        // Unlike Destroy, SetActive works at once, so the touch of b is dropped before its turn
        // comes.
        a.GetComponent<Listener>()!.onEnter = _ => b.SetActive(false);
        Host.Frames(1);
        Assert.Equal(new[] { "a trigger-enter bike/Untagged", "bike trigger-enter a/Untagged" }, log);
        log.Clear();
        Host.Frames(1);
        Assert.Empty(log); // no exit for a touch that was never reported
    }

    [Fact]
    public void DisabledBehavioursStillHearContactsButInactiveObjectsDoNot()
    {
        var volume = Box("volume", Vector3.Zero, trigger: true);
        volume.GetComponent<Listener>()!.enabled = false;
        // Would overlap both the volume and the bike if it were active, so any line naming it
        // would show up in the log.
        var hidden = Box("hidden", new Vector3(0, 0, 0.2f), body: true);
        hidden.SetActive(false);
        Box("bike", Vector3.Zero, body: true);
        Host.Frames(1);
        Assert.Equal(new[] { "volume trigger-enter bike/Untagged", "bike trigger-enter volume/Untagged" }, log);
    }

    [Theory]
    [InlineData(RigidbodyConstraints.None, false, 1f, 1f, 2f, 3f)]
    [InlineData(RigidbodyConstraints.FreezePositionX, false, 1f, 0f, 2f, 3f)]
    [InlineData(RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezePositionZ, false, 1f, 1f, 0f, 0f)]
    [InlineData(RigidbodyConstraints.FreezeRotation, false, 1f, 1f, 2f, 3f)]
    [InlineData(RigidbodyConstraints.FreezeAll, false, 1f, 0f, 0f, 0f)]
    [InlineData(RigidbodyConstraints.None, true, 1f, 0f, 0f, 0f)]
    [InlineData(RigidbodyConstraints.None, false, 0.5f, 0.5f, 1f, 1.5f)]
    [InlineData(RigidbodyConstraints.None, false, 0f, 0f, 0f, 0f)]
    public void BodiesMoveByVelocityTimesScaledTime(RigidbodyConstraints constraints, bool kinematic, float timeScale, float x, float y, float z)
    {
        var go = new GameObject("body");
        // Starting away from zero shows that the movement is added to the position, not written
        // over it.
        go.transform.position = new Vector3(10, 0, 0);
        var rb = go.AddComponent<Rigidbody>();
        rb.velocity = new Vector3(1, 2, 3);
        rb.constraints = constraints;
        rb.isKinematic = kinematic;
        Rt.Time.timeScale = timeScale;
        // Sixty frames are one second at normal speed, so a free body moves by exactly its
        // velocity. At a time scale of 0.5, (1, 2, 3) becomes (0.5, 1, 1.5).
        Host.Frames(60);
        var p = go.transform.position - new Vector3(10, 0, 0);
        Assert.Equal(x, p.X, 3);
        Assert.Equal(y, p.Y, 3);
        Assert.Equal(z, p.Z, 3);
    }

    /// <summary>
    /// Only counts, because building log lines as Listener does would itself allocate and spoil the
    /// measurement.
    /// </summary>
    sealed class Tally : Behaviour
    {
        public int enters, exits;
        public override void OnTriggerEnter(Collider other) => enters++;
        public override void OnTriggerExit(Collider other) => exits++;
    }

    [Fact]
    public void TriggerReportsAllocateNothingPerFrameOnceSettled()
    {
        // A road's worth of volumes, some carried by moving bodies, so touches begin and end every frame.
        var tallies = new List<Tally>();
        for (int i = 0; i < 300; i++)
        {
            var go = new GameObject("thing" + i);
            // Makes five columns two units apart. The boxes are one unit wide, so they can touch
            // only within their own column, where neighbours start 7.5 apart.
            go.transform.position = new Vector3(i % 5 * 2, 0, i * 1.5f);
            go.AddComponent<BoxCollider>().isTrigger = true;
            tallies.Add(go.AddComponent<Tally>());
            // Moves 75 of the 300 half a unit a frame, in opposite directions. Thing0 starts at z
            // = 0 and reaches the still thing5 at 7.5 after 13 frames, when their centres are one
            // unit apart.
            if (i % 4 == 0) go.AddComponent<Rigidbody>().velocity = new Vector3(0, 0, i % 8 == 0 ? 30 : -30);
        }
        Host.Frames(60); // warm up: lists and pair tables reach their size

        // Steps the physics directly, so that the rest of a frame isn't part of the measurement.
        long allocated = Allocation.Least(() => { for (int f = 0; f < 120; f++) Rt.Physics.Step(Rt); });

        int exits = 0;
        foreach (var t in tallies) exits += t.exits;
        // Guards the test against itself: with no touches ending, zero allocation would prove
        // little. The count includes the warm-up frames.
        Assert.True(exits > 100, "the fixture should keep touches starting and ending");
        Assert.Equal(0, allocated);
    }
}
