using Lanesplitter.Engine;
using Lanesplitter.Hosting;
using Lanesplitter.Ride;

namespace Lanesplitter.Tests.Ride;

/// <summary>The race's spawns taken from the pool: the same ride as without it, and frames that allocate nothing.</summary>
public class PooledSpawnTests
{
    static HeadlessHost RaceOnAutopilot(int pattern, bool pooled, out Autopilot pilot)
    {
        var host = new HeadlessHost(5, Lanesplitter.Scenes.GameScenes.Register, keepLogLines: false);
        host.Runtime.Pool.Enabled = pooled;
        host.Runtime.Prefs.SetInt("counter_Traffic_pattern", pattern);
        host.Runtime.Prefs.SetInt("tiltPlayTimes", 3);
        host.Runtime.Prefs.SetString("Mode", "Summer_mode");
        pilot = new Autopilot();
        pilot.Attach(host.Runtime);
        // Short races, so the ride holds crashes, results and new races too.
        pilot.RunLimit = 20;
        Assert.True(host.LoadScene("EndlessGameplay"));
        return host;
    }

    /// <summary>The run's state after every frame (clock, scene, distance, coins, bike, every vehicle, the random streams).</summary>
    static List<ulong> Ride(int pattern, bool pooled, int frames, out long taken)
    {
        try
        {
            var host = RaceOnAutopilot(pattern, pooled, out _);
            var states = new List<ulong>(frames);
            for (int i = 0; i < frames; i++)
            {
                host.Frames(1);
                states.Add(RunState.Hash(host.Runtime));
            }
            taken = host.Runtime.Pool.Taken;
            Assert.Equal(0, host.Runtime.Log.ErrorCount);
            return states;
        }
        finally { Runtime.ClearCurrent(); }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void ThePoolChangesNothingInARide(int pattern)
    {
        const int frames = 5400;
        var built = Ride(pattern, pooled: false, frames, out _);
        var pooled = Ride(pattern, pooled: true, frames, out long taken);
        Assert.True(taken > 20, $"only {taken} spawns came from the pool");
        int first = Enumerable.Range(0, frames).FirstOrDefault(i => built[i] != pooled[i], -1);
        Assert.True(first < 0, $"the rides part at frame {first}");
    }

    [Fact]
    public void ALongRideAllocatesNothingOnceThePoolHoldsWhatItClearsAway()
    {
        try
        {
            var host = RaceOnAutopilot(3, pooled: true, out var pilot);
            var rt = host.Runtime;
            pilot.RunLimit = 0; // rides on: a steady stretch with no crash
            host.Frames(6000);
            int measured = 0, spawned = 0, cleared = 0, allocating = 0;
            long bytes = 0;
            for (int i = 0; i < 9000; i++)
            {
                long made = rt.ObjectsCreated, gone = rt.ObjectsDestroyed, built = rt.Pool.Recorded;
                long before = GC.GetAllocatedBytesForCurrentThread();
                host.Frames(1);
                long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                // A template seen fewer times on the road so far is built once more: that frame allocates its copy.
                if (rt.Pool.Recorded != built) continue;
                measured++;
                if (rt.ObjectsCreated != made) spawned++;
                if (rt.ObjectsDestroyed != gone) cleared++;
                if (allocated != 0) allocating++;
                bytes += allocated;
            }
            Assert.False(GamePlayController.isGameEnded);
            Assert.True(measured > 8800, $"{9000 - measured} frames built a new copy");
            Assert.True(spawned > 100 && cleared > 100, $"{spawned} frames spawned and {cleared} cleared away");
            Assert.True(bytes == 0, $"{bytes} bytes in {allocating} frames");
        }
        finally { Runtime.ClearCurrent(); }
    }
}
