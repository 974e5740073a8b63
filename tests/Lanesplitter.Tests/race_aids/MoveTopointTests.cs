/*
 * Follows one thrown ball through its whole life: a tap picks the target, the ball flies there,
 * knocks a crate and stops, and is replaced once no camera sees it. The steps form one test
 * because each starts from the state the last one left. Frame numbers matter, since the tap is
 * scripted by frame and the ball's expected position is worked out from elapsed time.
 */
using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.RaceAids;
using Lanesplitter.Tests.Support;

namespace Lanesplitter.Tests.RaceAids;

public class MoveTopointTests : EngineTest
{
    /// <summary>
    /// With a body the object can be knocked away; without one it has only its collider and mesh.
    /// The name is what the collision log line reports.
    /// </summary>
    static GameObject Solid(string name, Vector3 at, Vector3 size, bool body)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        go.AddComponent<BoxCollider>().size = size;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = Mesh.Primitive(PrimitiveType.Cube);
        if (body) go.AddComponent<Rigidbody>();
        return go;
    }

    [Fact]
    public void ATapSendsTheBallAlongItsPathIntoABodyAndAFreshBallReplacesItOutOfView()
    {
        Transform startMarker = null!, endMarker = null!;
        Camera cam = null!;
        GameObject crate = null!;
        var spark = new Template("Spark", go => go.AddComponent<MeshRenderer>().mesh = Mesh.Primitive(PrimitiveType.Sphere));
        // The setup reads the marker variables when a ball is instantiated, not here, so both must
        // be assigned before the Instantiate call below.
        var ball = new Template("Ball", go =>
        {
            go.AddComponent<MeshRenderer>().mesh = Mesh.Primitive(PrimitiveType.Sphere);
            go.AddComponent<BoxCollider>();
            // Frozen so that physics does not push the ball off its scripted path.
            go.AddComponent<Rigidbody>().constraints = RigidbodyConstraints.FreezeAll;
            var m = go.AddComponent<moveTopoint>();
            m.startMarker = startMarker;
            m.endMarker = endMarker;
            m.speed = 10;
            m.effect = spark;
        }, new Vector3(0, 1, 0));
        Build(() =>
        {
            startMarker = new GameObject("start").transform;
            startMarker.position = new Vector3(0, 1, 0);
            endMarker = new GameObject("end").transform;
            endMarker.position = new Vector3(0, 1, 10); // reference length 10
            var camObj = new GameObject("cam") { tag = "MainCamera" };
            camObj.transform.position = new Vector3(0, 3, -10);
            cam = camObj.AddComponent<Camera>();
            // Centred at z = 20 with a depth of 2, which puts the near face at 19.
            crate = Solid("crate", new Vector3(0, 1, 20), new Vector3(2, 2, 2), body: true);
            Component.Instantiate(ball);
        });

        // Aim at the middle of the crate's near face; release the pointer on frame 11.
        var aim = cam.WorldToScreenPoint(new Vector3(0, 1, 19));
        Host.Input.At(10, i => { i.mousePosition = new Vector2(aim.X, aim.Y); i.mouseHeld = true; })
                  .At(11, i => i.mouseHeld = false);
        Host.Frames(11);

        var first = Rt.FindObjectOfType<moveTopoint>()!;
        Assert.True(first.canUpdate);
        Assert.True(Vector3.Distance(new Vector3(0, 1, 19), first.hitPos) < 0.05f, $"hit at {first.hitPos}");
        // Fraction counts from the ball's start (frame 1): (10/60 s × 10) / 10.
        var expected = Vector3.Lerp(new Vector3(0, 1, 0), first.hitPos, 1f / 6);
        // A sixth of the way to z = 19 is about 3.17. The fraction is scaled by the marker
        // distance of 10, not by the 19 units actually flown.
        Assert.True(Vector3.Distance(expected, first.transform.position) < 1e-3f, $"at {first.transform.position}");

        // The whole path takes 10 / 10 = 1 s, about 60 frames, so 120 leaves ample room for the
        // impact.
        Assert.True(Host.Until(() => !first.canUpdate, 120));
        Assert.Contains("Collision name crate", Log.Lines.Select(l => l.text));
        Assert.True(crate.GetComponent<Rigidbody>()!.velocity.Z > 10f, "the crate is knocked along the ball's forward");
        Assert.NotNull(Rt.Find("Spark(Clone)"));
        var stoppedAt = first.transform.position;
        Host.Frames(20); // the effect goes after 0.3 s; the ball stays put
        Assert.Null(Rt.Find("Spark(Clone)"));
        Assert.Equal(stoppedAt, first.transform.position);

        // Look away: the ball is seen by no camera and is replaced at its start.
        cam.transform.rotation = Euler.FromEuler(0, 180, 0);
        Host.Frames(2);
        Assert.True(first.gameObject.IsDestroyed);
        var balls = Rt.FindObjectsOfType<moveTopoint>();
        // Exactly one ball may remain, so the old one has gone and only one took its place.
        var fresh = Assert.Single(balls);
        Assert.Equal(new Vector3(0, 1, 0), fresh.transform.position);
        Assert.Equal(0, fresh.i);
        var lines = Log.Lines.Select(l => l.text).ToList();
        // IndexOf matches the whole line, so the spaces count. The creation line must come
        // directly after it, which fixes the order of removal and replacement.
        int gone = lines.IndexOf(" destroyed BALLLLLLL  ");
        Assert.True(gone >= 0);
        Assert.Equal("Created for time 0", lines[gone + 1]);
    }
}
