using System.Numerics;
using Lanesplitter.Desktop;
using Lanesplitter.Engine;
using Lanesplitter.Tests.Ride;

namespace Lanesplitter.Tests.Desktop;

/// <summary>What each camera clears, and the order the race's road planes are drawn in.</summary>
public class RenderPlanTests : RaceSceneTest
{
    [Theory]
    // Colour clears take depth (and stencil) along, always.
    [InlineData(CameraClearFlags.Skybox, true, true, true, true)]
    [InlineData(CameraClearFlags.Skybox, false, true, true, true)]
    [InlineData(CameraClearFlags.SolidColor, false, true, true, true)]
    // A depth-only camera with something opaque needs its depth cleared.
    [InlineData(CameraClearFlags.Depth, true, false, true, true)]
    // With only see-through things to draw it clears nothing and draws without the depth test.
    [InlineData(CameraClearFlags.Depth, false, false, false, false)]
    [InlineData(CameraClearFlags.Nothing, true, false, false, true)]
    public void EachCameraClearsWhatItsPictureNeeds(CameraClearFlags flags, bool opaque, bool color, bool depth, bool depthTest)
    {
        Assert.Equal(new ClearPlan(color, depth, depthTest), RenderPlan.ForCamera(flags, opaque));
    }

    [Theory]
    // A sky that paints every pixel first leaves the colour clear out, never the depth clear.
    [InlineData(CameraClearFlags.Skybox, true, false, true)]
    [InlineData(CameraClearFlags.Skybox, false, false, true)]
    // A solid colour camera has no sky to cover its background.
    [InlineData(CameraClearFlags.SolidColor, true, true, true)]
    public void ASkyThatFillsTheViewReplacesTheColourClear(CameraClearFlags flags, bool opaque, bool color, bool depth)
    {
        Assert.Equal(new ClearPlan(color, depth, true), RenderPlan.ForCamera(flags, opaque, skyFills: true));
    }

    [Theory]
    // Perspective: the sky first, under the world and everything blended.
    [InlineData(CameraClearFlags.Skybox, true, false, "Backdrop,Opaque,Transparent")]
    // Orthographic rays may pass beside the dome: the sky goes behind the opaque world, over the clear.
    [InlineData(CameraClearFlags.Skybox, true, true, "Opaque,Sky,Transparent")]
    // No dome, or a camera that does not draw the sky.
    [InlineData(CameraClearFlags.Skybox, false, false, "Opaque,Transparent")]
    [InlineData(CameraClearFlags.SolidColor, true, false, "Opaque,Transparent")]
    [InlineData(CameraClearFlags.Depth, true, false, "Opaque,Transparent")]
    public void TheSkyIsDrawnBeforeAnythingBlended(CameraClearFlags flags, bool dome, bool ortho, string order)
    {
        var place = RenderPlan.SkyPlacement(flags, dome, ortho);
        Assert.Equal(order, string.Join(",", RenderPlan.PassOrder(place).ToArray()));
        // Only a sky drawn first may stand in for the colour clear.
        Assert.Equal(order.StartsWith("Backdrop"), place == SkyPlace.Backdrop);
    }

    [Theory]
    [InlineData("Opaque", true, true, false, false)]
    // First and under everything: no depth test, nothing written but colour.
    [InlineData("Backdrop", false, false, false, true)]
    [InlineData("BackdropGlow", false, false, true, true)]
    // Behind the world: tested against it, writes no depth, so what is blended later still shows.
    [InlineData("Sky", true, false, false, true)]
    [InlineData("SkyGlow", true, false, true, true)]
    [InlineData("Transparent", true, false, true, false)]
    public void EachPassMeetsTheDepthBufferAsItShould(string pass, bool test, bool write, bool blend, bool far)
    {
        Assert.Equal(new PassState(test, write, blend, far), RenderPlan.StateOf(Enum.Parse<Pass>(pass)));
    }

    [Fact]
    public void TheSkyDomeIsClosedWithoutCracks()
    {
        // With no colour clear, a crack in the dome would show the last frame through it. Every edge of a
        // real triangle must be met by exactly one other triangle running the other way, on the very same corners.
        var (dirs, _) = WorldRenderer.BuildSkyDome();
        var idx = WorldRenderer.BuildSkyIndices();
        var edges = new Dictionary<(Vector3, Vector3), int>();
        for (int t = 0; t < idx.Length; t += 3)
        {
            var p = new[] { dirs[idx[t]], dirs[idx[t + 1]], dirs[idx[t + 2]] };
            if (p[0] == p[1] || p[1] == p[2] || p[2] == p[0]) continue; // a pole's sliver, drawn as nothing
            for (int k = 0; k < 3; k++)
            {
                var e = (p[k], p[(k + 1) % 3]);
                edges[e] = edges.GetValueOrDefault(e) + 1;
            }
        }
        var open = edges.Where(e => e.Value != 1 || edges.GetValueOrDefault((e.Key.Item2, e.Key.Item1)) != 1).Select(e => e.Key).ToList();
        Assert.True(open.Count == 0, $"{open.Count} open edges, e.g. {string.Join("; ", open.Take(3))}");
        Assert.All(dirs, d => Assert.InRange(d.Length(), 0.999f, 1.001f));
    }

    [Theory]
    // Textured: wholly before the fog's start, or no fog at all, needs no fog; touching it keeps it.
    [InlineData(true, 100f, 10f, 270f, 12f, "TexturedNear")]
    [InlineData(true, 265f, 10f, 270f, 12f, "Textured")]
    [InlineData(true, 5000f, 10f, float.PositiveInfinity, 12f, "TexturedNear")]
    // A road plane reaching far past the start, though its centre is near.
    [InlineData(true, 40f, 400f, 270f, 12f, "Textured")]
    // Untextured: small ones fog per vertex, large ones per pixel, unless the fog cannot reach them.
    [InlineData(false, 300f, 5f, 270f, 12f, "Bare")]
    [InlineData(false, 300f, 50f, 270f, 12f, "Fogged")]
    [InlineData(false, 100f, 50f, 270f, 12f, "Bare")]
    public void FogIsShadedOnlyWhereItCanReach(bool textured, float depth, float radius, float fogStart, float vertexFogRadius, string expected)
    {
        Assert.Equal(Enum.Parse<ShaderKind>(expected), RenderPlan.ProgramFor(textured, depth, radius, fogStart, vertexFogRadius));
    }

    [Fact]
    public void TheRaceHudCameraSkipsItsDepthClear()
    {
        LoadRace(mode: "Summer_mode");
        Host.Frames(2);
        var cams = Component.FindObjectsOfType<Camera>().Where(c => c.isActiveAndEnabled).OrderBy(c => c.depth).ToList();
        Assert.True(cams.Count >= 2);
        var hud = cams[^1];
        Assert.Equal(CameraClearFlags.Depth, hud.clearFlags);
        // Everything the head-up camera shows is see-through: it writes no depth.
        bool opaque = Component.FindObjectsOfType<MeshRenderer>()
            .Any(r => r.isActiveAndEnabled && (hud.cullingMask & (1 << r.gameObject.layer)) != 0 && r.material is { transparent: false });
        Assert.False(opaque, "an opaque object on the head-up layer");
        Assert.Equal(new ClearPlan(false, false, false), RenderPlan.ForCamera(hud.clearFlags, opaque));
    }

    [Fact]
    public void TheGroundBesideTheRoadLeavesNoGapAndKeepsOneGrain()
    {
        LoadRace();
        Host.Frames(2);
        // Each road block's planes as x extents (engine space) with the texture's u at either end.
        var blocks = Component.FindObjectsOfType<Lanesplitter.Ride.RoadGenerator>().Select(g => g.transform).ToList();
        Assert.NotEmpty(blocks);
        foreach (var block in blocks)
        {
            var planes = Component.FindObjectsOfType<MeshRenderer>()
                .Where(r => r.transform.parent == block && r.mesh?.primitive == PrimitiveType.Plane)
                .ToDictionary(r => r.gameObject.name, r =>
                {
                    float cx = r.transform.position.X, half = 5 * r.transform.lossyScale.X;
                    var m = r.material!;
                    return (left: cx - half, right: cx + half, u0: m.mainTextureOffset.X, u1: m.mainTextureOffset.X + m.mainTextureScale.X);
                });
            var road = planes["Asphalt"];
            var (l, r) = (planes["Ground_L"], planes["Ground_R"]);
            // The strips reach in under the asphalt, but not to its lanes.
            Assert.InRange(l.right, road.left, road.left + 2f);
            Assert.InRange(r.left, road.right - 2f, road.right);
            // One grain across both, as if a single plane lay under the road: u runs on at the same rate.
            float rate = (l.u1 - l.u0) / (l.right - l.left);
            Assert.Equal(rate, (r.u1 - r.u0) / (r.right - r.left), 4);
            Assert.Equal(l.u1 + (r.left - l.right) * rate, r.u0, 3);
            Assert.Equal(road.left - l.left, r.right - road.right, 3);
        }
    }

    [Theory]
    [InlineData("Summer_mode")]
    [InlineData("Snow_mode")]
    public void RoadPlanesAreDrawnTopDownAfterEverythingElse(string mode)
    {
        LoadRace(mode: mode);
        Host.Frames(2);
        var cam = Component.FindObjectsOfType<Camera>().Where(c => c.isActiveAndEnabled).OrderBy(c => c.depth).First();
        var eye = cam.transform.position;
        var drawn = Component.FindObjectsOfType<MeshRenderer>()
            .Where(r => r.isActiveAndEnabled && r.mesh != null && (cam.cullingMask & (1 << r.gameObject.layer)) != 0 && r.material is { transparent: false })
            .Select(r =>
            {
                var m = r.transform.localToWorldMatrix;
                var centre = Vector3.Transform(r.mesh!.boundsCenter, m);
                // Texture ids stand in for GL ones: the order must not hang on which texture was uploaded first.
                uint tex = (uint)(r.material!.mainTexture?.id ?? 0);
                return (r, key: RenderPlan.KeyOf(r, m, centre, eye, tex, tex != 0 ? ShaderKind.Textured : ShaderKind.Bare));
            })
            .ToList();
        foreach (bool reversedTextures in new[] { false, true })
        {
            var keys = drawn.Select(d => { var k = d.key; if (reversedTextures) k.texture = uint.MaxValue - k.texture; return (d.r, k); }).ToList();
            keys.Sort((a, b) => RenderPlan.Before(a.k, b.k) ? -1 : RenderPlan.Before(b.k, a.k) ? 1 : 0);
            var order = keys.Select(x => x.r.gameObject.name).ToList();
            int Last(string prefix) => order.FindLastIndex(n => n.StartsWith(prefix));
            int First(string prefix) => order.FindIndex(n => n.StartsWith(prefix));
            Assert.True(First("Kerb") >= 0 && First("Asphalt") >= 0 && First("Verge") >= 0 && First("Ground") >= 0);
            // Kerb over road over verge over ground: each hides the next, which then fails the depth test.
            Assert.True(Last("Kerb") < First("Asphalt"), string.Join(", ", order.Skip(First("Kerb"))));
            Assert.True(Last("Asphalt") < First("Verge"), string.Join(", ", order.Skip(First("Kerb"))));
            Assert.True(Last("Verge") < First("Ground"), string.Join(", ", order.Skip(First("Kerb"))));
            // Barriers, vehicles and the bike come before any plane.
            Assert.True(Last("Barrier") < First("Kerb"));
            Assert.All(keys.Skip(First("Kerb")), x => Assert.True(x.k.plane, x.r.gameObject.name + " among the planes"));
        }
    }
}
