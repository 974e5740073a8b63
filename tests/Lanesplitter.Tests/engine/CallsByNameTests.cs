/*
 * Checks methods scheduled by name on a component, and how the time scale governs them together
 * with coroutines and delayed destruction. Caller stamps each call with the frame it ran in, so
 * tests compare exact frames: at 60 frames a second, a delay of d seconds falls due on frame 60 ×
 * d. The second class uses Ticker to count updates, calls and coroutine steps while the time scale
 * is 0 and after it is restored.
 */
using Lanesplitter.Engine;
using Lanesplitter.Tests.Support;

namespace Lanesplitter.Tests.Engine;

public class CallsByNameTests : EngineTest
{
    sealed class Caller : Behaviour
    {
        public readonly List<(string what, int frame)> calls = new();
        public int updates;
        public void Ping() => calls.Add(("Ping", Time.frameCount));
        public void Pong() => calls.Add(("Pong", Time.frameCount));
        public override void Update() => updates++;
        /// <summary>Schedules itself again at once, as a road block re-arms itself.</summary>
        public void Again() { calls.Add(("Again", Time.frameCount)); Invoke(nameof(Again), 0.25f); }
        /// <summary>Cancels the pong due at the same moment, which is already in this frame's list.</summary>
        public void PingAndCancelPong() { calls.Add(("Ping", Time.frameCount)); CancelInvoke(nameof(Pong)); Invoke(nameof(Ping), 0.5f); }
    }

    Caller Make() => new GameObject("caller").AddComponent<Caller>();

    [Fact]
    public void DelayedCallFiresOnTheFrameItsTimeIsReached()
    {
        var c = Make();
        c.Invoke(nameof(Caller.Ping), 0.5f);
        Host.Frames(29);
        Assert.Empty(c.calls);
        Host.Frames(1); // 30 × 1/60 s = 0.5 s
        Assert.Equal(new[] { ("Ping", 30) }, c.calls);
        Host.Frames(60);
        Assert.Single(c.calls);
    }

    [Fact]
    public void SameMethodScheduledTwiceFiresTwiceAtTheSameMomentInScheduleOrder()
    {
        var c = Make();
        c.InvokeRepeating(nameof(Caller.Ping), 1f, 1f);
        c.InvokeRepeating(nameof(Caller.Pong), 1f, 1f);
        c.InvokeRepeating(nameof(Caller.Ping), 2f, 1f);
        Host.Frames(60);
        Assert.Equal(new[] { ("Ping", 60), ("Pong", 60) }, c.calls);
        c.calls.Clear();
        // The repeats from the first two schedules come before the third schedule's first call,
        // all due at 2 s. Schedules of the same method stay separate, and ties run in the order
        // they were made.
        Host.Frames(60);
        Assert.Equal(new[] { ("Ping", 120), ("Pong", 120), ("Ping", 120) }, c.calls);
    }

    [Fact]
    public void RepeatingCallsKeepTheirRhythmOverManySeconds()
    {
        var c = Make();
        c.InvokeRepeating(nameof(Caller.Ping), 0f, 2f);
        // The extra hundredth of a second leaves room for the call due at exactly 60 s.
        Host.Seconds(60.01f);
        // Due at 0, 2, 4, ... 60 s: the first on the first frame, the rest on the frame of their whole second.
        Assert.Equal(31, c.calls.Count);
        // A delay of 0 still waits for the next frame, so call 0 lands on frame 1. Call 3, due at
        // 6 s, lands on frame 360.
        Assert.Equal(Enumerable.Range(0, 31).Select(i => i == 0 ? 1 : i * 120), c.calls.Select(x => x.frame));
    }

    [Fact]
    public void CancelByNameLeavesOthersAndCancelAllStopsEverything()
    {
        var c = Make();
        c.InvokeRepeating(nameof(Caller.Ping), 0.1f, 0.1f);
        c.InvokeRepeating(nameof(Caller.Pong), 0.1f, 0.1f);
        c.CancelInvoke(nameof(Caller.Ping));
        Host.Seconds(0.5f);
        Assert.All(c.calls, x => Assert.Equal("Pong", x.what));
        Assert.NotEmpty(c.calls);
        Assert.True(c.IsInvoking(nameof(Caller.Pong)));
        c.CancelInvoke();
        // Emptied after the cancel, so that whatever is found below must have run later.
        c.calls.Clear();
        Host.Seconds(1f);
        Assert.Empty(c.calls);
        Assert.False(c.IsInvoking());
    }

    [Fact]
    public void ACallThatSchedulesItselfAgainKeepsItsRhythmAndAllocatesNothing()
    {
        var c = Make();
        c.Invoke(nameof(Caller.Again), 0.25f);
        Host.Frames(60);
        Assert.Equal(new[] { 15, 30, 45, 60 }, c.calls.Select(x => x.frame));
        // Room is reserved up front so that growth of the test's own list is not counted as an
        // allocation by the scheduler.
        c.calls.Capacity = 256;
        Assert.Equal(0, Allocation.Least(() => Host.Frames(120)));
        // Derived from the frame counter, at one call per 15 frames, so it holds however many
        // times the measured action was run.
        Assert.Equal(Rt.Time.frameCount / 15, c.calls.Count);
    }

    [Fact]
    public void ACallCancellingAnotherDueAtTheSameMomentStopsItAndReusedSchedulesRunOnTime()
    {
        var c = Make();
        // This method records "Ping" itself on frame 30 and schedules the real Ping for frame 60.
        c.Invoke(nameof(Caller.PingAndCancelPong), 0.5f);
        c.Invoke(nameof(Caller.Pong), 0.5f);
        // Not due until frame 45, this call shows that cancelling a name removes its later
        // schedules as well.
        c.Invoke(nameof(Caller.Pong), 0.75f);
        Host.Frames(90);
        // Both pongs went with the cancel; the ping it scheduled ran half a second later, once.
        Assert.Equal(new[] { ("Ping", 30), ("Ping", 60) }, c.calls);
    }

    [Fact]
    public void UnknownNameLogsAnErrorAndDoesNotThrow()
    {
        var c = Make();
        c.Invoke("NoSuchMethod", 0.1f);
        c.gameObject.SendMessage("NoSuchMethodEither"); // no receiver needed: silent
        Host.Seconds(0.5f);
        // Only the scheduled call reports the unknown name. The message sent to the object adds no
        // error, hence exactly one.
        Assert.Equal(1, Log.ErrorCount);
        Assert.Contains(Log.Lines, l => l.text.Contains("NoSuchMethod") && l.type == LogType.Error);
    }

    [Fact]
    public void CallsOfADestroyedComponentNeverRun()
    {
        var c = Make();
        c.Invoke(nameof(Caller.Ping), 0.2f);
        // Destroyed before a frame has run, well ahead of the call due on frame 12.
        Component.Destroy(c.gameObject);
        Host.Seconds(1f);
        Assert.Empty(c.calls);
    }
}

public class TimeScaleTests : EngineTest
{
    sealed class Ticker : Behaviour
    {
        public int updates, calls, routineSteps;
        /// <summary>
        /// Starts at a value no frame produces, so the 0 checked later must have been written by
        /// Update.
        /// </summary>
        public float lastDelta = -1;
        public override void Update() { updates++; lastDelta = Time.deltaTime; }
        public void Call() => calls++;
        public IEnumerator<object?> Wait() { yield return new WaitForSeconds(0.5f); routineSteps++; }
    }

    [Fact]
    public void ZeroTimeScalePausesCallsRoutinesAndDelayedDestructionButNotUpdate()
    {
        var t = new GameObject("ticker").AddComponent<Ticker>();
        var doomed = new GameObject("doomed");
        t.Invoke(nameof(Ticker.Call), 0.5f);
        t.StartCoroutine(t.Wait());
        Component.Destroy(doomed, 0.5f);
        Host.Frames(10);
        Time.timeScale = 0;
        Host.Seconds(5f);
        Assert.Equal(0, t.calls);
        Assert.Equal(0, t.routineSteps);
        Assert.False(doomed.IsDestroyed);
        Assert.Equal(0f, t.lastDelta);
        // Five unscaled seconds are about 300 frames, on top of the 10 already run, so Update went
        // on throughout the pause.
        Assert.True(t.updates > 300);

        Time.timeScale = 1;
        // 10 + 19 scaled frames are one short of the 30 that half a second needs.
        Host.Frames(19);
        Assert.Equal(0, t.calls);
        Host.Frames(1); // 10 + 20 scaled frames = 0.5 s
        Assert.Equal(1, t.calls);
        Assert.Equal(1, t.routineSteps);
        Assert.True(doomed.IsDestroyed);
    }

    [Fact]
    public void AStallIsClampedToATenthOfASecond()
    {
        var t = new GameObject("ticker").AddComponent<Ticker>();
        Host.Frames(1);
        // A single step of three seconds reaches Update as a delta of 0.1.
        Rt.Step(3f);
        Assert.Equal(0.1f, t.lastDelta, 5);
    }
}
