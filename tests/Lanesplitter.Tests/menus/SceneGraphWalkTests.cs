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
    /// <summary>
    /// Escape on each of the main menu's panels and dialogues steps back one screen, and only one:
    /// the taps that open it, then the buttons a player has after Escape.
    /// </summary>
    [Theory]
    [InlineData("Play,play", 500, "next,previous,play,BACK")]                    // roads → catalogue
    [InlineData("Store", 500, "Play,Store,more,RateUs,Quit")]                    // power-up shop → menu
    [InlineData("Play,next,buyBIKE", 500, "next,previous,buyBIKE,BACK")]         // in-app panel → catalogue
    [InlineData("Play,next,buyBIKE,buy1", 500, "buy1,buy2,BACK")]                // store dialogue → in-app panel
    [InlineData("Play,next,buyBIKE", 5000, "next,previous,buyBIKE,BACK")]        // pop-up → catalogue
    [InlineData("SettingsButton", 500, "Play,Store,more,RateUs,Quit")]           // settings → menu
    [InlineData("Records", 500, "Play,Store,more,RateUs,Quit")]                  // records → menu
    [InlineData("StoreButton", 9000, "Play,Store,more,RateUs,Quit")]             // coin store → menu
    [InlineData("StoreButton,buy1", 9000, "buy1,buy2,BACK")]                     // its store dialogue → coin store
    public void EscapeStepsBackOneScreenOnEveryMainMenuPanel(string taps, float coins, string after)
    {
        SavedProgress.WriteInt(ProgressKeys.First__Time_Cash, 1);
        SavedProgress.WriteFloat(ProgressKeys.TotalCoins, coins);
        Load(GameScenes.MainMenu);
        Host.Frames(5);
        foreach (var t in taps.Split(','))
        {
            Tap(t);
            Host.Frames(40);
        }
        Play($"{Rt.Time.frameCount + 1} key-down Escape\n{Rt.Time.frameCount + 2} key-up Escape", 4);
        Host.Frames(40);
        var shown = new List<(Component button, System.Numerics.Vector2 pos, System.Numerics.Vector2 size)>();
        Rt.Ui.Focus.Choices(Rt, shown, covered: false);
        var names = shown.Select(b => b.button.gameObject.name).ToList();
        foreach (var name in after.Split(','))
            Assert.True(names.Contains(name), $"after Escape from {taps}: {name} is not shown; shown: {string.Join(",", names)}");
        Assert.False(Rt.Application.quitRequested);
        Assert.Equal(GameScenes.MainMenu, Scene);
        Assert.Equal(coins, Coins.Balance);
    }
}
