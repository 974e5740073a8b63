using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.Ride;
using Lanesplitter.Scenes;
using Lanesplitter.Tests.Support;

namespace Lanesplitter.Tests.SceneData;

/// <summary>
/// A vehicle's clean-up hears visibility on its root's renderer, a small underbody block; it must count as
/// seen for as long as any part of the vehicle is drawn in view, and go once none is.
/// </summary>
public class VehicleVisibilityTests : EngineTest
{
    public static TheoryData<int> Indexes() => Ride.RideFixtures.TrafficTemplateIndexes();

    /// <summary>Camera spots around a vehicle at the origin, as the chase and crash views see one close by.</summary>
    static readonly (Vector3 at, Vector3 euler, float fov)[] Spots =
    {
        (new Vector3(0, 0.2f, -6), new Vector3(-30, 0, 0), 30),   // low behind, looking up: only the top shows
        (new Vector3(0, 6, -10), new Vector3(14, 0, 0), 60),      // the chase view
        (new Vector3(-3.5f, 3, -3), new Vector3(5, 20, 0), 60),   // beside it, the roof's corner in the view's edge
        (new Vector3(0, 9, 0), new Vector3(-10, 0, 0), 60),       // straight above, looking ahead over it
        (new Vector3(0, 4, -40), new Vector3(0, 180, 0), 60),     // looking away
    };

    [Theory, MemberData(nameof(Indexes))]
    public void AVehicleIsSeenWhileAnyOfItsDrawnPartsIsInView(int index)
    {
        GameObject car = null!;
        Camera cam = null!;
        Build(() =>
        {
            car = Component.Instantiate(Vehicles.TrafficTemplates()[index]);
            car.transform.position = Vector3.Zero;
            car.transform.rotation = Quaternion.Identity;
            cam = new GameObject("cam").AddComponent<Camera>();
        });
        var root = car.GetComponent<MeshRenderer>()!;
        var parts = car.GetComponentsInChildren<MeshRenderer>();
        bool bodyOnly = false;
        foreach (var (at, euler, fov) in Spots)
        {
            cam.transform.position = at;
            cam.transform.eulerAngles = euler;
            cam.fieldOfView = fov;
            Host.Frames(1);
            bool anyPart = parts.Any(p => cam.Sees(p.bounds));
            Assert.Equal(anyPart, root.isVisible);
            var under = Bounds.Transformed(Vector3.Zero, Vector3.One, car.transform.localToWorldMatrix);
            bodyOnly |= anyPart && !cam.Sees(under);
        }
        // At least one spot shows the body while the underbody block is out of view: the fault this guards.
        Assert.True(bodyOnly);
        Assert.False(car.GetComponent<Behaviour>()!.destroyed);
    }

    [Fact]
    public void ACarWhoseBodyFillsTheViewStaysOnTheRoad()
    {
        GameObject car = null!;
        Camera cam = null!;
        Build(() =>
        {
            car = Component.Instantiate(Vehicles.TrafficTemplates().First(t => t.name.StartsWith("Saloon")));
            car.transform.position = new Vector3(0, 0, 10);
            cam = new GameObject("cam").AddComponent<Camera>();
            cam.transform.position = new Vector3(0, 2.5f, -30);
        });
        Host.Frames(2);
        // Then just behind its back, looking a little up: the back and the roof fill the view.
        cam.transform.position = new Vector3(0, 1.5f, 4.7f);
        cam.transform.eulerAngles = new Vector3(-25, 0, 0);
        Host.Frames(120);
        Assert.False(car.GetComponent<trafficCar>()!.destroyed);
        Assert.True(car.GetComponent<MeshRenderer>()!.isVisible);
    }
}
