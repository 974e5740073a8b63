/*
 * Checks how a UI button turns pointer presses and releases into calls on a bound component.
 * MakeButton lays out a canvas with one button and binds three Recorder methods by name; each test
 * then moves the pointer through Host.Pointer and compares the recorded calls, order included. It
 * has to run first, since it fills the rec and button fields that the tests read.
 */
using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.Tests.Support;

namespace Lanesplitter.Tests.Engine;

public class ButtonTests : EngineTest
{
    /// <summary>Records the calls that reach it, in order.</summary>
    sealed class Recorder : Behaviour
    {
        public readonly List<string> calls = new();
        public void Down(Animation a) => calls.Add("down:" + a.gameObject.name);
        public void Up(Animation a) => calls.Add("up:" + a.gameObject.name);
        public void Clicked() => calls.Add("click");
    }

    Recorder rec = null!;
    Button button = null!;

    /// <summary>A 200×100 button at the top left of the screen, bound for press, release and click.</summary>
    void MakeButton()
    {
        Build(() =>
        {
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            var go = new GameObject("Hold", canvas.transform);
            var r = go.AddComponent<RectTransform>();
            // Zero anchors and pivot put the button's corner in the screen's top left, so it
            // covers x 0 to 200 and y 0 to 100. (100, 50) is its middle and (600, 400) lies
            // outside.
            r.anchorMin = r.anchorMax = r.pivot = Vector2.Zero;
            r.sizeDelta = new Vector2(200, 100);
            var anim = go.AddComponent<Animation>();
            button = go.AddComponent<Button>();
            rec = new GameObject("Recorder").AddComponent<Recorder>();
            button.Bind(rec, nameof(Recorder.Clicked));
            // The Animation given here is passed on to the handler, which is where the "Hold" in
            // the recorded calls comes from.
            button.BindDown(rec, nameof(Recorder.Down), anim).BindUp(rec, nameof(Recorder.Up), anim);
        });
    }

    [Theory]
    [InlineData(100f, 50f, new[] { "down:Hold", "up:Hold", "click" })]  // let go over the button
    [InlineData(600f, 400f, new[] { "down:Hold", "up:Hold" })]          // slid off: the hold ends, no click
    public void APressCallsItsBindingsAndTheReleaseEndsItWherever(float upX, float upY, string[] expected)
    {
        MakeButton();
        Host.Pointer(new Vector2(100, 50), true);
        Assert.True(button.pressed);
        Assert.Equal(new[] { "down:Hold" }, rec.calls);
        Host.Frames(3);
        Assert.Single(rec.calls); // holding calls nothing more

        Host.Pointer(new Vector2(upX, upY), false);
        Assert.False(button.pressed);
        Assert.Equal(expected, rec.calls);
    }

    [Fact]
    public void APressBesideTheButtonCallsNothingOnItsRelease()
    {
        MakeButton();
        Host.Pointer(new Vector2(600, 400), true);
        // Letting go over the button is not enough for a click or a release call; the press must
        // have begun there.
        Host.Pointer(new Vector2(100, 50), false);
        Assert.Empty(rec.calls);
        Assert.False(button.pressed);
    }
}
