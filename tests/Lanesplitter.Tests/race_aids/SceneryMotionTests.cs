/*
 * Checks the components that move scenery: two texture scrollers, a spinner and a one-time random
 * turn for rocks. Each test builds its object inside Build, steps a known number of frames and
 * compares the material offsets or rotation with figures worked out by hand. The scrollers follow
 * scaled time, while the spinner turns by a fixed step per frame whatever the frame's length. The
 * rock test repeats the engine's seeded draws, so it depends on the order in which the rocks take
 * their numbers.
 */
using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.RaceAids;
using Lanesplitter.Tests.Support;

namespace Lanesplitter.Tests.RaceAids;

public class SceneryMotionTests : EngineTest
{
    static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// The renderer gets the very material passed in, so a test can read the scrolled offsets back
    /// from its own reference.
    /// </summary>
    GameObject Surface(Material mat)
    {
        var go = new GameObject("surface");
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = Mesh.Primitive(PrimitiveType.Plane);
        r.material = mat;
        return go;
    }

    [Fact]
    public void ScrollUvAdvancesItsSlotByRateTimesScaledFrameTimeAndStopsWhilePaused()
    {
        var own = new Material(Color.white, "road");
        scrollUv scroll = null!;
        Build(() =>
        {
            scroll = Surface(own).AddComponent<scrollUv>();
            scroll.uvAnimationRate = new Vector2(0.5f, -0.25f);
            scroll.textureName = "_BumpMap";
        });

        Host.Frames(30); // half a second
        Near(new Vector2(0.25f, -0.125f), own.GetTextureOffset("_BumpMap"));
        Assert.Equal(Vector2.Zero, own.GetTextureOffset("_MainTex"));

        // Frames still run at a time scale of 0, but their scaled length is zero, so the offset
        // gains nothing.
        Time.timeScale = 0;
        Host.Frames(30);
        Near(new Vector2(0.25f, -0.125f), own.GetTextureOffset("_BumpMap"));

        Time.timeScale = 1;
        // 150 frames add 2.5 s to the first 0.5 s: 3 s at (0.5, -0.25) gives (1.5, -0.75).
        Host.Frames(150); // grows on past 1 without wrapping
        Near(new Vector2(1.5f, -0.75f), scroll.uvOffset);
        Near(new Vector2(1.5f, -0.75f), own.GetTextureOffset("_BumpMap"));
    }

    [Fact]
    public void ScrollUvPrefersTheMaterialTheSceneGaveIt()
    {
        var own = new Material(Color.white, "own");
        var given = new Material(Color.white, "given");
        Build(() => Surface(own).AddComponent<scrollUv>().mat = given);

        // No rate or texture name is set, so this also fixes the defaults: one unit of U per
        // second on _MainTex.
        Host.Frames(60);
        Near(new Vector2(1, 0), given.GetTextureOffset("_MainTex"));
        Assert.Equal(Vector2.Zero, own.GetTextureOffset("_MainTex"));
    }

    [Fact]
    public void UvscroMovesTwoLayersAndKeepsCountingWhileItsRendererIsOff()
    {
        var mat = new Material(Color.white, "water");
        uvscro scroll = null!;
        Build(() =>
        {
            scroll = Surface(mat).AddComponent<uvscro>();
            scroll.textureName = "_MainTex";
            scroll.textureName2 = "_DetailTex";
            scroll.uvAnimationRate = new Vector2(0, 1);
            scroll.uvAnimationRate2 = new Vector2(-2, 0);
        });

        Host.Frames(15);
        Near(new Vector2(0, 0.25f), mat.GetTextureOffset("_MainTex"));
        Near(new Vector2(-0.5f, 0), mat.GetTextureOffset("_DetailTex"));

        var rend = scroll.GetComponent<Renderer>()!;
        // Only the writing to the material stops. The count runs on from 0.25 to 0.75 over these
        // 30 frames.
        rend.enabled = false;
        Host.Frames(30);
        Near(new Vector2(0, 0.25f), mat.GetTextureOffset("_MainTex")); // untouched while hidden
        Near(new Vector2(0, 0.75f), scroll.uvOffset);

        rend.enabled = true;
        // The first visible frame writes the whole count at once, so the texture jumps to where it
        // would have been. The second layer has run 45 frames at -2 per second, which is -1.5,
        // plus this frame's share.
        Host.Frames(1);
        Near(new Vector2(0, 0.75f + 1f / 60), mat.GetTextureOffset("_MainTex"));
        Near(new Vector2(-1.5f - 2f / 60, 0), mat.GetTextureOffset("_DetailTex"));
    }

    [Fact]
    public void RotateTurnsAFixedStepPerFrameAboutItsOwnUpAndSnapsBackWhenDisabled()
    {
        var start = new Vector3(20, 30, 0); // tilted, so its own up is not the world's
        Rotate spin = null!;
        Build(() =>
        {
            var go = new GameObject("coin");
            go.transform.localEulerAngles = start;
            spin = go.AddComponent<Rotate>();
            spin.speed = 4;
        });
        var t = spin.transform;
        var up = t.up;
        var forward = t.forward;

        Host.Step = 1f / 30; // a slower clock must not change the step
        // Ten frames at speed 4 make 40 degrees; a turn scaled by time would differ at this frame
        // length.
        Host.Frames(10);
        Near(up, t.up);
        // Forward is at right angles to the turning axis, so the angle between old and new forward
        // is the turn itself. The clamp matters because rounding can push the dot product just
        // past 1, where Acos gives NaN.
        float turned = MathF.Acos(Math.Clamp(Vector3.Dot(forward, t.forward), -1, 1)) * 180f / MathF.PI;
        Assert.Equal(40f, turned, 2);

        // The start angles are back before another frame runs, so the reset belongs to the
        // disabling itself.
        spin.enabled = false;
        Near(start, t.localEulerAngles, 1e-2f);
        Assert.Contains("pso", Log.Lines.Select(l => l.text));
        Host.Frames(5);
        Near(start, t.localEulerAngles, 1e-2f);
    }

    [Fact]
    public void RockRotateTurnsEachObjectBySteppedRandomHeadingsThenLeavesTheObject()
    {
        const int n = 60;
        var rocks = new List<GameObject>();
        Build(() =>
        {
            for (int k = 0; k < n; k++)
            {
                var go = new GameObject("rock" + k);
                go.transform.localEulerAngles = new Vector3(0, 5, 0);
                go.AddComponent<rockRotate>();
                rocks.Add(go);
            }
        });
        // The same seed draws the same numbers: each rock takes the next whole number from 0 to 35.
        var expected = new EngineRandom(1).Scenery;

        Host.Frames(2);
        // The rocks are visited in the order they were made, and each must have drawn exactly once
        // in that order. One extra draw from Scenery would shift every later rock's expected
        // heading.
        foreach (var go in rocks)
        {
            Assert.False(go.IsDestroyed);
            Assert.Null(go.GetComponent<rockRotate>());
            // A draw of 12, for example, turns a rock from 5 to 125 degrees.
            float heading = Euler.Wrap(5 + 10 * expected.Range(0, 36));
            Assert.Equal(heading, go.transform.eulerAngles.Y, 2);
        }
        Host.Frames(2); // gone for good: no second turn
        // A new generator is needed because the first has already moved on by one draw per rock.
        var again = new EngineRandom(1).Scenery;
        Assert.Equal(Euler.Wrap(5 + 10 * again.Range(0, 36)), rocks[0].transform.eulerAngles.Y, 2);
    }
}
