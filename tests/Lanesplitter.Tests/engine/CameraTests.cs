/*
 * Checks the mapping between world and screen, rays cast at box colliders, and how cameras are
 * found and ordered. MakeCamera and the static Button build the few objects a test needs; a ray
 * then usually goes from a screen point through ScreenPointToRay into Physics.Raycast, which
 * reports the nearest eligible box. Screen positions assume 1280×720 with y growing downwards, so
 * the centre is (640, 360).
 */
using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.Tests.Support;

namespace Lanesplitter.Tests.Engine;

public class CameraTests : EngineTest
{
    /// <summary>
    /// The default tag keeps a camera from being picked as Camera.main unless a test asks for it by
    /// tag.
    /// </summary>
    Camera MakeCamera(string name = "cam", Vector3 at = default, Vector3 euler = default, bool ortho = false, string tag = "Untagged")
    {
        var go = new GameObject(name) { tag = tag };
        go.transform.position = at;
        go.transform.eulerAngles = euler;
        var cam = go.AddComponent<Camera>();
        cam.orthographic = ortho;
        return cam;
    }

    /// <summary>
    /// A box to aim rays at: nothing but a transform, a layer and a cubic collider centred on the
    /// given point, so its near face is half the size in front of it.
    /// </summary>
    static GameObject Button(string name, Vector3 at, int layer = 0, bool trigger = true, float size = 1)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = at;
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = trigger;
        box.size = new Vector3(size);
        return go;
    }

    // Screen 1280×720, origin top left. A camera looking along +z, or turned to look along −z
    // (then the world's −x is on its right), or down at the road from above.
    [Theory]
    [InlineData(0f, 0f, 1f, 0f, 10f, true, null)]   // +x: right half
    [InlineData(0f, 0f, -1f, 0f, 10f, false, null)] // −x: left half
    [InlineData(0f, 0f, 0f, 1f, 10f, null, true)]   // above the axis: upper half
    [InlineData(0f, 0f, 0f, -1f, 10f, null, false)] // below: lower half
    [InlineData(0f, 180f, -1f, 0f, -10f, true, null)]
    [InlineData(0f, 180f, 0f, 1f, -10f, null, true)]
    [InlineData(90f, 0f, 1f, -10f, 0f, true, null)] // looking down: +x still right
    [InlineData(90f, 0f, 0f, -10f, 1f, null, true)] // looking down: ahead (+z) is up the screen
    public void WorldToScreenPointKeepsTheWorldLeftHanded(float pitch, float yaw, float x, float y, float z, bool? rightHalf, bool? upperHalf)
    {
        // The expectations name only a side of the screen, so the same rows hold for both
        // projections.
        foreach (bool ortho in new[] { false, true })
        {
            var cam = MakeCamera(ortho: ortho, euler: new Vector3(pitch, yaw, 0));
            var p = cam.WorldToScreenPoint(new Vector3(x, y, z));
            Assert.True(p.Z > 0, "in front of the camera");
            // Null means that the point lies on the centre line in this direction and must land on
            // 640 across, or on 360 down.
            if (rightHalf is bool r) Assert.Equal(r, p.X > 640);
            else Assert.Equal(640, p.X, 2);
            if (upperHalf is bool u) Assert.Equal(u, p.Y < 360);
            else Assert.Equal(360, p.Y, 2);
            Component.Destroy(cam.gameObject);
        }
    }

    [Theory]
    [InlineData(false, 0f, 0f, 1f, 1f)]
    [InlineData(true, 0f, 0f, 1f, 1f)]
    [InlineData(false, 0.5f, 0.25f, 0.5f, 0.5f)] // a camera drawing into the lower right of the screen
    [InlineData(true, 0.1f, 0f, 0.3f, 1f)]
    public void ARayThroughTheScreenPointOfAWorldPointPassesThroughIt(bool ortho, float rx, float ry, float rw, float rh)
    {
        // Off the origin and turned about all three axes, so a swapped axis or a forgotten offset
        // would show.
        var cam = MakeCamera(at: new Vector3(3, 4, -20), euler: new Vector3(12, 30, 5), ortho: ortho);
        cam.rect = new ViewportRect(rx, ry, rw, rh);
        var world = new Vector3(5, 2, 10);
        var screen = cam.WorldToScreenPoint(world);
        var ray = cam.ScreenPointToRay(screen);
        // Distance from the point to the ray's line.
        var toPoint = world - ray.origin;
        // With a direction of unit length, this is how far along the ray the point lies. Taking
        // that stretch away leaves the sideways miss, and a positive value rules out a point
        // behind the origin.
        var along = Vector3.Dot(toPoint, ray.direction);
        Assert.True(along > 0);
        Assert.True((toPoint - ray.direction * along).Length() < 1e-3f);
        Assert.True((cam.ScreenToWorldPoint(screen) - world).Length() < 1e-3f, "and back to the same world point");
    }

    [Fact]
    public void TheCentreOfACameraRectLooksStraightAhead()
    {
        var cam = MakeCamera(euler: new Vector3(0, 90, 0)); // looking along +x
        cam.rect = new ViewportRect(0.5f, 0, 0.5f, 0.5f);
        // The rect covers x 640 to 1280 and y 0 to 360, and this is its middle.
        var ray = cam.ScreenPointToRay(new Vector2(960, 180));
        Assert.True(Vector3.Distance(Vector3.UnitX, ray.direction) < 1e-5f);
        Assert.Equal(cam.nearClipPlane, ray.origin.X, 4); // rays start on the near plane
    }

    [Fact]
    public void ARayFromTheCameraHitsTheNearestBoxUnderThePointer()
    {
        var cam = MakeCamera(at: new Vector3(0, 0, -10));
        Button("far", new Vector3(0, 0, 5));
        Button("near", new Vector3(0, 0, 0));
        Button("aside", new Vector3(4, 0, 0));
        var centre = new Vector2(640, 360);

        Assert.True(Physics.Raycast(cam.ScreenPointToRay(centre), out var hit, 500));
        Assert.Equal("near", hit.gameObject.name);
        Assert.Equal(-0.5f, hit.point.Z, 3);
        Assert.Equal(new Vector3(0, 0, -1), hit.normal);
        // The near box's front face is at z = -0.5, 9.5 from the camera, but distance counts from
        // the ray's origin on the near plane.
        Assert.Equal(9.5f - cam.nearClipPlane, hit.distance, 3);

        var asideOnScreen = cam.WorldToScreenPoint(new Vector3(4, 0, 0));
        Assert.True(asideOnScreen.X > 640);
        Assert.True(Physics.Raycast(cam.ScreenPointToRay(asideOnScreen), out hit, 500));
        Assert.Equal("aside", hit.gameObject.name);

        // Five units end well short of that face, so the maximum distance is respected even with
        // boxes in line.
        Assert.False(Physics.Raycast(cam.ScreenPointToRay(centre), out _, 5), "too short to reach");
        Assert.False(Physics.Raycast(cam.ScreenPointToRay(new Vector2(5, 5)), out _, 500), "nothing in the corner");
    }

    /// <summary>
    /// A mask has one bit per layer. 1 &lt;&lt; 5 lets the ray pass through the closer box on layer
    /// 0 and hit the one on layer 5, while 1 &lt;&lt; 3 matches neither.
    /// </summary>
    [Theory]
    [InlineData(Physics.DefaultRaycastLayers, "near")]
    [InlineData(1 << 5, "far")]
    [InlineData(1 << 3, null)]
    public void RaysSkipLayersOutsideTheMask(int mask, string? expected)
    {
        var cam = MakeCamera(at: new Vector3(0, 0, -10));
        Button("near", Vector3.Zero, layer: 0);
        Button("far", new Vector3(0, 0, 5), layer: 5);
        bool hitSomething = Physics.Raycast(cam.ScreenPointToRay(new Vector2(640, 360)), out var hit, 500, mask);
        Assert.Equal(expected, hitSomething ? hit.gameObject.name : null);
    }

    [Fact]
    public void RaysSkipSwitchedOffBoxesAndBoxesAroundTheirOrigin()
    {
        var cam = MakeCamera(at: new Vector3(0, 0, -10));
        // Spans z from -12 to -8 around the ray's start. It and the next two boxes are all met
        // before "solid", and each is passed over for a different reason.
        Button("room", new Vector3(0, 0, -10), size: 4); // the camera sits inside it
        var off = Button("off", new Vector3(0, 0, -5));
        off.GetComponent<BoxCollider>()!.enabled = false;
        Button("hidden", new Vector3(0, 0, -3)).SetActive(false);
        Button("solid", Vector3.Zero, trigger: false);
        Assert.True(Physics.Raycast(cam.ScreenPointToRay(new Vector2(640, 360)), out var hit));
        Assert.Equal("solid", hit.gameObject.name);
    }

    [Fact]
    public void MainIsTheFirstEnabledCameraTaggedMainCameraOnAnActiveObject()
    {
        var hud = MakeCamera("hud");
        Assert.Null(Camera.main);
        var first = MakeCamera("first", tag: "MainCamera");
        var second = MakeCamera("second", tag: "MainCamera");
        Assert.Same(first, Camera.main);
        first.enabled = false;
        Assert.Same(second, Camera.main);
        // Switched back on, it takes precedence over the second camera again, so the choice does
        // not go by which was enabled last. Each of these changes shows on the next read, with no
        // frame in between.
        first.enabled = true;
        Assert.Same(first, Camera.main);
        first.gameObject.SetActive(false);
        Assert.Same(second, Camera.main);
        second.tag = "Untagged";
        Assert.Null(Camera.main);
        hud.tag = "MainCamera";
        Assert.Same(hud, Camera.main);
        Component.Destroy(hud.gameObject);
        // Destruction is carried out by the frame, so one has to run before the camera is looked
        // for again.
        Host.Frames(1);
        Assert.Null(Camera.main);
    }

    sealed class AsksForMain : Behaviour
    {
        public Camera? seen;
        public override void Awake() => seen = Camera.main;
    }

    [Fact]
    public void AScriptWakingBeforeTheCameraInItsSceneStillFindsIt()
    {
        AsksForMain asker = null!;
        Camera cam = null!;
        // The asker is created first and reads Camera.main in Awake, so this passes only if Awake
        // waits until the whole block has built its objects.
        Build(() =>
        {
            asker = new GameObject("rig").AddComponent<AsksForMain>();
            cam = MakeCamera("main", tag: "MainCamera");
        });
        Assert.Same(cam, asker.seen);
    }

    [Fact]
    public void AllCamerasComeInDrawingOrder()
    {
        var ui = MakeCamera("ui"); ui.depth = 2;
        var world = MakeCamera("world"); world.depth = -1;
        var overlay = MakeCamera("overlay"); overlay.depth = 2;
        var off = MakeCamera("off"); off.enabled = false;
        // Lower depths come first, equal depths keep the order of creation, and disabled cameras
        // are left out. The list follows a later change of depth, as the second check shows.
        Assert.Equal(new[] { "world", "ui", "overlay" }, Camera.allCameras.Select(c => c.name));
        world.depth = 5;
        Assert.Equal(new[] { "ui", "overlay", "world" }, Camera.allCameras.Select(c => c.name));
    }
}
