using System.Globalization;
using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.Progress;
using Lanesplitter.RaceAids;
using Lanesplitter.Ride;
using Lanesplitter.Rules;
using Lanesplitter.Scenes;
using Lanesplitter.Tests.Scenes;

namespace Lanesplitter.Tests.Rules;

/// <summary>
/// However a race ends, its coins, distance and best are banked once, and what the player was shown is
/// what was banked: nothing the ride does after that pays any more.
/// </summary>
public class RaceSettlementTests : MissionSceneTest
{
    public enum Ending { Crash, Win, TimeUp }

    LevelCompleteScript Results => Component.FindObjectOfType<LevelCompleteScript>()!;

    void Ride(int metres, int coins)
    {
        PlaceBike(GamePlayController.StartZ + 10 * metres);
        GamePlayController.collectedCoinsCounts = coins;
        Host.Frames(2);
    }

    /// <summary>The last race's figures, which a race that banks nothing would leave on the results screen.</summary>
    static void LastRace(float totalCoins, float best)
    {
        SavedProgress.WriteFloat(ProgressKeys.TotalCoins, totalCoins);
        SavedProgress.WriteInt(ProgressKeys.collectedcoins, 99);
        SavedProgress.WriteFloat(ProgressKeys.distancetravelled, 999);
        SavedProgress.WriteFloat(ProgressKeys.BestDistance, best);
    }

    // Level 4: ride 300 m within a minute.
    [Theory]
    [InlineData(Ending.Crash, 250, 200f, 250f)]
    [InlineData(Ending.Win, 300, 200f, 300f)]
    [InlineData(Ending.TimeUp, 250, 200f, 250f)]
    [InlineData(Ending.Crash, 250, 1000f, 1000f)]  // a shorter run leaves the best as it was
    [InlineData(Ending.Win, 300, 1000f, 1000f)]
    [InlineData(Ending.TimeUp, 250, 1000f, 1000f)]
    public void EveryEndingBanksTheRunOnceAndTheResultsShowIt(Ending ending, int metres, float best, float bestAfter)
    {
        LastRace(totalCoins: 100, best: best);
        LoadMission(4);
        StartRide();
        Ride(metres, 7);
        switch (ending)
        {
            case Ending.Crash: Crash(); break;
            case Ending.TimeUp: Assert.True(Host.Until(() => Rules.FailDialouge!.activeSelf, 61 * 60)); break;
            case Ending.Win: Assert.True(Host.Until(() => !Rules.MainCanves!.activeSelf, 2)); break;
        }
        Assert.Equal(7, SavedProgress.ReadInt(ProgressKeys.collectedcoins));
        Assert.Equal(107f, SavedProgress.ReadFloat(ProgressKeys.TotalCoins));

        // Once banked, the ride pays nothing more: no late close call or coin award, and a crash settles nothing again.
        Race.Close_Call_Animation();
        Rules.showCoinAwardMessage();
        UIControl.Static!.showCoinAwardMessage();
        Assert.False(Race.Close_call!.activeSelf);
        Assert.False(UIControl.Static.messageParent!.activeSelf);
        if (ending != Ending.Crash) Crash();
        Crash();

        Assert.True(Host.Until(() => Scene == LevelEndScene.Name, 6 * 60));
        Host.Frames(1);
        Assert.Equal(7, GamePlayController.collectedCoinsCounts);
        Assert.Equal(7, SavedProgress.ReadInt(ProgressKeys.collectedcoins));
        Assert.Equal((float)metres, SavedProgress.ReadFloat(ProgressKeys.distancetravelled));
        Assert.Equal(107f, SavedProgress.ReadFloat(ProgressKeys.TotalCoins));
        Assert.Equal(bestAfter, SavedProgress.ReadFloat(ProgressKeys.BestDistance));
        Assert.Equal("7", Results.EarnedCoins!.text);
        Assert.Equal(metres + " m", Results.Distance!.text);
        Assert.Equal(bestAfter.ToString(CultureInfo.InvariantCulture), Results.BestDistance!.text);
        Assert.Equal("107", Results.Current_Currency_text!.text);
    }

    [Fact]
    public void ABalanceSavedAsAWholeNumberIsAddedToNotReplaced()
    {
        SavedProgress.WriteInt(ProgressKeys.TotalCoins, 100);
        LoadRace();
        Host.Frames(3);
        GamePlayController.collectedCoinsCounts = 7;
        Crash();
        Assert.Equal(107f, SavedProgress.ReadFloat(ProgressKeys.TotalCoins));
    }

    [Fact]
    public void AClosePassCutShortByTheCrashPaysNothing()
    {
        LoadRace(totalCoins: 100);
        Host.Frames(3);
        var start = Bike.transform.position;
        // A long close-call volume over the bike's lane, and a vehicle standing in it: the bike rides in,
        // covers far more than ten units inside and crashes there; its collider then goes off.
        Build(() =>
        {
            var volume = new GameObject("closeCallLeft");
            volume.transform.position = start + new Vector3(0, 0, 40);
            var box = volume.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = new Vector3(6, 6, 72);
            volume.AddComponent<CloseCall>();
            var car = new GameObject("car") { tag = "trafficCar" };
            car.transform.position = start + new Vector3(0, 0, 45);
            car.AddComponent<BoxCollider>().size = new Vector3(2, 3, 4);
        });
        Assert.True(Host.Until(() => GamePlayController.isGameEnded, 10 * 60));
        Assert.True(Log.Contains("hitttt"));
        int shown = GamePlayController.collectedCoinsCounts;
        Host.Frames(10);
        Assert.False(Race.Close_call!.activeSelf);
        Assert.False(Log.Contains(" close call added coins "));

        Assert.True(Host.Until(() => Scene == LevelEndScene.Name, 6 * 60));
        Assert.Equal(shown, GamePlayController.collectedCoinsCounts);
        Assert.Equal(shown, SavedProgress.ReadInt(ProgressKeys.collectedcoins));
        Assert.Equal(100f + shown, SavedProgress.ReadFloat(ProgressKeys.TotalCoins));
    }
}
