/*
 * Runs tweens on real scene objects, steps the engine with Host.Frames and checks positions,
 * scales, angles, colours and callbacks at chosen frames. A frame is 1/60 s at normal time scale,
 * so 30 frames are half a second, and most counts below are a delay plus a duration times 60. A
 * tween made in a test body has its full time after that many frames, while one made in a
 * component's Start on frame 1 ends one frame later. Receiver and Starter record what the
 * callbacks deliver; Near and Snap compare results that carry rounding.
 */
using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.Tests.Support;
using Lanesplitter.Tweening;

namespace Lanesplitter.Tests.Tweening;

public class TweenTests : EngineTest
{
    /// <summary>Receives calls by name and notes the frame they came on.</summary>
    sealed class Receiver : Behaviour
    {
        public readonly List<string> calls = new();
        public readonly List<float> values = new();
        /// <summary>
        /// Stays -1 until Done is called, which no real frame number can be mistaken for.
        /// </summary>
        public int doneFrame = -1;
        public void Done() { calls.Add("Done"); doneFrame = Time.frameCount; }
        public void Other() => calls.Add("Other");
        /// <summary>
        /// Tests pass this name to OnUpdate, so the method must stay public in name and keep its
        /// single float parameter.
        /// </summary>
        public void changeCoinText(float v) => values.Add(v);
    }

    /// <summary>Starts a tween from its own Start, as the game's components do.</summary>
    sealed class Starter : Behaviour
    {
        /// <summary>
        /// Must be set before the first frame, since Start calls it without a null check.
        /// </summary>
        public Func<Starter, TweenHandle> start = null!;
        public int doneFrame = -1;
        public override void Start() => start(this);
        public void Finished() => doneFrame = Time.frameCount;
    }

    /// <summary>
    /// Compares by the length of the difference, so the tolerance covers the three axes together,
    /// not each one.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// The expected frame is 1 + (delay + time) × 60: for 1.2 and 1 that is 1 + 132 = 133. The last
    /// row has no duration at all and still has to wait out its delay.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f, 31)]   // started on frame 1 (t = 1/60): done at t ≥ 1/60 + 0.5
    [InlineData(1f, 0.5f, 91)]
    [InlineData(1.2f, 1f, 133)]
    [InlineData(0.5f, 0f, 31)]
    public void CompletionComesOnTheFrameItsDelayAndTimeAreUp(float delay, float time, int expectedFrame)
    {
        Starter s = null!;
        Build(() =>
        {
            // The tween is made in Start rather than here so that its clock begins on frame 1,
            // which the extra frame in the expected numbers relies on.
            s = new GameObject("mover").AddComponent<Starter>();
            s.start = me => Tween.MoveTo(me.gameObject, new Vector3(0, 0, 10), time).Delay(delay).OnComplete(me, nameof(Starter.Finished));
        });
        // Stopping one frame short catches a completion that comes early; the single frame after
        // it catches one that comes late.
        Host.Frames(expectedFrame - 1);
        Assert.Equal(-1, s.doneFrame);
        Host.Frames(1);
        Assert.Equal(expectedFrame, s.doneFrame);
        Assert.Equal(new Vector3(0, 0, 10), s.transform.position);
    }

    [Fact]
    public void StartValuesAreTakenWhenTheDelayEnds()
    {
        var go = new GameObject("panel");
        // Linear easing makes half the time half the way, so the expected position can be worked
        // out by hand.
        Tween.MoveTo(go, new Vector3(10, 0, 0), 1f).Ease(EaseType.Linear).Delay(0.5f);
        Host.Frames(10);
        go.transform.position = new Vector3(-10, 0, 0); // moved by someone else while waiting
        // The delay ends at frame 30 with the panel at x = -10, and half-way from there to 10 is
        // 0. A start value taken when the tween was made would give 5 instead.
        Host.Frames(20 + 30);                           // delay over, then half the time
        Near(new Vector3(0, 0, 0), go.transform.position);
    }

    [Fact]
    public void ANewTweenOfTheSameKindReplacesTheRunningOne()
    {
        var rx = new GameObject("rx").AddComponent<Receiver>();
        var go = new GameObject("bike");
        Tween.MoveTo(go, new Vector3(10, 0, 0), 1f).Ease(EaseType.Linear).OnComplete(rx, nameof(Receiver.Other));
        Tween.RotateTo(go, new Vector3(0, 90, 0), 2f).Ease(EaseType.Linear); // another kind runs on
        Host.Frames(30);
        Near(new Vector3(5, 0, 0), go.transform.position);

        // The first move has reached x = 5, which is also this target's x, so only y should change
        // from here on.
        Tween.MoveTo(go, new Vector3(5, 10, 0), 1f).Ease(EaseType.Linear).OnComplete(rx, nameof(Receiver.Done));
        Host.Frames(30);
        // From where the first move was when the second began, halfway to the new target.
        Near(new Vector3(5, 5, 0), go.transform.position);
        Host.Frames(30);
        Assert.Equal(new Vector3(5, 10, 0), go.transform.position);
        Assert.Equal(new[] { "Done" }, rx.calls); // the replaced move never completes
        Assert.True(Tween.IsTweening(go));        // the rotation is still going
        // That makes 150 frames in all, past the 120 the rotation needs. The angles are read back
        // from a rotation, hence the looser tolerance in degrees.
        Host.Frames(60);
        Near(new Vector3(0, 90, 0), go.transform.eulerAngles, 1e-2f);
    }

    [Fact]
    public void ADelayedTweenTakesOverOnlyWhenItBegins()
    {
        var go = new GameObject("bike");
        Tween.MoveTo(go, new Vector3(10, 0, 0), 1f).Ease(EaseType.Linear);
        var late = Tween.MoveTo(go, new Vector3(0, 0, 0), 0.5f).Ease(EaseType.Linear).Delay(0.5f);
        // One frame short of the late tween's start, to read the place it will take over from.
        Host.Frames(29);
        var reached = go.transform.position;
        Near(new Vector3(10 * 29 / 60f, 0, 0), reached); // the first still moved during the delay
        Host.Frames(1 + 15);
        // The late one began on frame 30 from where the first had got to, and the first moved no more.
        Near(reached * 0.5f, go.transform.position);
        // Frame 60 is also when the first move would have reached x = 10, so resting at zero with
        // nothing tweening shows it was dropped, not just paused.
        Host.Frames(15);
        Assert.Equal(Vector3.Zero, go.transform.position);
        Assert.False(late.IsRunning);
        Assert.False(Tween.IsTweening(go));
    }

    [Fact]
    public void TimeScaleZeroHoldsTweensAndTheirDelays()
    {
        var rx = new GameObject("rx").AddComponent<Receiver>();
        var go = new GameObject("sticker");
        Tween.ScaleTo(go, new Vector3(3, 3, 3), 1f).Ease(EaseType.Linear).Delay(0.5f).OnComplete(rx, nameof(Receiver.Done));
        // Half of the delay is used up here. The 200 held frames that follow would be over three
        // seconds, enough to finish everything if time still counted.
        Host.Frames(15);
        Time.timeScale = 0;
        Host.Frames(200);
        Assert.Equal(Vector3.One, go.transform.localScale); // still in its delay
        Time.timeScale = 1;
        // 15 frames finish the delay and 30 are half of the one second, so the scale is half-way
        // from 1 to 3.
        Host.Frames(15 + 30);
        Near(new Vector3(2, 2, 2), go.transform.localScale);
        Time.timeScale = 0;
        Host.Frames(200);
        Near(new Vector3(2, 2, 2), go.transform.localScale);
        Assert.Empty(rx.calls);
        Time.timeScale = 1;
        // The remaining half second. Completion is seen only now, so neither pause used up any of
        // the duration.
        Host.Frames(30);
        Assert.Equal(new Vector3(3, 3, 3), go.transform.localScale);
        Assert.Equal(new[] { "Done" }, rx.calls);
    }

    [Fact]
    public void HalfTimeScaleTakesTwiceAsLong()
    {
        var rx = new GameObject("rx").AddComponent<Receiver>();
        Time.timeScale = 0.5f;
        Tween.MoveTo(rx.gameObject, new Vector3(1, 0, 0), 0.5f).OnComplete(rx, nameof(Receiver.Done));
        // 59 frames at half speed are about 0.492 s, just short of the 0.5 s duration; the 60th
        // makes it up.
        Host.Frames(59);
        Assert.Empty(rx.calls);
        Host.Frames(1);
        Assert.Equal(60, rx.doneFrame);
    }

    [Fact]
    public void ValueTweenHandsEveryValueToItsUpdateCallThenCompletes()
    {
        var rx = new GameObject("results").AddComponent<Receiver>();
        rx.gameObject.AddComponent<Receiver>(); // a second receiver on the object must not be called
        Tween.Value(rx.gameObject, 20, 120, 1f).Ease(EaseType.OutQuad)
            .OnUpdate(rx, nameof(Receiver.changeCoinText)).OnComplete(rx, nameof(Receiver.Done));
        Host.Frames(30);
        Assert.Equal(95f, rx.values[^1], 3); // 20 + 100 × OutQuad(0.5)
        // OutQuad rises all the way, so a repeated or falling value would mean an update was sent
        // twice or out of order.
        for (int i = 1; i < rx.values.Count; i++) Assert.True(rx.values[i] > rx.values[i - 1]);
        Host.Frames(30);
        // The end value itself must be handed over, exactly, or a counter on screen would stop
        // just short of its total.
        Assert.Equal(120f, rx.values[^1]);
        Assert.Equal(new[] { "Done" }, rx.calls);
        int n = rx.values.Count;
        Host.Frames(10);
        Assert.Equal(n, rx.values.Count); // nothing after the end
        // Naming a component as the target reaches that one alone. Naming a GameObject is
        // different: see CompletionByNameReachesTheGivenObjectOrTheTweenedOne.
        Assert.Empty(rx.gameObject.GetComponents<Receiver>()[1].values);
    }

    [Fact]
    public void ValueTweensOfOneObjectRunSideBySide()
    {
        var rx = new GameObject("results").AddComponent<Receiver>();
        var seen = new List<float>();
        // Unlike two moves, two value tweens on one object don't replace each other. One reports
        // by method name and the other through a delegate, so both ways are covered.
        Tween.Value(rx.gameObject, 0, 10, 1f).Ease(EaseType.Linear).OnUpdate(rx, nameof(Receiver.changeCoinText));
        Tween.Value(rx.gameObject, 0, 50, 1f).Ease(EaseType.Linear).OnUpdate(v => seen.Add(v));
        Host.Frames(60);
        Assert.Equal(10f, rx.values[^1]);
        Assert.Equal(50f, seen[^1]);
    }

    [Fact]
    public void UnknownUpdateMethodIsLoggedAndTheTweenStillCompletes()
    {
        var rx = new GameObject("results").AddComponent<Receiver>();
        Tween.Value(rx.gameObject, 0, 1, 0.5f).OnUpdate(rx, "noSuchMethod").OnComplete(rx, nameof(Receiver.Done));
        // Checked before any frame has run: the name is looked up when OnUpdate is called, not at
        // the first update.
        Assert.Contains(Log.Lines, l => l.type == LogType.Error && l.text.Contains("noSuchMethod"));
        Host.Frames(30);
        Assert.Equal(new[] { "Done" }, rx.calls);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void MoveUnderAMovingParentEndsAtItsTargetInItsSpace(bool local)
    {
        var parent = new GameObject("rig");
        parent.transform.position = new Vector3(100, 0, 0);
        parent.transform.rotation = Euler.FromEuler(0, 90, 0);
        var child = new GameObject("panel", parent.transform);
        // A start away from the parent's origin, under a turned parent, keeps local and world
        // coordinates from agreeing by accident.
        child.transform.localPosition = new Vector3(0, 0, 1);
        var target = new Vector3(5, 2, 0);
        var h = Tween.MoveTo(child, target, 1f);
        // Local is chosen after the tween is made but before any frame runs, so it decides the
        // space for the whole move.
        if (local) h.Local();
        Host.Frames(30);
        // A world move must still end at its world target although the parent jumps; a local move
        // is carried along with the parent.
        parent.transform.position = new Vector3(200, 0, 50); // the parent moves on mid-way
        Host.Frames(30);
        if (local)
        {
            Near(target, child.transform.localPosition);
            Near(new Vector3(200, 2, 45), child.transform.position); // (5,2,0) turned 90° about y is (0,2,−5)
        }
        else
        {
            Near(target, child.transform.position);
        }
    }

    [Fact]
    public void RotateToReachesWorldEulerAnglesUnderARotatedParent()
    {
        var parent = new GameObject("rig");
        parent.transform.rotation = Euler.FromEuler(0, 45, 0);
        var gb = new GameObject("gb", parent.transform);
        Tween.RotateTo(gb, new Vector3(-30, 0, 0), 0.5f);
        Host.Frames(30);
        // Euler angles read back from 0 up to 360, so -30 shows as 330. The parent's 45° must have
        // been cancelled out for y to be 0.
        Near(new Vector3(330, 0, 0), gb.transform.eulerAngles, 1e-2f);
    }

    [Fact]
    public void CompletionByNameReachesTheGivenObjectOrTheTweenedOne()
    {
        var rig = new GameObject("rig");
        var rx = rig.AddComponent<Receiver>();
        var rx2 = rig.AddComponent<Receiver>();
        var gb = new GameObject("gb");
        var gbRx = gb.AddComponent<Receiver>();
        // Given a GameObject, the call goes to both receivers on it; given only a name, as on the
        // next line, it goes to the tweened object. Three different kinds are used so that no
        // tween replaces another.
        Tween.RotateTo(gb, new Vector3(-30, 0, 0), 0.5f).OnComplete(rig, nameof(Receiver.Done));
        Tween.ScaleTo(gb, Vector3.One * 2, 0.5f).OnComplete(nameof(Receiver.Other));
        Tween.MoveTo(gb, Vector3.One, 0.5f).OnComplete("StateChange"); // no receiver anywhere: fine
        Host.Frames(30);
        Assert.Equal(new[] { "Done" }, rx.calls);
        Assert.Equal(new[] { "Done" }, rx2.calls);
        Assert.Equal(new[] { "Other" }, gbRx.calls);
        Assert.Equal(0, Log.ErrorCount);
    }

    [Fact]
    public void ACompletionMayStartTheNextTweenOfTheSameKind()
    {
        var gb = new GameObject("gb");
        // The new tween starts while the old one of its kind is finishing, so ending the old one
        // must not remove the new one with it.
        Tween.RotateTo(gb, new Vector3(-30, 0, 0), 0.5f).OnComplete(() =>
            Tween.RotateTo(gb, Vector3.Zero, 0.5f));
        Host.Frames(30);
        Near(new Vector3(330, 0, 0), gb.transform.eulerAngles, 1e-2f);
        Host.Frames(30);
        // An angle a hair below zero reads as nearly 360, which Near would take for far off, so it
        // goes through Snap first.
        Near(Vector3.Zero, Snap(gb.transform.eulerAngles), 1e-2f);
        Assert.False(Tween.IsTweening(gb));
    }

    /// <summary>
    /// Maps each angle above 180 to its negative equal: 359.995 becomes -0.005, while 180 stays as
    /// it is.
    /// </summary>
    static Vector3 Snap(Vector3 e) => new(e.X > 180 ? e.X - 360 : e.X, e.Y > 180 ? e.Y - 360 : e.Y, e.Z > 180 ? e.Z - 360 : e.Z);

    [Fact]
    public void ShakeMovesAboutThenReturnsToTheStart()
    {
        var cam = new GameObject("camera");
        var start = new Vector3(1, 2, -10);
        cam.transform.position = start;
        Tween.ShakePosition(cam, new Vector3(0.5f, 0.5f, 0), 0.5f);
        bool moved = false;
        // Covers 29 of the shake's 30 frames. Each axis stays within its own amount, and z, with
        // amount 0, must not move at all.
        for (int i = 0; i < 29; i++)
        {
            Host.Frames(1);
            var d = cam.transform.position - start;
            moved |= d.LengthSquared() > 1e-6f;
            Assert.InRange(MathF.Abs(d.X), 0, 0.5f);
            Assert.InRange(MathF.Abs(d.Y), 0, 0.5f);
            Assert.Equal(0f, d.Z);
        }
        // The range checks would also pass for a camera that never moved, so movement is checked
        // by itself.
        Assert.True(moved);
        Host.Frames(1);
        Assert.Equal(start, cam.transform.position);
    }

    [Fact]
    public void ShakeKeepsMotionMadeElsewhereMeanwhile()
    {
        var cam = new GameObject("camera");
        Tween.ShakePosition(cam, new Vector3(1, 1, 1), 0.5f);
        for (int i = 0; i < 30; i++)
        {
            Host.Frames(1);
            // Moves the camera after each frame's shake. The shake may only add and take back its
            // own offset: one that wrote its start position back at the end would leave z at 1,
            // not 30.
            cam.transform.Translate(0, 0, 1, Space.World); // the follow camera keeps riding forward
        }
        Host.Frames(1);
        Near(new Vector3(0, 0, 30), cam.transform.position);
    }

    [Theory]
    [InlineData(TweenKind.PunchScale)]
    [InlineData(TweenKind.PunchRotation)]
    [InlineData(TweenKind.PunchPosition)]
    public void PunchWobblesThenSettlesWhereItStarted(TweenKind kind)
    {
        var go = new GameObject("button");
        // None of these is a default, so settling back to zero or to a scale of one would not
        // pass.
        go.transform.localPosition = new Vector3(1, 2, 3);
        go.transform.localScale = new Vector3(2, 2, 2);
        go.transform.localRotation = Euler.FromEuler(0, 30, 0);
        var pos = go.transform.localPosition; var scl = go.transform.localScale; var rot = go.transform.localRotation;
        var amount = new Vector3(1, 1, 0);
        _ = kind switch
        {
            TweenKind.PunchScale => Tween.PunchScale(go, amount, 0.3f),
            TweenKind.PunchRotation => Tween.PunchRotation(go, amount * 10, 0.3f),
            _ => Tween.PunchPosition(go, amount, 0.3f),
        };
        // 5 frames look at it in mid-wobble, and 13 more make the 18 that 0.3 s takes.
        Host.Frames(5);
        bool away = go.transform.localPosition != pos || go.transform.localScale != scl || go.transform.localRotation != rot;
        Assert.True(away);
        Host.Frames(13);
        Assert.Equal(pos, go.transform.localPosition);
        Assert.Equal(scl, go.transform.localScale);
        // The dot product of two unit quaternions is 1 when they match, so a limit just under 1
        // allows for rounding.
        Assert.True(Quaternion.Dot(rot, go.transform.localRotation) > 0.999999f);
    }

    [Fact]
    public void RepeatedPunchesSettleWhereTheFirstStarted()
    {
        // An environment button punched on press and again on release, a few frames apart.
        var button = new GameObject("Sunny");
        Tween.PunchScale(button, new Vector3(1, 1, 0), 0.3f);
        Host.Frames(4);
        Assert.NotEqual(Vector3.One, button.transform.localScale);
        // Begins while the scale is still off from the first punch. Taking that scale as its
        // resting value would leave the button the wrong size for good, and more so with each
        // press.
        Tween.PunchScale(button, new Vector3(1, 1, 0), 0.3f);
        Host.Frames(3);
        var shake = Tween.ShakePosition(button, Vector3.One, 1f);
        Host.Frames(3);
        // Stopping part-way must take the shake's offset back out at once, before another frame
        // runs.
        shake.Stop();
        Assert.Equal(Vector3.Zero, button.transform.position);
        // The second punch has had 6 of its 18 frames, so 20 more see it through.
        Host.Frames(20);
        Assert.Equal(Vector3.One, button.transform.localScale);
    }

    [Fact]
    public void ColourAndFadeDriveTheWidgetOrTheMaterial()
    {
        var label = new GameObject("coinsText").AddComponent<Text>();
        var logo = new GameObject("logo").AddComponent<Image>();
        logo.color = new Color(1, 1, 1, 0);
        var cube = new GameObject("cube").AddComponent<MeshRenderer>();
        cube.material = new Material(Color.white);
        // The three objects keep their colour in different places: a Text, an Image and a
        // renderer's material. The same calls have to find the right one.
        Tween.ColorTo(label.gameObject, Color.red, 1f).Delay(1.2f);
        Tween.FadeTo(logo.gameObject, 1f, 1f).Ease(EaseType.Linear);
        Tween.ColorTo(cube.gameObject, Color.blue, 0.5f);
        Host.Frames(30);
        // Half-way through the linear fade. The fade may change alpha only, so red stays 1; the
        // label is still in its delay.
        Assert.Equal(0.5f, logo.color.a, 3);
        Assert.Equal(1f, logo.color.r);
        Assert.Equal(Color.blue, cube.material.color);
        Assert.Equal(Color.white, label.color);
        // 142 frames in all, past the 132 that the label's 1.2 s delay and 1 s change need.
        Host.Frames(112);
        Assert.Equal(Color.red, label.color);
        Assert.Equal(1f, logo.color.a);
    }

    [Fact]
    public void TweensEndSilentlyWithTheirObject()
    {
        var rx = new GameObject("rx").AddComponent<Receiver>();
        var go = new GameObject("coin");
        Tween.MoveTo(go, Vector3.One, 1f).OnComplete(rx, nameof(Receiver.Done));
        Host.Frames(10);
        Component.Destroy(go);
        // Goes past frame 60, when the move would have completed. The destroyed object's tween
        // must be gone from the count, with no callback and no error logged.
        Host.Frames(60);
        Assert.Empty(rx.calls);
        Assert.Equal(0, Tween.Count);
        Assert.Equal(0, Log.ErrorCount);
    }

    [Fact]
    public void TweensOfAnInactiveObjectWaitForIt()
    {
        var go = new GameObject("panel");
        Tween.MoveTo(go, new Vector3(10, 0, 0), 1f).Ease(EaseType.Linear).Local();
        Host.Frames(30);
        go.SetActive(false);
        // Longer than the half second the move has left, so it would finish here if inactive time
        // counted.
        Host.Frames(100);
        Near(new Vector3(5, 0, 0), go.transform.localPosition);
        go.SetActive(true);
        Host.Frames(30);
        Assert.Equal(new Vector3(10, 0, 0), go.transform.localPosition);
    }

    [Fact]
    public void AStaleHandleDoesNotTouchTheNextTweenFromThePool()
    {
        var a = new GameObject("a");
        var b = new GameObject("b");
        var first = Tween.MoveTo(a, Vector3.One, 0.1f);
        // 0.1 s is 6 frames, so the first tween is over and the next one made may reuse its
        // storage.
        Host.Frames(10);
        Assert.False(first.IsRunning);
        var second = Tween.MoveTo(b, new Vector3(4, 0, 0), 1f).Ease(EaseType.Linear);
        // Both calls go through the old handle and must do nothing. If they reached the second
        // tween, b would be stopped or held in a delay at 0 instead of half-way at x = 2.
        first.Stop();
        first.Delay(5);
        Host.Frames(30);
        Assert.True(second.IsRunning);
        Near(new Vector3(2, 0, 0), b.transform.position);
    }
}
