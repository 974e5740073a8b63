/*
 * Checks that Listeners behaves like a multicast delegate when handlers are added, removed and
 * raised, even from inside a running raise, and that this costs no allocation once its storage has
 * grown.
 */
using Lanesplitter.Engine;
using Lanesplitter.Tests.Support;

namespace Lanesplitter.Tests.Engine;

/// <summary>Class-wide event handlers in a list: a delegate's order and removal, without its copies.</summary>
public class ListenersTests
{
    [Fact]
    public void ARaiseCallsTheHandlersItBeganWithInOrderAndRemovalTakesTheLastEqualOne()
    {
        var l = new Listeners();
        var calls = new List<string>();
        EventHandler a = (_, _) => calls.Add("a");
        // Declared before it is assigned because the lambda refers to b itself in order to remove
        // it.
        EventHandler b = null!;
        EventHandler late = (_, _) => calls.Add("late");
        // b removes itself and adds another while the raise runs: neither change touches this raise.
        b = (_, _) => { calls.Add("b"); l.Remove(b); l.Add(late); };
        l.Add(a);
        l.Add(b);
        l.Add(a);
        l.Raise(null, EventArgs.Empty);
        Assert.Equal(new[] { "a", "b", "a" }, calls);

        calls.Clear();
        l.Remove(a); // the second a goes, as with a delegate's -=
        l.Raise(null, EventArgs.Empty);
        // After the first raise the list held a, a, late; taking the last a leaves a, late.
        Assert.Equal(new[] { "a", "late" }, calls);
        l.Remove(null);
        l.Remove(b); // not there: nothing happens
        Assert.Equal(2, l.Count);
    }

    [Fact]
    public void AHandlerThatRaisesAgainSeesTheWholeListAndTheOuterRaiseGoesOn()
    {
        var l = new Listeners();
        var calls = new List<string>();
        bool inner = false;
        l.Add((_, _) => { calls.Add("first"); if (!inner) { inner = true; l.Raise(null, EventArgs.Empty); } });
        l.Add((_, _) => calls.Add("second"));
        l.Raise(null, EventArgs.Empty);
        // The first handler raises again before the outer raise gets to the second: outer first,
        // inner first, inner second, then outer second. The flag stops the recursion after one
        // level.
        Assert.Equal(new[] { "first", "first", "second", "second" }, calls);
    }

    [Fact]
    public void AddingRemovingAndRaisingAllocateNothingOnceTheListHasGrown()
    {
        var l = new Listeners();
        var handlers = Enumerable.Range(0, 200).Select(i => (EventHandler)((_, _) => { })).ToArray();
        foreach (var h in handlers) l.Add(h);
        // Filling the list and raising once happen outside the measurement. Each round then
        // removes 100 of the 200 handlers and adds them back, so the count never passes 200.
        l.Raise(null, EventArgs.Empty);
        Assert.Equal(0, Allocation.Least(() =>
        {
            for (int round = 0; round < 10; round++)
            {
                for (int i = 0; i < handlers.Length; i += 2) l.Remove(handlers[i]);
                for (int i = 0; i < handlers.Length; i += 2) l.Add(handlers[i]);
                l.Raise(null, EventArgs.Empty);
            }
        }));
    }
}
