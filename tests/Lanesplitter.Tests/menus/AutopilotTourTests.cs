using Lanesplitter.Engine;
using Lanesplitter.Hosting;
using Lanesplitter.Progress;
using Lanesplitter.Scenes;

namespace Lanesplitter.Tests.Menus;

/// <summary>The scene-change benchmark's tour of the menus, as the autopilot rides it from the main menu.</summary>
public class AutopilotTourTests : MenuTest
{
    [Fact]
    public void TheTourFindsEveryPanelsButtonAndStillReachesARace()
    {
        SavedProgress.WriteInt(ProgressKeys.tiltPlayTimes, 3);
        var pilot = new Autopilot { Tour = Autopilot.MenuTour };
        pilot.Attach(Rt);
        var loaded = new List<string>();
        Rt.SceneLoaded += s => loaded.Add(s.name);
        Load(GameScenes.MainMenu);
        // Its race is today's daily ride.
        string daily = Rt.Services.Daily.TodaysRide.Scene;
        Assert.True(Host.Until(() => Scene == daily && Rt.Services.Daily.Riding != null, 60 * 60), $"the tour ended in {Scene}");

        // A renamed or hidden button would be passed over after a wait: every step was pressed instead.
        Assert.Equal(0, pilot.TourSkipped);
        Assert.Equal(Autopilot.MenuTour.Length, pilot.TourPressed);
        Assert.Equal(new[] { GameScenes.MainMenu, GameScenes.Garage, GameScenes.Levels, GameScenes.Home, GameScenes.Garage, GameScenes.ModeSelection, daily }, loaded);
        Assert.Equal(0, Log.ErrorCount);
    }
}
