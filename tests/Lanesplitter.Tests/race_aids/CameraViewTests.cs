/*
 * Checks how the bike camera picks its view and follows a moving target, and how the sky object
 * trails the same target. Scene builds a bike that moves itself each frame plus a camera rig with
 * a chosen number of views; tests then step frames and compare positions.
 * GamePlayController.isGameEnded is static state that tests flip to switch from racing to the time
 * after a crash.
 */
using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.RaceAids;
using Lanesplitter.Ride;
using Lanesplitter.Tests.Support;

namespace Lanesplitter.Tests.RaceAids;

public class CameraViewTests : EngineTest
{
    /// <summary>Moves a fixed step per frame, as the bike does along the road and sideways.</summary>
    sealed class Mover : Behaviour
    {
        public Vector3 step;
        public override void Update() => transform.position += step;
    }

    /// <summary>
    /// Compares by distance, since positions summed from many small float steps rarely match
    /// exactly.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    Transform bike = null!;
    BIKECamera rig = null!;

    /// <summary>
    /// Offsets and rotations are cut to the same length, because camIndex is used to look up both.
    /// </summary>
    void Scene(int views)
    {
        Build(() =>
        {
            var b = new GameObject("bike");
            b.transform.position = new Vector3(2, 0, 100);
            b.AddComponent<Mover>().step = new Vector3(0.1f, 0, 1);
            bike = b.transform;
            var cam = new GameObject("BikeCamera") { tag = "MainCamera" };
            cam.AddComponent<Camera>();
            rig = cam.AddComponent<BIKECamera>();
            rig.targetTrans = bike;
            var offsets = new[] { new Vector3(0, 4, -12), new Vector3(-1.5f, 7, -20), new Vector3(3, 2, -6) };
            var turns = new[] { new Vector3(10, 0, 0), new Vector3(20, 0, 0), new Vector3(5, -10, 0) };
            rig.OffectTypes = offsets[..views];
            rig.camRotations = turns[..views];
        });
    }

    [Theory]
    [InlineData(3, new[] { 1, 2, 0, 1 })]
    [InlineData(1, new[] { 0, 0, 0, 0 })]
    public void ChangeCameraStepsThroughTheViewsAndWrapsToTheFirst(int views, int[] seen)
    {
        Scene(views);
        Host.Frames(1);
        Assert.Same(rig, BIKECamera.Static);
        var got = new List<int>();
        for (int i = 0; i < seen.Length; i++)
        {
            rig.ChangeCamera();
            // The new view's rotation and offset are checked only after a frame has let the rig
            // apply them.
            Host.Frames(1);
            got.Add(rig.camIndex);
            float same = MathF.Abs(Quaternion.Dot(Euler.FromEuler(rig.camRotations[rig.camIndex]), rig.transform.rotation));
            Assert.True(same > 0.99999f, $"view {rig.camIndex} turned {rig.transform.eulerAngles}");
            Assert.Equal(rig.OffectTypes[rig.camIndex], rig.offset);
        }
        Assert.Equal(seen, got);
    }

    [Fact]
    public void WhileTheRaceRunsTheRigKeepsLevelWithTheBikeAlongTheRoadOnly()
    {
        Scene(3);
        rig.camIndex = 1;
        Host.Frames(30);
        // The view's x and y are absolute: the bike's sideways drift does not move the camera.
        Near(new Vector3(-1.5f, 7, bike.position.Z - 20), rig.transform.position);
        // Guards the check above against passing on a bike that never drifted: from X = 2, thirty
        // steps of 0.1 reach about 5.
        Assert.True(bike.position.X > 4.5f);
    }

    [Fact]
    public void ADisabledRigNeitherFollowsNorDrifts()
    {
        Scene(3);
        Host.Frames(2);
        rig.enabled = false;
        var at = rig.transform.position;
        Host.Frames(20);
        Near(at, rig.transform.position);
        // The end of the race normally sets the rig gliding, so holding still is checked in this
        // state too.
        GamePlayController.isGameEnded = true;
        Host.Frames(20);
        Near(at, rig.transform.position);
    }

    [Fact]
    public void TheSkyFollowsTheBikeAcrossAndAlongButNotUpAndStaysAfterTheCrash()
    {
        skyFollow sky = null!;
        Scene(3);
        Build(() =>
        {
            sky = new GameObject("sky").AddComponent<skyFollow>();
            sky.targetTrans = bike;
            sky.offset = new Vector3(0, 50, 400);
        });
        Host.Frames(20);
        // The height stays at the offset's 50, while X and Z are the bike's position plus the
        // offset.
        Near(new Vector3(bike.position.X, 50, bike.position.Z + 400), sky.transform.position);

        GamePlayController.isGameEnded = true;
        var at = sky.transform.position;
        Host.Frames(20);
        Near(at, sky.transform.position);

        // Back to racing, so that the missing target is the only reason left for the sky to stay
        // put.
        GamePlayController.isGameEnded = false;
        sky.targetTrans = null; // without a target it keeps its place
        Host.Frames(5);
        Near(at, sky.transform.position);
    }
}
