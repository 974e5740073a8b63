using Lanesplitter.Engine;
using Lanesplitter.Progress;
using Lanesplitter.Ride;
using Lanesplitter.Rules;
using Lanesplitter.Scenes;
using Lanesplitter.Tests.Scenes;

namespace Lanesplitter.Tests.Rules;

/// <summary>How a mission level is won, lost on time or crashed, and what the results screen makes of it.</summary>
public class MissionRulesTests : MissionSceneTest
{
    /// <summary>The run's counters as the race would have them: the bike parked at a distance, coins in hand.</summary>
    void Ride(int metres, int coins)
    {
        PlaceBike(GamePlayController.StartZ + 10 * metres);
        GamePlayController.collectedCoinsCounts = coins;
        Host.Frames(2);
        Assert.Equal(metres, GamePlayController.distanceTravelled);
    }

    LevelCompleteScript Results => Component.FindObjectOfType<LevelCompleteScript>()!;

    [Theory]
    [InlineData(1, 200, 0)]
    [InlineData(2, 0, 30)]
    [InlineData(7, 500, 40)]
    [InlineData(9, 800, 80)]
    public void MeetingTheGoalCompletesTheLevelAndTheResultsFollowFourSecondsLater(int level, int metres, int coins)
    {
        LoadMission(level, pattern: 3);
        StartRide();
        // One short on each count, then one short on either alone: not yet.
        Ride(Math.Max(0, metres - 1), Math.Max(0, coins - 1));
        if (metres > 0 && coins > 0)
        {
            Ride(metres - 1, coins);
            Ride(metres, coins - 1);
        }
        Assert.True(Rules.MainCanves!.activeSelf);

        // The frame on which the goal is met: the bike has published its new spot, the race has counted it.
        PlaceBike(GamePlayController.StartZ + 10 * metres);
        GamePlayController.collectedCoinsCounts = coins;
        Assert.True(Host.Until(() => !Rules.MainCanves.activeSelf, 2));
        Assert.True(Log.Contains("Objective met: " + ObjectiveLineOf(level)));
        Host.Frames(238);
        Assert.Equal("", SavedProgress.ReadString(ProgressKeys.LevelEnd));
        Assert.Equal(GamePlayScene.Name, Scene);
        Host.Frames(2);
        Assert.Equal(ProgressValues.complete, SavedProgress.ReadString(ProgressKeys.LevelEnd));
        Assert.Equal(LevelEndScene.Name, Scene);
        Host.Frames(1);
        Assert.True(Results.NextButton!.activeSelf);
        Assert.False(Results.TimesUptext!.activeSelf);
    }

    static string ObjectiveLineOf(int level) => GamePlayScene.Goals[level - 1] switch
    {
        { distance: > 0, coins: > 0 } g => $"Ride {g.distance} m and collect {g.coins} coins",
        { distance: > 0 } g => $"Ride {g.distance} m",
        var g => $"Collect {g.coins} coins",
    };

    [Fact]
    public void RunningOutOfTimeFailsTheLevelAndTheResultsSayTimesUp()
    {
        SavedProgress.WriteInt(ProgressKeys.timeUp, 1);
        LoadMission(4);
        Assert.Equal(0, SavedProgress.ReadInt(ProgressKeys.timeUp));
        StartRide();
        Host.Frames(1);
        var readout = Rules.Timeee!.GetComponentInChildren<Text>()!;
        Assert.True(Rules.Timeee.activeSelf && Rules.Timebar!.activeSelf);
        Assert.Equal("1:00", readout.text);

        Ride(250, 0);
        Host.Seconds(59.2f);
        Assert.Equal("0:01", readout.text);
        Assert.Equal(0, SavedProgress.ReadInt(ProgressKeys.timeUp));
        Assert.True(Rules.MainCanves!.activeSelf);

        Host.Seconds(1f);
        Assert.Equal(1, SavedProgress.ReadInt(ProgressKeys.timeUp));
        Assert.True(Rules.FailDialouge!.activeSelf);
        Assert.False(Rules.MainCanves.activeSelf);
        Assert.Equal("0:00", readout.text);
        // Reaching the distance now changes nothing: the level is lost.
        Ride(300, 0);

        Host.Seconds(2f);
        Assert.Equal(LevelEndScene.Name, Scene);
        Assert.Equal(ProgressValues.GameOver, SavedProgress.ReadString(ProgressKeys.LevelEnd));
        Host.Frames(1);
        Assert.True(Results.TimesUptext!.activeSelf);
        Assert.False(Results.NextButton!.activeSelf);
        Assert.Equal(4, SavedProgress.ReadInt(ProgressKeys.unlocking_no_pref));
    }

    [Fact]
    public void ATimedGoalMetInTimeStopsTheClock()
    {
        LoadMission(10);
        StartRide();
        Host.Seconds(20f);
        Ride(1000, 0);
        Assert.False(Rules.isTimerRunning);
        Host.Seconds(4.1f);
        Assert.Equal(LevelEndScene.Name, Scene);
        Assert.Equal(ProgressValues.complete, SavedProgress.ReadString(ProgressKeys.LevelEnd));
        Assert.Equal(0, SavedProgress.ReadInt(ProgressKeys.timeUp));
        Host.Frames(1);
        Assert.False(Results.TimesUptext!.activeSelf);
    }

    [Fact]
    public void ACrashInAMissionIsAPlainFailureThatUnlocksNothing()
    {
        LoadMission(8);
        StartRide();
        Ride(320, 5);
        Crash();
        Host.Seconds(5.1f);
        Assert.Equal(LevelEndScene.Name, Scene);
        Assert.Equal(ProgressValues.GameOver, SavedProgress.ReadString(ProgressKeys.LevelEnd));
        Assert.Equal(0, SavedProgress.ReadInt(ProgressKeys.timeUp));
        Host.Frames(1);
        Assert.False(Results.NextButton!.activeSelf);
        Assert.False(Results.TimesUptext!.activeSelf);
        Assert.Equal("320 m", Results.Distance!.text);
        Assert.Equal(8, SavedProgress.ReadInt(ProgressKeys.unlocking_no_pref));
    }

    [Fact]
    public void RestartInAMissionLoadsTheEndlessRace()
    {
        LoadMission(5);
        StartRide();
        Rules.PauseBtn();
        Rules.RestartBtn();
        Assert.Equal(1f, Time.timeScale);
        Host.Frames(1);
        Assert.Equal(EndlessGameplayScene.Name, Scene);
    }

    [Theory]
    [InlineData(1, 1, 2)]     // won the highest unlocked level: the next opens
    [InlineData(3, 5, 5)]     // won an older level: nothing opens
    [InlineData(10, 10, 10)]  // the last level: it stays the highest
    public void WinningUnlocksByTheRuleAndNextHeadsForTheGarage(int level, int unlocked, int unlockedAfter)
    {
        SavedProgress.WriteInt(ProgressKeys.rate, 1);
        LoadMission(level, unlocked: unlocked);
        StartRide();
        var goal = GamePlayScene.Goals[level - 1];
        Ride(goal.distance, goal.coins);
        Host.Seconds(4.1f);
        Host.Frames(1);
        Assert.Equal(unlockedAfter, SavedProgress.ReadInt(ProgressKeys.unlocking_no_pref));

        // On to the garage, which notes where the player came from and clears it.
        Press("Next");
        Assert.True(LevelCompleteScript.temP_bool);
        Host.Frames(2);
        Assert.Equal(GameScenes.Garage, Scene);
        Assert.False(LevelCompleteScript.temP_bool);
        Assert.True(Log.Contains("cb"));
        Assert.Equal(level, SavedProgress.ReadInt(ProgressKeys.Level));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // a crash in the seconds between the win and the results adds nothing more
    public void AWonMissionSettlesItsCoinsAndDistanceOnce(bool crashAfterTheWin)
    {
        SavedProgress.WriteFloat(ProgressKeys.TotalCoins, 100);
        SavedProgress.WriteInt(ProgressKeys.collectedcoins, 99); // the last crash's figures
        LoadMission(2);
        StartRide();
        Ride(150, 0);
        GamePlayController.collectedCoinsCounts = 30; // the goal of level 2
        Host.Frames(2);
        Assert.Equal(30, SavedProgress.ReadInt(ProgressKeys.collectedcoins));
        Assert.Equal(150f, SavedProgress.ReadFloat(ProgressKeys.distancetravelled));
        Assert.Equal(130f, SavedProgress.ReadFloat(ProgressKeys.TotalCoins));
        if (crashAfterTheWin)
        {
            GamePlayController.isGameEnded = true;
            playerBIKEControl.RaiseGameEnded();
        }
        Host.Seconds(4.2f);
        Assert.Equal(LevelEndScene.Name, Scene);
        Assert.Equal(130f, SavedProgress.ReadFloat(ProgressKeys.TotalCoins));
    }

    /// <summary>The mission as a player meets it, from the first panel to level 2 unlocked and its objective.</summary>
    [Fact]
    public void LevelOneFromObjectiveToResultsThenLevelTwo()
    {
        LoadMission(1);
        Assert.True(Rules.Toturial!.activeSelf);
        Press("GotIt");
        Assert.Equal("Ride 200 m", ObjectiveLine);
        Press("OK");
        Host.Frames(1);

        // Ride down the road as the race does, at the bike's own speed, until the goal is met.
        Assert.True(Host.Until(() => !Rules.MainCanves!.activeSelf, 60 * 60));
        Assert.False(GamePlayController.isGameEnded);
        Assert.InRange(GamePlayController.distanceTravelled, 200, 202);
        Host.Seconds(4.1f);
        Assert.Equal(LevelEndScene.Name, Scene);
        Host.Frames(1);
        Press("RateNo");
        Assert.True(Results.NextButton!.activeSelf);
        Assert.Equal(2, SavedProgress.ReadInt(ProgressKeys.unlocking_no_pref));

        // Until the garage and the mission menu exist, level 2 is ridden by choosing it again.
        SavedProgress.WriteInt(ProgressKeys.Level, 2);
        SceneManager.LoadScene(GamePlayScene.Name);
        Host.Frames(1);
        Assert.Equal(GamePlayScene.Name, Scene);
        Assert.True(Rules.Toturial!.activeSelf);
        Press("GotIt");
        Assert.Equal("LEVEL 2", Rules.ObjectiveDialouge!.transform.GetChild(0).GetChild(0).gameObject.GetComponent<Text>()!.text);
        Assert.Equal("Collect 30 coins", ObjectiveLine);
    }
}
