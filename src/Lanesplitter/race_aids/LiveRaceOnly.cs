namespace Lanesplitter.RaceAids;

using Lanesplitter.Engine;
using Lanesplitter.Ride;

/// <summary>
/// Keeps ride controls that no pause or game-end handler knows about (the panel's view, boost and map
/// buttons, an open map) out of the way while the race is paused (time scale 0) and once it has ended:
/// it hides those of its targets that are shown and brings the same ones back when the race runs again.
/// </summary>
public class LiveRaceOnly : Behaviour
{
    public GameObject?[] targets = System.Array.Empty<GameObject?>();
    readonly List<GameObject> hidden = new();
    bool live = true;

    public static bool RaceIsLive => Time.timeScale > 0f && !GamePlayController.isGameEnded;

    // Late, so a pause or crash of this frame is seen before anything draws.
    public override void LateUpdate()
    {
        bool now = RaceIsLive;
        if (now == live) return;
        live = now;
        if (!now)
        {
            for (int i = 0; i < targets.Length; i++)
            {
                var t = targets[i];
                if (t == null || !t.activeSelf) continue;
                t.SetActive(false);
                hidden.Add(t);
            }
            return;
        }
        for (int i = 0; i < hidden.Count; i++)
            if (!hidden[i].IsDestroyed) hidden[i].SetActive(true);
        hidden.Clear();
    }
}
