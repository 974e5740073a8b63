using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.RaceAids;
using Lanesplitter.Ride;
using Lanesplitter.Tests.Ride;

namespace Lanesplitter.Tests.RaceAids;

/// <summary>Every press of the camera-angle button or the view button changes what the player sees.</summary>
public class ViewButtonTests : RaceSceneTest
{
    /// <summary>The camera that draws the world last this frame: what the player sees.</summary>
    static Camera Showing()
    {
        Camera? shown = null;
        foreach (var c in Camera.allCameras)
            if ((c.cullingMask & 1) != 0) shown = c;
        return shown ?? throw new Xunit.Sdk.XunitException("no camera draws the world");
    }

    /// <summary>Where the view is relative to the bike, and which way it looks.</summary>
    (Vector3 eye, Vector3 forward) View()
    {
        var t = Showing().transform;
        return (t.position - Bike.transform.position, t.forward);
    }

    static bool Differs((Vector3 eye, Vector3 forward) a, (Vector3 eye, Vector3 forward) b) =>
        Vector3.Distance(a.eye, b.eye) > 1f || Vector3.Dot(a.forward, b.forward) < MathF.Cos(3f * MathF.PI / 180f);

    public static TheoryData<string> Presses => new()
    {
        "angle angle angle angle angle",
        "view view view view",
        "view angle angle view angle view view angle",
        "angle view angle view view view",
    };

    [Theory, MemberData(nameof(Presses))]
    public void EachPressVisiblyChangesTheView(string presses)
    {
        LoadRace();
        Host.Seconds(1f);
        var before = View();
        foreach (var press in presses.Split(' '))
        {
            if (press == "angle") BIKECamera.Static!.ChangeCamera();
            else Race.ChangeCamview();
            // The follow camera eases; give it time to arrive.
            Host.Seconds(1.5f);
            var after = View();
            Assert.True(Differs(before, after), $"'{press}' left the view at {after.eye} looking {after.forward}");
            // The bike itself is in the picture in every view but the cockpit.
            if (!Bike.Cockpit_Cam!.activeInHierarchy)
            {
                var v = Showing().WorldToViewportPoint(Bike.transform.position + Vector3.UnitY);
                Assert.True(v.Z > 0 && v.X is > 0 and < 1 && v.Y is > 0 and < 1, $"'{press}': the bike is off the picture at {v}");
            }
            before = after;
        }
    }
}
