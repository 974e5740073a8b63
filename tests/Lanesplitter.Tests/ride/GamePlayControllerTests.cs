/*
 * Tests the race controller in a loaded race, from setting up the bike and roadside to handing a
 * crash over to the rules. A test normally passes saved values to LoadRace, runs frames, then
 * reads Race, Bike, the controller's static fields or the saved progress. Setup and label updates
 * happen inside frames, so a check made too early would see the scene as it was built. Delays are
 * counted at 60 frames a second, often as one frame short and then one more, which pins them to
 * the exact frame. RecordingController stands in for the real controller where the spawn timetable
 * is checked.
 */
using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.Progress;
using Lanesplitter.RaceAids;
using Lanesplitter.Ride;
using Lanesplitter.Rules;
using Lanesplitter.Scenes;

namespace Lanesplitter.Tests.Ride;

public class GamePlayControllerTests : RaceSceneTest
{
    /// <summary>
    /// Shown and Hidden are not opposites: a group with some objects on is neither, and an empty
    /// group is both. Shown also needs the parents to be active, while Hidden looks only at each
    /// object's own switch.
    /// </summary>
    static bool Shown(GameObject[] group) => Array.TrueForAll(group, g => g.activeInHierarchy);
    static bool Hidden(GameObject[] group) => Array.TrueForAll(group, g => !g.activeSelf);

    [Fact]
    public void FreshStoreShowsNoRoadsideAndSpawnsTheFirstBikeAtTheStartLine()
    {
        LoadRace(tiltPlayTimes: 0);
        // Read before the first frame, while the sky is still the one the scene was built with;
        // the later comparison shows that the controller left it alone.
        var defaultSky = RenderSettings.skybox;
        Host.Frames(3);

        Assert.True(Hidden(Race.Summer_Env) && Hidden(Race.Snow_Env) && Hidden(Race.Deset_Env));
        Assert.Same(defaultSky, RenderSettings.skybox);
        // The bike ridden is a copy that remembers its template, so the template's position still
        // gives the start line after the copy has moved off.
        Assert.Same(Race.playerBIKEs[0], Race.playerObj!.template);
        // Spawned at the line, and riding off it from its second frame.
        Assert.Equal(RaceLayout.BikeStartZ, Race.playerBIKEs[0].position.Z);
        Assert.InRange(Race.playerObj.transform.position.Z, RaceLayout.BikeStartZ, RaceLayout.BikeStartZ + 5);
        Assert.Equal(0, GamePlayController.distanceTravelled);
        Assert.Equal("0 m", Race.distanceText!.text);
        Assert.Equal("0", Race.coinsText!.text);

        // Handed to the cameras and controls; the race opens in the cockpit view with the chase camera off.
        Assert.Same(Race.playerObj.GetComponent<Rigidbody>(), UIControl.Static!.playerRigidBody);
        Assert.Same(Race.playerObj.transform, Race.BIKECamera_!.targetTrans);
        Assert.Same(Bike.views[0].transform, Race.smooth_follow!.target);
        Assert.False(Race.BIKECamera_.enabled);
        Assert.False(Race.bike_camera_render!.enabled);
        Assert.True(Bike.Cockpit_Cam!.activeSelf);
        Assert.Equal(0, SavedProgress.ReadInt(ProgressKeys.timeUp));
    }

    [Theory]
    [InlineData(4, 4)]
    [InlineData(5, 0)]
    [InlineData(-1, 0)]
    public void ABikeIndexTheRaceLacksFallsBackToTheFirstBike(int saved, int ridden)
    {
        LoadRace(bike: saved);
        Host.Frames(1);
        Assert.Same(Race.playerBIKEs[ridden], Race.playerObj!.template);
        // A saved index that had to be replaced costs exactly one warning and a valid one costs
        // none. Index 4 is accepted, while 5 and -1 both lead to bike 0.
        Assert.Equal(saved == ridden ? 0 : 1, Log.WarningCount);
    }

    /// <summary>
    /// Mode names are matched by exact case, so "snow_mode" does no more than an unknown name or
    /// none at all. The desert shows its roadside but keeps the sky of the scene.
    /// </summary>
    public static TheoryData<string?, string?, string?> Modes => new()
    {
        // mode, roadside group shown, sky put up (null: the scene's own)
        { "Summer_mode", "Summer_Env", "sky_Plain" },
        { "Snow_mode", "Snow_Env", "sky_blue" },
        { "Desert_mode", "Deset_Env", null },
        { "snow_mode", null, null },
        { "Winter", null, null },
        { null, null, null },
    };

    [Theory, MemberData(nameof(Modes))]
    public void ModeChoosesTheRoadsideAndTheSky(string? mode, string? group, string? sky)
    {
        LoadRace(mode);
        // Has to be taken before the first frame runs, because choosing a mode may replace the sky
        // in that frame.
        var sceneSky = RenderSettings.skybox;
        Host.Frames(1);

        Assert.Equal(group == "Summer_Env", Shown(Race.Summer_Env));
        Assert.Equal(group == "Snow_Env", Shown(Race.Snow_Env));
        Assert.Equal(group == "Deset_Env", Shown(Race.Deset_Env));
        if (group == null) Assert.True(Hidden(Race.Summer_Env) && Hidden(Race.Snow_Env) && Hidden(Race.Deset_Env));
        if (sky == null) Assert.Same(sceneSky, RenderSettings.skybox);
        else Assert.Equal(sky, RenderSettings.skybox!.name);
    }

    /// <summary>
    /// Ten units along the road make one metre, counted from z = -2800: at -1550 the bike is 1250
    /// units on, which gives 125. Halves go to the even neighbour, so 1.5 and 2.5 both show as 2.
    /// </summary>
    [Theory]
    [InlineData(-2800f, 0)]
    [InlineData(-2795f, 0)] // 0.5 rounds to the even neighbour
    [InlineData(-2785f, 2)] // 1.5
    [InlineData(-2775f, 2)] // 2.5
    [InlineData(-1550f, 125)]
    public void DistanceCountsMetresFromTheStartLine(float z, int metres)
    {
        LoadRace();
        Host.Frames(2);
        PlaceBike(z);
        Host.Frames(2); // the bike publishes, then the controller counts
        Assert.Equal(metres, GamePlayController.distanceTravelled);
        Host.Frames(1); // the label shows last frame's count
        Assert.Equal(metres + " m", Race.distanceText!.text);
    }

    /// <summary>The race controller with its spawners replaced by a log of the frames they are called in.</summary>
    public sealed class RecordingController : GamePlayController
    {
        public readonly List<(string name, int frame)> calls = new();
        void Note(string n) => calls.Add((n, Time.frameCount));
        /// <summary>
        /// These methods hide the base ones and do not override them, so a call compiled against
        /// GamePlayController would still run the real spawner. The recording works because the
        /// schedule finds its methods by name on the object's actual type; the names here must
        /// therefore stay equal to the base names.
        /// </summary>
        public new void generateTrafficBIKEs() => Note(nameof(generateTrafficBIKEs));
        public new void generateTrafficBIKEs_Two_Way_LeftLane() => Note(nameof(generateTrafficBIKEs_Two_Way_LeftLane));
        public new void generatePowerups() => Note(nameof(generatePowerups));
        public new void generateCoins() => Note(nameof(generateCoins));
    }

    /// <summary>
    /// Each entry is a spawner, the second of its first call and the seconds between calls. In the
    /// one-way patterns one spawner is scheduled twice, so from second 2 on it runs twice in each
    /// second. In pattern 3 both lanes have calls from second 1 and again from second 3, every two
    /// seconds, so from second 3 each lane's calls fall in pairs. Patterns 0 and 4 bring no
    /// traffic, but power-ups and coins still run.
    /// </summary>
    public static TheoryData<int, string?, (string name, float first, float period)[]> Patterns => new()
    {
        { 1, "IS_All_Forward_Traffic", new[] { ("generateTrafficBIKEs", 1f, 1f), ("generateTrafficBIKEs", 2f, 1f) } },
        { 2, "Is_All_Opposite_Traffic", new[] { ("generateTrafficBIKEs", 1f, 1f), ("generateTrafficBIKEs", 2f, 1f) } },
        { 3, "Is_Two_Way_Traffic", new[]
            {
                ("generateTrafficBIKEs", 1f, 2f), ("generateTrafficBIKEs", 3f, 2f),
                ("generateTrafficBIKEs_Two_Way_LeftLane", 1f, 2f), ("generateTrafficBIKEs_Two_Way_LeftLane", 3f, 2f),
            } },
        { 0, null, Array.Empty<(string, float, float)>() },
        { 4, null, Array.Empty<(string, float, float)>() },
    };

    [Theory, MemberData(nameof(Patterns))]
    public void RaceProperSchedulesTheSpawnersOfThePattern(int pattern, string? flag, (string name, float first, float period)[] traffic)
    {
        // Registered before LoadRace, so that the scene is built with the recording controller;
        // the cast below depends on it.
        Rt.Scenes.Register(EndlessGameplayScene.Name, EndlessGameplayScene.Build<RecordingController>);
        LoadRace(pattern: pattern);
        Host.Frames(1); // a player past the tutorial: the race proper starts at the end of the first frame
        var race = (RecordingController)Race;
        Assert.Equal(flag != null ? 1 : 0, Log.Lines.Count(l => l.text is "IS_All_Forward_Traffic" or "Is_All_Opposite_Traffic" or "Is_Two_Way_Traffic"));
        if (flag != null) Assert.True(Log.Contains(flag));
        Assert.True(Log.Contains("preff" + pattern));
        Assert.Equal(flag == "IS_All_Forward_Traffic", race.IS_All_Forward_Traffic);
        Assert.Equal(flag == "Is_All_Opposite_Traffic", race.Is_All_Opposite_Traffic);
        Assert.Equal(flag == "Is_Two_Way_Traffic", race.Is_Two_Way_Traffic);

        // Sixteen seconds is just long enough to include the first power-up call, due at 15
        // seconds.
        const int window = 16 * 60;
        Host.Frames(window);

        // The schedule starts at the end of frame 1, so a call due f frames later lands in frame 1
        // + f: a first traffic call at one second is f = 60, frame 61. Coins are due at once, f =
        // 0, which is raised to 1 and gives frame 2, but their next call keeps to the original
        // rhythm at f = 120, frame 121. The last frame counted is 961, which is also the last one
        // run.
        var expected = new List<(string, int)>();
        var schedules = traffic.Concat(new[] { ("generatePowerups", 15f, 15f), ("generateCoins", 0f, 2f) });
        foreach (var (name, first, period) in schedules)
        {
            // Calls keep the rhythm of their first due time; one due at once runs with the next frame's calls.
            for (int f = (int)(first * 60); f <= window; f += (int)(period * 60)) expected.Add((name, 1 + Math.Max(1, f)));
        }
        // Calls in the same frame may come in any order, so both lists are sorted by frame and
        // name. Doubled calls stay as separate entries, so a missing one of a pair is noticed.
        var actual = race.calls.OrderBy(c => c.frame).ThenBy(c => c.name).ToList();
        Assert.Equal(expected.OrderBy(c => c.Item2).ThenBy(c => c.Item1).ToList(), actual);
    }

    [Fact]
    public void CrashSettlesTheRunAndHandsOverToTheRulesAfterFixedDelays()
    {
        LoadRace(totalCoins: 100);
        Host.Frames(5);
        GamePlayController.collectedCoinsCounts = 7;
        Host.Frames(1);
        // Shows that repeating calls were pending, which gives meaning to the check after the
        // crash that none are left.
        Assert.True(Race.IsInvoking());

        Crash();

        // The run's 7 coins are stored by themselves and also added to the 100 already owned,
        // giving 107.
        Assert.Equal(7, SavedProgress.ReadInt(ProgressKeys.collectedcoins));
        Assert.Equal(107f, SavedProgress.ReadFloat(ProgressKeys.TotalCoins));
        Assert.Equal(0f, SavedProgress.ReadFloat(ProgressKeys.distancetravelled));
        Assert.False(Race.IsInvoking());
        Assert.False(Race.enabled);
        // The chase camera shows the crash; the cockpit is gone.
        Assert.True(Race.BIKECamera_!.enabled && Race.bike_camera_render!.enabled);
        Assert.False(Race.smooth_follow!.enabled);
        Assert.False(Bike.Cockpit_Cam!.activeSelf);
        Assert.True(Bike.externalBody!.activeSelf);
        Assert.All(Bike.hands, h => Assert.False(h.activeSelf));

        // The labels keep their last text.
        GamePlayController.collectedCoinsCounts = 9;
        // Coins and position both change after the crash; since the controller is disabled,
        // neither may reach the labels.
        PlaceBike(-2000);
        // The broken screen comes 60 frames after the crash, the fail dialogue 120 frames after
        // that and the saved game-over value another 120 later, so at one, three and five seconds.
        // These steps run although the controller is disabled. Each one is checked a frame early
        // and then on time.
        Host.Frames(59);
        Assert.Equal("7", Race.coinsText!.text);
        Assert.Equal("0 m", Race.distanceText!.text);
        Assert.False(Race.BrokenImage!.activeSelf);
        Host.Frames(1);
        Assert.True(Race.BrokenImage.activeSelf);

        var rules = Race.game_controller!;
        Host.Frames(119);
        Assert.False(rules.FailDialouge!.activeSelf);
        Assert.True(rules.MainCanves!.activeSelf);
        Host.Frames(1);
        Assert.True(rules.FailDialouge.activeSelf);
        Assert.False(rules.MainCanves.activeSelf);

        Host.Frames(119);
        Assert.Equal("", SavedProgress.ReadString(ProgressKeys.LevelEnd));
        Host.Frames(1);
        Assert.Equal(ProgressValues.GameOver, SavedProgress.ReadString(ProgressKeys.LevelEnd));
    }

    [Fact]
    public void ASecondGameEndedSettlesNothingMore()
    {
        LoadRace(totalCoins: 100);
        Host.Frames(2);
        GamePlayController.collectedCoinsCounts = 7;
        // The first crash starts two routines. A second one that was not ignored would start more
        // and pay the 7 coins again, making 114.
        int routinesBefore = Rt.Routines.Count;

        Crash();
        Crash();

        Assert.Equal(107f, SavedProgress.ReadFloat(ProgressKeys.TotalCoins));
        Assert.Equal(routinesBefore + 2, Rt.Routines.Count);
    }

    [Fact]
    public void ViewButtonCyclesCockpitChaseFarAndBack()
    {
        LoadRace();
        Host.Frames(1);
        var bike = Bike;
        string[] anchors = { "View_Cockpit", "View_Chase", "View_Far" };

        // Checks everything that has to change together with the view. In the cockpit the hands,
        // cockpit camera and cockpit objects are on, while the outer body and the chase camera are
        // off; outside it is the reverse. Only the anchor in use is active, and the smooth follow
        // points at it.
        void Expect(int index, bool cockpit, int anchor)
        {
            Assert.Equal(index, Race.currentindexcamra);
            Assert.Equal(cockpit, bike.Cockpit_Cam!.activeSelf);
            Assert.Equal(cockpit, bike.CokPit_Objects!.activeSelf);
            Assert.All(bike.hands, h => Assert.Equal(cockpit, h.activeSelf));
            Assert.Equal(!cockpit, bike.externalBody!.activeSelf);
            Assert.Equal(!cockpit, Race.BIKECamera_!.enabled);
            Assert.Equal(!cockpit, Race.bike_camera_render!.enabled);
            Assert.Equal(anchors[anchor], Race.smooth_follow!.target!.name);
            for (int i = 0; i < 3; i++) Assert.Equal(i == anchor, Race.camera_views[i]!.activeSelf);
        }

        Expect(0, cockpit: true, anchor: 0);
        Race.ChangeCamview();
        Expect(1, cockpit: false, anchor: 1);
        Race.ChangeCamview();
        Expect(2, cockpit: false, anchor: 2);
        Race.ChangeCamview();
        Expect(0, cockpit: true, anchor: 0);
        Assert.Equal(3, Log.Count("camrain"));
    }

    [Fact]
    public void LeavingTheCockpitAtContactKeepsTheViewIndexAndTarget()
    {
        LoadRace();
        Host.Frames(1);
        // Only what is visible changes here. Unlike ChangeCamview, this call neither moves the
        // view index on nor gives the smooth follow a new target.
        Race.Hide_CokpitView();
        Assert.Equal(0, Race.currentindexcamra);
        Assert.Same(Bike.views[0].transform, Race.smooth_follow!.target);
        Assert.False(Bike.Cockpit_Cam!.activeSelf);
        Assert.False(Bike.CokPit_Objects!.activeSelf);
        Assert.True(Bike.externalBody!.activeSelf);
        Assert.True(Race.BIKECamera_!.enabled);
    }

    [Fact]
    public void EachCloseCallShowsTheBannerAndPaysTen()
    {
        LoadRace();
        Host.Frames(1);
        Race.Close_Call_Animation();
        Race.Close_Call_Animation();
        Assert.Equal(20, GamePlayController.collectedCoinsCounts);
        Assert.True(Race.Close_call!.activeSelf);
        Assert.True(Race.Close_call.GetComponent<Animation>()!.IsPlaying(RaceHud.CloseCallClip));
        Host.Frames(2);
        Assert.Equal("20", Race.coinsText!.text);
        Assert.True(Race.Close_call.transform.Find("Banner")!.gameObject.activeSelf);
        // By now the clip has run its course. It hides the Banner child, which is why the child is
        // checked here and not Close_call itself.
        Host.Seconds(2f);
        Assert.False(Race.Close_call.transform.Find("Banner")!.gameObject.activeSelf); // the clip hides it
    }

    /// <summary>
    /// The columns are the brake flag before and after, the speed status and the clip speed. The
    /// brake rows start from the opposite flag, so that the change shows; the boost rows start from
    /// the value they expect, so that a boost button touching the brakes would fail. Pressing plays
    /// the clip forwards at 1 and releasing plays it backwards at -1.
    /// </summary>
    [Theory]
    [InlineData(nameof(GamePlayController.Bike_Brake_Down), false, true, 0, 1f)]
    [InlineData(nameof(GamePlayController.Bike_Brake_Up), true, false, 0, -1f)]
    [InlineData(nameof(GamePlayController.Speed_Boost_Down), true, true, 1, 1f)]
    [InlineData(nameof(GamePlayController.Speed_Boost_Up), false, false, 2, -1f)]
    public void BrakeAndBoostButtonsSetTheirFlagAndPlayTheButtonClip(string operation, bool brakesBefore, bool brakes, int status, float speed)
    {
        LoadRace();
        Host.Frames(1);
        GamePlayController.isBrakesOn = brakesBefore;
        var anim = new GameObject("button").AddComponent<Animation>();
        // The clip must carry this exact name, since the button methods look it up by name on the
        // Animation they are given.
        anim.AddClip(new AnimationClip("popUpAnimation 2", 0.3f).Scale("", (0f, Vector3.One), (0.3f, Vector3.One * 1.2f)));

        var call = CallByName.Find(Race, operation, anim)!;
        call();

        Assert.Equal(brakes, GamePlayController.isBrakesOn);
        Assert.Equal(status, Bike.Vehicle_Speed_Status);
        Assert.Equal(speed, anim["popUpAnimation 2"]!.speed);
        Assert.True(anim.IsPlaying("popUpAnimation 2"));
    }

    [Fact]
    public void ApplyNitroEndsTheBurn()
    {
        LoadRace();
        Host.Frames(1);
        NitrousIndicator.NitrousCount = 50;
        NitrousIndicator.Static!.isNitrousOn = true;
        // The burn reaches the bike's speed factor only when a frame runs. Apply_Nitro, by
        // contrast, puts the factor back to 1 at once, so no frame is run before the last two
        // checks.
        Host.Frames(1);
        Assert.Equal(1.8f, playerBIKEControl.isDoubleSpeed);
        Race.Apply_Nitro();
        Assert.False(NitrousIndicator.Static.isNitrousOn);
        Assert.Equal(1f, playerBIKEControl.isDoubleSpeed);
    }
}
