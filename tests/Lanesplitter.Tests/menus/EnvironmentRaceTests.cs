/*
 * Loads four race scenes over saved progress that asks for snow, lets the race run for three
 * seconds, then checks what stands in the world. The saved values go in before the load, so they
 * are already there when the scene starts. The road blocks are checked for street and landmark,
 * then come the sky, the bike, the spawners and the error log.
 */
using Lanesplitter.Engine;
using Lanesplitter.Progress;
using Lanesplitter.Ride;
using Lanesplitter.Scenes;

namespace Lanesplitter.Tests.Menus;

/// <summary>The four environment races: real races with a street of their own in place of the "Mode" sceneries.</summary>
public class EnvironmentRaceTests : MenuTest
{
    [Theory]
    [InlineData(GameScenes.highWayGameplay, "Gantry")]
    [InlineData(GameScenes.cityGameplay, "Tower")]
    [InlineData(GameScenes.NightGameplay, "Lamp")]
    [InlineData(GameScenes.UrbanGameplay, "House")]
    public void EachRaceShowsItsOwnStreetAndSkyWhateverTheModeSaid(string scene, string landmark)
    {
        // A scene that still obeyed the saved mode would show its snow group and fail in the loop
        // below.
        SavedProgress.WriteString(ProgressKeys.Mode, ProgressValues.Snow_mode);
        SavedProgress.WriteInt(ProgressKeys.counter_Traffic_pattern, 3);
        SavedProgress.WriteInt(ProgressKeys.tiltPlayTimes, 3);
        Load(scene);
        Host.Seconds(3);
        var blocks = Rt.FindObjectsOfType<RoadGenerator>();
        Assert.Equal(2, blocks.Count);
        foreach (var block in blocks)
        {
            var t = block.transform;
            Assert.True(t.Find("Street")!.gameObject.activeInHierarchy);
            Assert.False(t.Find(RoadBlocks.SnowGroup)!.gameObject.activeSelf);
            Assert.Contains(t.Find("Street")!.GetComponentsInChildren<Transform>(), c => c.gameObject.name == landmark);
        }
        // NightGameplay gives "sky_Night"; UrbanGameplay has no arm of its own and takes the
        // default, "sky_Urban".
        Assert.Equal("sky_" + scene switch
        {
            GameScenes.highWayGameplay => "Highway", GameScenes.cityGameplay => "City", GameScenes.NightGameplay => "Night", _ => "Urban",
        }, RenderSettings.skybox!.name);
        var race = Component.FindObjectOfType<GamePlayController>()!;
        Assert.NotNull(race.player_Bike_Obj);
        Assert.True(race.IsInvoking(), "the traffic and coin spawners run");
        Assert.Equal(0, Log.ErrorCount);
    }
}
