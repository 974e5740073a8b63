/*
 * Drives the animation and animator code one frame at a time and checks poses, play state and
 * object activity after a known number of frames. A test builds objects and clips, starts them
 * with Play or by setting a bool, then advances time with Host.Frames, where 60 frames make one
 * second of clip time at a time scale of 1. Button supplies the sliding object that most playback
 * tests share, and Dialog a three-state animator whose closing state hides its own object.
 * Expected values follow from frames / 60 mapped onto the clip's keys.
 */
using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.Tests.Support;

namespace Lanesplitter.Tests.Engine;

public class AnimationTests : EngineTest
{
    const string Pop = "popUpAnimation 2";

    /// <summary>A button whose clip slides it 10 units along x over one second, linearly.</summary>
    Animation Button(WrapMode wrap = WrapMode.Once)
    {
        var go = new GameObject("brake");
        var anim = go.AddComponent<Animation>();
        // The empty path makes the clip act on the object that carries the Animation. With 10
        // units over 60 frames, X is the number of frames divided by 6.
        var clip = new AnimationClip(Pop, 1f) { wrapMode = wrap }
            .Position("", Interpolation.Linear, (0f, Vector3.Zero), (1f, new Vector3(10, 0, 0)));
        anim.AddClip(clip);
        return anim;
    }

    static float X(Animation a) => a.transform.localPosition.X;

    [Fact]
    public void PlaysForwardsAndStopsOnTheLastFrame()
    {
        var a = Button();
        // Play without a name picks the clip added first and reports whether anything was started.
        Assert.True(a.Play());
        Host.Frames(30);
        Assert.Equal(5f, X(a), 3);
        Assert.True(a.isPlaying);
        // Frame 59 is still inside the clip, at X of about 9.83. Frame 60 reaches its length, and
        // the last key is then applied exactly, so the end pose is compared without a tolerance.
        Host.Frames(29);
        Assert.True(a.isPlaying);
        Host.Frames(1);
        Assert.Equal(10f, X(a));
        Assert.False(a.isPlaying);
        Assert.Equal(0f, a[Pop]!.time); // rewound, ready to play again, but the pose stays
        Host.Frames(10);
        Assert.Equal(10f, X(a));
    }

    [Fact]
    public void NegativeSpeedFromRestStartsAtTheEndAndStopsOnTheFirstFrame()
    {
        var a = Button();
        a.transform.localPosition = new Vector3(10, 0, 0);
        // The time is still 0 here, so a backward Play has to begin at the clip's length or it
        // would end at once. Fifteen frames back from 1 s leave 0.75 s, which is X = 7.5.
        a[Pop]!.speed = -1;
        a.Play();
        Host.Frames(15);
        Assert.Equal(7.5f, X(a), 3);
        Host.Frames(45);
        Assert.Equal(0f, X(a));
        Assert.False(a.isPlaying);
    }

    [Fact]
    public void SpeedMinusOneMidWayTurnsTheClipRoundWhereItIs()
    {
        // Brake pressed, then released before the button is fully down.
        var a = Button();
        a[Pop]!.speed = 1;
        a.Play();
        Host.Frames(36);
        Assert.Equal(6f, X(a), 3);
        // A clip that is still running keeps its time when it is played again. It turns at 0.6 s,
        // and 12 frames back give 0.4 s and X = 4, where a restart from the end would give 8.
        a[Pop]!.speed = -1;
        a.Play();
        Host.Frames(12);
        Assert.Equal(4f, X(a), 3);
        Assert.True(a.isPlaying);
        Host.Frames(24);
        Assert.Equal(0f, X(a));
        Assert.False(a.isPlaying);
    }

    [Fact]
    public void PressHoldAndReleasePlaysDownThenBackUp()
    {
        var a = Button();
        a[Pop]!.speed = 1;
        a.Play();
        // The clip ends at frame 60 and is rewound to 0, so the release below starts from rest and
        // has to play from the end, not from wherever 90 frames would have led.
        Host.Frames(90); // held past the end
        Assert.Equal(10f, X(a));
        a[Pop]!.speed = -1;
        a.Play();
        Host.Frames(30);
        Assert.Equal(5f, X(a), 3);
        Host.Frames(30);
        Assert.Equal(0f, X(a));
    }

    /// <summary>
    /// 75 frames are 1.25 s and 150 are 2.5 s. Loop wraps these to 0.25 and 0.5; PingPong folds
    /// 1.25 back to 0.75 and is rising again at 0.5 for 2.5. ClampForever and Once show the same
    /// pose and differ only in isPlaying.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Loop, 75, 2.5f, true)]
    [InlineData(WrapMode.Loop, 150, 5f, true)]
    [InlineData(WrapMode.PingPong, 75, 7.5f, true)]
    [InlineData(WrapMode.PingPong, 150, 5f, true)]
    [InlineData(WrapMode.ClampForever, 90, 10f, true)]
    [InlineData(WrapMode.Once, 90, 10f, false)]
    public void WrapModesPastTheEnd(WrapMode wrap, int frames, float expectedX, bool stillPlaying)
    {
        var a = Button(wrap);
        a.Play();
        Host.Frames(frames);
        Assert.Equal(expectedX, X(a), 3);
        Assert.Equal(stillPlaying, a.isPlaying);
    }

    [Fact]
    public void TimeScaleZeroHoldsAClip()
    {
        var a = Button();
        a.Play();
        Host.Frames(30);
        Time.timeScale = 0;
        // These 100 frames add no clip time, so the 30 before and the 30 after make up the full
        // second between them.
        Host.Frames(100);
        Assert.Equal(5f, X(a), 3);
        Time.timeScale = 1;
        Host.Frames(30);
        Assert.Equal(10f, X(a));
    }

    /// <summary>
    /// Notes the animated X in LateUpdate, one entry per frame, and can start the clip from within
    /// Update. The flag clears itself so that Play is called once.
    /// </summary>
    sealed class LateReader : Behaviour
    {
        public Animation anim = null!;
        public bool playOnUpdate;
        public readonly List<float> seen = new();
        public override void Update() { if (playOnUpdate) { playOnUpdate = false; anim.Play(); } }
        public override void LateUpdate() => seen.Add(anim.transform.localPosition.X);
    }

    [Fact]
    public void AClipPlayedDuringUpdateIsSampledBeforeLateUpdateOfThatFrame()
    {
        var a = Button();
        // The clip never yields -3, so a 0 in the first reading can only come from sampling its
        // first key.
        a.transform.localPosition = new Vector3(-3, 0, 0);
        var r = new GameObject("reader").AddComponent<LateReader>();
        r.anim = a;
        r.playOnUpdate = true;
        Host.Frames(2);
        Assert.Equal(0f, r.seen[0]);            // the start pose, in the frame it was played
        Assert.Equal(10f / 60f, r.seen[1], 4);  // then one frame's worth of motion
    }

    [Fact]
    public void SmoothKeysEaseBetweenKeysAndNeverOvershootOne()
    {
        var go = new GameObject("banner");
        var a = go.AddComponent<Animation>();
        // The length is passed as 0 yet reads back as 1, the time of the last key. Scale without
        // an interpolation argument gives the smooth easing tested here.
        a.AddClip(new AnimationClip("pop", 0f)
            .Scale("", (0f, Vector3.Zero), (0.5f, new Vector3(1.2f)), (1f, Vector3.One)));
        Assert.Equal(1f, a.clip!.length);
        a.Play();
        // With a cubic that is flat at both ends, 0.2 of the way gives 3 × 0.04 - 2 × 0.008 =
        // 0.104, and times 1.2 that is about 0.125.
        Host.Frames(6); // a fifth of the way to the peak: a flat start, well behind a straight line (0.24)
        Assert.InRange(go.transform.localScale.X, 0.10f, 0.15f);
        Host.Frames(9); // halfway to the peak: both ends are flat, so exactly between the keys
        Assert.Equal(0.6f, go.transform.localScale.X, 3);
        float peak = 0;
        // The 1.2 key falls on frame 30, the fifteenth step of this loop, so frames are taken
        // singly to catch it. The 45 steps end on frame 60, the last key.
        for (int i = 0; i < 45; i++) { Host.Frames(1); peak = MathF.Max(peak, go.transform.localScale.X); }
        Assert.Equal(1.2f, peak, 3);
        Assert.Equal(Vector3.One, go.transform.localScale);
    }

    [Fact]
    public void ABannerPopsInHoldsAndHidesAChild()
    {
        var root = new GameObject("Close_call");
        var banner = new GameObject("Banner", root.transform);
        var label = banner.AddComponent<Text>();
        // The child starts out inactive, so the clip has to find it by name even while it is
        // hidden.
        banner.SetActive(false);
        var anim = root.AddComponent<Animation>();
        anim.AddClip(new AnimationClip("closeCall", 1.5f)
            .Active("Banner", 0f, true)
            .Scale("Banner", Interpolation.Linear, (0f, Vector3.Zero), (0.25f, Vector3.One))
            .Alpha("Banner", Interpolation.Linear, (1f, 1f), (1.5f, 0f))
            .Active("Banner", 1.5f, false));
        anim.Play();
        Host.Frames(1);
        Assert.True(banner.activeSelf);
        // Half a second in, the scale is past its last key at 0.25 s and holds, while alpha has
        // not reached its first key at 1 s and already shows that key's value.
        Host.Frames(29);
        Assert.Equal(Vector3.One, banner.transform.localScale);
        Assert.Equal(1f, label.color.a);
        Host.Frames(45);
        Assert.Equal(0.5f, label.color.a, 3);
        Assert.True(banner.activeSelf);
        // Frame 90 is 1.5 s, the clip's very end, so a key placed on the end must still be applied
        // before the clip stops.
        Host.Frames(15);
        Assert.False(banner.activeSelf);
        Assert.False(anim.isPlaying);
        anim.Play(); // the next close call shows it again
        Host.Frames(1);
        Assert.True(banner.activeSelf);
    }

    [Fact]
    public void AClipThatHidesItsOwnObjectStopsAndReplaysFromTheStart()
    {
        var root = new GameObject("Fade_Obj");
        var img = root.AddComponent<Image>();
        var anim = root.AddComponent<Animation>();
        anim.AddClip(new AnimationClip("fade", 1f)
            .Color("", Interpolation.Linear, (0f, Color.black), (1f, Color.black.WithAlpha(0)))
            .Active("", 1f, false));
        anim.Play();
        Host.Frames(60);
        Assert.False(root.activeSelf);
        Assert.False(anim.isPlaying);
        root.SetActive(true);
        anim.Play();
        // Counted from 0, half a second gives alpha 0.5. Had the time stayed at the end, the
        // hiding key would have switched the object off again.
        Host.Frames(30);
        Assert.True(root.activeSelf);
        Assert.Equal(0.5f, img.color.a, 3);
    }

    [Fact]
    public void PlayingAnotherClipStopsTheFirstAndUnknownNamesAreRefused()
    {
        var a = Button();
        a.AddClip(new AnimationClip("up", 1f).Position("", Interpolation.Linear, (0f, new Vector3(0, 0, 0)), (1f, new Vector3(0, 10, 0))));
        a.Play();
        Host.Frames(30);
        // Starting another clip stops the running one and rewinds it, although it stood at 0.5 s.
        Assert.True(a.Play("up"));
        Assert.False(a.IsPlaying(Pop));
        Assert.Equal(0f, a[Pop]!.time);
        // A refused name leaves "up" running, so the 60 frames below still carry it to Y = 10.
        Assert.False(a.Play("nope"));
        Host.Frames(60);
        Assert.Equal(10f, a.transform.localPosition.Y);
        a.Play();
        a.Stop();
        Host.Frames(5);
        Assert.False(a.isPlaying);
    }

    // ------------------------------------------------------------------ animator

    sealed class StateExit : StateMachineBehaviour
    {
        /// <summary>
        /// Logs before hiding, so tests can count the exits, and switches off the animator's own
        /// object from inside the state change.
        /// </summary>
        public override void OnStateExit(Animator animator, AnimatorState state)
        {
            Debug.Log("State Exit");
            animator.gameObject.SetActive(false);
        }
    }

    /// <summary>
    /// Wires closed, open and close in a ring: the bool going true plays the growing clip, going
    /// false plays the shrinking one, and close returns to closed when its clip ends unless the
    /// bool sends it back to open. The object is handed back inactive, so callers activate it
    /// before they set the bool.
    /// </summary>
    Animator Dialog(out GameObject go)
    {
        go = new GameObject("dialog");
        var anim = go.AddComponent<Animator>();
        var grow = new AnimationClip("open", 0.5f).Scale("", Interpolation.Linear, (0f, Vector3.Zero), (0.5f, Vector3.One));
        var shrink = new AnimationClip("close", 0.5f).Scale("", Interpolation.Linear, (0f, Vector3.One), (0.5f, Vector3.Zero));
        var closed = anim.AddState("closed");
        var open = anim.AddState("open", grow);
        var close = anim.AddState("close", shrink).AddBehaviour(new StateExit());
        closed.When("Open", true, open);
        open.When("Open", false, close);
        close.When("Open", true, open).AtEnd(closed);
        go.SetActive(false); // the dialog handler hides its dialogs when it starts
        return anim;
    }

    [Fact]
    public void DialogOpensOnTheBoolAndHidesItselfWhenTheClosingStateEnds()
    {
        var anim = Dialog(out var go);
        go.SetActive(true);
        anim.SetBool("Open", true);
        Host.Frames(1);
        Assert.True(anim.IsInState("open"));
        Host.Frames(30);
        Assert.Equal(Vector3.One, go.transform.localScale);

        anim.SetBool("Open", false);
        // The frame that takes the transition adds no time to the new clip: 15 more frames give
        // exactly half scale, and 30 reach the end.
        Host.Frames(1);
        Assert.True(anim.IsInState("close"));
        Host.Frames(15);
        Assert.Equal(0.5f, go.transform.localScale.X, 3);
        Assert.True(go.activeSelf);
        Host.Frames(15);
        Assert.False(go.activeSelf);
        Assert.Equal(1, Log.Count("State Exit"));
        // Hidden, the animator is back at its entry state with its bools cleared.
        Assert.True(anim.IsInState("closed"));
        Assert.False(anim.GetBool("Open"));

        go.SetActive(true);
        anim.SetBool("Open", true);
        // One frame for the transition and 30 for the half-second clip. The exit count stays at 1
        // because close is not left again.
        Host.Frames(31);
        Assert.Equal(Vector3.One, go.transform.localScale);
        Assert.Equal(1, Log.Count("State Exit"));
    }

    [Fact]
    public void AnAnimatorBuiltOnALiveObjectPlaysItsEntryState()
    {
        var go = new GameObject("panel");
        var anim = go.AddComponent<Animator>();
        anim.AddState("idle", new AnimationClip("spin", 1f) { wrapMode = WrapMode.Loop }
            .Rotation("", Interpolation.Linear, (0f, Vector3.Zero), (1f, new Vector3(0, 0, 360))));
        // No bool and no Play call is involved, as the first state added is the entry state. A
        // quarter of the 360 degree turn is 90.
        Host.Frames(15);
        Assert.Equal(90f, go.transform.localEulerAngles.Z, 2);
    }

    [Fact]
    public void LeavingTheClosingStateByAnyTransitionRunsItsExit()
    {
        var anim = Dialog(out var go);
        go.SetActive(true);
        anim.SetBool("Open", true);
        Host.Frames(40);
        anim.SetBool("Open", false);
        // Ten frames leave close partway through its 30-frame clip, so the exit below cannot come
        // from the clip's end.
        Host.Frames(10);
        anim.SetBool("Open", true);
        Host.Frames(1);
        // Leaving "close" for "open" is an exit too: the state's behaviour runs and hides the dialog.
        Assert.Equal(1, Log.Count("State Exit"));
        Assert.False(go.activeSelf);
    }
}
