/*
 * Loads races and checks how they come up: which scene holds its start, which objects can be found
 * by name, where the traffic lanes lie and how each bike is fitted out. Each test loads a scene,
 * runs one frame so that the components have had a turn, and then only reads state. The loading
 * helpers and the accessors for race, bike and log are inherited from the base test class.
 */
using Lanesplitter.Engine;
using Lanesplitter.Progress;
using Lanesplitter.RaceAids;
using Lanesplitter.Ride;
using Lanesplitter.Rules;
using Lanesplitter.Scenes;
using Lanesplitter.Tests.Ride;

namespace Lanesplitter.Tests.Scenes;

public class EndlessGameplaySceneTests : RaceSceneTest
{
    /// <summary>
    /// The flag is the expected answer to the mission-only checks of the test below, which compares
    /// against it directly instead of branching per scene.
    /// </summary>
    public static TheoryData<string, bool> RacesFromTheOneBuilder => new()
    {
        // scene, built as the mission
        { EndlessGameplayScene.Name, false },
        { GameScenes.NightGameplay, false },
        { GamePlayScene.Name, true },
    };

    [Theory]
    [MemberData(nameof(RacesFromTheOneBuilder))]
    public void OnlyTheMissionHoldsItsStartShowsAMapAndLeavesTheSceneryToItsLevel(string scene, bool mission)
    {
        // The saved values go in before the load so that the scene comes up with them. Summer mode
        // matters for the last scenery check, which tells the endless race from the other two.
        SavedProgress.WriteInt(ProgressKeys.Level, 2);
        SavedProgress.WriteInt(ProgressKeys.tiltPlayTimes, 3);
        SavedProgress.WriteString(ProgressKeys.Mode, ProgressValues.Summer_mode);
        Assert.True(Host.LoadScene(scene));
        Host.Frames(1);
        // One comparison works both ways: the mission must have all six names, the other scenes
        // none. Objects already destroyed but still listed count as absent.
        foreach (var name in new[] { "MissionFlow", "MapButton", "mapCam1", "Env_Summer", "Env_Winter", "Env_Autumn" })
            Assert.Equal(mission, Rt.AllObjects.Any(o => o.name == name && !o.IsDestroyed));
        // A held race has no controller awake yet; the others ride from the first frame.
        var race = Component.FindObjectOfType<GamePlayController>();
        Assert.Equal(mission, race == null);
        if (race != null) Assert.NotNull(race.player_Bike_Obj);
        // "Mode" shows its scenery only in the endless race: a street or a level chooses its own.
        bool summerShown = Rt.FindObjectsOfType<RoadGenerator>().All(b => b.transform.Find(RoadBlocks.SummerGroup)!.gameObject.activeSelf);
        // Where false is expected, one road block with its summer group inactive is enough, since
        // All stops being true at the first such block.
        Assert.Equal(scene == EndlessGameplayScene.Name, summerShown);
        Assert.Equal(0, Log.ErrorCount);
    }

    [Fact]
    public void ObjectsThatComponentsFindAreThereByName()
    {
        LoadRace();
        Host.Frames(1);
        var cam = Obj("Main Camera");
        Assert.Equal("MainCamera", cam.tag);
        Assert.Same(cam.GetComponent<Camera>(), Race.bike_camera_render);
        // The follow runs after the chase rig, so it has the last word while both are on.
        var parts = cam.GetComponents<Behaviour>();
        Assert.True(parts.IndexOf(cam.GetComponent<BIKECamera>()!) < parts.IndexOf(cam.GetComponent<SmoothFollow>()!));
        Assert.NotNull(Obj("Directional Light").GetComponent<Light>());
        Assert.NotNull(Obj("SoundController").GetComponent<SoundController>());
        Assert.NotNull(Obj("UIControl").GetComponent<UIControl>());
        Assert.NotNull(Obj("NitrousIndicator").GetComponent<NitrousIndicator>());
        Assert.Same(Obj("GameController").GetComponent<GameController>(), Race.game_controller);
        // The broken screen is shown after a crash, so a fresh race must start with it hidden.
        Assert.False(Race.BrokenImage!.activeSelf);
        Assert.True(RenderSettings.fog);
        // The bike starts inside block A, so B, waiting behind it, has already moved ahead and been renamed.
        foreach (var block in new[] { "RoadBlockA", "road1" })
            foreach (var group in new[] { "Summer_Env", "Snow_Env", "Deset_Env" })
                Assert.Contains(Obj(block).transform.Find(group)!.gameObject, Race.Summer_Env.Concat(Race.Snow_Env).Concat(Race.Deset_Env));
        Assert.NotNull(Obj("TrafficDestroyer").GetComponent<TrafficDestroyewr>());
    }

    [Fact]
    public void LanesLieInsideTheSpawnRangeAndTheBikeLimits()
    {
        LoadRace();
        Host.Frames(1);
        var lanes = Race.trafficPositions;
        // Sorting both sides makes the order irrelevant but still counts duplicates: the full list
        // is exactly the left lanes plus the right lanes.
        Assert.Equal(Race.trafficPositions_LeftLane.Concat(Race.trafficPositions_RightLane).OrderBy(x => x), lanes.OrderBy(x => x));
        Assert.All(lanes, x => Assert.InRange(x, -8f, 5f));
        // The array is read unsorted, so this also demands ascending order: a lane out of place
        // gives a negative gap. With gaps of at least 3 in a range 13 wide, no more than five
        // lanes fit.
        for (int i = 1; i < lanes.Length; i++) Assert.InRange(lanes[i] - lanes[i - 1], 3f, 5f);
        // The two halves must not interleave, because two-way traffic gives each direction its own
        // half.
        Assert.All(Race.trafficPositions_LeftLane, l => Assert.All(Race.trafficPositions_RightLane, r => Assert.True(l < r)));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void EveryBikeOfTheCatalogueIsCompleteAndStartsAtTheLine(int index)
    {
        LoadRace(bike: index);
        Host.Frames(1);
        Assert.Equal(BikeTemplates.Count, Race.playerBIKEs.Length);
        var bike = Bike;
        var go = bike.gameObject;
        // An instance remembers the template it was made from, which proves that the chosen index
        // picked this bike.
        Assert.Same(Race.playerBIKEs[index], go.template);
        Assert.Equal("Player", go.tag);
        Assert.NotNull(go.GetComponent<Rigidbody>());
        Assert.NotNull(go.GetComponent<BoxCollider>());
        Assert.Equal(RaceLayout.BikeStartZ, go.transform.position.Z);
        Assert.Equal(0f, go.transform.position.Y);
        Assert.Equal(3, bike.views.Length);
        Assert.NotNull(bike.Cockpit_Cam!.GetComponent<Camera>());
        // The chase camera holds this tag, and a second holder would make a lookup by tag
        // ambiguous.
        Assert.NotEqual("MainCamera", bike.Cockpit_Cam.tag);
        Assert.NotEmpty(bike.hands);
        Assert.NotNull(bike.CokPit_Objects);
        Assert.NotNull(bike.externalBody);
        Assert.NotNull(bike.Handle_);
        Assert.NotNull(bike.carBody);
        Assert.NotNull(bike.backAnchor);
        Assert.Equal(2, bike.wheelObjs.Length);
        // The length is tested first, so a short array fails the assertion instead of throwing on
        // the index.
        Assert.True(bike.limits.Length >= 2 && bike.limits[0] < bike.limits[1]);
        Assert.True(bike.carBoosterSpeed > bike.carSpeed);
        Assert.Same(Race.BIKECamera_, bike.bikeScript);
        Assert.Same(Race, bike.gamePlayController);
    }

    [Fact]
    public void TheBikesDifferInLookAndTuning()
    {
        LoadRace();
        Host.Frames(1);
        var speeds = new HashSet<float>();
        var paints = new HashSet<Color>();
        foreach (var t in Race.playerBIKEs)
        {
            // The values are read from a live copy, which is destroyed again before the next
            // template is taken.
            var copy = Component.Instantiate(t);
            var b = copy.GetComponent<playerBIKEControl>()!;
            speeds.Add(b.carSpeed);
            paints.Add(copy.transform.Find("CarBody/BackAnchor/ExternalBody/Tank")!.gameObject.GetComponent<MeshRenderer>()!.material!.color);
            Component.Destroy(copy);
        }
        // A set drops duplicates, so two bikes sharing a speed would leave the count one short of
        // the catalogue; the paints work the same way.
        Assert.Equal(BikeTemplates.Count, speeds.Count);
        Assert.Equal(BikeTemplates.Count, paints.Count);
    }
}
