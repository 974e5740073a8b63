namespace Lanesplitter.Scenes;

using Lanesplitter.Engine;

/// <summary>Every scene of the game by name; hosts register them all before the first load.</summary>
public static class GameScenes
{
    public static void Register(SceneRegistry registry)
    {
        registry.Register(EndlessGameplayScene.Name, EndlessGameplayScene.Build);
        registry.Register(LevelEndScene.Name, LevelEndScene.Build);
        registry.Register(GamePlayScene.Name, GamePlayScene.Build);
    }
}
