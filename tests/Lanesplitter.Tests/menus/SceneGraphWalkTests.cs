using Lanesplitter.Engine;
using Lanesplitter.Hosting;
using Lanesplitter.Menus;
using Lanesplitter.Progress;
using Lanesplitter.Scenes;

namespace Lanesplitter.Tests.Menus;

/// <summary>
/// The whole scene graph, walked from the boot scene by scripted taps as a player with only a mouse
/// would: every menu, forward and back, into each kind of race and out again.
/// </summary>
public class SceneGraphWalkTests : MenuTest
{
    /// <summary>Each step: what to tap, and the scene it leads to.</summary>
    static readonly (string tap, string scene)[] Walk =
    {
        ("Garage", GameScenes.Garage), ("Back", GameScenes.MAinMenu),
        ("Garage", GameScenes.Garage), ("Missions", GameScenes.Levels), ("Back", GameScenes.Home),
        ("Garage", GameScenes.Garage), ("Play", GameScenes.ModeSelection), ("Back", GameScenes.Garage),
        ("Play", GameScenes.ModeSelection), ("Summer_mode", GameScenes.ModeSelection), ("Back", GameScenes.ModeSelection),
        ("Summer_mode", GameScenes.ModeSelection), ("Pattern1", GameScenes.EndlessGameplay),
        ("pauseIngame", GameScenes.EndlessGameplay), ("mainmenu", GameScenes.mainMenu),
        ("Play", GameScenes.mainMenu), ("play", GameScenes.mainMenu), ("BACK", GameScenes.mainMenu),
        ("play", GameScenes.mainMenu), ("city", GameScenes.cityGameplay),
        ("pauseIngame", GameScenes.cityGameplay), ("mainmenu", GameScenes.mainMenu),
        ("Garage", GameScenes.Garage), ("Missions", GameScenes.Levels), ("Level1", GameScenes.GamePlay),
    };

    [Fact]
    public void EveryScreenIsReachedByTapsFromTheBootSceneAndLeadsOnAndBack()
    {
        SavedProgress.WriteInt(ProgressKeys.tiltPlayTimes, 3);
        var loaded = new List<string>();
        Rt.SceneLoaded += s => loaded.Add(s.name);
        Load(GameScenes.Boot);
        Assert.True(Host.Until(() => Scene == GameScenes.MainMenu, 6 * 60), "the boot scene and the splash lead to the main menu");

        foreach (var (tap, scene) in Walk)
        {
            Tap(tap);
            Assert.True(Host.Until(() => Scene == scene, 180), $"tapping {tap} leads to {scene}, not {Scene}");
            Host.Frames(20);
        }

        // The mission race: through its opening panels, then home from the pause menu.
        Tap("GotIt");
        Tap("OK");
        Host.Frames(30);
        Tap("pauseIngame");
        Tap("mainmenu");
        Assert.True(Host.Until(() => Scene == GameScenes.mainMenu, 60));

        // The results screen, as a crash leaves it, leads home, to the garage and to a new race.
        SavedProgress.WriteString(ProgressKeys.LevelEnd, ProgressValues.complete);
        foreach (var (tap, scene) in new[] { ("HomeButton", GameScenes.Home), ("Next", GameScenes.Garage), ("RefreshButton", GameScenes.EndlessGameplay) })
        {
            Load(GameScenes.LevelEnd);
            if (ScreenTargets.TryFind(Rt, "RateNo", out _)) Tap("RateNo");
            Tap(tap);
            Assert.True(Host.Until(() => Scene == scene, 60), $"{tap} on the results screen leads to {scene}");
        }

        Assert.Equal(0, Log.ErrorCount);
        foreach (var name in new[] { GameScenes.Boot, GameScenes.Splash, GameScenes.MainMenu, GameScenes.MAinMenu, GameScenes.mainMenu, GameScenes.Home,
            GameScenes.Garage, GameScenes.ModeSelection, GameScenes.Levels, GameScenes.EndlessGameplay, GameScenes.GamePlay, GameScenes.cityGameplay })
            Assert.Contains(name, loaded);
    }

    [Theory]
    [InlineData("highway", GameScenes.highWayGameplay)]
    [InlineData("city", GameScenes.cityGameplay)]
    [InlineData("NightCity", GameScenes.NightGameplay)]
    [InlineData("UrbanCity", GameScenes.UrbanGameplay)]
    public void EachEnvironmentButtonLoadsItsRaceThroughTheSpinnerAfterASecond(string button, string race)
    {
        Load(GameScenes.MainMenu);
        Tap("Play");
        Tap("play");
        Tap(button);
        Assert.Equal(race, levelSelection.levelName);
        Assert.True(Obj("LadingSpin").activeSelf);
        Host.Frames(55);
        Assert.Equal(GameScenes.MainMenu, Scene); // the spinner waits a second first
        Assert.True(Host.Until(() => Scene == race, 30));
        Assert.NotNull(Component.FindObjectOfType<Lanesplitter.Ride.GamePlayController>());
        Assert.Equal(0, Log.ErrorCount);
    }

    [Fact]
    public void EscapeStepsBackOnEveryMenuScreen()
    {
        (string from, string to)[] back =
        {
            (GameScenes.Garage, GameScenes.MAinMenu), (GameScenes.Levels, GameScenes.Home), (GameScenes.ModeSelection, GameScenes.Garage),
        };
        foreach (var (from, to) in back)
        {
            Load(from);
            Play($"{Rt.Time.frameCount + 1} key-down Escape\n{Rt.Time.frameCount + 2} key-up Escape", 4);
            Assert.Equal(to, Scene);
        }
        // The main menu's panels step back to the menu; on the menu itself Escape quits.
        Load(GameScenes.MainMenu);
        Tap("Play");
        Play($"{Rt.Time.frameCount + 1} key-down Escape\n{Rt.Time.frameCount + 2} key-up Escape", 4);
        Assert.True(Obj("MainMenuPanel").activeSelf);
        Assert.False(Rt.Application.quitRequested);
        Play($"{Rt.Time.frameCount + 1} key-down Escape\n{Rt.Time.frameCount + 2} key-up Escape", 4);
        Assert.True(Rt.Application.quitRequested);
    }
}
