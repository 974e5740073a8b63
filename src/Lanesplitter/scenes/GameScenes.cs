using Lanesplitter.Engine;

namespace Lanesplitter.Scenes;

/// <summary>Every scene of the game by name; hosts register them all before the first load.</summary>
public static class GameScenes
{
    public static void Register(SceneRegistry registry)
    {
    }
}
