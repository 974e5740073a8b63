namespace Lanesplitter.Scenes;

using Lanesplitter.Engine;

/// <summary>
/// Every scene of the game by name, and their registration; hosts register them all before the first
/// load. Load scenes through these names, never a spelled-out copy: several differ only in case.
/// </summary>
public static class GameScenes
{
    /// <summary>The first scene: starts the ad services, then the splash.</summary>
    public const string Boot = "Loading";
    public const string Splash = "Splash";
    /// <summary>The main menu, under the four names its callers use.</summary>
    public const string MainMenu = "MainMenu", MAinMenu = "MAinMenu", mainMenu = "mainMenu", Home = "Home";
    public const string Garage = "Garage";
    public const string ModeSelection = "ModeSelection";
    public const string Levels = "Levels";
    public const string EndlessGameplay = "EndlessGameplay";
    public const string GamePlay = "GamePlay";
    public const string LevelEnd = "LevelEnd";
    /// <summary>The race the main menu rides by itself when left alone.</summary>
    public const string Attract = "Attract";
    /// <summary>The four environment races of the catalogue.</summary>
    public const string highWayGameplay = "highWayGameplay", cityGameplay = "cityGameplay", NightGameplay = "NightGameplay", UrbanGameplay = "UrbanGameplay";

    /// <summary>The developers' ad test scenes (with --dev-keys only).</summary>
    public const string AdViewScene = "AdViewScene", RewardedVideoAdScene = "RewardedVideoAdScene", InterstitialAdScene = "InterstitialAdScene";

    public static readonly string[] MainMenuNames = { MainMenu, MAinMenu, mainMenu, Home };
    public static readonly string[] EnvironmentRaces = { highWayGameplay, cityGameplay, NightGameplay, UrbanGameplay };

    public static void Register(SceneRegistry registry)
    {
        registry.Register(EndlessGameplayScene.Name, EndlessGameplayScene.Build);
        registry.Register(LevelEndScene.Name, LevelEndScene.Build);
        registry.Register(GamePlayScene.Name, GamePlayScene.Build);
        registry.Register(Attract, AttractScene.Build);
        Menus.MenuScenes.Register(registry);
        AdScenes.Register(registry);
    }
}
