/*
 * Rides seeded races into traffic, then checks what the replay buffer holds and how the replay
 * view plays it. RideToCrash gives the tests a repeatable crash and Tap presses on-screen buttons
 * through the pointer, as a player would. The buffer belongs to the runtime's services and not to
 * the race scene, so the results scene can offer the same replay after the race is gone. While the
 * view is open the time scale is 0 and the other cameras are off; leaving it has to restore the
 * time scale and the screen it was opened from.
 */
using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.Ride;
using Lanesplitter.Scenes;

namespace Lanesplitter.Tests.Ride;

/// <summary>The crash replay: what its buffer keeps, and watching it from the game-end panel and the results.</summary>
public class CrashReplayTests : RaceSceneTest
{
    CrashReplayBuffer Buffer => Rt.Services.CrashReplay;

    /// <summary>
    /// The seed is set before the race loads, so that everything drawn from the generator while
    /// loading and riding repeats from run to run. No input is given: the bike has to meet a
    /// vehicle by itself within 3600 frames, one minute.
    /// </summary>
    void RideToCrash(int pattern, int seed)
    {
        Rt.Random.Reseed(seed);
        LoadRace(pattern: pattern);
        Assert.True(Host.Until(() => GamePlayController.isGameEnded, 60 * 60), "the bike never met the traffic");
        Host.Frames(2);
    }

    /// <summary>
    /// Press and release are queued in separate frames, so that the interface sees the pointer go
    /// down and then up. The lookup fails the test at once if the button is not on screen.
    /// </summary>
    void Tap(string name)
    {
        Assert.True(ScreenTargets.TryFind(Rt, name, out var at), $"'{name}' is not on screen");
        Rt.Input.QueuePointer(at, true);
        Host.Frames(1);
        Rt.Input.QueuePointer(at, false);
        Host.Frames(1);
    }

    [Theory]
    [InlineData(2, 3)]
    [InlineData(3, 5)]
    public void TheBufferKeepsExactlyTheLastFiveSecondsUpToTheContactAndTheVehicleHit(int pattern, int seed)
    {
        RideToCrash(pattern, seed);
        var b = Buffer;
        Assert.True(b.HasCrash);
        Assert.Equal(CrashReplayBuffer.Capacity, b.Count);
        // Span runs from the oldest frame to the newest, so it has one interval fewer than there
        // are frames: 61 frames would span exactly one second.
        Assert.Equal((CrashReplayBuffer.Capacity - 1) / 60.0, b.Span, 4);
        // The newest frame is the last one before the run ended; nothing is written after the crash.
        Assert.Equal(Bike.collided_Object, b.Hit);
        // Half a second of further frames must leave the newest time as it was, or the crash would
        // gradually be overwritten by what follows it. The bike itself may have moved on a little
        // since the last recorded frame, hence the allowance of 10 units.
        double last = b.TimeAt(b.Count - 1);
        Host.Frames(30);
        Assert.Equal(last, b.TimeAt(b.Count - 1));
        Assert.InRange(Math.Abs(b.BikePosition(b.Count - 1).Z - Bike.transform.position.Z), 0, 10);
        // The vehicle hit is in the frames near the contact.
        int k = b.Count - 1;
        // Compared by reference: another vehicle of the same kind in the frame does not count.
        bool found = false;
        for (int v = 0; v < b.VehicleCount(k); v++) found |= ReferenceEquals(b.Vehicle(k, v), b.Hit);
        Assert.True(found, "the vehicle hit is not in the last frame");
    }

    [Fact]
    public void RecordingAFrameAllocatesNothing()
    {
        Rt.Random.Reseed(3);
        LoadRace(pattern: 1);
        Host.Frames(60 * 6); // traffic on the road, the ring full
        var recorder = Race.GetComponent<CrashReplayRecorder>()!;
        Assert.True(Race.liveTraffic.Count > 0);
        Assert.False(GamePlayController.isGameEnded);
        // One call before measuring keeps any first-call cost out of the count. The 600 measured
        // calls then go round a ring that is already full, and the vehicle count at the end shows
        // that recording traffic was part of what was measured.
        recorder.LateUpdate();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++) recorder.LateUpdate();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(CrashReplayBuffer.Capacity, Buffer.Count);
        Assert.True(Buffer.VehicleCount(Buffer.Count - 1) > 0);
    }

    [Fact]
    public void ReplayFromTheGameEndPanelHoldsTheRaceAndGivesItBack()
    {
        RideToCrash(2, 3);
        Assert.Null(GameObject.Find("Replay"));
        // The button is absent right after the crash and comes with the panel, so the wait is tied
        // to the panel's own delay plus a small margin.
        Host.Seconds(GameEndPanel.ShowAfterCrash + 0.2f);
        var scene = Rt.ActiveScene.name;
        Tap("Replay");
        var view = Component.FindObjectOfType<CrashReplayView>();
        Assert.NotNull(view);
        Assert.Equal(0f, Rt.Time.timeScale);
        Assert.NotNull(view!.HitProxy);
        Assert.NotNull(GameObject.Find("HitMarker") ?? view.HitProxy!.transform.Find("HitMarker")?.gameObject);
        // The scene's cameras (the panel's among them) are put aside meanwhile: only the replay's draws.
        Assert.All(Component.FindObjectsOfType<Camera>(), c => Assert.True(c.gameObject.name == "ReplayCamera" || !c.enabled, c.gameObject.name));

        // Chase, then slow near the contact, then the side pass, then it hands back on its own; the results never load meanwhile.
        var passes = new List<CrashReplayView.Pass>();
        // Holds the smallest step of PlayTime in any frame of the chase, which is the slow stretch
        // near the contact. It should equal SlowSpeed / 60, the recorded time that one frame
        // covers at slow speed.
        double lastT = view.PlayTime, slowest = double.MaxValue;
        for (int i = 0; i < 60 * 20 && view.Now != CrashReplayView.Pass.Done; i++)
        {
            Host.Frames(1);
            // A pass is noted only when it differs from the last one noted, so the list gives the
            // order of passes however many frames each lasts.
            if (passes.Count == 0 || passes[^1] != view.Now) passes.Add(view.Now);
            if (view.Now == CrashReplayView.Pass.Chase) slowest = Math.Min(slowest, view.PlayTime - lastT);
            // At the contact the vehicle hit is on show, touching the bike.
            if (view.Now == CrashReplayView.Pass.Hold)
            {
                Assert.True(view.HitProxy!.activeInHierarchy, "the vehicle hit is not shown at the contact");
                var gap = view.HitProxy.transform.position - GameObject.Find("ReplayBike")!.transform.position;
                Assert.True(MathF.Abs(gap.Z) < 40 && MathF.Abs(gap.X) < 10, $"the vehicle hit is {gap} from the bike at the contact");
            }
            lastT = view.PlayTime;
            Assert.Equal(scene, Rt.ActiveScene.name);
        }
        Assert.Equal(new[] { CrashReplayView.Pass.Chase, CrashReplayView.Pass.Side, CrashReplayView.Pass.Hold, CrashReplayView.Pass.Done }, passes);
        Assert.Equal(CrashReplayView.SlowSpeed / 60.0, slowest, 6);
        // Done is reported while the view still exists; it takes one more frame to go and give
        // back the time scale, the menu and the main camera.
        Host.Frames(1);
        Assert.Null(Component.FindObjectOfType<CrashReplayView>());
        Assert.Equal(1f, Rt.Time.timeScale);
        Assert.True(Race.gameEndMenu!.activeInHierarchy);
        Assert.NotNull(Camera.main);
        Assert.True(Camera.main!.enabled);
    }

    [Fact]
    public void TheResultsOfferTheReplayAndBackLandsOnTheResults()
    {
        Lanesplitter.Progress.SavedProgress.WriteInt(Lanesplitter.Progress.ProgressKeys.rate, 1); // no rating question first
        RideToCrash(2, 3);
        Assert.True(Host.Until(() => Rt.ActiveScene.name == LevelEndScene.Name, 60 * 10));
        Assert.True(Host.Until(() => ScreenTargets.TryFind(Rt, "Replay", out _), 60 * 10), "no Replay on the results");
        Assert.True(GameObject.Find("ResultsDialogue")!.activeInHierarchy);
        Tap("Replay");
        Assert.NotNull(Component.FindObjectOfType<CrashReplayView>());
        // The results are put away during the replay, so finding the canvas again after Back
        // proves that they were brought back within the same scene.
        Assert.Null(GameObject.Find("ResultsCanvas"));
        Host.Seconds(1);
        Tap("ReplayBack");
        Host.Frames(1);
        Assert.Null(Component.FindObjectOfType<CrashReplayView>());
        Assert.Equal(LevelEndScene.Name, Rt.ActiveScene.name);
        Assert.NotNull(GameObject.Find("ResultsCanvas"));
        Assert.Equal(1f, Rt.Time.timeScale);
    }
}
