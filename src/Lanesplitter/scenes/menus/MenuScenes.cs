/*
 * Fills the scene registry by pairing each menu scene name with the method that builds that scene,
 * then hands the same registry to EnvironmentRaces to add its own.
 */
namespace Lanesplitter.Menus;

using Lanesplitter.Engine;
using Lanesplitter.Scenes;

/// <summary>The menu scenes and the environment races, registered under the catalogue's names.</summary>
public static class MenuScenes
{
    public static void Register(SceneRegistry registry)
    {
        registry.Register(GameScenes.Boot, BootScenes.BuildBoot);
        registry.Register(GameScenes.Splash, BootScenes.BuildSplash);
        // One builder serves each main menu name, so a change there reaches them all.
        foreach (var name in GameScenes.MainMenuNames) registry.Register(name, MainMenuScene.Build);
        registry.Register(GameScenes.Garage, GarageScene.Build);
        registry.Register(GameScenes.ModeSelection, SelectionScenes.BuildModes);
        registry.Register(GameScenes.Levels, SelectionScenes.BuildLevels);
        EnvironmentRaces.Register(registry);
    }
}
