/*
 * Checks when coroutines take their steps, how they wait for each other and what ends them, and
 * also how static C# events order and remove their handlers. Runner's routines write a line for
 * each step, and the tests run frames and compare the lines or their number. A routine takes its
 * first step inside StartCoroutine, so the counts are one higher than the frames run.
 */
using Lanesplitter.Engine;
using Lanesplitter.Tests.Support;

namespace Lanesplitter.Tests.Engine;

public class RoutineTests : EngineTest
{
    sealed class Runner : Behaviour
    {
        public readonly List<string> steps = new();
        public IEnumerator<object?> Counting()
        {
            // Has no end of its own, so when the steps stop, something outside has stopped the
            // routine.
            for (int i = 0; ; i++) { steps.Add("tick" + i); yield return null; }
        }
        public IEnumerator<object?> Outer()
        {
            steps.Add("outer start");
            // Yielding another routine makes this one wait until that one has finished.
            yield return Inner();
            steps.Add("outer after inner at " + Time.frameCount);
        }
        IEnumerator<object?> Inner()
        {
            yield return new WaitForSeconds(0.25f);
            steps.Add("inner done at " + Time.frameCount);
        }
    }

    [Fact]
    public void FirstStepRunsAtOnceThenOnePerFrame()
    {
        var r = new GameObject("r").AddComponent<Runner>();
        r.StartCoroutine(r.Counting());
        Assert.Equal(new[] { "tick0" }, r.steps);
        Host.Frames(3);
        Assert.Equal(new[] { "tick0", "tick1", "tick2", "tick3" }, r.steps);
    }

    [Fact]
    public void NestedRoutineIsWaitedFor()
    {
        var r = new GameObject("r").AddComponent<Runner>();
        r.StartCoroutine(r.Outer());
        Host.Seconds(1f);
        // A quarter of a second is 15 frames at 60 a second. The outer routine goes on in the same
        // frame in which the inner one ends, not one later.
        Assert.Equal(new[] { "outer start", "inner done at 15", "outer after inner at 15" }, r.steps);
    }

    [Fact]
    public void RoutinesRunOnWhenTheComponentIsDisabled()
    {
        var r = new GameObject("r").AddComponent<Runner>();
        r.StartCoroutine(r.Counting());
        r.enabled = false;
        Host.Frames(2);
        // One step at the start and one for each of the two frames: disabling the component
        // doesn't stop its routines, though deactivating its object does.
        Assert.Equal(3, r.steps.Count);
    }

    public static TheoryData<string> Endings => new() { "deactivate object", "deactivate parent", "destroy", "scene load" };

    [Theory, MemberData(nameof(Endings))]
    public void RoutinesEndWithTheirObjectOrScene(string how)
    {
        Rt.Scenes.Register("Empty", _ => { });
        var parent = new GameObject("parent");
        var r = new GameObject("r", parent.transform).AddComponent<Runner>();
        r.StartCoroutine(r.Counting());
        Host.Frames(1);
        switch (how)
        {
            case "deactivate object": r.gameObject.SetActive(false); break;
            case "deactivate parent": parent.SetActive(false); break;
            case "destroy": Component.Destroy(parent); break;
            case "scene load": SceneManager.LoadScene("Empty"); break;
        }
        Host.Frames(1); // the end-of-frame destroy or load happens during this frame
        // Counted only after that frame, because the routine may still take a step in it before
        // the destroy or load.
        int count = r.steps.Count;
        Host.Frames(5);
        Assert.Equal(count, r.steps.Count);
        if (how.StartsWith("deactivate"))
        {
            // Coming back does not resume it.
            parent.SetActive(true); r.gameObject.SetActive(true);
            // Both objects are active again by now, whichever was switched off, so an unchanged
            // count means that the routine was ended and not just paused.
            Host.Frames(3);
            Assert.Equal(count, r.steps.Count);
        }
    }
}

public class ClassWideEventTests
{
    /// <summary>
    /// Static, so handlers left on it would outlive the test; the test removes them at the end.
    /// </summary>
    static event Action? Raised;

    [Fact]
    public void HandlersRunInSubscriptionOrderAndMinusRemovesTheLastEqualHandler()
    {
        var order = new List<string>();
        Action a = () => order.Add("a"), b = () => order.Add("b");
        Raised += a; Raised += b; Raised += a;
        Raised?.Invoke();
        Assert.Equal(new[] { "a", "b", "a" }, order);
        order.Clear();
        // Takes away the last of the two equal handlers, leaving a, b; removing the first would
        // leave b, a.
        Raised -= a;
        Raised?.Invoke();
        Assert.Equal(new[] { "a", "b" }, order);
        Raised -= a; Raised -= b;
        // An event without handlers is null, which is why it is raised with the ?. operator.
        Assert.Null(Raised);
    }
}
