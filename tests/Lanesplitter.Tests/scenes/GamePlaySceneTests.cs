/*
 * Plays the mission race headless and checks what each level shows, how the ride starts and
 * whether the goals are fair. Most tests call LoadMission, which saves the progress values, loads
 * the scene and runs one frame; then Press or StartRide takes them through the opening panels, and
 * Host.Frames or Host.Seconds moves the clock before the asserts. Manager and Rules look their
 * objects up in the loaded scene on each use, so LoadMission has to come first. The goals test
 * loads no scene: it compares the goal table with speeds read from the bike templates.
 */
using Lanesplitter.Engine;
using Lanesplitter.Progress;
using Lanesplitter.Ride;
using Lanesplitter.Rules;
using Lanesplitter.Scenes;
using Lanesplitter.Settings;

namespace Lanesplitter.Tests.Scenes;

public class GamePlaySceneTests : MissionSceneTest
{
    /// <summary>
    /// The roadside objects tied to an environment switch, read from the targets of its
    /// MirrorActive. The tests expect each target's active flag to equal the switch's own, and a
    /// switch without that component fails here.
    /// </summary>
    static GameObject?[] Roadside(GameObject? environment) => environment!.GetComponent<MirrorActive>()!.targets;

    /// <summary>
    /// The names are compared exactly with those of the scene's objects, odd spellings included, so
    /// renaming an object means changing its rows too. The objective line must also match to the
    /// character: a time limit stands after a line break as minutes and seconds.
    /// </summary>
    public static TheoryData<int, string, string, string, string> Levels => new()
    {
        // level, environment switch shown, roadside group on the road, sky, objective line
        { 1, "Env_Autumn", "Deset_Env", "sky_autumn", "Ride 200 m" },
        { 2, "Env_Winter", "Snow_Env", "sky_winter", "Collect 30 coins" },
        { 3, "Env_Summer", "Summer_Env", "sky_summer", "Ride 400 m" },
        { 4, "Env_Autumn", "Deset_Env", "sky_autumn", "Ride 300 m\nwithin 1:00" },
        { 5, "Env_Autumn", "Deset_Env", "sky_autumn", "Collect 60 coins" },
        { 6, "Env_Summer", "Summer_Env", "sky_evening", "Ride 600 m" },
        { 7, "Env_Winter", "Snow_Env", "sky_winter", "Ride 500 m and collect 40 coins" },
        { 8, "Env_Autumn", "Deset_Env", "sky_autumn", "Ride 600 m\nwithin 1:50" },
        { 9, "Env_Summer", "Summer_Env", "sky_summer", "Ride 800 m and collect 80 coins" },
        { 10, "Env_Winter", "Snow_Env", "sky_winter", "Ride 1000 m\nwithin 3:00" },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void EachLevelOpensWithItsEnvironmentSkyAndObjective(int level, string environment, string roadside, string sky, string line)
    {
        LoadMission(level);
        var m = Manager;
        Assert.Equal(level, m.level);
        Assert.True(Log.Contains(level.ToString()));

        foreach (var env in new[] { m.Summer_Env, m.Winter_Env, m.Autm_Env })
        {
            // Comparing each flag with this one checks both directions at once: the level's own
            // environment is on and the other two are off, along with their roadside objects.
            bool mine = env!.name == environment;
            Assert.Equal(mine, env.activeSelf);
            Assert.All(Roadside(env), g => Assert.Equal(mine, g!.activeSelf));
            if (mine) Assert.All(Roadside(env), g => Assert.Equal(roadside, g!.name));
        }
        Assert.Equal(sky, RenderSettings.skybox!.name);
        // The air follows the level's sky.
        Assert.Equal(((SkyMaterial)RenderSettings.skybox).horizon, RenderSettings.fogColor);

        // Levels count from 1 and the list from 0, so level 1 owns entry 0 and level 10 entry 9;
        // every other entry must be off.
        for (int i = 0; i < m.Level_Objectives.Count; i++) Assert.Equal(i == level - 1, m.Level_Objectives[i].activeSelf);
        Assert.True(Rules.Toturial!.activeSelf);
        Assert.False(Rules.ObjectiveDialouge!.activeSelf);

        Press("GotIt");
        Assert.False(Rules.Toturial.activeSelf);
        Assert.True(Rules.ObjectiveDialouge.activeSelf);
        // The title is reached by position, first child of the first child, so putting another
        // object ahead of it in the dialogue breaks this line.
        Assert.Equal("LEVEL " + level, Rules.ObjectiveDialouge.transform.GetChild(0).GetChild(0).gameObject.GetComponent<Text>()!.text);
        Assert.Equal(line, ObjectiveLine);
    }

    [Fact]
    public void LevelSixKeepsItsEveningSkyWhateverModeWasChosenForTheEndlessRace()
    {
        // Level 6 shares Summer_Env with levels 3 and 9, and only the sky tells it apart from
        // them. The saved mode would suggest a summer sky, and the two frames after StartRide give
        // the running race a chance to put that sky in place.
        LoadMission(6, mode: ProgressValues.Summer_mode);
        StartRide();
        Host.Frames(2);
        Assert.Equal("sky_evening", RenderSettings.skybox!.name);
        Assert.True(Manager.Summer_Env!.activeSelf);
        Assert.False(Manager.Winter_Env!.activeSelf || Manager.Autm_Env!.activeSelf);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(11)]
    [InlineData(-3)]
    public void ALevelOutsideTheTableSetsUpNothing(int level)
    {
        // The table runs from 1 to 10, so 0 and 11 are its nearest neighbours on either side and
        // -3 lies well below it.
        LoadMission(level);
        var m = Manager;
        Assert.All(m.Level_Objectives, o => Assert.False(o.activeSelf));
        Assert.False(m.Summer_Env!.activeSelf || m.Winter_Env!.activeSelf || m.Autm_Env!.activeSelf);
        Assert.Equal("sky_default", RenderSettings.skybox!.name);
        // Called directly rather than through the map button: with no level set up there is no
        // camera to choose, and both must stay off.
        m.mapEnable();
        Assert.False(m.mapCam1!.activeSelf || m.mapCam2!.activeSelf);
        // The ride still runs; it just has no goal.
        StartRide();
        Host.Seconds(1f);
        Assert.DoesNotContain(Log.Lines, l => l.type == LogType.Error || l.type == LogType.Exception);
    }

    [Fact]
    public void TheRideWaitsForTheObjectiveThenStartsWithThePanelAndTheFade()
    {
        // The pattern goes into the saved traffic counter. With 1 there, the log must hold
        // "preff1" once the ride runs and must lack it before, which is how the test tells when
        // spawning begins.
        LoadMission(3, pattern: 1);
        Host.Seconds(2f);
        // Behind the opening panels nothing rides and nothing is spawned.
        Assert.Null(Component.FindObjectOfType<GamePlayController>());
        Assert.False(Rules.MainCanves!.activeSelf);
        Assert.False(Log.Contains("preff1"));
        // The distance is read through the type, not an instance, so it can be checked while no
        // controller exists yet.
        Assert.Equal(0, GamePlayController.distanceTravelled);

        Press("GotIt");
        Press("OK");
        Assert.True(Rules.MainCanves.activeSelf);
        Assert.False(Rules.ObjectiveDialouge!.activeSelf);
        Assert.True(Rules.Fade_Obj!.activeSelf);
        Host.Frames(1);
        Assert.True(Log.Contains("preff1"));
        Assert.Equal(RaceLayout.BikeStartZ, Bike.transform.position.Z);
        Assert.True(Obj("GoalText").activeSelf);
        // One click for each panel button pressed, GotIt and then OK.
        Assert.Equal(2, Rt.Audio.History.Count(p => p.clip == SoundClips.Click.name && p.source == "GameController"));

        Host.Seconds(1f);
        Assert.False(Rules.Fade_Obj.activeSelf);
        Assert.True(GamePlayController.distanceTravelled > 0);
        Assert.Equal(GamePlayController.distanceTravelled + " / 400 m", Obj("Progress").GetComponent<Text>()!.text);
        // Levels without a time limit show no timer.
        Assert.False(Rules.Timeee!.activeSelf);
    }

    [Theory]
    [InlineData(1, false, true)]   // autumn levels show the second map camera
    [InlineData(2, true, false)]
    [InlineData(6, true, false)]
    [InlineData(8, false, true)]
    public void TheMapButtonShowsTheLevelsMapCameraAndItsCloseButtonHidesIt(int level, bool first, bool second)
    {
        LoadMission(level);
        StartRide();
        var m = Manager;
        Press("MapButton");
        Assert.Equal(first, m.mapCam1!.activeSelf);
        Assert.Equal(second, m.mapCam2!.activeSelf);
        Assert.True(Obj("MapClose").activeSelf);
        var cam = (first ? m.mapCam1 : m.mapCam2).GetComponent<Camera>()!;
        // A zero here means that the map camera leaves out the head-up layer, so the race's 3-D
        // buttons are not drawn into the map.
        Assert.Equal(0, cam.cullingMask & (1 << RaceHud.UiLayer));

        // The map rides along with the bike.
        float z = cam.transform.position.Z;
        Host.Seconds(1f);
        Assert.True(cam.transform.position.Z > z + 30);

        Press("MapClose");
        Assert.False(m.mapCam1.activeSelf || m.mapCam2.activeSelf);
        Assert.Null(GameObject.Find("MapClose"));
    }

    [Fact]
    public void TheMapKeyOpensTheMapAndClosesItAgainButNotWhilePaused()
    {
        LoadMission(2);
        StartRide();
        var m = Manager;
        // One whole tap: press and release are queued together and two frames let them be handled.
        // Because the key is up again afterwards, the next call counts as a new press.
        void TapM()
        {
            Rt.Input.QueueKey(KeyCode.M, true);
            Rt.Input.QueueKey(KeyCode.M, false);
            Host.Frames(2);
        }
        TapM();
        Assert.True(m.mapCam1!.activeSelf);
        TapM();
        Assert.False(m.mapCam1.activeSelf);

        Rt.Input.QueueKey(KeyCode.Escape, true);
        Rt.Input.QueueKey(KeyCode.Escape, false);
        Host.Frames(1);
        // Escape has paused the race. Frames still run at time scale 0, so the tap that follows
        // does reach the game and has to be turned down there.
        Assert.Equal(0f, Time.timeScale);
        TapM();
        Assert.False(m.mapCam1.activeSelf || m.mapCam2!.activeSelf);
    }

    /// <summary>Metres per second of the garage's slowest bike at its plain cruising speed.</summary>
    float SlowestCruise()
    {
        float slowest = float.MaxValue;
        Build(() =>
        {
            foreach (var t in BikeTemplates.Create(new Palette()))
            {
                var bike = Component.Instantiate(t).GetComponent<playerBIKEControl>()!;
                // The lowest product wins, not the lowest carSpeed: a bike with a small carSpeed
                // and a large turnSpeed may still cruise faster than another.
                slowest = MathF.Min(slowest, bike.carSpeed * bike.turnSpeed / 10f);
            }
        });
        return slowest;
    }

    [Fact]
    public void TheGoalsGrowHarderAndEveryTimeLimitLeavesRoomOnTheSlowestBike()
    {
        var goals = GamePlayScene.Goals;
        Assert.Equal(LevelObjectivesManager.LastLevel, goals.Length);
        // By the objective lines, level 4 gives 60 s for 300 m, so the ride may take 54 s and the
        // cruise must reach about 5.6 m/s. Level 10 is the tightest: 1000 m in 162 of its 180 s
        // needs about 6.2 m/s. Slowing a bike below that fails the test.
        float cruise = SlowestCruise();
        // How long a level asks the player to survive on the road, at the slowest cruise.
        float Ride(GamePlayScene.Goal g) => g.distance / cruise;
        for (int i = 0; i < goals.Length; i++)
        {
            var g = goals[i];
            Assert.True(g.distance > 0 || g.coins > 0, $"level {i + 1} has no goal");
            // At least a tenth of the time to spare with no boost and no nitro, for braking round traffic.
            if (g.seconds > 0) Assert.True(Ride(g) <= 0.9f * g.seconds, $"level {i + 1}: {Ride(g):0} s of riding in {g.seconds} s");
            if (i == 0) continue;
            // Each level asks for more than the last of the same kind.
            var prev = Array.FindLast(goals[..i], p => (p.distance > 0) == (g.distance > 0) && (p.coins > 0) == (g.coins > 0) && (p.seconds > 0) == (g.seconds > 0));
            // Two levels are of one kind when the same parts of the goal are set. Level 8, a timed
            // ride of 600 m, is therefore measured against level 4 with 300 m and not against
            // level 7. Neither distance nor coins may fall and at least one must rise. The first
            // level of a kind, such as level 4, finds the default value and is not compared.
            if (prev != default) Assert.True(g.distance >= prev.distance && g.coins >= prev.coins && (g.distance > prev.distance || g.coins > prev.coins), $"level {i + 1}");
        }
        // The longest ride of all is the last one.
        Assert.Equal(goals.Max(g => g.distance), goals[^1].distance);
    }

    public static TheoryData<string, string, string> HowToRideLines => new()
    {
        // rebinding, line, what it says
        { "", "Line1", "Steer: tilt, LEFT / RIGHT or A / D" },
        { "", "Line2", "Brake: hold DOWN or SPACE" },
        { "", "Line3", "Nitro: UP or R CTRL or the blue button" },
        { "brake on J", "Line2", "Brake: hold J" },
        { "no brake key", "Line2", "Brake: hold the BRAKE button" },
        { "no second lean key", "Line1", "Steer: tilt, LEFT / RIGHT" },
        { "no lean key", "Line1", "Steer: tilt" },
    };

    [Theory]
    [MemberData(nameof(HowToRideLines))]
    public void TheHowToRideCardNamesTheKeysAsBound(string rebinding, string line, string text)
    {
        var s = Rt.Settings;
        // A refused binding fails the test at once with the reason given by the settings, instead
        // of showing up later as a wrong line on the card.
        void Bind(GameAction a, int slot, KeyCode k) => Assert.True(s.Bind(a, slot, k, out _, out var why), why);
        // The empty string matches no case and leaves the bindings as they were. The changes are
        // made before the scene loads, so the card is built from them.
        switch (rebinding)
        {
            // The second slot is emptied as well, since the card joins both slots with "or" and
            // would go on naming the other brake key.
            case "brake on J": Bind(GameAction.Brake, 0, KeyCode.J); Bind(GameAction.Brake, 1, KeyCode.None); break;
            case "no brake key": Bind(GameAction.Brake, 0, KeyCode.None); Bind(GameAction.Brake, 1, KeyCode.None); break;
            // Only the left half of the pair is unbound, yet the expected line loses "A / D"
            // altogether: a pair is named only when both of its keys are bound.
            case "no second lean key": Bind(GameAction.LeanLeft, 1, KeyCode.None); break;
            case "no lean key": Bind(GameAction.LeanLeft, 0, KeyCode.None); Bind(GameAction.LeanLeft, 1, KeyCode.None); break;
        }
        LoadMission(1);
        var card = Rules.Toturial!.transform.Find("Card")!;
        Assert.Equal(text, card.Find(line)!.gameObject.GetComponent<Text>()!.text);
    }
}
