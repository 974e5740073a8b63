/*
 * Runs whole races and the main menu in a headless host, then checks the personal records those
 * races leave in saved progress. The race tests seed known values, load a scene, set the race's
 * figures directly and end it, after which they compare the stored counts and bests with the
 * seeded ones. The menu tests work the other way: they write records, sound or damaged, open the
 * records screen and read the text of its rows. Seeding comes before the scene load throughout, so
 * the scene starts from the values under test. Saved progress and the race's static figures are
 * the state that joins the steps.
 */
using Lanesplitter.Engine;
using Lanesplitter.Menus;
using Lanesplitter.Progress;
using Lanesplitter.Ride;
using Lanesplitter.Scenes;
using Lanesplitter.Tests.Scenes;

namespace Lanesplitter.Tests.Navigation;

/// <summary>The records: banked once per race however it ends, and shown by the records screen whatever the saved data holds.</summary>
public class RecordsTests : MissionSceneTest
{
    /// <summary>
    /// The event that ends the race first. The test follows it with a crash in the other two cases,
    /// so the first ending has to decide what is banked.
    /// </summary>
    public enum Ending { Crash, Win, TimeOut }

    [Theory]
    [InlineData(Ending.Crash)]
    [InlineData(Ending.Win)]
    [InlineData(Ending.TimeOut)]
    public void AMissionIsBankedOnceHoweverItEnds(Ending ending)
    {
        // Non-zero starting values show that banking adds to the counts, and the 50 metre best is
        // there to be beaten by the 321 set below.
        SavedProgress.WriteInt(ProgressKeys.Records_RacesRidden, 4);
        SavedProgress.WriteInt(ProgressKeys.Records_CoinsEarned, 100);
        SavedProgress.WriteFloat(ProgressKeys.RecordMissionDistance(2), 50);
        LoadMission(2);
        StartRide();
        Host.Seconds(2);
        // Assigned after the ride, so the bank works from known figures and not from whatever two
        // seconds on the road collected.
        GamePlayController.collectedCoinsCounts = 7;
        GamePlayController.distanceTravelled = 321;
        Race.Close_Call_Animation();
        Race.Close_Call_Animation();
        // Every way the race can end, then the ones that follow it (a crash after the win, the panel's own settle).
        switch (ending)
        {
            case Ending.Crash: Crash(); break;
            case Ending.Win: Rules.LevelCompleted(); Crash(); break;
            case Ending.TimeOut: Rules.LevelFailed(); Crash(); break;
        }
        // Settling again with a win claimed must change nothing. If it banked a second time, races
        // would read 6 and the crash and time-out cases would show a mission win.
        Race.SettleRun(missionWon: true);
        Host.Seconds(1);

        Assert.Equal(5, Records.Count(ProgressKeys.Records_RacesRidden));
        // The saved 100, the 7 collected and 20 more for the two close calls give 127. A second
        // banking would push it higher.
        Assert.Equal(100 + 7 + 20, Records.Count(ProgressKeys.Records_CoinsEarned));
        Assert.Equal(2, Records.Count(ProgressKeys.Records_CloseCalls));
        Assert.Equal(321f, Records.BestOf(ProgressKeys.RecordMissionDistance(2)));
        Assert.Equal(ending == Ending.Win ? 1 : 0, Records.Count(ProgressKeys.RecordMissionWins(2)));
        // Two seconds of riding, give or take the opening frames; not the second after the end.
        Assert.InRange(Records.BestOf(ProgressKeys.Records_LongestRide), 1.9f, 2.2f);
        // A mission feeds its own distance record and leaves the traffic pattern's record alone.
        Assert.Equal(0, Records.BestOf(ProgressKeys.RecordPatternDistance(1)));
        Assert.Equal(0, Log.ErrorCount);
    }

    [Theory]
    [InlineData(GameScenes.EndlessGameplay, 2)]
    [InlineData(GameScenes.NightGameplay, 0)]
    public void AnEndlessRaceKeepsTheBestOfItsPatternOrItsStreetOnly(string scene, int pattern)
    {
        // The saved pattern is 1 even in the case that passes 0. There 0 means that the best is
        // expected under the street's scene name instead of under a pattern.
        SavedProgress.WriteInt(ProgressKeys.counter_Traffic_pattern, pattern == 0 ? 1 : pattern);
        SavedProgress.WriteInt(ProgressKeys.tiltPlayTimes, 3);
        string key = pattern != 0 ? ProgressKeys.RecordPatternDistance(pattern) : ProgressKeys.RecordRaceDistance(scene);
        SavedProgress.WriteFloat(key, 900);
        // With 900 already saved, the 400 metre race must leave the best alone and the 1200 metre
        // race must replace it. Both still count as races ridden, hence the 2 below.
        foreach (int metres in new[] { 400, 1200 })
        {
            Assert.True(Host.LoadScene(scene));
            Host.Frames(3);
            GamePlayController.distanceTravelled = metres;
            Crash();
            Host.Frames(2);
        }
        Assert.Equal(1200f, Records.BestOf(key));
        Assert.Equal(2, Records.Count(ProgressKeys.Records_RacesRidden));
        // The best must not spill over to other streets, so their records still read 0.
        foreach (var other in GameScenes.EnvironmentRaces.Where(s => s != scene))
            Assert.Equal(0, Records.BestOf(ProgressKeys.RecordRaceDistance(other)));
        if (pattern != 0) Assert.Equal(0, Records.BestOf(ProgressKeys.RecordPatternDistance(1)));
    }

    /// <summary>
    /// Finds a row's value by the naming rule row + "Value". Destroyed objects are skipped because
    /// an earlier scene's row could have the same name; a row that is missing makes First throw and
    /// fails the test.
    /// </summary>
    static Text Value(string row) =>
        Rt0.AllObjects.First(o => o.name == row + "Value" && !o.IsDestroyed).GetComponent<Text>()!;
    static Runtime Rt0 => Runtime.Require;

    [Fact]
    public void TheScreenShowsTheSavedRecordsAndValuesOfTheWrongTypeAsNothingYet()
    {
        SavedProgress.WriteFloat(ProgressKeys.RecordPatternDistance(3), 12345);
        SavedProgress.WriteInt(ProgressKeys.RecordMissionWins(4), 2);
        SavedProgress.WriteFloat(ProgressKeys.RecordMissionDistance(4), 800);
        // 3725 seconds is 1 hour (3600), 2 minutes (120) and 5 seconds, shown as 1:02:05.
        SavedProgress.WriteFloat(ProgressKeys.Records_LongestRide, 3725);
        SavedProgress.WriteInt(ProgressKeys.Records_CloseCalls, 9);
        // Damaged values: a word for a count, a negative count, a word and an infinity for bests.
        SavedProgress.WriteString(ProgressKeys.Records_RacesRidden, "lots");
        SavedProgress.WriteInt(ProgressKeys.Records_CoinsEarned, -40);
        SavedProgress.WriteString(ProgressKeys.RecordRaceDistance(GameScenes.cityGameplay), "far");
        SavedProgress.WriteFloat(ProgressKeys.RecordPatternDistance(1), float.PositiveInfinity);

        Assert.True(Host.LoadScene(GameScenes.MainMenu));
        Host.Frames(2);
        GameObject.Find("Records")!.GetComponent<Button>()!.Click();
        Host.Frames(2);
        Assert.True(GameObject.Find("RecordsCanvas")!.activeInHierarchy);
        // A panel that Find does not return counts as hidden, just like one that is found
        // inactive.
        Assert.False(GameObject.Find("MainMenuPanel")?.activeInHierarchy ?? false);

        Assert.Equal("12,345 m", Value("Pattern3").text);
        Assert.Equal("800 m", Value("Mission4").text);
        Assert.Equal("LEVEL 4  WON 2", Rt.AllObjects.First(o => o.name == "Mission4Row").transform.Find("Caption")!.GetComponent<Text>()!.text);
        Assert.Equal("1:02:05", Value("LongestRide").text);
        Assert.Equal("9", Value("CloseCalls").text);
        // Damaged counts show as 0, while damaged bests show as a dash.
        Assert.Equal("0", Value("RacesRidden").text);
        Assert.Equal("0", Value("CoinsEarned").text);
        Assert.Equal("-", Value(GameScenes.cityGameplay).text);
        Assert.Equal("-", Value("Pattern1").text);
        Assert.Equal(0, Log.ErrorCount);

        // The next race puts the damaged count right.
        SavedProgress.WriteInt(ProgressKeys.tiltPlayTimes, 3);
        Assert.True(Host.LoadScene(GameScenes.EndlessGameplay));
        Host.Frames(3);
        Crash();
        Host.Frames(2);
        // The word "lots" counted as 0, so one race makes it 1. ReadInt looks at the stored value
        // itself, which shows that the text has been replaced by a number.
        Assert.Equal(1, SavedProgress.ReadInt(ProgressKeys.Records_RacesRidden));
    }

    [Fact]
    public void EscapeClosesTheScreenAndGivesTheMenuBackWithoutQuitting()
    {
        Assert.True(Host.LoadScene(GameScenes.MainMenu));
        Host.Frames(2);
        GameObject.Find("Records")!.GetComponent<Button>()!.Click();
        Host.Frames(2);
        // The key is held for one frame and then released, as in a real key press.
        Rt.Input.QueueKey(KeyCode.Escape, true);
        Host.Frames(1);
        Rt.Input.QueueKey(KeyCode.Escape, false);
        Host.Frames(2);
        // Looked up through AllObjects, which also holds inactive objects, because the canvas is
        // expected to be switched off by now.
        Assert.False(Rt.AllObjects.First(o => o.name == "RecordsCanvas").activeSelf);
        Assert.True(GameObject.Find("MainMenuPanel")!.activeInHierarchy);
        Assert.False(Rt.Application.quitRequested);
    }
}
