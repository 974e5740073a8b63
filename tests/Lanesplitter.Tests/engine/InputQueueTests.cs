using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.Tests.Support;

namespace Lanesplitter.Tests.Engine;

/// <summary>Queued device events: every press and release reaches a frame, in order, even when they fall between two frames.</summary>
public class InputQueueTests : EngineTest
{
    static readonly KeyCode[] Watched = { KeyCode.A, KeyCode.B };

    /// <summary>
    /// Events: "A+" key A down, "A-" key A up, "P+x,y" / "P-x,y" the pointer down / up at x,y.
    /// Seen, one group a frame split by "|": each key or the pointer with its edges ("A+-" went down and up),
    /// then "@x,y" where the pointer was; "." for a frame with no edge.
    /// </summary>
    [Theory]
    [InlineData("A+ A-", "A+-")]                                    // a tap between two frames counts as both
    [InlineData("A+ A- A+ A-", "A+- | A+-")]                        // a double tap: one tap a frame
    [InlineData("A+ A- A+ B+", "A+- | A+ B+")]                      // what comes after a waiting event waits too
    [InlineData("A+ | A- A+", "A+ | A- | A+")]                      // a release and a new press: two frames
    [InlineData("A+ A+ A-", "A+-")]                                 // a second press while held changes nothing
    [InlineData("A- B+", "B+")]                                     // a release of a key not held changes nothing
    [InlineData("P+5,6 P-5,6", "P+- @5,6")]                        // a click between frames counts, press first
    [InlineData("P+5,6 P-9,9", "P+ @5,6 | P- @9,9")]               // let go elsewhere: the release waits, with its place
    [InlineData("P+5,6 P-5,6 P+5,6 P-5,6", "P+- @5,6 | P+- @5,6")]
    [InlineData("A+ P+1,1 A- P-1,1 B+", "A+- B+ P+- @1,1")]
    [InlineData(". | P+2,3 | .", ". | P+ @2,3 | .")]
    public void EachFrameTakesEventsInOrderAndAtMostOneDownAndUpEach(string queued, string seen)
    {
        var frames = queued.Split('|');
        var observed = new List<string>();
        for (int f = 0; f < frames.Length; f++)
        {
            foreach (var e in frames[f].Split(' ', StringSplitOptions.RemoveEmptyEntries)) Queue(e);
            Host.Frames(1);
            observed.Add(Seen());
        }
        while (Rt.Input.Pending > 0)
        {
            Host.Frames(1);
            observed.Add(Seen());
        }
        Host.Frames(1);
        Assert.Equal(".", Seen()); // nothing is left over
        Assert.Equal(seen, string.Join(" | ", observed));
    }

    void Queue(string e)
    {
        if (e == ".") return;
        if (e[0] == 'P')
        {
            var xy = e[2..].Split(',');
            Rt.Input.QueuePointer(new Vector2(float.Parse(xy[0]), float.Parse(xy[1])), e[1] == '+');
        }
        else Rt.Input.QueueKey(Enum.Parse<KeyCode>(e[..1]), e[1] == '+');
    }

    string Seen()
    {
        var s = Rt.Input;
        var parts = new List<string>();
        foreach (var k in Watched)
        {
            string edges = (s.GetKeyDown(k) ? "+" : "") + (s.GetKeyUp(k) ? "-" : "");
            if (edges != "") parts.Add(k + edges);
        }
        string p = (s.GetMouseButtonDown(0) ? "+" : "") + (s.GetMouseButtonUp(0) ? "-" : "");
        if (p != "") parts.Add("P" + p);
        // Keys are listed before the pointer: order the expectation the same way.
        parts.Sort((a, b) => (a[0] == 'P').CompareTo(b[0] == 'P'));
        if (p != "") parts.Add($"@{s.mousePosition.X},{s.mousePosition.Y}");
        return parts.Count == 0 ? "." : string.Join(" ", parts);
    }

    [Fact]
    public void AHeldKeyStaysHeldAcrossFramesAndStatesSetDirectlyStillGiveEdges()
    {
        Rt.Input.QueueKey(KeyCode.A, true);
        Host.Frames(1);
        Host.Frames(1);
        Assert.True(Rt.Input.GetKey(KeyCode.A));
        Assert.False(Rt.Input.GetKeyDown(KeyCode.A));

        // A test or the autopilot may still set the state itself.
        Host.Input.At(Rt.Time.frameCount + 1, s => s.SetKey(KeyCode.B, true));
        Host.Frames(1);
        Assert.True(Rt.Input.GetKeyDown(KeyCode.B));
    }

    [Fact]
    public void AClickQueuedBetweenTwoFramesPressesAWidgetButtonOnce()
    {
        int clicks = 0, downs = 0, ups = 0;
        Build(() =>
        {
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            var go = new GameObject("Button", canvas.transform);
            var r = go.AddComponent<RectTransform>();
            r.anchorMin = r.anchorMax = r.pivot = Vector2.Zero;
            r.sizeDelta = new Vector2(200, 100);
            var counter = new GameObject("Counter").AddComponent<Counter>();
            counter.onCall = name => { if (name == "c") clicks++; else if (name == "d") downs++; else ups++; };
            go.AddComponent<Button>().Bind(counter, nameof(Counter.C)).BindDown(counter, nameof(Counter.D)).BindUp(counter, nameof(Counter.U));
        });
        Rt.Input.QueuePointer(new Vector2(50, 50), true);
        Rt.Input.QueuePointer(new Vector2(50, 50), false);
        Host.Frames(1);
        Assert.Equal((1, 1, 1), (downs, ups, clicks));
        Host.Frames(2);
        Assert.Equal((1, 1, 1), (downs, ups, clicks));
    }

    sealed class Counter : Behaviour
    {
        public Action<string> onCall = _ => { };
        public void C() => onCall("c");
        public void D() => onCall("d");
        public void U() => onCall("u");
    }
}
