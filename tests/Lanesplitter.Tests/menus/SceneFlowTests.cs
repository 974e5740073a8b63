/*
 * Runs one theory over a hand-kept list of scene names, so a scene left off the list goes
 * unchecked here.
 */
using Lanesplitter.Engine;
using Lanesplitter.Scenes;
using Lanesplitter.Tests.Support;

namespace Lanesplitter.Tests.Menus;

/// <summary>Every scene of the catalogue loads under its own name and runs without an error.</summary>
public class SceneFlowTests : EngineTest
{
    public SceneFlowTests() : base(registerGameScenes: true) { }

    public static TheoryData<string> Names => new()
    {
        GameScenes.Boot, GameScenes.Splash, GameScenes.MainMenu, GameScenes.MAinMenu, GameScenes.mainMenu, GameScenes.Home,
        GameScenes.Garage, GameScenes.ModeSelection, GameScenes.Levels, GameScenes.EndlessGameplay, GameScenes.GamePlay,
        GameScenes.LevelEnd, GameScenes.highWayGameplay, GameScenes.cityGameplay, GameScenes.NightGameplay, GameScenes.UrbanGameplay,
    };

    [Theory, MemberData(nameof(Names))]
    public void EverySceneLoadsUnderItsNameAndRunsCleanly(string name)
    {
        Assert.True(Host.LoadScene(name));
        // Must stay below the timed hand-overs: the splash moves on after about 120 frames and the
        // boot scene after about 180, which would change the active name.
        Host.Frames(30);
        // The comparison is case-sensitive, so landing on a scene whose name differs just in
        // capitals fails.
        Assert.Equal(name, Rt.ActiveScene.name);
        Assert.Equal(0, Log.ErrorCount);
    }
}
