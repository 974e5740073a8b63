namespace Lanesplitter.Daily;

using Lanesplitter.Engine;
using Lanesplitter.Scenes;

/// <summary>
/// The daily ride on the runtime: today's date (a test or --date can set it), starting the day's race,
/// keeping the ride on across a play-again, and the outcome the results show. The race seeds its random
/// streams from the day just before it is built, so every player meets the same road.
/// </summary>
public sealed class DailyRides
{
    readonly Runtime rt;

    public DailyRides(Runtime rt)
    {
        this.rt = rt;
        rt.SceneLoading += OnSceneLoading;
        rt.SceneLoaded += OnSceneLoaded;
    }

    /// <summary>The day to ride instead of today's UTC date (--date, tests); null for the clock's.</summary>
    public DateOnly? FixedDate;

    public DateOnly Today => FixedDate ?? DateOnly.FromDateTime(DateTime.UtcNow);

    public DailyRide TodaysRide => DailyRide.For(Today);

    /// <summary>Where the days' best rides are kept.</summary>
    public string Folder => Path.Combine(rt.Application.persistentDataPath, "daily");

    /// <summary>Asked for by the Daily button, for the next scene load.</summary>
    public DailyRide? Pending { get; private set; }
    /// <summary>The daily ride under way (its race scene is the active one), or null.</summary>
    public DailyRide? Riding { get; private set; }
    /// <summary>How the last daily ride ended, for the game-end panel and the results; null after other scenes.</summary>
    public DailyResult? Result { get; internal set; }

    /// <summary>Starts today's ride: old days' ghosts go, and the day's race loads at the end of the frame.</summary>
    public void Begin()
    {
        var ride = TodaysRide;
        GhostFile.Prune(Folder, Today, rt.Log);
        Pending = ride;
        rt.Log.Info($"Daily ride {ride.Code}: seed {ride.Seed}, traffic pattern {ride.Pattern}, {ride.Scene}.");
        rt.RequestScene(ride.Scene);
    }

    void OnSceneLoading(string name)
    {
        // A play-again reloads the same race: the ride goes on, from the same seed.
        var next = Pending ?? Riding;
        Pending = null;
        Riding = next is { } ride && ride.Scene == name ? ride : null;
        if (Riding is { } r) rt.Random.Reseed(r.Seed);
        if (name != GameScenes.LevelEnd) Result = null;
    }

    void OnSceneLoaded(Scene scene)
    {
        if (Riding is not { } ride) return;
        var race = rt.FindObjectOfType<Lanesplitter.Ride.GamePlayController>(includeInactive: true);
        if (race == null) { Riding = null; return; }
        var go = new GameObject("DailyRace");
        var daily = go.AddComponent<DailyRace>();
        daily.ride = ride;
        daily.race = race;
    }
}

/// <summary>A daily ride's outcome: its distance, the ghost's (null when there was none) and whether it is the day's new best.</summary>
public sealed record DailyResult(DailyRide Ride, int Distance, int? GhostDistance, bool NewBest)
{
    public string ShareText => Ride.ShareText(Distance);

    /// <summary>"+42 m ahead of your ghost", "12 m short of your ghost", "level with your ghost", or the first ride's line.</summary>
    public string GhostLine => GhostDistance is not int g ? "first ride today: your ghost rides it next time"
        : Distance > g ? $"+{Metres(Distance - g)} ahead of your ghost"
        : Distance < g ? $"{Metres(g - Distance)} short of your ghost"
        : "level with your ghost";

    static string Metres(int m) => m.ToString("N0", System.Globalization.CultureInfo.InvariantCulture) + " m";
}
