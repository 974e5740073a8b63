/*
 * Lets the Autopilot play actual races and checks that it steers, crashes when told to let go, and
 * finds its way through the menus into the next race. One test starts a whole GameSession from
 * command-line arguments and reads its JSON report; the others attach a rider to the runtime of
 * RaceSceneTest and step frames through Host. RunLimit makes the rider let go after that many
 * seconds, which is how the tests bring about a crash. Frame limits are written as 60 times a
 * number of seconds.
 */
using System.Numerics;
using System.Text.Json;
using Lanesplitter.Engine;
using Lanesplitter.Hosting;
using Lanesplitter.Progress;
using Lanesplitter.RaceAids;
using Lanesplitter.Ride;
using Lanesplitter.Scenes;
using Lanesplitter.Settings;
using Lanesplitter.Tests.Ride;

namespace Lanesplitter.Tests.Hosting;

/// <summary>The rider of --autopilot in real races, headless.</summary>
public class AutopilotTests : RaceSceneTest
{
    readonly Autopilot pilot = new();

    /// <summary>
    /// The base constructor has already run at this point, so the runtime exists; the rider is
    /// attached before any test loads a scene.
    /// </summary>
    public AutopilotTests() => pilot.Attach(Rt);

    [Fact]
    public void AHeadlessSessionRacesRestartsAfterEveryCrashAndLogsNoError()
    {
        string dir = Path.Combine(Path.GetTempPath(), "ls-autopilot-" + Guid.NewGuid().ToString("N"));
        try
        {
            string report = Path.Combine(dir, "report.json");
            var args = new[]
            {
                "--headless", "--autopilot", "--scene", "EndlessGameplay", "--seed", "7", "--data-dir", dir, "--report", report, "--frames", (150 * 60).ToString(),
                "--pref", "counter_Traffic_pattern=int:3", "--pref", "tiltPlayTimes=int:3", "--pref", "Mode=string:Snow_mode",
            };
            Assert.True(GameOptions.TryParse(args, out var options, out var error), error);
            var session = GameSession.Start(options, out error);
            Assert.True(session != null, error);
            var rider = session!.Autopilot!;
            int racesUnderWay = 0;
            // The log line "preff3" is taken as the sign that a race got going. The handler has to
            // be in place before Run, which plays the whole session in one call.
            session.Runtime.Log.MessageReceived += (text, _, _) => { if (text == "preff3") racesUnderWay++; };
            // Let go after 25 s of each race, so two and a half minutes hold several crashes.
            rider.RunLimit = 25;
            Assert.Equal(0, HeadlessRun.Run(session));

            var log = session.Runtime.Log;
            Assert.Equal(0, log.ErrorCount);
            // 150 seconds at 25 per race leave room for six at the most, and crashes and menus use
            // up part of that time, so a range is checked and not an exact count.
            Assert.InRange(rider.Restarts, 3, 6);
            // Every new race got going, and each came through the results screen's buttons.
            Assert.Equal(rider.Restarts + 1, racesUnderWay);
            Assert.True(rider.ResultsClicks >= rider.Restarts);
            using var doc = JsonDocument.Parse(File.ReadAllText(report));
            Assert.Equal(0, doc.RootElement.GetProperty("errors").GetInt32());
            Assert.Equal("EndlessGameplay", doc.RootElement.GetProperty("scene").GetString());
            var prefs = doc.RootElement.GetProperty("prefs");
            Assert.Equal("GameOver", prefs.GetProperty("LevelEnd").GetProperty("value").GetString());
            Assert.True(prefs.GetProperty("distancetravelled").GetProperty("value").GetDouble() > 100);
            Assert.True(prefs.GetProperty("TotalCoins").GetProperty("value").GetDouble() > 0);
        }
        finally
        {
            // Done in the finally block so that the session's runtime doesn't remain the current
            // one for later tests when an assertion fails.
            Runtime.ClearCurrent();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void AfterACrashItAnswersTheResultsScreenAndRidesAgain()
    {
        pilot.RunLimit = 8;
        LoadRace(mode: "Desert_mode", pattern: 2);
        Assert.True(Host.Until(() => GamePlayController.isGameEnded, 60 * 30));
        // Once the race has ended the rider must have let go of everything, or held input would
        // leak into the screens that follow.
        Assert.Equal(0f, pilot.Tilt);
        Assert.False(Rt.Input.GetKey(KeyCode.UpArrow) || Rt.Input.GetKey(KeyCode.DownArrow));

        Assert.True(Host.Until(() => Rt.ActiveScene.name == LevelEndScene.Name, 60 * 6));
        Assert.True(GameObject.Find("RateDialog") != null, "a player who never rated sees the rate dialog first");
        // Home from the results, then through the garage and the mode screen to the next race.
        var scenes = new List<string>();
        // Subscribed only now, with the results screen already loaded, so the list holds just the
        // route from there to the next race.
        Rt.SceneLoaded += s => scenes.Add(s.name);
        Assert.True(Host.Until(() => Rt.ActiveScene.name == EndlessGameplayScene.Name, 60 * 15));
        Assert.Equal(2, pilot.ResultsClicks); // "later", then "home"
        Assert.Equal(new[] { GameScenes.Home, GameScenes.Garage, GameScenes.ModeSelection, GameScenes.EndlessGameplay }, scenes);
        Assert.Equal(4, pilot.MenuClicks);    // garage, ride, the scenery, the traffic
        // The rider picked traffic pattern 2 again, the one the first race was loaded with.
        Assert.Equal(2, SavedProgress.ReadInt(ProgressKeys.counter_Traffic_pattern));
        Host.Frames(120);
        Assert.Equal(1, pilot.Restarts);
        Assert.False(GamePlayController.isGameEnded);
        Assert.True(Bike.transform.position.Z > RaceLayout.BikeStartZ + 50, "the new race is under way");
        Assert.Equal(0, Log.ErrorCount);
    }

    /// <summary>A window's source: every poll puts the pointer where the real mouse rests, far from any button.</summary>
    sealed class RestingMouse : IInputSource
    {
        public void Poll(InputState input, float unscaledDeltaTime)
        {
            // Written on every poll, so a pointer position the rider set earlier is overwritten.
            // Its clicks land only if it places the pointer after the inner source has polled.
            input.mousePosition = new Vector2(2, 2);
            input.FinishPoll();
        }
    }

    [Fact]
    public void UnderAWindowsPointerItsClicksStillLandOnTheResultsScreensButtons()
    {
        pilot.Inner = new RestingMouse();
        // The results screen is loaded directly, without a race before it, so only the two clicks
        // are under test.
        Assert.True(Host.LoadScene(LevelEndScene.Name));
        Assert.True(GameObject.Find("RateDialog") != null);
        Assert.True(Host.Until(() => Rt.ActiveScene.name != LevelEndScene.Name, 60 * 8), "later, then home");
        Assert.Equal(2, pilot.ResultsClicks);
    }

    [Fact]
    public void WhenTheRaceHoldsItsResultsItPressesPlayAgainOnTheGameEndPanel()
    {
        pilot.RunLimit = 8;
        LoadRace(mode: "Summer_mode", pattern: 3);
        // Kept so that the new race can be told from the old one; Race may be null while scenes
        // change, hence the null check in the wait below.
        var firstRace = Race;
        Assert.True(Host.Until(() => GamePlayController.isGameEnded, 60 * 30));
        // Without its rules controller the race never hands over, so the panel's buttons slide all the way in.
        firstRace.game_controller = null;

        Assert.True(Host.Until(() => Race != null && Race != firstRace, 60 * 8));
        Assert.Equal(1, pilot.PlayAgainClicks);
        // The restart came from the panel inside the race, so the results screen was never
        // answered.
        Assert.Equal(0, pilot.ResultsClicks);
        Host.Frames(120);
        Assert.Equal(1, pilot.Restarts);
        Assert.True(Bike.transform.position.Z > RaceLayout.BikeStartZ + 50, "the new race is under way");
        Assert.Equal(0, Log.ErrorCount);
    }

    /// <summary>
    /// Lane numbers are indices into the race's trafficPositions, from 0 to 3; the text is the
    /// case's name and appears in failure messages.
    /// </summary>
    public static TheoryData<string, (string template, int lane)[]> Roadblocks => new()
    {
        // A car stands in the bike's lane (the bike starts in lane 1).
        { "one car ahead", new[] { ("Saloon", 1) } },
        // Only lane 2 is open.
        { "a wall with one gap", new[] { ("Saloon", 0), ("Bus", 1), ("Van", 3) } },
        // Trucks close both outer lanes beyond the bike's reach; the only way is between the two cars.
        { "split the lanes", new[] { ("Truck", 0), ("Saloon", 1), ("Saloon", 2), ("Truck", 3) } },
    };

    [Theory, MemberData(nameof(Roadblocks))]
    public void ItRidesPastVehiclesStandingInTheWay(string what, (string template, int lane)[] block)
    {
        LoadRace(mode: "Summer_mode", pattern: 0);
        Host.Frames(1);
        // The block stands 160 units ahead, which leaves the rider distance to see it and change
        // lanes.
        float at = Bike.transform.position.Z + 160;
        var lanes = Race.trafficPositions;
        var cars = new List<trafficCar>();
        foreach (var (template, lane) in block)
        {
            // Templates are picked by the start of their name, so "Saloon" takes the first one
            // whose name begins that way; First throws if there is none.
            var t = Vehicles.TrafficTemplates().First(v => v.name.StartsWith(template, StringComparison.Ordinal));
            var go = Component.Instantiate(t);
            go.transform.position = new Vector3(lanes[lane], 0, at);
            cars.Add(go.GetComponent<trafficCar>()!);
        }
        // The cars get a frame to start up before they are told to stop.
        Host.Frames(1);
        foreach (var car in cars) car.StopCar();

        // The wait ends either on a crash or 30 units past the block; the next assertion tells the
        // two apart.
        Assert.True(Host.Until(() => GamePlayController.isGameEnded || Bike.transform.position.Z > at + 30, 60 * 8), what);
        Assert.False(GamePlayController.isGameEnded, $"{what}: crashed at x {Bike.transform.position.X:0.00}");
        // Contains compares whole log lines here, so the spaces at both ends count.
        if (what == "split the lanes") Assert.Contains(" close call added coins ", Log.Lines.Select(l => l.text));
        Assert.Equal(0, Log.ErrorCount);
    }

    [Fact]
    public void ItRidesOnTheKeysThePlayerBoundAndLeavesTheArrowsAlone()
    {
        var s = Rt.Settings;
        foreach (var (action, key) in new[] { (GameAction.LeanLeft, KeyCode.J), (GameAction.LeanRight, KeyCode.L), (GameAction.Brake, KeyCode.K), (GameAction.Nitro, KeyCode.I) })
        {
            Assert.True(s.Bind(action, 0, key, out _, out var why), why);
            // The second slot is cleared as well, since an arrow key left there would still work
            // and the rider might use it.
            Assert.True(s.Bind(action, 1, KeyCode.None, out _, out why), why);
        }
        var arrows = new[] { KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.UpArrow, KeyCode.DownArrow };
        // BoundTo answers GameAction.Count for a key that has no action.
        Assert.All(arrows, k => Assert.Equal(GameAction.Count, s.BoundTo(k)));

        // Stored before the race loads, so that the rider has nitro to burn.
        SavedProgress.WriteInt(ProgressKeys.NitrousCount, 3);
        LoadRace(mode: "Summer_mode", pattern: 3);
        Host.Frames(1);
        float start = Bike.transform.position.Z;
        var seen = new HashSet<KeyCode>();
        int burning = 0, braking = 0;
        // 3,600 frames are one minute at 60 frames a second; a crash ends the loop early and fails
        // the assertion after it.
        for (int frame = 0; frame < 60 * 60 && !GamePlayController.isGameEnded; frame++)
        {
            Host.Frames(1);
            foreach (var k in arrows.Concat(new[] { KeyCode.J, KeyCode.L, KeyCode.K, KeyCode.I })) if (Rt.Input.GetKey(k)) seen.Add(k);
            if (NitrousIndicator.Static is { isNitrousOn: true }) burning++;
            // Checked only on frames when the rider brakes, because a ride may need no braking at
            // all. For the same reason K is missing from the set of keys required below.
            if (pilot.Braking) { braking++; Assert.True(GamePlayController.isBrakesOn, "the brake key brakes"); }
        }
        Assert.False(GamePlayController.isGameEnded, $"crashed at z {Bike.transform.position.Z - start:0}");
        Assert.True(Bike.transform.position.Z - start > 1000, "a minute's ride");
        Assert.Empty(seen.Intersect(arrows));
        Assert.Superset(new HashSet<KeyCode> { KeyCode.J, KeyCode.L, KeyCode.I }, seen);
        Assert.True(burning > 0, "the nitro key burned nitro");
        Assert.Equal(0, Log.ErrorCount);
    }
}
