/*
 * Checks the cameras behind the bike, first in the loaded race and then with SmoothFollow alone.
 * In the race both BIKECamera and SmoothFollow move the same rig, so the tests either let the
 * follow camera win or disable it to see the rig's own placement. A crash hands the rig back to
 * BIKECamera, which glides briefly and stops.
 */
using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.RaceAids;
using Lanesplitter.Ride;
using Lanesplitter.Tests.Ride;
using Lanesplitter.Tests.Support;

namespace Lanesplitter.Tests.RaceAids;

public class ChaseCameraTests : RaceSceneTest
{
    [Fact]
    public void AfterTheCrashTheRigGlidesOnForFourTenthsOfASecondAndStops()
    {
        LoadRace();
        Host.Frames(1);
        Race.ChangeCamview(); // chase view: the follow camera has the last word while racing
        // Gives the eased height time to settle; the distance along the road needs no such wait.
        Host.Frames(120);
        var rig = Race.BIKECamera_!;
        var anchor = Race.smooth_follow!.target!;
        var eye = rig.transform.position;
        Assert.Equal(anchor.position.Z - Race.smooth_follow.distance, eye.Z, 2);
        Assert.InRange(eye.Y, anchor.position.Y + 2.9f, anchor.position.Y + 3.05f); // eased from where it started

        Crash();
        var before = rig.transform.position;
        // One frame after the crash the rig must already have the fixed rotation of its current
        // view instead of looking at the anchor.
        Host.Frames(1);
        Assert.Equal(Euler.FromEuler(rig.camRotations[rig.camIndex]), rig.transform.rotation);
        Host.Frames(60);
        // 0.2 units a frame along its own forward for 0.4 s: 24 frames at 60 a second.
        var glide = rig.transform.position - before;
        Assert.Equal(4.8f, Vector3.Dot(glide, rig.transform.forward), 1);
        Assert.Equal(0f, rig.speed);
        var rest = rig.transform.position;
        Host.Frames(30);
        Assert.Equal(rest, rig.transform.position);
    }

    [Fact]
    public void WhileRacingTheRigRidesLevelWithTheBikeInItsView()
    {
        LoadRace();
        Host.Frames(1);
        Race.ChangeCamview();
        // With the follow camera off, nothing overrides the position that BIKECamera sets from its
        // view offset.
        Race.smooth_follow!.enabled = false;
        var rig = Race.BIKECamera_!;
        PlaceBike(-2500);
        Host.Frames(1);
        Assert.Equal(new Vector3(rig.OffectTypes[0].X, rig.OffectTypes[0].Y, -2500 + rig.OffectTypes[0].Z), rig.transform.position);
        rig.ChangeCamera();
        rig.ChangeCamera();
        rig.ChangeCamera();
        rig.ChangeCamera();
        Assert.Equal(1, rig.camIndex); // 1, 2, 0, 1
        Host.Frames(1);
        Assert.Equal(-2500 + rig.OffectTypes[1].Z, rig.transform.position.Z);
    }
}

public class SmoothFollowTests : EngineTest
{
    [Fact]
    public void KeepsDistanceBehindAndEasesIntoHeight()
    {
        SmoothFollow follow = null!;
        var target = new GameObject("anchor");
        target.transform.position = new Vector3(2, 1, 50);
        Build(() =>
        {
            var cam = new GameObject("cam");
            // Height 4 is already the target's 1 plus the follow height of 3, so the first frame
            // has nothing to ease. Z jumps straight to 50 - 8 = 42.
            cam.transform.position = new Vector3(2, 4, 40);
            follow = cam.AddComponent<SmoothFollow>();
            follow.target = target.transform;
            follow.distance = 8;
            follow.height = 3;
        });
        Host.Frames(1);
        var p = follow.transform.position;
        Assert.Equal(42f, p.Z, 3);
        Assert.Equal(4f, p.Y, 3);
        Assert.True(Vector3.Dot(follow.transform.forward, Vector3.Normalize(target.transform.position - p)) > 0.9999f);

        // The wanted height is now 5 + 3 = 8 and the wanted Z is 80 - 8 = 72, which separates the
        // eased axis from the immediate one.
        target.transform.position = new Vector3(2, 5, 80);
        Host.Frames(1);
        p = follow.transform.position;
        Assert.Equal(72f, p.Z, 3); // along the road it keeps pace at once
        Assert.InRange(p.Y, 4.01f, 5f); // the height eases from 4 towards 8
        Host.Frames(300);
        Assert.Equal(8f, follow.transform.position.Y, 2);
    }
}
