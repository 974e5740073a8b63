using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.Hosting;
using Lanesplitter.Progress;
using Lanesplitter.Ride;
using Lanesplitter.Scenes;
using Lanesplitter.Tests.Support;

namespace Lanesplitter.Tests.Menus;

/// <summary>
/// The main menu left alone rides a demonstration race on autopilot, and the first input brings the same
/// menu back without pressing anything on it, paying anything or saving anything.
/// </summary>
public class AttractModeTests : MenuTest
{
    const int Fps = 60;
    readonly AttractMode attract;
    readonly RecordingAnalytics analytics = new();

    public AttractModeTests()
    {
        attract = AttractMode.Install(Rt);
        Rt.Services.Ads.Analytics = analytics;
        Rt.SceneLoaded += s => Loaded.Add(s.name);
    }

    /// <summary>Loads a menu and leaves it alone until the demonstration has started; returns the frames that took.</summary>
    int IdleIntoAttract(string menu = GameScenes.MainMenu)
    {
        Load(menu);
        int from = Rt.Time.frameCount;
        Assert.True(Host.Until(() => Scene == GameScenes.Attract, 40 * Fps), $"no demonstration after 40 s on {menu}");
        return Rt.Time.frameCount - from;
    }

    GamePlayController Race => Rt.FindObjectOfType<GamePlayController>()!;

    [Theory]
    [InlineData(GameScenes.MainMenu)]
    [InlineData(GameScenes.MAinMenu)]
    [InlineData(GameScenes.mainMenu)]
    [InlineData(GameScenes.Home)]
    public void EveryMainMenuRidesADemonstrationAfterThirtySecondsAloneAndNotAtTwentyNine(string menu)
    {
        Load(menu);
        Host.Frames(29 * Fps);
        Assert.Equal(menu, Scene);
        Assert.True(Host.Until(() => Scene == GameScenes.Attract, 2 * Fps));
        Assert.InRange(Rt.Time.frameCount - 1, 30 * Fps - 1, 30 * Fps + 1);

        // Ridden, not just shown: the rider steers through traffic and the bike gets on down the road.
        Host.Seconds(1);
        float startZ = playerBIKEControl.thisPosition.Z;
        Host.Seconds(8);
        Assert.True(playerBIKEControl.thisPosition.Z - startZ > 100, "the bike hardly moved");
        Assert.Contains(Rt.AllObjects, o => !o.IsDestroyed && o.tag.Contains("trafficCar", StringComparison.Ordinal));
        // Seen from behind, not from the saddle.
        Assert.False(Race.player_Bike_Obj!.Cockpit_Cam!.activeInHierarchy);
        Assert.True(Race.player_Bike_Obj.externalBody!.activeInHierarchy);
        // No head-up display: the only screen drawn is the demonstration's own label.
        var drawn = Rt.FindObjectsOfType<Canvas>().Where(c => c.isActiveAndEnabled && !c.gameObject.transform.root.gameObject.dontDestroyOnLoad).ToList();
        var label = Assert.Single(drawn).GetComponentInChildren<Text>();
        Assert.Equal(AttractScene.Label, label!.text);
        Assert.False(Rt.FindObjectsOfType<Camera>().Single(c => c.name == "UICamera").isActiveAndEnabled, "the 3-D head-up layer draws");

        Play($"{Rt.Time.frameCount + 1} key Space", 1);
        Assert.Equal(menu, Scene);
        Assert.Equal(0, Log.ErrorCount);
    }

    public static readonly TheoryData<string, string> Inputs = new()
    {
        // An input, and what lets it go a few frames later (after the menu is back).
        { "key-down Return", "key-up Return" },
        { "key-down Escape", "key-up Escape" },
        { "key-down UpArrow", "key-up UpArrow" },     // the rider's own keys (nitro, lean) too
        { "key-down LeftArrow", "key-up LeftArrow" },
        { "key-down PadA", "key-up PadA" },
        { "pointer-down QUIT", "pointer-up QUIT" },
        { "pointer-down GARAGE", "pointer-up GARAGE" },
        { "move 300 300", "move 301 300" },
        { "tilt 0.6 0 0", "tilt 0 0 0" },
        { "focus-lost", "focus-gained" },  // the player went to another window
    };

    /// <summary>Where a menu button lies, from a menu built for the purpose and thrown away.</summary>
    string Aim(string line)
    {
        foreach (var (word, target) in new[] { ("QUIT", "Quit"), ("GARAGE", "Garage") })
        {
            if (!line.Contains(word)) continue;
            return line.Replace(word, FormattableString.Invariant($"{ButtonsAt[target].X} {ButtonsAt[target].Y}"));
        }
        return line;
    }

    readonly Dictionary<string, Vector2> ButtonsAt = new();

    [Theory]
    [MemberData(nameof(Inputs))]
    public void TheFirstInputBringsTheSameMenuBackAtOnceAndPressesNothingOnIt(string input, string letGo)
    {
        Load(GameScenes.Home);
        ButtonsAt["Quit"] = At("Quit");
        ButtonsAt["Garage"] = At("Garage");
        IdleIntoAttract(GameScenes.Home);
        Host.Seconds(3);

        int f = Rt.Time.frameCount;
        Play($"{f + 1} {Aim(input)}", 1);
        Assert.Equal(GameScenes.Home, Scene);
        // Held a moment on the menu, then let go where it was pressed: the menu takes none of it.
        Play($"{f + 4} {Aim(letGo)}", 8);
        Assert.Equal(GameScenes.Home, Scene);
        Assert.False(Rt.Application.quitRequested);
        Assert.True(Obj("MainMenuPanel").activeSelf);
        Assert.Equal(1, attract.Runs);
        Assert.False(attract.Sandboxed);

        // The menu answers the next click as ever.
        Tap("Garage");
        Host.Frames(3);
        Assert.Equal(GameScenes.Garage, Scene);
    }

    [Fact]
    public void NothingIsPaidOrSavedDuringTheDemonstrationNotEvenByACrash()
    {
        var folder = Directory.CreateTempSubdirectory("attract-").FullName;
        try
        {
            var prefs = PreferenceFile.Open(folder, Log);
            prefs.AttachTo(Rt);
            Load(GameScenes.MainMenu);
            Coins.WriteWhole(1234);
            SavedProgress.WriteFloat(ProgressKeys.BestDistance, 50);
            SavedProgress.WriteInt(ProgressKeys.Records_RacesRidden, 2);
            SavedProgress.Flush();

            // A change the menu made is on disk before the race loads, not in the frame it loads.
            SavedProgress.WriteInt(ProgressKeys.SelectedCArsIndex, 1);
            Host.Frames((int)((AttractMode.IdleSeconds - AttractMode.SaveAhead) * Fps) + 1);
            Assert.False(prefs.HasUnsavedChanges);
            var before = prefs.All;
            var onDisk = File.ReadAllBytes(prefs.FilePath!);
            Assert.True(Host.Until(() => Scene == GameScenes.Attract, 40 * Fps));
            Assert.True(attract.Sandboxed);
            Host.Seconds(4);
            // A run banked as a crash banks it: coins, a best distance, a race ridden.
            GamePlayController.collectedCoinsCounts = 40;
            GamePlayController.distanceTravelled = 900;
            GamePlayController.isGameEnded = true;
            playerBIKEControl.RaiseGameEnded();
            Host.Seconds(AttractScene.NextRideAfter + 1);
            // No results, no advert: the next ride, and the player's store untouched.
            Assert.Equal(new[] { GameScenes.MainMenu, GameScenes.Attract, GameScenes.Attract }, Loaded);
            Assert.False(GamePlayController.isGameEnded);
            Assert.NotSame(prefs, Rt.Prefs);

            Play($"{Rt.Time.frameCount + 1} key Space", 2);
            Assert.Equal(GameScenes.MainMenu, Scene);
            Assert.Same(prefs, Rt.Prefs);
            Assert.Equal(before, prefs.All);
            Assert.Equal(1234f, Coins.Balance);
            Assert.Equal(onDisk, File.ReadAllBytes(prefs.FilePath!));
            Assert.Empty(analytics.events);
            Assert.False(Rt.Ui.Modal);
            prefs.Close();
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public void QuittingDuringTheDemonstrationHandsThePlayersStoreBack()
    {
        var prefs = Rt.Prefs;
        IdleIntoAttract();
        Assert.NotSame(prefs, Rt.Prefs);
        Rt.RaiseQuitting();
        Assert.Same(prefs, Rt.Prefs);
    }

    public static readonly TheoryData<string> Touches = new()
    {
        "key Space", "key PadB", "tap 640 40", "move 200 200", "tilt -0.4 0 0",
    };

    [Theory]
    [MemberData(nameof(Touches))]
    public void AnyInputOnTheMenuStartsTheThirtySecondsAgain(string touch)
    {
        Load(GameScenes.MainMenu);
        Host.Frames(20 * Fps);
        Play($"{Rt.Time.frameCount + 1} {touch}", 3);
        Host.Frames(29 * Fps);
        Assert.Equal(GameScenes.MainMenu, Scene);
        Assert.True(Host.Until(() => Scene == GameScenes.Attract, 2 * Fps));
    }

    [Fact]
    public void AMenuLeftOnAnotherPanelOrDialogueIsNotIdle()
    {
        Load(GameScenes.MainMenu);
        Tap("Records");
        Host.Frames(40 * Fps);
        Assert.Equal(GameScenes.MainMenu, Scene);
        Assert.Equal(0, attract.Runs);
    }

    readonly List<string> Loaded = new();
}
