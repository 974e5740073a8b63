namespace Lanesplitter.Daily;

using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.Ride;
using Lanesplitter.Scenes;

/// <summary>
/// The daily ride in its race: records the bike's path at a fixed rate, shows the day's best as a ghost
/// bike riding its own path (translucent, with no collider, fading out where it overlaps the player),
/// and when the run is banked keeps a longer ride as the day's new best.
/// </summary>
public sealed class DailyRace : Behaviour
{
    public DailyRide ride;
    public GamePlayController race = null!;

    /// <summary>The best ride so far today, shown as the ghost; null when there is none.</summary>
    public GhostTrack? Ghost { get; private set; }
    public GameObject? GhostBike { get; private set; }
    public Material? GhostMaterial { get; private set; }
    /// <summary>This ride's path, so far.</summary>
    public GhostTrack Path { get; } = new();

    /// <summary>The ghost's colour at full strength, and where it fades out round the player's bike.</summary>
    public static readonly Color GhostColour = new(0.55f, 0.88f, 1f, 0.42f);
    const float FadeNear = 2.5f, FadeFar = 7f;
    /// <summary>After its last sample the ghost stays where it crashed for this long.</summary>
    const float LingerSeconds = 2f;

    float startedAt;
    bool finished;

    public override void Start()
    {
        startedAt = Time.time;
        var rt = gameObject.runtime;
        Ghost = GhostFile.Load(rt.Services.Daily.Folder, ride, rt.Log);
        if (Ghost != null && Ghost.Count > 0) BuildGhost();
    }

    void BuildGhost()
    {
        GhostMaterial = new Material(GhostColour, "ghost") { transparent = true, emission = new Color(0.12f, 0.22f, 0.3f) };
        int bike = Lanesplitter.Progress.SavedProgress.ReadInt(Lanesplitter.Progress.ProgressKeys.SelectedCArsIndex);
        GhostBike = BikeTemplates.Ghost(null, "GhostBike", bike, GhostMaterial);
        Place(0);
    }

    public override void LateUpdate()
    {
        float t = Time.time - startedAt;
        if (!GamePlayController.isGameEnded && !finished) Sample(t);
        if (GhostBike != null) Place(t);
        if (!finished && GamePlayController.isRunSettled) Finish();
    }

    /// <summary>Samples fall due at fixed times from the start; each takes the bike's pose of the frame it falls in.</summary>
    void Sample(float t)
    {
        var body = race.player_Bike_Obj?.externalBody?.transform ?? race.playerObj?.transform;
        if (body == null) return;
        while (!Path.Full && Path.Count <= t * GhostTrack.Rate + 1e-4f)
            Path.Add(body.position, body.rotation);
    }

    void Place(float t)
    {
        var ghost = Ghost!;
        var bike = GhostBike!;
        ghost.PoseAt(t, out var at, out var turn);
        bike.transform.SetPositionAndRotation(at, turn);
        // Where the ghost overlaps the player (the start, the same line), it fades so the view stays clear,
        // and a ghost faded out is not drawn at all.
        var player = race.playerObj?.transform;
        float alpha = GhostColour.a;
        if (player != null)
        {
            float d = Vector3.Distance(player.position, at);
            alpha *= Math.Clamp((d - FadeNear) / (FadeFar - FadeNear), 0f, 1f);
        }
        var c = GhostMaterial!.color;
        c.a = alpha;
        GhostMaterial.color = c;
        bool shown = t <= ghost.Duration + LingerSeconds && alpha > 0.005f;
        if (bike.activeSelf != shown) bike.SetActive(shown);
    }

    void Finish()
    {
        finished = true;
        var rt = gameObject.runtime;
        int distance = GamePlayController.distanceTravelled;
        Path.Distance = distance;
        int? ghostDistance = Ghost?.Distance;
        bool best = ghostDistance is not int g || distance > g;
        if (best) best = GhostFile.Write(rt.Services.Daily.Folder, ride, Path, rt.Log);
        var result = new DailyResult(ride, distance, ghostDistance, best);
        rt.Services.Daily.Result = result;
        rt.Log.Info($"Daily ride {result.ShareText}: {result.GhostLine}{(best ? "; kept as today's best" : "")}.");
    }
}
