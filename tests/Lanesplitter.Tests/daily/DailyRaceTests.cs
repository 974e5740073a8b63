using System.Numerics;
using Lanesplitter.Daily;
using Lanesplitter.Engine;
using Lanesplitter.Hosting;
using Lanesplitter.Progress;
using Lanesplitter.Ride;
using Lanesplitter.Scenes;
using Lanesplitter.Tests.Menus;
using Lanesplitter.Tests.Support;

namespace Lanesplitter.Tests.Daily;

/// <summary>The daily ride played headless: from the menus, on autopilot, against its own ghost.</summary>
public sealed class DailyRaceTests : MenuTest
{
    static readonly DateOnly Day = new(2026, 12, 24);
    static readonly DailyRide Ride = DailyRide.For(Day);
    readonly string dir = Path.Combine(Path.GetTempPath(), "ls-daily-" + Guid.NewGuid().ToString("N"));
    readonly Autopilot pilot = new();

    public DailyRaceTests()
    {
        Rt.Application.persistentDataPath = dir;
        Rt.Services.Daily.FixedDate = Day;
        SavedProgress.WriteInt(ProgressKeys.tiltPlayTimes, 3);
        SavedProgress.WriteInt(ProgressKeys.rate, 1);
        SavedProgress.WriteInt(ProgressKeys.counter_Traffic_pattern, 1);
    }

    public override void Dispose()
    {
        base.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    DailyRides Daily => Rt.Services.Daily;
    string GhostPath => GhostFile.PathFor(Daily.Folder, Day);
    static DailyRace? Current => Component.FindObjectOfType<DailyRace>();

    /// <summary>Rides the day's race on autopilot, letting go after <paramref name="seconds"/>, up to the results; returns how it ended.</summary>
    DailyResult RideToResults(float seconds)
    {
        Assert.True(Host.Until(() => Scene == Ride.Scene && Current != null, 120), $"the day's race did not load ({Scene})");
        pilot.RunLimit = seconds;
        pilot.Attach(Rt);
        Assert.True(Host.Until(() => Daily.Result != null, 60 * 90), "the ride never ended");
        // The results are clicked here, not by the rider.
        Rt.InputSource = Host.Input;
        Assert.True(Host.Until(() => Scene == GameScenes.LevelEnd, 60 * 10));
        Host.Frames(30);
        return Daily.Result!;
    }

    void ThreeSecondsIn()
    {
        Host.Frames(1);
        Assert.True(Host.Until(() => Rt.Time.time - GamePlayController.runStartedAt >= 3f, 300));
    }

    static List<(string, Vector3)> Traffic(GamePlayController race) =>
        race.liveTraffic.Select(c => (c.gameObject.name, c.transform.position)).ToList();

    [Theory]
    [InlineData(GameScenes.MainMenu)]
    [InlineData(GameScenes.ModeSelection)]
    public void TheDailyButtonRidesTheDaysRaceAndTrafficAndLeavesThePlayersOwnChoice(string menu)
    {
        Load(menu);
        Tap("Daily");
        Assert.True(Host.Until(() => Scene == Ride.Scene, 10));
        ThreeSecondsIn();
        var race = Component.FindObjectOfType<GamePlayController>()!;
        // 2026-12-24 is oncoming traffic in the city; the player's own races stay on their pattern.
        Assert.True(race.Is_All_Opposite_Traffic);
        Assert.False(race.IS_All_Forward_Traffic);
        Assert.Equal(1, SavedProgress.ReadInt(ProgressKeys.counter_Traffic_pattern));
        Assert.Equal(Ride, Daily.Riding);
        Assert.Null(Current!.GhostBike);
        Assert.Equal(0, Log.ErrorCount);

        // Every try of the day meets the same road: the streams start again from the day's seed.
        var traffic = Traffic(race);
        Assert.NotEmpty(traffic);
        Daily.Begin();
        Assert.True(Host.Until(() => Component.FindObjectOfType<GamePlayController>() is { } r && r != race, 10));
        ThreeSecondsIn();
        Assert.Equal(traffic, Traffic(Component.FindObjectOfType<GamePlayController>()!));

        // Another race is not the daily ride.
        Rt.RequestScene(GameScenes.EndlessGameplay);
        Host.Frames(2);
        Assert.Null(Daily.Riding);
        Assert.Null(Current);
    }

    [Fact]
    public void TheBestRideIsKeptAndTheNextTryRidesAgainstItsGhost()
    {
        Load(GameScenes.MainMenu);
        Tap("Daily");

        // First try: no ghost yet; the ride becomes the day's best.
        var first = RideToResults(6);
        Assert.Null(first.GhostDistance);
        Assert.True(first.NewBest);
        Assert.Equal(first.Distance, GhostFile.Load(Daily.Folder, Ride, Log)!.Distance);
        Assert.True(Obj("DailyBanner").activeInHierarchy);
        Tap("Copy");
        Assert.Equal($"LS-2026-12-24-P2-CITY {first.Distance:N0} m", Rt.Services.Clipboard.Text);

        // Second try, from the results: the ghost rides the first try's path.
        Tap("RefreshButton");
        Assert.True(Host.Until(() => Scene == Ride.Scene && Current?.GhostBike != null, 120), "no ghost on the second try");
        Assert.Equal(first.Distance, Current!.Ghost!.Distance);
        pilot.RunLimit = 12;
        pilot.Attach(Rt);
        Host.Seconds(4);
        var daily = Current!;
        var ghost = daily.GhostBike!;
        Assert.Empty(ghost.GetComponentsInChildren<Collider>(includeInactive: true));
        var renderers = ghost.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        Assert.NotEmpty(renderers);
        Assert.All(renderers, r => Assert.Same(daily.GhostMaterial, r.material));
        Assert.True(daily.GhostMaterial!.transparent);
        Assert.InRange(DailyRace.GhostColour.a, 0.1f, 0.8f);
        // Same seed, same rider so far: the ghost is where the bike is, and fades so as not to cover the view.
        var bike = daily.race.player_Bike_Obj!.externalBody!.transform.position;
        Assert.True(Vector3.Distance(bike, ghost.transform.position) < 0.5f, $"ghost at {ghost.transform.position}, bike at {bike}");
        Assert.Equal(0f, daily.GhostMaterial.color.a);
        Assert.False(ghost.activeSelf, "a ghost faded out is still drawn");
        Assert.Equal(0, Allocation.Least(() => { for (int i = 0; i < 600; i++) daily.LateUpdate(); }));

        // Once the paths part (the first try let go of the bike at 6 s), the ghost shows, translucent.
        Assert.True(Host.Until(() => ghost.activeSelf && daily.GhostMaterial.color.a > 0.1f, 60 * 10), "the ghost never showed apart from the bike");
        Assert.True(daily.GhostMaterial.color.a <= DailyRace.GhostColour.a);
        var second = RideToResults(12);
        Assert.Equal(first.Distance, second.GhostDistance);
        Assert.True(second.Distance > first.Distance, $"{second.Distance} m after {first.Distance} m: the longer ride is not longer");
        Assert.Equal($"+{second.Distance - first.Distance:N0} m ahead of your ghost", second.GhostLine);
        Assert.True(second.NewBest);
        Assert.Equal(second.Distance, GhostFile.Load(Daily.Folder, Ride, Log)!.Distance);
        Assert.Equal(second.GhostLine, Obj("DailyBanner").transform.Find("Ghost")!.GetComponent<Text>()!.text);

        // Third try, shorter: the best stays.
        Tap("RefreshButton");
        var third = RideToResults(2);
        Assert.True(third.Distance < second.Distance);
        Assert.Equal($"{second.Distance - third.Distance:N0} m short of your ghost", third.GhostLine);
        Assert.False(third.NewBest);
        Assert.Equal(second.Distance, GhostFile.Load(Daily.Folder, Ride, Log)!.Distance);
        Assert.Equal(0, Log.ErrorCount);

        // Home: the results of another race carry no daily banner.
        Tap("HomeButton");
        Assert.True(Host.Until(() => Scene == GameScenes.Home, 60));
        Assert.Null(Daily.Result);
    }

    [Fact]
    public void ADamagedGhostIsSetAsideAndTheRideGoesOnWithoutOne()
    {
        Directory.CreateDirectory(Daily.Folder);
        File.WriteAllText(GhostPath, "lanesplitter-ghost 1\ndate 2026-12-24\nseed 81\x00\x01 torn");
        Load(GameScenes.MainMenu);
        Tap("Daily");
        Assert.True(Host.Until(() => Scene == Ride.Scene && Current != null, 120));
        Host.Seconds(3);
        Assert.Null(Current!.GhostBike);
        Assert.Single(Directory.GetFiles(Daily.Folder, "2026-12-24.ride.corrupt-*"));
        Assert.Contains(Log.Lines, l => l.type == LogType.Warning && l.text.Contains("Daily ghost") && l.text.Contains("Riding without a ghost"));
        Assert.True(Component.FindObjectOfType<GamePlayController>()!.IsInvoking(), "the race stopped");

        var result = RideToResults(3);
        Assert.Null(result.GhostDistance);
        Assert.Equal(result.Distance, GhostFile.Load(Daily.Folder, Ride, Log)!.Distance);
        Assert.Equal(0, Log.ErrorCount);
    }
}
