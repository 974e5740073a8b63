using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.Progress;
using Lanesplitter.RaceAids;
using Lanesplitter.Ride;
using Lanesplitter.Tests.Support;

namespace Lanesplitter.Tests.Ride;

/// <summary>The endless race, loaded headless on the fixed clock, with handles on its main parts.</summary>
public abstract class RaceSceneTest : EngineTest
{
    protected RaceSceneTest() : base(registerGameScenes: true) { }

    protected GamePlayController Race => Component.FindObjectOfType<GamePlayController>()!;
    protected playerBIKEControl Bike => Race.player_Bike_Obj!;

    /// <summary>Loads the race on the given saved values, by default as a player who has seen the tilt hint.</summary>
    protected void LoadRace(string? mode = null, int bike = 0, int pattern = 0, int tiltPlayTimes = 3, float? totalCoins = null)
    {
        if (mode != null) SavedProgress.WriteString(ProgressKeys.Mode, mode);
        if (bike != 0) SavedProgress.WriteInt(ProgressKeys.SelectedCArsIndex, bike);
        if (pattern != 0) SavedProgress.WriteInt(ProgressKeys.counter_Traffic_pattern, pattern);
        if (tiltPlayTimes != 0) SavedProgress.WriteInt(ProgressKeys.tiltPlayTimes, tiltPlayTimes);
        if (totalCoins is { } t) SavedProgress.WriteFloat(ProgressKeys.TotalCoins, t);
        Assert.True(Host.LoadScene("EndlessGameplay"));
    }

    /// <summary>Parks the bike at z: it stops riding, so it stays there and publishes that spot every live frame.</summary>
    protected void PlaceBike(float z)
    {
        Bike.carSpeed = 0;
        Bike.carSpeed_initial = 0;
        Bike.GetComponent<Rigidbody>()!.velocity = Vector3.Zero;
        var p = Bike.transform.position;
        Bike.transform.position = new Vector3(p.X, p.Y, z);
    }

    /// <summary>The crash as the bike reports it: the run has ended, then the class-wide event goes out.</summary>
    protected static void Crash()
    {
        GamePlayController.isGameEnded = true;
        playerBIKEControl.RaiseGameEnded();
    }

    protected static GameObject Obj(string name) => GameObject.Find(name) ?? throw new Xunit.Sdk.XunitException($"no active object '{name}'");
}
