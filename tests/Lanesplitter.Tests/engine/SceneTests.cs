/*
 * Checks scene loading, template instantiation, transform maths and child lookup against a live
 * engine runtime. The test classes take Host, Rt and Log from EngineTest; they build objects
 * directly, step frames through Host where timing matters, and assert on what the engine then
 * reports. The scene tests register two small scenes whose objects write their lifecycle calls to
 * one static log, so that log has to be emptied before each test.
 */
using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.Tests.Support;

namespace Lanesplitter.Tests.Engine;

public class SceneLoadTests : EngineTest
{
    /// <summary>
    /// The log is static because these objects are made inside scene builders and destroyed with
    /// their scene, while the test still needs the order of calls afterwards.
    /// </summary>
    sealed class Hooks : Behaviour
    {
        public static readonly List<string> log = new();
        public string id = "";
        public override void Awake() => log.Add(id + " awake");
        public override void OnDisable() => log.Add(id + " disable");
        public override void OnDestroy() => log.Add(id + " destroy");
    }

    sealed class Loader : Behaviour
    {
        public string target = "";
        public bool loadedThisFrameVisible;
        public override void Update()
        {
            // One frame with this component is enough: the request goes out in Update, and the
            // loader is gone with its scene once the load has been applied.
            SceneManager.LoadScene(target);
            // The load waits for the end of the frame: the old scene is still here.
            loadedThisFrameVisible = SceneManager.GetActiveScene().name == target;
        }
    }

    public SceneLoadTests()
    {
        // xUnit constructs the class anew for each test, but the static list outlives the
        // instance, so entries would otherwise carry over.
        Hooks.log.Clear();
        Rt.Scenes.Register("First", _ =>
        {
            // The id is assigned only after AddComponent has returned, yet the expected entry is
            // "first awake". The test therefore also depends on Awake being held back until the
            // assignment has run.
            var h = new GameObject("first").AddComponent<Hooks>(); h.id = "first";
            new GameObject("loader").AddComponent<Loader>().target = "Second";
        });
        Rt.Scenes.Register("Second", _ => { var h = new GameObject("second").AddComponent<Hooks>(); h.id = "second"; });
    }

    [Fact]
    public void LoadAppliesAtTheEndOfTheFrameAndKeepsSurvivors()
    {
        var keeper = new GameObject("keeper");
        // Marked before the first load, so the keeper has to come through two scene changes: into
        // "First" and then into "Second".
        Component.DontDestroyOnLoad(keeper);
        Host.LoadScene("First");
        Assert.Equal(new[] { "first awake" }, Hooks.log);
        var loader = GameObject.Find("loader")!.GetComponent<Loader>()!;
        Host.Frames(1);
        Assert.False(loader.loadedThisFrameVisible);
        Assert.Equal("Second", SceneManager.GetActiveScene().name);
        // The order matters as much as the entries: the old scene is disabled and destroyed before
        // anything in the new one awakes.
        Assert.Equal(new[] { "first awake", "first disable", "first destroy", "second awake" }, Hooks.log);
        Assert.Null(GameObject.Find("first"));
        Assert.NotNull(GameObject.Find("keeper"));
        Assert.NotNull(GameObject.Find("second"));
    }

    [Fact]
    public void UnknownSceneLogsAndTheCurrentSceneStays()
    {
        Host.LoadScene("Second");
        SceneManager.LoadScene("Nowhere");
        Host.Frames(2);
        Assert.Equal("Second", SceneManager.GetActiveScene().name);
        Assert.NotNull(GameObject.Find("second"));
        // Two frames have passed, so exactly one error also shows that a failed request is dropped
        // and not tried again on the next frame.
        Assert.Equal(1, Log.ErrorCount);
        Assert.Contains(Log.Lines, l => l.text.Contains("'Nowhere'"));
    }

    [Fact]
    public void AsyncLoadCompletesAFewFramesLater()
    {
        Host.LoadScene("Second");
        var op = SceneManager.LoadSceneAsync("First");
        Host.Frames(1);
        Assert.False(op.isDone);
        // The load may take several frames; the limit of ten turns a load that hangs into a
        // failure instead of an endless loop.
        Assert.True(Host.Until(() => op.isDone, 10));
        Assert.Equal("First", SceneManager.GetActiveScene().name);
    }
}

public class TemplateTests : EngineTest
{
    sealed class Probe : Behaviour
    {
        public int value;
        /// <summary>
        /// Starts at -1 so that an Awake that never ran can be told from one that ran before the
        /// field was set, which would leave 0.
        /// </summary>
        public int seenInAwake = -1;
        public override void Awake() => seenInAwake = value;
    }

    [Fact]
    public void InstantiateBuildsAFreshCopyAtTheTemplatePlaceWithFieldsSetBeforeAwake()
    {
        var t = new Template("Crate", go =>
        {
            go.AddComponent<Probe>().value = 7;
            new GameObject("lid", go.transform).transform.localPosition = new Vector3(0, 1, 0);
        }, new Vector3(1, 2, 3), Euler.FromEuler(0, 90, 0));
        var a = Component.Instantiate(t);
        // The source here is an instance, not the template. The copy must still refer to the
        // template, and the position passed in replaces the template's own.
        var b = Component.Instantiate(a, new Vector3(0, 0, 10), Quaternion.Identity);
        Assert.Equal(7, a.GetComponent<Probe>()!.seenInAwake);
        Assert.Equal(new Vector3(1, 2, 3), a.transform.position);
        // The child's offset turns with its parent: local +y stays +y, so it sits above.
        Assert.Equal(new Vector3(1, 3, 3), a.transform.Find("lid")!.position);
        Assert.NotSame(a, b);
        Assert.Same(t, b.template);
        Assert.Equal(new Vector3(0, 0, 10), b.transform.position);
        Assert.Equal(7, b.GetComponent<Probe>()!.value);
    }
}

public class TransformTests : EngineTest
{
    public static TheoryData<float, float, float> Angles => new()
    {
        { 0, 0, 0 }, { 10, 20, 30 }, { 350, 90, 180 }, { 45, 270, 5 }, { 0, 359, 0 },
    };

    [Theory, MemberData(nameof(Angles))]
    public void EulerAnglesRoundTripIn0To360(float x, float y, float z)
    {
        var t = new GameObject("t").transform;
        t.eulerAngles = new Vector3(x, y, z);
        var back = t.eulerAngles;
        var q1 = Euler.FromEuler(x, y, z);
        var q2 = Euler.FromEuler(back);
        // The rotations are compared, not the angles. A quaternion and its negative are the same
        // rotation, hence the absolute value; a dot product of 0.9999 allows a gap of about 1.6
        // degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(q1, q2)) > 0.9999f, $"{back}");
        Assert.InRange(back.X, 0, 360); Assert.InRange(back.Y, 0, 360); Assert.InRange(back.Z, 0, 360);
    }

    [Fact]
    public void YawOfNinetyTurnsForwardToTheRight()
    {
        var t = new GameObject("t").transform;
        t.eulerAngles = new Vector3(0, 90, 0);
        Assert.Equal(1f, t.forward.X, 4);
        Assert.Equal(-1f, t.right.Z, 4);
    }

    [Fact]
    public void ChildKeepsWorldPlaceWhenReparentedAndFollowsItsParent()
    {
        var p = new GameObject("p").transform;
        p.position = new Vector3(10, 0, 0);
        p.localScale = new Vector3(2, 2, 2);
        var c = new GameObject("c").transform;
        c.position = new Vector3(12, 0, 0);
        c.SetParent(p, true);
        // The world offset of 12 - 10 = 2 is divided by the parent's scale of 2, giving a local x
        // of 1.
        Assert.Equal(new Vector3(1, 0, 0), c.localPosition);
        p.position = new Vector3(0, 0, 5);
        Assert.Equal(new Vector3(2, 0, 5), c.position);
        // A world-space step ignores the parent's scale: z goes from 5 to 6, where a local step of
        // 1 would have reached 7.
        c.Translate(0, 0, 1, Space.World);
        Assert.Equal(new Vector3(2, 0, 6), c.position);
    }

    [Fact]
    public void DeactivatedParentHidesChildrenFromLookUps()
    {
        var p = new GameObject("p");
        new GameObject("kid", p.transform);
        Assert.NotNull(GameObject.Find("kid"));
        // The global lookup skips inactive objects, whereas Transform.Find still reaches the child
        // of an inactive parent.
        p.SetActive(false);
        Assert.Null(GameObject.Find("kid"));
        Assert.NotNull(p.transform.Find("kid"));
    }
}

public class TransformFindTests : EngineTest
{
    // Paths are walked a name at a step; an animation looks its paths up on the first frame an object
    // plays, so the walk allocates nothing.
    [Theory]
    [InlineData("a", "a")]
    [InlineData("a/b", "b")]
    [InlineData("a/b/c", "c")]
    [InlineData("a/c", null)]
    [InlineData("b", null)]
    [InlineData("a//b", null)]
    [InlineData("a/b/", null)]
    public void PathsFindTheirChildWithoutAllocating(string path, string? found)
    {
        var root = new GameObject("root").transform;
        var a = new GameObject("a").transform; a.SetParent(root);
        // A sibling whose name merely begins with "a" is there so that names have to match whole,
        // not by prefix.
        new GameObject("ab").transform.SetParent(root);
        var b = new GameObject("b").transform; b.SetParent(a);
        new GameObject("c").transform.SetParent(b);

        // The first call is a warm-up that keeps one-time costs out of the measured call.
        root.Find(path);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var t = root.Find(path);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(found, t?.gameObject.name);
        Assert.Equal(0, allocated);
    }
}
