using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.Tests.Support;

namespace Lanesplitter.Tests.Engine;

public class VisibilityTests : EngineTest
{
    sealed class Watcher : Behaviour
    {
        public List<string> log = null!;
        public override void OnBecameInvisible() => log.Add($"{name} frame {Time.frameCount}");
    }

    readonly List<string> log = new();

    static Camera MakeCamera(string name, Vector3 at, float yaw = 0) => TestObjects.CameraAt(name, at, yaw);

    GameObject Thing(string name, Vector3 at, int layer = 0, bool watched = true)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = at;
        go.AddComponent<MeshRenderer>().mesh = Mesh.Primitive(PrimitiveType.Cube);
        if (watched) go.AddComponent<Watcher>().log = log;
        return go;
    }

    [Fact]
    public void ASeenRendererThatLeavesTheViewIsToldOnce()
    {
        MakeCamera("cam", Vector3.Zero);
        var car = Thing("car", new Vector3(0, 0, 20));
        Host.Frames(2);
        Assert.True(car.GetComponent<MeshRenderer>()!.isVisible);
        car.transform.position = new Vector3(0, 0, -20); // behind the camera
        Host.Frames(3);
        Assert.Equal(new[] { "car frame 3" }, log);
        Assert.False(car.GetComponent<MeshRenderer>()!.isVisible);
    }

    [Fact]
    public void ARendererNeverSeenIsNeverTold()
    {
        MakeCamera("cam", Vector3.Zero);
        var behind = Thing("behind", new Vector3(0, 0, -20));
        Host.Frames(2);
        behind.transform.position = new Vector3(0, 0, -40);
        Component.Destroy(behind);
        Host.Frames(2);
        Assert.Empty(log);
    }

    [Fact]
    public void NoEventWhileAnotherCameraStillSeesIt()
    {
        var ahead = MakeCamera("ahead", Vector3.Zero);
        var back = MakeCamera("back", new Vector3(0, 0, 40), yaw: 180);
        var car = Thing("car", new Vector3(0, 0, 20)); // between them: both see it
        Host.Frames(1);

        ahead.enabled = false;
        Host.Frames(2);
        Assert.Empty(log);

        car.transform.position = new Vector3(0, 0, 60); // behind the back camera; the other is off
        Host.Frames(1);
        Assert.Equal(new[] { "car frame 4" }, log);

        log.Clear();
        ahead.enabled = true; // sees it again at z = 60 ...
        Host.Frames(1);
        back.gameObject.SetActive(false); // ... and losing the other camera changes nothing
        Host.Frames(1);
        Assert.Empty(log);
    }

    [Fact]
    public void ACameraOnlySeesTheLayersOfItsCullingMask()
    {
        var cam = MakeCamera("cam", Vector3.Zero);
        Thing("ui", new Vector3(0, 0, 10), layer: 5);
        Thing("road", new Vector3(0, 0, 10), layer: 0);
        Host.Frames(1);
        cam.cullingMask = ~(1 << 5);
        Host.Frames(1);
        Assert.Equal(new[] { "ui frame 2" }, log);
    }

    [Fact]
    public void SwitchingTheRendererOffCountsAsUnseen()
    {
        MakeCamera("cam", Vector3.Zero);
        var car = Thing("car", new Vector3(0, 0, 10));
        var other = Thing("other", new Vector3(0, 0, 12));
        Host.Frames(1);
        car.GetComponent<MeshRenderer>()!.enabled = false;
        other.SetActive(false); // its behaviours are off too, so nobody hears it
        Host.Frames(2);
        Assert.Equal(new[] { "car frame 2" }, log);
    }

    // Camera at the origin looking along +z: 60° vertical field of view, 16:9, near 0.3, far 1000.
    [Theory]
    [InlineData(0f, 0f, 10f, 1f, true)]        // straight ahead
    [InlineData(0f, 0f, -10f, 1f, false)]      // behind
    [InlineData(0f, 0f, 0.1f, 0.1f, false)]    // between the eye and the near plane
    [InlineData(0f, 0f, 0.1f, 0.5f, true)]     // reaching past the near plane
    [InlineData(0f, 0f, 1005f, 8f, false)]     // beyond the far plane
    [InlineData(0f, 0f, 1003f, 8f, true)]      // straddling it
    [InlineData(30f, 0f, 10f, 1f, false)]      // far off to the right
    [InlineData(11f, 0f, 10f, 2f, true)]       // right edge: its near-side corner is in (half width 11.29 at z 11)
    [InlineData(-12.5f, 0f, 10f, 2f, false)]   // just beyond the left edge
    [InlineData(0f, 7.5f, 10f, 2f, false)]     // just above the top (half height 6.35 at z 11)
    [InlineData(0f, 7.5f, 10f, 3f, true)]      // reaching down into it
    public void TheViewVolumeKeepsWhatItShouldAndDropsTheRest(float x, float y, float z, float size, bool seen)
    {
        var cam = MakeCamera("cam", Vector3.Zero);
        var half = new Vector3(size / 2);
        var c = new Vector3(x, y, z);
        Assert.Equal(seen, cam.Sees(new Bounds(c - half, c + half)));
    }

    [Theory]
    [InlineData(0f, 0f, 5f, true)]
    [InlineData(9.2f, 0f, 5f, true)]    // half width 5 × 16/9 = 8.9, box reaches in
    [InlineData(10.5f, 0f, 5f, false)]
    [InlineData(0f, 5.8f, 5f, false)]
    [InlineData(0f, 0f, -5f, false)]
    public void AnOrthographicViewIsABox(float x, float y, float z, bool seen)
    {
        var cam = MakeCamera("cam", Vector3.Zero);
        cam.orthographic = true;
        cam.orthographicSize = 5;
        var c = new Vector3(x, y, z);
        Assert.Equal(seen, cam.Sees(new Bounds(c - new Vector3(0.5f), c + new Vector3(0.5f))));
    }

    [Fact]
    public void TheVisibilityPassAllocatesNothingPerFrame()
    {
        MakeCamera("ahead", Vector3.Zero);
        MakeCamera("back", new Vector3(0, 0, 300), yaw: 180).cullingMask = 1;
        var things = new List<GameObject>();
        for (int i = 0; i < 400; i++) things.Add(Thing("t" + i, new Vector3(i % 7 - 3, 0, i - 100), layer: i % 2, watched: false));
        Host.Frames(2);
        Assert.Equal(0, Allocation.Least(() =>
        {
            for (int f = 0; f < 60; f++)
            {
                foreach (var t in things) t.transform.position += new Vector3(0, 0, 3);
                Visibility.Step(Rt);
            }
        }));
    }
}
