/*
 * Measures the race's head-up layer in screen pixels and checks its layout, its button faces, its
 * panels and the cameras that draw it. OnScreen, Surface and Widget turn collider boxes, drawn
 * surfaces and flat widgets into the same Rect, so that unlike things can be compared. The layout
 * tests set the screen size before LoadRace and run a frame or two before they measure. Ui and the
 * objects found by name belong to the loaded race, so nothing here can be read earlier.
 */
using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.RaceAids;
using Lanesplitter.Scenes;
using Lanesplitter.Tests.Ride;

namespace Lanesplitter.Tests.Scenes;

/// <summary>The 3-D head-up layer as the player sees it: where its buttons land on screens of every shape.</summary>
public class RaceHudTests : RaceSceneTest
{
    static UIControl Ui => UIControl.Static!;

    readonly record struct Rect(float x0, float y0, float x1, float y1)
    {
        /// <summary>
        /// The comparisons are strict, so rectangles that only share an edge do not overlap: spans
        /// 0 to 10 and 10 to 20 fail on 10 &lt; 10.
        /// </summary>
        public bool Overlaps(Rect o) => x0 < o.x1 && o.x0 < x1 && y0 < o.y1 && o.y0 < y1;
        public float Width => x1 - x0;
        public override string ToString() => $"({x0:0},{y0:0})-({x1:0},{y1:0})";
    }

    /// <summary>The screen rectangle of a world box seen by the orthographic UI camera.</summary>
    static Rect OnScreen(Bounds b)
    {
        // Two opposite corners are enough as long as the camera looks straight along a world axis;
        // if it were turned, other corners could land outside them. Min and max are taken again on
        // screen because projection may swap their order.
        var cam = Ui.UICamera!;
        var a = cam.WorldToScreenPoint(b.min);
        var c = cam.WorldToScreenPoint(b.max);
        return new Rect(MathF.Min(a.X, c.X), MathF.Min(a.Y, c.Y), MathF.Max(a.X, c.X), MathF.Max(a.Y, c.Y));
    }

    static Rect Widget(string name)
    {
        var (pos, size) = Obj(name).GetComponent<RectTransform>()!.ScreenRect();
        return new Rect(pos.X, pos.Y, pos.X + size.X, pos.Y + size.Y);
    }

    static Rect Surface(string name) => OnScreen(Obj(name).GetComponentInChildren<Renderer>()!.bounds);

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(800, 600)]
    [InlineData(2560, 1080)]
    [InlineData(1920, 1200)]
    public void ButtonsStayOnScreenApartAndWithinReachOnEveryScreenShape(int width, int height)
    {
        Rt.Screen.width = width;
        Rt.Screen.height = height;
        LoadRace();
        Host.Frames(2);

        var buttons = new[] { "pauseIngame", "CameraChangeAngleBtn", "BrakeButton", "NitrousButton" };
        var rects = new List<(string name, Rect r)>();
        foreach (var name in buttons)
        {
            var box = Obj(name).GetComponent<BoxCollider>()!;
            var r = OnScreen(box.bounds);
            Assert.True(r.x0 >= 0 && r.y0 >= 0 && r.x1 <= width && r.y1 <= height, $"{name} {r} leaves a {width}×{height} screen");
            // A ray through the middle of the button finds the button itself.
            var ray = Ui.UICamera!.ScreenPointToRay(new Vector2((r.x0 + r.x1) / 2, (r.y0 + r.y1) / 2));
            // The hit must be the button itself, so another collider lying in front of it would
            // fail the name check even where the rectangles look right.
            Assert.True(Physics.Raycast(ray, out var hit, UIControl.RayLength));
            Assert.Equal(name, hit.collider.gameObject.name);
            rects.Add((name, r));
        }
        // Thumb-sized nitro and brake: a quarter of the screen's height across.
        Assert.All(rects.Where(x => x.name is "BrakeButton" or "NitrousButton"), x => Assert.True(x.r.Width >= 0.25f * height, $"{x.name} is {x.r.Width:0} px"));

        rects.Add(("speedometer", Surface("Dial")));
        rects.Add(("nitrous counter", Surface("NitrousCounter")));
        foreach (var w in new[] { "BoostButton", "ViewButton", "CoinsContainer", "DistanceContainer" }) rects.Add((w, Widget(w)));
        // Starting j after i compares each pair once and no rectangle with itself: ten entries
        // make 45 pairs.
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
                Assert.False(rects[i].r.Overlaps(rects[j].r), $"{rects[i].name} {rects[i].r} overlaps {rects[j].name} {rects[j].r}");
    }

    /// <summary>
    /// The top row's round buttons share one face: a light rim inside the disc's edge keeps each of them visible
    /// against a night city, and the discs are one size.
    /// </summary>
    [Fact]
    public void TheTopRowsRoundButtonsAllShowALightRimAtOneSize()
    {
        LoadRace();
        Host.Frames(1);
        var faces = new (string name, Texture2D? face, float across)[]
        {
            ("pauseIngame", Ui.pauseButtonRenderer!.material!.mainTexture as Texture2D, Surface("pauseIngame").Width),
            ("CameraChangeAngleBtn", Ui.CameraChangeAngleRenderer!.material!.mainTexture as Texture2D, Surface("CameraChangeAngleBtn").Width),
            ("ViewButton", Obj("ViewButton").GetComponent<Image>()!.sprite, Widget("ViewButton").Width),
        };
        foreach (var (name, face, across) in faces)
        {
            Assert.True(face != null, $"{name} has no face picture: a flat disc, without a rim");
            // Round the rim, just inside the edge of the disc.
            float light = 0;
            const int samples = 36;
            for (int i = 0; i < samples; i++)
            {
                // With 36 samples the angle moves on 10° at a time, which is why the message below
                // prints i * 10.
                double a = i * 2 * Math.PI / samples, r = HudTextures.RoundDiscShare - 0.02;
                // Maps a point on a circle around the middle, in shares of the half width, to a
                // pixel. On a face 100 pixels wide and high, r = 0.8 at angle 0 gives x = 1.8 / 2
                // * 100 = 90 and y = 50.
                int x = (int)((1 + r * Math.Cos(a)) / 2 * face!.width), y = (int)((1 - r * Math.Sin(a)) / 2 * face.height);
                var c = face.GetPixel(Math.Clamp(x, 0, face.width - 1), Math.Clamp(y, 0, face.height - 1));
                Assert.True(c.a > 100, $"{name}: the rim is see-through at {i * 10}°");
                // The colour weights add up to 1 and each sample counts for 1/36, so a pure white
                // rim totals 1 and the limit of 0.5 is half of that. A few dark spots are allowed;
                // a dark ring is not.
                light += (0.3f * c.r + 0.59f * c.g + 0.11f * c.b) / 255f / samples;
            }
            Assert.True(light > 0.5f, $"{name}: its rim is dark ({light:0.00})");
            // Every width is held to the pause button's, give or take 6 %: if that is 100 px, the
            // others may be 94 to 106.
            Assert.Equal(faces[0].across, across, 0.06f * faces[0].across);
        }
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    public void ThePanelsFitTheScreen(int width, int height)
    {
        Rt.Screen.width = width;
        Rt.Screen.height = height;
        LoadRace();
        Host.Frames(1);
        foreach (var panel in new[] { Ui.pauseMenu!, Ui.GameEndMenu! })
        {
            // Each panel is switched on only while it is measured, so the two are not open
            // together.
            panel.SetActive(true);
            var r = OnScreen(panel.transform.Find("Panel")!.GetComponent<Renderer>()!.bounds);
            Assert.True(r.x0 >= 0 && r.y0 >= 0 && r.x1 <= width && r.y1 <= height, $"{panel.name} {r}");
            panel.SetActive(false);
        }
    }

    [Fact]
    public void OnlyTheUiCameraDrawsTheLayerAndItDrawsLastOverTheWorld()
    {
        LoadRace();
        Host.Frames(1);
        var ui = Ui.UICamera!;
        int bit = 1 << RaceHud.UiLayer;
        // Equality, not just a set bit: the UI camera draws this layer and nothing else. The main
        // camera's mask is checked further down for the opposite, otherwise the layer would be
        // drawn twice.
        Assert.Equal(bit, ui.cullingMask);
        Assert.True(ui.orthographic);
        // Clearing depth alone keeps the world's picture underneath while letting the layer cover
        // it whatever the distances. A colour clear here would wipe out the road.
        Assert.Equal(CameraClearFlags.Depth, ui.clearFlags);
        Assert.Same(ui, Camera.allCameras[^1]);
        var root = Obj("HeadUpLayer").transform;
        Assert.Equal(0, Obj("Main Camera").GetComponent<Camera>()!.cullingMask & bit);
        // Cameras that come with the bike cannot see the layer anyway: it lies far beyond their reach.
        foreach (var cam in Camera.allCameras)
            if (cam != ui) Assert.True(Vector3.Distance(cam.transform.position, root.position) > cam.farClipPlane + 50, cam.gameObject.name);

        // Walks the whole tree, since a single child left on another layer would be missed by the
        // UI camera, whose mask holds only this one.
        void Layer(Transform t)
        {
            Assert.Equal(RaceHud.UiLayer, t.gameObject.layer);
            for (int i = 0; i < t.childCount; i++) Layer(t.GetChild(i));
        }
        Layer(root);
    }
}
