using Lanesplitter.Engine;
using Lanesplitter.Ride;

namespace Lanesplitter.Hosting;

/// <summary>
/// The state a recording holds and a replay must reach: the clock, the scene, the run's figures, where
/// the bike is and how far the road's random streams have gone. The window and the headless host give
/// the same value for the same frames (the menus' own randomness, which a window may draw more of, is
/// left out).
/// </summary>
public static class RunState
{
    public static ulong Hash(Runtime rt)
    {
        var h = new StateHash();
        h.Add(rt.Time.frameCount);
        h.Add(BitConverter.DoubleToUInt64Bits(rt.Time.timeAsDouble));
        h.Add(rt.ActiveScene.name);
        h.Add(GamePlayController.distanceTravelled);
        h.Add(GamePlayController.collectedCoinsCounts);
        h.Add(GamePlayController.isGameEnded);
        var p = playerBIKEControl.thisPosition;
        h.Add(p.X); h.Add(p.Y); h.Add(p.Z);
        var race = rt.FindObjectOfType<GamePlayController>();
        if (race != null)
        {
            var cars = race.liveTraffic;
            h.Add(cars.Count);
            for (int i = 0; i < cars.Count; i++)
            {
                var c = cars[i].transform.position;
                h.Add(c.X); h.Add(c.Z);
            }
        }
        var r = rt.Random;
        h.Add(r.Traffic.Draws); h.Add(r.Pickups.Draws); h.Add(r.Scenery.Draws); h.Add(r.Effects.Draws);
        return h.Value;
    }
}

/// <summary>
/// Compares a replay with the recording's checks as the frames run. The first frame whose state differs
/// ends the replay: a run that came out different is never shown as the recorded one.
/// </summary>
public sealed class ReplayCheck
{
    readonly Recording recording;
    readonly Func<Runtime, ulong> state;
    int next;

    /// <summary>The first frame whose state differed from the recording's, or 0.</summary>
    public int DivergedAt { get; private set; }
    public bool Diverged => DivergedAt > 0;

    public ReplayCheck(Recording recording, Func<Runtime, ulong>? state = null)
    {
        this.recording = recording;
        this.state = state ?? RunState.Hash;
    }

    public void Attach(Runtime rt) => rt.InputPolled += Check;

    void Check(Runtime rt)
    {
        if (Diverged) return;
        int frame = rt.Time.frameCount;
        var frames = recording.CheckFrames;
        while (next < frames.Length && frames[next] < frame) next++;
        if (next < frames.Length && frames[next] == frame)
        {
            if (state(rt) != recording.CheckStates[next]) Diverge(rt, frame);
            next++;
        }
    }

    /// <summary>At the end of the replay: the state after the recording's last frame must be its end state.</summary>
    public void CheckEnd(Runtime rt)
    {
        if (Diverged || rt.Time.frameCount != recording.EndFrame) return;
        if (state(rt) != recording.EndState) Diverge(rt, recording.EndFrame);
    }

    void Diverge(Runtime rt, int frame)
    {
        DivergedAt = frame;
        rt.Log.Error($"The replay differs from the recording at frame {frame}; it is stopped there " +
            "(was it started with the same saved data, --pref values and options?).");
        rt.Application.Quit();
    }

    public string Message =>
        $"the replay differs from the recording at frame {DivergedAt}: the run did not come out the same (start it with the saved data and options it was recorded with).";
}
